using BenchmarkDotNet.Running;
using Valkora.Bench;

if (args.Length > 0 && args[0] == "--frame-times")
{
    // A second argument that isn't a number falls back to 100,000, so --ring-only may directly
    // follow the flag.
    int bullets = args.Length > 1 && int.TryParse(args[1], out int n) ? n : 100_000;
    FrameTimes.Run(bullets, ringOnly: args.Contains("--ring-only"));
    return;
}

if (args.Length > 0 && args[0] == "--stage-frame-times")
{
    StageFrameTimes.Run(args.Length > 1 && int.TryParse(args[1], out int stage) ? stage : 10001);
    return;
}

if (args.Length > 0 && args[0] == "--ring-steps")
{
    var (h, t, _) = RingWorld.Start(int.Parse(args[2]));
    for (int i = 0, n = int.Parse(args[1]); i < n; i++) t.Step();
    h.Dispose();
    return;
}

if (args.Length > 0 && args[0] == "--battle-steps")
{
    // Steps come before bullets: "--battle-steps 600 10000" runs 600 frames with Bullets at
    // 10,000.
    var battle = new BattleFrameBenchmark { Bullets = int.Parse(args[2]) };
    battle.Setup();
    for (int i = 0, n = int.Parse(args[1]); i < n; i++) battle.BattleFrame();
    battle.Cleanup();
    return;
}

if (args.Length > 0 && args[0] == "--display-frames")
{
    // The battle display's steady frames: after the set-up's warm-up, 600 frames (or as many as asked) and what they
    // allocated. The warm-up is timed, so a longer count is what reaches past the same point of the wave on any machine.
    var display = new BattleDisplayBenchmark();
    display.Setup();
    // Warm-up as the frame-time tool does: at least 200 frames and two seconds, so the later JIT tiers are in.
    var warm = System.Diagnostics.Stopwatch.StartNew();
    for (int i = 0; i < 200 || warm.Elapsed.TotalSeconds < 2; i++) display.DisplayedWaveFrame();
    int frames = args.Length > 1 && int.TryParse(args[1], out int asked) && asked > 0 ? asked : 600;
    long bytes = 0, most = 0;
    int allocating = 0, collections = GC.CollectionCount(0);
    var clock = System.Diagnostics.Stopwatch.StartNew();
    for (int i = 0; i < frames; i++)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        display.DisplayedWaveFrame();
        long frame = GC.GetAllocatedBytesForCurrentThread() - before;
        bytes += frame;
        most = Math.Max(most, frame);
        allocating += frame > 0 ? 1 : 0;
    }
    double ms = clock.Elapsed.TotalMilliseconds;
    Console.WriteLine($"battle display: {bytes} bytes, {GC.CollectionCount(0) - collections} gen-0 collections in {frames} frames " +
        $"({allocating} frames allocated, the most {most} B), mean {ms / frames:F3} ms a frame");
    display.Cleanup();
    return;
}

BenchmarkSwitcher.FromAssembly(typeof(FrameTimes).Assembly).Run(args);
