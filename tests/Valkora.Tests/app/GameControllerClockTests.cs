/*
 * Checks how the game controller turns time into energy, free chests, daily and monthly resets and
 * planned reminders. Tests hold the clock at a fixed moment, place stamps relative to it in the
 * controller or the records, and then call the step in question. Energy and chest stamps exist
 * twice, as a running copy in the controller and a stored one in the records, and several tests
 * check when the two must agree. The clock is static and shared, so Dispose puts the previous one
 * back.
 */
using Notification;
using Valkora.Tests.Platform;
using Valkora.App;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Net;
using Valkora.Platform;
using Valkora.PlayerData;
using Valkora.Tests.Core;

namespace Valkora.Tests.App;

/// <summary>The game controller's per-second tick, its catching up with time away, and the pause's reminder plan.</summary>
public sealed class GameControllerClockTests : IDisposable
{
    /// <summary>
    /// Base of the second stamps. As a last quit time it gives the stamp 0, which stands for a
    /// player who has never quit.
    /// </summary>
    private static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    private readonly CoreTestState state = new();
    private readonly HeadlessHost host = HeadlessHost.Create();
    /// <summary>
    /// Saved by the field initialiser, before a test can replace the shared clock.
    /// </summary>
    private readonly Func<DateTime> previousNow = GameClock.Local;
    private readonly GameController game;
    private readonly UserData records;

    /// <summary>
    /// The field initialisers have already created the host when the controller's instance is read
    /// here. Limit and interval are fixed at 25 points and 900 seconds, the numbers behind the
    /// energy sums in the tests below.
    /// </summary>
    public GameControllerClockTests()
    {
        DataManager.ins = new DataManager();
        DataManager.Instance.Init();
        NetworkManager.Configure(new GameServerSettings());
        records = new UserData();
        records.NewUser();
        DataManager.Instance.userData = records;
        game = GameController.instance!;
        game.energyLimit = 25;
        game.energyRcvrInterval = 900;
    }

    /// <summary>
    /// Takes things down in reverse order of their creation: the clock, then the host, then the
    /// test state.
    /// </summary>
    public void Dispose()
    {
        GameClock.Local = previousNow;
        host.Dispose();
        state.Dispose();
    }

    /// <summary>
    /// Drops fractions of a second; the result fits an int for moments before January 2038.
    /// </summary>
    private static int Sec(DateTime utc) => (int)(utc - Epoch).TotalSeconds;

    /// <summary>The server clock reads this UTC moment (the device clock agrees with it).</summary>
    private static void ServerNow(DateTime utc)
    {
        // Returns the same moment on each call, so no time passes while frames run. It has to be
        // set before lastUpdateTime is read from it, or the gap between the old and new clock
        // would count as elapsed time.
        GameClock.Local = () => utc.ToLocalTime();
        NetworkManager net = NetworkManager.Instance;
        net.serverBeginTime = Sec(utc);
        net.lastUpdateTime = GameClock.LocalNow;
    }

    [Fact]
    public void Minimising_the_window_stops_the_tick_and_stores_the_quit_time_and_restoring_runs_it_again()
    {
        var now = new DateTime(2026, 5, 4, 12, 0, 0, DateTimeKind.Utc);
        ServerNow(now);
        records.EnergyCount = 20;
        // Connects the controller to the host's pause and frame events; without it neither the
        // pause nor the frames below would reach it.
        game.RegisterSessionActions();

        // The window backend reports a minimise as an application pause.
        host.Engine.SendApplicationPause(true);
        Assert.Equal(Sec(now), records.LastQuitGameTime);
        // Makes a full interval due while paused, so energy staying at 20 over the frames shows
        // that no tick ran.
        game.lastEnergyRcvrSec = Sec(now) - 900;
        host.RunFrames(90);
        Assert.Equal(20, records.EnergyCount);

        host.Engine.SendApplicationPause(false);
        // The clock stands still, so the due point is added once and the fresh stamp leaves
        // nothing due for the remaining frames.
        host.RunFrames(90);
        Assert.Equal(21, records.EnergyCount);
    }

    [Fact]
    public void The_tick_acts_once_per_second_adds_one_energy_when_the_interval_is_due_and_restamps_with_now()
    {
        var now = new DateTime(2026, 5, 4, 12, 0, 0, DateTimeKind.Utc);
        ServerNow(now);
        records.EnergyCount = 20;
        game.lastEnergyRcvrSec = Sec(now) - 900;

        game.Tick(0.99f);
        Assert.Equal(20, records.EnergyCount);
        // One long frame is one tick, not three.
        game.Tick(3f);
        Assert.Equal(21, records.EnergyCount);
        Assert.Equal(Sec(now), game.lastEnergyRcvrSec);
        // The counter goes back to 0 and does not carry the rest: 0.99 + 3 = 3.99 seconds give one
        // tick, and the 2.99 left over are dropped.
        Assert.Equal(0f, game.deltaTimeForPower);
        // A tick does run here, but the stamp was just set to the present, so no interval is due.
        game.Tick(1f);
        Assert.Equal(21, records.EnergyCount);

        // At or above the limit nothing is taken away and the stamp follows the clock.
        records.EnergyCount = 27;
        // An ancient stamp would make a point due at once. Moving it to the present while energy
        // is full means that time spent at the limit earns nothing later.
        game.lastEnergyRcvrSec = 5;
        game.Tick(1f);
        Assert.Equal(27, records.EnergyCount);
        Assert.Equal(Sec(now), game.lastEnergyRcvrSec);
    }

    public static TheoryData<string, int, bool> FreeChestWaits => new()
    {
        // chest, seconds since its free one was taken (-1: no wait running) -> the wait ends at this tick
        { "low", GameConst.FREE_LOW_EQUIP_INTERVAL_TIME - 1, false },
        { "low", GameConst.FREE_LOW_EQUIP_INTERVAL_TIME, true },
        { "low", -1, false },
        { "high", GameConst.FREE_HIGH_EQUIP_INTERVAL_TIME - 1, false },
        { "high", GameConst.FREE_HIGH_EQUIP_INTERVAL_TIME, true },
    };

    [Theory]
    [MemberData(nameof(FreeChestWaits))]
    public void A_free_chest_s_wait_ends_at_the_tick_its_interval_has_passed(string chest, int since, bool ends)
    {
        var now = new DateTime(2026, 5, 4, 12, 0, 0, DateTimeKind.Utc);
        ServerNow(now);
        // A stamp of 0 means that no wait is running. It must not be taken for a wait since 1970,
        // which would have ended long ago.
        int stamp = since < 0 ? 0 : Sec(now) - since;
        int told = 0;
        if (chest == "low")
        {
            // The controller's copy and the stored one start equal, so the check below can see
            // whether the tick cleared both.
            game.lastFreeEquipTime = records.LastFreeEquipTime = stamp;
            records.onFreeEquipTimeChanged += () => told++;
        }
        else
        {
            game.remainFreeHighEquipTime = records.RemainFreeHighEquipTime = stamp;
            records.onHighFreeEquipTimeChanged += () => told++;
        }

        game.Tick(1f);

        int left = chest == "low" ? game.lastFreeEquipTime : game.remainFreeHighEquipTime;
        int stored = chest == "low" ? records.LastFreeEquipTime : records.RemainFreeHighEquipTime;
        // An ended wait sets both copies to 0 and notifies once. With no wait running both are 0
        // anyway, so there the notification count is what tells a false ending apart.
        Assert.Equal(ends ? (0, 0, 1) : (stamp, stamp, 0), (left, stored, told));
    }

    /// <summary>
    /// With 900 seconds a point, 2099 seconds hold two whole intervals: energy goes from 20 to 22,
    /// the stamp moves by 1800, and 299 seconds stay towards the next point. Forty intervals would
    /// earn 40 points, but 5 fit under the limit of 25; the stamp still moves by all 36,000
    /// seconds, so the surplus is lost.
    /// </summary>
    public static TheoryData<string, int, int, int, int> EnergyAway => new()
    {
        // case, energy before, seconds since the last recovery, energy after, stamp moved by
        { "two intervals and a part", 20, 1800 + 299, 22, 1800 },
        { "just short of one", 20, 899, 20, 0 },
        { "more than the limit allows", 20, 900 * 40, 25, 900 * 40 },
        { "server clock earlier than the last recovery", 20, -500, 20, 0 },
    };

    [Theory]
    [MemberData(nameof(EnergyAway))]
    public void Energy_earned_away_is_whole_intervals_up_to_the_limit_and_never_lowered(string name, int before, int away, int after, int moved)
    {
        var now = new DateTime(2026, 5, 4, 12, 0, 0, DateTimeKind.Utc);
        ServerNow(now);
        records.EnergyCount = before;
        // A negative time away puts the stamp in the future: -500 gives a stamp 500 seconds ahead
        // of now, which must cost no energy and stay where it is.
        int stamp = Sec(now) - away;
        game.lastEnergyRcvrSec = stamp;

        game.CalcOffTimeEnergy();

        Assert.True(after == records.EnergyCount, name);
        Assert.True(stamp + moved == game.lastEnergyRcvrSec, name);
    }

    [Fact]
    public void Energy_earned_away_is_earned_once_when_the_game_restarts_without_its_quit_step()
    {
        var now = new DateTime(2026, 5, 4, 12, 0, 0, DateTimeKind.Utc);
        ServerNow(now);
        records.EnergyCount = 20;
        records.LastPowerRcvrSec = Sec(now) - 1800 - 299;
        game.lastEnergyRcvrSec = records.LastPowerRcvrSec;
        game.CalcOffTimeEnergy();
        Assert.Equal(22, records.EnergyCount);

        // The process is killed: no pause step stores the stamp. The next start reads the stored one.
        game.lastEnergyRcvrSec = records.LastPowerRcvrSec;
        // Finds just 299 seconds since the stored stamp, less than an interval. This holds because
        // the first call wrote the moved stamp to the records along with the energy.
        game.CalcOffTimeEnergy();

        Assert.Equal(22, records.EnergyCount);
        Assert.Equal(Sec(now) - 299, records.LastPowerRcvrSec);
    }

    /// <summary>
    /// The calendar decides, not the time elapsed: almost 24 hours within one day reset nothing,
    /// while two seconds across midnight reset the day. The row a year later has the same month
    /// number, so a comparison of months alone would miss it.
    /// </summary>
    public static TheoryData<string, DateTime, DateTime, bool, bool> Boundaries => new()
    {
        // case, last quit (UTC), now (UTC), daily reset, monthly reset
        { "same day", new(2026, 5, 4, 0, 0, 1), new(2026, 5, 4, 23, 59, 59), false, false },
        { "one second past midnight", new(2026, 5, 4, 23, 59, 59), new(2026, 5, 5, 0, 0, 1), true, false },
        { "next month", new(2026, 5, 31, 22, 0, 0), new(2026, 6, 1, 1, 0, 0), true, true },
        { "same month a year later", new(2025, 5, 10, 8, 0, 0), new(2026, 5, 10, 8, 0, 0), true, true },
        { "never quit", Epoch, new(2026, 5, 10, 8, 0, 0), true, true },
    };

    [Theory]
    [MemberData(nameof(Boundaries))]
    public void Daily_and_monthly_resets_follow_the_server_day_and_the_year_and_month(string name, DateTime lastQuit, DateTime now, bool daily, bool monthly)
    {
        // The dates in the rows, apart from Epoch, carry no kind, so they are marked as UTC before
        // use.
        ServerNow(DateTime.SpecifyKind(now, DateTimeKind.Utc));
        records.LastQuitGameTime = Sec(DateTime.SpecifyKind(lastQuit, DateTimeKind.Utc));
        // Values that a reset replaces, so each reset can be read from its own field.
        records.RemainFreeEnergyCount = 1;
        records.corePrstData.endlessWaveAchieveIndex = 3;

        // Both checks read the same last quit time. The daily one runs first and must leave the
        // month change visible to the second, as the rows that expect both resets show.
        game.RefreshEveryDayData();
        game.RefreshDataDiffrentTime();

        Assert.True(daily == (records.RemainFreeEnergyCount == GameConst.FREE_ENERGY_COUNT), name + ": daily");
        Assert.True(monthly == (records.corePrstData.endlessWaveAchieveIndex == 0), name + ": monthly");
    }

    [Fact]
    public void The_daily_reset_rebuilds_the_quests_zeroes_the_gift_openings_and_adds_a_capped_ticket()
    {
        ServerNow(new DateTime(2026, 5, 5, 9, 0, 0, DateTimeKind.Utc));
        records.LastQuitGameTime = Sec(new DateTime(2026, 5, 4, 9, 0, 0, DateTimeKind.Utc));
        records.SetDailyGiftOpenCount(2, 3);
        records.corePrstData.DailyQuestDataList.Add(new Valkora.Screens.Liveops.DailyQuestData { id = 6, progress = 900, isGetReward = true });
        records.EndlessModeTicketCount = 0;

        game.RefreshEveryDayData();

        Assert.Equal(0, records.GetDailyGiftOpenCount(2));
        Assert.Equal(1, records.GetDailyQuest(1)!.progress);
        // The bound is 1 and not 0 because quest 1 itself stands at 1 after the reset. The old
        // entry with progress 900 and its reward taken must be gone.
        Assert.DoesNotContain(records.corePrstData.DailyQuestDataList, q => q.progress > 1 || q.isGetReward);
        Assert.Equal(1, records.EndlessModeTicketCount);

        // At its cap a ticket is not added.
        records.EndlessModeTicketCount = 999;
        // Read back from the property, so the test works with whatever count it keeps and need not
        // know the cap.
        int full = records.EndlessModeTicketCount;
        // Calls the reset directly, since the day check before it would not reset again on the
        // same day.
        game.ResetEveryDayData();
        Assert.Equal(full, records.EndlessModeTicketCount);
    }

    [Fact]
    public void A_local_day_change_after_the_days_reset_does_not_reset_again()
    {
        var now = new DateTime(2026, 5, 5, 9, 0, 0, DateTimeKind.Utc);
        ServerNow(now);
        records.LastQuitGameTime = Sec(now.AddDays(-1));
        game.RefreshEveryDayData();
        Assert.Equal(GameConst.FREE_ENERGY_COUNT, records.RemainFreeEnergyCount);

        // Differs from the full count, so a second reset would show.
        records.RemainFreeEnergyCount = 2;
        // The session's registered local-day-change action runs the same server-day check.
        game.RegisterSessionActions();
        GlobalEventDetectorDayChange();
        Assert.Equal(2, records.RemainFreeEnergyCount);
    }

    /// <summary>
    /// Plays the part of a day change by running the registered actions with the argument 1. The
    /// loop uses a copy, so an action may register or remove entries while it runs.
    /// </summary>
    private static void GlobalEventDetectorDayChange()
    {
        foreach (var entry in Quorvane.Common.GlobalEventDetector.DayChangedActions.ToArray())
        {
            entry.action(1);
        }
    }

    [Fact]
    public void Registering_the_session_twice_leaves_one_tick()
    {
        game.RegisterSessionActions();
        game.RegisterSessionActions();
        // Counts just the entries whose delegate belongs to this controller, so update actions
        // registered by others do not matter.
        int ticks = Quorvane.Common.GlobalEventDetector.UpdateActions.Count(a => a.action.Target == game);
        Assert.Equal(1, ticks);
    }

    [Fact]
    public void The_pause_plans_at_most_eight_reminders_from_the_players_state()
    {
        GameConst.ENERGY_LIMIT = 25;
        GameConst.ENERGY_RECOVER_INTERVAL = 900;
        var nowLocal = new DateTime(2026, 3, 10, 9, 0, 0, DateTimeKind.Local);
        GameClock.Local = () => nowLocal;
        // Converted with the network manager's own function, as is the energy stamp below, so both
        // are on the same base and their difference is exactly 100 seconds.
        NetworkManager.Instance.serverBeginTime = NetworkManager.GetTimeSeconds(nowLocal);
        NetworkManager.Instance.lastUpdateTime = nowLocal;
        records.EnergyCount = 20;
        // The last point came 100 s ago: full in 4,400 s, at 10:14 with the minute added.
        game.lastEnergyRcvrSec = (int)NetworkManager.GetTimeSeconds(nowLocal) - 100;
        records.runningPrstData.freeEquipBoxCount = 0;

        LocalNotificationService.Init();
        game.OnAppPauseOrQuit();

        var plan = TestNotifications.Plan.Select(n => (n.Id, n.afterDays, n.hour, n.repeatMode)).ToList();
        // Reminder 7 is missing because energy is full at 10:14, after that reminder's limit of
        // 10:00; reminder 8 at 20:00 still lies ahead on the same day. Reminder 2 is missing
        // because no free chest is left.
        Assert.Equal(
        [
            (1, 1, 12, NotificationPlanTime.RepeatMode.Daily),
            (3, 2, 14, NotificationPlanTime.RepeatMode.None),
            (4, 4, 14, NotificationPlanTime.RepeatMode.None),
            (5, 6, 14, NotificationPlanTime.RepeatMode.None),
            (6, 8, 14, NotificationPlanTime.RepeatMode.None),
            (8, 0, 20, NotificationPlanTime.RepeatMode.Daily),
        ], plan);
        Assert.Equal([1, 3, 4, 5, 6, 8], TestNotifications.Service.Planned.Select(n => n.Id));
        // The pause copies the running stamp into the records, which is what the next start reads.
        Assert.Equal(game.lastEnergyRcvrSec, records.LastPowerRcvrSec);
        Assert.False(game.isOnLine);

        // Full energy in the evening: neither energy reminder; a free chest adds its reminder.
        nowLocal = new DateTime(2026, 3, 10, 21, 0, 0, DateTimeKind.Local);
        records.EnergyCount = 25;
        records.runningPrstData.freeEquipBoxCount = 2;
        game.AddAndScheduleAllNotification();
        Assert.Equal([1, 2, 3, 4, 5, 6], TestNotifications.Plan.Select(n => n.Id));
        // The service replaces each id's notification: the reminder 8 of the morning was cancelled with the rest.
        Assert.Equal([1, 2, 3, 4, 5, 6], TestNotifications.Service.Planned.Select(n => n.Id));

        // Without permission the plan is left as it was.
        LocalNotificationService.localNotificationImpl = new TestNotifications.Refused();
        records.EnergyCount = 1;
        game.AddAndScheduleAllNotification();
        // Still the six entries of the evening plan, although the player's energy has changed
        // since.
        Assert.Equal(6, TestNotifications.Plan.Count);
    }
    /// <summary>
    /// Reminder 3 moves from day 2 to day 3 exactly at 14:00. Reminder 1 has day 1 in the rows up
    /// to 10:00 and day 0 from 13:59 on. The energy reminders drop out at the full hour itself: 7
    /// is still planned at 09:59 but not at 10:00, and 8 at 19:59 but not at 20:00.
    /// </summary>
    [Theory]
    // pause time, day offset of reminder 1 (hour 12), of reminder 3 (hour 14), energy reminders (full energy: E = now)
    [InlineData("00:00", 1, 2, "7 8")]
    [InlineData("09:59", 1, 2, "7 8")]
    [InlineData("10:00", 1, 2, "8")]
    [InlineData("13:59", 0, 2, "8")]
    [InlineData("14:00", 0, 3, "8")]
    [InlineData("19:59", 0, 3, "8")]
    [InlineData("20:00", 0, 3, "")]
    [InlineData("23:59", 0, 3, "")]
    public void A_target_at_or_after_its_hour_moves_a_day_and_the_energy_reminders_stop_at_their_hours(string at, int first, int third, string energyIds)
    {
        var nowLocal = DateTime.ParseExact("2026-03-10 " + at, "yyyy-MM-dd HH:mm", System.Globalization.CultureInfo.InvariantCulture);
        GameClock.Local = () => nowLocal;
        records.EnergyCount = GameConst.ENERGY_LIMIT;
        records.runningPrstData.freeEquipBoxCount = 0;

        LocalNotificationService.Init();
        game.AddAndScheduleAllNotification();

        var plan = TestNotifications.Plan.ToDictionary(n => n.Id, n => n.afterDays);
        Assert.Equal((first, third), (plan[1], plan[3]));
        // Ids from 7 up are the energy reminders. They are joined in the order of the plan, so 7
        // has to be planned before 8.
        Assert.Equal(energyIds, string.Join(' ', plan.Keys.Where(id => id >= 7)));
        // An energy reminder that is planned at all belongs to the current day; with none planned
        // this passes without checking anything.
        Assert.All(plan.Keys.Where(id => id >= 7), id => Assert.Equal(0, plan[id]));
    }
}
