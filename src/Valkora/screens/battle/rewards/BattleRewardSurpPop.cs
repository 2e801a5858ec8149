/*
 * Offers two skill cards, of which the player confirms one or takes both after a rewarded video. A
 * fresh showing draws the cards into selectedSkills, and picking one binds the buttons.
 * isSkipPropertiesSet ties the video request to the next property set, which then keeps the drawn
 * cards and the choice.
 */
using Quorvane.UI;
using Valkora.App;
using Valkora.Battle.Mechanics;
using Valkora.Modes;
using Valkora.Platform;

namespace Valkora.Screens.Battle;

/// <summary>The surprise window "BattleRewardSurpView": two cards, one to choose or both for a rewarded video.</summary>
public class BattleRewardSurpPop : BattleRewardPopBase
{
    public const int CardCount = 2;

    public UIButton? wantAllBtn;
    public UIButton? sureBtn;

    /// <summary>Keeps the offer when the window is shown again while a want-all video is pending.</summary>
    public bool isSkipPropertiesSet;

    protected override void OnPropertiesSet()
    {
        if (isSkipPropertiesSet)
        {
            isSkipPropertiesSet = false;
        }
        else
        {
            // Order matters: the old choice and cards go before the draw, and PlayOpening animates
            // only parts that RefreshReward has activated.
            ClearChoice();
            selectedSkills.Clear();
            properties.selectBattleSkills?.Invoke(CardCount, selectedSkills);
            RefreshReward(false, false);
            PlayOpening();
        }

        wantAllBtn?.GameObject.SetActive(PVPManager.GetInstance().CurFightType != FightType.PVP);
    }

    public override void SelectedReward(BattleRewardPart? part, int cardId, BattleSkillDef def)
    {
        base.SelectedReward(part, cardId, def);
        if (part == null) return;
        // Bound again on each pick, since the closure holds that pick's cardId and def.
        sureBtn.SetClick(() =>
        {
            isSkipPropertiesSet = false;
            AppMain.UI?.CloseCurrentWindow();
            properties.selectedReward?.Invoke(cardId, def);
        });

        wantAllBtn.SetClick(OnWantAllBtnClick);
    }

    /// <summary>The surprise offer's opening starts no guide.</summary>
    public override void OnWindowAnimationComplete()
    {
    }

    public void OnWantAllBtnClick()
    {
        // Stays disabled until ChangeReward reports back, so a second click cannot request another
        // video.
        if (wantAllBtn != null) wantAllBtn.Interactable = false;
        isSkipPropertiesSet = true;
        IronsourceMgr.GetInstences.PlayRewardedVideo(AdPoint.SurpAllBattleReward, ChangeReward, string.Empty);
    }

    public void ChangeReward(bool success)
    {
        if (wantAllBtn != null) wantAllBtn.Interactable = true;
        if (!success) return;
        isSkipPropertiesSet = false;
        // Passes a copy, because the next draw clears selectedSkills.
        properties.selectedMultiReward?.Invoke(new Dictionary<int, BattleSkillDef>(selectedSkills));
    }
}
