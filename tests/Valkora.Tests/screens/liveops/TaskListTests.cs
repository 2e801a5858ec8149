/*
 * Checks the rules behind the task window without opening it: static sort and state functions get
 * small hand-made rows, and the login gift's day is refreshed on the player's records. The theory
 * tables hold compact cases, and each test turns a case into config rows, records or arguments.
 * The quest and login tests work on shared state, namely the game's tables, the records, the
 * network time and the game clock. Dispose puts the clock back and clears the UI data after each
 * case.
 */
using Valkora.Core;
using Valkora.Net;
using Valkora.PlayerData;
using Valkora.Screens.Liveops;
using Valkora.Tests.PlayerData;
using Valkora.UI.Frame;

namespace Valkora.Tests.Screens.Liveops;

/// <summary>The orders of the task window's lists, the score boxes' opening rule and the login gift's day.</summary>
public sealed class TaskListTests : RecordsFixture
{
    /// <summary>
    /// Field initialisers run before the constructors, the base one included, so this holds the
    /// clock as it was before the test touched it.
    /// </summary>
    private readonly Func<DateTime> previousNow = GameClock.Local;

    /// <summary>
    /// xUnit makes and disposes a new instance for each case, but the clock and the UI data
    /// registry are static and would carry over into later tests.
    /// </summary>
    protected override void Dispose(bool disposing)
    {
        GameClock.Local = previousNow;
        UIDataMaster.Inst.Clear();
        base.Dispose(disposing);
    }

    /// <summary>
    /// Replaces the content of the game's quest table with ids counted from 1 in argument order, so
    /// quantities 2, 2, 2 give quests 1, 2 and 3.
    /// </summary>
    private static void Quests(params int[] quantities)
    {
        DailyQuestConfig quests = DataManager.Instance.dailyQuestConfig!;
        quests.compDefDic.Clear();
        for (int i = 0; i < quantities.Length; i++) quests.compDefDic.Add(i + 1, new DailyQuest { id = i + 1, quantity = quantities[i], exp = 10 });
    }

    public static TheoryData<string, int[]> QuestStates => new()
    {
        // per quest of target 2: u unfinished, r ready to claim, c claimed, - no entry -> the list's order
        { "uuu", [1, 2, 3] },
        { "urc", [2, 1, 3] },
        { "crur", [2, 4, 3, 1] },
        { "c-r", [3, 2, 1] },
        { "ccrr", [3, 4, 1, 2] },
    };

    [Theory]
    [MemberData(nameof(QuestStates))]
    public void Quests_ready_to_claim_come_first_then_unfinished_then_claimed_each_group_in_table_order(string states, int[] order)
    {
        Quests(Enumerable.Repeat(2, states.Length).ToArray());
        List<DailyQuestData> entries = records.corePrstData.DailyQuestDataList;
        entries.Clear();
        for (int i = 0; i < states.Length; i++)
        {
            // The quest stays in the table but has no record, and is expected to rank with the
            // unfinished ones: "c-r" gives 3 (ready), 2 (no record), 1 (claimed).
            if (states[i] == '-') continue;
            // Against the target of 2, progress 1 falls short and 3 goes past it, so ready and
            // claimed quests also cover progress beyond the target.
            entries.Add(new DailyQuestData { id = i + 1, progress = states[i] == 'u' ? 1 : 3, isGetReward = states[i] == 'c' });
        }

        Assert.Equal(order, DailyQuestView.SortedQuests(DataManager.Instance, records).Select(q => q.id));
    }

    public static TheoryData<int, int[], int[], bool[], int> BoxTaps => new()
    {
        // score, thresholds, boxes tapped in order -> opened by each tap, highest opened box
        { 90, [40, 80], [2, 1], [true, false], 2 },
        { 90, [40, 80], [1, 2], [true, true], 2 },
        { 50, [40, 80], [2, 1], [false, true], 1 },
        { 130, [40, 80, 120], [3, 3], [true, false], 3 },
        { 0, [40, 80], [1], [false], 0 },
    };

    /// <summary>
    /// Opening a higher box gives up the lower ones. With score 90 and thresholds 40 and 80, box 2
    /// opens first and box 1 is then refused, as 1 is not above 2. With score 50, box 2 is refused,
    /// the highest stays 0, and box 1 still opens.
    /// </summary>
    [Theory]
    [MemberData(nameof(BoxTaps))]
    public void A_box_opens_only_above_the_highest_opened_one_and_within_the_score(int score, int[] thresholds, int[] taps, bool[] opened, int highest)
    {
        // Holds the highest box opened so far, with 0 for none. Boxes count from 1, hence the
        // shift by one into the thresholds, and a refused tap leaves the value alone.
        int index = 0;
        var result = new List<bool>();
        foreach (int box in taps)
        {
            bool opens = DailyQuestView.CanOpen(box, thresholds[box - 1], score, index);
            if (opens) index = box;
            result.Add(opens);
        }

        Assert.Equal(opened, result);
        Assert.Equal(highest, index);
    }

    public static TheoryData<string, string, int, bool> LoginDays => new()
    {
        // taken on (UTC), next login (UTC) -> current day after the login, gift waiting
        { "2026-03-05 10:00", "2026-03-05 23:59", 3, false },
        { "2026-03-05 10:00", "2026-03-06 00:01", 4, true },
        { "2026-03-05 10:00", "2026-04-05 10:00", 4, true },
        { "2026-03-05 10:00", "2027-03-05 10:00", 4, true },
        { "2026-03-05 10:00", "2026-03-20 10:00", 4, true },
    };

    /// <summary>
    /// Every case starts from day 3 taken. The later logins share the day of the month, or the day
    /// and month, with the taking date, or come 15 days after it; each moves the day by one to 4,
    /// however long the gap.
    /// </summary>
    [Theory]
    [MemberData(nameof(LoginDays))]
    public void A_login_on_another_date_makes_the_next_days_gift_due_and_the_same_date_keeps_it_taken(string taken, string login, int day, bool waits)
    {
        // The parsed text has no zone, so the kind is set to UTC without shifting the hours.
        DateTime takenAt = DateTime.SpecifyKind(DateTime.Parse(taken, System.Globalization.CultureInfo.InvariantCulture), DateTimeKind.Utc);
        DateTime loginAt = DateTime.SpecifyKind(DateTime.Parse(login, System.Globalization.CultureInfo.InvariantCulture), DateTimeKind.Utc);
        records.corePrstData.currLoginGiftsDay = 3;
        records.corePrstData.currLoginGiftsIsDraw = true;
        records.corePrstData.currLoginGiftsDrawTime = (long)(takenAt - DateTime.UnixEpoch).TotalSeconds;
        GameClock.Local = () => loginAt.ToLocalTime();
        NetworkManager net = NetworkManager.Instance;
        net.serverBeginTime = (long)(loginAt - DateTime.UnixEpoch).TotalSeconds;
        // Read from the clock replaced above, so no time has passed since the server time was
        // received and the server's now is the login moment. The clock therefore has to be set
        // first.
        net.lastUpdateTime = GameClock.LocalNow;

        records.RefreshCurrLoginGiftsState();

        Assert.Equal(day, records.CurrLoginGiftsDay);
        Assert.Equal(waits, records.IsHaveLoginReward());
    }

    [Fact]
    public void After_the_last_days_gift_a_new_date_ends_the_run_with_every_row_taken()
    {
        int days = DataManager.Instance.loginGiftConfig!.compDefDic.Count;
        records.corePrstData.currLoginGiftsDay = days;
        records.corePrstData.currLoginGiftsIsDraw = true;
        // Zero seconds is the start of 1970, so the login falls on another date.
        records.corePrstData.currLoginGiftsDrawTime = 0;

        records.RefreshCurrLoginGiftsState();
        // The second refresh must change nothing: the day stops at one past the last gift.
        records.RefreshCurrLoginGiftsState();

        Assert.Equal(days + 1, records.CurrLoginGiftsDay);
        Assert.False(records.IsHaveLoginReward());
        Assert.All(Enumerable.Range(1, days), d => Assert.Equal(TaskClaim.Claimed, LoginGiftsItem.StateOf(d, records.CurrLoginGiftsDay, records.CurrLoginGiftsIsDraw)));
    }

    public static TheoryData<int, bool, int[]> GiftOrders => new()
    {
        // current day, taken -> the rows' order
        { 1, false, [1, 2, 3, 4] },
        { 1, true, [2, 3, 4, 1] },
        { 3, false, [3, 4, 1, 2] },
        { 3, true, [4, 1, 2, 3] },
    };

    /// <summary>
    /// Today's row changes group once taken: on day 3 it leads as 3, 4, 1, 2 while untaken, and
    /// closes the list as 4, 1, 2, 3 afterwards.
    /// </summary>
    [Theory]
    [MemberData(nameof(GiftOrders))]
    public void Login_gifts_to_come_and_todays_untaken_gift_come_before_the_taken_days(int day, bool taken, int[] order)
    {
        var rows = Enumerable.Range(1, 4).Select(d => new LoginGift { id = d }).ToList();
        Assert.Equal(order, TaskVC.SortedLoginGifts(rows, day, taken).Select(r => r.id));
    }

    [Fact]
    public void Achievements_reached_and_unclaimed_come_first_then_unreached_then_claimed()
    {
        // Table order C, B, A: C claimed, B unreached, A reached and unclaimed; a counting goal over its target is reached.
        var c = new Achievement { id = 1, type = 1, quantity = 1 };
        var b = new Achievement { id = 2, type = 5, quantity = 5 };
        var a = new Achievement { id = 3, type = 5, quantity = 5 };
        var cells = new Dictionary<int, Achievement_UIData.Cell>
        {
            [1] = new(c, 0, true, true),
            [2] = new(b, 4, false, false),
            [3] = new(a, 7, false, false),
        };

        // The cells are handed in as a lookup by id, so the sort needs no registered UI data. The
        // expected order is the exact reverse of the table's, so a sort that did nothing would
        // fail.
        Assert.Equal([3, 2, 1], TaskVC.SortedAchievements([c, b, a], id => cells[id]).Select(r => r.id));
        // The ratio is not capped at 1: 7 of 5 gives 1.4. The cell counts as reached although both
        // flags it was made with are false.
        Assert.Equal((7, 1.4f, true), cells[3].GetDetails());
    }
}
