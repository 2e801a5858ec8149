using Valkora.Battle.Mechanics;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;
using static Valkora.Battle.World.StageController;

namespace Valkora.Tests.Battle.World.Stage;

/// <summary>A surprise wave played through the stage scene: the real fighter, background and skill choice.</summary>
public sealed class SurpriseWaveTests : IDisposable
{
    private readonly StageSceneRun m_run = new();

    public void Dispose() => m_run.Dispose();

    [Fact]
    public void A_surprise_wave_slows_and_silences_the_fighter_scrolls_out_and_gives_both_back()
    {
        // Stage 10001 opens with a surprise wave ahead of its own waves.
        StageData.Template stage = DataManager.ins!.stageConfig!.GetStageTemplate(StageScene.DefaultStageId);
        stage.waveTemplates = [new StageData.WaveTemplate { id = 9011, waveType = (int)StageData.WaveType.Surprise, unitsLevel = 1 }, .. stage.waveTemplates];
        // No surprise ground is shipped: a bare stand-in shows whether it is switched on and off.
        StageSceneDriver driver = m_run.ToReady(() => StageScene.Build(StageScene.DefaultStageId, autoPlay: false),
            _ => BackgroundManager.instance!.surpriseEvnPrefab = new GameObject("surprise ground"));
        StageController c = driver.controller;
        PlayerAircraft fighter = driver.fighter;
        BackgroundManager tiles = BackgroundManager.instance!;
        fighter.Transform.Position = fighter.Transform.Position with { X = 3f };

        int traced = c.stateTrace.Count;
        c.HandleEnterBattleAction();
        m_run.Host.RunFrames(1);

        // Entering: no shots, a fifth of the speed while it glides to the middle, the surprise ground shown.
        Assert.Equal(StageState.WaveEntering, c.GetCurrState());
        Assert.False(fighter.shooting);
        Assert.Equal(0.2f, fighter.moveSpeedMultiple);
        Assert.True(tiles.surpriseEvnGo?.ActiveSelf, "the surprise ground is not shown");
        float entered = float.NaN;
        Assert.True(m_run.Host.RunUntil(() =>
        {
            if (float.IsNaN(entered) && c.GetCurrState() == StageState.WaveFinishing) entered = tiles.currMileage;
            return c.GetCurrState() == StageState.Normal;
        }, 60 * 60), $"stuck in {c.GetCurrState()}");

        // The skill choice of the surprise came between its entry and the scroll out of it.
        Assert.Equal([StageState.WaveEntering, StageState.PrepareSkillSelect, StageState.WaitSkillSelect, StageState.WaveFinishing,
            StageState.WaveEntering, StageState.Normal], c.stateTrace.Skip(traced));
        Assert.Equal(1, c.currWaveIndex);
        Assert.Equal(0f, fighter.Transform.Position.X, 2);
        Assert.Equal(1f, fighter.moveSpeedMultiple);
        Assert.True(fighter.shooting);
        Assert.False(tiles.surpriseEvnGo?.ActiveSelf, "the surprise ground is still shown");
        // The way out is a scroll of 30 after the choice (the tiles' own speed adds a little in the next wave's first frames).
        Assert.InRange(tiles.currMileage - entered, 29.5f, 32f);
    }
}
