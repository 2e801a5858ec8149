using Valkora.App;
using Valkora.Screens.Common;
using Valkora.UI.Frame;
using Xunit.Sdk;

namespace Valkora.Tests.Harness;

/// <summary>The newcomer's guide finger on the stage map, reached and tapped as a player does.</summary>
public sealed class GuideRoadTests
{
    private static bool FingerShown() => ScreenHarness.Find(ViewConst.VIEW_GUIDEUIVIEW + "/SureBtn") is { ActiveInHierarchy: true };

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
}
