using Valkora.Battle.World;
using static Valkora.Battle.World.StageController;

namespace Valkora.Tests.Battle.World.Stage;

/// <summary>
/// The first stages played by hand with the starter fighter and gear: a newcomer who moves away from the shots, or
/// only sweeps to and fro, clears the first two stages; the third and fourth ask for more than sweeping.
/// </summary>
public sealed class FirstStageBalanceTests
{
    private static (StageState End, int Hp, float Seconds) Play(int seed, DodgingPilot.Style style, int stageId = StageScene.DefaultStageId)
    {
        using var run = new StageSceneRun(seed);
        StageSceneDriver driver = run.ToReady(() => StageScene.Build(stageId, autoPlay: false));
        StageController c = driver.controller;
        c.HandleEnterBattleAction();
        var pilot = new DodgingPilot(run.Host, driver, style);
        float seconds = 0f;
        // The revival offer counts as the end here: the fighter has fallen.
        bool ended = run.Host.RunUntil(() =>
        {
            pilot.Steer();
            seconds += run.Host.Step;
            return c.GetCurrState() is StageState.Victory or StageState.Failed or StageState.WaitRevival;
        }, 60 * 300);
        Assert.True(ended, $"stage {stageId} still in {c.GetCurrState()} after 300 s, wave {c.currWaveIndex}");
        return (c.GetCurrState(), driver.fighter.hp, seconds);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_newcomer_who_moves_away_from_the_shots_clears_the_first_stage(int seed)
    {
        (StageState end, int hp, float seconds) = Play(seed, DodgingPilot.Style.Dodge);
        Assert.True(end == StageState.Victory, $"the fighter fell after {seconds:F1} s ({end})");
        Assert.True(hp > 0, $"{hp} hit points left");
    }

    [Theory]
    [InlineData(1, StageScene.DefaultStageId, StageState.Victory)]
    [InlineData(2, StageScene.DefaultStageId, StageState.Victory)]
    [InlineData(3, StageScene.DefaultStageId, StageState.Victory)]
    [InlineData(1, 10002, StageState.Victory)]
    [InlineData(1, 10003, StageState.WaitRevival)]
    [InlineData(2, 10003, StageState.WaitRevival)]
    [InlineData(1, 10004, StageState.WaitRevival)]
    public void Sweeping_to_and_fro_along_the_bottom_clears_the_first_two_stages_but_not_the_next(int seed, int stageId, StageState expected)
    {
        (StageState end, int hp, float seconds) = Play(seed, DodgingPilot.Style.Sweep, stageId);
        Assert.True(end == expected, $"stage {stageId}: {end} after {seconds:F1} s with {hp} hit points");
    }
}
