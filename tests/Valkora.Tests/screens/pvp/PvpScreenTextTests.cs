/*
 * Calls the static text helpers of the race screens directly, with no window or fixture: the score
 * count-down, the two win rates and the race clock.
 */
using Valkora.Modes;
using Valkora.Screens.Pvp;

namespace Valkora.Tests.Screens.Pvp;

public sealed class PvpScreenTextTests
{
    [Fact]
    public void A_race_lost_by_twelve_counts_down_from_the_old_score_one_step_a_frame_then_shows_the_new()
    {
        string[] steps = [.. PVPEndFightVC.ScoreSteps(100, 88, -12, false)];

        // Both ends are included: 100 down to 88 is twelve steps plus the starting text, thirteen
        // in all.
        Assert.Equal(13, steps.Length);
        Assert.Equal(["100", "99", "98"], steps[..3]);
        Assert.Equal(["89", "88"], steps[^2..]);
    }

    // last, cur, diff, won: the texts shown
    [Theory]
    [InlineData(50, 50, 0, true, new[] { "50" })]
    [InlineData(50, 50, 0, false, new[] { "50" })]
    [InlineData(10, 12, 2, true, new[] { "10", "11", "12" })]
    [InlineData(30, 40, 10, false, new[] { "40" })]
    public void The_count_ends_on_the_new_score_even_when_verdict_and_change_disagree(int last, int cur, int diff, bool won, string[] expected)
    {
        // A count from 10 to 12 shows both ends. When the verdict contradicts the change, as in a
        // lost race with +10, there is no count and only the new score, 40, is shown.
        Assert.Equal(expected, PVPEndFightVC.ScoreSteps(last, cur, diff, won));
    }

    [Theory]
    [InlineData(0, 0, "NONE")]
    [InlineData(1, 3, "33.33%")]
    [InlineData(5, 5, "100.00%")]
    public void The_win_rate_has_two_decimals_or_the_text_for_no_races(int wins, int total, string expected)
    {
        // With no races there is nothing to divide by, so the text passed in is returned.
        Assert.Equal(expected, PvpTexts.WinRate(new UserPvpInfo { winsCounts = wins, totalCounts = total }, "NONE"));
    }

    // wins, races: the own card's text, with two, one or no decimals below 10, below 100 and from 100
    [Theory]
    [InlineData(0, 0, "NONE")]
    [InlineData(1, 20, "5.00%")]
    [InlineData(1, 11, "9.09%")]
    [InlineData(1, 10, "10.0%")]
    [InlineData(1, 3, "33.3%")]
    [InlineData(20, 20, "100%")]
    public void The_own_win_rate_takes_fewer_decimals_as_it_grows(int wins, int total, string expected)
    {
        // No fallback text is passed here, so "NONE" comes from the helper. 1 of 11 is 9.09 with
        // two decimals, while 1 of 10 lands on the limit of 10 and already drops to one.
        Assert.Equal(expected, PvpTexts.OwnWinRate(new UserPvpInfo { winsCounts = wins, totalCounts = total }));
    }

    /// <summary>
    /// 75 seconds are 1 minute and 15 seconds. 3599 is the last value below a full hour, and longer
    /// times are not covered.
    /// </summary>
    [Theory]
    [InlineData(0, "00:00")]
    [InlineData(75, "01:15")]
    [InlineData(3599, "59:59")]
    public void The_race_time_reads_minutes_and_seconds(int seconds, string expected) => Assert.Equal(expected, PvpTexts.Clock(seconds));
}
