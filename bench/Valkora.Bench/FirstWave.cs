using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;

namespace Valkora.Bench;

/// <summary>
/// Stage 10001 built headless with the fighter's guns held and its side harmless to enemies (so its first wave stays
/// open: the drones of its gear would still shoot, and the autoplay fighter, which never falls, would kill every
/// enemy it crashed into), played into that wave.
/// </summary>
internal static class FirstWave
{
    /// <summary>The driver once the first wave runs; configure sees the stage before its first frame.</summary>
    public static StageSceneDriver Enter(HeadlessHost host, Action<StageSceneDriver>? configure = null)
    {
        StageSceneDriver driver = StageScene.Build(StageScene.DefaultStageId, autoPlay: true);
        configure?.Invoke(driver);
        driver.holdFire = true;
        StageController c = driver.controller;
        for (int i = 0; i < 60 * 60 && c.GetCurrState() != StageController.StageState.Normal; i++) host.RunFrames(1);
        if (c.GetCurrState() != StageController.StageState.Normal) throw new InvalidOperationException("the first wave did not start: " + c.GetCurrState());
        // The stage's load set the battle's collision matrix; enemy bullets and items still meet the fighter.
        Physics.IgnoreLayerCollision(GameConst.STAGE_UNIT_LAYER_P, GameConst.STAGE_UNIT_LAYER_E, true);
        Physics.IgnoreLayerCollision(GameConst.STAGE_BULLET_LAYER_P, GameConst.STAGE_UNIT_LAYER_E, true);
        return driver;
    }
}
