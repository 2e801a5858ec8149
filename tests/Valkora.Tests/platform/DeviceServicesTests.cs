/*
 * Tests the device-side services on a desktop host: planned notifications, opening of links,
 * vibration and the loading of service keys. Outside effects are caught by replaceable static
 * hooks, such as the link handler and the vibration engine, or read from the platform record
 * through Of. Notifications pass from LocalNotificationService to the back-end held in
 * LocalNotificationAndroid.Calls, so Init has to run before that back-end is used. FakeVibrator
 * stands in for the phone and notes the calls it gets as text.
 */
using Notification;
using Quorvane.Native;
using Valkora.Engine;
using Valkora.Platform;

namespace Valkora.Tests.Platform;

/// <summary>Notifications, links, haptics and the service keys.</summary>
public sealed class DeviceServicesTests : PlatformFixture
{
    /// <summary>
    /// Looks up the back-end at each use, so after a simulated restart it gives the new one. Before
    /// Init has set Calls there may be none to read.
    /// </summary>
    private static DesktopNotificationService Service => (DesktopNotificationService)LocalNotificationAndroid.Calls!;

    /// <summary>
    /// At 15:00 a daily 10:00 plan has passed and moves to tomorrow, while at exactly 10:00 it
    /// still counts as ahead. A plan without repeat stays at 0 days even when its hour is over. A
    /// month is a fixed 30 days, 2592000 seconds, and a start day already in the future is not
    /// moved.
    /// </summary>
    [Theory]
    // made at, plan (afterDays, hour, minute, repeat), sent (afterDays, repeat seconds)
    [InlineData("15:00", 0, 10, 0, NotificationPlanTime.RepeatMode.Daily, 1, 86400)]
    [InlineData("09:00", 0, 10, 0, NotificationPlanTime.RepeatMode.Daily, 0, 86400)]
    [InlineData("10:00", 0, 10, 0, NotificationPlanTime.RepeatMode.Daily, 0, 86400)]
    [InlineData("10:00", 0, 9, 59, NotificationPlanTime.RepeatMode.Daily, 1, 86400)]
    [InlineData("19:00", 0, 18, 0, NotificationPlanTime.RepeatMode.None, 0, 0)]
    [InlineData("19:00", 2, 18, 0, NotificationPlanTime.RepeatMode.Weekly, 2, 604800)]
    [InlineData("19:00", 0, 18, 0, NotificationPlanTime.RepeatMode.Weekly, 7, 604800)]
    [InlineData("19:00", 0, 18, 0, NotificationPlanTime.RepeatMode.Monthly, 30, 2592000)]
    [InlineData("19:00", 1, 18, 0, NotificationPlanTime.RepeatMode.Monthly, 1, 2592000)]
    public void The_schedule_time_moves_a_repeating_plan_once_by_its_step_when_its_moment_has_passed(string at, int days, int hour, int minute,
        NotificationPlanTime.RepeatMode mode, int sentDays, int repeat)
    {
        var now = DateTime.ParseExact("2026-03-10 " + at, "yyyy-MM-dd HH:mm", System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal((sentDays, repeat), LocalNotificationAndroid.CalcScheduleTime(new NotificationPlanTime(days, hour, minute, mode), now));
    }

    [Fact]
    public void A_rescheduled_id_replaces_its_notification_and_cancelling_after_a_restart_still_reaches_it()
    {
        LocalNotificationService.Init();
        var texts = new NotificationTexts(null, "Energy is full", null, string.Empty);
        LocalNotificationService.AddNotification(3, texts, new NotificationPlanTime(0, 18, 0, NotificationPlanTime.RepeatMode.None), "energy");
        // The same id with a new text, day and source: the later plan must win in full, and the
        // count stays at 1.
        LocalNotificationService.AddNotification(3, new NotificationTexts(null, "Chest ready", null, string.Empty), new NotificationPlanTime(1, 18, 0, NotificationPlanTime.RepeatMode.None), "chest");
        Assert.Equal(1, LocalNotificationService.NotificationCount);
        LocalNotificationService.ScheduleAllNotification();
        // Scheduling twice must not plan the notification twice.
        LocalNotificationService.ScheduleAllNotification();
        var held = Assert.Single(Service.Planned);
        Assert.Equal((3, "Chest ready", "chest"), (held.Id, held.Message, held.Source));

        // A new run: the back-end made again reads the ids it scheduled before.
        LocalNotificationAndroid.Calls = null;
        LocalNotificationService.Init();
        LocalNotificationService.CancelAllNotification();
        // arg0 holds the id. Single looks at the record of the whole test, so the earlier
        // replacing and rescheduling must not have recorded a cancel for 3 either.
        Assert.Single(Of(PlatformService.Notifications), e => e.Name == "CancelNotification" && (int)e["arg0"]! == 3);
    }

    [Fact]
    public void The_switch_record_stops_scheduling_is_saved_on_change_and_a_damaged_one_gives_the_defaults()
    {
        // Stored before Init, which is what reads it; the second member shows that the whole
        // record is taken over.
        StoredSettings.SetString(LocalNotificationService.PREFS_KEY_LOCALNT, "{\"enable\":0,\"iOSNativeRegDlgShown\":true}");
        LocalNotificationService.Init();
        Assert.False(LocalNotificationService.GetEnabled());
        Assert.True(LocalNotificationService.IOSNativeRegisterDialogShown);
        // Adding is still allowed while switched off; it is the scheduling that must plan nothing.
        LocalNotificationService.AddNotification(1, new NotificationTexts("t", "m", null, null), new NotificationPlanTime(0, 12, 0, NotificationPlanTime.RepeatMode.Daily), "s");
        LocalNotificationService.ScheduleAllNotification();
        Assert.Empty(Service.Planned);

        LocalNotificationService.SetEnabled(1);
        // The change is stored at once, and the untouched member keeps its value.
        Assert.Equal("{\"enable\":1,\"iOSNativeRegDlgShown\":true}", StoredSettings.GetString(LocalNotificationService.PREFS_KEY_LOCALNT));

        StoredSettings.SetString(LocalNotificationService.PREFS_KEY_LOCALNT, "{not json");
        // Set to off first, so that a failed read which merely kept the old data would be noticed:
        // the default is on.
        LocalNotificationService.prstData = new LocalNotificationService.LocalNotificationPrstData { enable = 0 };
        LocalNotificationService.Init();
        Assert.True(LocalNotificationService.GetEnabled());
        Assert.Contains(host.Log.Entries, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_picture_notification_sends_its_style_colours_as_hexadecimal_texts()
    {
        LocalNotificationService.Init();
        // The text colour is written without its alpha, and 0.5 becomes 80 in hexadecimal, 128 of
        // 255. The stroke colour has eight digits with the alpha first, so opaque red is FFFF0000.
        var data = new LocalNotificationData(5, new NotificationTexts("T", "M", null, "tick"), new NotificationImages("pic.png"),
            new NotificationPlanTime(0, 20, 0, NotificationPlanTime.RepeatMode.None), "src")
        { androidStyle = new NotificationStyle { textColor = [0f, 0.5f, 1f, 1f], textStrokeColor = [1f, 0f, 0f, 1f], textWidthOffset = 4, textFontName = "f" } };
        LocalNotificationService.localNotificationImpl!.ScheduleNotification(data);
        var call = Assert.Single(Of(PlatformService.Notifications), e => e.Name == "SetNotificationWithImage");
        Assert.Equal(("pic.png", "#0080FF", "#FFFF0000"), ((string)call["arg8"]!, (string)call["arg9"]!, (string)call["arg10"]!));
    }

    /// <summary>
    /// Goes by the scheme: http, https, mailto and market pass, while other schemes, a bare path
    /// and an empty text do not.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/terms", true)]
    [InlineData("http://example.com", true)]
    [InlineData("mailto:support@example.com", true)]
    [InlineData("market://details?id=com.example", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("ftp://example.com", false)]
    [InlineData("", false)]
    public void Only_web_mail_and_store_links_are_opened(string link, bool opened)
    {
        var handled = new List<string>();
        // Replaces the system's opener, so the test starts no browser.
        WebBrowserMgr.SystemHandler = handled.Add;
        WebBrowserMgr.OpenURL(link);
        Assert.Equal(opened, handled.Count == 1);
        // A refusal is recorded too, so each link leaves exactly one entry whichever way it goes.
        Assert.Equal(opened ? "open" : "refused", Assert.Single(Of(PlatformService.Links)).Kind);
    }

    [Fact]
    public void The_cloud_game_build_opens_web_links_in_the_game_once_and_mail_and_rating_links_not_at_all()
    {
        var handled = new List<string>();
        WebBrowserMgr.SystemHandler = handled.Add;
        WebBrowserMgr.IsCloudGame = () => true;
        WebBrowserMgr.OpenMail("mailto:support@example.com");
        WebBrowserMgr.OpenRate(WebBrowserMgr.StorePageUrl);
        // Neither call may open the in-game view; the last check on handled shows that they did
        // not reach the system either.
        Assert.Empty(game.Calls);

        WebBrowserMgr.OpenURL("https://example.com/a");
        // Ignored because the view is already open: one open call is recorded, and the address
        // stays that of the first link.
        WebBrowserMgr.OpenURL("https://example.com/b");
        Assert.Equal(["open " + WebBroswer_View.ViewId], game.Calls);
        Assert.Equal("https://example.com/a", WebBroswer_Data.url);
        var view = WebMgr.webViewObject!.GetComponent<WebViewStandIn>()!;
        Assert.Equal(("https://example.com/a", WebBroswer_View.hight), (view.Address, view.Frame.Y));
        Assert.Empty(handled);

        // Leaving the view must also remove the web view object, not just close the window.
        WebBroswer_View.OnExit!();
        Assert.Null(WebMgr.webViewObject);
    }

    /// <summary>
    /// From "API-29 (QKQ1)" the three characters are "29 ", and the space does not hurt the number.
    /// Fewer than three may follow, as in "API-9". No dash, or something that is not a number,
    /// gives -1.
    /// </summary>
    [Theory]
    [InlineData("Android OS 10 / API-29 (QKQ1)", 29)]
    [InlineData("Android OS 7.1 / API-25 (N)", 25)]
    [InlineData("API-29 ", 29)]
    [InlineData("API-9", 9)]
    [InlineData("API-x29", -1)]
    [InlineData("no level", -1)]
    [InlineData("", -1)]
    public void The_api_level_is_the_three_characters_after_the_first_dash(string os, int level) =>
        Assert.Equal(level, AndroidTapticEngine.ParseApiLevel(os));

    [Fact]
    public void Impacts_use_amplitudes_from_api_level_26_plain_vibrations_before_and_nothing_when_switched_off_or_without_a_vibrator()
    {
        var old = new FakeVibrator("API-25");
        // Below level 26 there is no amplitude to set, so the strength shows as duration alone.
        new AndroidTapticEngine(old).Impact(ImpactFeedback.Heavy);
        Assert.Equal(["vibrate 80"], old.Calls);

        var recent = new FakeVibrator("API-26");
        var engine = new AndroidTapticEngine(recent);
        engine.Notification(NotificationFeedback.Warning);
        engine.Impact(ImpactFeedback.Light);
        // The waveform pairs times with amplitudes: no delay, 80 ms at 255, a 20 ms pause, then 40
        // ms at 120; -1 means no repeat.
        Assert.Equal(["waveform 0,80,20,40 0,255,0,120 -1", "shot 20 40"], recent.Calls);

        var none = new FakeVibrator("API-30") { Has = false };
        new AndroidTapticEngine(none).Impact(ImpactFeedback.Medium);
        Assert.Empty(none.Calls);

        var switched = new FakeVibrator("API-30");
        // This vibrator is present and recent, so its silence can come only from the switch in
        // TapticEngine, which sits in front of the engine.
        TapticEngine.impl = new AndroidTapticEngine(switched);
        TapticEngine.enable = false;
        TapticEngine.Impact(ImpactFeedback.Heavy);
        TapticEngine.Selection();
        Assert.Empty(switched.Calls);
    }

    [Fact]
    public void Keys_come_from_the_data_folder_file_and_a_blank_or_unreadable_one_leaves_the_service_unconfigured()
    {
        string file = Path.Combine(host.DataPath, PlatformKeys.FileName);
        // No file has been written yet, so the text passed as second argument is used.
        Assert.Equal(string.Empty, PlatformKeys.Load(file, "{\"tapjoySdkKey\":\"\"}").tapjoySdkKey);
        Assert.False(PlatformKeys.Check("Offerwall", string.Empty));
        Assert.Contains(host.Log.Entries, l => l.Text.Contains("Offerwall: not configured", StringComparison.Ordinal));

        File.WriteAllText(file, "{\"ironSourceAppKey\":\"4f1b8d07\"}");
        // The file in the data folder wins over the blank key in the passed text.
        Assert.Equal("4f1b8d07", PlatformKeys.Load(file, "{\"ironSourceAppKey\":\"\"}").ironSourceAppKey);

        File.WriteAllText(file, "{broken");
        // A broken file does not throw: the key stays empty, and the logged error names the file
        // so that it can be found.
        Assert.Equal(string.Empty, PlatformKeys.Load(file, null).ironSourceAppKey);
        Assert.Contains(host.Log.Entries, l => l.Level == LogLevel.Error && l.Text.Contains(file, StringComparison.Ordinal));
    }

    [Fact]
    public void The_shipped_keys_are_blank()
    {
        var shipped = PlatformKeys.Parse(Resources.LoadText(PlatformKeys.ContentPath)!);
        // Goes through the string properties by reflection, so a key added later is checked
        // without changing this test.
        foreach (var p in typeof(PlatformKeys).GetProperties().Where(p => p.PropertyType == typeof(string)))
            Assert.Equal(string.Empty, (string?)p.GetValue(shipped));
    }

    /// <summary>
    /// Holds a vibrator that is present by default. The given system text decides the API level,
    /// and with it which of the vibration calls the engine chooses.
    /// </summary>
    private sealed class FakeVibrator(string os) : IVibratorBridge
    {
        public readonly List<string> Calls = new();
        public bool Has { get; set; } = true;
        public bool HasVibrator => Has;
        public bool HasEffectClass => true;
        public string OperatingSystem => os;
        public void Vibrate(long milliseconds) => Calls.Add("vibrate " + milliseconds);
        public void Vibrate(long[] timings, int repeat) => Calls.Add("pattern " + string.Join(",", timings) + " " + repeat);
        public void VibrateOneShot(long milliseconds, int amplitude) => Calls.Add("shot " + milliseconds + " " + amplitude);
        /// <summary>
        /// Missing amplitudes are written as an empty part, so the text keeps its shape.
        /// </summary>
        public void VibrateWaveform(long[] timings, int[]? amplitudes, int repeat) =>
            Calls.Add("waveform " + string.Join(",", timings) + " " + string.Join(",", amplitudes ?? []) + " " + repeat);
        public void Cancel() => Calls.Add("cancel");
        public void DefaultVibration() => Calls.Add("default");
    }
}
