using System.Numerics;
using BattleCore;
using Valkora.Battle.Mechanics;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;

namespace Valkora.DevTools;

/// <summary>
/// The bullet-pattern test scene: an enemy ship at the top and the player's fighter at the bottom play the presets
/// of "DanmakuData/" one at a time (right / left arrow: next / previous), the mouse moves the side being shot at,
/// and a label shows the live bullets, the pooled bullets and the frame time. Seen from above like the battle.
/// </summary>
public static class PatternTestScene
{
    public const string SceneName = "pattern-test";
    public const string PresetFolder = "DanmakuData";

    /// <summary>Half the height of the view in world units; the width follows the 9:16 window.</summary>
    public const float ViewHalfHeight = 10f;

    public static readonly Vector3 EnemyHome = new(0f, 0f, 6f);
    public static readonly Vector3 PlayerHome = new(0f, 0f, -6f);

    public static void Register()
    {
        ComponentRegistry.RegisterAssembly(typeof(PatternTestScene).Assembly);
        SceneManager.RegisterScene(SceneName, _ => Build());
    }

    /// <summary>Builds the scene in the active scene and returns its controller (tests drive it).</summary>
    public static PatternTestController Build()
    {
        Camera camera = DevSceneCamera.TopDown(10f, ViewHalfHeight, new Color(0.02f, 0.03f, 0.07f, 1f));

        DevSceneCamera.StarGround(new Vector3(0, -1, 0), new Vector3(4f, 5.5f, 1f), new Color(0.45f, 0.45f, 0.55f, 1f));

        // The battle machinery, as a stage sets it up.
        BattleSetup.Create(camera);

        var enemy = Ship("enemy", EnemyHome, player: false, "Atlases/units:enemy_01", 0.9f);
        var player = Ship("player", PlayerHome, player: true, "Atlases/units:player_01_a", 0.7f);

        var root = new GameObject("EmittingSysTest");
        var bullets = root.AddComponent<BulletManager>();
        var driver = root.AddComponent<EmittingSysTest>();
        driver.r = enemy.Body;
        driver.t = 0.3f;

        var canvas = UiBuilder.Canvas("pattern test canvas", 10);
        var controller = root.AddComponent<PatternTestController>();
        var escorts = new List<BattleUnit>();
        for (int i = 0; i < PatternTestController.EscortOffsets.Length; i++)
            escorts.Add(Ship("escort" + i, EnemyHome + PatternTestController.EscortOffsets[i], player: false, "Atlases/units:enemy_01", 0.55f).Unit);
        controller.SetEscorts(escorts);
        controller.Init(camera, driver, bullets, enemy.Unit, player.Unit, canvas.Transform,
            Resources.Current.List(PresetFolder));
        return controller;
    }

    private readonly record struct ShipParts(BattleUnit Unit, SpriteRenderer Body);

    /// <summary>A unit with one hittable entity that never dies, a sprite child and a gun child (its emitting system).</summary>
    private static ShipParts Ship(string name, Vector3 position, bool player, string sprite, float scale)
    {
        var go = new GameObject(name) { Layer = player ? GameConst.STAGE_UNIT_LAYER_P : GameConst.STAGE_UNIT_LAYER_E };
        go.Transform.Position = position;
        var unit = player ? go.AddComponent<PlayerAircraft>() : go.AddComponent<BattleUnit>();
        unit.m_IsPlayer = player;
        unit.layer = go.Layer;
        unit.OnRetrieve();
        go.AddComponent<SphereCollider>().Radius = 0.4f;
        // A body, as the shipped units carry, so the colliders of bullet objects (tentacle arms) meet it too.
        go.AddComponent<Rigidbody>().IsKinematic = true;
        var entity = go.AddComponent<BattleEntity>();

        // The sprite lies on the battle plane, nose towards the other side; the unit itself stays unturned so
        // the patterns keep their own angles.
        var body = new GameObject("body");
        body.Transform.SetParent(go.Transform, false);
        body.Transform.LocalRotation = EulerMath.LookRotation(-Vector3.UnitY, player ? Vector3.UnitZ : -Vector3.UnitZ);
        body.Transform.LocalScale = new Vector3(scale);
        var renderer = body.AddComponent<SpriteRenderer>();
        renderer.Sprite = Sprites.Load(sprite);
        renderer.SortingOrder = 5;

        var gun = new GameObject("gun");
        gun.Transform.SetParent(go.Transform, false);
        var sys = gun.AddComponent<EmittingSystem>();
        entity.emittingSysList = [sys];
        unit.curEntities = [entity];
        entity.InitProperties(unit, BattleObjectId.Null);
        entity.hp = entity.hpMAX = 1000;
        unit.attribute.godMode = true;
        entity.layerBullet = player ? GameConst.STAGE_BULLET_LAYER_P : GameConst.STAGE_BULLET_LAYER_E;
        // The controller starts and stops the guns itself; the entity only has to take hits.
        entity.isRun = true;
        BattleUnitManager.instance!.AddUnit(unit);
        return new ShipParts(unit, renderer);
    }
}
