using Valkora.App;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.PlayerData;
using Valkora.Screens.Common;
using Valkora.Tests.Net;
using Valkora.UI.Frame;
using Xunit.Sdk;

namespace Valkora.Tests.Harness;

/// <summary>The newcomer's guide finger on the stage map, reached and tapped as a player does.</summary>
public sealed class GuideRoadTests
{
    private static bool FingerShown() => ScreenHarness.Find(ViewConst.VIEW_GUIDEUIVIEW + "/SureBtn") is { ActiveInHierarchy: true };

    // The finger's copy, by the name of the control it copies.
    private static bool FingerOn(string name) => ScreenHarness.Find(ViewConst.VIEW_GUIDEUIVIEW + "/" + name) is { ActiveInHierarchy: true };

    private const string ExtraModesFinger = ViewConst.VIEW_GUIDEUIVIEW + "/OtherBattleBtn";

    [Fact]
    public async Task A_newcomer_who_left_the_guide_battle_is_pointed_at_the_first_stage_and_the_finger_starts_it()
    {
        await using var game = await ScreenHarness.StartAsync();
        Roads.ToGuideBattle(game);
        Roads.LeaveBattle(game);
        game.WaitForTop(ViewConst.VIEW_LEVEL);
        game.WaitUntil(FingerShown, "the guide finger on the start button");
        Assert.True(GameController.Instance!.IsGuiding);
        // The finger lies over the start button: the button itself is out of the finger's reach.
        Assert.Throws<FailException>(() => game.Click("LevelView/SureBtn", seconds: 1));

        // Another window in front takes the finger away; back at the map it points again.
        game.Click("LevelView/OtherBattleBtn");
        game.WaitForTop(ViewConst.VIEW_OTHERBATTLELISTVIEW);
        Assert.False(FingerShown(), "the finger stayed over the extra-modes list");
        Assert.False(GameController.Instance.IsGuiding);
        game.Escape();
        game.WaitForTop(ViewConst.VIEW_LEVEL);
        game.WaitUntil(FingerShown, "the guide finger back on the start button");

        game.Click(ViewConst.VIEW_GUIDEUIVIEW + "/SureBtn");
        game.WaitUntil(Roads.InBattle, "the first stage's battle");
        Assert.False(FingerShown());
        Assert.False(GameController.Instance.IsGuiding);
        Assert.Null(GameController.Instance.ShownGuide);
    }

    [Fact]
    public async Task A_first_stage_win_points_at_the_extra_modes_button_after_the_rating_prompt_and_a_finger_left_untapped_or_a_restart_ends_the_guide()
    {
        await using var server = await ServerFixture.StartAsync();
        string settings = Path.Combine(server.Folder, "settings.db");
        await using (var game = await ScreenHarness.StartAsync(BattleTestMode.Win, server, settings))
        {
            FirstStageWonThenLeftUntapped(game);
        }

        // Nothing of the guide is stored: the next start's home has no finger and no guide running.
        await using (var game = await ScreenHarness.StartAsync(server: server, settingsFile: settings))
        {
            Roads.PastNotices(game);
            game.Run(1);
            Assert.False(FingerShown(), game.Describe());
            Assert.False(GameController.Instance!.IsGuiding);
        }
    }

    private static void FirstStageWonThenLeftUntapped(ScreenHarness game)
    {
        Roads.ToGuideBattle(game);
        Roads.WinWithACard(game, 10001);
        Assert.True(DataManager.Instance.stageConfig!.IsCanChallengeGuid);
        HomeFromVictory(game);

        // The new stage's popup, then the rating prompt, come first: no finger over them.
        game.WaitForTop(ViewConst.VIEW_STAGE_UNLOCK);
        Assert.False(FingerOn("OtherBattleBtn"));
        game.Click("StageUnlockView/CloseBtn");
        game.WaitForTop(ViewConst.VIEW_RATEME);
        Assert.False(FingerOn("OtherBattleBtn"));
        game.Click("RateMeView/Box/FirstBox/CancelBtn");
        game.WaitForTop(ViewConst.VIEW_LEVEL);
        game.WaitUntil(() => FingerOn("OtherBattleBtn"), "the finger on the extra-modes button");
        Assert.True(GameController.Instance!.IsGuiding);

        // Its tap opens the list, whose challenge card points on; a window opened over the list instead takes that
        // finger and the guide away.
        game.Click(ExtraModesFinger);
        game.WaitForTop(ViewConst.VIEW_OTHERBATTLELISTVIEW);
        game.WaitUntil(() => FingerOn("Enter"), "the finger on the challenge card's enter button", 5);
        game.Click("OtherBattleListView/Box/Cards/Challenge/Reward");
        game.WaitForTop(ViewConst.VIEW_ENDLESSBATTLEREWARDVIEW);
        Assert.False(FingerShown(), "the challenge card's finger stayed over the reward window");
        Assert.False(GameController.Instance.IsGuiding);
        game.Escape();
        game.WaitForTop(ViewConst.VIEW_OTHERBATTLELISTVIEW);
        game.Click("OtherBattleListView/Box/BackBtn");

        // Home again, the challenge guide still due: the finger is back on the extra-modes button.
        game.WaitForTop(ViewConst.VIEW_LEVEL);
        game.WaitUntil(() => FingerOn("OtherBattleBtn"), "the finger back on the extra-modes button");

        // The player starts the next stage instead: the finger and the guide end, so the battle's card offer is not
        // covered by a guide finger and its take button takes the tap.
        game.Click("LevelView/SureBtn");
        game.WaitUntil(Roads.InBattle, "the second stage's battle");
        Assert.False(GameController.Instance.IsGuiding);
        Assert.Null(GameController.Instance.ShownGuide);
        Roads.WinWithACard(game, 10002);
        Assert.False(FingerShown());
    }

    [Fact]
    public async Task The_extra_modes_finger_leads_through_the_challenge_card_to_the_challenge_screen_which_ends_the_challenge_guide()
    {
        await using var server = await ServerFixture.StartAsync();
        string settings = Path.Combine(server.Folder, "settings.db");
        await EventModeScreenTests.Veteran(server, settings, selected: 10001);
        await using var game = await ScreenHarness.StartAsync(BattleTestMode.Win, server, settings);
        Roads.PastNotices(game);
        Assert.False(FingerOn("OtherBattleBtn"), "the finger before the first stage was won again");

        // The first stage won again by a player who never had the challenge guide (no first-pass reward this time).
        game.Click("LevelView/SureBtn");
        game.WaitUntil(() => Roads.InBattle() && game.Top == ViewConst.BATTLE_REWARD_POP, "a skill card offer", 60);
        Roads.TakeFirstCard(game);
        game.WaitForTop(ViewConst.BATTLE_VICTORY, 60);
        HomeFromVictory(game);
        Roads.PastNotices(game);
        game.WaitUntil(() => FingerOn("OtherBattleBtn"), "the finger on the extra-modes button");
        // The finger lies over the button: the button itself is out of reach.
        Assert.Throws<FailException>(() => game.Click("LevelView/OtherBattleBtn", seconds: 1));

        game.Click(ExtraModesFinger);
        game.WaitForTop(ViewConst.VIEW_OTHERBATTLELISTVIEW);
        game.WaitUntil(() => FingerOn("Enter"), "the finger on the challenge card's enter button", 5);
        Assert.True(GameController.Instance!.IsGuiding);
        // The list's opening has run: the copy lies exactly over the button it copies, whatever the list was doing when it was made.
        game.WaitForStill(ViewConst.VIEW_OTHERBATTLELISTVIEW, () => true, "the list opened");
        Valkora.Engine.RectF enter = BoxOf("OtherBattleListView/Box/Cards/Challenge/Enter");
        Assert.Equal(enter, BoxOf(ViewConst.VIEW_GUIDEUIVIEW + "/Enter"));
        // The hand's ring is round the button's middle, though the button's pivot is its corner.
        Valkora.Engine.RectF ring = BoxOf(ViewConst.VIEW_GUIDEUIVIEW + "/Hand/Ring");
        Assert.Equal(enter.X + enter.Width / 2, ring.X + ring.Width / 2, 1f);
        Assert.Equal(enter.Y + enter.Height / 2, ring.Y + ring.Height / 2, 1f);
        game.Click(ViewConst.VIEW_GUIDEUIVIEW + "/Enter");

        game.WaitForTop(ViewConst.VIEW_RANKBATTLEVIEW);
        game.WaitUntil(() => FingerOn("FightBtn"), "the finger on the fight button", 5);
        UserData records = DataManager.Instance.userData!;
        Assert.True(records.IsGuidChallenge);
        Assert.False(DataManager.Instance.stageConfig!.IsCanChallengeGuid);
        // The fight finger goes by itself after its second.
        game.WaitUntil(() => !FingerShown(), "the fight finger gone", 3);
        Assert.False(GameController.Instance.IsGuiding);

        // Home again: the guide is done, no finger.
        game.Escape();
        game.WaitForTop(ViewConst.VIEW_LEVEL);
        game.Run(1);
        Assert.False(FingerShown(), game.Describe());
    }

    private static Valkora.Engine.RectF BoxOf(string path) =>
        UiPicture.Take().Drawn.First(d => d.Path.EndsWith(path, StringComparison.Ordinal)).Box;

    // The victory's first-pass reward closed, then its Home; the level-up popup on the way is taken.
    private static void HomeFromVictory(ScreenHarness game)
    {
        game.WaitUntil(() =>
        {
            switch (game.Top)
            {
                case ViewConst.VIEW_GETREWARD: game.Click("GetRewardView/CloseBtn"); break;
                case ViewConst.VIEW_PLAYERUPGRADE: game.Click("PlayerLvUpView/GetBtn"); break;
                case ViewConst.BATTLE_VICTORY: game.Click("BattleVictoryView/ReturnBtn"); return true;
            }

            return false;
        }, "the victory's Home", 30);
    }
}
