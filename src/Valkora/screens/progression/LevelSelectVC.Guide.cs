using Quorvane.UI;
using Tamsel.UIFramework;
using Valkora.App;
using Valkora.Core;
using Valkora.PlayerData;
using Valkora.Screens.Liveops;
using Valkora.UI.Frame;

namespace Valkora.Screens.Progression;

/// <summary>
/// The guide fingers of the stage map: the newcomer's on the first stage's start button, and after the first stage's
/// win the one on the extra-modes button that leads on to the challenge.
/// </summary>
public partial class LevelSelectVC
{
    // The finger this map put up, while it shows; it goes (and the guide with it) when the map is left untapped.
    private GuideUIProperties? mapGuide;

    /// <summary>
    /// A newcomer at the map (the guide battle left before it was won, in the start that sent them into it) is pointed at the first stage's start
    /// button; the finger's tap is the button's own. The finger goes when another window comes in front.
    /// </summary>
    public void CheckNewcomerGuide()
    {
        UserData? records = properties.userData;
        if (GameController.Instance is null || records is null || stageStartBtn == null || !InFront()) return;
        if (records.GuideId > GameConst.GUIDE_0 || records.HasBattlingStage || records.NewUnlockStageID != 0) return;
        if (selectedStageIdx != 0 || CurrentStage() is not { } first || records.IsStageFinished(first.id)) return;
        ShowMapGuide(stageStartBtn, OnStartBtnClick);
    }

    /// <summary>
    /// While the challenge guide is due (the first stage won), the map in front with no new-stage popup or rating
    /// prompt to come first points at the extra-modes button; its tap opens the list, whose challenge card points on.
    /// </summary>
    public void CheckChallengeGuide()
    {
        if (GameController.Instance is not { } game || otherBattleListBtn == null || !ChallengeGuideDue() || !InFront()) return;
        if (properties.userData is not { NewUnlockStageID: 0 } || game.delayCheckGuide) return;
        ShowMapGuide(otherBattleListBtn, OnOtherBattleListBtnClick);
    }

    private bool ChallengeGuideDue() => (properties.stageConfig ?? DataManager.Instance.stageConfig) is { IsCanChallengeGuid: true };

    private static bool InFront() => AppMain.UI?.CurrentWindows()?.ScreenId == ViewConst.VIEW_LEVEL;

    private void ShowMapGuide(UIButton target, Action tapped)
    {
        if (GameController.Instance is not { } game) return;
        if (mapGuide is not null && ReferenceEquals(game.ShownGuide, mapGuide)) return;
        // A tapped finger is over: what its tap opens must not take it away as a window coming in front would.
        game.Guid(target.Transform, () =>
        {
            ForgetMapGuide();
            tapped();
        }, false);
        mapGuide = game.ShownGuide;
        AppMain.WindowOpened -= DropMapGuideFor;
        AppMain.WindowOpened += DropMapGuideFor;
    }

    private void DropMapGuideFor(string screenId, WindowProperties? opened)
    {
        if (screenId != ViewConst.VIEW_LEVEL) DropMapGuide();
    }

    private void ForgetMapGuide()
    {
        AppMain.WindowOpened -= DropMapGuideFor;
        mapGuide = null;
    }

    // The map is left with its finger untapped (another window, a battle, the home closed): the guide ends with it.
    private void DropMapGuide()
    {
        GuideUIProperties? shown = mapGuide;
        ForgetMapGuide();
        if (shown is not null) GameController.Instance?.DropGuide(shown);
    }
}
