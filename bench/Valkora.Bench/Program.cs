/*
 * Chooses what to run from the first argument: four flags each start their own run and return, and
 * anything else goes to BenchmarkDotNet's switcher.
 */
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

BenchmarkSwitcher.FromAssembly(typeof(FrameTimes).Assembly).Run(args);
