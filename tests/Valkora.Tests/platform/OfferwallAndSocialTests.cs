using Valkora.Net;
using Valkora.Platform;

namespace Valkora.Tests.Platform;

/// <summary>The offerwall's connection, show and earned diamonds; the social profile upload and the friend finder.</summary>
public sealed class OfferwallAndSocialTests : PlatformFixture
{
    /// <summary>
    /// Looked up on each use, so it follows whatever SDK is set at that moment; an SDK of another
    /// type fails at the cast.
    /// </summary>
    private OfferwallStandIn Wall => (OfferwallStandIn)TapjoyManager.Sdk!;

    [Fact]
    public void Before_the_connection_the_free_diamond_button_shows_the_ad_tip_and_changes_nothing_else()
    {
        // No frame has run yet, so the connection cannot have finished: the press finds no
        // placement and leaves no request behind.
        TapjoyManager.GetInstences.OnPlay();
        Assert.Equal(["ad error"], game.Calls);
        Assert.Null(TapjoyManager.GetInstences.p);
        Assert.DoesNotContain(Of(PlatformService.Offerwall), e => e.Kind == "request");
    }

    [Fact]
    public void Once_connected_the_placement_loads_shows_and_a_press_while_loading_shows_the_tip_and_asks_again()
    {
        _ = TapjoyManager.GetInstences;
        // One frame is enough for the placement to exist but not for its content to load, which is
        // the state the first press needs.
        host.RunFrames(1);
        Assert.Equal(TapjoyManager.PlacementName, TapjoyManager.GetInstences.p!.Name);
        // The id comes from RecordingGame.UserId; the level expected here is 1, not
        // RecordingGame.Level, which is 7.
        Assert.Equal(["u-42", "1"], Of(PlatformService.Offerwall).Where(e => e.Kind is "user_id" or "user_level").Select(e => e.Name));

        // Still loading: the tip, and no second request while one is on its way.
        TapjoyManager.GetInstences.OnPlay();
        Assert.Equal(["ad error"], game.Calls);
        host.RunFrames(1);
        TapjoyManager.GetInstences.OnPlay();
        Assert.Equal(["ad error", "open " + OfferwallStandIn.ViewId], game.Calls);
        host.RunFrames(1);
        Assert.Equal(2, Of(PlatformService.Offerwall).Count(e => e.Kind == "request"));
    }

    [Theory]
    [InlineData(25, "diamonds 25")]
    [InlineData(1, "diamonds 1")]
    [InlineData(0, null)]
    [InlineData(-3, null)]
    public void Earned_currency_of_one_or_more_is_granted_as_that_many_diamonds_once(int amount, string? grant)
    {
        _ = TapjoyManager.GetInstences;
        host.RunFrames(1);
        Wall.Earn(amount);
        // The whole filtered list is compared, so a second grant of the same 25 would fail as
        // surely as a missing one. A null grant expects an empty list.
        Assert.Equal(grant is null ? [] : [grant], game.Calls.Where(c => c.StartsWith("diamonds", StringComparison.Ordinal)));
    }

    [Fact]
    public void Closing_the_wall_asks_for_the_balance_and_a_completed_offer_grants_its_diamonds()
    {
        _ = TapjoyManager.GetInstences;
        // Two frames, one to connect and one to load, so that the press opens the wall instead of
        // showing the tip.
        host.RunFrames(2);
        TapjoyManager.GetInstences.OnPlay();
        Wall.Complete(0);
        Wall.Dismiss();
        // The order counts: the balance of 25 is granted before the window's close is recorded.
        Assert.Equal(["open " + OfferwallStandIn.ViewId, "diamonds 25", "close " + OfferwallStandIn.ViewId], game.Calls);
        Assert.Contains(host.Log.Entries, l => l.Text == "CurrencyBalance:25");
    }

    [Fact]
    public void A_failed_connection_leaves_the_offerwall_without_a_placement()
    {
        TapjoyManager.Sdk = new OfferwallStandIn { ConnectSucceeds = false };
        _ = TapjoyManager.GetInstences;
        host.RunFrames(2);
        Assert.Null(TapjoyManager.GetInstences.p);
        Assert.Contains(host.Log.Entries, l => l.Text == "HandleOnConnectFailed");
    }

    /// <summary>
    /// The first row shows that a nickname key in the answer stops the upload even when its value
    /// is empty. The next two each lack one half of the local profile, and only the last has no key
    /// and both halves.
    /// </summary>
    [Theory]
    [InlineData("{\"nickname\":\"\"}", "Ann", "https://pic", false)]
    [InlineData("{}", "Ann", "", false)]
    [InlineData("{}", "", "https://pic", false)]
    [InlineData("{}", "Ann", "https://pic/a", true)]
    public void The_profile_is_uploaded_only_when_the_server_has_no_name_and_both_name_and_picture_are_known(string answer, string name, string url, bool sent)
    {
        SocialProfile.Current = () => (name, url);
        var uploads = new List<string>();
        Valkora.Net.NetworkManager.Instance.userUpdateFbInfo = new RecordingUpdate(uploads);
        new UserGetFbInfo().LoadNetData(answer);
        // The picture address travels as Base64 of its UTF-8 bytes, while the name goes as plain
        // text.
        Assert.Equal(sent ? ["Ann|" + Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes("https://pic/a"))] : [], uploads);
    }

    /// <summary>
    /// The rows follow the order of the checks: no result, error, cancelled, empty text, success.
    /// The error and cancelled rows carry the non-empty text "x", so those checks must win over the
    /// presence of a response.
    /// </summary>
    [Theory]
    [InlineData(true, null, false, "x", false, "FBC_ShareMgr: Null Response")]
    [InlineData(false, "denied", false, "x", false, "FBC_ShareMgr: denied")]
    [InlineData(false, null, true, "x", false, "FBC_ShareMgr: a dialog was cancelled.")]
    [InlineData(false, null, false, "", false, "FBC_ShareMgr: we got an empty response")]
    [InlineData(false, null, false, "{\"to\":[1]}", true, "FBC_ShareMgr: ok")]
    public void The_friend_finder_calls_back_only_for_a_result(bool noResult, string? error, bool cancelled, string raw, bool called, string logged)
    {
        int calls = 0;
        // The handler is called before Share returns, so the counter can be checked straight away.
        FBC_ShareMgr.FriendFinder = handler => handler(noResult ? null : new FriendFinderResult(error, cancelled, raw));
        FBC_ShareMgr.Share(() => calls++);
        Assert.Equal(called ? 1 : 0, calls);
        Assert.Contains(host.Log.Entries, l => l.Text == logged);
    }

    private sealed class RecordingUpdate(List<string> uploads) : Valkora.Net.NetworkDataBase("test")
    {
        /// <summary>
        /// Keeps the upload in the list instead of sending it, and never invokes callBack, so
        /// nothing that waits for an answer runs.
        /// </summary>
        public override void SendMessage(Valkora.Net.SendData? data, Action<string>? callBack)
        {
            var d = (UserUpdateFbInfoData)data!;
            uploads.Add(d.nickname + "|" + d.headStr);
        }
    }
}
