using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Modes;
using static Valkora.Battle.World.StageController;

namespace Valkora.Tests.Battle.World.Stage;

public sealed class StageViewCoverTests
{
    [Theory]
    [InlineData(10001)]
    [InlineData(10005)]
    [InlineData(10009)]
    public void The_first_tile_covers_the_whole_view_while_the_stage_waits_for_the_tap(int stageId)
    {
        var previous = DataManager.ins;
        using var host = HeadlessHost.Create(new HeadlessHostOptions { FixedStep = 1f / 60f });
        try
        {
            DataManager.ins = new DataManager();
            DataManager.ins.Init();
            StageSceneDriver driver = StageScene.Build(stageId, autoPlay: false);
            Assert.True(host.RunUntil(() => driver.controller.GetCurrState() == StageState.Ready, 600));
            BackgroundTile tile = Assert.Single(driver.background.manager.currTiles);
            float start = tile.Transform.Position.Z, end = start + tile.template!.length;
            float bottom = driver.battleCamera.tileViewBtm.Z, top = driver.battleCamera.tileViewTop.Z;
            Assert.True(start <= bottom + 0.001f && end >= top, $"tile {start:0.00}..{end:0.00}, view {bottom:0.00}..{top:0.00}");
        }
        finally
        {
            PVPManager.GetInstance().CurFightType = FightType.None;
            DataManager.ins = previous;
        }
    }
}
