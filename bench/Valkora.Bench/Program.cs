using BenchmarkDotNet.Running;
using Valkora.Bench;

if (args.Length > 0 && args[0] == "--frame-times")
{
    int bullets = args.Length > 1 && int.TryParse(args[1], out int n) ? n : 100_000;
    FrameTimes.Run(bullets, ringOnly: args.Contains("--ring-only"));
    return;
}
if (args.Length > 0 && args[0] == "--stage-frame-times")
{
    StageFrameTimes.Run(args.Length > 1 && int.TryParse(args[1], out int stage) ? stage : 10001);
    return;
}

BenchmarkSwitcher.FromAssembly(typeof(FrameTimes).Assembly).Run(args);
