/*
 * Boots the application against a test server and walks through its start, pumping frames until
 * the expected window, battle or record state appears. Current is whatever window is in front, so
 * a cast such as (StartVC)Current relies on the IsCurrent wait before it. Tests of a second start
 * boot twice with the same server and settings file, which carries the login and the records over.
 * Failures are produced by a Responder on the request handler, by forced failures in the server's
 * options, or by an address where nothing listens.
 */
using System.Net;
using Tamsel.UIFramework;
using Valkora.App;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Net;
using Valkora.PlayerData;
using Valkora.Screens.Battle;
using Valkora.Screens.Liveops;
using Valkora.Screens.Progression;
using Valkora.Tests.Net;
using Valkora.UI.Frame;
using static Valkora.Tests.App.AppRoad;

namespace Valkora.Tests.App;

/// <summary>The newcomer's road through the application root against a real stand-in server, and its failures.</summary>
public sealed class LoginRoadTests
{
    /// <summary>
    /// Without a battle scene the comparison is null &gt; 0, which is false, so a missing scene and
    /// a StageId of 0 both count as not in battle.
    /// </summary>
    private static bool InBattle() => EngineObject.FindObjectOfType<BattleEntryScene>()?.StageId > 0;

    [Fact]
    public async Task A_newcomer_passes_privacy_logs_in_as_guest_plays_the_guide_battle_then_a_paid_one_and_comes_back_as_the_same_player()
    {
        await using var server = await ServerFixture.StartAsync();
        // Kept in the server's folder so that both boots below open the same stored login.
        string settings = Path.Combine(server.Folder, "settings.db");
        string uid;
        int energyAfterPaidEntry;
        using (NetHarness net = Boot(server.Server.BaseAddress, settings))
        {
            Assert.True(net.Pump(() => IsCurrent(ViewConst.VIEW_PRIVACYPOLICY)), "no privacy window on the first start");
            ((PrivacyPolicyVC)Current!).OnConfirmBtnClick();
            Assert.True(net.Pump(() => IsCurrent(ViewConst.VIEW_START)), "the start screen is not shown after the privacy window");
            // Accepting the privacy policy must not register anybody: the request may go out only
            // after a login is chosen.
            Assert.Empty(net.Handler.To(PROTOCOL.Visitor_Reg));

            ((StartVC)Current!).OnStart("guest");
            // No stage record yet: the guide battle starts by itself and costs nothing.
            Assert.True(net.Pump(InBattle), "the guide battle did not start");
            int energy = Records.EnergyCount;
            Assert.Equal(GameConst.ENERGY_INIT_COUNT, energy);
            // Kept beyond this harness to prove that the second start logs in the same player.
            uid = net.Net.userId;
            Assert.False(string.IsNullOrEmpty(uid));

            EngineObject.FindObjectOfType<BattleEntryScene>()!.Quit();
            Assert.True(net.Pump(() => IsCurrent(ViewConst.VIEW_LEVEL)), "not home after quitting");
            Assert.True(AppMain.UI!.IsPanelOpen(ViewConst.VIEW_NAVIGATION));
            // Quitting leaves a record of the stage without finishing it. That one record is
            // enough to keep the guide battle from starting again.
            Assert.False(Records.IsStageFinished(10001));
            Assert.Equal(1, Records.GetStageRecordCount());

            var map = (LevelSelectVC)Current!;
            // Unlike the guide battle, a stage started from the map is paid for: the entry takes 5
            // energy. The record count is still 1 after the restart, so this entry adds no second
            // record.
            map.OnStageSelected(0);
            map.OnStartBtnClick();
            Assert.True(net.Pump(InBattle), "the tapped stage did not start");
            energyAfterPaidEntry = Records.EnergyCount;
            Assert.Equal(energy - 5, energyAfterPaidEntry);
            EngineObject.FindObjectOfType<BattleEntryScene>()!.Quit();
            Assert.True(net.Pump(() => IsCurrent(ViewConst.VIEW_LEVEL)));
            // Lets the outstanding requests finish before the harness is disposed, since the
            // second boot compares its records with the values reached here.
            net.Settle();
        }

        using (NetHarness net = Boot(server.Server.BaseAddress, settings))
        {
            // The stored login goes straight to the home; the stage record means no guide battle, so the server's
            // one-time notice shows over the map.
            Assert.True(net.Pump(() => AppMain.UI?.IsPanelOpen(ViewConst.VIEW_LEVEL) == true && Records is { IsLoaded: true }), "the second start did not reach the home");
            Assert.True(IsCurrent(ViewConst.VIEW_NOTICEVIEW));
            Assert.Equal("Welcome, pilot!", ((NoticeVC)Current!).Shown);
            Assert.False(InBattle());
            Assert.Equal(uid, net.Net.userId);
            // The energy must be the amount left after the paid entry, not the initial count,
            // which shows that the spending outlived the restart.
            Assert.Equal(energyAfterPaidEntry, Records.EnergyCount);
            Assert.Equal(1, Records.GetStageRecordCount());
            Assert.Equal(GameConst.GUIDE_1, Records.GuideId);
            // The stored guest login still sends one registration request in this boot; the uid
            // compared above shows that it brings back the known player and not a new one.
            Assert.Single(net.Handler.To(PROTOCOL.Visitor_Reg));
            // The start's own requests (the race record among them) are answered: nothing is told to the player.
            net.Settle();
            var tips = AppMain.UI!.GameObject.GetComponentInChildren<Valkora.Screens.Common.TipsTextVC>(true)!;
            Assert.Equal("", Assert.Single(tips.GetComponentsInChildren<Text>(true)).Value);
        }
    }

    [Theory]
    [InlineData("google")]
    [InlineData("facebook")]
    public async Task A_platform_login_this_device_lacks_is_told_on_the_start_screen(string type)
    {
        await using var server = await ServerFixture.StartAsync();
        using NetHarness net = Boot(server.Server.BaseAddress, Path.Combine(server.Folder, "settings.db"));
        Assert.True(net.Pump(() => IsCurrent(ViewConst.VIEW_PRIVACYPOLICY)), "no privacy window on the first start");
        ((PrivacyPolicyVC)Current!).OnConfirmBtnClick();
        Assert.True(net.Pump(() => IsCurrent(ViewConst.VIEW_START)), "no start screen");

        ((StartVC)Current!).OnStart(type);
        // Gives the tip time to appear in full; its alpha is checked to be 1 below.
        net.RunGameSeconds(0.5f);

        // The search includes inactive objects, so a hidden tips panel is still found and fails on
        // the visibility check with its own message.
        var tips = AppMain.UI!.GameObject.GetComponentInChildren<Valkora.Screens.Common.TipsTextVC>(true)!;
        Assert.True(tips.GameObject.ActiveInHierarchy, "the tips panel is not shown on the start screen");
        Assert.Equal("Login with " + type + " is not available on this device", Assert.Single(tips.GetComponentsInChildren<Text>(true)).Value);
        Assert.Equal(1f, tips.GetComponentInChildren<CanvasGroup>(true)!.Alpha);
        Assert.True(IsCurrent(ViewConst.VIEW_START));
    }

    // the notice member the version answer carries, the reason logged
    [Theory]
    [InlineData("\"%%% not base64\"", "not Base64")]
    [InlineData("\"SP/+\"", "not UTF-8")]
    [InlineData("{\"text\":\"hi\"}", "has no text")]
    public async Task An_unreadable_notice_from_the_server_shows_no_notice_and_the_login_reaches_the_home(string notice, string reason)
    {
        await using var server = await ServerFixture.StartAsync();
        string settings = Path.Combine(server.Folder, "settings.db");
        // The first boot only prepares a player with a stage record. Without it the second boot
        // would enter the guide battle instead of the home, where a notice would show.
        using (NetHarness net = Boot(server.Server.BaseAddress, settings))
        {
            Assert.True(net.Pump(() => IsCurrent(ViewConst.VIEW_PRIVACYPOLICY)), "no privacy window on the first start");
            ((PrivacyPolicyVC)Current!).OnConfirmBtnClick();
            Assert.True(net.Pump(() => IsCurrent(ViewConst.VIEW_START)));
            ((StartVC)Current!).OnStart("guest");
            Assert.True(net.Pump(InBattle), "the guide battle did not start");
            EngineObject.FindObjectOfType<BattleEntryScene>()!.Quit();
            Assert.True(net.Pump(() => IsCurrent(ViewConst.VIEW_LEVEL)), "not home after quitting");
            net.Settle();
        }

        using (NetHarness net = Boot(server.Server.BaseAddress, settings))
        {
            // Only the notice request is answered here; null leaves the others to the server. The
            // notice goes into the JSON as it stands, so a row brings its own quotes or is an
            // object. Type 1 is the kind shown at every start, so no earlier mark can be what
            // keeps the window away.
            net.Handler.Responder = sent => sent.Path != PROTOCOL.User_GetNotice ? null : RecordingHandler.Json(
                "{\"status\":true,\"message\":\"\",\"data\":{\"updateFlag\":0,\"latestVersion\":\"1.0.0\",\"notice\":" + notice + ",\"noticeType\":1,\"noticeId\":9}}");
            Assert.True(net.Pump(() => AppMain.UI?.IsPanelOpen(ViewConst.VIEW_LEVEL) == true && Records is { IsLoaded: true }), "the start did not reach the home");
            // A further second gives a late notice window the chance to open before its absence is
            // checked.
            net.RunGameSeconds(1f);
            // The answer did arrive and was stored, so the missing window is not due to a missing
            // notice.
            Assert.True(StoredSettings.HasKey("notice"));
            Assert.False(AppMain.UI!.IsPanelOpen(ViewConst.VIEW_NOTICEVIEW), "a notice window opened");
            Assert.True(IsCurrent(ViewConst.VIEW_LEVEL), "the home is not on top");
            Assert.Contains(net.Host.Log.Entries, e => e.Text.Contains(reason, StringComparison.Ordinal));
        }
    }

    public static TheoryData<string, string> FailedSteps => new()
    {
        // failing path, how it fails
        { PROTOCOL.User_GetNotice, "refused" },
        { PROTOCOL.Visitor_Reg, "refused" },
        { PROTOCOL.Visitor_Reg, "http500" },
        { PROTOCOL.Visitor_Reg, "Bad device" },
        { PROTOCOL.User_GetData, "refused" },
        { PROTOCOL.User_GetData, "Invalid data" },
    };

    [Theory]
    [MemberData(nameof(FailedSteps))]
    public async Task A_failed_login_step_opens_the_retry_dialog_after_half_a_second_and_its_confirm_repeats_that_step(string path, string failure)
    {
        await using var server = await ServerFixture.StartAsync();
        string settings = Path.Combine(server.Folder, "settings.db");
        using NetHarness net = Boot(server.Server.BaseAddress, settings);
        // A returning guest: the login runs without the privacy window.
        StoredSettings.SetString("isoldUser", "guest");
        // Counts the failures made so far: the first request to the path fails and later ones
        // reach the server, so the retry can succeed.
        int failures = 0;
        net.Handler.Responder = sent =>
        {
            if (sent.Path != path || failures > 0) return null;
            failures++;
            // Three kinds of failure: an exception instead of an answer, an HTTP error status, and
            // a well-formed answer whose status is false. Other table texts, such as "Bad device",
            // become the message of that last kind.
            return failure switch
            {
                "refused" => throw new HttpRequestException("Connection refused", null, HttpStatusCode.ServiceUnavailable),
                "http500" => new HttpResponseMessage(HttpStatusCode.InternalServerError),
                _ => RecordingHandler.Json("{\"status\":false,\"message\":\"" + failure + "\",\"data\":{}}"),
            };
        };

        Assert.True(net.Pump(() => failures > 0), "the step never ran");
        // Taken after the failure, so only a further request to the same path can raise the count
        // above it.
        int sentBefore = net.Handler.To(path).Count;
        // 0.4 s stays just under the half-second delay; the wait after it allows up to 3 s for the
        // dialog.
        net.RunGameSeconds(0.4f);
        Assert.False(IsCurrent(ViewConst.VIEW_CONTINUEBATTLE), "the dialog came before half a second");
        Assert.True(net.Pump(() => IsCurrent(ViewConst.VIEW_CONTINUEBATTLE), 3), "no retry dialog");
        var dialog = (ContinueBattleVC)Current!;
        Assert.Equal(TipType.NetWorkError, dialog.Current.tipType);
        // The loading display must be gone by now, as the dialog waits for the player.
        Assert.False(GameController.IsLoadingShown);

        dialog.Confirm();
        Assert.True(net.Pump(() => net.Handler.To(path).Count > sentBefore), "the confirm did not repeat " + path);
        // Both ends are right: a guest without a stage record is led into the guide battle, one
        // with a record to the home.
        Assert.True(net.Pump(() => IsCurrent(ViewConst.VIEW_LEVEL) || InBattle()),
            "the repeated step did not lead on to the game");
    }

    [Theory]
    [InlineData("http500", "The game server failed (HTTP 500)")]
    [InlineData("refused", "The game server is not answering")]
    public async Task A_failing_login_is_reported_at_once_as_what_it_was(string failure, string status)
    {
        await using var server = await ServerFixture.StartAsync();
        if (failure == "http500")
        {
            // Fails inside the server, so the client receives a real HTTP 500 over the connection
            // and not a made-up response.
            server.Server.Options.ForcedTransportFailures[PROTOCOL.Visitor_Reg] = Valkora.Server.TransportFailure.Http500;
        }

        // Port 9 on loopback has no listener: the connection is refused at once, not after the 30 s time-out.
        Uri address = failure == "refused" ? new Uri("http://127.0.0.1:9/") : server.Server.BaseAddress;
        using NetHarness net = Boot(address, Path.Combine(server.Folder, "settings.db"));
        // Written after Boot but before the first Pump, so the start already finds a returning
        // guest when its frames run.
        StoredSettings.SetString("isoldUser", "guest");

        // Within seconds of game time, and for what it was: a refused connection, not a time-out.
        Assert.True(net.Pump(() => IsCurrent(ViewConst.VIEW_CONTINUEBATTLE), 3f), "no retry dialog");
        var dialog = (ContinueBattleVC)Current!;
        Assert.Equal(status, dialog.Message);
        // The two failures leave different traces: a refused connection has only a transport error
        // text, while an answered request has its HTTP status.
        RequestFailure seen = net.Net.LastFailure!;
        if (failure == "refused") Assert.Contains("refused", seen.TransportError, StringComparison.OrdinalIgnoreCase);
        else Assert.Equal(500, seen.HttpStatus);
        Assert.True(net.Host.Log.Contains(LogLevel.Error, status));

        // Only this case can recover, because nothing ever listens at the refused address.
        if (failure == "http500")
        {
            // The server recovers and the dialog's retry goes on with the start.
            server.Server.Options.ForcedTransportFailures.Clear();
            dialog.Confirm();
            Assert.True(net.Pump(() => Records is { IsLoaded: true }), "the retried login did not load the records");
        }
    }

    [Fact]
    public async Task A_resume_whose_clock_request_fails_keeps_the_tick_running_and_asks_again()
    {
        await using var server = await ServerFixture.StartAsync();
        using var net = new NetHarness(server.Server.BaseAddress);
        AppMain.GuestLogin("guest-resume");
        Assert.True(net.Pump(() => AppMain.userData is { IsLoaded: true }));
        // Clears the login's own requests first, so that they are not mistaken for those of the
        // resume.
        net.Settle();
        GameController game = GameController.instance!;
        game.RegisterSessionActions();
        // The resume refresh raises this count, so a higher value later is the sign that it ran.
        int opened = Records.OpenGameCount;
        int refused = 0;
        net.Handler.Responder = sent =>
        {
            // Refuses the first clock request only; the repeated one goes through to the server.
            if (sent.Path != PROTOCOL.User_GetNotice || refused > 0) return null;
            refused++;
            throw new HttpRequestException("Connection refused");
        };

        // The login has sent requests to this path too, so only the difference from here on
        // counts.
        int noticesBefore = net.Handler.To(PROTOCOL.User_GetNotice).Count;
        game.OnAppPauseOrQuit();
        // No frame is pumped between the resume and the check below, so the tick cannot have
        // waited for the network.
        game.OnAppResume();
        // The tick is back at once, before any answer.
        Assert.Contains(Quorvane.Common.GlobalEventDetector.UpdateActions, a => a.action.Target == game);

        // The refused request is asked again and its answer runs the resume refresh.
        Assert.True(net.Pump(() => Records.OpenGameCount > opened, gameSeconds: 20), "the resume refresh never ran");
        Assert.Equal(1, refused);
        // At least two: the refused request and the one that was answered.
        Assert.True(net.Handler.To(PROTOCOL.User_GetNotice).Count - noticesBefore >= 2, "the clock was not asked again");
    }
}
