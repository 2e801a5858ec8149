using System.Numerics;
using BattleCore;
using BenchmarkDotNet.Attributes;
using Valkora.Battle.Mechanics;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;

namespace Valkora.Bench;

/// <summary>
/// One battle frame: the battle clock moves every live bullet, 50 enemy emitting systems fire (their bullets expire
/// as fast as they leave), and the physics step tests every bullet against one player and 50 enemies.
/// Live bullets circle on screen so the count stays steady. Goals: 0 bytes per steady frame, linear cost (100k / 10k
/// between 9 and 11), 100,000 bullets under 3 ms (30 ns a bullet).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class BattleFrameBenchmark
{
    private const int Enemies = 50;

    private HeadlessHost? _host;

    [Params(1_000, 10_000, 100_000)]
    public int Bullets;

    [GlobalSetup]
    public void Setup()
    {
        _host = HeadlessHost.Create(new HeadlessHostOptions { DrawFrames = false, Seed = 3 });
        var camGo = new GameObject("BattleCamera") { Tag = Camera.MainCameraTag };
        camGo.Transform.SetPositionAndRotation(new Vector3(0, 20, 0), EulerMath.LookRotation(-Vector3.UnitY, Vector3.UnitZ));
        var cam = camGo.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 10f;
        var setup = BattleSetup.Create(cam);
        var pool = setup.Pool;
        // A persistent shot without its hit effect: persistent bullets stay inside the enemies they reach, the hit
        // test's hardest case. This frame measures the battle core: the effects that thousands of bullets circling in
        // and out of 50 enemies would start every frame belong to the effects, and the beam (which is drawn by an
        // engine object of its own, for the few a fighter fires) to the engine objects.
        var template = EngineObject.Instantiate(ResourceManager.LoadPrefab("Prefabs/Bullets/player_main_c")!);
        template.SetActive(false);
        var traits = template.GetComponent<BulletTraits>()!;
        traits.m_IsPersistent = true;
        traits.m_HitEffectPrefab = null;

        var rng = new Random(42);
        var player = Entity(new Vector3(0f, 0f, -6f), true, rng);
        var enemyEntities = new List<BattleEntity>();
        var enemyPreset = EmittingPresetReader.Read("DanmakuData/bench", """
            {"m_emitterQueues": [{"m_afterDelay": 0.5, "m_emitParam": {"m_bulletPrefab": "Prefabs/Bullets/enemy_round_red",
             "m_bulletNum": -1, "m_bulletSpeed": 3, "m_betweenDelay": 0.1, "m_useAutoRelease": true, "m_autoReleaseTime": 0.5,
             "m_multiWay": true, "m_wayNum": 3, "m_distParam": {"m_betweenAngle": 15, "m_betweenPos": 0}}}]}
            """);
        for (int i = 0; i < Enemies; i++)
        {
            var e = Entity(new Vector3(Next(rng, -5f, 5f), 0f, Next(rng, 0f, 9f)), false, rng);
            var sys = e.GameObject.AddComponent<EmittingSystem>();
            e.emittingSysList = [sys];
            e.InitProperties(e.ownerUnit!, BattleObjectId.Null);
            e.hp = e.hpMAX = int.MaxValue;
            e.isRun = true;
            sys.SetPreset(enemyPreset);
            sys.StartShotRoutine();
            enemyEntities.Add(e);
        }

        var updater = setup.Bullets;
        for (int i = 0; i < Bullets; i++)
        {
            var b = pool.Get(template, new Vector3(Next(rng, -5.5f, 5.5f), 0f, Next(rng, -9.5f, 9.5f)))!;
            b.SetLayer(i % 2 == 0 ? GameConst.STAGE_BULLET_LAYER_P : GameConst.STAGE_BULLET_LAYER_E);
            updater.AddBullet(b);
            b.Shot(null, 1f, Next(rng, 0f, 360f), 0f, 0f, 90f, false, null, 0f, false, 0f, 0f, false, false, 0f, 0f, false, 0f,
                EmittingUtil.AXIS.X_AND_Z, false, false, 0f, false, 0f, false, null);
        }
        // Let pools, lists and contacts grow to their steady sizes.
        _host.RunFrames(120);
        Console.WriteLine($"// live after the set-up: {updater.activeBulletCount} bullets");
        _ = player;
    }

    private static BattleEntity Entity(Vector3 at, bool isPlayer, Random rng)
    {
        var go = new GameObject(isPlayer ? "player" : "enemy") { Layer = isPlayer ? GameConst.STAGE_UNIT_LAYER_P : GameConst.STAGE_UNIT_LAYER_E };
        go.Transform.Position = at;
        var unit = isPlayer ? go.AddComponent<PlayerAircraft>() : go.AddComponent<BattleUnit>();
        unit.m_IsPlayer = isPlayer;
        unit.layer = go.Layer;
        unit.OnRetrieve();
        var c = go.AddComponent<SphereCollider>();
        c.Radius = Next(rng, 0.4f, 1.0f);
        c.IsTrigger = true;
        go.AddComponent<Rigidbody>().IsKinematic = true;
        var e = go.AddComponent<BattleEntity>();
        unit.curEntities = [e];
        e.InitProperties(unit, BattleObjectId.Null);
        e.hp = e.hpMAX = int.MaxValue;
        e.layerBullet = isPlayer ? GameConst.STAGE_BULLET_LAYER_P : GameConst.STAGE_BULLET_LAYER_E;
        e.isRun = true;
        BattleUnitManager.instance!.AddUnit(unit);
        return e;
    }

    private static float Next(Random rng, float min, float max) => min + (float)rng.NextDouble() * (max - min);

    [Benchmark]
    public void BattleFrame() => _host!.RunFrames(1);

    /// <summary>The battle clock's step alone (bullets and emitters, no physics), to split the frame's cost.</summary>
    [Benchmark]
    public void ClockStepOnly() => GameTimer.instance!.Step();

    [GlobalCleanup]
    public void Cleanup()
    {
        // The population must be what the set-up made: circles that drifted out of the view would make a cheaper frame.
        int circling = 0;
        foreach (var b in BulletUpdater.Existing?.activeBulletList ?? [])
        {
            if (b is BattleBullet { isPersistent: true }) circling++;
        }

        Console.WriteLine($"// live at the end: {BulletUpdater.Existing?.activeBulletCount} bullets, {circling} of {Bullets} circling");
        _host?.Dispose();
    }
}
