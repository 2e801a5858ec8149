using Valkora.App;
using Valkora.Engine;
using Valkora.PlayerData;
using Valkora.Screens.Battle;
using Valkora.Screens.Common;
using Valkora.Screens.Progression;
using Valkora.Tests.Screens.Battle;
using Valkora.Screens.Shop;
using Valkora.UI.Frame;

namespace Valkora.Tests.App;

/// <summary>
/// The home's windows in the game's frame: a screen that is not built is told once per request and never traps the
/// player, the tab and the home stay as they were, the back key closes the window in front and asks to quit at the
/// home, and the quit question answers at once in a slowed battle.
/// </summary>
public sealed class HomeWindowRulesTests : IDisposable
{
    private readonly BattleWindowFixture ui = new();
    private readonly GameController game = GameController.instance!;

    public void Dispose()
    {
        Time.TimeScale = 1f;
        ui.Dispose();
    }

    private UserData Records => ui.Records;

    private string? Current => ui.Current?.ScreenId;

    private void ShowHome()
    {
        var level = new LevelSelectProperties();
        ViewConst.Bind(null, level);
        AppMain.OpenWindow(ViewConst.VIEW_LEVEL, level);
        ui.Host.RunSeconds(0.5f);
    }

    private void Run() => ui.Host.RunSeconds(0.5f);

    [Fact]
    public void A_screen_not_built_is_told_once_per_request_in_the_players_words_and_never_from_a_window_being_shown()
    {
        // Two stages passed: the home opens the first-purchase offer as it shows; closed, the home is shown again.
        for (int id = 10001; id <= 10002; id++) Records.stagePrstData.records.Add(new StageRecord { stageID = id, isFinished = true });
        ShowHome();
        Assert.Equal(ViewConst.VIEW_FIRSTRECHARGEVIEW, Current);
        ui.Screen<FirstRechargeVC>().UI_Close();
        Run();
        Assert.Equal(ViewConst.VIEW_LEVEL, Current);

        AppMain.OpenWindow(ViewConst.VIEW_TEST, null);
        AppMain.OpenWindow(ViewConst.VIEW_TEST, null);
        Run();
        Assert.Equal(ViewConst.VIEW_NOT_AVAILABLE, Current);
        var notice = ui.Screen<NotAvailableVC>();
        Assert.Equal(ViewConst.VIEW_TEST, notice.Properties.screenId);
        Assert.Equal(["Not available yet", "OK"], ((Component)notice).GetComponentsInChildren<Text>(true).Select(t => t.Value));

        // One notice for the request: closing it shows the home, which stays.
        ui.Frame.CloseCurrentWindow();
        Run();
        Assert.Equal(ViewConst.VIEW_LEVEL, Current);
        ui.Host.RunSeconds(1f);
        Assert.Equal(ViewConst.VIEW_LEVEL, Current);
    }

    [Fact]
    public void A_tab_whose_screen_is_not_built_leaves_the_tab_shown_before_highlighted()
    {
        ShowHome();
        AppMain.ShowPanel(ViewConst.VIEW_NAVIGATION, new NavigationProperties
        {
            usrData = Records,
            game = game,
            tabValueChangedAction = game.HandleNavigateTabValueChanged,
        });
        Run();
        var bar = ((Component)ui.Frame).GameObject.GetComponentInChildren<NavigationBar>(true)!;
        Assert.Equal(2, bar.SelectedTab);

        // Every tab has its screen in the shipped frame: the hangar's is taken out to stand for one that is missing.
        ui.Frame.UnregisterWindow(ViewConst.VIEW_FIFGTERWAREHOUSE, ui.Screen<FighterWareHouseVC>());
        bar.OnToggleChanged(5);
        Run();
        Assert.Equal(ViewConst.VIEW_NOT_AVAILABLE, Current);
        Assert.Equal(2, bar.SelectedTab);
        ui.Frame.CloseCurrentWindow();
        Run();
        Assert.Equal((ViewConst.VIEW_LEVEL, 2), (Current, bar.SelectedTab));

        // A built one is highlighted.
        bar.OnToggleChanged(2);
        Run();
        Assert.Equal((ViewConst.VIEW_LEVEL, 2), (Current, bar.SelectedTab));
    }

    [Fact]
    public void Escape_closes_the_window_in_front_then_asks_at_the_home_whether_to_quit()
    {
        ui.Frame.GameObject.AddComponent<BackKey>();
        ShowHome();
        AppMain.OpenWindow(ViewConst.VIEW_TEST, null);
        Run();
        Assert.Equal(ViewConst.VIEW_NOT_AVAILABLE, Current);

        Escape();
        Assert.Equal(ViewConst.VIEW_LEVEL, Current);

        Escape();
        Assert.Equal(ViewConst.VIEW_CONTINUEBATTLE, Current);
        var question = ui.Screen<ContinueBattleVC>();
        Assert.Equal(("Quit the game?", true), (question.Message, question.CancelShown));

        // The question is closed by the key too; confirming it quits.
        Escape();
        Assert.Equal(ViewConst.VIEW_LEVEL, Current);
        Assert.False(ui.Host.Engine.QuitRequested);
        Escape();
        ui.Screen<ContinueBattleVC>().Confirm();
        ui.Host.RunFrames(1);
        Assert.True(ui.Host.Engine.QuitRequested);
    }

    [Fact]
    public void Presses_closer_than_the_interval_act_once_and_a_question_that_needs_an_answer_stays()
    {
        ui.Frame.GameObject.AddComponent<BackKey>();
        ShowHome();
        AppMain.OpenWindow(ViewConst.VIEW_TEST, null);
        Run();

        // Without fades nothing else holds the second press back.
        ui.Screen<NotAvailableVC>().AnimIn = null;
        ui.Screen<NotAvailableVC>().AnimOut = null;
        ui.Screen<LevelSelectVC>().AnimIn = null;
        ui.Screen<LevelSelectVC>().AnimOut = null;
        Assert.False(ui.Frame.IsWindowTransitionInProgress);

        // Two presses three frames apart: the notice closes, the home does not go on to ask.
        ui.Host.Input.PressKey(KeyCode.Escape);
        ui.Host.RunFrames(1);
        ui.Host.Input.ReleaseKey(KeyCode.Escape);
        ui.Host.RunFrames(2);
        ui.Host.Input.PressKey(KeyCode.Escape);
        ui.Host.RunFrames(1);
        ui.Host.Input.ReleaseKey(KeyCode.Escape);
        Run();
        Assert.Equal(ViewConst.VIEW_LEVEL, Current);

        // The offer to continue a battle is answered by its buttons only: the key would drop the saved battle.
        AppMain.OpenWindow(ViewConst.VIEW_CONTINUEBATTLE, new ContinueBattleProperties { tipType = TipType.ContinueBattle, userData = Records });
        Run();
        Escape();
        Assert.Equal(ViewConst.VIEW_CONTINUEBATTLE, Current);

        // Nor is a reward to claim dropped by it.
        ui.Frame.CloseCurrentWindow();
        Run();
        GameController.ShowPlayerUpgradeView(1, 2);
        Run();
        Assert.Equal(ViewConst.VIEW_PLAYERUPGRADE, Current);
        Escape();
        Assert.Equal(ViewConst.VIEW_PLAYERUPGRADE, Current);
    }

    [Fact]
    public void A_press_while_the_question_still_fades_in_closes_it_once_it_has_arrived()
    {
        ui.Frame.GameObject.AddComponent<BackKey>();
        ShowHome();
        AppMain.OpenWindow(ViewConst.VIEW_CONTINUEBATTLE, new ContinueBattleProperties { tipType = TipType.QuitGame });
        ui.Host.RunFrames(1);
        Assert.True(ui.Frame.IsWindowTransitionInProgress);

        ui.Host.Input.PressKey(KeyCode.Escape);
        ui.Host.RunFrames(1);
        ui.Host.Input.ReleaseKey(KeyCode.Escape);
        Assert.True(ui.Frame.IsWindowTransitionInProgress, "the press did not come during the fade");
        Run();

        Assert.Equal(ViewConst.VIEW_LEVEL, Current);
    }

    private void Escape()
    {
        ui.Host.Input.PressKey(KeyCode.Escape);
        ui.Host.RunFrames(1);
        ui.Host.Input.ReleaseKey(KeyCode.Escape);
        Run();
    }

    [Fact]
    public void The_quit_question_answers_taps_at_once_in_a_battle_slowed_to_a_tenth()
    {
        Time.TimeScale = 0.1f;
        GameController.ShowQuitBattleSure();
        Assert.True(ui.Frame.IsWindowTransitionInProgress);

        ui.Host.RunSeconds(0.3f);

        Assert.Equal(ViewConst.VIEW_CONTINUEBATTLE, Current);
        Assert.False(ui.Frame.IsWindowTransitionInProgress, "the question still ignores taps");
    }

    public static TheoryData<string, int, int, string?, bool, bool> Notices => new()
    {
        // case, notice type, notice id, mark stored before, shown, mark stored after
        { "a new once-only notice", 0, 4, null, true, true },
        { "a once-only notice already seen", 0, 4, "noticeId4", false, true },
        { "another once-only notice after one seen", 0, 5, "noticeId4", true, true },
        { "an every-start notice already marked", 1, 4, "noticeId4", true, true },
        { "an every-start notice", 1, 4, null, true, false },
        { "a notice of another kind is not marked", 2, 4, null, true, false },
    };

    [Theory]
    [MemberData(nameof(Notices))]
    public void A_once_only_notice_is_marked_when_shown_and_shown_again_only_for_a_new_id(string name, int type, int id, string? markBefore, bool shown, bool markAfter)
    {
        StoredSettings.SetString("notice", "{\"notice\":\"\",\"noticeType\":" + type + ",\"noticeId\":" + id + "}");
        if (markBefore is not null) StoredSettings.SetInt(markBefore, 1);

        Assert.True(shown == game.CheckNoticeShow(), name);
        Assert.True(markAfter == StoredSettings.HasKey("noticeId" + id), name);
        // A once-only notice shows at one start only.
        if (type == 0) Assert.False(game.CheckNoticeShow(), name);
    }
}
