using Valkora.Battle.Mechanics;
using Valkora.Battle.World;
using Valkora.Screens.Battle;
using Valkora.UI.Frame;

namespace Valkora.App;

/// <summary>
/// The battle display's screens in the battle the player plays: the battle display opens over the frame; the other
/// windows are still the developer stage scene's plain stand-ins, handed the call unchanged.
/// </summary>
public sealed class BattleDisplayScreens(IStageScreens standIns) : IStageScreens
{
    /// <summary>The record the battle display was last opened with.</summary>
    public BattleVCProperties? ViewRecord { get; private set; }

    public void OpenBattleView(int stageId)
    {
        if (AppMain.UI is not { } frame) return;
        if (frame.IsScreenRegistered(ViewConst.VIEW_OFFLINE) && frame.IsPanelOpen(ViewConst.VIEW_OFFLINE)) frame.CloseWindow(ViewConst.VIEW_OFFLINE);
        var record = new BattleVCProperties();
        ViewConst.Bind(frame.CurrentWindows(), record);
        ViewRecord = record;
        AppMain.OpenWindow(ViewConst.BATTLE_MAIN, record);
    }

    public void OpenSkillSelect(StageController.SkillRewardSource source) => standIns.OpenSkillSelect(source);

    public void OpenSkillDouble(int cardId, BattleSkillDef skillDef) => standIns.OpenSkillDouble(cardId, skillDef);

    public void CloseCurrentWindow() => standIns.CloseCurrentWindow();

    public void OpenRevival() => standIns.OpenRevival();

    public void ShowVictory(BattleEndReport report) => standIns.ShowVictory(report);

    public void ShowFailed(BattleEndReport report) => standIns.ShowFailed(report);
}
