using System.Numerics;
using Valkora.Battle.Mechanics;
using Valkora.Battle.World;

namespace Valkora.Tests.Battle.Mechanics;

public sealed class SteadyFrameAllocationTests : IDisposable
{
    private readonly BattleTestWorld world = new();

    public void Dispose() => world.Dispose();

    private const string Fan = """
        {"m_loop": true, "m_axisMove": 1, "m_emitterQueues": [{"m_afterDelay": 0.2, "m_emitParam": {
          "m_bulletPrefab": "Prefabs/Bullets/enemy_round_red", "m_bulletNum": -1, "m_bulletSpeed": 5, "m_betweenDelay": 0.05,
          "m_useAutoRelease": true, "m_autoReleaseTime": 1.5,
          "m_useTurn": true, "m_turnParam": {"m_accelerationSpeed": 30, "m_speedPattern": 2, "m_sinWaveSpeed": 5, "m_sinWaveRange": 20},
          "m_multiWay": true, "m_wayNum": 5, "m_distParam": {"m_betweenAngle": 20, "m_betweenPos": 0}}}]}
        """;

    [Fact]
    public void Steady_battle_frames_with_bullets_emitters_and_hits_allocate_nothing()
    {
        var enemy = world.Entity(new Vector3(0f, 0f, 5f), player: false, hp: int.MaxValue, name: "enemy");
        var player = world.Entity(new Vector3(0f, 0f, 2f), player: true, hp: int.MaxValue, name: "player");
        var fighter = new UnitData.FighterDef { atkPow = 1f, asPow = 1f };
        BattlePlayerInfo.FighterSource = () => fighter;
        foreach (var (owner, at) in new[] { (enemy, new Vector3(0f, 0f, 5f)), (player, new Vector3(0f, 0f, -5f)) })
        {
            var sys = world.Shooter(EmittingPresetReader.Read("DanmakuData/steady", Fan), at);
            sys.SetOwners(owner.ownerUnit, owner, null);
            sys.StartShotRoutine();
        }
        // Grow every pool, list and contact buffer to its working size.
        world.Frames(300);
        Assert.True(world.Updater.activeBulletCount > 100);
        Assert.True(player.hitCount > 0);

        long before = GC.GetAllocatedBytesForCurrentThread();
        world.Frames(300);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
