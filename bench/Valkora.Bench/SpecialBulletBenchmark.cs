using System.Numerics;
using BattleCore;
using BenchmarkDotNet.Attributes;
using Valkora.Battle.Mechanics;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;

namespace Valkora.Bench;

/// <summary>
/// One battle frame with the special bullet kinds at work: the shipped tentacle preset fired at the player, the
/// bouncing gun (with its gear's chain buff) fired at a target with two neighbours, or the bursting shells; the
/// fan and the first side gun are the plain patterns beside them. Goal: 0 bytes per steady frame.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class SpecialBulletBenchmark
{
    private HeadlessHost? _host;

    [Params("enemy_tentacle", "enemy_fan4", "player_fupao2", "player_fupao1", "player_blast_shell")]
    public string Preset = "";

    [GlobalSetup]
    public void Setup()
    {
        _host = HeadlessHost.Create(new HeadlessHostOptions { DrawFrames = false, Seed = 5 });
        var camGo = new GameObject("BattleCamera") { Tag = Camera.MainCameraTag };
        camGo.Transform.SetPositionAndRotation(new Vector3(0, 20, 0), EulerMath.LookRotation(-Vector3.UnitY, Vector3.UnitZ));
        var cam = camGo.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 10f;
        BattleSetup.Create(cam);

        bool enemyFires = Preset.StartsWith("enemy_", StringComparison.Ordinal);
        var shooter = Unit("shooter", enemyFires ? new Vector3(0f, 0f, 6f) : new Vector3(0f, 0f, -6f), player: !enemyFires);
        var target = Unit("target", enemyFires ? new Vector3(0f, 0f, -6f) : new Vector3(0f, 0f, 6f), player: enemyFires);
        if (!enemyFires)
        {
            Unit("left", new Vector3(-1.4f, 0f, 7.1f), player: false);
            Unit("right", new Vector3(1.4f, 0f, 7.1f), player: false);
        }
        var gun = shooter.emittingSysList![0]!;
        gun.SetPreset(EmittingPresetReader.Load("DanmakuData/" + Preset));
        if (Preset == "player_fupao2")
        {
            gun.buffer.chainCount = 2;
            gun.buffer.chainDis = 3f;
        }
        gun.StartShotRoutine();
        _ = target;
        _host.RunFrames(600);
        Console.WriteLine($"// {Preset}: {BulletUpdater.instance!.activeBulletCount} bullets in flight");
    }

    /// <summary>A standing unit with one entity that never dies and one gun.</summary>
    private static BattleEntity Unit(string name, Vector3 at, bool player)
    {
        var go = new GameObject(name) { Layer = player ? GameConst.STAGE_UNIT_LAYER_P : GameConst.STAGE_UNIT_LAYER_E };
        go.Transform.Position = at;
        var unit = player ? go.AddComponent<PlayerAircraft>() : go.AddComponent<BattleUnit>();
        unit.m_IsPlayer = player;
        unit.layer = go.Layer;
        unit.OnRetrieve();
        go.AddComponent<SphereCollider>().Radius = 0.4f;
        var entity = go.AddComponent<BattleEntity>();
        var gunGo = new GameObject("gun");
        gunGo.Transform.SetParent(go.Transform, false);
        var sys = gunGo.AddComponent<EmittingSystem>();
        entity.emittingSysList = [sys];
        unit.curEntities = [entity];
        entity.InitProperties(unit, BattleObjectId.Null);
        entity.hp = entity.hpMAX = 1_000_000;
        unit.attribute.godMode = true;
        entity.layerBullet = player ? GameConst.STAGE_BULLET_LAYER_P : GameConst.STAGE_BULLET_LAYER_E;
        entity.isRun = true;
        BattleUnitManager.instance!.AddUnit(unit);
        return entity;
    }

    [Benchmark(Description = "Battle frame")]
    public void Frame() => _host!.RunFrames(1);

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();
}
