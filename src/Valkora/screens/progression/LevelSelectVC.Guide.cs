using Tamsel.UIFramework;
using Valkora.App;
using Valkora.Core;
using Valkora.PlayerData;
using Valkora.Screens.Liveops;
using Valkora.UI.Frame;

namespace Valkora.Screens.Progression;

/// <summary>The newcomer's guide on the stage map: the finger on the first stage's start button.</summary>
public partial class LevelSelectVC
{
    private GuideUIProperties? newcomerGuide;

    /// <summary>
    /// A newcomer at the map (the guide battle left before it was won, in the start that sent them into it) is pointed at the first stage's start
    /// button; the finger's tap is the button's own. The finger goes when another window comes in front.
    /// </summary>
    public void CheckNewcomerGuide()
    {
        UserData? records = properties.userData;
        if (GameController.Instance is not { } game || records is null || stageStartBtn == null) return;
        if (AppMain.UI?.CurrentWindows()?.ScreenId != ViewConst.VIEW_LEVEL) return;
        if (records.GuideId > GameConst.GUIDE_0 || records.HasBattlingStage || records.NewUnlockStageID != 0) return;
        if (selectedStageIdx != 0 || CurrentStage() is not { } first || records.IsStageFinished(first.id)) return;
        if (newcomerGuide is not null && ReferenceEquals(game.ShownGuide, newcomerGuide)) return;
        game.Guid(stageStartBtn.Transform, OnStartBtnClick, false);
        newcomerGuide = game.ShownGuide;
        AppMain.WindowOpened -= DropNewcomerGuideFor;
        AppMain.WindowOpened += DropNewcomerGuideFor;
    }

    private void DropNewcomerGuideFor(string screenId, WindowProperties? opened)
    {
        if (screenId != ViewConst.VIEW_LEVEL) DropNewcomerGuide();
    }

    private void DropNewcomerGuide()
    {
        AppMain.WindowOpened -= DropNewcomerGuideFor;
        if (newcomerGuide is null) return;
        GameController.Instance?.DropGuide(newcomerGuide);
        newcomerGuide = null;
    }
}
