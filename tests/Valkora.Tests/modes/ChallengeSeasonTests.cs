/*
 * Feeds hand-written JSON to ChallengeInfoMgr and checks what it makes of a season and of a
 * ranking. CreateChallengeNetInfo parses a text without touching a manager, while RefreshData and
 * RefrehRankNetInfo replace what a manager holds, so those tests send two texts in a row and look
 * at what is left. The season's equipment is itself JSON inside a JSON string, which is why
 * quoting matters here.
 */
using System.Globalization;
using Valkora.Modes;
using Valkora.Tests.Core;

namespace Valkora.Tests.Modes;

/// <summary>Reading the challenge season and its ranking from the server's data texts.</summary>
public sealed class ChallengeSeasonTests : IDisposable
{
    private readonly CoreTestState state = new();

    public void Dispose() => state.Dispose();

    /// <summary>
    /// The equipment goes in as it is, inside a JSON string, so its quotes must already be escaped;
    /// "[]" has none to escape.
    /// </summary>
    private static string Season(string equipment, int version = 7) =>
        "{\"challengeSeason\": {\"id\": 3, \"beginTime\": 1767225600000, \"endTime\": 1769817600000, \"descp\": \"d\", \"name\": \"n\", \"equipment\": \""
        + equipment + "\", \"fighterId\": 2, \"waveVersion\": " + version + "}}";

    // The equipment string as JSON text: its inner quotes escaped once for the string, or twice as the server may send them.
    private const string Plain = "[{\\\"placeID\\\": 4, \\\"compId\\\": 141, \\\"level\\\": 9}, {\\\"placeID\\\": 1, \\\"compId\\\": 101, \\\"level\\\": 3}]";
    private const string Escaped = "[{\\\\\\\"placeID\\\\\\\": 4, \\\\\\\"compId\\\\\\\": 141, \\\\\\\"level\\\\\\\": 9}, {\\\\\\\"placeID\\\\\\\": 1, \\\\\\\"compId\\\\\\\": 101, \\\\\\\"level\\\\\\\": 3}]";

    [Theory]
    [InlineData(Plain)]
    [InlineData(Escaped)]
    public void The_loadout_reads_the_same_in_array_order_with_plain_or_escaped_quotes(string equipment)
    {
        var season = ChallengeInfoMgr.CreateChallengeNetInfo(Season(equipment))!.m_ChallengeSeason;

        // Place 4 stays ahead of place 1: the list is not sorted.
        Assert.Equal([(4, 141, 9), (1, 101, 3)], season.m_ChallengeEquipList.Select(e => (e.placeID, e.compId, e.level)));
        Assert.Equal((3, 2, 7), (season.seasonId, season.fighterId, season.waveVersion));
        Assert.Equal((1767225600000L, 1769817600000L), (season.beginTime, season.endTime));
    }

    [Fact]
    public void A_new_season_replaces_the_old_one_whole_and_an_unreadable_one_keeps_it()
    {
        var mgr = new ChallengeInfoMgr();
        mgr.RefreshData(Season(Plain, 7));
        mgr.RefreshData(Season("[]", 8));
        Assert.Empty(mgr.GetChallengeEquipList());
        Assert.Equal(8, mgr.CurrentWaveVersion);

        // This text has a new id but no wave version, so a season taken over in part would no
        // longer report 8.
        mgr.RefreshData("{\"challengeSeason\": {\"id\": 4, \"equipment\": \"not json\"}}");
        Assert.Equal(8, mgr.CurrentWaveVersion);
    }

    [Fact]
    public void The_season_dates_are_the_calendar_dates_of_its_times_in_the_short_format()
    {
        var mgr = new ChallengeInfoMgr();
        mgr.RefreshData(Season("[]"));

        // The end lies 2,592,000,000 ms after the beginning, exactly 30 days, which leads from the
        // 1st to the 31st.
        Assert.Equal("01/01/2026-01/31/2026", mgr.GetChallengeSeasonTime(CultureInfo.InvariantCulture));
    }

    [Fact]
    public void A_ranking_reads_levels_from_digit_strings_and_an_absent_top_list_empties_the_global_list()
    {
        var mgr = new ChallengeInfoMgr();
        // Fills the top list first, so that it is empty later because of the second text and not
        // from the start.
        mgr.RefrehRankNetInfo("{\"myNumber\": 2, \"myList\": [], \"topList\": [{\"userId\": \"9\", \"number\": 1, \"score\": 80, \"level\": \"5\"}]}");
        mgr.RefrehRankNetInfo("{\"myNumber\": 2, \"myList\": [{\"userId\": \"7\", \"number\": 1, \"score\": 90, \"level\": \"3\"}, "
            + "{\"userId\": \"8\", \"number\": 2, \"score\": 57, \"level\": \"12\", \"userInfo\": {\"userId\": 8, \"nickname\": \"Ace\", \"head\": \"4\"}}]}");

        Assert.Empty(mgr.m_TopList);
        // My number is 2, which picks the entry with number 2, not the first in the list. Its user
        // id is a string outside and a number inside userInfo, and both are read.
        ChallengeRankInfo mine = mgr.GetMyRankInfo()!;
        Assert.Equal(("8", 57, 12, "Ace"), (mine.userId, mine.score, mine.level, mine.userNetInfo!.nickName));
        Assert.Null(mgr.m_MyList[0].userNetInfo);
    }
}
