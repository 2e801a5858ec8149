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
        stage.QuitStage();
        return true;
    }
}
