using System.Numerics;
using BenchmarkDotNet.Attributes;
using Valkora.Engine;

namespace Valkora.Bench;

/// <summary>
/// One 0.05 s frame (two or three fixed steps) of free bodies flying and turning, each with a FixedUpdate that reads
/// its body. Goal: the fixed steps allocate nothing and cost grows with the bodies only.
/// </summary>
[MemoryDiagnoser]
public class FixedStepBenchmark
{
    private HeadlessHost? _host;

    [Params(100, 1_000, 10_000)]
    public int Bodies;

    [GlobalSetup]
    public void Setup()
    {
        _host = HeadlessHost.Create(new HeadlessHostOptions { DrawFrames = false, FixedStep = 0.05f });
        Time.FixedDeltaTime = 0.02f;
        var rng = new Random(7);
        for (int i = 0; i < Bodies; i++)
        {
            var go = new GameObject("piece");
            go.Transform.Position = new Vector3((float)rng.NextDouble() * 10f, 0f, (float)rng.NextDouble() * 10f);
            var body = go.AddComponent<Rigidbody>();
            body.Drag = 0.5f;
            body.AddForce(new Vector3((float)rng.NextDouble() - 0.5f, 1f, (float)rng.NextDouble() - 0.5f) * 5f, ForceMode.Impulse);
            body.AngularVelocity = new Vector3(0f, (float)rng.NextDouble() * 3f, 0f);
            go.AddComponent<Reader>().Body = body;
        }
        for (int i = 0; i < 30; i++) Frame();
    }

    [Benchmark]
    public void Frame()
    {
        _host!.Backend.AdvanceRealTime(0.05f);
        _host.Engine.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    private sealed class Reader : Behaviour
    {
        public Rigidbody? Body;
        public float Height;

        protected override void FixedUpdate() => Height = Body!.Transform.Position.Y;
    }
}
