using System.Globalization;
using System.Numerics;
using Valkora.App;
using Valkora.Battle.Mechanics;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;

namespace Valkora.DevTools;

/// <summary>
/// The developer's stage scene (--scene stage): the battle world's stage scene with the controller's state, wave,
/// kills, bullets and the time scale traced on screen.
/// </summary>
public static class StageDevScene
{
    public const string SceneName = "stage";

    private static readonly EngineLocal<int> s_stageId = new(static () => StageScene.DefaultStageId, resetsWithEngine: false);

    /// <summary>The stage the scene plays (the command line's --stage).</summary>
    public static int StageId { get => s_stageId.Value; set => s_stageId.Value = value; }

    private static readonly EngineLocal<bool> s_autoPlay = new(resetsWithEngine: false);

    /// <summary>Plays without taps: the first wave starts by itself and the fighter sways and never falls.</summary>
    public static bool AutoPlay { get => s_autoPlay.Value; set => s_autoPlay.Value = value; }

    private static readonly EngineLocal<bool> s_godMode = new(resetsWithEngine: false);

    /// <summary>The fighter never falls (the controller's god mode), while it is still steered by hand.</summary>
    public static bool GodMode { get => s_godMode.Value; set => s_godMode.Value = value; }

    public static void Register()
    {
        ComponentRegistry.RegisterAssembly(typeof(StageScene).Assembly);
        SceneManager.RegisterScene(SceneName, _ => Build(StageId, AutoPlay, GodMode));
    }

    public static StageSceneDriver Build(int stageId, bool autoPlay, bool godMode)
    {
        StageSceneDriver driver = StageScene.Build(stageId, autoPlay, godMode);
        // The game's entry names the scene (its sky and analytics follow it); here the stage's own name does.
        if (driver.controller.currStageTmpl is { } stage) AppMain.NewScene = GameController.SceneCode(stage.name);
        var trace = driver.GameObject.AddComponent<StageSceneTrace>();
        trace.Init(driver, UiBuilder.Canvas("stage canvas", 10).Transform);
        return driver;
    }
}

/// <summary>Traces the stage scene's controller on screen; texts are made only when what they show changed.</summary>
public sealed class StageSceneTrace : Behaviour
{
    /// <summary>In a wave, this key takes the Magnet card, to see items pulled in from afar.</summary>
    public const KeyCode MagnetKey = KeyCode.M;

    /// <summary>In a wave, this key drops a handful of stars ahead of the fighter.</summary>
    public const KeyCode StarsKey = KeyCode.I;

    private const int MagnetCard = 18;
    private readonly ItemDropBundle[] m_stars = [new ItemDropBundle(102, 6)];

    private StageSceneDriver m_driver = null!;
    private Text? m_state;
    private Text? m_wave;
    private Text? m_hint;
    private TimeScaleTrace? m_trace;
    private (StageController.StageState, string, int, int, int, int, (int, float)) m_shown;
    private float m_sample;
    private int m_bullets;

    public void Init(StageSceneDriver driver, Transform canvas)
    {
        m_driver = driver;
        var light = new Color(0.85f, 0.92f, 1f, 1f);
        Text Line(string name, float y, int size)
        {
            var t = UiBuilder.Text(name, canvas, string.Empty, size, new Vector2(680, size + 10), new Vector2(0, y), TextAnchor.MiddleLeft);
            t.Color = light;
            t.RaycastTarget = false;
            return t;
        }

        m_state = Line("state", 605, 30);
        m_wave = Line("wave", 565, 26);
        m_hint = Line("hint", -610, 24);
        // Low on the screen, clear of the field where the waves fly in.
        m_trace = new TimeScaleTrace(canvas, -540, 190);
        if (driver.error is not null) m_state.Value = driver.error;
    }

    protected override void Update()
    {
        m_trace?.Update();
        StageController c = m_driver.controller;
        if (Input.GetKeyDown(MagnetKey) && c.GetCurrState() == StageController.StageState.Normal
            && DataManager.ins?.skillConfig?.skillDefDic.GetValueOrDefault(MagnetCard) is { } magnet)
        {
            c.battleData.UseBattleSkill(MagnetCard, magnet, false, false);
        }

        if (Input.GetKeyDown(StarsKey) && c.GetCurrState() == StageController.StageState.Normal)
        {
            ItemManager.Existing?.Drop(m_stars, m_driver.fighter.Transform.Position + new Vector3(0f, 0f, 4f));
        }

        DeveloperMoves(c);
        if (m_state is null || c.currStageTmpl is null) return;
        // The bullet count is sampled four times a second.
        m_sample -= Time.DeltaTime;
        if (m_sample <= 0f)
        {
            m_sample = 0.25f;
            m_bullets = BulletUpdater.Existing?.activeBulletList.Count ?? 0;
        }

        string end = m_driver.endText;
        var shown = (c.GetCurrState(), end, c.currWaveIndex, c.battleData.KillCount, c.battleData.EnemyCount, m_bullets,
            (c.battleData.ItemCount((int)ItemType.Star), ItemManager.Existing?.targetRange ?? 0f));
        if (shown == m_shown) return;
        m_shown = shown;
        m_state.Value = string.Format(CultureInfo.InvariantCulture, "stage {0}  {1}{2}", c.currStageTmpl.id, c.GetCurrState(),
            end.Length > 0 ? "  (" + end + ")" : "");
        m_wave!.Value = string.Format(CultureInfo.InvariantCulture, "wave {0}/{1}  kills {2}/{3}  bullets {4}  stars {5}  pull {6:0.#}",
            c.currWaveIndex + 1, c.battleData.GetWaveMax(), c.battleData.KillCount, c.battleData.EnemyCount, m_bullets, shown.Item7.Item1, shown.Item7.Item2);
        m_hint!.Value = c.GetCurrState() == StageController.StageState.Ready ? "tap to begin" : "hold to steer";
    }

    private static readonly KeyCode[] s_moveKeys = [KeyCode.Alpha1, KeyCode.Alpha2, KeyCode.Alpha3];

    /// <summary>The developer's keys in a battle: 1 to 3 fire the special moves, U takes the ultimate card.</summary>
    private static void DeveloperMoves(StageController c)
    {
        if (c.GetCurrState() != StageController.StageState.Normal) return;
        if (Input.GetKeyDown(KeyCode.U) && DataManager.ins?.skillConfig?.skillDefDic.GetValueOrDefault(GameConst.HYPERLAZER_ID) is { } ultimate)
        {
            c.CurrHyperlazerID = ultimate.id;
            c.battleData.UseBattleSkill(-1, ultimate, false, false);
        }

        for (int i = 0; i < s_moveKeys.Length; i++)
        {
            if (!Input.GetKeyDown(s_moveKeys[i])) continue;
            var moves = c.battleData.PlayerSpecialMoves();
            if (i < moves.Length && c.battleData.SpecialMovesCD() <= 0f) Valkora.Screens.Battle.BattleDisplayBinding.FireSpecialMove(c, moves[i]);
        }
    }
}
