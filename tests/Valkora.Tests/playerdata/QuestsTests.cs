/*
 * Checks the daily quest list and its score, the endless and challenge milestone claims, the login
 * gift day and the combined task red dot through the shared records object. Tests that depend on a
 * config table first replace its rows, so ids, points and wave counts are known, then call the
 * record methods and read the raw lists or the query results. The version number of the core
 * record serves as a save counter: a test notes it before a call and compares it afterwards. The
 * last red dot test also fills the static UI registries, which Dispose empties before the base
 * fixture is torn down.
 */
using Valkora.Core;
using Valkora.Modes;
using Valkora.Net;
using Valkora.PlayerData;
using Valkora.Screens.Liveops;
using Valkora.UI.Frame;

namespace Valkora.Tests.PlayerData;

/// <summary>The day's quests and their score, the milestone claims, the login gift day and the task red dot.</summary>
public sealed class QuestsTests : RecordsFixture
{
    /// <summary>
    /// Field initializers of a derived class run before those of its base, so this captures the
    /// delegate that was set before the fixture created its host.
    /// </summary>
    private readonly Action<object?> previousLog = Debug.Log;

    /// <summary>
    /// Each save of the core record raises versionData by one, so the difference between two
    /// readings is the number of saves in between.
    /// </summary>
    private int CoreSaves => records.corePrstData.versionData;

    protected override void Dispose(bool disposing)
    {
        Debug.Log = previousLog;
        UIManagerMaster.Inst.Clear();
        UIDataMaster.Inst.Clear();
        base.Dispose(disposing);
    }

    /// <summary>
    /// Replaces the quest table with the given rows. The fixture loads a new DataManager for each
    /// test case, so nothing has to be put back.
    /// </summary>
    private static void Quests(params (int Id, int Exp)[] rows)
    {
        DailyQuestConfig quests = DataManager.Instance.dailyQuestConfig!;
        quests.compDefDic.Clear();
        foreach ((int id, int exp) in rows) quests.compDefDic.Add(id, new DailyQuest { id = id, exp = exp, quantity = 99 });
    }

    /// <summary>
    /// All rows share event_id 1 and differ in id, by which a claim is stored, and in waves, the
    /// count that reaches the milestone.
    /// </summary>
    private static void EndlessMilestones(params (int Id, int Waves)[] rows)
    {
        OtherBattleConfig events = DataManager.Instance.otherBattleConfig!;
        events.endlessBattleRewardDic.Clear();
        foreach ((int id, int waves) in rows) events.endlessBattleRewardDic.Add(id, new OtherBattleReward { id = id, event_id = 1, waves = waves });
    }

    /// <summary>
    /// Days are numbered from 1 without gaps: LoginDays(7) makes rows 1 to 7, so day 8 has no gift.
    /// </summary>
    private static void LoginDays(int days)
    {
        LoginGiftConfig gifts = DataManager.Instance.loginGiftConfig!;
        gifts.compDefDic.Clear();
        for (int day = 1; day <= days; day++) gifts.compDefDic.Add(day, new LoginGift { id = day });
    }

    [Fact]
    public void A_rebuild_counts_the_login_quest_and_clears_the_boxes()
    {
        Quests((1, 5), (2, 5), (3, 5), (4, 5), (5, 5), (6, 5), (7, 5));
        // Leftovers of an earlier day: a box index and a quest 9 that the table lacks. The rebuild
        // must drop both and take its ids from the table.
        records.corePrstData.dailyQuestBoxRewardGetIndex = 3;
        records.corePrstData.DailyQuestDataList.Add(new DailyQuestData { id = 9, progress = 4 });
        records.ResetDailyQuestData();
        Assert.Equal([1, 2, 3, 4, 5, 6, 7], records.corePrstData.DailyQuestDataList.Select(q => q.id));
        // Quest 1 starts at progress 1 because being logged in already fulfils it; the others
        // start at 0.
        Assert.Equal([1, 0, 0, 0, 0, 0, 0], records.corePrstData.DailyQuestDataList.Select(q => q.progress));
        Assert.DoesNotContain(records.corePrstData.DailyQuestDataList, q => q.isGetReward);
        Assert.Equal(0, records.DailyQuestBoxRewardGetIndex);
    }

    [Fact]
    public void Progress_adds_up_claims_mark_and_an_unknown_quest_is_dropped()
    {
        Quests((1, 5), (6, 5));
        records.ResetDailyQuestData();
        // The second argument is added to the progress and the third, when 1, marks the reward as
        // claimed. Two calls with 250 give 500, well past the quantity of 99, so progress is not
        // capped there.
        records.SaveDailyQuest(6, 250, 0);
        records.SaveDailyQuest(6, 250, 0);
        Assert.Equal(500, records.GetDailyQuest(6)!.progress);
        Assert.False(records.GetDailyQuest(6)!.isGetReward);
        records.SaveDailyQuest(6, 0, 1);
        Assert.True(records.GetDailyQuest(6)!.isGetReward);

        // Quest 4 has no entry in the list. The call must neither create one nor save, which the
        // unchanged version shows.
        int saves = CoreSaves;
        records.SaveDailyQuest(4, 1, 1);
        Assert.Null(records.GetDailyQuest(4));
        Assert.Equal(saves, CoreSaves);
    }

    [Fact]
    public void The_score_adds_the_points_of_claimed_quests_and_an_empty_list_is_built_first()
    {
        Quests((1, 10), (2, 15), (3, 20));
        // Asking for the score has a side effect on an empty list: the three table rows are turned
        // into entries before the sum is taken.
        Assert.Equal(0, records.GetDailyQuestAllScore());
        Assert.Equal(3, records.corePrstData.DailyQuestDataList.Count);
        records.SaveDailyQuest(1, 0, 1);
        records.SaveDailyQuest(3, 0, 1);
        // Quests 1 and 3 are claimed, so 10 + 20 = 30; the 15 points of the unclaimed quest 2 stay
        // out.
        Assert.Equal(30, records.GetDailyQuestAllScore());
    }

    [Fact]
    public void A_milestone_asked_of_an_empty_list_rebuilds_it_and_an_unknown_id_is_added_unclaimed()
    {
        EndlessMilestones((1, 10), (2, 20));
        records.corePrstData.endlessWaveAchieveIndex = 9;
        int saves = CoreSaves;
        EndlessRewardData first = records.GetEndlessRewardData(2);
        Assert.Equal(2, first.id);
        // The list is built unsaved and the month's waves stay.
        Assert.Equal(saves, CoreSaves);
        Assert.Equal(9, records.EndlessWaveAchieveIndex);

        // Id 77 has no table row, yet the caller gets an entry instead of null. It is appended
        // after 1 and 2 in memory only, without a save.
        EndlessRewardData unknown = records.GetEndlessRewardData(77);
        Assert.False(unknown.isGetReward);
        Assert.Equal([1, 2, 77], records.corePrstData.EndlessRewardDataList.Select(e => e.id));
        Assert.Equal(saves, CoreSaves);
    }

    [Fact]
    public void The_endless_red_dot_shows_a_reached_unclaimed_milestone()
    {
        EndlessMilestones((1, 10), (2, 20));
        records.ResetEndlessData();
        // 12 waves reach milestone 1 (10) but not milestone 2 (20), so claiming the first turns
        // the dot off. Exactly 20 waves light it again, which makes the limit inclusive.
        records.EndlessWaveAchieveIndex = 12;
        Assert.True(records.IsHaveEndlessReward());
        records.SavEndlessRewardData(1, 1);
        Assert.False(records.IsHaveEndlessReward());
        records.EndlessWaveAchieveIndex = 20;
        Assert.True(records.IsHaveEndlessReward());
    }

    [Fact]
    public void The_challenge_rebuild_keeps_the_best_kill_count()
    {
        records.ChallengeKillAchieveIndex = 340;
        records.SavChallengeRewardData(1, 1);
        records.ResetChallengeData();
        Assert.Equal(340, records.ChallengeKillAchieveIndex);
        Assert.DoesNotContain(records.corePrstData.challengeRewardDataList, e => e.isGetReward);
    }

    /// <summary>
    /// The three rows cover the last day that has a gift (7 of 7), a day past the table (8 of 7)
    /// and a day inside it whose gift is already taken.
    /// </summary>
    [Theory]
    [InlineData(7, 7, false, true)]
    [InlineData(8, 7, false, false)]
    [InlineData(3, 7, true, false)]
    public void A_login_gift_waits_while_the_day_is_untaken_and_inside_the_table(int day, int rows, bool taken, bool waits)
    {
        LoginDays(rows);
        records.CurrLoginGiftsDay = day;
        records.corePrstData.currLoginGiftsIsDraw = taken;
        Assert.Equal(waits, records.IsHaveLoginReward());
    }

    [Fact]
    public void Taking_the_gift_stamps_the_time_and_the_title_tap_moves_to_the_next_day()
    {
        LoginDays(7);
        // Seeds the server clock at a known second. The range checked below leaves ten seconds for
        // the time that passes until the stamp is taken.
        NetworkManager.Instance.serverBeginTime = 1_800_000_000;
        NetworkManager.Instance.lastUpdateTime = GameClock.LocalNow;
        records.CurrLoginGiftsDay = 3;
        // Setting the flag to true also records the draw time; no separate call does so.
        records.CurrLoginGiftsIsDraw = true;
        Assert.InRange(records.CurrLoginGiftsDrawTime, 1_800_000_000, 1_800_000_010);

        int saves = CoreSaves;
        // The move from day 3 to 4 and the clearing of the taken flag go out in a single save.
        records.RefreshDebugLoginGiftsState();
        Assert.Equal((4, false), (records.CurrLoginGiftsDay, records.CurrLoginGiftsIsDraw));
        Assert.Equal(saves + 1, CoreSaves);

        // An untaken day stays.
        records.RefreshDebugLoginGiftsState();
        Assert.Equal(4, records.CurrLoginGiftsDay);
    }

    [Fact]
    public void The_task_red_dot_shows_a_waiting_login_gift_or_achievement_reward()
    {
        LoginDays(7);
        Quests((1, 10));
        // Without box rows no score reward can light the dot, and the gift is marked as taken
        // next. The dot starts dark, so each later change is the sole cause of what is seen.
        DataManager.Instance.dailyQuestRewardConfig!.compDefDic.Clear();
        records.corePrstData.currLoginGiftsIsDraw = true;
        Assert.False(records.IsHaveQuestReward());

        records.achievementsData.cellList.Add(new Achievement_NetworkDiskData.Cell { elementID = 1, isReach = true });
        Assert.True(records.IsHaveQuestReward());
        records.achievementsData.cellList[0].isRewardGot = true;
        Assert.False(records.IsHaveQuestReward());

        // The achievement reward is already claimed here, so the waiting gift alone must be
        // enough.
        records.corePrstData.currLoginGiftsIsDraw = false;
        Assert.True(records.IsHaveQuestReward());
    }

    [Fact]
    public void The_task_red_dot_reports_an_owned_fighter_to_an_unreached_achievement()
    {
        AchievementConfig table = DataManager.Instance.achievementConfig!;
        table.compDefDic.Clear();
        table.compDefDic.Add(50, new Achievement { id = 50, type = UserData.AchievementTypeFighterUnlocked, keyNumber = 1 });
        table.compDefDic.Add(51, new Achievement { id = 51, type = UserData.AchievementTypeFighterUnlocked, keyNumber = 3 });
        // Must follow the table change, because the cells are built from the rows present at this
        // moment.
        records.achievementsData.MargeData();
        var cells = new Achievement_UIData();
        UIDataMaster.Inst.Add(cells);
        UIManagerMaster.Inst.Add(new Achievement_UIManager());

        // Called for its side effect, so the result is ignored: the query passes the number of
        // owned fighters to the achievement cells. Fresh records meet the goal of 1 for row 50 but
        // not the goal of 3 for row 51.
        records.IsHaveQuestReward();

        Assert.Equal([true, false], cells.cellList.Select(c => c.GetIsReach()));
    }
}
