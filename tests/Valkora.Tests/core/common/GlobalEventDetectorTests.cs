/*
 * Checks GlobalEventDetector, which keeps prioritised callback lists for update, pause, resume,
 * quit and change of day. Tests register callbacks through its static methods, then drive the
 * headless host, by frames or by application notifications, and compare what ran. They pin down
 * the order of each walk, what happens when a callback throws or edits the list under way, and how
 * removal matches an entry. The day tests replace the GameClock functions and step frames past the
 * ten-second check. A new host per test gives empty lists.
 */
using Quorvane.Common;
using Valkora.Core;
using Valkora.Engine;

namespace Valkora.Tests.Core;

public sealed class GlobalEventDetectorTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Create();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Gives callbacks that are methods of a known receiver. The removal tests need these, because
    /// delegates compare by receiver and method.
    /// </summary>
    private sealed class Recorder
    {
        public int Ticks;
        public readonly List<string> Calls = new();
        public void Tick() => Ticks++;
        public void Named() => Calls.Add("named");
        public void Other() => Calls.Add("other");
    }

    /// <summary>
    /// Makes the named list run once. The names must match those in Add; an unknown one does
    /// nothing, so a mistyped row would show up as callbacks that did not run.
    /// </summary>
    private void Fire(string list)
    {
        switch (list)
        {
            case "update":
                host.RunFrames(1);
                break;
            case "pause":
                host.Engine.SendApplicationPause(true);
                break;
            case "resume":
                host.Engine.SendApplicationPause(false); // the first resume is ignored
                host.Engine.SendApplicationPause(false);
                break;
            case "quit":
                Application.Quit();
                // The quit request is acted on during a frame, so without this step the quit list
                // would not run.
                host.RunFrames(1);
                break;
        }
    }

    private static void Add(string list, Action action, int priority)
    {
        switch (list)
        {
            case "update": GlobalEventDetector.AddOnUpdate(action, priority); break;
            case "pause": GlobalEventDetector.AddOnAppPause(action, priority); break;
            case "resume": GlobalEventDetector.AddOnAppResume(action, priority); break;
            case "quit": GlobalEventDetector.AddOnAppQuit(action, priority); break;
        }
    }

    /// <summary>
    /// Pause runs from the highest priority number down, the other lists from the lowest up.
    /// </summary>
    [Theory]
    [InlineData("update", new[] { 1, 3, 5 })]
    [InlineData("pause", new[] { 5, 3, 1 })]
    [InlineData("resume", new[] { 1, 3, 5 })]
    [InlineData("quit", new[] { 1, 3, 5 })]
    public void Lists_run_in_their_priority_order(string list, int[] expected)
    {
        var order = new List<int>();
        // Registered as 5, 1, 3, which is neither expected order, so a list that merely kept
        // insertion order would fail.
        foreach (int priority in new[] { 5, 1, 3 })
            Add(list, () => order.Add(priority), priority);

        Fire(list);

        Assert.Equal(expected, order);
    }

    [Fact]
    public void Update_list_runs_every_frame()
    {
        var r = new Recorder();
        GlobalEventDetector.AddOnUpdate(r.Tick, 1);
        host.RunFrames(4);
        Assert.Equal(4, r.Ticks);
    }

    /// <summary>
    /// Each row lists the notifications sent, true for pause, then the expected pauses and resumes.
    /// With false, false the first resume is dropped and the second counts, giving 0 and 1. With
    /// true, false the resume is no longer first, so it counts at once, giving 1 and 1.
    /// </summary>
    [Theory]
    [InlineData(new[] { false }, 0, 0)]
    [InlineData(new[] { false, false }, 0, 1)]
    [InlineData(new[] { true }, 1, 0)]
    [InlineData(new[] { true, false }, 1, 1)]
    public void First_notification_is_ignored_only_when_it_is_a_resume(bool[] notifications, int pauses, int resumes)
    {
        int paused = 0, resumed = 0;
        GlobalEventDetector.AddOnAppPause(() => paused++, 1);
        GlobalEventDetector.AddOnAppResume(() => resumed++, 1);

        foreach (bool p in notifications) host.Engine.SendApplicationPause(p);

        Assert.Equal(pauses, paused);
        Assert.Equal(resumes, resumed);
        // The counter includes the ignored notification: false alone runs no callback yet leaves
        // it at 1.
        Assert.Equal(notifications.Length, GlobalEventDetector.OnAppPauseOrResumeCallCount);
    }

    [Fact]
    public void Focus_notifications_do_nothing()
    {
        int paused = 0, resumed = 0;
        GlobalEventDetector.AddOnAppPause(() => paused++, 1);
        GlobalEventDetector.AddOnAppResume(() => resumed++, 1);

        host.Engine.SendApplicationFocus(false);
        host.Engine.SendApplicationFocus(true);
        host.Engine.SendApplicationFocus(false);

        Assert.Equal(0, paused + resumed);
        // The counter staying at zero also shows that a focus change does not use up the ignored
        // first resume.
        Assert.Equal(0, GlobalEventDetector.OnAppPauseOrResumeCallCount);
    }

    [Fact]
    public void Failing_update_callback_is_logged_every_frame_and_the_rest_still_run()
    {
        var r = new Recorder();
        GlobalEventDetector.AddOnUpdate(() => throw new InvalidOperationException("boom"), 1);
        // Priority 2 places this after the throwing callback, so its three ticks prove that the
        // walk goes on past a failure.
        GlobalEventDetector.AddOnUpdate(r.Tick, 2);

        host.RunFrames(3);

        Assert.Equal(3, r.Ticks);
        var errors = host.Log.Entries.Where(e => e.Level == LogLevel.Error).ToList();
        Assert.Equal(3, errors.Count);
        Assert.All(errors, e =>
        {
            Assert.StartsWith("[globalevt]:OnUpdateError Error:\n", e.Text);
            // The second line is the failure's stack trace.
            Assert.Contains(nameof(Failing_update_callback_is_logged_every_frame_and_the_rest_still_run), e.Text.Split('\n')[1]);
        });
    }

    /// <summary>
    /// The first three formats put the stack trace on a new line. The quit format has no line
    /// break, so its prefix ends with the three spaces and "at" that open a .NET stack trace.
    /// </summary>
    public static TheoryData<string, string> FailureFormats => new()
    {
        { "update", "[globalevt]:OnUpdateError Error:\n" },
        { "pause", "[globalevt]:OnAppPause Error:\n" },
        { "resume", "[globalevt]:OnAppResume Error:\n" },
        { "quit", "[globalevt]:OnAppQuit Error:   at " },
    };

    [Theory]
    [MemberData(nameof(FailureFormats))]
    public void Failing_callback_is_logged_with_its_list_format_and_stays_registered(string list, string prefix)
    {
        int after = 0;
        Add(list, () => throw new InvalidOperationException("boom"), 1);
        Add(list, () => after++, 2);

        Fire(list);

        // Resume also gives exactly one error, although Fire sends two notifications, because the
        // first does not run the list.
        LogEntry error = Assert.Single(host.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.StartsWith(prefix, error.Text);
        Assert.Equal(1, after);
        // A second frame raising the error count from 1 to 2 shows that the failing callback was
        // kept. Only the update list is run again here.
        if (list == "update")
        {
            host.RunFrames(1);
            Assert.Equal(2, host.Log.Entries.Count(e => e.Level == LogLevel.Error));
        }
    }

    [Fact]
    public void Remove_takes_the_registration_nearest_the_end()
    {
        var r = new Recorder();
        GlobalEventDetector.AddOnUpdate(r.Named, 1);
        GlobalEventDetector.AddOnUpdate(r.Other, 3);
        GlobalEventDetector.AddOnUpdate(r.Named, 5);

        // The sorted list is Named at 1, Other at 3, Named at 5. Removal drops the one at 5,
        // leaving named, other; taking the first match instead would give other, named.
        GlobalEventDetector.RemoveOnUpdate(r.Named);
        host.RunFrames(1);

        Assert.Equal(new[] { "named", "other" }, r.Calls);
    }

    [Fact]
    public void A_newly_built_callback_of_the_same_receiver_and_method_removes_the_entry()
    {
        var r = new Recorder();
        GlobalEventDetector.AddOnUpdate(new Action(r.Tick), 1);
        // Same method and priority but a different receiver, and nearer the end if equal
        // priorities keep insertion order. A removal that compared methods alone could take this
        // entry and leave r ticking.
        GlobalEventDetector.AddOnUpdate(new Recorder().Tick, 1);
        host.RunFrames(1);

        GlobalEventDetector.RemoveOnUpdate(new Action(r.Tick));
        host.RunFrames(2);

        // The single tick comes from the frame before the removal; the two frames after it add
        // none.
        Assert.Equal(1, r.Ticks);
    }

    [Fact]
    public void Missing_callbacks_and_unknown_removals_change_nothing()
    {
        var r = new Recorder();
        GlobalEventDetector.AddOnUpdate(r.Tick, 1);
        GlobalEventDetector.AddOnUpdate(null, 1);
        // A new Recorder is a different receiver, so this matches no entry and r.Tick stays
        // registered.
        GlobalEventDetector.RemoveOnUpdate(new Recorder().Tick);
        GlobalEventDetector.RemoveOnUpdate(null);

        host.RunFrames(2);

        Assert.Equal(2, r.Ticks);
        Assert.DoesNotContain(host.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void An_update_callback_added_during_the_walk_runs_in_the_same_frame_when_it_sorts_after()
    {
        var r = new Recorder();
        bool added = false;
        GlobalEventDetector.AddOnUpdate(() =>
        {
            // The flag limits the callback to one registration, however often it is run.
            if (added) return;
            added = true;
            GlobalEventDetector.AddOnUpdate(r.Tick, 9);
        }, 1);

        host.RunFrames(1);

        // Priority 9 sorts after the running entry at 1, so the walk still reaches the new
        // callback. This means the walk sees the live list, not a copy taken at its start.
        Assert.Equal(1, r.Ticks);
    }

    [Fact]
    public void Pause_callback_removing_itself_leaves_the_rest_of_the_walk_intact()
    {
        var calls = new List<string>();
        // Declared before it is assigned so that the lambda can name itself when it asks to be
        // removed.
        Action? high = null;
        high = () =>
        {
            calls.Add("high");
            GlobalEventDetector.RemoveOnAppPause(high);
        };
        GlobalEventDetector.AddOnAppPause(() => calls.Add("low"), 1);
        GlobalEventDetector.AddOnAppPause(() => calls.Add("mid"), 2);
        GlobalEventDetector.AddOnAppPause(high, 3);

        host.Engine.SendApplicationPause(true);
        host.Engine.SendApplicationPause(true);

        // The first pause gives high, mid, low. Removing the last entry shifts no lower index, so
        // mid and low are neither skipped nor repeated; the second pause gives mid, low.
        Assert.Equal(new[] { "high", "mid", "low", "mid", "low" }, calls);
    }

    [Fact]
    public void Pause_walk_skips_start_indexes_that_left_the_list()
    {
        var calls = new List<string>();
        Action low = () => calls.Add("low");
        Action mid = () => calls.Add("mid");
        GlobalEventDetector.AddOnAppPause(low, 1);
        GlobalEventDetector.AddOnAppPause(mid, 2);
        // Stored in ascending order as low, mid, high and walked from index 2 down. This callback
        // runs at 2, empties the places below it and so moves to index 0, where it is called
        // again. Its removals then find nothing and must pass quietly.
        GlobalEventDetector.AddOnAppPause(() =>
        {
            calls.Add("high");
            GlobalEventDetector.RemoveOnAppPause(mid);
            GlobalEventDetector.RemoveOnAppPause(low);
        }, 3);

        host.Engine.SendApplicationPause(true);

        // The start index is fixed: index 1 is gone and is skipped, index 0 now holds the remaining entry.
        Assert.Equal(new[] { "high", "high" }, calls);
        Assert.DoesNotContain(host.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void Init_makes_one_persistent_object()
    {
        // Registering first and then calling Init twice gives three occasions on which a second
        // detector could appear; the search at the end must find one.
        GlobalEventDetector.AddOnUpdate(() => { }, 1);
        GlobalEventDetector.Init();
        GlobalEventDetector.Init();

        GlobalEventDetector? detector = GlobalEventDetector.instance;
        Assert.NotNull(detector);
        Assert.Equal("[GlobalEventDetector]", detector.GameObject.Name);
        Assert.True(detector.GameObject.Scene.IsPersistent);
        Assert.Single(EngineObject.FindObjectsOfType<GlobalEventDetector>());
    }

    [Fact]
    public void A_new_engine_starts_with_empty_lists()
    {
        var r = new Recorder();
        GlobalEventDetector.AddOnUpdate(r.Tick, 1);
        host.RunFrames(1);
        host.Dispose();

        using HeadlessHost second = HeadlessHost.Create();
        // Creates the detector in the second engine, so r staying at one tick means that the list
        // is empty and not that nothing was there to walk it.
        GlobalEventDetector.Init();
        second.RunFrames(2);

        Assert.Equal(1, r.Ticks);
        Assert.True(EngineObject.IsAlive(GlobalEventDetector.instance));
    }

    /// <summary>
    /// The callback receives the signed number of days moved, so a clock set back by one day
    /// reports -1.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(-1)]
    public void Clock_moved_by_whole_days_reaches_both_day_lists_at_the_next_check(int offsetDays)
    {
        var utc = new DateTime(2024, 3, 1, 12, 0, 0, DateTimeKind.Utc);
        var local = new DateTime(2024, 3, 1, 14, 0, 0, DateTimeKind.Local);
        // The lambdas capture the variables, so assigning utc and local later moves the clock.
        // They are set before the first registration because the expected log text needs 1 March
        // as the reference date.
        GameClock.Utc = () => utc;
        GameClock.Local = () => local;
        var utcDays = new List<int>();
        var localDays = new List<int>();
        GlobalEventDetector.AddOnUtcDayChanged(utcDays.Add, 1);
        GlobalEventDetector.AddOnDayChanged(localDays.Add, 1);

        utc = utc.AddDays(offsetDays);
        local = local.AddDays(offsetDays);
        host.RunFrames(590); // under 10 s of unscaled time
        Assert.Empty(utcDays);
        Assert.Empty(localDays);

        // At 60 frames a second the earlier 590 frames are about 9.8 s; these bring the total to
        // 610, about 10.2 s, just past the check.
        host.RunFrames(20);
        Assert.Equal(new[] { offsetDays }, utcDays);
        Assert.Equal(new[] { offsetDays }, localDays);
        string before = "03/01/2024";
        string after = new DateTime(2024, 3, 1).AddDays(offsetDays).ToString("MM/dd/yyyy", System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(host.Log.Contains(LogLevel.Info, $"[globalevt]:Utc time to new day {before} -> {after}"));
        Assert.True(host.Log.Contains(LogLevel.Info, $"[globalevt]:Time to new day {before} -> {after}"));

        // The new date is now the reference: later checks report nothing.
        host.RunFrames(1200);
        // The 1200 frames are 20 s, long enough for further checks, and the clock has stood still
        // since the move.
        Assert.Single(utcDays);
        Assert.Single(localDays);
    }

    [Fact]
    public void Time_scale_does_not_delay_the_day_check()
    {
        var utc = new DateTime(2024, 3, 1, 12, 0, 0, DateTimeKind.Utc);
        GameClock.Utc = () => utc;
        var utcDays = new List<int>();
        GlobalEventDetector.AddOnUtcDayChanged(utcDays.Add, 1);
        // Scaled time now stands still, so the check can come due only if it is timed by unscaled
        // time.
        Time.TimeScale = 0f;

        utc = utc.AddDays(1);
        host.RunFrames(610);

        Assert.Equal(new[] { 1 }, utcDays);
    }

    [Fact]
    public void Local_day_fires_at_the_first_check_after_midnight_not_at_midnight()
    {
        var start = new DateTime(2024, 3, 1, 23, 59, 55, DateTimeKind.Local);
        // Ties the local clock to the host's unscaled time, so running frames carries it over
        // midnight, five seconds after the start.
        GameClock.Local = () => start.AddSeconds(Time.UnscaledElapsedAsDouble);
        var localDays = new List<int>();
        var utcDays = new List<int>();
        GlobalEventDetector.AddOnDayChanged(localDays.Add, 1);
        GlobalEventDetector.AddOnUtcDayChanged(utcDays.Add, 1);

        host.RunFrames(420); // 7 s: past midnight, before the check
        // The clock reads about 00:00:02 on the next day, but the new date goes unnoticed until a
        // check is made.
        Assert.Empty(localDays);

        // The total is now 620 frames, about 10.3 s, which takes in the first check.
        host.RunFrames(200);
        Assert.Equal(new[] { 1 }, localDays);
        // Only the local clock was driven over midnight, and the UTC list is silent: the two dates
        // are followed separately.
        Assert.Empty(utcDays);
    }

    [Fact]
    public void Failing_day_callback_is_logged_and_the_others_still_get_the_days()
    {
        var utc = new DateTime(2024, 3, 1, 12, 0, 0, DateTimeKind.Utc);
        GameClock.Utc = () => utc;
        // Both clocks return the same variable, so one assignment moves both dates by three days
        // before the same check.
        GameClock.Local = () => utc;
        var got = new List<int>();
        GlobalEventDetector.AddOnUtcDayChanged(_ => throw new InvalidOperationException("utc"), 1);
        GlobalEventDetector.AddOnUtcDayChanged(got.Add, 2);
        GlobalEventDetector.AddOnDayChanged(_ => throw new InvalidOperationException("local"), 1);
        GlobalEventDetector.AddOnDayChanged(got.Add, 2);

        utc = utc.AddDays(3);
        host.RunFrames(610);

        // One 3 comes from each list; both callbacks sit behind a throwing one of lower priority
        // number.
        Assert.Equal(new[] { 3, 3 }, got);
        var errors = host.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Text).ToList();
        Assert.Equal(2, errors.Count);
        // The order of the errors also fixes that the UTC list is handled before the local one.
        Assert.StartsWith("[globalevt]:OnUtcDayChanged Error:\n", errors[0]);
        Assert.StartsWith("[globalevt]:OnDayChanged Error:\n", errors[1]);
    }
}
