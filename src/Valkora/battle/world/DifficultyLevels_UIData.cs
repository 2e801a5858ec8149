using Valkora.Core;

namespace Valkora.Battle.World;

/// <summary>
/// The difficulty data module as far as the bullet-pattern engine needs it: the chosen row per stage and the
/// scaling of enemy delays and bullet speeds. Without a loaded difficulty table every factor is 1.
/// </summary>
public class DifficultyLevels_UIData
{
    public const string AnalysisHeader = "DifficultyLevelsEnter";
    public const int pvpEleid = 5;
    public const int Stagepass_Normal_ID = 1;
    public const int Stagepass_Hard_ID = 2;
    public const int Stagepass_Nightmare_ID = 3;
    public const int DefultElementSelId = 1;

    public readonly Dictionary<int, DifficultyLevels_Element> Sel_StageDifficultyLeve = new();
    public readonly Dictionary<int, int> Complete_StageDifficultyLeve = new();

    private static readonly DifficultyLevels_Element s_neutral = new() { id = DefultElementSelId, hp = 1, atk = 1, Reward = 1, atkspeed = 1, bulletspeed = 1, rate = 1 };

    /// <summary>The module in use (the module registry's, once it exists).</summary>
    public static DifficultyLevels_UIData Current = new();

    /// <summary>The player's selected stage; wired to the player's records when they exist.</summary>
    public static Func<int> SelectedStageId = static () => 0;

    private static DifficultyLevels_Element? TableRow(int id) => DataManager.ins?.difficultyLevelsConfig?.Get(id);

    /// <summary>The stored choice of the stage, else row 1 (a neutral row without a table).</summary>
    public DifficultyLevels_Element GetSelDifficulty(int stageId)
        => Sel_StageDifficultyLeve.TryGetValue(stageId, out var row) ? row : TableRow(DefultElementSelId) ?? s_neutral;

    public static DifficultyLevels_Element CurSelDifficultyLevels => Current.GetSelDifficulty(SelectedStageId());

    public static DifficultyLevels_Element NormalDiffEle => CurSelDifficultyLevels;

    public static DifficultyLevels_Element SurivalDiffEle
    {
        get
        {
            var sc = StageController.Existing;
            int id = sc is not null && sc.isPvp ? pvpEleid : Valkora.Core.GameConst.ENDLESS_DIFFCUILTY_ID;
            return TableRow(id) ?? s_neutral;
        }
    }

    /// <summary>The row in force: the survival row in survival runs, else the chosen row.</summary>
    public static DifficultyLevels_Element CurDiffEle => StageController.Existing is { isSurival: true } ? SurivalDiffEle : NormalDiffEle;

    public static int LevelPowNum
    {
        get
        {
            int cap = Valkora.Core.GameConst.ENDLESS_DIFFCUILTY_CAP;
            if (cap <= 0) return 0;
            int wave = StageController.Existing?.battleData.currWaveIndex ?? -1;
            return (wave + 1) / cap;
        }
    }

    public static float GetLevelRatio(float rate) => (float)Math.Pow(rate, LevelPowNum);

    public static float GetBulletspeed(float v)
    {
        var e = CurDiffEle;
        return e.bulletspeed * v * GetLevelRatio(e.rate);
    }

    public static float GetAtkSpeed(float v)
    {
        var e = CurDiffEle;
        return e.atkspeed * v * GetLevelRatio(e.rate);
    }

    public static int GetAtk(int v) => IntLimit(CurDiffEle.atk * v * GetLevelRatio(CurDiffEle.rate));

    public static int GetHp(int v) => IntLimit(CurDiffEle.hp * v * GetLevelRatio(CurDiffEle.rate));

    /// <summary>Rounded to the nearest int (halves to even), saturating at the int range.</summary>
    public static int IntLimit(float f)
    {
        if (f >= 2147483648f) return int.MaxValue;
        if (f <= -2147483648f) return int.MinValue;
        return (int)MathF.Round(f, MidpointRounding.ToEven);
    }

    /// <summary>The reward scaled by the difficulty's reward factor and its rate per wave step, within the int range.</summary>
    public static int GetReward(int reward)
    {
        var e = CurDiffEle;
        double v = reward * (double)e.Reward * GetLevelRatio(e.rate);
        return (int)Math.Clamp(v, int.MinValue, int.MaxValue);
    }

    public static bool isNormal(int id) => id == Stagepass_Normal_ID;

    public static bool isHard(int id) => id == Stagepass_Hard_ID;

    public static bool isNightmare(int id) => id == Stagepass_Nightmare_ID;
}
