using System.Collections;
using System.Globalization;
using Quorvane.Common;
using Quorvane.UI;
using UIUtil = Valkora.UI.Widgets.UIUtil;
using Tamsel.UIFramework;
using Valkora.App;
using Valkora.Battle.Mechanics;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;
using Valkora.PlayerData;
using Valkora.UI.Frame;
using Valkora.UI.Widgets;

namespace Valkora.Screens.Progression;

/// <summary>Parameters of the equipment screen, filled by its binder.</summary>
public sealed class EquipCompProperties : WindowProperties
{
    static EquipCompProperties() => ViewConst.RegisterBinder<EquipCompProperties>(EquipBinding.Bind);

    public UserData? userData;
    public EquipConfig? equipConfig;
    public Action? composeBtnAction;
    public Action<EquipSortType, List<EquipData.CompEntity>>? Sort;
}

/// <summary>One slot of the loadout: the piece in it, its stars, level and upgrade mark, and its choose button.</summary>
public class EquipPlaceView : Behaviour
{
    public int id;
    public GameObject? root;
    public Image? icon;
    public UIButton? button;
    public GameObject? gray;
    public GameObject? normal;
    public Transform? starGruop;
    public Image? starImageTmpl;
    public Image? updableFlag;
    public Graphic? updableFlagChild;
    public Text? nameText;
    public Text? lvText;
    public UIButton? ChosePlaceBtn;
    public Text? ChosePlaceText;
    public GameObject? ChosePlaceArrow;

    /// <summary>Draws the piece with its level inside the rating, or the empty look without one.</summary>
    public void Show(EquipData.CompEntity? piece, bool upgradeable)
    {
        if (piece is not null)
        {
            piece.GetLevelInRating(out int inRating, out _);
            ShowPiece(piece, inRating);
            updableFlag?.Enabled = upgradeable;
            updableFlagChild?.Enabled = upgradeable;
            return;
        }

        lvText?.Value = string.Empty;
        starGruop?.GameObject.SetActive(false);
        icon?.SetAlpha(0f);
        updableFlag?.Enabled = false;
        updableFlagChild?.Enabled = false;
        gray?.SetActive(true);
        normal?.SetActive(false);
    }

    /// <summary>The filled look: icon, stars and "LV:" with the level given.</summary>
    protected void ShowPiece(EquipData.CompEntity piece, int shownLevel)
    {
        ArgumentNullException.ThrowIfNull(piece);
        starGruop?.GameObject.SetActive(true);
        if (icon != null)
        {
            icon.GameObject.SetActive(true);
            icon.SetAlpha(1f);
            icon.Sprite = Sprites.TryLoad(GameConst.UI_SPRITE_ATLAS_EQUIP_COMP + ":" + piece.GetIconRes());
        }

        lvText?.Value = "LV:" + shownLevel.ToString(CultureInfo.InvariantCulture);
        if (starGruop != null && starImageTmpl != null) UIUtil.DisplayRatingItems(starGruop, starImageTmpl, piece.GetRating());
        gray?.SetActive(false);
        normal?.SetActive(true);
    }
}

/// <summary>
/// The equipment screen "EquipCompView": the loadout with its attack and hit-point totals, the unequipped pieces
/// folded by component and level, sorted and filtered, and the held modules. Every showing refreshes all of it,
/// so whatever a window opened over it changed is shown when that window closes.
/// </summary>
public class EquipCompVC : AWindowController<EquipCompProperties>
{
    /// <summary>The body entity of the fighter templates, whose level-1 row is the fighter's base.</summary>
    public const int FighterBodyPropertyId = 1;

    /// <summary>How long a slot tap waits before its piece opens.</summary>
    public const float PlaceOpenDelay = 0.2f;

    public UIListView? m_EquipListView;
    public UIListView? m_ModuleListView;
    public Text? m_NameTxt;
    public Text? m_AtkText;
    public Text? m_HpText;
    public UIButton? m_SortBtn;
    public Text? m_SortText;
    public UIButton? m_ComposeBtn;
    public GameObject? m_ComposeFlag;
    public List<EquipPlaceView> placeItemViews = new();
    public GameObject? m_WaitChosePanel;
    public UIButton? m_CancelWaitChoseBtn;
    public UIButton? m_EquipClassifyBtn;
    public Image? m_EquipClassifyIcon;
    public Text? m_EquipTitle_text;
    public Text? m_Material_text;
    public GameObject? m_ModuleHeader;

    public readonly List<EquipData.CompEntity> ownedCompEntities = new();
    public readonly List<ItemBundle> ownedModule = new();
    public EquipSortType curSortType = EquipSortType.Postive;
    public int m_EquipClassifyType;
    public bool waitForChangeEquipState;
    public EquipData.CompEntity? curChoseEquip;
    public int showCount;

    /// <summary>The totals last shown.</summary>
    public int attackTotal;
    public int hpTotal;

    private Coroutine? openUpgCoroutine;
    private readonly BattleAttribute attribute = new();
    private UserData? listened;

    private UserData? User => properties.userData;

    protected override void OnPropertiesSet()
    {
        showCount++;
        UserData? user = User;
        curSortType = EquipRules.ShownOrder((EquipSortType)(user?.LastChooseSortType ?? (int)EquipSortType.Postive));
        if (showCount == 1)
        {
            m_EquipListView?.Init();
            m_ModuleListView?.Init();
        }

        GatherPieces();
        m_ComposeFlag?.SetActive(user?.HaveCanMergeComp() ?? false);
        SortByType();
        ListModules();
        RefreshPlaces();

        Replace(m_SortBtn, OnSortBtnClick);
        Replace(m_ComposeBtn, OnComposeBtnClick);
        Replace(m_CancelWaitChoseBtn, OnCancelWaitChoseBtn);
        Replace(m_EquipClassifyBtn, OnEquipClassifyBtnClick);
        if (m_EquipListView != null)
        {
            m_EquipListView.onItemPointerClick.RemoveAllListeners();
            m_EquipListView.onItemPointerClick.AddListener(OnEquipEntityClick);
        }

        if (m_ModuleListView != null)
        {
            m_ModuleListView.onItemPointerClick.RemoveAllListeners();
            m_ModuleListView.onItemPointerClick.AddListener(OnModuleItemClick);
        }

        foreach (EquipPlaceView view in placeItemViews)
        {
            int id = view.id;
            Replace(view.button, () => OnPlaceButtonClick(id));
            Replace(view.ChosePlaceBtn, () => OnChosePlaceBtnClick(id));
        }

        Listen(user);
        m_EquipTitle_text?.Value = Localize("equip");
        m_Material_text?.Value = Localize("material");
        m_NameTxt?.Value = FighterName(user);
    }

#if DEVELOPER_BUILD
    protected override void Update()
    {
        base.Update();
        if (User is not { } user || !IsVisible) return;
        if (Input.GetKeyDown(KeyCode.F8))
        {
            DevEquipGrant.Grant(user);
            OnPropertiesSet();
        }
        else if (Input.GetKeyDown(KeyCode.F9))
        {
            GameController.ShowRewardWindow([new ItemDropBundle(DevEquipGrant.LowChest, 1)], 0, 0);
        }
        else if (Input.GetKeyDown(KeyCode.F10))
        {
            GameController.ShowRewardWindow([new ItemDropBundle(DevEquipGrant.HighChest, DevEquipGrant.HighChests)], 0, 0);
        }
    }
#endif

    protected override void WhileHiding()
    {
        Listen(null);
        if (openUpgCoroutine != null)
        {
            StopCoroutine(openUpgCoroutine);
            openUpgCoroutine = null;
        }

        if (User?.GuideId == GameConst.GUIDE_5) StageController.Existing?.HideGuide.Invoke();
        EndWaiting();
    }

    protected override void OnDestroy()
    {
        Listen(null);
        base.OnDestroy();
    }

    /// <summary>The unequipped pieces of the filter, one per (component, level) with its count.</summary>
    public void GatherPieces()
    {
        ownedCompEntities.Clear();
        User?.GetOwnedEquipEntitiesWithOutUsedType(ownedCompEntities, m_EquipClassifyType);
    }

    /// <summary>Sorts the gathered pieces by the current order and lists them.</summary>
    public void SortByType()
    {
        m_EquipListView?.RemoveAllItems();
        m_SortText?.Value = Localize(EquipRules.SortKey(curSortType));
        properties.Sort?.Invoke(curSortType, ownedCompEntities);
        foreach (EquipData.CompEntity piece in ownedCompEntities)
        {
            piece.upgradeable = IsUpgradeable(piece);
            piece.selected = false;
            piece.locked = false;
            m_EquipListView?.AddItem(string.Empty, customObject: piece);
        }

        m_EquipListView?.ScrollTo(0f, 1f);
    }

    public bool IsUpgradeable(EquipData.CompEntity piece) =>
        User is { } user && EquipRules.IsUpgradeable(piece, user.CheckItem);

    private void ListModules()
    {
        ownedModule.Clear();
        User?.GetOwnedModules(ownedModule);
        if (m_ModuleListView == null) return;
        m_ModuleListView.RemoveAllItems();
        foreach (ItemBundle stack in ownedModule) m_ModuleListView.AddItem(string.Empty, customObject: stack);
        m_ModuleListView.ScrollTo(0f, 1f);
        bool any = ownedModule.Count > 0;
        m_ModuleHeader?.SetActive(any);
        m_ModuleListView.GameObject.SetActive(any);
    }

    /// <summary>The slot views, the waiting state and the totals.</summary>
    public void RefreshPlaces()
    {
        UserData? user = User;
        foreach (EquipPlaceView view in placeItemViews)
        {
            EquipData.CompEntity? piece = user?.GetUsedTargetEquipEntity(view.id);
            bool upgradeable = piece is not null && IsUpgradeable(piece);
            if (piece is not null) piece.upgradeable = upgradeable;
            view.Show(piece, upgradeable);
        }

        SetChoseEquipPanelActive();
        RefreshTotals();
    }

    private void RefreshTotals()
    {
        UserData? user = User;
        BattleUnitConfig? units = DataManager.Instance.unitConfig;
        if (user is null || units is null) return;
        attribute.Clear();
        UnitData.FighterDef fighter = units.GetFighterDef(user.FighterId);
        units.GetEntityLevel(FighterBodyPropertyId, 1, user.FighterUnitName).AddToAttribute(attribute);
        attribute.hpMAX = (int)(fighter.lifePow * attribute.hpMAX);
        attribute.atk = (int)(fighter.atkPow * attribute.atk);
        user.AddToAttributeWithEquip((int)EquipData.PlaceId.Armor, attribute);
        UserData.GetAttackValueWithEntity(user.GetUsedTargetEquipEntity((int)EquipData.PlaceId.Main), out float atkFreq, out _);
        float partsAps = 0f;
        foreach (EmittingPartType part in s_attackParts) partsAps += user.GetEntityLevelAPS(part, null);
        AttributeLevel? atkTalent = user.GetTalentSkillLevel(TalentSkillType.Atk);
        AttributeLevel? speedTalent = user.GetTalentSkillLevel(TalentSkillType.EmitSpeed);
        AttributeLevel? hpTalent = user.GetTalentSkillLevel(TalentSkillType.HpMAX);
        attackTotal = EquipRules.AttackTotal(atkFreq, fighter.asPow, attribute.atk, atkTalent?.pointAtk ?? 0, speedTalent?.pointAtk ?? 0, partsAps);
        hpTotal = attribute.hpMAX + (hpTalent?.pointHpMAX ?? 0);
        m_AtkText?.Value = Format("info_dpsinall", attackTotal);
        m_HpText?.Value = Format("info_hp", hpTotal);
    }

    private static readonly EmittingPartType[] s_attackParts =
    [
        EmittingPartType.Main, EmittingPartType.Assist, EmittingPartType.Missile, EmittingPartType.UAV_L, EmittingPartType.UAV_R,
    ];

    private void OnUserDataChanged(UserDataChangedKind kind, object? arg)
    {
        if (kind is not (UserDataChangedKind.Items or UserDataChangedKind.Equip)) return;
        if (m_EquipListView != null)
        {
            for (int i = 0; i < m_EquipListView.ItemCount; i++)
            {
                if (m_EquipListView.GetItem(i) is not { } item) continue;
                if (item.CustomObject is not EquipData.CompEntity piece) continue;
                bool old = piece.upgradeable;
                piece.upgradeable = IsUpgradeable(piece);
                item.NotifyPropertyChanged("upgradeable", piece.upgradeable, old);
            }
        }

        RefreshPlaces();
    }

    public void OnSortBtnClick()
    {
        curSortType = EquipRules.Toggle(curSortType);
        if (User is { } user) user.LastChooseSortType = (int)curSortType;
        SortByType();
    }

    public void OnComposeBtnClick() => properties.composeBtnAction?.Invoke();

    public void OnEquipEntityClick(UIListView.ListItem item)
    {
        if (User is { } user && user.GuideId == GameConst.GUIDE_5)
        {
            user.GuideId = GameConst.GUIDE_6;
            StageController.Existing?.HideGuide.Invoke();
        }

        OpenCompDetailWindow(item.CustomObject as EquipData.CompEntity);
        EndWaiting();
    }

    /// <summary>A slot opens its piece after a short delay; taps meanwhile are ignored.</summary>
    public void OnPlaceButtonClick(int placeId)
    {
        if (openUpgCoroutine != null) return;
        openUpgCoroutine = StartCoroutine(OpenPlaceLater(placeId));
    }

    private IEnumerator OpenPlaceLater(int placeId)
    {
        yield return new WaitForSeconds(PlaceOpenDelay);
        openUpgCoroutine = null;
        OpenCompDetailWindow(User?.GetUsedTargetEquipEntity(placeId));
    }

    public void OpenCompDetailWindow(EquipData.CompEntity? piece)
    {
        if (piece is null) return;
        var detail = new EquipDetailProperties();
        ViewConst.Bind(this, detail);
        detail.compEntity = piece;
        detail.WaitChangeEquip = WaitForChangeEquip;
        detail.ScrollToTop = ScrollToTop;
        AppMain.OpenWindow(ViewConst.VIEW_EQUIP_DETAIL, detail);
    }

    /// <summary>The detail popup hands over a drone: the next showing asks for its side.</summary>
    public void WaitForChangeEquip(EquipData.CompEntity piece)
    {
        curChoseEquip = piece;
        waitForChangeEquipState = true;
    }

    public void ScrollToTop() => m_EquipListView?.ScrollTo(0f, 1f);

    /// <summary>Puts the waiting piece into the chosen slot; nothing while no piece waits or for a slot that does not take it.</summary>
    public void OnChosePlaceBtnClick(int placeId)
    {
        if (!waitForChangeEquipState || curChoseEquip is not { } piece) return;
        if (properties.equipConfig is { } places && !places.GetPlaceCanEquipped(placeId, piece)) return;
        User?.UseEquipEntity(placeId, piece);
        EndWaiting();
        OnPropertiesSet();
    }

    public void OnCancelWaitChoseBtn() => EndWaiting();

    private void EndWaiting()
    {
        curChoseEquip = null;
        waitForChangeEquipState = false;
        SetChoseEquipPanelActive();
    }

    private void SetChoseEquipPanelActive()
    {
        m_WaitChosePanel?.SetActive(waitForChangeEquipState);
        m_SortBtn?.GameObject.SetActive(!waitForChangeEquipState);
        m_ComposeBtn?.GameObject.SetActive(!waitForChangeEquipState);
        foreach (EquipPlaceView view in placeItemViews) view.ChosePlaceBtn?.GameObject.SetActive(waitForChangeEquipState);
    }

    /// <summary>Shows the type filter beside the filter button.</summary>
    public void OnEquipClassifyBtnClick()
    {
        var filter = new EquipClassifyProperties { callBack = EquipClassifyCallBack };
        ViewConst.BindForPanel(filter);
        if (m_EquipClassifyBtn != null) filter.mPos = m_EquipClassifyBtn.Transform.Position;
        AppMain.ShowPanel(ViewConst.VIEW_EQUIPCLASSIFYVIEW, filter);
    }

    /// <summary>Lists only the pieces of the type (0 all) and shows its sprite on the filter button; the type already shown changes nothing.</summary>
    public void EquipClassifyCallBack(int type, Sprite? sprite)
    {
        if (type == m_EquipClassifyType) return;
        m_EquipClassifyIcon?.Sprite = sprite;
        m_EquipClassifyType = type;
        GatherPieces();
        SortByType();
    }

    public void OnModuleItemClick(UIListView.ListItem item)
    {
        if (item.CustomObject is not ItemBundle stack) return;
        AppMain.OpenWindow(ViewConst.VIEW_MODULE_DETAIL, new ModuleDetailProperties
        {
            itemBundle = stack, itemDef = DataManager.Instance.GetItemDef((ItemType)stack.itemType), userData = User,
        });
    }

    private void Listen(UserData? user)
    {
        if (listened is not null) listened.onUserDataChanged -= OnUserDataChanged;
        listened = user;
        if (user is not null) user.onUserDataChanged += OnUserDataChanged;
    }

    private static string FighterName(UserData? user)
    {
        if (user is null || DataManager.Instance.unitConfig is not { } units) return string.Empty;
        int skin = user.corePrstData.userFighterSkinData.GetUserFighterSkinEquiped(user.FighterId).chooseId;
        return Localize(units.GetFighterSkinDef(skin).name);
    }

    internal static void Replace(UIButton? button, Action action)
    {
        if (button is null) return;
        button.onClick.RemoveAllListeners();
        button.onClick.AddListener(_ => action());
    }

    internal static string Localize(string key) => DataManager.Instance.Localization(key);

    internal static string Format(string key, params object[] values) =>
        string.Format(CultureInfo.InvariantCulture, Localize(key), values);
}

/// <summary>The cell of a piece: level inside the rating, icon, stars, type symbol and the folded count's badge.</summary>
public class EquipCompItemView : UIListView.UIListItemViewBase
{
    public Text? m_LvText;
    public Image? m_IconImage;
    public Image? m_Frame;
    public Transform? m_StarGroup;
    public Image? m_StarSymbolTmpl;
    public GameObject? m_UpperSymbol;
    public GameObject? m_UpdSymbol;
    public Text? m_NumTxt;

    public override void OnCommitData(UIListView.ListItem item)
    {
        base.OnCommitData(item);
        if (item?.CustomObject is not EquipData.CompEntity piece) return;
        piece.GetLevelInRating(out int inRating, out _);
        m_LvText?.Value = "LV:" + inRating.ToString(CultureInfo.InvariantCulture);
        m_IconImage?.Sprite = Sprites.TryLoad(GameConst.UI_SPRITE_ATLAS_EQUIP_COMP + ":" + piece.GetIconRes());
        int rating = piece.GetRating();
        m_Frame?.Sprite = Sprites.TryLoad("UISprite/Common:cell_q" + Math.Clamp(rating, 1, 5).ToString(CultureInfo.InvariantCulture));
        if (m_StarGroup != null && m_StarSymbolTmpl != null) UIUtil.DisplayRatingItems(m_StarGroup, m_StarSymbolTmpl, rating);
        m_NumTxt?.Value = piece.num > 1 ? "x" + piece.num.ToString(CultureInfo.InvariantCulture) : string.Empty;
        UpdateUpdDisplay(piece);
        UpdateStateDisplay(piece);
    }

    public override void OnDataPropertyChanged(string key, object? newValue, object? oldValue)
    {
        base.OnDataPropertyChanged(key, newValue, oldValue);
        if (Data?.CustomObject is not EquipData.CompEntity piece) return;
        UpdateUpdDisplay(piece);
        UpdateStateDisplay(piece);
    }

    public virtual void UpdateStateDisplay(EquipData.CompEntity piece)
    {
        m_UpperSymbol?.SetActive(false);
        m_IconImage?.SetAlpha(1f);
    }

    public virtual void UpdateUpdDisplay(EquipData.CompEntity piece)
    {
    }
}

/// <summary>The equipment screen's cell: its upgrade mark follows the piece's upgradeable flag.</summary>
public class EquipCompItem : EquipCompItemView
{
    public override void UpdateUpdDisplay(EquipData.CompEntity piece)
    {
        ArgumentNullException.ThrowIfNull(piece);
        m_UpdSymbol?.SetActive(piece.upgradeable);
    }
}

/// <summary>A held module stack: its icon and the count held now.</summary>
public class ModuleItemView : UIListView.UIListItemViewBase
{
    public Text? m_CountText;
    public Image? m_IconImage;
    public int curCount;

    public override void OnCommitData(UIListView.ListItem item)
    {
        base.OnCommitData(item);
        if (item?.CustomObject is not ItemBundle stack) return;
        ItemDef def = DataManager.Instance.GetItemDef((ItemType)stack.itemType);
        m_IconImage?.Sprite = Sprites.TryLoad(GameConst.UI_SPRITE_ATLAS_BATTLING + ":" + (def.iconRes ?? string.Empty));
        UpdateCount(stack.itemType);
    }

    public override void OnDataPropertyChanged(string key, object? newValue, object? oldValue)
    {
        base.OnDataPropertyChanged(key, newValue, oldValue);
        if (Data?.CustomObject is ItemBundle stack) UpdateCount(stack.itemType);
    }

    private void UpdateCount(int itemType)
    {
        curCount = DataManager.Instance.userData?.GetItemCount(itemType) ?? 0;
        m_CountText?.Value = "x" + curCount.ToString(CultureInfo.InvariantCulture);
    }
}
