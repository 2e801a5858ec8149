using BenchmarkDotNet.Attributes;
using Valkora.Battle.Mechanics;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;

namespace Valkora.Bench;

/// <summary>
/// One frame of a real stage wave: stage 10001 played headless into its first wave (its interceptors on their
/// batch paths, firing their presets, looping back onto their paths), the fighter's guns held so the wave stays
/// open. Goal: 0 bytes per frame.
/// </summary>
[MemoryDiagnoser]
public class StageWaveBenchmark
{
    private HeadlessHost? _host;
    private StageSceneDriver? _driver;

    [GlobalSetup]
    public void Setup()
    {
        _host = HeadlessHost.Create(new HeadlessHostOptions { Seed = 5 });
        DataManager.ins = new DataManager();
        DataManager.ins.Init();
        _driver = FirstWave.Enter(_host);
        // Every batch of the wave is in by 9 s; let pools and lists reach their sizes.
        _host.RunFrames(60 * 12);
        Console.WriteLine($"// at the start: {_driver.DescribeUnits()}; {BulletUpdater.Existing?.activeBulletList.Count} bullets live");
    }

    [Benchmark]
    public void FirstWaveFrame() => _host!.RunFrames(1);

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// stage {StageScene.DefaultStageId} wave {_driver!.controller.currWaveIndex + 1} {_driver.controller.GetCurrState()}: " +
            $"{_driver.UnitCount} units flying, {BulletUpdater.Existing?.activeBulletList.Count} bullets live");
        _host?.Dispose();
    }
}
