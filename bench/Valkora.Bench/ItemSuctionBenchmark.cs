using BenchmarkDotNet.Attributes;
using System.Numerics;
using Valkora.Battle.Mechanics;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;

namespace Valkora.Bench;

/// <summary>
/// One frame of the first wave of stage 10001 while the fighter, with a Magnet card, pulls ground stars in (a fresh
/// handful is dropped ahead of it whenever the field is empty; the cleanup line says how many were taken). Goal: no
/// bytes per frame beyond the wave's own (<see cref="StageWaveBenchmark"/>).
/// </summary>
[MemoryDiagnoser]
public class ItemSuctionBenchmark
{
    private const int GroundStar = 102;
    private const int MagnetCard = 18;

    private readonly ItemDropBundle[] _drop = [new ItemDropBundle(GroundStar, 3)];
    private HeadlessHost? _host;
    private StageSceneDriver? _driver;
    private ItemManager? _items;
    private int _dropped;

    [GlobalSetup]
    public void Setup()
    {
        _host = HeadlessHost.Create(new HeadlessHostOptions { Seed = 5 });
        DataManager.ins = new DataManager();
        DataManager.ins.Init();
        _driver = FirstWave.Enter(_host);
        _driver.controller.battleData.UseBattleSkill(1, DataManager.ins.skillConfig!.skillDefDic[MagnetCard], false, false);
        _items = ItemManager.Existing;
        // Let the pools and lists reach their working sizes.
        _host.RunFrames(60);
        for (int i = 0; i < 60 * 12; i++) SuctionFrame();
        int taken = _driver.controller.battleData.ItemCount((int)ItemType.Star);
        Console.WriteLine($"// at the start: suction range {_items?.targetRange}, {_dropped} stars dropped, {taken} taken");
        // Stars that reach the fighter but are never taken would measure a field that only fills up.
        if (taken == 0) throw new InvalidOperationException("no star was taken while warming up");
    }

    [Benchmark]
    public void SuctionFrame()
    {
        ItemManager items = _items!;
        if (items.curItemList.Count == 0)
        {
            items.Drop(_drop, _driver!.fighter.Transform.Position + new Vector3(0f, 0f, 1f));
            _dropped += _drop[0].itemCount;
        }

        _host!.RunFrames(1);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// stage {StageScene.DefaultStageId} {_driver!.controller.GetCurrState()}: {_dropped} stars dropped, " +
            $"{_driver.controller.battleData.ItemCount((int)ItemType.Star)} taken");
        _host?.Dispose();
    }
}
