using Valkora.Tests.Platform;
using Quorvane.UI;
using Valkora.App;
using Valkora.Core;
using Valkora.Net;
using Valkora.Platform;
using Valkora.PlayerData;
using Valkora.Screens.Common;
using Valkora.Screens.Liveops;
using Valkora.Screens.Progression;
using Valkora.Tests.Screens.Battle;
using Valkora.UI.Frame;

namespace Valkora.Tests.Screens.Liveops;

/// <summary>
/// The offline earnings: the home offers them after 300 s away in all (12 h at most per absence), once per absence;
/// the popup shows the rate, the time away and the stars, and grants them once, twice over after a watched video.
/// </summary>
public sealed class OfflineEarningsTests : IDisposable
{
    private static readonly DateTime Now = new(2026, 5, 4, 12, 0, 0, DateTimeKind.Utc);

    private readonly BattleWindowFixture ui = new();
    private readonly GameController game;
    /// <summary>
    /// Seconds since the Unix epoch, the unit in which the records keep the quit time.
    /// </summary>
    private readonly int now;

    public OfflineEarningsTests()
    {
        game = GameController.instance!;
        // The server clock runs on the device clock: held still, a slow run cannot move it on a second.
        DateTime local = GameClock.LocalNow;
        GameClock.Local = () => local;
        NetworkManager net = NetworkManager.Instance;
        now = (int)(Now - DateTime.UnixEpoch).TotalSeconds;
        net.serverBeginTime = now;
        // Server time is the begin time plus what the device clock has run since this moment. With
        // that clock held still it stays at exactly now, so a case of 299 seconds cannot turn into
        // 300.
        net.lastUpdateTime = GameClock.LocalNow;
        // Without experience the home offers nothing, so the tests start with some.
        ui.Records.ExpTotal = 10;
    }

    public void Dispose() => ui.Dispose();

    private UserData Records => ui.Records;

    /// <summary>
    /// A negative value puts the quit time ahead of the server clock. The gathered seconds stand
    /// for earlier absences too short to be offered.
    /// </summary>
    private void Away(int seconds, int gathered = 0)
    {
        Records.LastQuitGameTime = now - seconds;
        Records.OfflineAccumulateGameTime = gathered;
    }

    /// <summary>
    /// Binds the properties before opening, as the window is opened with them; the half second lets
    /// the home come up and put the popup over it.
    /// </summary>
    private void ShowHome()
    {
        var level = new LevelSelectProperties();
        ViewConst.Bind(null, level);
        AppMain.OpenWindow(ViewConst.VIEW_LEVEL, level);
        ui.Host.RunSeconds(0.5f);
    }

    private OfflineVC Popup()
    {
        Assert.Equal(ViewConst.VIEW_OFFLINE, ui.Current?.ScreenId);
        return ui.Screen<OfflineVC>();
    }

    /// <summary>
    /// Invokes the click event itself, which would run on a disabled button too, hence the check
    /// before it.
    /// </summary>
    private static void Tap(UIButton? button)
    {
        Assert.NotNull(button);
        Assert.True(button.Interactable, button.GameObject.Name + " is not interactable");
        button.onClick.Invoke(button);
    }

    /// <summary>
    /// The limit of 43,200 seconds (12 hours) applies to the new absence and not to the sum: 299
    /// gathered plus three days gives 299 + 43,200 = 43,499. The threshold applies to the sum, so
    /// 299 + 1 = 300 is offered.
    /// </summary>
    public static TheoryData<string, int, int, int> Absences => new()
    {
        // case, seconds gathered before, seconds away, seconds offered (0: no popup)
        { "299 s away", 0, 299, 0 },
        { "300 s away", 0, 300, 300 },
        { "one second after 299 gathered", 299, 1, 300 },
        { "just over 12 hours", 0, 43_201, 43_200 },
        { "three days", 0, 3 * 86_400, 43_200 },
        { "three days after 299 gathered", 299, 3 * 86_400, 43_499 },
        { "a server clock behind the quit time", 0, -5_000, 0 },
    };

    [Theory]
    [MemberData(nameof(Absences))]
    public void The_home_offers_300_seconds_away_in_all_each_absence_counted_up_to_12_hours(string name, int gathered, int away, int offered)
    {
        Away(away, gathered);

        ShowHome();

        Assert.True((offered > 0) == (ui.Current?.ScreenId == ViewConst.VIEW_OFFLINE), name + ": " + ui.Current?.ScreenId);
        if (offered > 0)
        {
            Assert.True(offered == Popup().Properties.offlineTime, name);
            // Showing the popup takes nothing yet; the gathered seconds are cleared when the stars
            // are taken.
            Assert.True(gathered == Records.OfflineAccumulateGameTime, name + ": the gathered time is kept until it is taken");
        }
        else
        {
            // A quit time ahead of the clock counts as 0 and not as a negative absence, so the
            // gathered time never shrinks: -5,000 seconds leaves 0.
            Assert.True(gathered + Math.Max(0, away) == Records.OfflineAccumulateGameTime, name + ": a short absence is gathered");
        }
    }

    [Fact]
    public void Without_experience_or_a_stored_quit_time_nothing_is_offered()
    {
        Away(3_600);
        Records.ExpTotal = 0;
        ShowHome();
        Assert.Equal(ViewConst.VIEW_LEVEL, ui.Current?.ScreenId);

        // The home is closed first, so that the second ShowHome opens it anew and the offer is
        // considered again.
        ui.Frame.CloseCurrentWindow();
        Records.ExpTotal = 10;
        // A quit time of 0 means that none is stored. Taken as a time it would be an absence since
        // the epoch and be offered at the limit.
        Records.LastQuitGameTime = 0;
        ShowHome();
        Assert.Equal(ViewConst.VIEW_LEVEL, ui.Current?.ScreenId);
    }

    /// <summary>
    /// The label is the rate times 60, without the bonus; the reward is (rate + bonus) times the
    /// minutes, rounded down. 1.5 and 0.5 over 90 seconds show 90 an hour and give 2 x 1.5 = 3;
    /// 12.5 over 43,499 seconds gives 9,062.29, so 9,062.
    /// </summary>
    public static TheoryData<float, float, int, string, int, string> Figures => new()
    {
        // stars a minute, talent bonus a minute, seconds away, rate label, reward, time label
        { 2f, 0f, 3_600, "120 stars per hour", 120, "Time away 01:00:00" },
        { 1.5f, 0.5f, 90, "90 stars per hour", 3, "Time away 00:01:30" },
        { 0f, 0.5f, 600, "0 stars per hour", 5, "Time away 00:10:00" },
        { 12.5f, 0f, 43_499, "750 stars per hour", 9_062, "Time away 12:04:59" },
        { 1f, 0f, 90_061, "60 stars per hour", 1_501, "Time away 25:01:01" },
    };

    [Theory]
    [MemberData(nameof(Figures))]
    public void The_popup_shows_the_rate_the_time_away_in_total_hours_and_the_stars_earned(float rate, float bonus, int seconds, string rateLabel, int reward, string timeLabel)
    {
        DataManager.Instance.GetUserLevelTemplate(Records.CurrLevel)!.offlinestars = rate;
        Records.GetTalentSkillLevel(TalentSkillType.OfflineReward)!.pointOffLineReward = bonus;
        // Opened directly and not through the home, so the time is shown as passed: 90,061 seconds
        // reads 25:01:01, hours past a day included, although the home would have cut it to 12
        // hours.
        AppMain.OpenWindow(ViewConst.VIEW_OFFLINE, new OfflineViewProperties { userData = Records, offlineTime = seconds });
        ui.Host.RunSeconds(0.5f);
        OfflineVC popup = Popup();

        Assert.Equal(rateLabel, popup.m_RewardMinuteText!.Value);
        Assert.Equal("+" + reward, popup.m_RewardCurrentText!.Value);
        Assert.Equal(reward, popup.curReward);
        Assert.Equal(timeLabel, popup.m_RewardDiscoveryText!.Value);
        Assert.Equal("Earnings are kept for up to 12 hours", popup.m_MaxTimeText!.Value);
    }

    [Fact]
    public void Taking_grants_the_stars_once_restarts_the_offline_clock_and_leaves_the_home_shown()
    {
        DataManager.Instance.GetUserLevelTemplate(Records.CurrLevel)!.offlinestars = 2f;
        Away(3_600, gathered: 120);
        int stars = Records.StarCount;
        ShowHome();
        OfflineVC popup = Popup();

        Tap(popup.m_GetBtn);
        // A second press before the popup has gone, sent straight to the handler: the stars must
        // not be granted again.
        popup.OnGetBtnClick();
        ui.Host.RunSeconds(0.5f);

        // 3,600 seconds away plus 120 gathered are 62 minutes, at 2 stars a minute 124.
        Assert.Equal(stars + 124, Records.StarCount);
        Assert.Equal(now, Records.LastQuitGameTime);
        Assert.Equal(0, Records.OfflineAccumulateGameTime);
        // The home showing again from the history must not offer the same absence again.
        Assert.Equal(ViewConst.VIEW_LEVEL, ui.Current?.ScreenId);
        // Waits longer, in case the popup would come up late.
        ui.Host.RunSeconds(1f);
        Assert.Equal(ViewConst.VIEW_LEVEL, ui.Current?.ScreenId);
    }

    [Fact]
    public void Closing_grants_nothing_and_the_home_does_not_open_the_popup_again_until_the_next_absence()
    {
        Away(3_600);
        int stars = Records.StarCount;
        ShowHome();

        Tap(Popup().m_CloseBtn);
        ui.Host.RunSeconds(0.5f);
        Assert.Equal(ViewConst.VIEW_LEVEL, ui.Current?.ScreenId);
        // The quit time is still an hour back here, so it is the closing of the popup that keeps
        // the same absence from being offered twice.
        ShowHome();
        Assert.Equal(ViewConst.VIEW_LEVEL, ui.Current?.ScreenId);
        Assert.Equal(stars, Records.StarCount);

        // The next absence is offered again.
        game.OnAppPauseOrQuit();
        // Set after the pause, so that a quit time stored by the pause does not replace the hour
        // wanted here.
        Away(3_600);
        // Runs the check a returning app makes, with the home already open, and must lead to the
        // popup again.
        game.CheckOfflineTime();
        ui.Host.RunSeconds(0.5f);
        Assert.Equal(ViewConst.VIEW_OFFLINE, ui.Current?.ScreenId);
    }

    [Fact]
    public void A_video_watched_to_its_end_grants_twice_the_stars()
    {
        DataManager.Instance.GetUserLevelTemplate(Records.CurrLevel)!.offlinestars = 2f;
        Away(3_600);
        int stars = Records.StarCount;
        ShowHome();
        OfflineVC popup = Popup();

        Tap(popup.m_DoubleGetBtn);
        // Both buttons are locked while the video runs, so the single reward cannot be taken on
        // top of the double one.
        Assert.False(popup.m_GetBtn!.Interactable);
        Assert.False(popup.m_DoubleGetBtn!.Interactable);
        // Nothing is paid when the video starts; the grant waits for its end.
        Assert.Equal(stars, Records.StarCount);
        TestVideo.Watch();
        ui.Host.RunSeconds(0.5f);

        // 60 minutes at 2 stars make 120, and twice that is 240.
        Assert.Equal(stars + 240, Records.StarCount);
        Assert.Equal(ViewConst.VIEW_LEVEL, ui.Current?.ScreenId);
    }

    [Theory]
    [InlineData("closed early")]
    [InlineData("fails to show")]
    public void A_video_ending_without_its_reward_grants_nothing_and_both_take_buttons_work_again(string ending)
    {
        DataManager.Instance.GetUserLevelTemplate(Records.CurrLevel)!.offlinestars = 2f;
        Away(3_600);
        int stars = Records.StarCount;
        ShowHome();
        OfflineVC popup = Popup();
        // A video that fails to show answers inside the tap, before the tap's own work is over.
        _ = IronsourceMgr.GetInstences;
        // The manager's instance is fetched first so that its video source exists here; the mode
        // must be set before the tap, as the failure comes back during it.
        if (ending == "fails to show") ((RewardedVideoStandIn)IronsourceMgr.Sdk!).Mode = RewardedVideoStandIn.Behaviour.FailToShow;

        Tap(popup.m_DoubleGetBtn);
        if (ending == "closed early") TestVideo.CloseEarly();
        ui.Host.RunSeconds(0.5f);

        Assert.Equal(stars, Records.StarCount);
        Assert.Equal(ViewConst.VIEW_OFFLINE, ui.Current?.ScreenId);
        // The buttons must be usable again in both orders of events: an answer that comes after
        // the tap, and one that arrives while the tap is still being handled.
        Assert.True(popup.m_GetBtn!.Interactable);
        Assert.True(popup.m_DoubleGetBtn!.Interactable);
        Tap(popup.m_GetBtn);
        ui.Host.RunSeconds(0.5f);
        // The failed video has not used up the offer: the plain take still pays the single 120.
        Assert.Equal(stars + 120, Records.StarCount);
    }
}
