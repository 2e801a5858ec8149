using System.Globalization;
using System.Numerics;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;
using Valkora.PlayerData;
using Valkora.Screens.Battle;
using Valkora.UI.Frame;

namespace Valkora.App;

/// <summary>
/// The battle scene: it plays the chosen stage through the stage road, shows the stage's title until the first
/// wave starts, and the back key (Escape) pauses it with a choice to continue or to quit to the home map. When the
/// stage ends its result is recorded and the home map comes back.
/// </summary>
public sealed partial class BattleEntryScene : Behaviour, IDrawable
{
    public const string SceneName = "battle";

    private static readonly Color Panel = new(0.08f, 0.1f, 0.2f, 0.92f);
    private static readonly Color Accent = new(0.95f, 0.62f, 0.18f, 1f);
    private static readonly Color Light = new(0.9f, 0.93f, 1f, 1f);

    /// <summary>How long the victory or failure stays in view before the home map comes back.</summary>
    public const float EndPause = 2f;

    private int m_stageId;
    private string m_stageName = string.Empty;
    // Texts the overlay draws every frame, made once (the energy text again only when the energy changes).
    private string m_title = string.Empty;
    private string m_pausedText = string.Empty;
    private string m_continueText = string.Empty;
    private string m_quitText = string.Empty;
    private string m_energyText = string.Empty;
    private int m_energyShown = -1;
    private StageSceneDriver? m_stage;
    private float m_endTimer = -1f;
    private bool m_ended;

    public bool Paused { get; private set; }

    /// <summary>The stage being played; 0 until the scene has started.</summary>
    public int StageId => m_stageId;

    /// <summary>Over the battle's world and its traces.</summary>
    public int DrawOrder => 1000;

    /// <summary>The stage road playing the battle; none when the stage could not be set up.</summary>
    public StageSceneDriver? Stage => m_stage;

    public static void Register() => SceneManager.RegisterScene(SceneName, _ => new GameObject("Battle").AddComponent<BattleEntryScene>());

    /// <summary>Continue and quit buttons of the pause overlay, in design pixels of the 720 x 1280 picture.</summary>
    public static readonly RectF ContinueButton = new(160, 620, 400, 110);
    public static readonly RectF QuitButton = new(160, 780, 400, 110);

    protected override void Start()
    {
        GameController? game = GameController.Instance;
        m_stageId = game?.selectedStage?.id ?? 0;
        m_stageName = DataManager.Instance.Localization(game?.selectedStage?.name ?? string.Empty);
        m_title = "STAGE " + m_stageId.ToString(CultureInfo.InvariantCulture);
        m_pausedText = DataManager.Instance.Localization("battle_paused");
        m_continueText = DataManager.Instance.Localization("battle_continue");
        m_quitText = DataManager.Instance.Localization("battle_quit");
        game?.OnStageResourceLoadFinished();
        Debug.Log("Battle started: stage " + m_stageId.ToString(CultureInfo.InvariantCulture) + ", energy "
            + (DataManager.Instance.userData?.EnergyCount ?? 0).ToString(CultureInfo.InvariantCulture)
            + ", difficulty " + DifficultyLevels_UIData.CurDiffEle.id.ToString(CultureInfo.InvariantCulture));
        if (m_stageId > 0)
        {
            m_stage = StageScene.Build(m_stageId, autoPlay: DevSwitches.BattleTest != BattleTestMode.Off);
            SetUpBattleTest(m_stage.controller);
            // The stage preloads its music while it loads and plays it once the fighter is placed.
            m_stage.controller.preLoadSound = GameController.PreLoadSound;
            m_stage.controller.playSound = GameController.PlaySound;
            m_stage.controller.onStageEnded += OnStageEnded;
            if (game is not null) m_stage.controller.skillHost = game;
            // The battle's windows (skill cards, revival, victory, failure) open in the shared frame.
            m_stage.controller.screens = new BattleScreens(m_stage.controller, m_stage.controller.screens);
        }
    }

    private void OnStageEnded(StageOutcome outcome)
    {
        if (outcome == StageOutcome.Quit || m_stage is null) return;
        GameController? game = GameController.Instance;
        StageController c = m_stage.controller;
        BattleData data = c.battleData;
        bool won = outcome == StageOutcome.Victory;
        float damaged = 1f;
        if (won && data.currPlayer is { hpMAX: > 0 } player)
        {
            damaged = Math.Min(1f, 1f - (player.hp / (float)player.hpMAX));
        }

        int stars = won ? UserData.CalcStarRating(data.KillRatio, damaged) : 0;
        Debug.Log("Battle ended: stage " + m_stageId.ToString(CultureInfo.InvariantCulture) + ", " + outcome
            + ", stars " + stars.ToString(CultureInfo.InvariantCulture));
        DataManager.Instance.userData?.SetStageRecord(new StageRecord
        {
            stageID = m_stageId,
            isFinished = won,
            enemyDestroyedHighest = data.KillRatio,
            damagedLowest = damaged,
            waveHighest = won ? data.currWaveIndex + 1 : Math.Max(0, data.currWaveIndex + 1),
            topStarRating = stars,
        });
        m_ended = true;
        // With the game around, the victory or failure window leads on; alone, the scene goes home by itself.
        if (game is null) m_endTimer = EndPause;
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
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            SetPaused(!Paused);
            return;
        }

        if (!Paused || !Input.GetMouseButtonDown(0)) return;
        // The pointer comes bottom-left up; the buttons are laid out top-left down on the 720-wide picture.
        Vector3 pointer = Input.MousePosition;
        float scale = 720f / Math.Max(1, Screen.Width);
        var p = new Vector2(pointer.X * scale, (Screen.Height - pointer.Y) * scale);
        if (Inside(ContinueButton, p)) SetPaused(false);
        else if (Inside(QuitButton, p)) Quit();
    }

    private static bool Inside(RectF r, Vector2 p) => p.X >= r.X && p.X < r.Right && p.Y >= r.Y && p.Y < r.Bottom;

    public void SetPaused(bool paused)
    {
        Paused = paused;
        m_stage?.controller.SetPause(paused);
        Time.TimeScale = paused ? 0f : 1f;
    }

    /// <summary>Leaves the battle for the home map: the run counts as a failure (unfinished, full damage, no stars).</summary>
    public void Quit()
    {
        Paused = false;
        Debug.Log("Battle quit: stage " + m_stageId.ToString(CultureInfo.InvariantCulture));
        if (m_stageId > 0)
        {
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

    public void Draw(IGraphicsBackend graphics)
    {
        float w = graphics.SurfaceWidth, h = graphics.SurfaceHeight;
        float s = w / 720f;
        // The title stays up until the first wave comes in (or over the whole scene when no stage could be set up).
        StageController.StageState state = m_stage?.controller.GetCurrState() ?? StageController.StageState.Load;
        if (m_stage is null || state is StageController.StageState.Load or StageController.StageState.Start or StageController.StageState.Ready)
        {
            if (m_stage is null) graphics.DrawRect(new RectF(0, 0, w, h), new Color(0.03f, 0.05f, 0.12f, 1f));
            Centred(graphics, m_title, 300 * s, 72 * s, Accent);
            Centred(graphics, m_stageName, 400 * s, 40 * s, Light);
            int energy = DataManager.Instance.userData?.EnergyCount ?? 0;
            if (energy != m_energyShown)
            {
                m_energyShown = energy;
                m_energyText = "Energy " + energy.ToString(CultureInfo.InvariantCulture);
            }

            Centred(graphics, m_energyText, 470 * s, 34 * s, Light);
        }

        if (!Paused) return;
        graphics.DrawRect(new RectF(0, 0, w, h), new Color(0f, 0f, 0f, 0.55f));
        graphics.DrawRect(new RectF(100 * s, 470 * s, 520 * s, 480 * s), Panel);
        Centred(graphics, m_pausedText, 510 * s, 48 * s, Light);
        Button(graphics, ContinueButton, s, new Color(0.27f, 0.62f, 0.95f, 1f), m_continueText);
        Button(graphics, QuitButton, s, new Color(0.85f, 0.3f, 0.3f, 1f), m_quitText);
    }

    private static void Button(IGraphicsBackend graphics, RectF r, float s, Color colour, string label)
    {
        graphics.DrawRect(new RectF(r.X * s, r.Y * s, r.Width * s, r.Height * s), colour);
        Centred(graphics, label, (r.Y + (r.Height / 2f) - 22f) * s, 44 * s, Light);
    }

    private static void Centred(IGraphicsBackend graphics, string text, float y, float size, Color colour)
    {
        Vector2 measured = graphics.MeasureText(default, text, size, 2f);
        graphics.DrawText(default, text, new Vector2(MathF.Round((graphics.SurfaceWidth - measured.X) / 2f), y), size, 2f, colour);
    }
}
