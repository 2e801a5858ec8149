using Valkora.Battle.World;
using Valkora.Screens.Battle;
using Valkora.UI.Frame;

namespace Valkora.App;

/// <summary>The confirmation of leaving a battle.</summary>
public sealed partial class GameController
{
    /// <summary>Opens the quit-battle confirmation; confirming lifts the pause and leaves the stage.</summary>
    public static void ShowQuitBattleSure() => AppMain.OpenWindow(ViewConst.VIEW_CONTINUEBATTLE, new ContinueBattleProperties
    {
        tipType = TipType.QuitBattle,
        userData = instance?.userData,
        QuitBattle = QuitBattle,
    });

    private static bool QuitBattle()
    {
        if (StageController.Existing is not { } stage) return false;
        stage.SetPause(false);
        // Giving up shoots the fighter down, and the failure window leads home; before the fighter is placed
        // there is nothing to shoot down, so the battle is left at once.
        if (stage.player is not null && stage.GetCurrState() is not (StageController.StageState.Failed or StageController.StageState.Victory))
        {
            return stage.SetStageFailed();
        }

        stage.QuitStage();
        return true;
    }
}
