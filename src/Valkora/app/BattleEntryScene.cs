using System.Globalization;
using System.Numerics;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;
using Valkora.PlayerData;
using Valkora.Screens.Battle;
using Valkora.UI.Frame;
using Valkora.UI.Widgets;

namespace Valkora.App;

/// <summary>
/// The battle scene: it plays the chosen stage through the stage road under the battle display (the HUD of the
/// screen frame). The back key (Escape, <see cref="BackKey"/>) is the pause button: it opens the pause menu, and
/// closes it again. When the stage ends its result is recorded and the home map comes back; leaving from the pause
/// menu counts as a failure.
/// </summary>
public sealed partial class BattleEntryScene : Behaviour, IDrawable
{
    public const string SceneName = "battle";

    private static readonly Color Accent = new(0.95f, 0.62f, 0.18f, 1f);
    private static readonly Color Light = new(0.9f, 0.93f, 1f, 1f);

    /// <summary>How long the victory or failure stays in view before the home map comes back.</summary>
    public const float EndPause = 2f;

    private int m_stageId;
    private string m_stageName = string.Empty;
    private string m_title = string.Empty;
    private StageSceneDriver? m_stage;
    private BattleDisplayScreens? m_screens;
    private float m_endTimer = -1f;
    private bool m_ended;

    /// <summary>The pause menu is open.</summary>
    public bool Paused => AppMain.UI?.CurrentWindows()?.ScreenId == ViewConst.BATTLE_MENU_POP;

    /// <summary>The stage being played; 0 until the scene has started.</summary>
    public int StageId => m_stageId;

    /// <summary>Over the battle's world and its traces.</summary>
    public int DrawOrder => 1000;

    /// <summary>The stage road playing the battle; none when the stage could not be set up.</summary>
    public StageSceneDriver? Stage => m_stage;

    public static void Register() => SceneManager.RegisterScene(SceneName, _ => new GameObject("Battle").AddComponent<BattleEntryScene>());

    protected override void Start()
    {
        GameController? game = GameController.Instance;
        m_stageId = game?.selectedStage?.id ?? 0;
        m_stageName = DataManager.Instance.Localization(game?.selectedStage?.name ?? string.Empty);
        m_title = "STAGE " + m_stageId.ToString(CultureInfo.InvariantCulture);
        game?.OnStageResourceLoadFinished();
        Debug.Log("Battle started: stage " + m_stageId.ToString(CultureInfo.InvariantCulture) + ", energy "
            + (DataManager.Instance.userData?.EnergyCount ?? 0).ToString(CultureInfo.InvariantCulture)
            + ", difficulty " + DifficultyLevels_UIData.CurDiffEle.id.ToString(CultureInfo.InvariantCulture));
        if (m_stageId > 0)
        {
            m_stage = StageScene.Build(m_stageId, autoPlay: DevSwitches.BattleTest != BattleTestMode.Off, godMode: DevSwitches.BattleGodMode, saved: game?.SavedBattleForEntry(m_stageId));
            StageController c = m_stage.controller;
            ApplyConsoleSwitches(c);
            ApplyDebugSwitches(c);
            SetUpBattleTest(c);
            // The stage preloads its music while it loads and plays it once the fighter is placed.
            c.preLoadSound = GameController.PreLoadSound;
            c.playSound = GameController.PlaySound;
            c.onStageEnded += OnStageEnded;
            c.battleInit.AddListener(OnBattleInit);
            if (game is not null) c.skillHost = game;
            // The battle display takes the start tap, counts the level-ups and shows the counters.
            m_stage.startsOnAnyTap = false;
            (c.screens as StageDevSceneScreens)?.StopCountingLevelUps();
            m_screens = new BattleDisplayScreens(c.screens!);
            // The battle's windows (skill cards, revival, victory, failure) open in the shared frame.
            c.screens = new BattleWindowScreens(c, m_screens);
            // The battle slows while the finger is lifted: the display shows it through the stage's event.
            m_stage.battleCamera.playerRunaway += c.playerRunaway.Invoke;
        }
    }

    // Set up (again, when played again from the settlement): the scene follows the new battle as it did the first,
    // and the battle's skill windows count from its own start, as at the entry.
    private void OnBattleInit(int stageId)
    {
        _ = stageId;
        if (GameController.Instance is { } game)
        {
            game.showRefreshBtnCount = 0;
            game.showDoubleBtnCount = 0;
        }

        m_ended = false;
        m_endTimer = -1f;
        m_testApplied = false;
        m_loseLogged = false;
        m_testNormalTime = 0f;
    }

    private void OnStageEnded(StageOutcome outcome)
    {
        if (m_stage is null) return;
        if (outcome == StageOutcome.Quit)
        {
            LeaveAsFailure();
            return;
        }

        BattleEndReport? report = m_stage.controller.endReport;
        Debug.Log("Battle ended: stage " + m_stageId.ToString(CultureInfo.InvariantCulture) + ", " + outcome
            + ", stars " + (report?.starRating ?? 0).ToString(CultureInfo.InvariantCulture));
        m_ended = true;
        // With the game around, the victory or failure window leads on; alone, the scene goes home by itself.
        if (GameController.Instance is null) m_endTimer = EndPause;
    }

    protected override void OnEnable() => GameEngine.Require.Drawing.Add(this);

    protected override void OnDisable() => GameEngine.Current?.Drawing.Remove(this);

    protected override void Update()
    {
        if (m_endTimer >= 0f)
        {
            m_endTimer -= Time.UnscaledDeltaTime;
            if (m_endTimer < 0f) GoHome();
            return;
        }

        if (m_ended) return;
        UpdateBattleTest();
    }

    /// <summary>Leaves the battle for the home map: the run counts as a failure (unfinished, full damage, no stars).</summary>
    public void Quit()
    {
        if (m_stage is not null)
        {
            m_stage.controller.SetPause(false);
            m_stage.controller.QuitStage();
            return;
        }

        LeaveAsFailure();
    }

    // The stage is already cleared here, so no failure window follows: the loss is written as a plain record.
    private void LeaveAsFailure()
    {
        Debug.Log("Battle quit: stage " + m_stageId.ToString(CultureInfo.InvariantCulture));
        if (m_stageId > 0)
        {
            // A battle given up is not offered again.
            DataManager.Instance.userData?.ClearBattlingStage(true);
            DataManager.Instance.userData?.SetStageRecord(new StageRecord { stageID = m_stageId, isFinished = false, damagedLowest = 1f, topStarRating = 0 });
        }

        GoHome();
    }

    private void GoHome()
    {
        m_endTimer = -1f;
        Time.TimeScale = 1f;
        ViewConst.ShowMainView(0);
    }

    /// <summary>Only when no stage could be set up: the stage's title over a plain background says so.</summary>
    public void Draw(IGraphicsBackend graphics)
    {
        if (m_stage is not null) return;
        float w = graphics.SurfaceWidth, h = graphics.SurfaceHeight;
        float s = w / 720f;
        graphics.DrawRect(new RectF(0, 0, w, h), new Color(0.03f, 0.05f, 0.12f, 1f));
        Centred(graphics, m_title, 300 * s, 72 * s, Accent);
        Centred(graphics, m_stageName, 400 * s, 40 * s, Light);
    }

    private static void Centred(IGraphicsBackend graphics, string text, float y, float size, Color colour) =>
        PlainOverlay.Centred(graphics, text, y, size, colour);
}
