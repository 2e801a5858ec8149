using System.Globalization;
using System.Numerics;
using BattleCore;
using Valkora.Battle.Mechanics;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Modes;

namespace Valkora.DevTools;

/// <summary>
/// The stage scene: one shipped stage played from load to its end, seen from above, with the controller's
/// state, wave and kills traced on screen. A tap starts the first wave; the real fighter is dragged through the battle camera,
/// and letting go slows the battle (the time-scale trace shows it).
/// </summary>
public static class StageScene
{
    public const string SceneName = "stage";
    public const int DefaultStageId = 10001;
    public const float ViewHalfHeight = 10f;

    /// <summary>The stage the scene plays (the command line's --stage).</summary>
    public static int StageId = DefaultStageId;

    /// <summary>Plays without taps: the first wave starts by itself and the fighter sways and never falls.</summary>
    public static bool AutoPlay;

    /// <summary>The fighter never falls (the controller's god mode), while it is still steered by hand.</summary>
    public static bool GodMode;

    public static void Register()
    {
        ComponentRegistry.RegisterAssembly(typeof(StageScene).Assembly);
        SceneManager.RegisterScene(SceneName, _ => Build(StageId, AutoPlay));
    }

    /// <summary>Builds the scene in the active scene and returns its driver (tests step it headless).</summary>
    public static StageSceneDriver Build(int stageId, bool autoPlay)
    {
        // The perspective stage camera hangs under a rig that carries the shaker; looking straight down from this
        // height its view spans ViewHalfHeight each way on the battle plane.
        var rig = new GameObject("StageCameraRig");
        rig.Transform.SetPositionAndRotation(new Vector3(0, 0, 0), Quaternion.Identity);
        var shaker = rig.AddComponent<CameraShake>();
        shaker.Speed = 18f;
        var cameraObject = new GameObject("Stage Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.SetParent(rig.Transform, false);
        cameraObject.Transform.SetPositionAndRotation(new Vector3(0, ViewHalfHeight / MathF.Tan(FieldOfView * 0.5f * EulerMath.Deg2Rad), 5), EulerMath.LookRotation(-Vector3.UnitY, Vector3.UnitZ));
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = FieldOfView;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0.02f, 0.03f, 0.07f, 1f);
        shaker.m_Camera = [camera];
        BattleSetup.Create(camera);

        StageSceneTemplates.ClearDeaths();
        var root = new GameObject("StageScene");
        var driver = root.AddComponent<StageSceneDriver>();
        string? error = driver.Init(camera, stageId, autoPlay);
        driver.BuildLabels(UiBuilder.Canvas("stage canvas", 10).Transform, error);
        return driver;
    }

    public const float FieldOfView = 60f;

    /// <summary>The player's fighter with its star-rated main gun's template (the loadout sets its guns).</summary>
    public const string FighterTemplate = FighterScene.FighterTemplate;
}

/// <summary>Builds the stage's controller with its scene services, starts the stage and traces it.</summary>
public sealed class StageSceneDriver : Behaviour
{
    private Text? m_state;
    private Text? m_wave;
    private Text? m_hint;
    private TimeScaleTrace? m_trace;
    private string m_end = "";
    private float m_sway;

    public StageController controller = null!;
    public StageUnitWorld units = null!;
    public PlayerAircraft fighter = null!;
    public BattleCamera battleCamera = null!;

    /// <summary>Keeps the fighter's guns silent (a wave then stays open for as long as its enemies stay).</summary>
    public bool holdFire;
    public StageSceneBackground background = null!;
    public bool autoPlay;

    /// <summary>Any tap starts the first wave (the developer scene); off where a start prompt takes the tap.</summary>
    public bool startsOnAnyTap = true;

    /// <summary>Sets the stage up and starts loading it; returns an error text when the stage cannot be played.</summary>
    public string? Init(Camera camera, int stageId, bool auto)
    {
        autoPlay = auto;
        if (DataManager.ins?.stageConfig is null)
        {
            DataManager.ins ??= new DataManager();
            DataManager.ins.Init();
        }

        PVPManager.GetInstance().CurFightType = FightType.Level;
        controller = StageController.instance!;
        controller.stageCamera = camera;
        controller.SetBattlePlaneHeight(0f);
        BattleUnitManager manager = BattleUnitManager.instance!;
        manager.unitCamera = camera;
        manager.stageHandlers = controller;
        units = new StageUnitWorld(manager) { stageCamera = camera, missingTemplate = StageSceneTemplates.Make, onBatchUnitLaunched = StageSceneTemplates.WatchDeaths };
        controller.unitM = units;
        controller.debugGodMode = auto || StageScene.GodMode;
        // The autoplay fighter flies the base main gun only; the enemies' hit points follow the tables, so the
        // developer run lets hits count more to finish the stage in a few minutes.
        if (auto) controller.AttackMultiple = 6f;
        background = StageSceneBackground.Create(camera);
        controller.bgM = background;
        controller.screens = new StageSceneScreens(controller, this);
        controller.battleData.loadout.emittingPresets[(int)EmittingPartType.Main] = "player_main_zhupao1";
        controller.battleData.loadout.usedEquipCompIds.Add(1);
        fighter = NewFighter();
        controller.playerFactory = () =>
        {
            // Registering the fighter makes it the current player, which sets the battle's player up.
            units.InitUnitProperties(fighter, BattleObjectId.Null, 1);
            units.AddUnit(fighter);
            fighter.SetState(BattleUnit.BattleUnitState.Ready);
            return controller.battleData.currPlayer;
        };
        battleCamera = new BattleCamera(new StageCameraHost(controller, () => controller.battleData.currPlayer is null ? null : fighter), camera, null, controller.battlePlane);
        battleCamera.CalcLimits(background.tileRootY);
        controller.battleCamera = battleCamera;
        controller.nowCameraLimit = battleCamera.nowCameraLimit;
        controller.itemLimitMin = battleCamera.itemLimitMin;
        controller.itemLimitMax = battleCamera.itemLimitMax;
        controller.tileViewBtm = battleCamera.tileViewBtm;
        controller.tileViewTop = battleCamera.tileViewTop;
        controller.onStageEnded += outcome => m_end = outcome.ToString();

        if (!DataManager.ins.stageConfig!.stageDic.TryGetValue(stageId, out StageData.Template? stage))
        {
            return string.Format(CultureInfo.InvariantCulture, "There is no stage {0}", stageId);
        }

        controller.SelectStage(stage);
        controller.StartCoroutine(controller.BaseResourceInit(() =>
        {
            controller.SetPause(false);
            controller.LoadStage(null);
        }));
        return null;
    }

    /// <summary>The canvas of the traces.</summary>
    public GameObject? labels;

    public void BuildLabels(Transform canvas, string? error)
    {
        labels = canvas.GameObject;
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
        if (error is not null) m_state.Value = error;
    }

    protected override void Update()
    {
        StageController c = controller;

        if (c.GetCurrState() == StageController.StageState.Ready && !c.IsStateFinished(StageController.StageState.Ready)
            && (autoPlay || (startsOnAnyTap && Input.GetMouseButtonDown(0))))
        {
            c.HandleEnterBattleAction();
        }

        if (!c.isPause)
        {
            KeepFiring(c);
            if (autoPlay) AutoFly(Time.DeltaTime);
        }

        m_trace?.Update();
        if (m_state is null || c.currStageTmpl is null) return;
        // The bullet count is sampled four times a second, so the texts are not remade every frame.
        m_sample -= Time.DeltaTime;
        if (m_sample <= 0f)
        {
            m_sample = 0.25f;
            m_bullets = BulletUpdater.Existing?.activeBulletList.Count ?? 0;
        }

        int bullets = m_bullets;
        var shown = (c.GetCurrState(), m_end, c.currWaveIndex, c.battleData.KillCount, c.battleData.EnemyCount, bullets);
        // Texts are made only when something shown changed.
        if (shown == m_shown) return;
        m_shown = shown;
        m_state.Value = string.Format(CultureInfo.InvariantCulture, "stage {0}  {1}{2}", c.currStageTmpl.id, c.GetCurrState(),
            m_end.Length > 0 ? "  (" + m_end + ")" : "");
        m_wave!.Value = string.Format(CultureInfo.InvariantCulture, "wave {0}/{1}  kills {2}/{3}  bullets {4}",
            c.currWaveIndex + 1, c.battleData.GetWaveMax(), c.battleData.KillCount, c.battleData.EnemyCount, bullets);
        m_hint!.Value = c.GetCurrState() == StageController.StageState.Ready ? "tap to begin" : "hold to steer";
    }

    private (StageController.StageState, string, int, int, int, int) m_shown;
    private float m_sample;
    private int m_bullets;

    public void ShowEnd(string text) => m_end = text;

    /// <summary>The real fighter from its template, its unit not yet set up or registered (the stage does that).</summary>
    private static PlayerAircraft NewFighter()
    {
        var template = BattlePrefabs.Load(StageScene.FighterTemplate) ?? throw new InvalidOperationException(StageScene.FighterTemplate + " is missing");
        var go = EngineObject.Instantiate(template);
        go.SetActive(true);
        var aircraft = go.GetComponent<PlayerAircraft>() ?? throw new InvalidOperationException(StageScene.FighterTemplate + " has no fighter");
        aircraft.OnRetrieve();
        return aircraft;
    }

    /// <summary>The bullet engine ends a one-entry routine once it is issued; the scene keeps the main gun running in the fight.</summary>
    private void KeepFiring(StageController c)
    {
        if (fighter.mainEntity is not { } entity || entity.emittingSysList.Count <= (int)EmittingPartType.Main) return;
        EmittingSystem main = entity.emittingSysList[(int)EmittingPartType.Main];
        if (holdFire)
        {
            if (main.shooting) fighter.SetShooting(false);
            return;
        }

        if (main.m_preset is not null && !main.shooting && c.GetCurrState() == StageController.StageState.Normal) main.StartShotRoutine();
    }

    /// <summary>Auto play lines up under the first live part of the first enemy in view, else sways.</summary>
    private void AutoFly(float dt)
    {
        m_sway += dt;
        Vector3 p = fighter.Transform.Position;
        float x = MathF.Sin(m_sway * 0.9f) * 3f;
        foreach (BattleUnit? u in BattleUnitManager.instance?.curUnitList ?? [])
        {
            if (u is null || u.isPlayer || u.IsDied || u.Transform.Position.Z > 14f) continue;
            BattleEntity? target = null;
            foreach (BattleEntity? e in u.curEntities)
            {
                if (e is { hp: > 0 }) target = e;
                if (target is not null) break;
            }

            if (target is null) continue;
            x = Math.Clamp(target.Transform.Position.X, -4f, 4f);
            break;
        }

        float step = 4f * dt;
        fighter.Transform.Position = new Vector3(p.X + Math.Clamp(x - p.X, -step, step), p.Y, p.Z);
    }

    /// <summary>The enemy units now registered.</summary>
    public int UnitCount => units.manager.curUnitList.Count(u => u is { isPlayer: false });

    /// <summary>The registered enemy units with their hit points and places, for traces.</summary>
    public string DescribeUnits() => string.Join(", ", units.manager.curUnitList.Where(u => u is { isPlayer: false }).Select(u =>
        string.Format(CultureInfo.InvariantCulture, "{0} {1} {4} {2} at {3}", u!.GameObject.Name, u.curState,
            u.curEntities.Length > 0 ? u.curEntities[0]?.hp ?? 0 : 0, u.Transform.Position, u.AI?.curState)));
}

/// <summary>The battle screens of the stage scene: skill choices take the first card, revival is declined.</summary>
public sealed class StageSceneScreens : IStageScreens
{
    private readonly Dictionary<int, BattleSkillDef> m_offer = new();
    private readonly StageController controller;
    private readonly StageSceneDriver driver;
    private int m_shownLevel = 1;
    private readonly Action<(int exp, int expMax, int level)> m_countLevelUps;

    public StageSceneScreens(StageController controller, StageSceneDriver driver)
    {
        this.controller = controller;
        this.driver = driver;
        // As the battle screen does: every level shown above 1 owes one skill choice.
        m_countLevelUps = e =>
        {
            if (e.level != m_shownLevel && e.level > 1) controller.battleData.WaveLevelUpNum += 1;
            m_shownLevel = e.level;
        };
        controller.battleData.ExpEvent.AddListener(m_countLevelUps);
    }

    /// <summary>Leaves the level-up count to the battle display, where there is one.</summary>
    public void StopCountingLevelUps() => controller.battleData.ExpEvent.RemoveListener(m_countLevelUps);

    public void OpenBattleView(int stageId)
    {
    }

    public void OpenSkillSelect(StageController.SkillRewardSource source)
    {
        m_offer.Clear();
        controller.battleData.SelectBattleSkills(3, m_offer);
        foreach (KeyValuePair<int, BattleSkillDef> card in m_offer)
        {
            controller.OnSkillSelected(card.Key, card.Value);
            return;
        }

        controller.MarkStateFinished(StageController.StageState.WaitSkillSelect);
    }

    public void OpenRevival() => controller.DeclineRevival();

    public void ShowVictory(int stageId) => driver.ShowEnd("victory");

    public void ShowFailed(int stageId) => driver.ShowEnd("failed");
}

/// <summary>
/// The background of the stage scene until the tile conveyor is in: a star field that scrolls, and scripted
/// scrolls that end after the time they take at their speeds. It lays no tiles, so no ground units stand on it.
/// </summary>
public sealed class StageSceneBackground : Behaviour, IStageBackground
{
    private SpriteRenderer? m_stars;
    private bool m_run;
    private float m_speed = 2.5f;
    private float m_scrollLeft = -1f;
    private Action? m_onEnd;

    public static StageSceneBackground Create(Camera camera)
    {
        _ = camera;
        var go = new GameObject("stars");
        go.Transform.SetPositionAndRotation(new Vector3(0, -1, 5), EulerMath.FromEuler(90, 0, 0));
        go.Transform.LocalScale = new Vector3(4f, 5.5f, 1f);
        var stars = go.AddComponent<SpriteRenderer>();
        stars.Sprite = Sprites.Load("Textures/starfield");
        stars.Color = new Color(0.45f, 0.45f, 0.55f, 1f);
        stars.SortingOrder = -100;
        var bg = go.AddComponent<StageSceneBackground>();
        bg.m_stars = stars;
        return bg;
    }

    public float overriedSpeed { get; set; } = -1f;

    public float tileRootY => -1f;

    public IReadOnlyList<IStageTile> currTiles => [];

    public event Action? onBackgroundTileChanged
    {
        add { }
        remove { }
    }

    public void UpdateState(float dt)
    {
        if (m_stars is not null && m_run)
        {
            Vector3 p = m_stars.Transform.Position;
            float z = p.Z - (m_speed * dt * 0.2f);
            m_stars.Transform.Position = new Vector3(p.X, p.Y, z < -5f ? z + 10f : z);
        }

        if (m_scrollLeft < 0f) return;
        m_scrollLeft -= dt;
        if (m_scrollLeft >= 0f) return;
        Action? end = m_onEnd;
        m_onEnd = null;
        m_speed = 2.5f;
        end?.Invoke();
    }

    public void SetRun(bool run) => m_run = run;

    public void Reset() => m_scrollLeft = -1f;

    public void Scroll(float maxSpeed, float accTime, float minSpeed, float decTime, float distance, Action onEnd)
    {
        // Half the ramps at the mean speed, the rest at the top speed.
        float ramps = ((maxSpeed + minSpeed) * 0.5f * decTime) + (maxSpeed * 0.5f * accTime);
        StartScroll(accTime + decTime + (MathF.Max(0f, distance - ramps) / maxSpeed), maxSpeed, onEnd);
    }

    public void DecelScroll(float minSpeed, float decTime, Action onEnd) => StartScroll(decTime, minSpeed, onEnd);

    private void StartScroll(float seconds, float speed, Action onEnd)
    {
        m_speed = speed;
        m_scrollLeft = seconds;
        m_onEnd = onEnd;
    }

    public void EntranceEvnExit()
    {
    }

    public void SetEntranceEvnActive(bool active)
    {
    }

    public void SetSurpriseEvnActive(bool active)
    {
    }

    public void SetSurpriseEvnPos(float z)
    {
    }

    public void InitTiles(Vector3 viewBottom, float viewSize)
    {
    }
}
