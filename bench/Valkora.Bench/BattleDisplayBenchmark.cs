using BenchmarkDotNet.Attributes;
using Tamsel.UIFramework;
using Valkora.App;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Screens.Battle;
using Valkora.UI.Frame;

namespace Valkora.Bench;

/// <summary>
/// One frame of a running battle under its battle display: stage 10001 played headless into its first wave with
/// the fighter's guns held (so the wave, its counters and its hit-point widgets stay), the display ("BattleView",
/// its counters, the fighter's and the enemies' widgets) opened by the stage as in the game. The same frame without the
/// display is <see cref="StageWaveBenchmark"/>; the difference is the display's own per-frame path. Goal: 0 bytes
/// per frame.
/// </summary>
[MemoryDiagnoser]
public class BattleDisplayBenchmark
{
    private HeadlessHost? _host;
    private StageSceneDriver? _driver;
    private BattleVC? _view;

    [GlobalSetup]
    public void Setup()
    {
        _host = HeadlessHost.Create(new HeadlessHostOptions { Seed = 5 });
        DataManager.ins = new DataManager();
        DataManager.ins.Init();
        DataManager.ins.InitLocalization();
        UiDemoScene.RegisterComponents();
        _ = EventSystem.Current;
        UIRoot.Install(UISettings.Load(AppMain.SettingsPath)!, instanceAndRegisterScreens: true);
        // The stage opens the real battle display, as the game's battle does.
        _driver = FirstWave.Enter(_host, d => d.controller.screens = new BattleDisplayScreens(d.controller.screens!));
        _view = AppMain.UI?.CurrentWindows() as BattleVC ?? throw new InvalidOperationException("the battle display is not open");
        // Every batch of the wave is in by 9 s; one point off every enemy part shows its bar; let pools and lists
        // reach their sizes.
        _host.RunFrames(60 * 10);
        foreach (BattleUnit? u in _driver.units.manager.curUnitList)
        {
            if (u is null || u.isPlayer) continue;
            foreach (BattleEntity? e in u.curEntities) e?.Damage(1);
        }

        _host.RunFrames(60 * 2);
        Console.WriteLine($"// at the start: {_view.infoL.Count} hit-point widgets live, {_driver.UnitCount} units flying");
    }

    [Benchmark]
    public void DisplayedWaveFrame() => _host!.RunFrames(1);

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// stage {StageScene.DefaultStageId} wave {_driver!.controller.currWaveIndex + 1} {_driver.controller.GetCurrState()}: {_view!.infoL.Count} hit-point widgets live, {_driver.UnitCount} units flying");
        _host?.Dispose();
    }
}
