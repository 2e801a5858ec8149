using Valkora.Battle.Mechanics;
using Valkora.Battle.World;
using Valkora.Screens.Battle;
using Valkora.UI.Frame;

namespace Valkora.App;

/// <summary>The game controller as the host of a battle's skill choices.</summary>
public sealed partial class GameController : IStageSkillHost
{
    int IStageSkillHost.showDoubleBtnCount
    {
        get => showDoubleBtnCount;
        set => showDoubleBtnCount = value;
    }

    bool IStageSkillHost.IsGuiding => IsGuiding;

    void IStageSkillHost.SendAnalyticsEvent(string eventText) => AppMain.SendAllAFandTDandGaEvent(eventText);

    /// <summary>The doubled-card window for the card just chosen; it answers the running stage.</summary>
    public void ShowBattleSkillDoubleView(int cardId, BattleSkillDef skillDef)
    {
        var properties = new BattleRewardMoreProperties { doubleCardId = cardId, doubleSkillDef = skillDef };
        if (StageController.Existing is { } stage)
        {
            properties.doubleReward = stage.FinishDoubleSkillReward;
            properties.SkipDoubleReward = stage.SkipDoubleSkillReward;
        }

        AppMain.OpenWindow(ViewConst.BATTLE_REWARD_DOUBLE_POP, properties);
    }
}
