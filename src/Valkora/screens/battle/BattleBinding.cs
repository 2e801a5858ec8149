/*
 * Connects each battle window's record to the live stage, so the windows reach the battle through
 * delegates and values. BindBattle picks the case by the record's type and hands the battle view
 * and pause menu to BattleDisplayBinding. The reward, revival, view and menu records keep their
 * stage members unset when no stage exists, while the settlement record still gets a usable
 * minimum.
 */
using Tamsel.UIFramework;
using Valkora.App;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.PlayerData;
using Valkora.UI.Frame;

namespace Valkora.Screens.Battle;

/// <summary>The binding of the battle windows' records to the running stage.</summary>
internal static class BattleBinding
{
    /// <summary>The binder of each battle window's record, registered by the record types.</summary>
    public static void BindBattle(WindowProperties properties)
    {
        StageController? stage = StageController.Existing;
        switch (properties)
        {
            case BattleRewardProperties reward:
                // Counted before the stage check, so each bound reward window raises the game's
                // counter and shows the raised value: a count of 2 becomes 3 in both places.
                if (GameController.Instance is { } game) reward.showRefreshCount = ++game.showRefreshBtnCount;
                if (stage is null) return;
                reward.selectedReward = stage.FinishSkillReward;
                reward.selectedMultiReward = stage.FinishMultiSkillReward;
                reward.selectBattleSkills = stage.battleData.SelectBattleSkills;
                // Read through a delegate, so the window gets the level at the time it asks, not
                // the one at binding.
                reward.LEVEL = () => stage.battleData.currLevel;
                break;
            case BattleRevivalProperties revival:
                if (stage is null) return;
                revival.FreeRevivalPlayer = stage.RevivalPlayer;
                revival.DiamondRevivalPlayer = stage.DiamondRevivalPlayer;
                revival.ShowGameOverView = stage.SetStageFailed;
                break;
            case BattleSettleProperties settle:
                BindSettle(settle, stage);
                break;
            case BattleVCProperties view:
                if (stage is not null) BattleDisplayBinding.BindBattleView(view, stage);
                break;
            case BattleMenuProperties menu:
                if (stage is not null) BattleDisplayBinding.BindBattleMenu(menu, stage);
                break;
        }
    }

    /// <summary>
    /// The player's records, the level lookup and the way back to the main view are set with or
    /// without a stage; the battle's figures and the restart need one.
    /// </summary>
    private static void BindSettle(BattleSettleProperties settle, StageController? stage)
    {
        DataManager data = settle.tables;
        settle.userData = data.userData;
        settle.GetUserLevelTemplate = data.GetUserLevelTemplate;
        // Reads curWinStageId when the action runs, so a value set on the record after binding
        // still counts.
        settle.returnAction = () => ViewConst.ShowMainView(settle.curWinStageId);
        if (stage is null)
        {
            // Keeps the four entries of the bound case, with fmt 1 on the fourth; the item lists,
            // counts and restart action stay as the record had them.
            settle.settleItems = new UICommon.BattleSettleItem[4];
            settle.settleItems[3].fmt = 1;
            return;
        }

        BattleData battle = stage.battleData;
        float kills = battle.KillRatio;
        // Share of hit points lost. The cast avoids integer division: 30 of 120 left gives 0.75.
        // HP below 0 is capped at 1, and a maximum of 0 counts as a full loss instead of dividing
        // by zero.
        float damaged = battle.HPMax > 0 ? Math.Min(1f, 1f - (battle.HP / (float)battle.HPMax)) : 1f;
        settle.settleItems =
        [
            new UICommon.BattleSettleItem { pctValue = kills },
            new UICommon.BattleSettleItem { pctValue = kills },
            new UICommon.BattleSettleItem { pctValue = damaged },
            new UICommon.BattleSettleItem { fmt = 1, pctValue = 0f },
        ];
        settle.itemDic = battle.ItemData();
        settle.equipDic = battle.ItemEquipData();
        // The wave index counts from 0, so index 4 is reported as wave 5.
        settle.waveCount = battle.currWaveIndex + 1;
        settle.killEnemyCount = battle.KillCount;
        settle.restartAction = stage.ReplayStage;
    }
}
