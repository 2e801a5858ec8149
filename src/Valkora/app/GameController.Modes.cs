using System.Globalization;
using Valkora.Battle.World;
using Valkora.Modes;
using Debug = Valkora.Core.Debug;

namespace Valkora.App;

/// <summary>Entering the endless and boss stages, whose price (a ticket or a video) the entry has already taken.</summary>
public sealed partial class GameController
{
    /// <summary>
    /// Sets the mode and loads the stage with no saved battle; a saved battle of another stage is given up, as the
    /// stage map's entry does.
    /// </summary>
    public void EnterModeBattle(StageData.Template stage, FightType mode)
    {
        ArgumentNullException.ThrowIfNull(stage);
        if (userData is { HasBattlingStage: true } records)
        {
            Debug.Log("The saved battle of stage " + records.battlingPrstData.stageId.ToString(CultureInfo.InvariantCulture) + " is given up for stage " + stage.id.ToString(CultureInfo.InvariantCulture));
            records.ClearBattlingStage(true);
        }

        Debug.Log("Mode battle: stage " + stage.id.ToString(CultureInfo.InvariantCulture) + ", " + mode);
        PVPManager.GetInstance().CurFightType = mode;
        SelectStage(stage);
        BattleEnterLog();
        showRefreshBtnCount = 0;
        showDoubleBtnCount = 0;
        if (StageController.Existing is { } controller) controller.battleData.isRevivaled = false;
        ShowLoading();
        LoadBattleScene();
    }
}
