/*
 * Runs a self-playing stage in a headless engine and checks what the camera host allows in two
 * stage states. The test builds the default stage, wraps its controller and fighter in a host,
 * then advances the engine until the stage is Ready and later Normal, reading the same four flags
 * at each stop. The data manager and the fight type are process-wide, so both are put back when
 * the test ends.
 */
using Valkora.Battle.Mechanics;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Modes;
using static Valkora.Battle.World.StageController;

namespace Valkora.Tests.Battle.Mechanics;

public sealed class StageCameraHostTests
{
    [Fact]
    public void The_camera_steers_and_follows_only_in_the_stage_s_fighting_states()
    {
        var previous = DataManager.ins;
        using var host = HeadlessHost.Create(new HeadlessHostOptions { FixedStep = 1f / 60f, Seed = 3 });
        try
        {
            DataManager.ins = new DataManager();
            DataManager.ins.Init();
            var driver = StageScene.Build(StageScene.DefaultStageId, autoPlay: true);
            var stage = driver.controller;
            var cameraHost = new StageCameraHost(stage, () => driver.fighter);
            Assert.Same(driver.fighter, cameraHost.Player);

            Assert.True(host.RunUntil(() => stage.GetCurrState() == StageState.Ready, 600));
            // Ready already counts as battling, yet slow motion and following stay off until the
            // stage reaches Normal.
            Assert.True(cameraHost.IsBattlingState);
            Assert.False(cameraHost.SlowMotionAllowed);
            Assert.False(cameraHost.CameraFollows);
            Assert.False(cameraHost.IsNormalState);

            Assert.True(host.RunUntil(() => stage.GetCurrState() == StageState.Normal, 60 * 30));
            Assert.True(cameraHost.IsBattlingState);
            Assert.True(cameraHost.SlowMotionAllowed);
            Assert.True(cameraHost.CameraFollows);
            Assert.True(cameraHost.IsNormalState);
        }
        finally
        {
            PVPManager.GetInstance().CurFightType = FightType.None;
            DataManager.ins = previous;
        }
    }
}
