/*
 * Builds a playable fighter test scene in code and hands it to a FighterSceneController.
 * Registering stores a callback that runs Build when the scene is made. Build sets up the camera
 * rig first, then the battle managers, effects and items, and only then the fighter, whose setup
 * relies on the unit manager and the camera. The fighter and each drone go through the same
 * sequence of instantiating, initialising, retrieving, setting the state, running the entities and
 * joining the unit manager.
 */
using System.Numerics;
using BattleCore;
using Valkora.Battle.Mechanics;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;

namespace Valkora.DevTools;

/// <summary>
/// The fighter test scene: the player's fighter flown by dragging the mouse under the perspective battle camera,
/// with its drones, satellite ring and shield, waves of targets that explode and drop items, camera shakes on big
/// kills, slow motion when the button is released and a trace of the time scale at the top.
/// </summary>
public static class FighterScene
{
    public const string SceneName = "fighter";
    public const string FighterTemplate = StageScene.FighterTemplate;
    public const string DroneTemplate = "Prefabs/Unit/uav_wurenji1";
    /// <summary>
    /// On the battle plane y is 0; the negative z puts the fighter below the screen centre, as the
    /// rig's view has +Z pointing up.
    /// </summary>
    public static readonly Vector3 PlayerHome = new(0f, 0f, -4.5f);

    public static void Register()
    {
        ComponentRegistry.RegisterAssembly(typeof(FighterScene).Assembly);
        SceneManager.RegisterScene(SceneName, _ => Build());
    }

    public static FighterSceneController Build()
    {
        // The stage camera hangs under a rig that carries the shaker; the sky camera behind it draws the stars.
        var rig = new GameObject("StageCameraRig");
        // Looks straight down from y 14 with +Z as the up direction, so x runs across the screen
        // and z along its height.
        rig.Transform.SetPositionAndRotation(new Vector3(0f, 14f, 0f), EulerMath.LookRotation(-Vector3.UnitY, Vector3.UnitZ));
        var shaker = rig.AddComponent<CameraShake>();
        shaker.Speed = 18f;
        var camGo = new GameObject("StageCamera") { Tag = Camera.MainCameraTag };
        // With false the new camera keeps its zero local placement, and so takes the rig's
        // position and downward view instead of staying at the world origin.
        camGo.Transform.SetParent(rig.Transform, false);
        var camera = camGo.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0.02f, 0.03f, 0.07f, 1f);
        shaker.m_Camera = [camera];

        DevSceneCamera.StarGround(new Vector3(0f, -3f, 0f), new Vector3(5f, 8f, 1f), new Color(0.5f, 0.5f, 0.6f, 1f));

        // Comes before the manager instances below are used; several of them are dereferenced
        // without a null check.
        BattleSetup.Create(camera);
        // These three reads discard their result and are made only for what the instance getters
        // do.
        _ = StageController.instance;
        _ = EffectPool.instance;
        _ = ItemPool.instance;
        var effects = EffectManager.instance!;
        // Advances the set-up routine by a single step right here, without handing it to a
        // coroutine runner; an iterator runs to its first yield, or to its end if it has none.
        effects.InitCo(null).MoveNext();
        effects.SetPause(false);
        var items = ItemManager.instance!;
        items.landRoot = new GameObject("ItemLandRoot").Transform;
        items.itemCamera = camera;
        items.SetPause(false);
        // The item table is static and outlives one build, so the three JSON texts are loaded only
        // when no table is set yet; a second build reuses the first one's.
        if (ItemUtil.baseConfig is null)
        {
            var table = new BaseConfig();
            table.FromJson(ResourceManager.LoadText("Config/item_def"), ResourceManager.LoadText("Config/item_drop_def"), ResourceManager.LoadText("Config/item_drop_group"));
            ItemUtil.Init(table);
        }

        var root = new GameObject("FighterScene");
        var controller = root.AddComponent<FighterSceneController>();
        // The fighter is made while the arguments are evaluated, after the managers and item table
        // are ready and before the controller's Init runs.
        controller.Init(camera, NewFighter(camera), UiBuilder.Canvas("fighter hud", 10).Transform);
        return controller;
    }

    /// <summary>The fighter with its star-rated main gun, sub gun, missiles, two drones, a satellite ring and an armed shield.</summary>
    private static PlayerAircraft NewFighter(Camera camera)
    {
        // A missing template stops the build with an exception naming it, rather than a null error
        // later.
        var template = ResourceManager.LoadPrefab(FighterTemplate) ?? throw new InvalidOperationException(FighterTemplate + " is missing");
        var go = EngineObject.Instantiate(template);
        go.SetActive(true);
        var fighter = go.GetComponent<PlayerAircraft>()!;
        fighter.Transform.Position = PlayerHome;
        var units = BattleUnitManager.instance!;
        units.unitCamera = camera;
        units.InitUnitProperties(fighter, BattleObjectId.Null, 1);
        fighter.OnRetrieve();
        // The entity is read only after InitUnitProperties and OnRetrieve have run on the fighter;
        // everything below that configures it needs it to be present.
        var main = fighter.mainEntity ?? throw new InvalidOperationException(FighterTemplate + " has no entity");
        // Both values are set together, so the fighter starts at full health, 1000 of 1000.
        main.hp = main.hpMAX = 1000;
        main.levelAttribute.godMode = true;
        fighter.SetAttributes([new BattleAttribute { atk = 10, speed = 5f }]);
        fighter.InitRatio();
        fighter.SetState(BattleUnit.BattleUnitState.Normal);
        main.SetRun(true);
        units.AddUnit(fighter);

        fighter.uav_Left = NewDrone();
        fighter.uav_Right = NewDrone();

        string mainGun = "player_main_zhupao1";
        // The name goes in by ref and may come back changed, so the preset loaded next is the one
        // this call leaves in mainGun.
        Temp_Emitting_StarLevel.FixMainEmittingPreset((int)EmittingPartType.Main, ref mainGun, 3);
        Preset(fighter, EmittingPartType.Main, mainGun);
        Preset(fighter, EmittingPartType.Sub, "player_fupao1");
        Preset(fighter, EmittingPartType.Missile, "player_daodan1");
        Preset(fighter, EmittingPartType.UAV_L, "player_wurenji1");
        Preset(fighter, EmittingPartType.UAV_R, "player_wurenji1");

        fighter.AddExtension((int)ExtensionObject.Type.Satellite, new SatelliteTemplate { id = 1, bulletCount = 3, rotSpeed = 0.8f, size = 1.7f, bulletRes = "player_skill_orb", bulletAtk = 5f });
        fighter.AddExtension((int)ExtensionObject.Type.Shield, null);
        // Called after the Shield extension has been added in the line before.
        fighter.Shield();
        return fighter;
    }

    private static UAV NewDrone()
    {
        var template = ResourceManager.LoadPrefab(DroneTemplate) ?? throw new InvalidOperationException(DroneTemplate + " is missing");
        var go = EngineObject.Instantiate(template);
        go.SetActive(true);
        var drone = go.GetComponent<UAV>() ?? throw new InvalidOperationException(DroneTemplate + " is not a drone");
        var units = BattleUnitManager.instance!;
        // Set before InitUnitProperties and AddUnit, so both receive a drone already marked as the
        // player's.
        drone.m_IsPlayer = true;
        units.InitUnitProperties(drone, BattleObjectId.Null, 1);
        drone.OnRetrieve();
        drone.SetState(BattleUnit.BattleUnitState.Normal);
        // Empty entity slots are skipped, so a drone with gaps in the collection still starts the
        // rest.
        foreach (var e in drone.curEntities) e?.SetRun(true);
        units.AddUnit(drone);
        return drone;
    }

    /// <summary>
    /// Joins the common preset folder and the bare name to load the preset, then assigns it to the
    /// slot whose index is the enum's number.
    /// </summary>
    private static void Preset(PlayerAircraft fighter, EmittingPartType part, string name)
        => fighter.SetEmittingPreset((int)part, ResourceManager.LoadEmittingPreset(GameConst.EmittingPresetPath + name));
}
