using BenchmarkDotNet.Attributes;
using Valkora.Battle.Mechanics;
using Valkora.DevTools;
using Console = System.Console;
using Valkora.Engine;

namespace Valkora.Bench;

/// <summary>
/// One frame of the fighter scene in steady play: the fighter held by the finger, its guns, drones and satellite
/// ring firing, targets dying into explosions and items that fly out and are sucked in, the camera following.
/// The on-screen trace is off (it is a developer display). The fighter, camera, effect and item steps allocate
/// nothing; what a frame allocates on average is the scene making its rows of targets.
/// </summary>
[MemoryDiagnoser]
public class FighterFrameBenchmark
{
    private HeadlessHost? _host;

    [GlobalSetup]
    public void Setup()
    {
        _host = HeadlessHost.Create(new HeadlessHostOptions { DrawFrames = false, Seed = 5 });
        ComponentRegistry.RegisterAssembly(typeof(FighterScene).Assembly);
        var scene = FighterScene.Build();
        scene.showHud = false;
        var at = scene.battleCamera!.stageCamera.WorldToScreenPoint(scene.Player!.Transform.Position);
        _host.Input.Press(new System.Numerics.Vector2(at.X, at.Y));
        _host.RunFrames(60 * 8);
        Console.WriteLine($"// {EffectManager.Existing?.curEffectList.Count} effects, {ItemManager.Existing?.curItemList.Count} items live");
    }

    [Benchmark]
    public void FighterFrame() => _host!.RunFrames(1);

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();
}
