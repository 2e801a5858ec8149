using Valkora.App;
using Valkora.Engine;
using Valkora.Screens.Shop;

namespace Valkora.Screens.Battle;

/// <summary>The victory window "BattleVictoryView": the settlement, and on a stage's first win the offer triggers and its first-pass reward 3 s later.</summary>
public class BattleVictoryPop : BattleSettlePop
{
    /// <summary>The wait before the first-pass reward.</summary>
    public const float FirstPassDelay = 3f;

    protected override void OnPropertiesSet()
    {
        CheckReward();
        if (ShownNormally) SettleSetUp();
    }

    /// <summary>Schedules the first-pass work once: on scaled time, and not tied to the window, so it comes even after the window has gone.</summary>
    public void CheckReward()
    {
        if (properties.IsStageFinished) return;
        properties.IsStageFinished = true;
        int stageId = properties.curWinStageId;
        Tween.DelayedCall(FirstPassDelay, () =>
        {
            if (GameController.Instance is not { } game) return;
            game.TimeGiftTrigger(TimeGiftType.EquipmentGift, stageId);
            game.FirstRechargeTrigger(stageId);
            game.BattleFirstPassReward(stageId);
        });
    }
}
