using Valkora.Battle.World;
using Valkora.Engine;

namespace Valkora.Bench;

/// <summary>Stage 10001 built headless with the fighter's guns held (so its first wave stays open), played into that wave.</summary>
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
        return driver;
    }
}
