using Valkora.Battle.World;
using static Valkora.Battle.World.StageController;

namespace Valkora.Tests.Battle.World.Stage;

/// <summary>
/// The first stage played by hand with the starter fighter and gear: a newcomer who moves away from the shots can
/// clear it, one who stays put cannot.
/// </summary>
public sealed class FirstStageBalanceTests
{
    private static (StageState End, int Hp, float Seconds) Play(int seed, bool dodge)
    {
        using var run = new StageSceneRun(seed);
        StageSceneDriver driver = run.ToReady(() => StageScene.Build(StageScene.DefaultStageId, autoPlay: false));
        StageController c = driver.controller;
        c.HandleEnterBattleAction();
        var pilot = new DodgingPilot(run.Host, driver, dodge);
        float seconds = 0f;
        // The revival offer counts as the end here: the fighter has fallen.
        bool ended = run.Host.RunUntil(() =>
        {
            pilot.Steer();
            seconds += run.Host.Step;
            return c.GetCurrState() is StageState.Victory or StageState.Failed or StageState.WaitRevival;
        }, 60 * 300);
        Assert.True(ended, $"stage 10001 still in {c.GetCurrState()} after 300 s, wave {c.currWaveIndex}");
        return (c.GetCurrState(), driver.fighter.hp, seconds);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_newcomer_who_moves_away_from_the_shots_clears_the_first_stage(int seed)
    {
        (StageState end, int hp, float seconds) = Play(seed, dodge: true);
        Assert.True(end == StageState.Victory, $"the fighter fell after {seconds:F1} s ({end})");
        Assert.True(hp > 0, $"{hp} hit points left");
    }

    [Fact]
    public void A_fighter_that_only_holds_its_place_falls_before_the_first_stage_ends()
    {
        (StageState end, _, float seconds) = Play(1, dodge: false);
        Assert.True(end == StageState.WaitRevival, $"{end} after {seconds:F1} s");
    }
}
