/*
 * Opens the popup for a newly unlocked stage, either through GameController.ShowStageUnlockView or
 * directly with a record, and checks its two labels and what closing it triggers. The host runs
 * 0.3 seconds after opening and after a close whose effect on the frame is checked, so that the
 * screen change can finish.
 */
using Quorvane.UI;
using Valkora.App;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Screens.Progression;
using Valkora.Tests.Screens.Battle;
using Valkora.UI.Frame;

namespace Valkora.Tests.Screens.Progression;

/// <summary>The new-stage popup: the stage's serial label and its unlock name, and a close that runs once.</summary>
public sealed class StageUnlockPopTests : IDisposable
{
    private readonly BattleWindowFixture ui = new();

    /// <summary>
    /// The expected texts are English, so the language is fixed here, after the fixture has been
    /// built and before a popup opens.
    /// </summary>
    public StageUnlockPopTests() => GameConst.DEF_LOCALIZATION = LanguageColumns.English;

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// Searches inactive children too. Single throws if the name is missing or occurs twice, so the
    /// template needs exactly one text per name.
    /// </summary>
    private string Label(StageUnlockPop pop, string name) => pop.GetComponentsInChildren<Text>(true).Single(t => t.GameObject.Name == name).Value;

    private static void Click(StageUnlockPop pop) => pop.GetComponentsInChildren<UIButton>(true).Single().onClick.Invoke(null!);

    [Theory]
    [InlineData(10001, "Stage 1", "New sector: Coastline Breach")]
    [InlineData(10002, "Stage 2", "New sector: Harbour Lights")]
    public void The_popup_shows_the_stages_serial_label_and_its_unlock_name(int stageId, string serial, string name)
    {
        GameController game = GameController.instance!;
        game.ShowStageUnlockView(stageId, () => { });
        ui.Host.RunSeconds(0.3f);

        var pop = ui.Screen<StageUnlockPop>();
        Assert.Equal(ViewConst.VIEW_STAGE_UNLOCK, ui.Current?.ScreenId);
        Assert.Equal((serial, name), (Label(pop, "Serial"), Label(pop, "Name")));
    }

    [Fact]
    public void Closing_hands_back_to_the_map_once_and_the_popup_is_gone()
    {
        GameController game = GameController.instance!;
        int mapCalls = 0, rateCalls = 0;
        game.closeUnlockNewStageAnim += () => rateCalls++;
        game.ShowStageUnlockView(10002, () => mapCalls++);
        ui.Host.RunSeconds(0.3f);
        // The guide check is held back while the popup is open and must be released by closing it.
        Assert.True(game.delayCheckGuide);

        Click(ui.Screen<StageUnlockPop>());
        ui.Host.RunSeconds(0.3f);

        Assert.Equal((1, 1), (mapCalls, rateCalls));
        Assert.False(game.delayCheckGuide);
        Assert.NotEqual(ViewConst.VIEW_STAGE_UNLOCK, ui.Current?.ScreenId);
        // The popup can still be looked up after closing: it is switched off, not destroyed.
        Assert.False(ui.Screen<StageUnlockPop>().GameObject.ActiveSelf);
    }

    [Fact]
    public void A_record_without_a_stage_keeps_the_template_labels_and_its_close_action_still_runs()
    {
        int closed = 0;
        var pop = ui.Open<StageUnlockPop>(ViewConst.VIEW_STAGE_UNLOCK, new StageUnlockProperties { closeAction = () => closed++ }, 0.3f);

        Assert.Equal((string.Empty, string.Empty), (Label(pop, "Serial"), Label(pop, "Name")));
        Click(pop);
        // Checked without running the host again, so the close action has to run within the click
        // itself.
        Assert.Equal(1, closed);
    }
}
