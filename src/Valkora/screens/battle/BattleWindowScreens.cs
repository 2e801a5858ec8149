/*
 * Routes the stage's window requests to the game controller when one exists, and otherwise to the
 * optional display screens. The choice is made anew on each call, so a controller that appears or
 * goes away later is respected. OpenBattleView goes to the display in either case, and without a
 * display the fallback does nothing.
 */
using Valkora.App;
using Valkora.Battle.Mechanics;
using Valkora.Battle.World;
using Valkora.Core;

namespace Valkora.Screens.Battle;

/// <summary>
/// The battle windows of the battle the player plays, as the stage opens them: skill cards, revival, victory and
/// failure go to their windows through the game controller; the battle display stays with the screens given.
/// </summary>
public sealed class BattleWindowScreens : IStageScreens
{
    private readonly StageController controller;
    /// <summary>
    /// May be null; calls that fall through to it are then dropped.
    /// </summary>
    private readonly IStageScreens? display;

    public BattleWindowScreens(StageController controller, IStageScreens? display)
    {
        this.controller = controller;
        this.display = display;
    }

    private static GameController? Game => GameController.Instance;

    public void OpenBattleView(int stageId) => display?.OpenBattleView(stageId);

    public void OpenSkillSelect(StageController.SkillRewardSource source)
    {
        if (Game is { } game) game.ShowBattleSkillView(source);
        else display?.OpenSkillSelect(source);
    }

    public void OpenSkillDouble(int cardId, BattleSkillDef skillDef)
    {
        if (Game is { } game) game.ShowBattleSkillDoubleView(cardId, skillDef);
        else display?.OpenSkillDouble(cardId, skillDef);
    }

    public void CloseCurrentWindow()
    {
        // The controller is only tested for presence here; the closing itself goes through the
        // frame.
        if (Game is not null) AppMain.UI?.CloseCurrentWindow();
        else display?.CloseCurrentWindow();
    }

    public void OpenRevival()
    {
        if (Game is { } game) game.ShowBattleRevivalView();
        else display?.OpenRevival();
    }

    public void ShowVictory(BattleEndReport report)
    {
        ArgumentNullException.ThrowIfNull(report);
        // The report's own stage wins, and the controller's current one fills in when it has none.
        // If both are null, the display gets the report even though a game controller exists.
        StageData.Template? stage = report.stage ?? controller.currStageTmpl;
        if (Game is { } game && stage is not null) game.ShowBattleVictoryView(report.newUnlockedStage, stage, report.isStageFinished);
        else display?.ShowVictory(report);
    }

    public void ShowFailed(BattleEndReport report)
    {
        ArgumentNullException.ThrowIfNull(report);
        // Same stage choice as in ShowVictory.
        StageData.Template? stage = report.stage ?? controller.currStageTmpl;
        if (Game is { } game && stage is not null) game.ShowBattleFailedView(stage);
        else display?.ShowFailed(report);
    }
}
