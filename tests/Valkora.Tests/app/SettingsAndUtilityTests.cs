/*
 * Exercises small controller and AppMain helpers on the home fixture, which supplies the
 * controller, the records and the list of opened windows. Most cases call one handler and then
 * read what it left behind: a stored setting, a window with its bound properties, a raised event
 * or a platform record. The time cases first pin the server clock through NetworkManager. The
 * nickname cases stand apart in their own class, because they build a network harness and look at
 * the requests sent.
 */
using Quorvane.Native;
using Valkora.App;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Net;
using Valkora.Platform;
using Valkora.PlayerData;
using Valkora.Screens.Liveops;
using Valkora.Screens.Progression;
using Valkora.Screens.Shop;
using Valkora.Tests.Core;
using Valkora.Tests.Net;
using Valkora.UI.Frame;
using Valkora.UI.Widgets;

namespace Valkora.Tests.App;

/// <summary>The switches, equipment orders, sharing, the time helpers, the settings badge and the social profile.</summary>
public sealed class SettingsAndUtilityTests : HomeFixture
{
    /// <summary>
    /// Sets the server time to the given moment and ties it to the present local clock, so server
    /// time read right afterwards is that moment plus the little that has passed since.
    /// </summary>
    private static void ServerAt(DateTime utc)
    {
        NetworkManager.Instance.serverBeginTime = (long)(utc - DateTime.UnixEpoch).TotalSeconds;
        NetworkManager.Instance.lastUpdateTime = GameClock.LocalNow;
    }

    [Fact]
    public void The_switches_are_stored_and_reach_the_audio_and_the_haptics()
    {
        game.WireSwitches();
        game.SetMusicState(false);
        game.SetSoundState(false);
        game.SetShakeState(false);
        Assert.False(records.usersettingPrstData.musicOn || records.usersettingPrstData.soundOn || records.usersettingPrstData.shakeOn);
        Assert.False(AudioSwitches.GetMusicState() || AudioSwitches.GetSoundState());
        // Haptic records are compared with a count taken here, so entries from earlier do not
        // matter: a muted impact adds none, an enabled one adds exactly one.
        int impacts = PlatformRecord.Of(PlatformService.Haptics).Count;
        TapticEngine.Impact(ImpactFeedback.Light);
        Assert.Equal(impacts, PlatformRecord.Of(PlatformService.Haptics).Count);

        game.SetShakeState(true);
        game.SetMusicState(true);
        Assert.True(game.GetShakeState() && game.GetMusicState() && AudioSwitches.GetMusicState());
        TapticEngine.Impact(ImpactFeedback.Light);
        Assert.Equal(impacts + 1, PlatformRecord.Of(PlatformService.Haptics).Count);
    }

    private static EquipData.CompEntity Piece(int id, int kind, int def, int level) =>
        new() { id = id, level = level, ownerDef = new EquipData.CompDef { id = def, compType = kind } };

    /// <summary>
    /// Expected ids for each order. Pieces 2 and 3 tie on kind and level, and the lower definition
    /// (3) goes first whether levels fall (Inverted) or rise (Postive). Pieces 1 and 5 are equal in
    /// all keys and keep their input order, so the sort has to be stable, which List.Sort is not.
    /// The undefined value 9 leaves the list untouched.
    /// </summary>
    public static TheoryData<EquipSortType, int[]> Orders => new()
    {
        // pieces (id: kind, definition, level): 1: 2,20,1  2: 1,11,3  3: 1,10,3  4: 1,10,5  5: 2,20,1
        { EquipSortType.Place, [4, 3, 2, 1, 5] },
        { EquipSortType.Quality, [4, 3, 2, 1, 5] },
        { EquipSortType.Inverted, [4, 3, 2, 1, 5] },
        { EquipSortType.Postive, [1, 5, 3, 2, 4] },
        { (EquipSortType)9, [1, 2, 3, 4, 5] },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void Equipment_sorts_by_the_order_keys_and_keeps_equal_pieces_in_place(EquipSortType order, int[] ids)
    {
        var list = new List<EquipData.CompEntity> { Piece(1, 2, 20, 1), Piece(2, 1, 11, 3), Piece(3, 1, 10, 3), Piece(4, 1, 10, 5), Piece(5, 2, 20, 1) };
        GameController.SortEquipComp(order, list);
        Assert.Equal(ids, list.Select(e => e.id));
    }

    [Fact]
    public void Place_puts_the_kind_first_and_quality_the_level()
    {
        // The two keys disagree here: piece 1 has the later kind but level 9, piece 2 the earlier
        // kind but level 1. Place therefore gives 2, 1 and Quality gives 1, 2, which the table
        // above cannot tell apart.
        var place = new List<EquipData.CompEntity> { Piece(1, 2, 20, 9), Piece(2, 1, 10, 1) };
        // The sort works in place, so the second order needs its own copy of the unsorted list.
        var quality = new List<EquipData.CompEntity>(place);
        GameController.SortEquipComp(EquipSortType.Place, place);
        GameController.SortEquipComp(EquipSortType.Quality, quality);
        Assert.Equal([2, 1], place.Select(e => e.id));
        Assert.Equal([1, 2], quality.Select(e => e.id));
    }

    /// <summary>
    /// Exactly at midnight the answer is zero, not 24 hours. At 12:30:15, 45,015 of the day's
    /// 86,400 seconds are gone, and the remaining 41,385 read as 11:29:45.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, "00:00:00")]
    [InlineData(23, 59, 59, "00:00:01")]
    [InlineData(12, 30, 15, "11:29:45")]
    public void The_time_to_the_next_server_midnight(int hour, int minute, int second, string shown)
    {
        ServerAt(new DateTime(2026, 3, 9, hour, minute, second, DateTimeKind.Utc));
        Assert.Equal(shown, GameController.GetNextDayTime());
    }

    [Fact]
    public void Seconds_and_milliseconds_become_dates_without_a_time_zone()
    {
        // Both values count from the start of 1970. DateTime equality ignores Kind, so what is
        // checked is the clock reading: a shift to local time would move the hour.
        Assert.Equal(new DateTime(2001, 9, 9, 1, 46, 40), GameController.GetMescTime(1_000_000_000UL));
        Assert.Equal(new DateTime(2001, 9, 9, 1, 46, 40, 500), GameController.GetMilliTime(1_000_000_000_500L));
    }

    [Fact]
    public void A_second_share_waits_for_the_first_ones_result()
    {
        game.doSdkShare(1, "/tmp/a.png");
        // The second share is dropped, not queued: there is still one request, and its photo has
        // to be asked for again after the first result.
        game.doSdkShare(1, "/tmp/b.png");
        Assert.Equal("/tmp/a.png", Assert.Single(SocialShare.Requests).PhotoUrl);
        Assert.Equal(GameController.ShareTitle, SocialShare.Requests[0].Title);

        // A null result does not end the share; the flag stays up until a real answer arrives, or
        // until OnShareCallBack is called as at the end.
        game.HandleResult(null);
        Assert.True(game.isShareing);
        SocialShare.Answer();
        Assert.False(game.isShareing);
        game.doSdkShare(1, "/tmp/b.png");
        Assert.Equal(2, SocialShare.Requests.Count);
        game.OnShareCallBack(1);
        Assert.False(game.isShareing);
    }

    [Fact]
    public void Opening_the_settings_hides_their_badge_only_the_first_time_and_writes_nothing_without_it()
    {
        int hidden = 0;
        game.HideBangObj = () => hidden++;

        // Without a stored key the click must not create one. A stored 0 means the badge is still
        // to be hidden: the next click turns it into 1 and calls HideBangObj, and the click after
        // that finds 1 and leaves the badge alone.
        game.HandleSettingBtnClick();
        Assert.False(StoredSettings.HasKey(NavigationBar.IsShowBangKey));

        StoredSettings.SetInt(NavigationBar.IsShowBangKey, 0);
        game.HandleSettingBtnClick();
        game.HandleSettingBtnClick();
        Assert.Equal(1, StoredSettings.GetInt(NavigationBar.IsShowBangKey));
        Assert.Equal(1, hidden);

        var settings = Assert.IsType<SettingProperties>(windows[^1].Properties);
        Assert.Equal(ViewConst.VIEW_SETTING, windows[^1].Id);
        // The window's delegates are called directly to show that they lead back to the controller
        // and its records.
        settings.setMusic!(false);
        Assert.False(settings.getMusic!());
        Assert.False(records.MusicState);
    }

    [Fact]
    public void The_diamond_plus_opens_the_shop_and_tabs_outside_one_to_five_open_nothing()
    {
        // 0 and 6 are the nearest values on either side of the accepted tabs.
        game.HandleNavigateTabValueChanged(0, false, false);
        game.HandleNavigateTabValueChanged(6, false, false);
        Assert.Empty(windows);
        game.HandleDiamondPlusBtnClick();
        (string id, Tamsel.UIFramework.WindowProperties? properties) = Assert.Single(windows);
        Assert.Equal(ViewConst.VIEW_SHOP, id);
        var shop = Assert.IsType<Valkora.Screens.Shop.ShopViewProperties>(properties);
        Assert.True(shop.isFromDiamondAdd);
        Assert.False(shop.isScroolToTop);
        Assert.Same(records, shop.userData);

        // The bound chest action is the controller's.
        records.corePrstData.itemBundles.Clear();
        // With the item bundles emptied the chest cannot be paid for, so the tip proves that the
        // delegate runs the controller's purchase check.
        shop.getDiamondLowEquip!();
        Assert.Equal("diamond_not_enough", GameController.LastTip);
    }

    [Fact]
    public void The_daily_gift_record_is_bound_with_the_gift_table_and_the_records()
    {
        var gifts = new Valkora.Screens.Shop.DailyGiftProperties();
        ViewConst.Bind(null, gifts);
        // Compared by reference: the window must share the live table and records, since a copy
        // would miss later changes.
        Assert.Same(DataManager.Instance.dailyGiftConfig, gifts.dailyGiftConfig);
        Assert.Same(records, gifts.userData);
    }

    [Fact]
    public void The_guide_pointer_marks_the_controller_as_guiding()
    {
        Assert.False(game.IsGuiding);
        game.Guid(new GameObject("target").Transform, null, disappear: true);
        Assert.True(game.IsGuiding);
    }

    [Fact]
    public void The_compose_hand_offs_hide_and_show_the_tab_row()
    {
        var states = new List<(bool, bool)>();
        game.onNavigateViewStateChanged += (info, nav) => states.Add((info, nav));
        game.HandleEquipComposeBtnClick();
        game.HandleBackEquipBtnClick();
        Assert.True(game.ChangeNavigationBarState(false, false));
        // Each pair is (info, nav) in the order raised. The first two come from opening the
        // compose window and going back; the last repeats the arguments of the direct call.
        Assert.Equal([(true, false), (true, true), (false, false)], states);
        Assert.Equal([ViewConst.VIEW_EQUIP_COMPOSE, ViewConst.VIEW_EQUIP_COMP], windows.Select(w => w.Id));
    }

    [Theory]
    [InlineData("https:\\/\\/pics.example\\/p\\/1.jpg", "https://pics.example/p/1.jpg")]
    [InlineData(null, "")]
    public void The_picture_address_is_read_without_backslashes(string? url, string stored)
    {
        // Doubling the backslashes makes them survive JSON decoding: the decoded address still
        // reads https:\/\/ and the helper itself has to strip them. Written once, \/ would already
        // be decoded to a plain slash. A null address builds an answer with no picture at all,
        // which reads as an empty string.
        string answer = url is null ? "{\"id\":\"1\"}" : "{\"id\":\"1\",\"picture\":{\"data\":{\"url\":\"" + url.Replace("\\", "\\\\", StringComparison.Ordinal) + "\"}}}";
        Assert.Equal(stored, AppMain.ReadPictureUrl(answer));
    }

    [Fact]
    public void The_profile_answer_gives_name_and_id_and_an_error_changes_nothing_and_nothing_of_it_is_logged()
    {
        var lines = new List<string>();
        Action<object?> previous = Debug.Log;
        // Debug.Log is a static delegate, so it is captured here and put back in the finally block
        // even when an assertion fails.
        Debug.Log = m => lines.Add(m?.ToString() ?? string.Empty);
        try
        {
            // An answer with an error is ignored even though its body carries a usable name and
            // id.
            AppMain.ProfileCallback(new SocialGraph.GraphResult("denied", "{\"name\":\"X\",\"id\":\"9\"}"));
            Assert.Equal(string.Empty, AppMain.facebookNickName);
            AppMain.ProfileCallback(new SocialGraph.GraphResult(null, "{\"name\":\"Zoë \\u00df\",\"id\":\"77\",\"email\":\"z@example.com\"}"));
        }
        finally
        {
            Debug.Log = previous;
        }

        Assert.Equal(("Zoë ß", "77"), (AppMain.facebookNickName, AppMain.facebookId));
        Assert.DoesNotContain(lines, l => l.Contains("Zo", StringComparison.Ordinal) || l.Contains("example.com", StringComparison.Ordinal));
    }
}

/// <summary>The social name pushed as the nickname at the session start.</summary>
public sealed class SocialNicknameTests
{
    /// <summary>
    /// One row for each reason not to push: no social name, a name equal to the server's, and a
    /// nickname the player has already changed. Only the last row passes all three checks.
    /// </summary>
    [Theory]
    [InlineData("", false, "Pilot", false)]
    [InlineData("Pilot", false, "Pilot", false)]
    [InlineData("Ace", true, "Pilot", false)]
    [InlineData("Ace", false, "Pilot", true)]
    public void The_social_name_is_pushed_only_when_new_and_unchanged_and_the_profile_is_always_asked(string social, bool changed, string server, bool pushed)
    {
        using var state = new CoreTestState();
        using var net = new NetHarness(new Uri("http://127.0.0.1:9/"));
        var records = new UserData();
        records.NewUser();
        DataManager.Instance.userData = records;
        net.Net.userData = records;
        net.Net.userOpenId = "social-1";
        AppMain.facebookNickName = social;
        records.corePrstData.isChangNickName = changed;
        UserNetInfoMgr.Instance.m_UserNetInfo = new UserNetInfoMgr.UserNetInfo { nickName = server };

        GameController.instance!.UpUserFbInfo();
        Assert.True(net.Pump(() => net.Handler.To("game-center/fb/userGetFbInfo").Count > 0, 3), "the profile was not asked for");
        // Outstanding work is finished before counting, so a late nickname request is included.
        net.Settle();

        Assert.Equal(pushed, net.Handler.To("game-center/updateNickname").Count == 1);
        Assert.Single(net.Handler.To("game-center/fb/userGetFbInfo"));
    }
}
