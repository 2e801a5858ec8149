/*
 * Builds a stage with autoplay off, runs it to the ready state and compares the extent of its one
 * background tile with the camera's tile view.
 */
using Valkora.Battle.World;

namespace Valkora.Tests.Battle.World.Stage;

public sealed class StageViewCoverTests
{
    [Theory]
    [InlineData(10001)]
    [InlineData(10005)]
    [InlineData(10009)]
    public void The_first_tile_covers_the_whole_view_while_the_stage_waits_for_the_tap(int stageId)
    {
        using var run = new StageSceneRun();
        StageSceneDriver driver = run.ToReady(() => StageScene.Build(stageId, autoPlay: false));
        BackgroundTile tile = Assert.Single(driver.background.manager.currTiles);
        float start = tile.Transform.Position.Z, end = start + tile.template!.length;
        float bottom = driver.battleCamera.tileViewBtm.Z, top = driver.battleCamera.tileViewTop.Z;
        // Only the bottom comparison allows 0.001 of slack; the far end of the tile must reach the
        // top of the view or pass it.
        Assert.True(start <= bottom + 0.001f && end >= top, $"tile {start:0.00}..{end:0.00}, view {bottom:0.00}..{top:0.00}");
    }
}
