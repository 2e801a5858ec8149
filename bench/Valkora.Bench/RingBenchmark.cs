using System.Numerics;
using BattleCore;
using BenchmarkDotNet.Attributes;
using Valkora.Battle.Mechanics;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;

namespace Valkora.Bench;

/// <summary>
/// The usual shoot-'em-up benchmark: at the centre a full ring of K bullets is fired every frame at constant speed,
/// turning slowly, and bullets retire at the edge of the view; K is chosen so the steady population is N. Run
/// through our presets, emitters and updater (with and without the physics step, one player target), and by two
/// baselines on the same ring: a naive list of objects and a preallocated struct array.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class RingBenchmark
{
    private HeadlessHost? _host;
    private GameTimer? _timer;
    private NaiveRing _naive = null!;
    private StructRing _struct = null!;

    [Params(1_000, 10_000, 100_000)]
    public int Bullets;

    /// <summary>Ring size K that keeps Bullets alive (found in set-up).</summary>
    public int RingSize { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        (_host, _timer, RingSize) = RingWorld.Start(Bullets);
        _naive = new NaiveRing(RingSize);
        _struct = new StructRing(RingSize, Bullets * 2);
        for (int i = 0; i < RingWorld.WarmFrames; i++)
        {
            _naive.Step();
            _struct.Step();
        }
        Console.WriteLine($"// ring K = {RingSize}, live: ours {BulletUpdater.instance!.activeBulletCount}, naive {_naive.Count}, struct {_struct.Count}");
    }

    [Benchmark(Description = "Ring, our updater, no physics")]
    public void RingNoPhysics() => _timer!.Step();

    [Benchmark(Description = "Ring, our updater, whole frame with physics")]
    public void RingWithPhysics() => _host!.RunFrames(1);

    [Benchmark(Description = "Ring, naive List<class>")]
    public void NaiveList() => _naive.Step();

    [Benchmark(Description = "Ring, struct array", Baseline = true)]
    public void StructArray() => _struct.Step();

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();
}

/// <summary>The ring's shared constants and the set-up of our battle playing it.</summary>
public static class RingWorld
{
    public const float Speed = 6f;
    public const float TurnDegreesPerSecond = 10f;
    public const float Dt = 1f / 60f;
    public const int WarmFrames = 300;

    /// <summary>The view's active range on the battle plane: the camera sees x in +-5.625, z in +-10, kept to 1.2x.</summary>
    public const float HalfWidth = 5.625f * 1.2f, HalfHeight = 10f * 1.2f;

    /// <summary>A headless battle with two centre emitters a frame apart (ours fire at most every second frame), steady at about n bullets.</summary>
    public static (HeadlessHost Host, GameTimer Timer, int RingSize) Start(int n)
    {
        var host = HeadlessHost.Create(new HeadlessHostOptions { DrawFrames = false, Seed = 3 });
        var camGo = new GameObject("BattleCamera") { Tag = Camera.MainCameraTag };
        camGo.Transform.SetPositionAndRotation(new Vector3(0, 20, 0), EulerMath.LookRotation(-Vector3.UnitY, Vector3.UnitZ));
        var cam = camGo.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 10f;
        var setup = BattleSetup.Create(cam);

        // A bullet lives about as many frames as the struct ring says; K = n / lifetime.
        var probe = new StructRing(360, 1 << 20);
        for (int i = 0; i < WarmFrames; i++) probe.Step();
        int k = Math.Max(2, (int)MathF.Round(n * 360f / probe.Count));

        var player = new GameObject("player") { Layer = GameConst.STAGE_UNIT_LAYER_P };
        player.Transform.Position = new Vector3(0f, 0f, -6f);
        var c = player.AddComponent<SphereCollider>();
        c.Radius = 0.5f;
        c.IsTrigger = true;
        player.AddComponent<Rigidbody>().IsKinematic = true;

        var preset = EmittingPresetReader.Read("DanmakuData/ring", """
            {"m_loop": true, "m_axisMove": 1, "m_emitterQueues": [{"m_afterDelay": 1, "m_emitParam": {
              "m_bulletPrefab": "Prefabs/Bullets/enemy_round_red", "m_bulletNum": -1, "m_bulletSpeed": SPEED,
              "m_betweenDelay": 0.0167, "m_multiWay": true, "m_wayNum": WAYS,
              "m_distParam": {"m_betweenAngle": BETWEEN, "m_betweenPos": 0},
              "m_useTurn": true, "m_turnParam": {"m_accelerationSpeed": TURN, "m_speedPattern": 0}}}]}
            """.Replace("SPEED", Num(Speed)).Replace("WAYS", Num(k)).Replace("BETWEEN", Num(360f / k)).Replace("TURN", Num(TurnDegreesPerSecond)));
        for (int i = 0; i < 2; i++)
        {
            var go = new GameObject("ring");
            var sys = go.AddComponent<EmittingSystem>();
            sys.SetPreset(preset);
            sys.StartShotRoutine();
            host.RunFrames(1);
        }
        host.RunFrames(WarmFrames);
        return (host, setup.Timer, k);
    }

    private static string Num(float v) => v.ToString("R", System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>The naive way: a new object per shot, moved in a list and dropped with RemoveAll.</summary>
public sealed class NaiveRing(int ringSize)
{
    private sealed class Shot
    {
        public Vector2 Position;
        public Vector2 Velocity;
    }

    private readonly List<Shot> _shots = new();
    private static readonly float s_cos = MathF.Cos(RingWorld.TurnDegreesPerSecond * RingWorld.Dt * MathF.PI / 180f);
    private static readonly float s_sin = MathF.Sin(RingWorld.TurnDegreesPerSecond * RingWorld.Dt * MathF.PI / 180f);

    public int Count => _shots.Count;

    public void Step()
    {
        foreach (var s in _shots)
        {
            s.Position += s.Velocity * RingWorld.Dt;
            var v = s.Velocity;
            s.Velocity = new Vector2(v.X * s_cos - v.Y * s_sin, v.X * s_sin + v.Y * s_cos);
        }
        _shots.RemoveAll(static s => MathF.Abs(s.Position.X) > RingWorld.HalfWidth || MathF.Abs(s.Position.Y) > RingWorld.HalfHeight);
        for (int i = 0; i < ringSize; i++)
        {
            float a = i * MathF.Tau / ringSize;
            _shots.Add(new Shot { Velocity = new Vector2(MathF.Cos(a), MathF.Sin(a)) * RingWorld.Speed });
        }
    }
}

/// <summary>The floor: preallocated position and velocity arrays, swap-remove at the edge.</summary>
public sealed class StructRing(int ringSize, int capacity)
{
    private struct Shot
    {
        public Vector2 Position;
        public Vector2 Velocity;
    }

    private readonly Shot[] _shots = new Shot[capacity];
    private int _count;
    private static readonly float s_cos = MathF.Cos(RingWorld.TurnDegreesPerSecond * RingWorld.Dt * MathF.PI / 180f);
    private static readonly float s_sin = MathF.Sin(RingWorld.TurnDegreesPerSecond * RingWorld.Dt * MathF.PI / 180f);

    public int Count => _count;

    public void Step()
    {
        var shots = _shots;
        for (int i = _count - 1; i >= 0; i--)
        {
            ref var s = ref shots[i];
            s.Position += s.Velocity * RingWorld.Dt;
            var v = s.Velocity;
            s.Velocity = new Vector2(v.X * s_cos - v.Y * s_sin, v.X * s_sin + v.Y * s_cos);
            if (MathF.Abs(s.Position.X) > RingWorld.HalfWidth || MathF.Abs(s.Position.Y) > RingWorld.HalfHeight)
                s = shots[--_count];
        }
        for (int i = 0; i < ringSize && _count < shots.Length; i++)
        {
            float a = i * MathF.Tau / ringSize;
            shots[_count++] = new Shot { Velocity = new Vector2(MathF.Cos(a), MathF.Sin(a)) * RingWorld.Speed };
        }
    }
}
