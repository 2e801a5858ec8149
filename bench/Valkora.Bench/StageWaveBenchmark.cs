using BenchmarkDotNet.Attributes;
using Valkora.Battle.Mechanics;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.DevTools;
using Valkora.Engine;

namespace Valkora.Bench;

/// <summary>
/// One frame of a real stage wave: stage 10001 played headless into its boss wave (the boss and its escorts on
/// their batch paths, firing their presets), the fighter's guns held so the wave stays open. Goal: 0 bytes per frame.
/// </summary>
[MemoryDiagnoser]
public class StageWaveBenchmark
{
    private HeadlessHost? _host;
    private StageSceneDriver? _driver;

    [GlobalSetup]
    public void Setup()
    {
        _host = HeadlessHost.Create(new HeadlessHostOptions { DrawFrames = false, Seed = 5 });
        DataManager.ins = new DataManager();
        DataManager.ins.Init();
        _driver = StageScene.Build(StageScene.DefaultStageId, autoPlay: true);
        StageController c = _driver.controller;
        for (int i = 0; i < 60 * 240 && !(c.currWaveIndex == 3 && c.GetCurrState() == StageController.StageState.Normal); i++) _host.RunFrames(1);
        if (c.currWaveIndex != 3) throw new InvalidOperationException("the boss wave was not reached: " + c.GetCurrState());
        _driver.fighter.holdFire = true;
        _host.RunFrames(60);
        // The escorts come in at 6 s and stay 6 s on station; measure while they are there.
        _host.RunFrames(60 * 9);
        Console.WriteLine($"// at the start: {_driver.DescribeUnits()}; {BulletUpdater.Existing?.activeBulletList.Count} bullets live");
    }

    [Benchmark]
    public void BossWaveFrame() => _host!.RunFrames(1);

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// stage {StageScene.DefaultStageId} wave {_driver!.controller.currWaveIndex + 1} {_driver.controller.GetCurrState()}: " +
            $"{_driver.UnitCount} units flying, {BulletUpdater.Existing?.activeBulletList.Count} bullets live");
        _host?.Dispose();
    }
}
