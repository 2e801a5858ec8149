using BattleCore;
using System.Globalization;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Platform;
using Valkora.PlayerData;
using Valkora.UI.Frame;

namespace Valkora.Battle.World;

/// <summary>
/// The difficulty data module: the chosen row and the best completed difficulty per stage, and the scaling of enemy
/// hit points, attack, delays, bullet speeds and rewards by the row in force, growing with the wave in long battles.
/// Without a loaded difficulty table every factor is 1.
/// </summary>
public class DifficultyLevels_UIData : UIDataBase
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

    static DifficultyLevels_UIData()
    {
        EnemyFireScale.Delay = GetAtkSpeed;
        EnemyFireScale.BulletSpeed = GetBulletspeed;
        EnemyFireScale.DifficultyId = static () => CurSelDifficultyLevels.id;
        EngineStatics.RegisterReset(static () =>
        {
            Current = new DifficultyLevels_UIData();
            SelectedStageId = NoStage;
            DifficultyLevels_UIManager.Forget();
        });
    }

    private static readonly EngineLocal<DifficultyLevels_UIData> s_current = new(static () => new(), resetsWithEngine: false);

    /// <summary>The module in use: the registry's once the difficulty manager has started, else a standalone one.</summary>
    public static DifficultyLevels_UIData Current { get => s_current.Value; set => s_current.Value = value; }

    private static int NoStage() => 0;

    private static readonly EngineLocal<Func<int>> s_selectedStageId = new(static () => NoStage, resetsWithEngine: false);

    /// <summary>The player's selected stage; the difficulty manager points this at the player's records.</summary>
    public static Func<int> SelectedStageId { get => s_selectedStageId.Value; set => s_selectedStageId.Value = value; }

    public static DifficultyLevels_Element? TableRow(int id) => DataManager.ins?.difficultyLevelsConfig?.Get(id);

    private static UserData? Records => DataManager.ins?.userData;

    public override void Destroy() => throw new NotImplementedException();

    /// <summary>"_DifficultyLevelsEnter_" and the chosen row's id, for analytics texts.</summary>
    public static string AnalysisStr => string.Format(CultureInfo.InvariantCulture, "_{0}_{1}", AnalysisHeader, CurSelDifficultyLevels.id);

    /// <summary>The stored choice of the stage, else row 1 (a neutral row without a table).</summary>
    public DifficultyLevels_Element GetSelDifficulty(int stageId)
        => Sel_StageDifficultyLeve.TryGetValue(stageId, out var row) ? row : TableRow(DefultElementSelId) ?? s_neutral;

    public static DifficultyLevels_Element CurSelDifficultyLevels => Current.GetSelDifficulty(SelectedStageId());

    /// <summary>
    /// The best difficulty completed on the stage: every level with the developer unlock; else the stored one; else 1
    /// for a stage within the unbroken run of finished stages and 0 beyond it. Refresh recomputes that run first.
    /// </summary>
    public int GetCompleteLevel(int stageId, bool refresh)
    {
        if (Debug_UIData.UnLockAll_DiffLevel) return (DataManager.ins?.difficultyLevelsConfig?.Dic.Count ?? 1) - 1;
        var records = Records;
        if (refresh) records?.GetCurMaxStageId_Finish();
        if (Complete_StageDifficultyLeve.TryGetValue(stageId, out int completed)) return completed;
        return records is not null && records.CurMaxStageId_Finish >= stageId ? 1 : 0;
    }

    public static DifficultyLevels_Element NormalDiffEle => CurSelDifficultyLevels;

    public static DifficultyLevels_Element SurivalDiffEle
    {
        get
        {
            var sc = StageController.Existing;
            int id = sc is not null && sc.isPvp ? pvpEleid : GameConst.ENDLESS_DIFFCUILTY_ID;
            return TableRow(id) ?? s_neutral;
        }
    }

    /// <summary>The row in force: the survival row in survival runs, else the chosen row.</summary>
    public static DifficultyLevels_Element CurDiffEle => StageController.Existing is { isSurival: true } ? SurivalDiffEle : NormalDiffEle;

    /// <summary>(wave index + 1) / cap in whole steps; 0 outside a battle and with no positive cap.</summary>
    public static int LevelPowNum
    {
        get
        {
            int cap = GameConst.ENDLESS_DIFFCUILTY_CAP;
            if (cap <= 0) return 0;
            int wave = StageController.Existing?.battleData.currWaveIndex ?? -1;
            return (wave + 1) / cap;
        }
    }

    public static float GetLevelRatio(float rate) => (float)Math.Pow(rate, LevelPowNum);

    public static float Ratio(float value, float factor, float rate) => value * factor * GetLevelRatio(rate);

    public static float GetBulletspeed(float v)
    {
        var e = CurDiffEle;
        return Ratio(v, e.bulletspeed, e.rate);
    }

    /// <summary>Scales an enemy delay: a factor above 1 lengthens it.</summary>
    public static float GetAtkSpeed(float v)
    {
        var e = CurDiffEle;
        return Ratio(v, e.atkspeed, e.rate);
    }

    public static int GetAtk(int v)
    {
        var e = CurDiffEle;
        return IntLimit(Ratio(v, e.atk, e.rate));
    }

    public static int GetHp(int v)
    {
        var e = CurDiffEle;
        return IntLimit(Ratio(v, e.hp, e.rate));
    }

    /// <summary>A reward amount by the row's reward factor, rounded like the other whole amounts.</summary>
    public static int GetReward(int v)
    {
        var e = CurDiffEle;
        return IntLimit(Ratio(v, e.Reward, e.rate));
    }

    /// <summary>Rounded to the nearest int (halves to even), saturating at the int range.</summary>
    public static int IntLimit(float f)
    {
        if (f >= 2147483648f) return int.MaxValue;
        if (f <= -2147483648f) return int.MinValue;
        return (int)MathF.Round(f, MidpointRounding.ToEven);
    }

    public static bool isNormal(int id) => id == Stagepass_Normal_ID;

    public static bool isHard(int id) => id == Stagepass_Hard_ID;

    public static bool isNightmare(int id) => id == Stagepass_Nightmare_ID;

    public static void GetDifficultyBySelDiff(int id, out bool normal, out bool hard, out bool nightmare)
    {
        normal = isNormal(id);
        hard = isHard(id);
        nightmare = isNightmare(id);
    }
}

/// <summary>
/// The difficulty manager module: loads the stored choices into the data module when it registers, records choices
/// and completions, saves them in the core record, and installs the reward factor as the maths' reward scale.
/// </summary>
public class DifficultyLevels_UIManager : UIManagerBase
{
    public const string AnalyzeHeader = "DifficultyLevels_Sel_";

    private static UserData? Records => DataManager.ins?.userData;

    /// <summary>The registry's data module (a standalone one when the registry has none).</summary>
    public DifficultyLevels_UIData uIData { get; private set; } = DifficultyLevels_UIData.Current;

    private static readonly EngineLocal<DifficultyLevels_UIManager?> s_registered = new(resetsWithEngine: false);

    /// <summary>The manager the registry started last; null before the module registries exist.</summary>
    public static DifficultyLevels_UIManager? Registered { get => s_registered.Value; private set => s_registered.Value = value; }

    public override void Init()
    {
        Registered = this;
        var master = UIDataMaster.Inst;
        uIData = master.Count > 0 ? master.Get<DifficultyLevels_UIData>() ?? new DifficultyLevels_UIData() : new DifficultyLevels_UIData();
        DifficultyLevels_UIData.Current = uIData;
        var records = Records;
        if (records is not null)
        {
            DifficultyLevels_UIData.SelectedStageId = () => records.SelectedStageID;
            LoadFromDiskNetwork(records.corePrstData.difficultyLevelsData);
        }
        Valkora.Core.MathUtil.RewardScale = DifficultyLevels_UIData.GetReward;
    }

    public override void Destroy() => throw new NotImplementedException();

    internal static void Forget() => Registered = null;

    /// <summary>Replaces both maps from the stored lists; a choice of a difficulty the table lacks plays at row 1.</summary>
    public void LoadFromDiskNetwork(UserData.DifficultyLevelsData? data)
    {
        uIData.Sel_StageDifficultyLeve.Clear();
        uIData.Complete_StageDifficultyLeve.Clear();
        if (data is null) return;
        var stages = data.curSelLevel;
        var levels = data.curSelLevel_lv;
        if (stages is not null && levels is not null)
        {
            for (int i = 0; i < stages.Count && i < levels.Count; i++)
            {
                var row = DifficultyLevels_UIData.TableRow(levels[i]);
                if (row is not null) uIData.Sel_StageDifficultyLeve[stages[i]] = row;
            }
        }
        var done = data.completeLevel;
        var doneLevels = data.completeLevel_lv;
        if (done is not null && doneLevels is not null)
        {
            for (int i = 0; i < done.Count && i < doneLevels.Count; i++) uIData.Complete_StageDifficultyLeve[done[i]] = doneLevels[i];
        }
    }

    /// <summary>Keeps the higher of the stored and the new completed difficulty, then saves.</summary>
    public void SetComleteLevel(int stageId, int difficultyId)
    {
        var done = uIData.Complete_StageDifficultyLeve;
        if (!done.TryGetValue(stageId, out int stored) || difficultyId > stored) done[stageId] = difficultyId;
        Save();
    }

    /// <summary>The stage's choice becomes that difficulty's row (replacing any earlier one), then saves.</summary>
    public void SetCurSelLeve(int difficultyId, int stageId)
    {
        var row = DifficultyLevels_UIData.TableRow(difficultyId);
        if (row is null)
        {
            Debug.LogWarning(string.Format(CultureInfo.InvariantCulture, "No difficulty {0} in the table; stage {1} keeps its choice.", difficultyId, stageId));
            return;
        }
        uIData.Sel_StageDifficultyLeve[stageId] = row;
        Save();
    }

    /// <summary>Rebuilds the stored lists from both maps (choices as row ids) and saves the core record.</summary>
    public void Save()
    {
        var records = Records;
        if (records is null) return;
        var chosen = new List<KeyValuePair<int, int>>(uIData.Sel_StageDifficultyLeve.Count);
        foreach (var pair in uIData.Sel_StageDifficultyLeve) chosen.Add(new KeyValuePair<int, int>(pair.Key, pair.Value.id));
        records.corePrstData.difficultyLevelsData ??= new UserData.DifficultyLevelsData();
        records.corePrstData.difficultyLevelsData.Save(chosen, uIData.Complete_StageDifficultyLeve);
        records.SaveCoreData();
    }

    public static void SaveAnalyze(int difficultyId, int stageId)
        => AnalyticsContext.SendToAll(string.Format(CultureInfo.InvariantCulture, "{0}lv:{1}_id:{2}", AnalyzeHeader, stageId, difficultyId));
}

/// <summary>The difficulty's developer logger; nothing switches it on, so it writes nothing.</summary>
public static class DifficultyLevels_Debug
{
    private static readonly EngineLocal<bool> s_enable = new(resetsWithEngine: false);
    public static bool enable { get => s_enable.Value; set => s_enable.Value = value; }
    public const string header = "[DifficultyLevels]";
    private static readonly EngineLocal<Color> s_color = new(static () => new(1f, 0.6f, 0.2f, 1f), resetsWithEngine: false);
    public static Color color { get => s_color.Value; set => s_color.Value = value; }
    private static readonly EngineLocal<int> s_size = new(static () => 11, resetsWithEngine: false);
    public static int size { get => s_size.Value; set => s_size.Value = value; }

    public static string BulletInfo => string.Empty;

    public static void LogDrops(string text)
    {
        if (!enable) return;
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "<color=#{0}><size={1}>{2} drops: {3}</size></color>", ColorHex, size, header, text));
    }

    private static string ColorHex => string.Format(CultureInfo.InvariantCulture, "{0:X2}{1:X2}{2:X2}", (int)(color.r * 255), (int)(color.g * 255), (int)(color.b * 255));
}
