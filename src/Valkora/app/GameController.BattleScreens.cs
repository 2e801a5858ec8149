using Valkora.Battle.World;
using Valkora.Modes;
using Valkora.Screens.Battle;
using Valkora.UI.Frame;

namespace Valkora.App;

/// <summary>The openers of the battle's windows: skill cards, revival, victory and failure.</summary>
public sealed partial class GameController
{
    /// <summary>The skill-card choice for the offer's source: the surprise window for a surprise wave, else the normal one.</summary>
    public void ShowBattleSkillView(StageController.SkillRewardSource source)
    {
        var properties = new BattleRewardProperties { source = source };
        ViewConst.Bind(null, properties);
        AppMain.OpenWindow(source == StageController.SkillRewardSource.Surprise ? ViewConst.BATTLE_REWARD_SURP_POP : ViewConst.BATTLE_REWARD_POP, properties);
    }

    public void ShowBattleRevivalView()
    {
        var properties = new BattleRevivalProperties();
        ViewConst.Bind(null, properties);
        AppMain.OpenWindow(ViewConst.BATTLE_REVIVAL, properties);
    }

    public void ShowBattleVictoryView(StageData.Template? newUnlockedStage, StageData.Template stage, bool isStageFinished)
    {
        ArgumentNullException.ThrowIfNull(stage);
        var properties = new BattleSettleProperties { newUnlockedStage = newUnlockedStage, IsStageFinished = isStageFinished, curWinStageId = stage.id };
        ViewConst.Bind(null, properties);
        AppMain.OpenWindow(ViewConst.BATTLE_VICTORY, properties);
    }

    /// <summary>The failure window; a race ends in its own window instead.</summary>
    public void ShowBattleFailedView(StageData.Template stage)
    {
        ArgumentNullException.ThrowIfNull(stage);
        if (PVPManager.GetInstance().CurFightType == FightType.PVP) return;
        var properties = new BattleSettleProperties();
        ViewConst.Bind(null, properties);
        properties.curWinStageId = stage.id;
        AppMain.OpenWindow(ViewConst.BATTLE_FAILED, properties);
    }
}
