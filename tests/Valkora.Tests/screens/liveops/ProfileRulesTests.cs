/*
 * Checks the static rules behind the profile editor, the rank shown for a score, and the tap
 * counter of the developer door, without building a window. The profile texts take no arguments
 * and read the PVPManager and DataManager singletons, so those tests fill the singletons first and
 * then compare. The door test drives DeveloperDoorTaps with a simulated clock, calling Tap and
 * Tick in the order a running frame would.
 */
using Valkora.Core;
using Valkora.Modes;
using Valkora.Screens.Liveops;
using Valkora.Screens.Pvp;
using Valkora.Tests.Core;

namespace Valkora.Tests.Screens.Liveops;

/// <summary>The profile's checks and texts, the one rank rule and the developer door's tap timing.</summary>
public sealed class ProfileRulesTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each data row, so this state is built before
    /// the row runs and disposed after it.
    /// </summary>
    private readonly CoreTestState state = new();

    public void Dispose() => state.Dispose();

    // name typed, the tip's key (null: it may be sent)
    [Theory]
    [InlineData("Ace Pilot", "system_nospace")]
    [InlineData(" ", "system_nospace")]
    [InlineData("Ace ", "system_nospace")]
    [InlineData("abcdefghij klmnopq", "system_nospace")]
    [InlineData("abcdefghijklmnop", "system_namelimit")]
    [InlineData("abcdefghijklmno", null)]
    [InlineData("名前のパイロット", null)]
    [InlineData("", null)]
    [InlineData("Ace", null)]
    public void A_name_with_a_space_or_over_fifteen_characters_is_refused_with_its_tip(string name, string? tip) =>
        Assert.Equal(tip, EditUserInfo_UIManager.NameProblem(name));

    [Theory]
    [InlineData(-1, false)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(7, true)]
    [InlineData(20, true)]
    [InlineData(21, false)]
    public void Only_the_built_in_head_icons_are_sent(int id, bool sent) => Assert.Equal(sent, EditUserInfo_UIManager.IsHeadIcon(id));

    // wins, races, the profile's win-rate text
    [Theory]
    [InlineData(0, 0, "NONE")]
    [InlineData(9, 100, "9.00%")]
    [InlineData(99, 100, "99.0%")]
    [InlineData(100, 100, "100%")]
    public void The_profile_win_rate_reads_the_race_record(int wins, int total, string expected)
    {
        // Winrate reads this record, so it has to be in place first. The expected texts keep three
        // digits: 9 of 100 gives 9.00%, 99 gives 99.0%, 100 gives 100%.
        PVPManager.GetInstance().m_UserPvpInfo = new UserPvpInfo { winsCounts = wins, totalCounts = total };
        Assert.Equal(expected, EditUserInfo_UIData.Winrate);
    }

    // score, the rank id both the profile and the race lists show
    [Theory]
    [InlineData(-5, 1)]
    [InlineData(0, 1)]
    [InlineData(100, 1)]
    [InlineData(101, 2)]
    [InlineData(200, 2)]
    [InlineData(201, 3)]
    [InlineData(300, 3)]
    [InlineData(301, 3)]
    public void The_profile_and_the_race_lists_give_a_score_the_same_rank(int score, int rankId)
    {
        var ranks = new UserInfo_Config();
        ranks.FromJson("""
            {"array": [
              {"id": 1, "name": "rank_1", "score": 100, "iconRes": "rank01"},
              {"id": 2, "name": "rank_2", "score": 200, "iconRes": "rank02"},
              {"id": 3, "name": "rank_3", "score": 300, "iconRes": "rank03"}
            ]}
            """);
        // Both lookups below must see this table. Each score is a rank's upper bound: 100 is still
        // rank 1, 101 is rank 2, and 301 stays in the last rank.
        DataManager.Instance.userInfo_Config = ranks;
        PVPManager.GetInstance().m_UserPvpInfo = new UserPvpInfo { pvpScore = score };

        Assert.Equal(rankId, PvpTexts.RankConfig(score)!.id);
        Assert.Equal(rankId, EditUserInfo_UIData.GetRankConfig!.id);
    }

    // the frames (1/16 s each) between taps; the tap (counted from 1) that opens the door, 0 for none
    [Theory]
    [InlineData(new[] { 4, 4, 4, 4, 4, 4, 4, 4, 4 }, 10)]
    [InlineData(new[] { 8, 8, 8, 8, 8, 8, 8, 8, 8 }, 10)]
    [InlineData(new[] { 4, 4, 4, 4, 4, 4, 4, 4, 10 }, 0)]
    [InlineData(new[] { 4, 4, 4, 4, 4, 4, 4, 4, 10, 4, 4, 4, 4, 4, 4, 4, 4, 4 }, 19)]
    [InlineData(new[] { 4, 4, 4, 4, 4, 4, 4, 4 }, 0)]
    [InlineData(new[] { 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1 }, 10)]
    public void The_door_opens_on_the_tenth_tap_of_a_run_without_a_gap_over_half_a_second(int[] gaps, int opening)
    {
        // Sixteenths are exact in a float, so a gap of 8 frames is exactly 0.5 s and still counts,
        // while 10 frames (0.625 s) break the run.
        const float frame = 1f / 16;
        var taps = new DeveloperDoorTaps();
        var opened = new List<int>();
        int at = 0;
        var tapFrames = new List<int> { 0 };
        foreach (int gap in gaps) tapFrames.Add(at += gap);
        int next = 0;
        for (int f = 0; f <= at + 16; f++)
        {
            // A frame: the tap's input comes first, then the window's update.
            float time = 8f + (f * frame);
            if (next < tapFrames.Count && tapFrames[next] == f)
            {
                // Counting up before the tap makes next the tap's number from 1. In the fourth row
                // the long gap makes tap 10 the first of a new run, so tap 19 is its tenth.
                next++;
                if (taps.Tap(time)) opened.Add(next);
            }

            taps.Tick(time);
        }

        // Comparing the whole list also proves that the door opens only once: the last row's 19
        // taps leave nine after the opening, too few for a second one.
        Assert.Equal(opening == 0 ? [] : [opening], opened);
    }
}
