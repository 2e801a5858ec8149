/*
 * Pins when RaceRules.Decide ends a race between two sides, and which reason wins when several
 * apply. A destroyed side is settled before any wave lead: 0 hp on both sides is a draw even at
 * wave 6 against 2.
 */
using Valkora.Server.Match;

namespace Valkora.Server.Tests;

public sealed class RaceRulesTests
{
    /// <summary>
    /// Each limit includes its own value: a lead of 3 waves (6 against 3) ends the race while 2 (5
    /// against 3) does not, and 180.0 seconds ends it while 179.9 does not.
    /// </summary>
    private static readonly ServerConfigValues Limits = new() { PvpLimitStage = 10, PvpLimitTime = 180, PvpOverOtherCounts = 3 };

    // hp and wave of each side, seconds since the start; winner side (-1 draw, null running) and reason.
    [Theory]
    [InlineData(100, 4, 100, 4, 60.0, null, 0)]
    [InlineData(0, 4, 100, 4, 60.0, 1, RaceReason.Destroyed)]
    [InlineData(100, 4, -5, 4, 60.0, 0, RaceReason.Destroyed)]
    [InlineData(0, 6, 0, 2, 60.0, -1, RaceReason.Destroyed)]
    [InlineData(1, 2, 100, 9, 60.0, 1, RaceReason.WaveLead)]
    [InlineData(100, 5, 100, 3, 60.0, null, 0)]
    [InlineData(100, 6, 100, 3, 60.0, 0, RaceReason.WaveLead)]
    [InlineData(100, 10, 100, 9, 60.0, 0, RaceReason.Limit)]
    [InlineData(100, 9, 100, 9, 60.0, null, 0)]
    [InlineData(100, 9, 100, 10, 60.0, 1, RaceReason.Limit)]
    [InlineData(100, 5, 100, 4, 179.9, null, 0)]
    [InlineData(100, 5, 100, 4, 180.0, 0, RaceReason.Limit)]
    [InlineData(100, 4, 100, 4, 200.0, -1, RaceReason.Limit)]
    public void The_rules_end_a_race_in_their_order(int hpA, int stageA, int hpB, int stageB, double seconds, int? winner, int reason)
    {
        var end = RaceRules.Decide(new SideProgress(hpA, stageA), new SideProgress(hpB, stageB), seconds, Limits);

        Assert.Equal(winner, end?.Winner);
        // A running race has no result to read a reason from, so the 0 in those rows is not
        // compared.
        if (winner is not null) Assert.Equal(reason, end!.Value.Reason);
    }

    [Fact]
    public void A_limit_of_zero_is_no_limit()
    {
        // A lead of 39 waves after 10000 seconds would pass small positive limits.
        var none = new ServerConfigValues { PvpLimitStage = 0, PvpLimitTime = 0, PvpOverOtherCounts = 0 };

        Assert.Null(RaceRules.Decide(new SideProgress(5, 40), new SideProgress(5, 1), 10000, none));
    }
}
