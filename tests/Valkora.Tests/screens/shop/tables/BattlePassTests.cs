/*
 * Pins down the battle pass rules on small inline tables: which season is current, when the
 * player's pass state is cleared, how experience turns into levels, and when a reward can be
 * claimed. The season tests pass a time, a player and a flag for server time to GetSeason, then
 * read back both the config and the player. The level tests build a table through Load and feed
 * experience totals to the arithmetic. FakePassPlayer stands between the two as the mutable player
 * record. Both configs keep state between calls, so each test loads its own.
 */
using System.Text;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Screens.Shop;

namespace Valkora.Tests.Screens.Shop;

/// <summary>The player's pass state as the core record keeps it: claim lists that record a level when asked.</summary>
internal sealed class FakePassPlayer : IBattlePassPlayerState
{
    /// <summary>
    /// Maps a level to 1 when its free reward is claimed and to 0 when it was only asked about; Vip
    /// does the same for the paid track.
    /// </summary>
    public readonly Dictionary<int, int> Normal = new();
    public readonly Dictionary<int, int> Vip = new();
    /// <summary>
    /// Counts the resets, so a test can tell a state that was cleared from one that merely holds
    /// the same values.
    /// </summary>
    public int Clears;

    public int BattlePassSeason { get; set; }
    public long BattlePassExpTotal { get; set; }
    public bool IsBattlePassVip { get; set; }
    public int BattlePaseLastBoxBuyNum { get; set; }

    /// <summary>
    /// The count checks matter because All is true on an empty dictionary. A level that was asked
    /// about but not claimed holds 0 and makes the result false.
    /// </summary>
    public bool IsAllPassRewardGet =>
        Normal.Count >= 30 && Vip.Count >= 30 && Normal.Values.All(v => v == 1) && Vip.Values.All(v => v == 1);

    public bool IsBattlePassNormalBuyLv(int level) => Ask(Normal, level);

    public bool IsBattlePassVipBuyLv(int level) => Ask(Vip, level);

    /// <summary>
    /// Leaves BattlePassSeason alone, so a new season number seen after a reset was stored by the
    /// config and not by this method.
    /// </summary>
    public void ClearBattlePassData()
    {
        Clears++;
        IsBattlePassVip = false;
        BattlePaseLastBoxBuyNum = 0;
        Normal.Clear();
        Vip.Clear();
        BattlePassExpTotal = 0;
    }

    public void ClaimAll(int levels)
    {
        for (int level = 1; level <= levels; level++)
        {
            Normal[level] = 1;
            Vip[level] = 1;
        }
    }

    /// <summary>
    /// Asking has a side effect: an unknown level is entered as 0, which the tests use to see which
    /// levels were queried.
    /// </summary>
    private static bool Ask(Dictionary<int, int> list, int level)
    {
        if (list.TryGetValue(level, out int claimed))
        {
            return claimed == 1;
        }

        list[level] = 0;
        return false;
    }
}

public class BattlePassSeasonTests
{
    /// <summary>
    /// The two seasons overlap from 20 to 31 March, so that table order has to decide between them.
    /// </summary>
    private const string Seasons = """
        {"array": [
          {"id": 1, "season": 1, "starttime": "2021/3/1", "endtime": "2021/3/31", "specialCount": 2, "specialExp": 50},
          {"id": 2, "season": 2, "starttime": "2021/3/20", "endtime": "2021/5/1", "specialCount": 0, "specialExp": 10}
        ]}
        """;

    private static BattlePassSeasonConfig Load()
    {
        var config = new BattlePassSeasonConfig();
        config.FromJson(Seasons);
        return config;
    }

    /// <summary>
    /// The fourth argument is seconds, not minutes: Utc(3, 1, 0, 1) is one second past midnight.
    /// </summary>
    private static DateTime Utc(int month, int day, int hour = 0, int second = 0) =>
        new(2021, month, day, hour, 0, second, DateTimeKind.Utc);

    /// <summary>
    /// Both bounds are exclusive. Midnight on 1 March finds nothing and one second later finds
    /// season 1; midnight on 31 March is already outside season 1 but inside season 2, which began
    /// on the 20th.
    /// </summary>
    public static TheoryData<DateTime, int> SearchCases => new()
    {
        { Utc(3, 1), 0 },
        { Utc(3, 1, 0, 1), 1 },
        { Utc(3, 25), 1 },
        { Utc(3, 31), 2 },
        { Utc(4, 30, 23), 2 },
        { Utc(5, 1), 0 },
        { Utc(2, 1), 0 },
    };

    [Theory]
    [MemberData(nameof(SearchCases))]
    public void Season_is_current_strictly_between_its_dates_and_the_first_row_wins(DateTime now, int season)
    {
        Assert.Equal(season, Load().GetSeason(now, null, true));
    }

    [Fact]
    public void Found_season_sets_the_season_row_and_the_time_left()
    {
        BattlePassSeasonConfig config = Load();

        // From 28 March 05:30 to the end at midnight on 31 March is 2 days, 18 hours and 30
        // minutes; the half hour does not show in the day and hour.
        config.GetSeason(new DateTime(2021, 3, 28, 5, 30, 0, DateTimeKind.Utc), null, true);

        Assert.Equal(1, config.GetCurrentSeasonInfo()!.id);
        Assert.Equal((2, 18), (config.GetSeasonLeftTime().day, config.GetSeasonLeftTime().hour));
    }

    [Fact]
    public void A_search_that_finds_nothing_keeps_the_last_season_row_and_time_left()
    {
        BattlePassSeasonConfig config = Load();
        // One day before the end of season 1, which gives the left time of 1 that must outlive the
        // failed search below.
        config.GetSeason(Utc(3, 30), null, true);

        Assert.Equal(0, config.GetSeason(Utc(6, 1), null, true));

        Assert.Equal(1, config.GetCurrentSeasonInfo()!.season);
        Assert.Equal(1, config.m_LeftTime.day);
    }

    [Fact]
    public void First_search_only_stores_the_season_and_keeps_the_experience()
    {
        // The stored season is still 0 here, meaning none was recorded, so the change to season 1
        // must not count as a season switch and wipe the experience.
        var player = new FakePassPlayer { BattlePassExpTotal = 420 };

        Load().GetSeason(Utc(3, 10), player, true);

        Assert.Equal((1, 420L, 0), (player.BattlePassSeason, player.BattlePassExpTotal, player.Clears));
    }

    [Fact]
    public void A_new_season_at_the_server_time_clears_the_pass_state_and_stores_the_new_season()
    {
        var player = new FakePassPlayer { BattlePassSeason = 1, BattlePassExpTotal = 900, IsBattlePassVip = true };
        BattlePassSeasonConfig config = Load();

        // Season 1 is both stored and current, so this call must change nothing; only the move to
        // season 2 below may clear.
        config.GetSeason(Utc(3, 10), player, true);
        Assert.Equal(0, player.Clears);

        config.GetSeason(Utc(4, 10), player, true);

        Assert.Equal((2, 0L, false, 1), (player.BattlePassSeason, player.BattlePassExpTotal, player.IsBattlePassVip, player.Clears));
    }

    // The season's first instant is not yet its own: a paid track of season 1 survives until a second after the
    // next season's start, and is cleared then.
    [Theory]
    [InlineData(3, 30, 23, 59, 59, true)]
    [InlineData(3, 31, 0, 0, 0, true)]
    [InlineData(3, 31, 0, 0, 1, false)]
    [InlineData(5, 1, 0, 0, 0, true)]
    public void The_paid_track_is_kept_until_another_season_is_current(int month, int day, int hour, int minute, int second, bool kept)
    {
        // Season 2 starts at the very instant season 1 ends. With both bounds exclusive that
        // instant belongs to neither, so the search finds no season and the state stays until one
        // second later.
        var seasons = new BattlePassSeasonConfig();
        seasons.FromJson("""
            {"array": [
              {"id": 1, "season": 1, "starttime": "2021/3/1", "endtime": "2021/3/31", "specialCount": 0, "specialExp": 10},
              {"id": 2, "season": 2, "starttime": "2021/3/31", "endtime": "2021/5/1", "specialCount": 0, "specialExp": 10}
            ]}
            """);
        var player = new FakePassPlayer { BattlePassSeason = 1, BattlePassExpTotal = 900, IsBattlePassVip = true };

        seasons.GetSeason(new DateTime(2021, month, day, hour, minute, second, DateTimeKind.Utc), player, true);

        Assert.Equal(kept, player.IsBattlePassVip);
        Assert.Equal(kept ? 1 : 2, player.BattlePassSeason);
    }

    [Fact]
    public void A_gap_between_seasons_keeps_the_pass_state_and_the_stored_season()
    {
        var player = new FakePassPlayer { BattlePassSeason = 2, BattlePassExpTotal = 50, IsBattlePassVip = true };
        BattlePassSeasonConfig config = Load();

        // Searched twice, so that a first miss which altered the stored season would show up in
        // the second call.
        Assert.Equal(0, config.GetSeason(Utc(6, 1), player, true));
        config.GetSeason(Utc(6, 2), player, true);

        Assert.Equal((2, 50L, true, 0), (player.BattlePassSeason, player.BattlePassExpTotal, player.IsBattlePassVip, player.Clears));
    }

    [Fact]
    public void A_clock_not_yet_told_by_the_server_shows_the_season_but_leaves_the_pass_state_alone()
    {
        // One player has an older season stored and the other has none, covering both paths that
        // would write to the player if the time came from the server.
        var stored = new FakePassPlayer { BattlePassSeason = 1, BattlePassExpTotal = 900, IsBattlePassVip = true };
        var fresh = new FakePassPlayer { BattlePassExpTotal = 40 };
        BattlePassSeasonConfig config = Load();

        Assert.Equal(2, config.GetSeason(Utc(4, 10), stored, false));
        config.GetSeason(Utc(4, 10), fresh, false);

        Assert.Equal((1, 900L, true, 0), (stored.BattlePassSeason, stored.BattlePassExpTotal, stored.IsBattlePassVip, stored.Clears));
        Assert.Equal(0, fresh.BattlePassSeason);
        Assert.Equal(2, config.GetCurrentSeasonInfo()!.season);
    }

    /// <summary>
    /// The cases cover a missing part, wrong separators, a month and a day that do not exist, a
    /// space inside a part, and empty text.
    /// </summary>
    [Theory]
    [InlineData("2021/3")]
    [InlineData("2021-3-1")]
    [InlineData("2021/13/1")]
    [InlineData("2021/2/30")]
    [InlineData("2021/ 3/1")]
    [InlineData("")]
    public void Season_dates_that_are_not_year_month_day_stop_loading(string date)
    {
        string table = "{\"array\": [{\"id\": 7, \"season\": 1, \"starttime\": \"" + date + "\", \"endtime\": \"2021/4/1\"}]}";

        var error = Assert.Throws<ContentException>(() => new BattlePassSeasonConfig().FromJson(table));

        // The message has to name the row and the field, so that a bad table can be corrected from
        // the error alone.
        Assert.Contains("row 7 field starttime", error.Message);
    }
}

public class BattlePassLevelTests
{
    /// <summary>
    /// Two extra levels of 50 each, so with the default 600 experience of regular levels the pass
    /// ends at 700.
    /// </summary>
    private static readonly BattlePassSeasonItem Season = new() { id = 1, season = 1, specialCount = 2, specialExp = 50 };

    /// <summary>Season 1 with levels needing 100, 200, 300 and its extra box; season 2 rows in between.</summary>
    private static BattlePassConfig Load(params int[] levelExp)
    {
        if (levelExp.Length == 0)
        {
            levelExp = [100, 200, 300];
        }

        var rows = new StringBuilder("{\"array\": [");
        // A row of another season comes first, so code that ignores the season would pick up 5
        // experience and a wrong level.
        rows.Append("{\"id\": 900, \"season\": 2, \"level\": 1, \"exp\": 5},");
        for (int i = 0; i < levelExp.Length; i++)
        {
            // The id equals the level number, which lets tests look up a level by id. Every
            // generated row ends with a comma, because the box rows below close the array.
            rows.Append("{\"id\": ").Append(i + 1).Append(", \"season\": 1, \"level\": ").Append(i + 1)
                .Append(", \"exp\": ").Append(levelExp[i]).Append(", \"unlockDiam\": 60},");
        }

        // Level -1 marks the extra box, which must stay out of the regular level list.
        rows.Append("{\"id\": 99, \"season\": 1, \"level\": -1, \"item_normal\": [{\"type\": 5, \"num\": 1}], \"free_icon\": \"openBox5\"},");
        rows.Append("{\"id\": 98, \"season\": 2, \"level\": -1}]}");
        var config = new BattlePassConfig();
        config.FromJson(rows.ToString());
        return config;
    }

    [Fact]
    public void Current_season_levels_are_the_regular_rows_of_the_first_asked_season()
    {
        BattlePassConfig config = Load();

        Dictionary<int, BattlePassItem> levels = config.GetDateCurrentSeason(1);

        Assert.Equal([1, 2, 3], levels.Keys);
        // The level list is fixed by the first season asked for, so asking for season 2 returns
        // the very same dictionary. The box lookups below do follow the season they are given.
        Assert.Same(levels, config.GetDateCurrentSeason(2));
        Assert.Equal(99, config.GetLastBoxCurrentSeasonItem(1)!.id);
        Assert.Equal([98], config.GetLastBoxCurrentSeason(2).Keys);
        Assert.Null(config.GetLastBoxCurrentSeasonItem(3));
        Assert.Equal(60, config.GetBattlePassItemByID(2)!.unlockDiam);
    }

    /// <summary>
    /// Each level is paid off in turn and the rest is shown against the next one. For 450, levels 1
    /// and 2 take 300 and leave 150 of 300; for 625, the regular levels take 600 and leave 25 of
    /// the first extra 50. Totals beyond 700 stay at level 5.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "0/100", 0f)]
    [InlineData(100, 1, "0/200", 0f)]
    [InlineData(299, 1, "199/200", 0.995f)]
    [InlineData(450, 2, "150/300", 0.5f)]
    [InlineData(600, 3, "0/50", 0f)]
    [InlineData(625, 3, "25/50", 0.5f)]
    [InlineData(650, 4, "0/50", 0f)]
    [InlineData(700, 5, "Max", 1f)]
    [InlineData(10000, 5, "Max", 1f)]
    public void Level_arithmetic_walks_regular_then_extra_levels(long exp, int level, string text, float fraction)
    {
        CurrentLevelInfo info = Load().GetCurrentLevelInfo(1, exp, Season)!;

        Assert.Equal((level, text), (info.level, info.expStr));
        Assert.Equal(fraction, info.expPersent, 4);
    }

    [Fact]
    public void Without_extra_levels_the_pass_ends_with_the_regular_levels()
    {
        var noExtra = new BattlePassSeasonItem { specialCount = 0, specialExp = 50 };

        // 600 pays for all three regular levels exactly, and with no extra levels to move on to
        // the result is already the maximum.
        CurrentLevelInfo info = Load().GetCurrentLevelInfo(1, 600, noExtra)!;

        Assert.Equal((3, "Max", 1f), (info.level, info.expStr, info.expPersent));
    }

    [Fact]
    public void Level_info_is_nothing_past_the_regular_levels_without_a_season_row()
    {
        BattlePassConfig config = Load();

        // The season row is needed only once the regular levels are used up: 600 ends them and
        // gives null, while 300 still has level 3 ahead and works without the row.
        Assert.Null(config.GetCurrentLevelInfo(1, 600, null));
        Assert.Equal(2, config.GetCurrentLevelInfo(1, 300, null)!.level);
    }

    /// <summary>
    /// No season row is passed in, so the extra levels cannot add to the result and 5000 stays at
    /// 3.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(150, 1)]
    [InlineData(300, 2)]
    [InlineData(600, 3)]
    [InlineData(5000, 3)]
    public void Current_level_counts_regular_levels_only(long exp, int level)
    {
        Assert.Equal(level, Load().GetCurrentLevel(1, exp));
    }

    /// <summary>
    /// The total is raised to the end of the unfinished level: 150 lies in level 2, which ends at
    /// 100 + 200 = 300. A total of exactly 300 has level 3 in progress and goes to 600. From 600 on
    /// nothing is left to buy, so 620 is returned unchanged.
    /// </summary>
    [Theory]
    [InlineData(0, 100)]
    [InlineData(150, 300)]
    [InlineData(300, 600)]
    [InlineData(600, 600)]
    [InlineData(620, 620)]
    public void Buying_a_level_completes_exactly_the_level_in_progress(long exp, long after)
    {
        Assert.Equal(after, Load().UpLvByDiamond(1, exp));
    }

    [Fact]
    public void No_season_at_the_first_ask_leaves_the_level_list_empty_for_the_run()
    {
        BattlePassConfig config = Load();
        var player = new FakePassPlayer { BattlePassExpTotal = 500 };

        // Asking for season 0 first stores an empty list, and the later call for season 1 gets
        // that same empty list. Callers therefore need a valid season before their first request.
        Assert.Empty(config.GetDateCurrentSeason(0));
        Assert.Empty(config.GetDateCurrentSeason(1));
        Assert.Null(config.GetCurrentLevelInfo(1, 500, null));
        Assert.False(config.IsHaveRewardToGet(1, null, player));
    }

    [Fact]
    public void A_reached_unclaimed_free_reward_is_claimable_and_records_the_level()
    {
        BattlePassConfig config = Load();
        var player = new FakePassPlayer { BattlePassExpTotal = 150 };

        Assert.True(config.IsHaveRewardToGet(1, Season, player));
        // 150 experience reaches level 1 only. The entry of 0 proves that the check asked the
        // player about that level and did not claim it.
        Assert.Equal(0, player.Normal[1]);
    }

    [Fact]
    public void Paid_rewards_count_only_with_the_paid_track()
    {
        BattlePassConfig config = Load();
        var free = new FakePassPlayer { BattlePassExpTotal = 150 };
        // With the free reward of level 1 already claimed, only the paid one is left, so the two
        // players differ in nothing but the paid track.
        free.Normal[1] = 1;
        var paid = new FakePassPlayer { BattlePassExpTotal = 150, IsBattlePassVip = true };
        paid.Normal[1] = 1;

        Assert.False(config.IsHaveRewardToGet(1, Season, free));
        Assert.True(config.IsHaveRewardToGet(1, Season, paid));
    }

    [Fact]
    public void Extra_boxes_need_every_reward_claimed_which_needs_thirty_levels()
    {
        var season = new BattlePassSeasonItem { specialCount = 3, specialExp = 10 };
        int[] thirty = Enumerable.Repeat(10, 30).ToArray();
        BattlePassConfig config = Load(thirty);
        // The 30 levels take 300, and the remaining 25 fills two extra levels of 10. Two boxes are
        // therefore open, and taking both leaves nothing to claim.
        var player = new FakePassPlayer { BattlePassExpTotal = 300 + 25, IsBattlePassVip = true };
        player.ClaimAll(30);

        Assert.True(config.IsHaveRewardToGet(1, season, player));
        player.BattlePaseLastBoxBuyNum = 2;
        Assert.False(config.IsHaveRewardToGet(1, season, player));

        BattlePassConfig three = Load(10, 10, 10);
        // 60 experience covers 30 for the regular levels and all three extra ones, yet no box
        // opens, because the player's all-claimed check needs 30 entries per track.
        var short3 = new FakePassPlayer { BattlePassExpTotal = 60, IsBattlePassVip = true };
        short3.ClaimAll(3);
        Assert.False(three.IsHaveRewardToGet(1, season, short3));
    }

    [Fact]
    public void Open_shop_is_the_stored_action()
    {
        var config = new BattlePassConfig();
        int opened = 0;

        // Setting OpenShop must only store the delegate; the count reaches 1 through the Invoke on
        // action.
        config.OpenShop = () => opened++;
        config.action!.Invoke();

        Assert.Equal(1, opened);
    }
}
