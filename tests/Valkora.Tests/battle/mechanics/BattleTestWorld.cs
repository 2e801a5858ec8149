/*
 * Builds the scene the battle tests share: a headless host, a camera, the battle's timer, updaters
 * and bullet pool, and helpers that make emitters and units. A test creates one world, sets up
 * presets, shooters or entities, advances it with Frames and looks at Bullets or the updater. Some
 * battle settings are static, so the constructor sets them and Dispose puts them back before the
 * host goes. One world therefore has to be disposed before the next is made.
 */
using System.Numerics;
using BattleCore;
using Valkora.Battle.Mechanics;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;

namespace Valkora.Tests.Battle.Mechanics;

/// <summary>
/// A headless battle: fixed 1/60 s steps, a seeded generator, an orthographic camera looking down on the bullet
/// plane y = 0 (x within +-5.625, z within +-10), the battle clock, the updaters and the bullet pool.
/// </summary>
public sealed class BattleTestWorld : IDisposable
{
    public const float Step = 1f / 60f;

    public BattleTestWorld(int seed = 7)
    {
        // The host comes first, because the objects, the camera and the prefab below are made
        // inside it.
        Host = HeadlessHost.Create(new HeadlessHostOptions { FixedStep = Step, Seed = seed });
        var camGo = new GameObject("BattleCamera") { Tag = Camera.MainCameraTag };
        // From y = 10 the camera looks straight down with +z as up on screen, so the bullet plane
        // lies at a depth of 10.
        camGo.Transform.SetPositionAndRotation(new Vector3(0, 10, 0), EulerMath.LookRotation(-Vector3.UnitY, Vector3.UnitZ));
        Camera = camGo.AddComponent<Camera>();
        Camera.Orthographic = true;
        // This is half the view's height, which gives z from -10 to 10.
        Camera.OrthographicSize = 10f;
        var setup = BattleSetup.Create(Camera);
        Timer = setup.Timer;
        Updater = setup.Bullets;
        Emitting = setup.Emitting;
        Pool = setup.Pool;
        BulletTemplate = ResourceManager.LoadPrefab("Prefabs/Bullets/enemy_round_red")!;
        Temp_Emitting_StarLevel.StarEmittingOpen = true;
        Temp_Emitting_StarLevel.style2 = false;
        Temp_Emitting_StarLevel.curRating = null;
    }

    public HeadlessHost Host { get; }
    public Camera Camera { get; }
    public GameTimer Timer { get; }
    public BulletUpdater Updater { get; }
    public EmittingUpdater Emitting { get; }
    public BulletPool Pool { get; }
    public GameObject BulletTemplate { get; }

    public void Dispose()
    {
        DifficultyLevels_UIData.Current = new DifficultyLevels_UIData();
        BattlePlayerInfo.FighterSource = null;
        Temp_Emitting_StarLevel.StarEmittingOpen = true;
        Temp_Emitting_StarLevel.style2 = false;
        Temp_Emitting_StarLevel.curRating = null;
        // Last, after the static values are back in place.
        Host.Dispose();
    }

    /// <summary>
    /// The callback runs after the default prefab is set, so a test can replace the prefab as well
    /// as any other field.
    /// </summary>
    public EmitterParams.Param Param(Action<EmitterParams.Param>? set = null)
    {
        var p = new EmitterParams.Param { m_bulletPrefab = BulletTemplate };
        set?.Invoke(p);
        return p;
    }

    /// <summary>
    /// Entries are queued in the order given, each with the delay that follows it.
    /// </summary>
    public static EmittingSystemPreset Preset(bool loop, params (EmitterParams.Param Param, float After)[] entries)
    {
        var preset = new EmittingSystemPreset { m_loop = loop };
        foreach (var (p, after) in entries) preset.m_emitterQueues.Add(new EmitterParams.EmitterQueue { m_emitParam = p, m_afterDelay = after });
        return preset;
    }

    /// <summary>
    /// Only places the emitter and gives it its preset. The caller sets owners if it needs them and
    /// then calls StartShotRoutine.
    /// </summary>
    public EmittingSystem Shooter(EmittingSystemPreset preset, Vector3 position, string name = "shooter")
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var sys = go.AddComponent<EmittingSystem>();
        sys.SetPreset(preset);
        return sys;
    }

    /// <summary>A standing entity on a unit of the given side, for owners and targets.</summary>
    public BattleEntity Entity(Vector3 position, bool player, int hp = 100, string name = "unit")
    {
        var go = new GameObject(name);
        go.Layer = player ? Valkora.Core.GameConst.STAGE_UNIT_LAYER_P : Valkora.Core.GameConst.STAGE_UNIT_LAYER_E;
        go.Transform.Position = position;
        // The player's fighter is what the unit manager makes the enemies' aim and homing target.
        var unit = player ? go.AddComponent<PlayerAircraft>() : go.AddComponent<BattleUnit>();
        // Side and layer are set here, before the unit is handed to the manager below.
        unit.m_IsPlayer = player;
        unit.layer = go.Layer;
        unit.OnRetrieve();
        go.AddComponent<SphereCollider>().Radius = 0.3f;
        var entity = go.AddComponent<BattleEntity>();
        unit.curEntities = [entity];
        entity.InitProperties(unit, BattleObjectId.Null);
        // Set after InitProperties, so the health asked for stands whatever that call filled in.
        entity.hp = entity.hpMAX = hp;
        // The layer for this entity's bullets follows its side, as the unit layer above does.
        entity.layerBullet = player ? Valkora.Core.GameConst.STAGE_BULLET_LAYER_P : Valkora.Core.GameConst.STAGE_BULLET_LAYER_E;
        entity.isRun = true;
        // Added last, when the unit is complete. It needs the manager instance, so the world must
        // have been built first.
        BattleUnitManager.instance!.AddUnit(unit);
        return entity;
    }

    /// <summary>
    /// Returns a new list, so a test can keep it while the updater adds and removes bullets. Active
    /// entries of other types are left out.
    /// </summary>
    public List<BattleBullet> Bullets()
    {
        var list = new List<BattleBullet>();
        foreach (var b in Updater.activeBulletList)
            if (b is BattleBullet bb) list.Add(bb);
        return list;
    }

    public void Frames(int n) => Host.RunFrames(n);
}
