using Valkora.App;
using Valkora.Core;
using Valkora.PlayerData;
using Valkora.UI.Frame;

namespace Valkora.Tests.Harness;

/// <summary>
/// The home's task window driven by taps: the login gift of day 1 taken, the day's quests claimed into the score
/// until the first box opens, a box beyond the score only previewed, and the achievement tab remembered.
/// </summary>
public sealed class TaskScreenTests
{
    private static UserData Records => DataManager.Instance.userData!;

    private static void Reward(ScreenHarness game)
    {
        game.WaitForTop(ViewConst.VIEW_GETREWARD);
        game.Click("GetRewardView/CloseBtn");
        game.WaitForTop(ViewConst.VIEW_TASKVIEW);
    }

    [Fact]
    public async Task The_task_window_takes_the_days_login_gift_claims_quests_into_the_score_and_opens_the_first_box()
    {
        await using var game = await ScreenHarness.StartAsync();
        Roads.ToGuideBattle(game);
        Roads.LeaveBattle(game);
        Roads.PastNotices(game);

        game.Click("LevelView/TaskBtn");
        game.WaitForTop(ViewConst.VIEW_TASKVIEW);
        game.Run(0.5f);

        // First opening: the login gifts, day 1 to take and the later days still to come.
        UiPicture shown = game.Picture;
        Assert.Contains("Login Gifts", shown.TextsUnder("TaskView/Box/Title"));
        Assert.Equal(["DAY 1", "X2000", "CLAIM", "DAY 2", "X50", "Incomplete"], From(shown, "DAY 1", 6));
        // Badges on the tabs with something to take: the gift and the login quest, no achievement yet.
        Assert.True(shown.Showing("TaskView/Tabs/Tab0/RedDot"));
        Assert.True(shown.Showing("TaskView/Tabs/Tab1/RedDot"));
        Assert.False(shown.Showing("TaskView/Tabs/Tab2/RedDot"));

        int stars = Records.StarCount;
        game.Click("TaskView/LoginGifts/List/Claim");
        Reward(game);
        Assert.Equal(stars + 2000, Records.StarCount);
        Assert.True(Records.CurrLoginGiftsIsDraw);

        // The daily quests: the login is done, and the battle just left counts one of three.
        game.Click("TaskView/Tabs/Tab1");
        game.WaitUntil(() => game.Picture.Texts.Contains("Daily Quests"), "the daily-quest tab");
        game.Run(0.3f);
        shown = game.Picture;
        // Ready to claim first, then the unfinished ones in table order.
        Assert.Equal(["Log in to the game", "x10", "1/1", "Claim", "Enter 3 battles", "x20", "1/3", "Go"], From(shown, "Log in to the game", 8));
        Assert.Equal("0", ScoreText());

        game.Click("TaskView/DailyQuests/List/Get");
        game.WaitUntil(() => ScoreText() == "10", "the score of the login quest");
        Assert.Equal(1, Records.corePrstData.DailyQuestDataList.Count(q => q.isGetReward));
        Assert.True(game.Picture.Showing("TaskView/Tabs/Tab1/RedDot"));

        // A box the score has not reached shows what it holds and opens nothing.
        game.Click("TaskView/DailyQuests/Score/Bar/reward2");
        game.WaitUntil(() => ScreenHarness.Find(ViewConst.VIEW_BATTLEPASSDETAILS) is { ActiveInHierarchy: true }, "the box's goods shown");
        Assert.Equal(0, Records.DailyQuestBoxRewardGetIndex);
        game.Click("BattlePassDetailsView/Close");
        game.WaitUntil(() => ScreenHarness.Find(ViewConst.VIEW_BATTLEPASSDETAILS) is not { ActiveInHierarchy: true }, "the goods closed");

        // The score reaches the first box: it opens for its goods.
        int diamonds = Records.DiamondCount;
        game.Click("TaskView/DailyQuests/Score/Bar/reward1");
        Reward(game);
        Assert.Equal(1, Records.DailyQuestBoxRewardGetIndex);
        Assert.Equal(diamonds + 20, Records.DiamondCount);
        game.Run(0.3f);
        Assert.True(game.Picture.Showing("TaskView/DailyQuests/Score/Bar/reward1/boxOpen"));
        Assert.False(game.Picture.Showing("TaskView/Tabs/Tab1/RedDot"));

        // Two more battles' worth: the battle quest is claimable, and claimed it brings the score to 30.
        Records.SaveDailyQuest(2, 2, 0);
        GameController.Instance!.RaiseDailyGiftScoreUpdate(0);
        game.Run(0.3f);
        game.Click("TaskView/DailyQuests/List/Get");
        game.WaitUntil(() => ScoreText() == "30", "the score of two quests");

        // The achievement tab, closed and opened again: the window comes back on it.
        game.Click("TaskView/Tabs/Tab2");
        game.WaitUntil(() => game.Picture.Texts.Contains("Achievements"), "the achievement tab");
        game.Click("TaskView/BackBtn");
        game.WaitForTop(ViewConst.VIEW_LEVEL);
        game.Click("LevelView/TaskBtn");
        game.WaitForTop(ViewConst.VIEW_TASKVIEW);
        game.WaitUntil(() => game.Picture.Texts.Contains("Achievements"), "the achievement tab again");
    }

    // The texts drawn from the first one on, in drawing order.
    private static List<string> From(UiPicture shown, string first, int count) =>
        shown.Texts.SkipWhile(t => t != first).Take(count).ToList();

    private static string? ScoreText() =>
        ScreenHarness.Find("TaskView/DailyQuests/Score/Num")?.GetComponent<Valkora.Engine.Text>()?.Value;
}

/// <summary>The daily quests' go buttons, each from the task window over the home, and the common popups.</summary>
public sealed class TaskGoToAndPopupScreenTests
{
    public static TheoryData<int, string> GoTos => new()
    {
        // quest id -> the screen on top after its go button
        { 1, ViewConst.VIEW_TASKVIEW },
        { 2, ViewConst.VIEW_LEVEL },
        { 3, ViewConst.VIEW_EQUIP_COMP },
        { 4, ViewConst.VIEW_DAILYGIFT },
        { 5, ViewConst.VIEW_SHOP },
        { 7, ViewConst.VIEW_BUY_ENERGY },
        { 9, ViewConst.VIEW_TASKVIEW },
    };

    [Fact]
    public async Task Each_go_button_leaves_the_task_window_for_the_screen_where_its_quest_is_done()
    {
        await using var game = await ScreenHarness.StartAsync();
        Roads.ToGuideBattle(game);
        Roads.LeaveBattle(game);
        Roads.PastNotices(game);

        foreach ((int id, string screen) in GoTos.Select(r => ((int)r[0], (string)r[1])))
        {
            game.Click("LevelView/TaskBtn");
            game.WaitForTop(ViewConst.VIEW_TASKVIEW);
            Valkora.Screens.Liveops.DailyQuestItem.GoTo(DataManager.Instance, id);
            game.Run(0.5f);
            Assert.True(game.Top == screen, $"quest {id}: {game.Top} on top, not {screen}");
            if (screen == ViewConst.VIEW_TASKVIEW) game.Click("TaskView/BackBtn");
            else if (screen is ViewConst.VIEW_DAILYGIFT or ViewConst.VIEW_BUY_ENERGY) AppMain.UI!.CloseWindow(screen);
            else if (screen != ViewConst.VIEW_LEVEL) game.Click("NavigationBar/NavRoot/Tab2");
            Roads.PastNotices(game);
        }
    }

    [Fact]
    public async Task The_message_window_shows_its_texts_and_a_tip_without_text_shows_its_key_and_a_new_tip_starts_again()
    {
        await using var game = await ScreenHarness.StartAsync();
        game.WaitForTop(ViewConst.VIEW_PRIVACYPOLICY);

        AppMain.OpenWindow(ViewConst.VIEW_INFO, new Valkora.Screens.Common.InfoProperties { tile = "User Info", message = "device facts" });
        game.WaitForTop(ViewConst.VIEW_INFO);
        game.Run(0.3f);
        Assert.Equal(["User Info", "device facts", "OK"], game.Picture.TextsUnder("InfoView"));
        game.Click("InfoView/CloseBtn");
        game.WaitForTop(ViewConst.VIEW_PRIVACYPOLICY);

        var tips = Engine.EngineObject.FindObjectOfType<Valkora.Screens.Common.TipsTextVC>()!;
        GameController.ShowTipsText("no_text_for_this_key");
        game.Run(1.5f);
        Assert.Contains("no_text_for_this_key", game.Picture.Texts);
        GameController.ShowTipsText("diamond_not_enough");
        game.Step();
        Assert.DoesNotContain("no_text_for_this_key", game.Picture.Texts);
        Assert.True(tips.SecondsLeft > Valkora.Screens.Common.TipsTextVC.ShowSeconds - 0.1f, "the new tip did not start from its beginning");
    }
}
