using Valkora.Battle.World;
using Valkora.Tests.Battle.World.Stage;
using static Valkora.Battle.World.StageController;

namespace Valkora.Tests.Battle.World;

/// <summary>The ground conveyor of a running stage lays and lifts its pooled tiles without garbage.</summary>
public sealed class BackgroundConveyorAllocationTests
{
    [Fact]
    public void Laying_and_lifting_pooled_tiles_in_a_running_stage_allocates_nothing()
    {
        using var run = new StageSceneRun();
        StageSceneDriver driver = run.ToReady(() => StageScene.Build(StageScene.DefaultStageId, autoPlay: false));
        driver.holdFire = true;
        StageController c = driver.controller;
        c.HandleEnterBattleAction();
        Assert.True(run.Host.RunUntil(() => c.GetCurrState() == StageState.Normal, 600));
        BackgroundManager conveyor = ((StageBackground)c.bgM!).manager;
        Assert.True(conveyor.isRun && conveyor.currSpeed > 0f);

        // The conveyor's own step, as the battle frame calls it; the warm-up lays every tile the pool will hold.
        const float Step = 1f / 60f;
        for (int i = 0; i < 60 * 120; i++) conveyor.UpdateState(Step);
        int laid = conveyor.tileIndex;

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60 * 60; i++) conveyor.UpdateState(Step);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(conveyor.tileIndex - laid >= 3, $"only {conveyor.tileIndex - laid} tiles laid in a minute");
        Assert.Equal(0, allocated);
    }
}
