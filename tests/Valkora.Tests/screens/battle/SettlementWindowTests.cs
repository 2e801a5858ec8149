/*
 * Tests what the victory and failure windows do to the player's records, and what they show, when
 * a battle ends. A typical test puts the player at a known level with StartAt, builds the battle's
 * result with Settle, opens a window through the fixture and runs time forward before it reads
 * records, texts and the current window. The tests of the experience sums and the bar leave the
 * window unopened and call CalcExpSettleItems on it directly. Fight type, selected stage and time
 * scale live outside the test object, so a test sets them before it opens its window.
 */
using Valkora.Tests.Platform;
using Tamsel.UIFramework;
using Valkora.App;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Modes;
using Valkora.Platform;
using Valkora.Screens.Battle;
using Valkora.UI.Frame;

namespace Valkora.Tests.Screens.Battle;

/// <summary>The settlement: experience across levels, the energy refill, the bar, and the victory and failure windows' one-time work.</summary>
public sealed class SettlementWindowTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the fixture stands before the
    /// constructor touches the game's singletons. xUnit builds a new instance of this class for
    /// each test case, so records changed by one case are not carried over in this field.
    /// </summary>
    private readonly BattleWindowFixture ui = new();

    public SettlementWindowTests()
    {
        PVPManager.GetInstance().CurFightType = FightType.Level;
        _ = GameController.instance;
    }

    public void Dispose()
    {
        // The fight type sits on a singleton that outlives the test, and the failure test changes
        // it, so it goes back to Level here.
        PVPManager.GetInstance().CurFightType = FightType.Level;
        ui.Dispose();
    }

    /// <summary>
    /// Builds the result of a battle: 12 stars, 12 waves, 37 kills and the given experience. A
    /// negative exp leaves the experience entry out of itemDic altogether, while 0 writes an entry
    /// of zero. The values are set after Bind, so they stand whatever Bind has put into the same
    /// properties.
    /// </summary>
    private BattleSettleProperties Settle(int exp, int stageId = 10005, bool finished = false)
    {
        var p = new BattleSettleProperties { IsStageFinished = finished, curWinStageId = stageId };
        ViewConst.Bind(null, p);
        p.itemDic = new Dictionary<int, int> { [(int)ItemType.Star] = 12 };
        if (exp >= 0) p.itemDic[(int)ItemType.PlayerExp] = exp;
        p.waveCount = 12;
        p.killEnemyCount = 37;
        return p;
    }

    /// <summary>
    /// Level and experience within that level are set as a pair. The experience is counted from the
    /// start of the level, not from the start of the game.
    /// </summary>
    private void StartAt(int level, long exp)
    {
        ui.Records.corePrstData.currLevel = level;
        ui.Records.ExpInLevel = exp;
    }

    /// <summary>
    /// Turns the bar's items into one line of text, so that a failed comparison shows the whole
    /// path at once. The invariant culture keeps the decimal point the same on every machine.
    /// </summary>
    private static string Describe(IEnumerable<UICommon.ExpSettleItem> items) =>
        string.Join(" ", items.Select(i => FormattableString.Invariant($"{i.level}:{i.expFrom}-{i.expTo}/{i.fullExp}@{i.weight:0.000}")));

    /// <summary>
    /// Picks the level-up names out of the events sent and keeps their order; other events sent by
    /// the settlement do not disturb the comparison.
    /// </summary>
    private static List<string> LevelEvents() => SentNames.All
        .Where(t => t.Contains("UpGrade", StringComparison.Ordinal) || t.Contains("PlayerLevelAchieve", StringComparison.Ordinal))
        .ToList();

    /// <summary>
    /// An item's weight is the share of its level's bar that gets filled, divided by the sum of
    /// those shares. For "one level-up" 500 points split into 200 of 1200 (0.167) and 300 of 2100
    /// (0.143); over their sum of 0.310 that gives 0.538 and 0.462. In "three to six" the events
    /// name levels 4 and 5, which are entered and left again, but not 6, where the player stays.
    /// </summary>
    public static TheoryData<string, int, int, int, string, string> Experience => new()
    {
        // case, level, experience in it, gained (-1: no entry), the bar's items (level:from-to/full@weight), level events
        { "no level-up", 2, 100, 300, "2:100-400/1200@1.000", "" },
        { "no experience gathered", 2, 100, -1, "2:100-100/1200@0.000", "" },
        { "one level-up", 2, 1000, 500, "2:1000-1200/1200@0.538 3:0-300/2100@0.462", "" },
        {
            "three to six", 3, 2000, 8500, "3:2000-2100/2100@0.022 4:0-3200/3200@0.462 5:0-4500/4500@0.462 6:0-700/6000@0.054",
            "TD_UpGrade:4 GAUpGrade4 TDPlayerLevelAchieve4 GAPlayerLevelAchieve4 PlayerLevelAchieve4 TD_UpGrade:5 GAUpGrade5 TDPlayerLevelAchieve5 GAPlayerLevelAchieve5 PlayerLevelAchieve5"
        },
    };

    /// <summary>
    /// CalcExpSettleItems does two jobs that are checked together: it fills the list the bar plays
    /// back, and it writes the new level to the records. The list holds an item even when nothing
    /// was gained, so its last entry can be compared with the player's level in each case.
    /// </summary>
    [Theory]
    [MemberData(nameof(Experience))]
    public void The_experience_bar_runs_over_every_level_crossed_and_reports_the_levels_passed_on_the_way(string name, int level, int exp, int gained, string items, string events)
    {
        _ = name;
        StartAt(level, exp);
        var pop = ui.Screen<BattleVictoryPop>();
        pop.Properties = Settle(gained);
        var list = new List<UICommon.ExpSettleItem>();

        pop.CalcExpSettleItems(list);

        Assert.Equal(items, Describe(list));
        Assert.Equal(events, string.Join(" ", LevelEvents()));
        Assert.Equal(level, pop.Current.oldPlayerLv);
        Assert.Equal(list[^1].level, pop.Current.newPlayerLv);
        Assert.Equal(list[^1].level, ui.Records.CurrLevel);
    }

    /// <summary>
    /// Level 1 takes 500 points, so a gain of 500 levels up and 100 does not. The rows cover a
    /// refill from 20 below the limit, a stock 10 above the limit that is kept, and a stock left
    /// alone because no level was gained.
    /// </summary>
    [Theory]
    [InlineData(-20, 500, 0)]
    [InlineData(10, 500, 10)]
    [InlineData(-20, 100, -20)]
    public void A_level_up_refills_energy_to_the_limit_and_never_lowers_it(int energy, int gained, int expected)
    {
        // Energies counted from the limit.
        energy += GameConst.ENERGY_LIMIT;
        expected += GameConst.ENERGY_LIMIT;
        StartAt(1, 0);
        ui.Records.EnergyCount = energy;
        var pop = ui.Screen<BattleVictoryPop>();
        pop.Properties = Settle(gained);
        pop.CalcExpSettleItems(new List<UICommon.ExpSettleItem>());
        Assert.Equal(expected, ui.Records.EnergyCount);
    }

    [Fact]
    public void The_bar_walks_through_the_levels_and_ends_on_the_final_values()
    {
        StartAt(3, 2000);
        var pop = ui.Screen<BattleVictoryPop>();
        pop.Properties = Settle(8500);
        var list = new List<UICommon.ExpSettleItem>();
        pop.CalcExpSettleItems(list);
        BattleSummaryInfo summary = pop.summaryPart!;
        // SetContent alone must already show the starting point, level 3 with 2000 of 2100, before
        // any progress is set.
        summary.SetContent(pop.Current.settleItems, list);
        Assert.Equal("3", summary.playerLevelText!.Value);
        Assert.Equal("2000/2100", summary.playerExpText!.Value);

        // Half way through level 4.
        summary.SetExpProcess(list[0].weight + (list[1].weight / 2f));
        Assert.Equal("4", summary.playerLevelText.Value);
        Assert.Equal("1600/3200", summary.playerExpText.Value);
        Assert.Equal(0.5f, summary.ExpBarValue, 3);

        summary.SetExpProcess(0.999f);
        Assert.Equal("6", summary.playerLevelText.Value);
        // Exactly 1 is the edge case: no item begins there, so the bar has to hold the last item's
        // end values instead of running past the list.
        summary.SetExpProcess(1f);
        Assert.Equal("6", summary.playerLevelText.Value);
        Assert.Equal("700/6000", summary.playerExpText.Value);
        Assert.Equal(700f / 6000f, summary.ExpBarValue, 4);
    }

    [Fact]
    public void The_victory_window_settles_once_and_grants_the_first_pass_reward_after_three_seconds()
    {
        StartAt(1, 0);
        ui.Records.EnergyCount = 10;
        int diamonds = ui.Records.DiamondCount;
        var pop = ui.Open<BattleVictoryPop>(ViewConst.BATTLE_VICTORY, Settle(600), seconds: 1f);

        // The level-up popup covers the settlement.
        Assert.Equal(ViewConst.VIEW_PLAYERUPGRADE, ui.Current?.ScreenId);
        Assert.Equal(2, ui.Records.CurrLevel);
        Assert.Equal(100, ui.Records.ExpInLevel);
        Assert.Equal(GameConst.ENERGY_LIMIT, ui.Records.EnergyCount);
        Assert.Equal(diamonds, ui.Records.DiamondCount);
        // Settle passed false for a first win, yet the stage already counts as finished here,
        // while the diamonds are still to come.
        Assert.True(pop.Current.IsStageFinished);

        // A value below the limit that a repeated refill would overwrite. Adding the 600 points
        // again would show as well: level 2 holds 1200, so the experience would read 700 instead
        // of 100.
        ui.Records.EnergyCount = 3;
        ui.Frame.CloseCurrentWindow();
        ui.Host.RunSeconds(1f);
        Assert.True(ReferenceEquals(pop, ui.Current), "the settlement did not come back from the history");
        Assert.Equal(ShowSource.History, pop.showSource);
        Assert.Equal(2, ui.Records.CurrLevel);
        Assert.Equal(100, ui.Records.ExpInLevel);
        Assert.Equal(3, ui.Records.EnergyCount);

        // With the opening second and the one after the popup closed, this makes 3.2 seconds, just
        // past the three the reward waits for. The four seconds after that would expose a second
        // grant.
        ui.Host.RunSeconds(1.2f);
        Assert.Equal(diamonds + 45, ui.Records.DiamondCount);
        ui.Host.RunSeconds(4f);
        Assert.Equal(diamonds + 45, ui.Records.DiamondCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Leaving_a_first_win_early_shows_its_reward_over_the_settlement_and_leaves_once_it_is_closed(bool playAgain)
    {
        StartAt(1, 0);
        int diamonds = ui.Records.DiamondCount;
        int left = 0;
        BattleSettleProperties settle = Settle(0);
        // Both ways out raise the same counter, so a final 1 means one departure in total,
        // whichever button was pressed.
        settle.restartAction = () => left++;
        settle.returnAction = () => left++;
        var pop = ui.Open<BattleVictoryPop>(ViewConst.BATTLE_VICTORY, settle, seconds: 1f);
        Quorvane.UI.UIButton button = playAgain ? pop.restartBtn! : pop.returnBtn!;

        button.onClick.Invoke(button);
        ui.Host.RunSeconds(0.5f);
        Assert.Equal(ViewConst.VIEW_GETREWARD, ui.Current?.ScreenId);
        Assert.Equal(0, left);
        int granted = ui.Records.DiamondCount;
        Assert.True(granted > diamonds, "no first-pass reward");

        ui.Frame.CloseCurrentWindow();
        // Four seconds outlast the reward's own three-second wait, which must not pay again. The
        // actions here only count and close nothing, so the settlement stays current and a second
        // reward window would be seen on top of it.
        ui.Host.RunSeconds(4f);
        Assert.Equal(1, left);
        Assert.Equal(granted, ui.Records.DiamondCount);
        Assert.True(ReferenceEquals(pop, ui.Current), "the reward came again after the player left");
    }

    [Fact]
    public void The_first_pass_reward_comes_after_three_real_seconds_even_in_slow_motion()
    {
        StartAt(1, 0);
        int diamonds = ui.Records.DiamondCount;
        // At a tenth of the speed, 3.2 real seconds are only 0.32 of game time, so a wait measured
        // in game time would still be running at the second check.
        Time.TimeScale = 0.1f;
        ui.Open<BattleVictoryPop>(ViewConst.BATTLE_VICTORY, Settle(0), seconds: 2.8f);
        Assert.Equal(diamonds, ui.Records.DiamondCount);

        ui.Host.RunSeconds(0.4f);
        Assert.Equal(ViewConst.VIEW_GETREWARD, ui.Current?.ScreenId);
        Assert.True(ui.Records.DiamondCount > diamonds);
        Time.TimeScale = 1f;
    }

    [Fact]
    public void Leaving_a_win_that_owes_nothing_leaves_at_once()
    {
        int left = 0;
        BattleSettleProperties settle = Settle(0, finished: true);
        settle.returnAction = () => left++;
        var pop = ui.Open<BattleVictoryPop>(ViewConst.BATTLE_VICTORY, settle, seconds: 0.5f);

        // No time is run between the click and the check, so the return action has to be called
        // within the click itself.
        pop.returnBtn!.onClick.Invoke(pop.returnBtn);

        Assert.Equal(1, left);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_settlement_has_four_entries_and_only_the_last_has_display_form_one(bool inBattle)
    {
        // The controller is read and its value dropped; the access alone sets the in-battle case
        // apart from the other.
        if (inBattle) _ = StageController.instance;
        var settle = new BattleSettleProperties();

        ViewConst.Bind(null, settle);

        Assert.Equal([0, 0, 0, 1], settle.settleItems.Select(i => i.fmt));
    }

    [Fact]
    public void A_stage_won_before_grants_no_first_pass_reward()
    {
        int diamonds = ui.Records.DiamondCount;
        // Four seconds go past the three-second wait, so unchanged diamonds mean no reward rather
        // than a reward still pending.
        ui.Open<BattleVictoryPop>(ViewConst.BATTLE_VICTORY, Settle(0, finished: true), seconds: 4f);
        Assert.Equal(diamonds, ui.Records.DiamondCount);
    }

    /// <summary>
    /// The settlement always carries 12 waves and 37 kills; the mode decides which of them counts.
    /// Endless turns 5 into 17, Challenge turns 100 into 137, and Level leaves both as they were.
    /// </summary>
    [Theory]
    [InlineData(FightType.Endless, true, 12, 0)]
    [InlineData(FightType.Challenge, false, 0, 37)]
    [InlineData(FightType.Level, false, 0, 0)]
    public void The_failure_window_adds_the_run_to_the_milestone_counters_once(FightType mode, bool survival, int waves, int kills)
    {
        PVPManager.GetInstance().CurFightType = mode;
        StageController stage = StageController.instance!;
        stage.SelectStage(survival ? DataManager.Instance.stageConfig!.endlessDic.Values.First() : DataManager.Instance.stageConfig!.stageDic[10001]);
        StartAt(1, 0);
        // Counters of earlier runs: this run adds to them.
        (ui.Records.corePrstData.endlessWaveAchieveIndex, ui.Records.corePrstData.challengeKillAchieveIndex) = (5, 100);
        var pop = ui.Open<BattleFailedPop>(ViewConst.BATTLE_FAILED, Settle(600, 10001), seconds: 1f);
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, DataManager.Instance.Localization("battle_failed_wave"), 12), pop.waveInfo!.Value);

        // The 600 points raise the player to level 2, and the window on top is closed to bring the
        // settlement back. Its return must not count the run again, which would make the endless
        // counter 29 instead of 17.
        ui.Frame.CloseCurrentWindow();
        ui.Host.RunSeconds(1f);
        Assert.True(ReferenceEquals(pop, ui.Current));

        Assert.Equal(5 + waves, ui.Records.corePrstData.endlessWaveAchieveIndex);
        Assert.Equal(100 + kills, ui.Records.corePrstData.challengeKillAchieveIndex);
        Assert.Equal(2, ui.Records.CurrLevel);
        Assert.Equal(100, ui.Records.ExpInLevel);
    }

    [Fact]
    public void Share_hides_its_button_while_the_screenshot_is_taken()
    {
        var pop = ui.Open<BattleVictoryPop>(ViewConst.BATTLE_VICTORY, Settle(0, finished: true));
        Quorvane.UI.UIButton share = pop.shareBtn!;
        // The button has to be hidden at once, within the click, and be back half a second later.
        share.onClick.Invoke(share);
        Assert.False(share.GameObject.ActiveSelf);
        ui.Host.RunSeconds(0.5f);
        Assert.True(share.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_opening_pops_the_reward_cells_in_through_the_animation_event_and_runs_the_bar()
    {
        StartAt(1, 0);
        // A stage already finished and a gain below the 500 of level 1 keep both the reward and
        // the level-up popup away, so nothing covers the opening.
        BattleSettleProperties settle = Settle(250, finished: true);
        ui.Frame.OpenWindow(ViewConst.BATTLE_VICTORY, settle);
        // A tenth of a second is enough for the cells to exist but too early for the animation
        // event that shows them.
        ui.Host.RunSeconds(0.1f);
        var pop = ui.Screen<BattleVictoryPop>();
        var cells = Enumerable.Range(0, pop.itemRoot!.ChildCount).Select(i => pop.itemRoot.GetChild(i)).ToList();
        Assert.Equal(2, cells.Count);
        Assert.All(cells, c => Assert.False(c.GameObject.ActiveSelf));
        Assert.Equal(1, pop.animatableComp!.onApplyAnimationProperties.ListenerCount);

        ui.Host.RunSeconds(1f);

        Assert.All(cells, c => Assert.True(c.GameObject.ActiveSelf));
        Assert.All(cells, c => Assert.Equal(1f, c.LocalScale.X, 3));
        Assert.All(pop.itemAnimated, Assert.True);
        Assert.Equal("250/500", pop.summaryPart!.playerExpText!.Value);
        Assert.Equal(0.5f, pop.summaryPart.ExpBarValue, 3);
    }
}
