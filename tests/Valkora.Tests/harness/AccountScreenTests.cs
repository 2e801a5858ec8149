/*
 * Taps through the account windows by object path, waits until a window is on top and has stopped
 * moving, and then compares the drawn picture, the player's records and the server's answers.
 * Tests of lasting changes start one server and run the game twice against it with the same
 * settings file; the first run is disposed before the second starts. The other tests run the game
 * once. A new player reaches the home through ToHome, while a restarted one only has notices to
 * pass. Game state is read through singletons, so it is looked up after the harness has started.
 */
using Tamsel.UIFramework;
using Valkora.App;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Net;
using Valkora.PlayerData;
using Valkora.Screens.Liveops;
using Valkora.Tests.Net;
using Valkora.UI.Frame;

namespace Valkora.Tests.Harness;

/// <summary>
/// The account windows driven by taps: the profile (name and head icon changed on the server and seen after a
/// restart), the settings window (a switch kept across a restart, a gift code, the developer door, log-out), the
/// contact window and the rating window's one-time reward.
/// </summary>
public sealed class AccountScreenTests
{
    private const string Profile = ViewConst.VIEW_EDITUSERiNFO;
    private const string Settings = ViewConst.VIEW_SETTING;

    /// <summary>
    /// The order follows a new player's way in: the guide battle comes first, has to be left, and
    /// only then can the notices over the home be closed. A restarted player is already past the
    /// battle, so those runs call PastNotices alone.
    /// </summary>
    private static void ToHome(ScreenHarness game)
    {
        Roads.ToGuideBattle(game);
        Roads.LeaveBattle(game);
        Roads.PastNotices(game);
    }

    // The sprite the navigation bar's head button draws.
    private static string? BarHead(ScreenHarness game) =>
        game.Picture.Drawn.SingleOrDefault(d => d.Path.EndsWith("NavigationBar/InfoRoot/HeadBtn/Face", StringComparison.Ordinal))?.Sprite;

    /// <summary>
    /// A property and not a stored reference, so each use reads the record currently held. It needs
    /// the network data to be loaded, which is the case once ToHome has returned. Writing to it
    /// changes the client's copy of the server's answer, not the server.
    /// </summary>
    private static UserNetInfoMgr.UserNetInfo Server => UserNetInfoMgr.Instance.m_UserNetInfo!;

    /// <summary>
    /// Expects the home to be showing with the navigation bar free. It waits for stillness after
    /// both clicks, so that the next click does not land on a window that is still moving.
    /// </summary>
    private static void OpenEditPage(ScreenHarness game)
    {
        game.Click("NavigationBar/InfoRoot/HeadBtn");
        game.WaitForStill(Profile, () => game.Top == Profile, "the profile window");
        game.Click("EditUserInfoView/Main/SettingBtn");
        game.WaitForStill("EditUserInfoView/Box/Edit", () => game.Picture.Showing("EditUserInfoView/Edit/Cells"), "the edit page");
    }

    /// <summary>
    /// Counts over the whole log of the run, so a single number means little: callers take a count
    /// before an action and compare it with the count after.
    /// </summary>
    private static int Sent(ScreenHarness game, string path) =>
        game.Log.Entries.Count(e => e.Text.Contains("sendData==", StringComparison.Ordinal) && e.Text.Contains(path, StringComparison.Ordinal));

    /// <summary>
    /// Writes the name straight into the input field and presses OK. The page closes even when the
    /// name is refused, so the wait works for both outcomes, and after Settle the caller can read
    /// the result.
    /// </summary>
    private static void Confirm(ScreenHarness game, string name)
    {
        ScreenHarness.Require("EditUserInfoView/Edit/Name").GetComponent<InputField>()!.Text = name;
        game.Click("EditUserInfoView/Edit/OkBtn");
        game.WaitUntil(() => !game.Picture.Showing("EditUserInfoView/Edit/Cells"), "the edit page closed");
        game.Settle();
    }

    [Fact]
    public async Task The_profile_changes_name_and_head_on_the_server_and_shows_them_after_a_restart()
    {
        await using var server = await ServerFixture.StartAsync();
        string settings = Path.Combine(server.Folder, "settings.db");
        // Both runs get this server and this settings file, so what the second run shows must have
        // been kept in one of the two.
        await using (var game = await ScreenHarness.StartAsync(server: server, settingsFile: settings))
        {
            ToHome(game);
            Assert.Equal("1", BarHead(game));
            game.Click("NavigationBar/InfoRoot/HeadBtn");
            game.WaitForStill(Profile, () => game.Top == Profile, "the profile window");
            UiPicture main = game.Picture;
            Assert.Contains("Player" + NetworkManager.Instance.userId, main.TextsUnder("EditUserInfoView/Main/NameBtn"));
            Assert.Contains("NONE", main.TextsUnder("EditUserInfoView/Main/WinRate"));
            Assert.Contains("Lv.1", main.TextsUnder("EditUserInfoView/Main/Level"));
            Assert.True(main.Showing("EditUserInfoView/Main/SettingBtn"), "the player's own profile has no edit button");
            // The fighter stands clear of the close button below it.
            Valkora.Engine.RectF fighter = main.Drawn.Single(d => d.Path.EndsWith("EditUserInfoView/Box/Main/Fighter", StringComparison.Ordinal)).Box;
            Valkora.Engine.RectF close = main.Drawn.First(d => d.Path.EndsWith("EditUserInfoView/Box/Main/ExitBtn", StringComparison.Ordinal)).Box;
            // Y grows downwards here: a fighter at 100 with a height of 200 needs the close button
            // at 300 or lower.
            Assert.True(fighter.Y + fighter.Height <= close.Y, $"the fighter ({fighter}) runs under the close button ({close})");

            game.Click("EditUserInfoView/Main/SettingBtn");
            game.WaitForStill("EditUserInfoView/Box/Edit", () => game.Picture.Showing("EditUserInfoView/Edit/Cells"), "the edit page");
            // The component is kept and read again on the second visit to the page, where it must
            // still hold the picked icon.
            var edit = ScreenHarness.Require("EditUserInfoView/Edit").GetComponent<EditUserInfo_View_edit>()!;
            Assert.Equal(20, edit.cells.Count);
            Assert.Equal(Enumerable.Range(1, 20), edit.cells.Select(c => c.ID));
            // The server's head 1 is the one marked.
            Assert.Equal(1, edit.SelIndex);

            // A name with a space is refused with a tip; the head icon picked with it still goes out.
            game.Click("EditUserInfoView/Edit/Cells/Cell7");
            Assert.Equal(7, edit.SelIndex);
            // Name requests are counted before the confirm, so an unchanged count afterwards shows
            // that the name with a space was stopped before it was sent.
            int names = Sent(game, "updateNickname");
            Confirm(game, "Ace Pilot");
            Assert.True(game.Logged("Tip: system_nospace"), "no tip for the space: " + string.Join(" | ", game.Picture.Texts));
            Assert.Equal(names, Sent(game, "updateNickname"));
            // The accepted icon has to arrive in three places: the server record held by the
            // client, the window's data and the mark in the player's records that says it was
            // changed.
            Assert.Equal(7, Server.headIconId);
            Assert.Equal(7, EditUserInfo_UIManager.uIData!.HeadIcon);
            Assert.True(DataManager.Instance.userData!.corePrstData.isChangHeadIcon);
            // The bar's head follows the accepted change at once, under the open profile.
            Assert.Equal("7", BarHead(game));

            // Left with the back button, the selection stays for the next visit; a valid name goes out.
            game.WaitForStill(Profile, () => game.Picture.Showing("EditUserInfoView/Main"), "the main page");
            game.Click("EditUserInfoView/Main/SettingBtn");
            game.WaitForStill("EditUserInfoView/Box/Edit", () => game.Picture.Showing("EditUserInfoView/Edit/Cells"), "the edit page");
            Assert.Equal(7, edit.SelIndex);
            // Seven is already the current icon, so the new name is the only change in this
            // confirm.
            Confirm(game, "Ace");
            Assert.Equal("Ace", Server.nickName);
            Assert.True(DataManager.Instance.userData!.corePrstData.isChangNickName, "the typed name is not marked as the player's own");
            game.WaitUntil(() => game.Picture.TextsUnder("EditUserInfoView/Main/NameBtn").Contains("Ace"), "the new name on the main page");

            // The main page's close shrinks the window into the head corner and closes it.
            game.Click("EditUserInfoView/Main/ExitBtn");
            game.WaitUntil(() => game.Top != Profile, "the profile closed");
            game.Settle();
        }

        await using (var game = await ScreenHarness.StartAsync(server: server, settingsFile: settings))
        {
            // The guide battle was finished in the first run, so only notices stand between the
            // start and the home.
            Roads.PastNotices(game);
            Assert.Equal("7", BarHead(game));
            game.Click("NavigationBar/InfoRoot/HeadBtn");
            game.WaitForStill(Profile, () => game.Top == Profile, "the profile window after the restart");
            Assert.Contains("Ace", game.Picture.TextsUnder("EditUserInfoView/Main/NameBtn"));
            Assert.Equal(7, Server.headIconId);
        }
    }

    [Fact]
    public async Task A_confirm_without_a_picked_icon_sends_no_head_and_an_unchanged_profile_sends_nothing()
    {
        await using var game = await ScreenHarness.StartAsync();
        ToHome(game);
        // A head the server reports outside the built-in icons marks no cell.
        Server.headIconId = 0;
        // Copies the altered record into the window's data. Without this call the edit page would
        // still mark the icon loaded earlier.
        UIManagerMaster.Inst.Get<EditUserInfo_UIManager>().LoadNetworkData();
        OpenEditPage(game);
        var edit = ScreenHarness.Require("EditUserInfoView/Edit").GetComponent<EditUserInfo_View_edit>()!;
        // Minus one stands for no selection, and no cell may be marked along with it.
        Assert.Equal(-1, edit.SelIndex);
        Assert.DoesNotContain(edit.cells, c => c.IsSel);
        // Confirming with the name the window already shows leaves nothing to change: the name is
        // the same and no icon is picked.
        string name = EditUserInfo_UIManager.uIData!.Name;

        int names = Sent(game, "updateNickname");
        int heads = Sent(game, "updateHeadIcon");

        Confirm(game, name);

        Assert.Equal(heads, Sent(game, "updateHeadIcon"));
        Assert.Equal(names, Sent(game, "updateNickname"));
        // The icon stays 0, which shows that the "no selection" value of -1 was not written over
        // it.
        Assert.Equal(0, Server.headIconId);
        Assert.False(DataManager.Instance.userData!.corePrstData.isChangHeadIcon);

        // Another player's profile has no way to the edit page.
        game.WaitForStill(Profile, () => game.Picture.Showing("EditUserInfoView/Main"), "the main page");
        // The button is first shown to be there, so its absence below can only come from the
        // profile no longer being the player's own.
        Assert.True(game.Picture.Showing("EditUserInfoView/Main/SettingBtn"));
        Server.isPlayerSelf = false;
        UIManagerMaster.Inst.Get<EditUserInfo_UIManager>().LoadNetworkData();
        Assert.False(game.Picture.Showing("EditUserInfoView/Main/SettingBtn"), "another player's profile shows the edit button");
    }

    [Fact]
    public async Task A_head_icon_change_the_server_refuses_clears_the_changed_mark_and_keeps_the_old_icon()
    {
        await using var game = await ScreenHarness.StartAsync();
        ToHome(game);
        var records = DataManager.Instance.userData!;
        EditUserInfo_UIManager manager = UIManagerMaster.Inst.Get<EditUserInfo_UIManager>();
        string uid = NetworkManager.Instance.userId;
        // Asked under another account's id, the server refuses the change.
        NetworkManager.Instance.userId = "999999";
        // Three outcomes stay apart: null means that no icon request went out, false that it went
        // out before the mark was set, and true that the mark came first.
        bool? markedWhenSent = null;
        game.Sending = path => { if (path.EndsWith("updateHeadIcon", StringComparison.Ordinal)) markedWhenSent = records.corePrstData.isChangHeadIcon; };
        // Calls the manager directly with icon 7 and the current name, so the icon is the only
        // change asked for.
        manager.OnConfirm(7, EditUserInfo_UIManager.uIData!.Name);
        Assert.True(markedWhenSent == true, "the mark is not set when the change is sent");
        game.Settle();
        game.Run(0.2f);
        // The real id returns only after the refusal has been handled. Restored earlier, it could
        // end up in the request and the server would accept the change.
        NetworkManager.Instance.userId = uid;

        // The mark was true when the request left, so false here shows that the refusal took it
        // back. The icon stays at 1 in both the server record and the window's data.
        Assert.False(records.corePrstData.isChangHeadIcon);
        Assert.Equal(1, Server.headIconId);
        Assert.Equal(1, EditUserInfo_UIManager.uIData!.HeadIcon);
    }

    [Fact]
    public async Task Settings_keep_a_switch_after_a_restart_redeem_a_gift_code_and_log_out_to_the_start_screen()
    {
        await using var server = await ServerFixture.StartAsync();
        string settings = Path.Combine(server.Folder, "settings.db");
        await using (var game = await ScreenHarness.StartAsync(server: server, settingsFile: settings))
        {
            ToHome(game);
            game.Click("NavigationBar/InfoRoot/Setting");
            game.WaitForStill(Settings, () => game.Top == Settings, "the settings window");
            UiPicture shown = game.Picture;
            Assert.Contains("UID:" + NetworkManager.Instance.userId, shown.TextsUnder("SettingView/Box/Uid"));
            Assert.Contains("Version " + Device.AppVersion, shown.TextsUnder("SettingView/Box/Version"));
            Assert.False(shown.Showing("SettingView/Box/AppleBindBtn"), "the Apple binding is shown");
            Assert.True(shown.Showing("SettingView/Box/GoogleBindBtn"), "the Google binding is hidden");
            // Read before the tap, so the OFF that follows is a real change and not the starting
            // state.
            Assert.Contains("ON", shown.TextsUnder("SettingView/Box/MusicT"));

            game.Click("SettingView/Box/MusicT");
            game.WaitUntil(() => game.Picture.TextsUnder("SettingView/Box/MusicT").Contains("OFF"), "music off");
            Assert.False(GameController.Instance!.GetMusicState());

            // A gift code: the window closes and the goods are shown.
            int diamonds = DataManager.Instance.userData!.DiamondCount;
            game.Click("SettingView/Box/SpreeCodeBtn");
            game.WaitForStill(ViewConst.VIEW_SPREECODE, () => game.Top == ViewConst.VIEW_SPREECODE, "the gift-code window");
            ScreenHarness.Require("SpreeCodeView/Box/Code").GetComponent<InputField>()!.Text = "TEST";
            game.Click("SpreeCodeView/Box/ConfirmBtn");
            game.WaitForTop(ViewConst.VIEW_GETREWARD);
            // Only a change in the balance is required, so the test does not depend on how many
            // diamonds the code is worth.
            Assert.NotEqual(diamonds, DataManager.Instance.userData!.DiamondCount);
            game.Click("GetRewardView/CloseBtn");
            // Closing the reward leads straight back to the settings, which shows that the
            // gift-code window had closed itself after the code was accepted.
            game.WaitForTop(Settings);
            game.Click("SettingView/Box/CloseBtn");
            game.WaitUntil(() => game.Top != Settings, "the settings closed");
            game.Settle();
        }

        await using (var game = await ScreenHarness.StartAsync(server: server, settingsFile: settings))
        {
            Roads.PastNotices(game);
            game.Click("NavigationBar/InfoRoot/Setting");
            game.WaitForStill(Settings, () => game.Top == Settings, "the settings window after the restart");
            // The switch was turned off in the first run and is not touched in this one, so OFF
            // comes from what was stored.
            Assert.Contains("OFF", game.Picture.TextsUnder("SettingView/Box/MusicT"));

            // Set to true beforehand, so that finding it false after the log-out proves the
            // log-out cleared it.
            DataManager.Instance.stageConfig!.IsCanChallengeGuid = true;
            game.Click("SettingView/Box/ExitAccountBtn");
            game.WaitForStill(ViewConst.VIEW_START, () => game.Top == ViewConst.VIEW_START, "the start screen after log-out");
            // The stored key goes as well, so the next start does not find the mark of the player
            // who left.
            Assert.False(StoredSettings.HasKey("isoldUser"));
            Assert.False(DataManager.Instance.stageConfig!.IsCanChallengeGuid, "the leaving player's challenge guide stayed for the next");
        }
    }

    [Fact]
    public async Task A_refused_gift_code_stays_for_a_correction_a_cancelled_one_is_gone_next_time_and_a_reopened_window_opens_a_page_once()
    {
        await using var game = await ScreenHarness.StartAsync();
        var opened = new List<string>();
        // Replaces the handler that would pass a link to the system, so opened pages are collected
        // in the list.
        Valkora.Platform.WebBrowserMgr.SystemHandler = opened.Add;
        ToHome(game);
        // Shows the settings three times and leaves the third showing open. A click handler added
        // at each showing without being removed would then open the page three times, while the
        // check below allows one.
        for (int showing = 0; showing < 3; showing++)
        {
            game.Click("NavigationBar/InfoRoot/Setting");
            game.WaitForStill(Settings, () => game.Top == Settings, "the settings window");
            if (showing < 2)
            {
                game.Click("SettingView/Box/CloseBtn");
                game.WaitUntil(() => game.Top != Settings, "the settings closed");
            }
        }

        game.Click("SettingView/Box/PrivacyBtn");
        Assert.Equal([PrivacyPolicyVC.PrivacyUrl], opened);

        // Looks the field up at each use, because the window is closed and opened again during the
        // test and an older reference might not belong to the one showing.
        InputField Code() => ScreenHarness.Require("SpreeCodeView/Box/Code").GetComponent<InputField>()!;
        game.Click("SettingView/Box/SpreeCodeBtn");
        game.WaitForStill(ViewConst.VIEW_SPREECODE, () => game.Top == ViewConst.VIEW_SPREECODE, "the gift-code window");
        int diamonds = DataManager.Instance.userData!.DiamondCount;
        Code().Text = "NOSUCHCODE";
        game.Click("SpreeCodeView/Box/ConfirmBtn");
        game.Settle();
        // The refusal comes back from the server, so the tip is waited for. The window, the typed
        // code and the balance must then be as they were.
        game.WaitUntil(() => GameController.LastTip == "Invalid gift code", "the server's refusal as a tip", 5);
        Assert.Equal(ViewConst.VIEW_SPREECODE, game.Top);
        Assert.Equal("NOSUCHCODE", Code().Text);
        Assert.Equal(diamonds, DataManager.Instance.userData!.DiamondCount);

        // An empty code is not sent at all.
        int sent = game.Log.Entries.Count(e => e.Text.Contains("sendData==", StringComparison.Ordinal) && e.Text.Contains("getGiftsByCode", StringComparison.Ordinal));
        Code().Text = string.Empty;
        game.Click("SpreeCodeView/Box/ConfirmBtn");
        game.Settle();
        // An equal count shows that the empty code was stopped before a request was made, and the
        // window stays open for another try.
        Assert.Equal(sent, game.Log.Entries.Count(e => e.Text.Contains("sendData==", StringComparison.Ordinal) && e.Text.Contains("getGiftsByCode", StringComparison.Ordinal)));
        Assert.Equal(ViewConst.VIEW_SPREECODE, game.Top);

        // Leaves text behind on purpose: after cancelling and opening again the field must be
        // empty, unlike after a refusal, where the text stays.
        Code().Text = "TYPED";
        game.Click("SpreeCodeView/Box/CancelBtn");
        game.WaitForTop(Settings);
        game.Click("SettingView/Box/SpreeCodeBtn");
        game.WaitForStill(ViewConst.VIEW_SPREECODE, () => game.Top == ViewConst.VIEW_SPREECODE, "the gift-code window again");
        Assert.Equal(string.Empty, Code().Text);
    }

    [Fact]
    public async Task Ten_quick_taps_on_the_developer_button_open_the_console_and_a_pause_starts_the_count_again()
    {
        await using var game = await ScreenHarness.StartAsync();
        ToHome(game);
        game.Click("NavigationBar/InfoRoot/Setting");
        game.WaitForStill(Settings, () => game.Top == Settings, "the settings window");
        string opened = "OpenWindow " + ViewConst.VIEW_BACKDOOR;

        // Nine taps, a pause of 0.6 seconds and nine more make eighteen taps but no unbroken run
        // of ten, so the console must stay closed. The next tap is the tenth since the pause and
        // opens it.
        for (int tap = 0; tap < 9; tap++) game.Click("SettingView/Box/DebugBtn");
        game.Run(0.6f);
        for (int tap = 0; tap < 9; tap++) game.Click("SettingView/Box/DebugBtn");
        Assert.False(game.Logged(opened), "the console opened after a pause");
        game.Click("SettingView/Box/DebugBtn");
        game.WaitForLog(opened);
    }

    [Fact]
    public async Task A_shipped_build_has_no_developer_button_and_ten_taps_on_its_handler_open_nothing()
    {
        await using var game = await ScreenHarness.StartAsync();
        ToHome(game);
        // The build is switched after the home is reached but before the settings open, so the
        // window is set up as a player would see it.
        Valkora.Tests.DevTools.DeveloperBuildScope.Set(false);
        game.Click("NavigationBar/InfoRoot/Setting");
        game.WaitForStill(Settings, () => game.Top == Settings, "the settings window");
        // The button is an unmarked patch, not drawn: it is there when it is active.
        Assert.Null(ScreenHarness.Find("SettingView/Box/DebugBtn"));

        // With the button gone there is nothing to click, so its handler is called ten times
        // directly, and after that the controller is asked for the console as well. Both ways have
        // to refuse.
        var settings = ScreenHarness.Require("SettingView").GetComponent<SettingVC>()!;
        for (int tap = 0; tap < 10; tap++) settings.OnBackdoorBtnClick();
        GameController.Instance!.ShowBackdoorView();
        // Gives a window that was opened with a delay the time to reach the log before its absence
        // is checked.
        game.Run(0.5f);
        Assert.False(game.Logged("OpenWindow " + ViewConst.VIEW_BACKDOOR), "the console opened in a shipped build");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task The_test_notice_action_of_the_settings_opens_the_announcement_test_window_only_in_a_developer_build(bool developer)
    {
        await using var game = await ScreenHarness.StartAsync();
        ToHome(game);
        game.Click("NavigationBar/InfoRoot/Setting");
        game.WaitForStill(Settings, () => game.Top == Settings, "the settings window");
        Valkora.Tests.DevTools.DeveloperBuildScope.Set(developer);
        var asked = new List<(string Id, WindowProperties? Record)>();
        void Opened(string id, WindowProperties? record) => asked.Add((id, record));
        // The event is static and outlives this test, so the listener is removed in the finally
        // block even when the action throws.
        AppMain.WindowOpened += Opened;
        try
        {
            SettingVC.OnOpenTestNotice();
        }
        finally
        {
            AppMain.WindowOpened -= Opened;
        }

        // In a player's build the action must not even ask for a window, so the list of requests
        // stays empty and there is no record to look at.
        if (!developer)
        {
            Assert.Empty(asked);
            return;
        }

        (string id, WindowProperties? record) = Assert.Single(asked);
        Assert.Equal("NoticeTestView", id);
        Assert.IsType<NoticeTestVCProperties>(record);
    }

    [Fact]
    public async Task The_contact_window_opens_from_the_mail_button_and_its_links_reach_the_system()
    {
        await using var game = await ScreenHarness.StartAsync();
        var opened = new List<string>();
        // Collects the links in place of handing them to the system, so the clicks below can be
        // checked without a browser or a mail program.
        Valkora.Platform.WebBrowserMgr.SystemHandler = opened.Add;
        ToHome(game);
        game.Click("NavigationBar/InfoRoot/Mail");
        game.WaitForStill(ViewConst.VIEW_CONTACTUS, () => game.Top == ViewConst.VIEW_CONTACTUS, "the contact window");
        Assert.Contains(ContactUsVc.SupportMail, game.Picture.TextsUnder("ContactUsView/Box/EmailTxt"));

        game.Click("ContactUsView/Box/FbBtn");
        game.Click("ContactUsView/Box/EmailBtn");

        // The lists are compared in order: the page link from the first click, then the mail link
        // from the second, with the spaces of its subject written as %20.
        Assert.Equal([ContactUsVc.FacebookPageUrl, "mailto:" + ContactUsVc.SupportMail + "?subject=Space%20Valkora%20support"], opened);
        game.Click("ContactUsView/Box/CloseBtn");
        game.WaitUntil(() => game.Top != ViewConst.VIEW_CONTACTUS, "the contact window closed");
    }

    [Fact]
    public async Task The_rating_reward_is_the_groups_first_drop_granted_once_with_the_rated_mark_and_kept_after_a_restart()
    {
        await using var server = await ServerFixture.StartAsync();
        string settings = Path.Combine(server.Folder, "settings.db");
        // Declared outside both runs, because it carries the star count of the first into the
        // check of the second.
        int stars;
        await using (var game = await ScreenHarness.StartAsync(server: server, settingsFile: settings))
        {
            ToHome(game);
            var records = DataManager.Instance.userData!;
            // A group of two drops: only the first (1 star) is granted.
            GameConst.SCORE_REWARD_ITEM_ID = 1;
            stars = records.StarCount;
            Assert.False(records.IsRated);
            var rate = new RateMeProperties();
            // The properties are bound before the window is opened with them, since the window
            // works from this record.
            ViewConst.Bind(null, rate);
            AppMain.OpenWindow(ViewConst.VIEW_RATEME, rate);
            game.WaitForStill(ViewConst.VIEW_RATEME, () => game.Top == ViewConst.VIEW_RATEME, "the rating window");
            // The reward offer must stay hidden until the question has been answered with yes.
            Assert.False(game.Picture.Showing("RateMeView/Box/SecondBox"));

            game.Click("RateMeView/Box/FirstBox/YesBtn1");
            game.WaitUntil(() => game.Picture.Showing("RateMeView/Box/SecondBox/YesBtn2"), "the reward offer");
            Assert.Contains("1", game.Picture.TextsUnder("RateMeView/Box/SecondBox/RewardCount"));
            // The component is fetched while the window is still open, so its reward method can be
            // called once more after the button has been pressed.
            var window = ScreenHarness.Require("RateMeView").GetComponent<RateMeVC>()!;
            game.Click("RateMeView/Box/SecondBox/YesBtn2");
            // A second press of the same showing grants nothing more.
            window.GetReward();
            game.WaitUntil(() => game.Top != ViewConst.VIEW_RATEME, "the rating window closed");
            // One star and not two: the second call added nothing, and neither did the group's
            // second drop.
            Assert.Equal(stars + 1, records.StarCount);
            Assert.True(records.IsRated);
            // Takes the count after the reward, which is the number the restarted game has to
            // show.
            stars = records.StarCount;
            game.Settle();
        }

        await using (var game = await ScreenHarness.StartAsync(server: server, settingsFile: settings))
        {
            Roads.PastNotices(game);
            Assert.True(DataManager.Instance.userData!.IsRated);
            Assert.Equal(stars, DataManager.Instance.userData!.StarCount);
        }
    }

    [Fact]
    public async Task Closing_the_rating_window_at_its_question_grants_nothing_and_resumes_the_held_guide_checks()
    {
        await using var game = await ScreenHarness.StartAsync();
        ToHome(game);
        var records = DataManager.Instance.userData!;
        int diamonds = records.DiamondCount;
        var rate = new RateMeProperties();
        ViewConst.Bind(null, rate);
        AppMain.OpenWindow(ViewConst.VIEW_RATEME, rate);
        game.WaitForStill(ViewConst.VIEW_RATEME, () => game.Top == ViewConst.VIEW_RATEME, "the rating window");
        GameController controller = GameController.Instance!;
        // Puts the guide checks on hold by hand, so the test can see whether closing the window
        // lifts the hold.
        controller.delayCheckGuide = true;
        int resumed = 0;
        // The amount added tells the cases apart: 1 for a call with the hold lifted, 100 for a
        // call while it is still on. A total of 1 therefore means exactly one call at the right
        // time, and two good calls would give 2.
        controller.delayCheckGuideAction += () => resumed += controller.delayCheckGuide ? 100 : 1;
        game.Click("RateMeView/Box/FirstBox/CancelBtn");
        game.WaitUntil(() => game.Top != ViewConst.VIEW_RATEME, "the rating window closed");
        // Cancelling at the question leaves both the balance and the rated mark alone, so the
        // player has not used up the reward.
        Assert.Equal(diamonds, records.DiamondCount);
        Assert.False(records.IsRated);
        // The home's guide checks held back for the window run once, with the hold already lifted.
        Assert.Equal(1, resumed);
    }
}
