/*
 * Tests a dated event whose daily tasks count reports, pay claims and unlock day by day, from
 * opening to storage. Four of the test classes share a fixture that holds a movable clock, one
 * data module and one manager; each test sets its clock or tables first, then logs in, then
 * reports, claims or saves through the manager and reads the data module and the records. The last
 * class leaves the fixture aside and runs the whole client against a test server, to see the
 * progress survive a restart and reach a second device. The feature switch, the clock and the
 * module registries are static, so setup and teardown reset them around the tests.
 */
using BattleCore;
using Valkora.App;
using Valkora.PlayerData;
using Valkora.Tests.Net;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Screens.Liveops;
using Valkora.Tests.PlayerData;
using Valkora.UI.Frame;

namespace Valkora.Tests.Screens.Liveops;

/// <summary>
/// The dated daily-task event on the shipped tables with a fake device clock: its first period (task set 1, seven
/// days of three tasks) starts at 10:00 on 14 December 2026.
/// </summary>
public abstract class DailyTaskEventFixture : RecordsFixture
{
    /// <summary>
    /// The table stores times as day numbers in text; parsing the value with the game's own
    /// converter keeps the tests on the moment the table lookup will compute.
    /// </summary>
    protected static readonly DateTime Start = "46370.416667".To_ActivityOpenTimeTable_DateTime();

    /// <summary>
    /// The clock reads this field on each call, so assigning it in the middle of a test moves the
    /// time at once. Two hours in lies inside the first period and on its first day.
    /// </summary>
    protected DateTime now = Start.AddHours(2);
    protected readonly ActivityDailyTask_UIData data = new();
    /// <summary>
    /// Built here but not registered: the event stays unopened until Login, which leaves a test
    /// room to swap tables, records or the clock first.
    /// </summary>
    protected readonly ActivityDailyTask_UIManager manager = new();
    protected int dataChanges;

    /// <summary>
    /// The registries are emptied first because they are static and may hold modules of an earlier
    /// test. The data module goes in before the manager, which opens the event on it when Login
    /// registers it.
    /// </summary>
    protected DailyTaskEventFixture()
    {
        GameClock.Local = () => now;
        Temp_Emitting_StarLevel.ActivityOpen = true;
        UIDataMaster.Inst.Clear();
        UIManagerMaster.Inst.Clear();
        UIDataMaster.Inst.Add(data);
        data.OnDataChange += () => dataChanges++;
    }

    /// <summary>What the login does once the records are merged: the event module is registered, which opens the event.</summary>
    protected void Login() => UIManagerMaster.Inst.Add(manager);

    protected ActivityDailyTask_UIData.Cell Task(int id) => data.cellDic[id];

    /// <summary>Completes and claims every task of the days up to <paramref name="last"/>.</summary>
    protected void ClaimDays(int last)
    {
        foreach (ActivityDailyTask_UIData.Cell cell in data.cellList.Where(c => c.ele.day <= last))
        {
            cell.curTime = cell.ele.time;
            cell.isRewardGot = true;
        }
    }

    /// <summary>
    /// Switches the feature off and drops the modules before the base class tears down the records
    /// they work on.
    /// </summary>
    protected override void Dispose(bool disposing)
    {
        Temp_Emitting_StarLevel.ActivityOpen = false;
        UIDataMaster.Inst.Clear();
        UIManagerMaster.Inst.Clear();
        base.Dispose(disposing);
    }
}

public sealed class DailyTaskEventDayTests : DailyTaskEventFixture
{
    /// <summary>Hours since the start, days wholly claimed; the day counted and shown.</summary>
    [Theory]
    [InlineData(2, 0, 1)]
    [InlineData(20, 1, 1)]
    [InlineData(23.99, 1, 1)]
    [InlineData(24.01, 1, 2)]
    [InlineData(30, 0, 1)]
    [InlineData(30, 1, 2)]
    [InlineData(30, 3, 2)]
    [InlineData(50, 1, 2)]
    [InlineData(50, 2, 3)]
    [InlineData(24 * 13, 3, 4)]
    [InlineData(24 * 13, 6, 7)]
    [InlineData(24 * 13, 7, 7)]
    public void The_current_day_follows_both_the_claimed_days_and_the_whole_days_since_the_start(double hours, int claimed, int day)
    {
        // The event is opened at two hours in, and the clock jumps afterwards: the day must be
        // worked out from the present time when it is read, not fixed at login.
        Login();
        now = Start.AddHours(hours);
        ClaimDays(claimed);

        // The expected day is the smaller of claimed days + 1 and whole days + 1, at most 7. At 50
        // hours with one day claimed that is min(2, 3) = 2; at 312 hours with seven claimed,
        // min(8, 14) is held to 7.
        Assert.Equal(day, data.CurDayID);
        // The cast cuts the fraction off: 23.99 hours is still 0 days, 24.01 hours is 1.
        Assert.Equal((int)(hours / 24), data.TimeDay);
        Assert.Equal(claimed, data.FinishDay);
    }

    [Theory]
    [InlineData(20, 1)]
    [InlineData(30, 2)]
    public void Claiming_the_last_task_of_day_one_opens_day_two_at_once_only_after_a_whole_day(double hours, int dayAfter)
    {
        Login();
        now = Start.AddHours(hours);
        // These three reports fill day one's tasks: type 1 is task 1010, type 3 is 1011, and type
        // 5 needs a count of 2 for 1012.
        manager.OnActivityOK(1, 1, 0);
        manager.OnActivityOK(3, 1, 0);
        manager.OnActivityOK(5, 2, 0);
        foreach (int id in new[] { 1010, 1011 }) manager.GetReward(Task(id));
        // With two of three tasks claimed the day is not finished, so day one stays current even
        // at 30 hours.
        Assert.Equal(1, data.CurDayID);
        // Taken after the reports and the first two claims, so that the check below measures the
        // last claim alone.
        int before = dataChanges;

        manager.GetReward(Task(1012));

        // At 20 hours no whole day has passed and day one stays, although it is fully claimed; at
        // 30 hours the same claim moves on to day two.
        Assert.Equal(dayAfter, data.CurDayID);
        Assert.Equal(before + 1, dataChanges);
        Assert.Equal(10 + 15 + 20, records.corePrstData.Activity_Reward);
        Assert.Equal(ActivityDailyTask_UIData.Cell.State.finish, Task(1012).CurState);
    }

    [Fact]
    public void Reports_count_on_the_current_day_only_and_past_the_target()
    {
        Login();
        // 1 + 2 wins make 3 against a target of 2: the stored count runs on, the displayed one
        // stops at 2, and the task waits to be claimed.
        manager.OnActivityOK(5, 1, 0);
        manager.OnActivityOK(5, 2, 0);
        manager.OnActivityOK(2, 40, 0);

        Assert.Equal((3, 2, ActivityDailyTask_UIData.Cell.State.reward), (Task(1012).curTime, Task(1012).DisPlayCurTime, Task(1012).CurState));
        // Kills are a task of day 2: reported on day 1 they are lost.
        Assert.Equal(0, Task(1020).curTime);
        // The kill report, which no task of the day takes, raises a change as well.
        Assert.Equal(3, dataChanges);
    }
}

public sealed class DailyTaskEventPeriodTests : DailyTaskEventFixture
{
    private static readonly double S = Start.ToOADate();

    /// <summary>
    /// Replaces the period table with rows given in days from the start, in the order passed, since
    /// the search depends on row order. It must run before Login, when the period is chosen.
    /// Invariant formatting keeps a decimal point under any system culture, and R keeps the full
    /// precision of the times.
    /// </summary>
    private void Periods(params (int Id, double From, double To)[] rows)
    {
        var table = new ActivityOpentimeConfig();
        table.FromJson("{\"array\": [" + string.Join(", ", rows.Select(r =>
            FormattableString.Invariant($"{{\"id\": {r.Id}, \"StartTime\": \"{S + r.From:R}\", \"EndTime\": \"{S + r.To:R}\", \"activityID\": 1}}"))) + "]}");
        DataManager.Instance.activityOpentimeConfig = table;
    }

    /// <summary>
    /// Both bounds are exclusive, so days 0 and 7 of a 0 to 7 row open nothing. Where rows overlap
    /// the earlier row wins: on day 7 row 1 opens, on day 12 it has ended and row 2 does. A row
    /// whose end is not after its start ends the search, so it does harm before the matching row
    /// and none behind it.
    /// </summary>
    public static TheoryData<(int, double, double)[], double, int> Searches => new()
    {
        // period rows (id, start and end in days after the fixture's start), now in days, the period opened (0: none)
        { [(1, 0, 7)], 3, 1 },
        { [(1, 0, 7)], 0, 0 },
        { [(1, 0, 7)], 7, 0 },
        { [(1, 0, 7)], -1, 0 },
        { [(1, 0, 7), (2, 7, 14)], 8, 2 },
        { [(1, 0, 10), (2, 5, 15)], 7, 1 },
        { [(1, 0, 10), (2, 5, 15)], 12, 2 },
        { [(1, 0, 7), (2, 9, 9)], 3, 1 },
        { [(2, 9, 9), (1, 0, 7)], 3, 0 },
        { [(2, 9, 4), (1, 0, 7)], 3, 0 },
    };

    [Theory]
    [MemberData(nameof(Searches))]
    public void The_first_period_that_strictly_holds_now_opens_and_a_row_not_ending_after_it_starts_keeps_the_event_closed((int, double, double)[] rows, double day, int opened)
    {
        Periods(rows);
        now = Start.AddDays(day);

        Login();

        Assert.Equal(opened != 0, data.isOpen);
        Assert.Equal(opened == 0 ? null : opened, data.activityID?.id);
        // Collects the rows the search reaches before the opened one. With 0 expected no id
        // matches, so the whole table is scanned; with row 1 opened first, the bad row 2 behind it
        // is never reached and no error may be logged.
        bool badRowSeen = rows.TakeWhile(r => r.Item1 != opened).Any(r => r.Item2 >= r.Item3);
        Assert.Equal(badRowSeen, Log.Entries.Any(e => e.Text.StartsWith("activity_opentime table error , start = ", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_bad_period_row_does_not_break_the_login_step_that_makes_the_feature_modules()
    {
        // The bad row stands first, so the search meets it before the period that would hold day
        // 3.
        Periods((2, 9, 9), (1, 0, 7));
        now = Start.AddDays(3);

        // Init is used here in place of Login, with data modules made before managers, so the
        // results are looked up in the registries and not read from the fixture's fields.
        UIDataMaster.Inst.Init();
        UIManagerMaster.Inst.Init();

        Assert.False(UIDataMaster.Inst.Find<ActivityDailyTask_UIData>()!.isOpen);
        // The fixture's manager was never registered in this test, so finding one shows that Init
        // got past the bad row.
        Assert.NotNull(UIManagerMaster.Inst.Find<ActivityDailyTask_UIManager>());
    }

    [Fact]
    public void With_the_feature_switch_off_the_event_stays_closed_and_its_hooks_store_nothing()
    {
        // The fixture has switched the feature on, so it is turned off again before Login reads
        // it.
        Temp_Emitting_StarLevel.ActivityOpen = false;
        // The snapshot is taken before Login, so that opening, reporting and saving must all leave
        // the record as it was.
        string before = Json.ToJson(records.corePrstData);

        Login();
        manager.OnActivityOK(5, 1, 0);
        manager.Save();

        Assert.False(data.isOpen);
        Assert.Empty(data.cellList);
        Assert.Equal(0, dataChanges);
        Assert.Equal(before, Json.ToJson(records.corePrstData));
    }
}

public sealed class DailyTaskEventTargetTests : DailyTaskEventFixture
{
    /// <summary>
    /// Runs after the fixture's constructor and before a test logs in, which is when the cells are
    /// built from this table. Tasks 1 and 2 differ in target alone, task 4 belongs to a later day,
    /// and task 5 belongs to another set.
    /// </summary>
    public DailyTaskEventTargetTests()
    {
        var tasks = new ActivityDailyTaskConfig();
        tasks.FromJson("""
            {"array": [
              {"id": 1, "day": 1, "name": "Nightmare 10005", "type": 13, "target": 5, "time": 3, "reward": 5, "activityID": 1},
              {"id": 2, "day": 1, "name": "Any nightmare", "type": 13, "target": -1, "time": 3, "reward": 5, "activityID": 1},
              {"id": 3, "day": 1, "name": "Kills", "type": 2, "target": -1, "time": 100, "reward": 5, "activityID": 1},
              {"id": 4, "day": 2, "name": "Wins", "type": 5, "target": -1, "time": 1, "reward": 5, "activityID": 1},
              {"id": 5, "day": 1, "name": "Other set", "type": 13, "target": -1, "time": 1, "reward": 5, "activityID": 2}
            ]}
            """);
        DataManager.Instance.activityDailyTaskConfig = tasks;
    }

    /// <summary>A report (type, amount, target); the counts of tasks 1 to 4 after it.</summary>
    [Theory]
    [InlineData(13, 1, 5, 1, 1, 0, 0)]
    [InlineData(13, 1, 6, 0, 1, 0, 0)]
    [InlineData(2, 0, 0, 0, 0, 0, 0)]
    [InlineData(2, 25, 0, 0, 0, 25, 0)]
    [InlineData(5, 1, 0, 0, 0, 0, 0)]
    [InlineData(7, 1, 0, 0, 0, 0, 0)]
    public void A_report_counts_for_the_days_tasks_of_its_type_whose_target_is_any_or_its_own(int type, int amount, int target, int one, int two, int three, int four)
    {
        Login();

        // A target of -1 in the table accepts any reported target: type 13 with target 6 counts
        // for task 2 but not for task 1, which wants 5. Type 5 matches task 4, yet that is a task
        // of day two and stays at 0.
        manager.OnActivityOK(type, amount, target);

        // Task 5 is missing because the first period uses task set 1.
        Assert.Equal([1, 2, 3, 4], data.cellList.Select(c => c.ele.id));
        Assert.Equal([one, two, three, four], data.cellList.Select(c => c.curTime));
        // One change is raised per report, even for an amount of 0 or a type that no task has.
        Assert.Equal(1, dataChanges);
    }
}

public sealed class DailyTaskEventCycleTests : DailyTaskEventFixture
{
    [Fact]
    public void A_cycle_of_an_older_task_table_keeps_the_counts_of_tasks_still_there_and_drops_the_rest_at_the_next_save()
    {
        // The cycle carries the id of the first period, so Login takes it up as that period's
        // progress. Element 9999 is in no task table; 1010 is.
        var stored = new ActivityDailyTask_NetworkDiskData.Cycle { id = 1 };
        stored.cells.Add(new ActivityDailyTask_NetworkDiskData.Cycle.Cell { elementID = 9999, curTime = 5 });
        stored.cells.Add(new ActivityDailyTask_NetworkDiskData.Cycle.Cell { elementID = 1010, curTime = 1, isRewardGot = true });
        records.corePrstData.activityDailyTaskData.cycles.Add(stored);

        Login();
        Assert.Equal((1, ActivityDailyTask_UIData.Cell.State.finish), (Task(1010).curTime, Task(1010).CurState));
        manager.Save();

        ActivityDailyTask_NetworkDiskData.Cycle cycle = Assert.Single(records.corePrstData.activityDailyTaskData.cycles);
        // Saving rewrites the cells from the current list, in its order, which drops 9999 and adds
        // the tasks that had no stored cell.
        Assert.Equal(data.cellList.Select(c => c.ele.id), cycle.cells.Select(c => c.elementID));
        // Task 1010 comes first in the list, so index 0 is its cell.
        Assert.Equal((1, true), (cycle.cells[0].curTime, cycle.cells[0].isRewardGot));
    }

    [Fact]
    public void A_later_period_starts_from_zero_in_its_own_cycle_and_the_earlier_one_is_kept()
    {
        Login();
        manager.OnActivityOK(1, 1, 0);
        manager.Save();

        // The third period reuses task set 1.
        now = Start.AddDays(28.5);
        UIDataMaster.Inst.Add(data);
        // Registering the data and a fresh manager again plays a later login, now at a time inside
        // the third period.
        UIManagerMaster.Inst.Add(new ActivityDailyTask_UIManager());
        Assert.Equal((3, 0), (data.activityID!.id, Task(1010).curTime));
        UIManagerMaster.Inst.Find<ActivityDailyTask_UIManager>()!.Save();

        // Cycles are kept by period id and not by task set: both periods use task 1010, yet cycle
        // 1 keeps its count of 1 while cycle 3 starts at 0.
        Assert.Equal([(1, 1), (3, 0)], records.corePrstData.activityDailyTaskData.cycles.Select(c => (c.id, c.cells.Single(x => x.elementID == 1010).curTime)));
    }
}

public sealed class DailyTaskEventStoreTests
{
    private static readonly DateTime PeriodStart = "46370.416667".To_ActivityOpenTimeTable_DateTime();

    /// <summary>
    /// The login loads in the background, so the harness is pumped until the user data reports
    /// itself loaded; a load that never ends fails here with its own message.
    /// </summary>
    private static UserData Login(NetHarness h, string guestId)
    {
        AppMain.GuestLogin(guestId);
        Assert.True(h.Pump(() => AppMain.userData is { IsLoaded: true }), "the load did not finish");
        return AppMain.userData!;
    }

    [Fact]
    public async Task Progress_and_claims_are_kept_in_the_core_record_across_a_restart_and_on_a_new_device()
    {
        await using ServerFixture server = await ServerFixture.StartAsync();
        // Thirty hours in, but with nothing claimed, day one is still current, so reports of types
        // 1 and 5 count for its tasks.
        DateTime now = PeriodStart.AddHours(30);
        try
        {
            Temp_Emitting_StarLevel.ActivityOpen = true;
            using (var h = new NetHarness(server.Server.BaseAddress, Path.Combine(server.Folder, "device-a.db")))
            {
                GameClock.Local = () => now;
                UserData records = Login(h, "guest-event");
                var manager = UIManagerMaster.Inst.Find<ActivityDailyTask_UIManager>()!;
                Assert.True(manager.uIData!.isOpen);
                manager.OnActivityOK(1, 1, 0);
                manager.Save();
                // Three wins pass the target of 2 and are left unclaimed, so that a finished but
                // unclaimed task is carried over too.
                manager.OnActivityOK(5, 3, 0);
                manager.Save();
                manager.GetReward(manager.uIData.cellDic[1010]);
                // The claim's save wrote the device's copy at once.
                string local = System.Text.Encoding.UTF8.GetString(Convert.FromBase64String(StoredSettings.GetString(h.Net.userId + "core")));
                // The text is matched as one piece, so it depends on the order in which the cell's
                // fields are written.
                Assert.Contains("\"elementID\":1010,\"curTime\":1,\"isRewardGot\":true", local, StringComparison.Ordinal);
                // Device b can learn of the progress from the server alone, so the session is
                // settled before its harness closes.
                h.Settle();
            }

            // The first name reopens the store already used, which is a restart; the second has no
            // local data, which is a new device.
            foreach (string device in new[] { "device-a.db", "device-b.db" })
            {
                using var h = new NetHarness(server.Server.BaseAddress, Path.Combine(server.Folder, device));
                GameClock.Local = () => now;
                UserData records = Login(h, "guest-event");
                h.Settle();

                ActivityDailyTask_UIData data = UIDataMaster.Inst.Find<ActivityDailyTask_UIData>()!;
                Assert.True(data.isOpen, device);
                Assert.Equal((1, true), (data.cellDic[1010].curTime, data.cellDic[1010].isRewardGot));
                Assert.Equal((3, false), (data.cellDic[1012].curTime, data.cellDic[1012].isRewardGot));
                // 10 is the reward of task 1010, paid once: loading a claimed task must not pay it
                // again.
                Assert.Equal(10, records.corePrstData.Activity_Reward);
                Assert.Equal([1], records.corePrstData.activityDailyTaskData.cycles.Select(c => c.id));
            }
        }
        finally
        {
            // This class has no fixture to reset the static switch, so it is done here even when
            // an assertion fails.
            Temp_Emitting_StarLevel.ActivityOpen = false;
        }
    }

}
