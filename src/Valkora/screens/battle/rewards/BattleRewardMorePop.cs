/*
 * Offers the card just chosen a second time, with one button to go on and one to watch a video for
 * the double. The card and both outcomes come in through the properties, and the window only calls
 * back: the skip action at once, the double action after a successful video.
 */
using Quorvane.UI;
using Tamsel.UIFramework;
using Valkora.Battle.Mechanics;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Platform;
using Valkora.UI.Widgets;

namespace Valkora.Screens.Battle;

/// <summary>The doubled-card window "BattleRewardDoubleView": the card just chosen, taken twice for a rewarded video.</summary>
public class BattleRewardMorePop : AWindowController<BattleRewardMoreProperties>
{
    public Image? skillIcon;
    public TextLocalization? skillName;
    public Text? skillDec;
    public UIButton? continueBtn;
    public UIButton? doubleBtn;

    /// <summary>Whether the double button shows.</summary>
    public bool DoubleShown => doubleBtn != null && doubleBtn.GameObject.ActiveSelf;

    protected override void AddListeners()
    {
        continueBtn?.onClick.AddListener(_ => ContinueBtnClick());
        doubleBtn?.onClick.AddListener(_ => DoubleBtnClick());
    }

    protected override void OnPropertiesSet()
    {
        // A negative card id means no double is on offer; 0 still counts as a card. This is set
        // before the definition check, so it applies even when there is no card to draw.
        doubleBtn?.GameObject.SetActive(properties.doubleCardId >= 0);
        BattleSkillDef? def = properties.doubleSkillDef;
        if (def is null) return;
        skillName?.SetKey(def.name, true);
        if (skillDec != null) skillDec.Value = BattleRewardPopBase.GetRewardDescription(def, properties.tables);
        if (skillIcon != null)
        {
            skillIcon.Sprite = BattleItemInfo.AtlasSprite(GameConst.UI_SPRITE_ATLAS_BATTLE_REWARD, def.iconRes);
            skillIcon.SetNativeSize();
        }
    }

    public void ContinueBtnClick() => properties.SkipDoubleReward?.Invoke();

    public void DoubleBtnClick()
    {
        // Locked until the video's callback, so a second click cannot request another video
        // meanwhile.
        if (doubleBtn != null) doubleBtn.Interactable = false;
        IronsourceMgr.GetInstences.PlayRewardedVideo(AdPoint.DoubleBattleReward, OnDoubleBattleRewardCb, string.Empty);
    }

    public void OnDoubleBattleRewardCb(bool success)
    {
        // Unlocked on failure too, so the player can try again or continue; only success with a
        // card definition passes the reward on.
        if (doubleBtn != null) doubleBtn.Interactable = true;
        if (success && properties.doubleSkillDef is { } def) properties.doubleReward?.Invoke(properties.doubleCardId, def);
    }
}
