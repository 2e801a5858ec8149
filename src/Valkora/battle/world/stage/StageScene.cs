using System.Globalization;
using System.Numerics;
using BattleCore;
using Valkora.Battle.Mechanics;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Modes;
using Valkora.PlayerData;
using Valkora.UI.Frame;

namespace Valkora.Battle.World;

/// <summary>
/// The stage scene: one shipped stage played from load to its end, seen from above. A tap starts the first wave;
/// the real fighter is dragged through the battle camera, and letting go slows the battle.
/// </summary>
public static class StageScene
{
    public const int DefaultStageId = 10001;
    public const float ViewHalfHeight = 10f;
    public const float FieldOfView = 60f;

    /// <summary>Height of the ground tiles under the battle plane.</summary>
    public const float TileRootY = -1f;

    /// <summary>The unit of the player's fighter, taken from the unit pool for every battle.</summary>
    public const string FighterUnitName = "fighter_falcon";

    /// <summary>The player's fighter with its star-rated main gun's template (the player's gear sets its guns).</summary>
    public const string FighterTemplate = "Prefabs/Unit/" + FighterUnitName;

    /// <summary>
    /// The tables and texts when nothing loaded them, and player records for the scene's battle end to write into.
    /// The scene is no player's battle: without loaded records it gets a new player's, whose stored copies stay in
    /// memory, so nothing reaches a player's saved data.
    /// </summary>
    public static void UseSceneRecords()
    {
        DataManager data = DataManager.ins ??= new DataManager();
        if (data.userData is not null) return;
        if (data.stageConfig is null)
        {
            data.InitLocalization();
            data.Init();
        }

        StoredSettings.Current = new MemorySettingsStore();
        var records = new UserData();
        data.userData = records;
        UIManagerMaster.Inst.Init();
        // A new player with the starter gear.
        records.NewUser();
        StarterLoadout.Apply(records);
    }

    /// <summary>
    /// Builds the scene in the active scene and returns its driver (tests step it headless). Auto play starts the
    /// first wave by itself and sways the fighter, which never falls; god mode keeps a hand-steered fighter alive.
    /// A saved battle of the stage is continued from where it was left.
    /// </summary>
    public static StageSceneDriver Build(int stageId, bool autoPlay, bool godMode = false, UserData.BattlingPrstData? saved = null)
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
        // Where no tile lies the stage's sky box shows (the background colour until the battle is entered).
        camera.ClearFlags = CameraClearFlags.Skybox;
        camera.BackgroundColor = new Color(0.02f, 0.03f, 0.07f, 1f);
        shaker.m_Camera = [camera];
        BattleSetup.Create(camera);

        StageSceneTemplates.ClearDeaths();
        var root = new GameObject("StageScene");
        var driver = root.AddComponent<StageSceneDriver>();
        driver.error = driver.Init(camera, stageId, autoPlay, godMode, saved);
        return driver;
    }
}

/// <summary>Builds the stage's controller with its scene services, starts the stage and traces it.</summary>
public sealed class StageSceneDriver : Behaviour
{
    private float m_sway;

    /// <summary>How the stage ended ("victory", "failed"), empty while it runs.</summary>
    public string endText = "";

    /// <summary>Why the stage could not be set up; null when it plays.</summary>
    public string? error;

    public StageController controller = null!;
    public StageUnitWorld units = null!;
    public PlayerAircraft fighter = null!;
    public BattleCamera battleCamera = null!;

    /// <summary>Keeps the fighter's guns silent (a wave then stays open for as long as its enemies stay).</summary>
    public bool holdFire;
    public StageBackground background = null!;
    public bool autoPlay;

    /// <summary>Any tap starts the first wave (the developer scene); off where a start prompt takes the tap.</summary>
    public bool startsOnAnyTap = true;

    /// <summary>Sets the stage up and starts loading it (continuing the saved battle given); returns an error text when the stage cannot be played.</summary>
    public string? Init(Camera camera, int stageId, bool auto, bool godMode, UserData.BattlingPrstData? saved = null)
    {
        autoPlay = auto;
        StageScene.UseSceneRecords();

        // The game's entries chose the mode before the load; a stage started on its own plays as a numbered stage.
        if (PVPManager.GetInstance().CurFightType == FightType.None) PVPManager.GetInstance().CurFightType = FightType.Level;
        controller = StageController.instance!;
        controller.stageCamera = camera;
        controller.SetBattlePlaneHeight(0f);
        BattleUnitManager manager = BattleUnitManager.instance!;
        manager.unitCamera = camera;
        manager.stageHandlers = controller;
        units = new StageUnitWorld(manager) { stageCamera = camera, missingTemplate = StageSceneTemplates.Make, onBatchUnitLaunched = StageSceneTemplates.WatchDeaths };
        controller.unitM = units;
        controller.debugGodMode = auto || godMode;
        // The autoplay fighter flies the base main gun only; the enemies' hit points follow the tables, so the
        // developer run lets hits count more to finish the stage in a few minutes.
        if (auto) controller.AttackMultiple = 6f;
        // The tiles lie a little below the battle plane, so ground units stand under the flying ones.
        BackgroundManager tiles = BackgroundManager.instance!;
        tiles.Transform.Position = new Vector3(0f, StageScene.TileRootY, 0f);
        background = new StageBackground(tiles, () => controller.currStageTmpl);
        manager.tileRoot = () => tiles.tileTransform;
        controller.bgM = background;
        controller.skybox = NewSky(tiles.tileTransform);
        ItemManager items = ItemManager.instance!;
        items.landRoot = manager.GetUnitLandRoot();
        items.catchUpLandRoot = manager.FollowGround;
        controller.itemM = StageManager.Of(items);
        controller.effectM = StageManager.Of(EffectManager.instance!);
        // Pausing the bullet manager holds the bullets and the emitters while a choice or an offer is open.
        controller.bulletM = StageManager.Of(controller.bullets ??= controller.GameObject.AddComponent<BulletManager>());
        controller.screens = new StageDevSceneScreens(controller, this);
        // The drones of the player's gear fly with the fighter.
        manager.usedEquipInSlot = place => DataManager.ins?.userData?.GetUsedTargetEquipEntity(place);
        fighter = TakeFighter();
        controller.playerFactory = () =>
        {
            // A fallen or cleared fighter went back to the unit pool; a battle played again takes it out afresh.
            if (fighter.isReleased) fighter = TakeFighter();
            // Registering the fighter makes it the current player, which sets the battle's player up.
            units.InitUnitProperties(fighter, BattleObjectId.Null, 1);
            units.AddUnit(fighter);
            fighter.SetState(BattleUnit.BattleUnitState.Ready);
            return controller.battleData.currPlayer;
        };
        battleCamera = new BattleCamera(new StageCameraHost(controller, () => controller.battleData.currPlayer is null ? null : fighter), camera, null, controller.battlePlane);
        battleCamera.CalcLimits(background.tileRootY);
        // A tile leaves when its end passes the conveyor's own origin, so the origin is the bottom of the view.
        tiles.Transform.Position = new Vector3(0f, StageScene.TileRootY, battleCamera.tileViewBtm.Z);
        controller.battleCamera = battleCamera;
        controller.nowCameraLimit = battleCamera.nowCameraLimit;
        controller.itemLimitMin = battleCamera.itemLimitMin;
        controller.itemLimitMax = battleCamera.itemLimitMax;
        controller.tileViewBtm = battleCamera.tileViewBtm;
        controller.tileViewTop = battleCamera.tileViewTop;
        controller.onStageEnded += outcome => endText = outcome.ToString();

        StageConfig stages = DataManager.ins!.stageConfig!;
        // A campaign stage, else the survival stage the endless mode and the race play, else a boss stage; a challenge
        // run plays the season's stage, which lives apart from the campaign.
        StageData.Template? stage;
        bool found = PVPManager.GetInstance().CurFightType == FightType.Challenge
            ? stages.stageChallengeDic.TryGetValue(stageId, out stage)
            : stages.stageDic.TryGetValue(stageId, out stage) || stages.endlessDic.TryGetValue(stageId, out stage)
                || stages.stageBossDic.TryGetValue(stageId, out stage);
        if (!found || stage is null)
        {
            return string.Format(CultureInfo.InvariantCulture, "There is no stage {0}", stageId);
        }

        controller.SelectStage(stage);
        controller.StartCoroutine(controller.BaseResourceInit(() =>
        {
            controller.SetPause(false);
            controller.LoadStage(saved);
        }));
        return null;
    }

    protected override void Update()
    {
        StageController c = controller;

        if (c.GetCurrState() == StageController.StageState.Ready && !c.IsStateFinished(StageController.StageState.Ready)
            && (autoPlay || (startsOnAnyTap && Input.GetMouseButtonDown(0))))
        {
            c.HandleEnterBattleAction();
        }

        // The developer's K shoots the fighter down, to reach the revival offer and the failure.
        if (Input.GetKeyDown(KeyCode.K) && c.GetCurrState() == StageController.StageState.Normal) KillFighter();

        if (!c.isPause)
        {
            HoldFire();
            if (autoPlay) AutoFly(Time.DeltaTime);
        }
    }

    public void ShowEnd(string text) => endText = text;

    /// <summary>Every live part of the fighter takes its remaining hit points.</summary>
    public void KillFighter()
    {
        if (fighter.IsDied || fighter.IsDestroying) return;
        foreach (BattleEntity? e in fighter.curEntities) e?.DamageDmmediate(e.hp);
    }

    /// <summary>The sky box of the shipped template, pitched by the tiles' root; null (logged) when it is not shipped.</summary>
    private SkyBoxinstall_drav? NewSky(Transform backgroundRoot)
    {
        // The last battle's sky must not show before this one is entered.
        RenderSettings.Skybox = null;
        GameObject? prefab = ResourceManager.LoadPrefab(SkyBoxinstall_drav.TemplatePath);
        SkyBoxinstall_drav? sky = prefab is null ? null : Instantiate(prefab, Transform).GetComponent<SkyBoxinstall_drav>();
        if (sky is null)
        {
            Debug.LogError("No sky box at " + SkyBoxinstall_drav.TemplatePath);
            return null;
        }

        sky._BGRoot = backgroundRoot;
        return sky;
    }

    /// <summary>
    /// The real fighter from the unit pool, of the unit of the skin equipped on the flown fighter (the base
    /// fighter's without records); its unit not yet set up or registered (the stage does that).
    /// </summary>
    private static PlayerAircraft TakeFighter()
    {
        // The equipped skin of the flown fighter: the season's fighter in a challenge run.
        string unitName = DataManager.Instance.userData?.FighterUnitName ?? StageScene.FighterUnitName;
        BattleUnit unit = BattleUnitPool.instance!.GetBattleUnit(unitName) ?? throw new InvalidOperationException("Prefabs/Unit/" + unitName + " is missing");
        return unit as PlayerAircraft ?? throw new InvalidOperationException("Prefabs/Unit/" + unitName + " has no fighter");
    }

    /// <summary>Holding fire silences the fighter's guns (the benchmark keeps a wave open this way).</summary>
    private void HoldFire()
    {
        if (holdFire && fighter.shooting) fighter.SetShooting(false);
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
