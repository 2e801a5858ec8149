/*
 * Shows one equipment piece in a popup and lets the player upgrade it, equip it or take it off.
 * Each showing runs OnPropertiesSet, which draws the piece, subscribes to the player's data and
 * wires the buttons. UpdateInfoDisplay also caches the current and next attribute rows and the
 * level range in fields; the upgrade button's colour and the upgrade click both read that cache,
 * so a refresh must come before either and again after the piece changes level. EquipRules decides
 * on refusals and rounds the main stat, while UserData makes the actual changes. Equipping closes
 * the popup after a short delay; upgrading leaves it open and redraws it.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Quorvane.Common;
using Quorvane.UI;
using UIUtil = Valkora.UI.Widgets.UIUtil;
using Tamsel.UIFramework;
using Valkora.App;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Platform;
using Valkora.PlayerData;
using Valkora.Screens.Liveops;
using Valkora.Screens.Shop;
using Valkora.UI.Frame;
using Valkora.UI.Widgets;

namespace Valkora.Screens.Progression;

/// <summary>Parameters of the detail popup: the piece, and the equipment screen's two callbacks when it opened it.</summary>
public sealed class EquipDetailProperties : TablesWindowProperties
{
    static EquipDetailProperties() => ViewConst.RegisterBinder<EquipDetailProperties>(EquipBinding.Bind);

    public UserData? userData;
    public EquipConfig? equipConfig;
    public EquipData.CompEntity? compEntity;
    /// <summary>
    /// Invoked instead of equipping when the player must first choose a slot; the receiver has to
    /// finish the equip, since the popup only passes the piece on.
    /// </summary>
    public Action<EquipData.CompEntity>? WaitChangeEquip;
    public Action? ScrollToTop;

    /// <summary>False for the read-only view of a piece that is not the player's.</summary>
    public bool isShowUp = true;
}

/// <summary>
/// The detail popup "EquipDetailView": one piece with its stats and upgrade cost; it upgrades the piece by one level
/// inside its rating and equips or takes it off.
/// </summary>
public class EquipDetailVC : AWindowController<EquipDetailProperties>, ITablesScreen
{
    public const float CloseAfterEquip = 0.3f;
    public const float FullHeight = 1000f;
    public const float ReducedHeight = 760f;

    public Text? m_NameText;
    public Image? m_IconImage;
    public Text? m_LvText;
    public Transform? m_StarGroup;
    public Image? m_StarImageTmpl;
    public Text? m_DescText;
    public Text? m_AttrLevelInfoText;
    public Text? m_AttrPointValueText;
    public Text? m_AttrSpeedValueText;
    public Text? m_AttrDPSValueText;
    public Image? m_UpgradeModuleImg;
    public Text? m_UpgradeConsumeMatText;
    public Text? m_UpdUpdConsumeValueText;

    /// <summary>The sparks an upgrade plays: a particle system, with its children.</summary>
    public Transform? m_UpdEffect;
    public UIButton? m_EquipBtn;
    public Text? m_EquipBtnText;
    public UIButton? m_UpdBtn;
    public Image? m_UpdBtnImage;
    public UIButton? m_CloseBtn;
    public CanvasGroup? m_HintGroup;
    public Text? m_HintText;
    public GameObject? m_UpInfoObj;
    public RectTransform? m_BgRect;

    public Vector2 m_HintInOffset = new(0f, 50f);
    /// <summary>
    /// Both rows and the two levels below are written by UpdateInfoDisplay alone. A null next row
    /// means there is nothing to upgrade to, and CheckUpgrade treats it like the rating's last
    /// level.
    /// </summary>
    public AttributeLevel? currAttrLevel;
    public AttributeLevel? nextAttrLevel;
    public int levelInRating;
    public int levelMaxInRating;
    public bool m_IsEquipBtnClicked;

    /// <summary>The last hint shown, as text.</summary>
    public string lastHint = string.Empty;

    private Vector2 hintOrigPos;
    /// <summary>
    /// The records this popup is subscribed to, kept apart from properties so that the handler is
    /// removed from the same object it was added to.
    /// </summary>
    private UserData? listened;
    private static readonly Color UpgradeLook = new(0.3f, 0.75f, 0.35f, 1f);
    private static readonly Color DisabledLook = new(0.45f, 0.45f, 0.5f, 1f);

    DataManager ITablesScreen.Tables => Tables;

    private DataManager Tables => properties?.tables ?? ScreenTables.Game;

    private string Localize(string key) => Tables.Localization(key);

    private string Format(string key, params object[] values) => EquipCompVC.Format(Tables, key, values);

    protected override void Awake()
    {
        base.Awake();
        // The hint's resting position is read once, before a hint can move it, and every later
        // hint is given this same position.
        if (m_HintGroup != null)
        {
            hintOrigPos = new Vector2(m_HintGroup.Transform.LocalPosition.X, m_HintGroup.Transform.LocalPosition.Y);
            m_HintGroup.GameObject.SetActive(false);
        }
    }

    protected override void OnPropertiesSet()
    {
        UpdateInfoDisplay(true);
        Listen(properties.userData);
        UIButtonClick.SetClick(m_EquipBtn, OnEquipBtnClick);
        // Also undoes the disabling left by the equip click of an earlier showing, as the cleared
        // click flag does below.
        m_EquipBtn?.Interactable = properties.isShowUp;
        UIButtonClick.SetClick(m_UpdBtn, OnUpdBtnClick);
        UIButtonClick.SetClick(m_CloseBtn, OnCloseBtnClick);
        CheckGuide();
        m_IsEquipBtnClicked = false;
        m_UpInfoObj?.SetActive(properties.isShowUp);
        m_EquipBtn?.GameObject.SetActive(properties.isShowUp);
        if (m_BgRect != null) m_BgRect.SizeDelta = m_BgRect.SizeDelta with { Y = properties.isShowUp ? FullHeight : ReducedHeight };
    }

    /// <summary>Tutorial step 6 points at the equip button.</summary>
    public void CheckGuide()
    {
        if (properties.userData?.GuideId != GameConst.GUIDE_6 || m_EquipBtn is null) return;
        StageController.Existing?.ShowGuide.Invoke((m_EquipBtn.Transform.Position, Vector3.Zero));
    }

    protected override void WhileHiding()
    {
        Listen(null);
        // Only needed when the popup closes with the step still pending; an equip click has
        // already advanced the step and hidden the guide.
        if (properties.userData?.GuideId == GameConst.GUIDE_6) StageController.Existing?.HideGuide.Invoke();
    }

    protected override void OnDestroy()
    {
        Listen(null);
        base.OnDestroy();
    }

    /// <summary>
    /// Redraws the piece and refills the cached rows and levels. Pass true when the piece may be a
    /// different one; name, description and icon are skipped on false, which is enough after an
    /// upgrade. Without a piece it returns at once and the cache keeps its former values.
    /// </summary>
    public void UpdateInfoDisplay(bool forced)
    {
        if (properties.compEntity is not { } piece) return;
        UserData? user = properties.userData;
        piece.GetLevelInRating(out levelInRating, out levelMaxInRating);
        if (forced)
        {
            m_NameText?.Value = Localize(piece.GetName());
            m_DescText?.Value = Localize(piece.GetDesc());
            m_IconImage?.Sprite = Sprites.TryLoad(GameConst.UI_SPRITE_ATLAS_EQUIP_COMP + ":" + piece.GetIconRes());
        }

        m_LvText?.Value = "LV:" + levelInRating.ToString(CultureInfo.InvariantCulture);
        if (m_StarGroup != null && m_StarImageTmpl != null) UIUtil.DisplayRatingItems(m_StarGroup, m_StarImageTmpl, piece.GetRating());
        m_AttrLevelInfoText?.Value = Format("Equip_levelinfo", levelInRating, levelMaxInRating);
        currAttrLevel = piece.GetAttrLevel();
        nextAttrLevel = piece.GetNextAttrLevel();
        float factor = user?.EquipEnhanceFactor ?? 1f;
        string key = piece.Def.pointKeys is { Length: > 0 } keys ? keys[0] : string.Empty;
        float point = currAttrLevel?.GetPointValue(key) ?? 0f;
        // Stays null without a next row, also through the multiplication below, and PointDisplay
        // then reports a gain of 0.
        float? nextPoint = nextAttrLevel?.GetPointValue(key);
        float atkFreq = 0f;
        float aps = 0f;
        float nextAps = 0f;
        // Armor skips this block, so frequency and APS stay 0 and both of their lines are hidden
        // further down. The point value of other types is scaled by the attack addition before it
        // is shown.
        if (piece.GetEquipType() != (int)EquipData.CompType.Armor)
        {
            UserData.GetAttackValueWithEntity(piece, out atkFreq, out float atkAddition);
            point *= atkAddition;
            nextPoint *= atkAddition;
            if (user is not null)
            {
                aps = user.GetEntityLevelAPS(piece, currAttrLevel);
                // Falling back to the current row makes the difference 0 at the last level rather
                // than a drop.
                nextAps = user.GetEntityLevelAPS(piece, nextAttrLevel ?? currAttrLevel);
            }
        }

        (int shown, int gain) = EquipRules.PointDisplay(factor, point, nextPoint);
        string pointName = piece.Def.pointNames is { Length: > 0 } names ? Localize(names[0]) : string.Empty;
        m_AttrPointValueText?.Value = Format("Equip_pointinfo", pointName, shown, gain);
        m_AttrSpeedValueText?.Value = Localize("Equip_attackspeed")
            + Format("attack_speed", Math.Round(atkFreq, 2, MidpointRounding.ToEven).ToString("0.##", CultureInfo.InvariantCulture));
        m_AttrDPSValueText?.Value = Format("Equip_dpsinfo", Localize("Equip_DPS"),
            aps.ToString("G7", CultureInfo.InvariantCulture), Math.Round(nextAps - aps, 2).ToString("0.##", CultureInfo.InvariantCulture));
        m_AttrSpeedValueText?.GameObject.SetActive(atkFreq != 0f);
        m_AttrDPSValueText?.GameObject.SetActive(aps != 0f);

        ItemBundle[] costs = currAttrLevel?.updConsumeItems ?? [];
        // Only module costs fill the icon and the needed/held text; if a row held several, the
        // last one would stay visible.
        foreach (ItemBundle cost in costs)
        {
            if (!ItemUtil.IsEquipModule(cost.itemType)) continue;
            ItemDef def = Tables.GetItemDef((ItemType)cost.itemType);
            m_UpgradeModuleImg?.Sprite = Sprites.TryLoad(GameConst.UI_SPRITE_ATLAS_BATTLING + ":" + (def.iconRes ?? string.Empty));
            m_UpgradeConsumeMatText?.Value = Format("upgrade_module", Localize(def.nameKey ?? string.Empty),
                cost.itemCount, user?.GetItemCount(cost.itemType) ?? 0);
        }

        m_EquipBtnText?.Value = Localize(user is not null && user.IsUsedEquipEntity(piece) ? "take_off" : "load");
        // This figure is the first cost's count whatever its item type, so it depends on the order
        // of the costs in the row.
        int firstCost = costs.Length > 0 ? costs[0].itemCount : 0;
        m_UpdUpdConsumeValueText?.Value = "x" + firstCost.ToString(CultureInfo.InvariantCulture);
        // Has to follow the assignments above, because it reads the cached row and levels.
        UpdateStartBtnDisplay();
    }

    /// <summary>The upgrade button looks pressable exactly when the cost is held and the rating has a level left.</summary>
    public void UpdateStartBtnDisplay()
    {
        // Only the colour changes and the button stays clickable, so a press on the grey button
        // can explain the refusal. The player level is not part of this test: a piece held back
        // only by it looks ready, and the press shows the level hint.
        bool ready = currAttrLevel is { } row && properties.userData is { } user
            && user.CheckItem(row.updConsumeItems ?? []) && levelInRating < levelMaxInRating;
        m_UpdBtnImage?.Color = ready ? UpgradeLook : DisabledLook;
    }

    /// <summary>Upgrades by one level after the checks, or shows the first check's hint.</summary>
    public void OnUpdBtnClick()
    {
        if (!properties.isShowUp || properties.compEntity is not { } piece || properties.userData is not { } user) return;
        ItemBundle[] cost = currAttrLevel?.updConsumeItems ?? [];
        // The order of checks decides which hint appears: at level 5 of 5 with too few materials
        // the player sees the maximum-level hint. The cost is tested against the current holdings,
        // not against the last drawn state.
        UpgradeRefusal refusal = EquipRules.CheckUpgrade(levelInRating, levelMaxInRating, nextAttrLevel, user.CurrLevel, user.CheckItem(cost));
        switch (refusal)
        {
            case UpgradeRefusal.MaxLevel:
                ShowHint(Localize("Equip_maxlv"));
                return;
            case UpgradeRefusal.PlayerLevel:
                ShowHint(Format("Equip_playerlv_insufficient", nextAttrLevel!.requiredPlayerLevel));
                return;
            case UpgradeRefusal.Materials:
                ShowHint(Localize("Equip_material_insufficient"));
                GameController.Instance?.TimeGiftTrigger(TimeGiftType.MaterialGift, 0);
                return;
        }

        // Not null here, because a missing next row is refused as MaxLevel. The local keeps the
        // row that was bought, as the refresh below replaces the field.
        AttributeLevel next = nextAttrLevel!;
        user.SaveDailyQuest(3, 1, 0);
        UIManagerMaster.Inst.Find<Achievement_UIManager>()?.OnEquipmentUpgrade();
        user.UpgradeOwnedEquipEntity(piece, next.levelValue, levelInRating, cost, AddOrCostType.upEquip);
        // Read again from the piece, since the levelInRating field still holds the level before
        // the upgrade until the refresh.
        piece.GetLevelInRating(out int newInRating, out _);
        ThinkingAnalyticsMgr.GetInstences.OnDevProgressStatus("1", piece.id.ToString(CultureInfo.InvariantCulture), newInRating,
            piece.compId, next.stage, piece.GetEquipType());
        PlayUpgradeEffect();
        UpdateInfoDisplay(false);
        if (UIManagerMaster.Inst.Find<ActivityDailyTask_UIManager>() is { } activity)
        {
            activity.OnActivityOK(4, 1, 0);
            activity.Save();
        }
    }

    private void PlayUpgradeEffect()
    {
        if (m_UpdEffect is null) return;
        // Switched on before Play, so that the sparks can show even if the object was inactive.
        m_UpdEffect.GameObject.SetActive(true);
        m_UpdEffect.GameObject.GetComponent<ParticleSystem>()?.Play(true);
    }

    /// <summary>Takes the piece off, hands a drone to the screen's slot choice, or equips it; the popup closes soon after.</summary>
    public void OnEquipBtnClick()
    {
        // The click flag blocks a second press during the closing delay, which could otherwise
        // undo the equip just made.
        if (!properties.isShowUp || m_IsEquipBtnClicked || properties.compEntity is not { } piece || properties.userData is not { } user) return;
        if (user.GuideId == GameConst.GUIDE_6)
        {
            user.GuideId = GameConst.GUIDE_7;
            StageController.Existing?.HideGuide.Invoke();
        }

        // The worn test comes first, so a worn piece is taken off without asking for a slot.
        if (user.IsUsedEquipEntity(piece))
        {
            user.UnuseEquipEntity(piece);
        }
        else if (user.ChangeEquipNeedChosePlace(piece))
        {
            properties.WaitChangeEquip?.Invoke(piece);
        }
        else
        {
            user.UseEquipEntity(piece);
            properties.ScrollToTop?.Invoke();
        }

        // Asks the records again instead of assuming success: after a hand-over to the slot choice
        // the piece may still be unequipped, and the label then stays "load".
        m_EquipBtnText?.Value = Localize(user.IsUsedEquipEntity(piece) ? "take_off" : "load");
        m_IsEquipBtnClicked = true;
        m_EquipBtn?.Interactable = false;
        StartCoroutine(AfterEquipped());
    }

    private IEnumerator AfterEquipped()
    {
        // Leaves the changed label visible for 0.3 seconds before the popup closes.
        yield return new WaitForSeconds(CloseAfterEquip);
        OnCloseBtnClick();
    }

    public void OnCloseBtnClick() => UI_Close();

    public void ShowHint(string message)
    {
        lastHint = message;
        m_HintText?.Value = message;
        if (m_HintGroup != null)
        {
            UIUtil.ShowSimpleHint(m_HintGroup, new Vector3(hintOrigPos, 0f), new Vector3(m_HintInOffset, 0f), 0.3f, 0.6f);
        }
    }

    /// <summary>
    /// Every kind of change rechecks the button, since gained or spent items can alter whether the
    /// cost is held. The texts, including the held count, wait for UpdateInfoDisplay.
    /// </summary>
    private void OnUserDataChanged(UserDataChangedKind kind, object? arg) => UpdateStartBtnDisplay();

    private void Listen(UserData? user)
    {
        // Removing the old handler first keeps at most one subscription, so repeated showings do
        // not stack up and Listen(null) can be called twice without effect.
        if (listened is not null) listened.onUserDataChanged -= OnUserDataChanged;
        listened = user;
        if (user is not null) user.onUserDataChanged += OnUserDataChanged;
    }
}
