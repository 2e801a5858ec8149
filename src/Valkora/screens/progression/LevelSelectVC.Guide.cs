using Quorvane.UI;
using Valkora.App;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.PlayerData;
using Valkora.Screens.Common;
using Valkora.UI.Frame;

namespace Valkora.Screens.Progression;

/// <summary>
/// The guide fingers of the stage map: the newcomer's on the first stage's start button, and after the first stage's
/// win the one on the extra-modes button that leads on to the challenge.
/// </summary>
public partial class LevelSelectVC
{
    // The finger this map puts up; it goes (and the guide with it) when the map is left untapped.
    private readonly ScreenGuide mapGuide = new(ViewConst.VIEW_LEVEL);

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

    private bool ChallengeGuideDue() => (properties.stageConfig ?? Tables.stageConfig) is { IsCanChallengeGuid: true };

    private static bool InFront() => AppMain.UI?.CurrentWindows()?.ScreenId == ViewConst.VIEW_LEVEL;

    private void ShowMapGuide(UIButton target, Action tapped) => mapGuide.Show(target.Transform, tapped);

    // The map is left with its finger untapped (another window, a battle, the home closed): the guide ends with it.
    private void DropMapGuide() => mapGuide.Drop();
}
