using Valkora.Battle.Mechanics;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Tests.Battle.World.Stage;
using static Valkora.Battle.World.StageController;

namespace Valkora.Tests.Battle.Mechanics;

/// <summary>A running stage's enemy fire keeps its bullet handles pooled, even as its count in flight creeps up.</summary>
public sealed class BulletPoolSteadyAllocationTests
{
    [Fact]
    public void A_wave_that_keeps_reaching_new_highs_of_bullets_in_flight_makes_no_garbage_once_warm()
    {
        using var run = new StageSceneRun(seed: 5);
        StageSceneDriver driver = run.ToReady(() => StageScene.Build(StageScene.DefaultStageId, autoPlay: true));
        driver.holdFire = true;
        StageController c = driver.controller;
        c.HandleEnterBattleAction();
        Assert.True(run.Host.RunUntil(() => c.GetCurrState() == StageState.Normal, 600));
        // The fighter and its gear leave the enemies alone, so the first wave stays open and keeps firing.
        Physics.IgnoreLayerCollision(GameConst.STAGE_UNIT_LAYER_P, GameConst.STAGE_UNIT_LAYER_E, true);
        Physics.IgnoreLayerCollision(GameConst.STAGE_BULLET_LAYER_P, GameConst.STAGE_UNIT_LAYER_E, true);

        // Every batch of the wave is in and firing by the end of the warm-up.
        run.Host.RunFrames(60 * 60);
        BulletPool pool = BulletPool.Existing!;
        int madeBefore = HandlesMade(pool);

        long before = GC.GetAllocatedBytesForCurrentThread();
        run.Host.RunFrames(60 * 80);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(StageState.Normal, c.GetCurrState());
        // The measured 80 s give out handles the pool had never given out before.
        Assert.True(HandlesMade(pool) > madeBefore, $"no new high of bullets in flight: {madeBefore} handles before and after");
        Assert.Equal(0, allocated);
    }

    private static int HandlesMade(BulletPool pool)
    {
        int n = 0;
        foreach (BulletPool.PoolingParam p in pool.poolingParams) n += p.m_bulletList.Count;
        return n;
    }
}
