/*
 * Draws one skill card in two settings: as a clickable choice and as a plain list cell in the
 * pause menu. The choice window fills a card through Set, then sets its look with SetHighlight. A
 * click does not highlight the card itself; it goes to the window's callback, which records the
 * choice and refreshes the whole row, so the previously chosen card loses its look in the same
 * pass.
 */
using System.Globalization;
using System.Numerics;
using Quorvane.UI;
using Valkora.App;
using Valkora.Battle.Mechanics;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;
using Valkora.PlayerData;
using Valkora.UI.Frame;
using Valkora.UI.Widgets;

namespace Valkora.Screens.Battle;

/// <summary>One skill card of a choice window: icon, name, description, and the chosen look.</summary>
public class BattleRewardPart : Behaviour
{
    public Image? rewardIcon;
    public TextLocalization? rewardName;
    public TextLocalization? rewardDec;
    public UIButton? rewardBtn;

    /// <summary>Objects shown only while the card is chosen.</summary>
    public List<GameObject> highlightObj = new();

    public Vector3 highlightScale = new(1.08f, 1.08f, 1f);
    public Color highlightNameColor = new(1f, 0.84f, 0.3f, 1f);
    public Color defNameColor = Color.White;
    public bool isHighlight;
    public int cardId;
    public BattleSkillDef? reward;
    public Action<BattleRewardPart, int, BattleSkillDef>? selectedCallback;

    /// <summary>
    /// The window stores the new card's own name colour here, so that removing the highlight brings
    /// that colour back.
    /// </summary>
    public Color DefaultNameColor
    {
        set => defNameColor = value;
    }

    /// <summary>
    /// Runs for every offered card on each refresh, including the one a click sets off, so it must
    /// stand being repeated. It leaves the highlight alone, which the caller sets right after.
    /// </summary>
    public void Set(int aCardId, BattleSkillDef def, Action<BattleRewardPart, int, BattleSkillDef> callback)
    {
        ArgumentNullException.ThrowIfNull(def);
        cardId = aCardId;
        reward = def;
        selectedCallback = callback;
        GameObject.SetActive(true);
        rewardName?.SetKey(def.name, true);
        rewardDec?.SetKey(def.describe, true);
        if (rewardIcon != null)
        {
            rewardIcon.Sprite = BattleItemInfo.AtlasSprite(GameConst.UI_SPRITE_ATLAS_BATTLE_REWARD, def.iconRes);
            rewardIcon.SetNativeSize();
        }

        rewardBtn.SetClick(OnSelected);
    }

    public BattleSkillDef? Get() => reward;

    public void OnSelected()
    {
        if (reward is null) return;
        selectedCallback?.Invoke(this, cardId, reward);
        // Outside a stage the wave is reported as 0. Card 7 on wave 3 gives "SkillSelect_7_Wave_",
        // the scene, then "_3".
        int wave = StageController.Existing?.currWaveIndex ?? 0;
        AppMain.SendAllAFandTDandGaEvent("SkillSelect_" + cardId.ToString(CultureInfo.InvariantCulture) + "_Wave_" + AppMain.NewScene + "_"
            + wave.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The end of the window's opening: an ultimate card shows the guide pointer until its guide is done.</summary>
    public void OnWindowAnimationComplete()
    {
        if (reward is not { kindId: StageController.UltimateSkillKind } || ScreenTables.Of(this).userData is not { IsGuidBattleUltimate: false }) return;
        // The pointer is given the card's own click handler; once the card is selected, the window
        // moves the pointer to the confirm button.
        GameController.Instance?.Guid(Transform, OnSelected, false);
    }

    public void SetHighlight(bool on)
    {
        isHighlight = on;
        foreach (GameObject go in highlightObj)
        {
            if (go != null) go.SetActive(on);
        }

        if (rewardName != null) rewardName.Color = on ? highlightNameColor : defNameColor;
        // The first child is scaled, not the card itself, because the window's opening animation
        // drives the card's own scale.
        if (Transform.ChildCount > 0) Transform.GetChild(0).LocalScale = on ? highlightScale : Vector3.One;
    }
}

/// <summary>The pause menu's cell of a taken skill card: its icon and name.</summary>
public class BattleRewardListItemView : UIListView.UIListItemViewBase
{
    public Image? m_IconImage;
    public Text? m_NameText;

    public override void OnCommitData(UIListView.ListItem item)
    {
        base.OnCommitData(item);
        // An item carrying anything but a skill definition leaves the cell's icon and name as they
        // were.
        if (item?.CustomObject is not BattleSkillDef def) return;
        if (m_NameText != null) m_NameText.Value = ScreenTables.Of(this).Localization(def.name);
        if (m_IconImage != null)
        {
            m_IconImage.Sprite = BattleItemInfo.AtlasSprite(GameConst.UI_SPRITE_ATLAS_BATTLE_REWARD, def.iconRes);
            m_IconImage.SetNativeSize();
        }
    }
}
