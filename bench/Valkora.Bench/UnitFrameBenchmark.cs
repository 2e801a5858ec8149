using System.Numerics;
using BattleCore;
using BenchmarkDotNet.Attributes;
using Valkora.Battle.Mechanics;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;

namespace Valkora.Bench;

/// <summary>
/// One battle frame with 50 real units made from their templates (scouts, fighters, bombers, gunships and a boss,
/// with their entities and emitters playing the shipped patterns), the unit manager stepping their state machines,
/// entities and hit flashes, and bullets in flight hitting the player's fighter. Goal: 0 bytes per steady frame.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class UnitFrameBenchmark
{
    private const int Units = 50;

    private static readonly string[] s_mix = ["enemy_scout", "enemy_fighter", "enemy_interceptor", "enemy_bomber", "enemy_gunship"];

    private HeadlessHost? _host;
    private BattleUnitManager? _units;

    [Params(1_000, 10_000)]
    public int Bullets;

    /// <summary>Steps the unit manager once a frame, as the stage controller does.</summary>
    private sealed class UnitStepper : Behaviour
    {
        public BattleUnitManager? units;

        protected override void Update() => units?.UpdateState(Time.DeltaTime);
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = HeadlessHost.Create(new HeadlessHostOptions { DrawFrames = false, Seed = 5 });
        var camGo = new GameObject("BattleCamera") { Tag = Camera.MainCameraTag };
        camGo.Transform.SetPositionAndRotation(new Vector3(0, 20, 0), EulerMath.LookRotation(-Vector3.UnitY, Vector3.UnitZ));
        var cam = camGo.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 10f;
        var setup = BattleSetup.Create(cam);
        new GameObject("StageController").AddComponent<StageController>();
        _units = setup.Units;
        _units.unitCamera = cam;
        _units.battlePlane = new Valkora.Engine.Plane(Vector3.UnitY, 0f);
        _units.SetPause(false);
        new GameObject("stepper").AddComponent<UnitStepper>().units = _units;

        var pool = BattleUnitPool.instance!;
        var rng = new Random(11);
        var player = (PlayerAircraft)pool.GetBattleUnit("fighter_falcon")!;
        _units.InitUnitProperties(player, BattleObjectId.Null, 1);
        player.Transform.Position = new Vector3(0f, 0f, -6f);
        _units.AddUnit(player);
        player.attribute.godMode = true;
        player.SetState(BattleUnit.BattleUnitState.Normal);
        for (int i = 0; i < Units; i++)
        {
            var unit = pool.GetBattleUnit(i == 0 ? "boss_warden" : s_mix[i % s_mix.Length])!;
            _units.InitUnitProperties(unit, new BattleObjectId(0, i, -1, -1), 1);
            unit.Transform.Position = new Vector3(Next(rng, -5f, 5f), 0f, Next(rng, 0f, 9f));
            _units.AddUnit(unit);
            // The units stay on the field for the whole run.
            unit.attribute.godMode = true;
            unit.SetState(BattleUnit.BattleUnitState.Normal);
        }

        var template = ResourceManager.LoadPrefab("Prefabs/Bullets/player_main_a")!;
        var updater = BulletUpdater.instance!;
        for (int i = 0; i < Bullets; i++)
        {
            var b = setup.Pool.Get(template, new Vector3(Next(rng, -5.5f, 5.5f), 0f, Next(rng, -9.5f, 9.5f)))!;
            b.SetLayer(GameConst.STAGE_BULLET_LAYER_P);
            updater.AddBullet(b);
            b.Shot(null, 1f, Next(rng, 0f, 360f), 0f, 0f, 90f, false, null, 0f, false, 0f, 0f, false, false, 0f, 0f, false, 0f,
                EmittingUtil.AXIS.X_AND_Z, false, false, 0f, false, 0f, false, null);
            b.m_IsPersistent = true;
        }
        _host.RunFrames(120);
    }

    private static float Next(Random rng, float min, float max) => min + ((float)rng.NextDouble() * (max - min));

    [Benchmark]
    public void BattleFrameWithUnits() => _host!.RunFrames(1);

    /// <summary>The unit manager's step alone (state machines, entities, flashes), to split the frame's cost.</summary>
    [Benchmark]
    public void UnitManagerStepOnly() => _units!.UpdateState(1f / 60f);

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();
}
