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
using Valkora.Screens.Common;
using Valkora.UI.Frame;
using Valkora.UI.Widgets;

namespace Valkora.Screens.Progression;

/// <summary>Parameters of the equipment screen, filled by its binder.</summary>
public sealed class EquipCompProperties : TablesWindowProperties
{
    static EquipCompProperties() => ViewConst.RegisterBinder<EquipCompProperties>(EquipBinding.Bind);

    public UserData? userData;
    public EquipConfig? equipConfig;
    public Action? composeBtnAction;
    public PreviewGenerator? previewGenerator;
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
public class EquipCompVC : AWindowController<EquipCompProperties>, ITablesScreen
{
    /// <summary>The body entity of the fighter templates, whose level-1 row is the fighter's base.</summary>
    public const int FighterBodyPropertyId = 1;

    /// <summary>How long a slot tap waits before its piece opens.</summary>
    public const float PlaceOpenDelay = 0.2f;

    /// <summary>The share kind of the equipment screen's picture.</summary>
    public const int ShareType = 1;

    public UIListView? m_EquipListView;
    public UIListView? m_ModuleListView;
    public QuadGraphic? m_FighterGraphic;
    public Text? m_NameTxt;
    public Text? m_AtkText;
    public Text? m_HpText;
    public RectTransform? m_AtkTrans;
    public Image? m_AtkIcon;
    public RectTransform? m_HpTrans;
    public Image? m_HpIcon;
    public ScrollRect? m_MainScrollRect;

    /// <summary>The loadout, the totals, the piece header, a gap and the module header, top to bottom.</summary>
    public List<LayoutElement> m_LayoutElements = new();
    public LayoutElement? m_EquipLayoutElement;
    public LayoutElement? m_ModuleLayoutElement;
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
    public UIButton? m_ShareBtn;

    public readonly List<EquipData.CompEntity> ownedCompEntities = new();
    public readonly List<ItemBundle> ownedModule = new();
    public EquipSortType curSortType = EquipSortType.Postive;
    public int m_EquipClassifyType;
    public bool waitForChangeEquipState;
    public EquipData.CompEntity? curChoseEquip;
    public int showCount;
    public float elemHeight3;
    public float allContentHeight;

    /// <summary>The piece the tutorial points at, while it does.</summary>
    public EquipData.CompEntity? guidedPiece;

    /// <summary>The totals last shown.</summary>
    public int attackTotal;
    public int hpTotal;

    private Coroutine? openUpgCoroutine;
    private readonly BattleAttribute attribute = new();
    private UserData? listened;

    private UserData? User => properties.userData;

    DataManager ITablesScreen.Tables => Tables;

    private DataManager Tables => properties?.tables ?? ScreenTables.Game;

    protected override void OnPropertiesSet()
    {
        showCount++;
        UserData? user = User;
        curSortType = EquipRules.ShownOrder((EquipSortType)(user?.LastChooseSortType ?? (int)EquipSortType.Postive));
        ShowPreview(user);
        if (showCount == 1)
        {
            m_EquipListView?.Init();
            m_ModuleListView?.Init();
            // Inside the outer scroll the piece list only follows it; drags and the wheel scroll the whole screen.
            if (m_MainScrollRect != null) m_EquipListView?.ScrollEnabled = false;
        }

        GatherPieces();
        m_ComposeFlag?.SetActive(user?.HaveCanMergeComp() ?? false);
        SortByType();
        ListModules();
        RefreshPlaces();
        RefreshViewHeight();
        if (m_MainScrollRect != null)
        {
            m_MainScrollRect.OnValueChanged.RemoveAllListeners();
            m_MainScrollRect.OnValueChanged.AddListener(_ => OnMainScrollRectChanged());
            OnMainScrollRectChanged();
        }

        UIButtonClick.SetClick(m_SortBtn, OnSortBtnClick);
        UIButtonClick.SetClick(m_ComposeBtn, OnComposeBtnClick);
        UIButtonClick.SetClick(m_CancelWaitChoseBtn, OnCancelWaitChoseBtn);
        UIButtonClick.SetClick(m_EquipClassifyBtn, OnEquipClassifyBtnClick);
        UIButtonClick.SetClick(m_ShareBtn, OnShareBtnClick);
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
            UIButtonClick.SetClick(view.button, () => OnPlaceButtonClick(id));
            UIButtonClick.SetClick(view.ChosePlaceBtn, () => OnChosePlaceBtnClick(id));
        }

        Listen(user);
        m_MainScrollRect?.Enabled = true;
        m_EquipTitle_text?.Value = Localize("equip");
        m_Material_text?.Value = Localize("material");
        m_NameTxt?.Value = FighterName(user);
    }

#if DEVELOPER_BUILD
    protected override void Update()
    {
        base.Update();
        if (User is null || !IsVisible) return;
        DeveloperKeys.Press(this);
    }

    internal void DevGrantKit()
    {
        if (User is not { } user) return;
        DevEquipGrant.Grant(user);
        OnPropertiesSet();
    }

    internal void DevGrantManyPieces()
    {
        if (User is not { } user) return;
        DevEquipGrant.GrantMany(user);
        OnPropertiesSet();
    }

    internal static void DevGrantTwoChests() =>
        GameController.ShowRewardWindow([new ItemDropBundle(DevEquipGrant.LowChest, 1), new ItemDropBundle(DevEquipGrant.HighChest, 1)], 0, 0);

    internal static void DevGrantHighChests() =>
        GameController.ShowRewardWindow([new ItemDropBundle(DevEquipGrant.HighChest, DevEquipGrant.HighChests)], 0, 0);
#endif

    protected override void WhileHiding()
    {
        Listen(null);
        properties.previewGenerator?.Deactive();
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

    protected override void OnEnable()
    {
        base.OnEnable();
        StartCoroutine(DelayRefresh());
    }

    /// <summary>At the end of the frame the totals' boxes take their texts' widths, then the tutorial is checked.</summary>
    private IEnumerator DelayRefresh()
    {
        yield return new WaitForEndOfFrame();
        FitTotal(m_AtkTrans, m_AtkText, m_AtkIcon);
        FitTotal(m_HpTrans, m_HpText, m_HpIcon);
        StartCoroutine(CheckGuide());
    }

    private static void FitTotal(RectTransform? box, Text? text, Image? icon)
    {
        if (box is null || text is null) return;
        float iconWidth = icon?.RectTransform.Rect.Width ?? 0f;
        box.SizeDelta = box.SizeDelta with { X = text.PreferredWidth + iconWidth + 20f };
    }

    /// <summary>The component the tutorial's equipment step points at.</summary>
    public const int GuideCompId = 120;

    /// <summary>
    /// Tutorial step 5: the first missile (component 120) is listed first and pointed at, and the screen does not
    /// scroll until the step is done; any other step lets the screen scroll.
    /// </summary>
    public IEnumerator CheckGuide()
    {
        guidedPiece = null;
        if (User?.GuideId != GameConst.GUIDE_5 || m_EquipListView is null)
        {
            m_MainScrollRect?.Enabled = true;
            yield break;
        }

        m_MainScrollRect?.Enabled = false;
        if (m_EquipListView.ItemCount == 0) yield break;
        int pointed = 0;
        for (int i = 0; i < m_EquipListView.ItemCount; i++)
        {
            if (m_EquipListView.GetItem(i)?.CustomObject is EquipData.CompEntity { compId: GuideCompId })
            {
                pointed = i;
                break;
            }
        }

        if (pointed > 0 && m_EquipListView.GetItem(pointed)?.CustomObject is EquipData.CompEntity missile)
        {
            m_EquipListView.RemoveItem(pointed);
            m_EquipListView.AddItemAt(0, string.Empty, customObject: missile);
        }

        guidedPiece = m_EquipListView.GetItem(0)?.CustomObject as EquipData.CompEntity;
        yield return new WaitForEndOfFrame();
        m_EquipListView.UpdateNow();
        System.Numerics.Vector3 at = m_EquipListView.ItemToView(0) is { } cell ? cell.Transform.Position : m_EquipListView.Transform.Position;
        StageController.Existing?.ShowGuide.Invoke((at, System.Numerics.Vector3.Zero));
    }

    /// <summary>
    /// The outer content: the two fixed blocks, then the piece header and list and the module header and list when
    /// they have items, each under the one before.
    /// </summary>
    public void RefreshViewHeight()
    {
        elemHeight3 = Height(0) + Height(1);
        allContentHeight = elemHeight3;
        bool pieces = m_EquipListView is { ItemCount: > 0 };
        Show(2, pieces);
        if (m_EquipLayoutElement != null)
        {
            m_EquipLayoutElement.GameObject.SetActive(pieces);
            if (pieces) allContentHeight += Height(2) + FitList(m_EquipListView!, m_EquipLayoutElement);
        }

        bool modules = m_ModuleListView is { ItemCount: > 0 };
        Show(4, modules);
        if (m_ModuleLayoutElement != null)
        {
            m_ModuleLayoutElement.GameObject.SetActive(modules);
            if (modules) allContentHeight += Height(4) + FitList(m_ModuleListView!, m_ModuleLayoutElement);
        }

        PlaceBlocks();
        if (m_MainScrollRect?.Content is { } content) content.SizeDelta = content.SizeDelta with { Y = allContentHeight };
    }

    private float Height(int element) =>
        element < m_LayoutElements.Count && m_LayoutElements[element].GameObject.ActiveSelf ? Math.Max(0f, m_LayoutElements[element].MinHeight) : 0f;

    private void Show(int element, bool shown)
    {
        if (element < m_LayoutElements.Count) m_LayoutElements[element].GameObject.SetActive(shown);
    }

    // The list's block and its rectangle take the height of all its items.
    private static float FitList(UIListView list, LayoutElement element)
    {
        var rect = (RectTransform)list.Transform;
        float height = list.LayoutContentSize(rect.SizeDelta).Y;
        element.MinHeight = height;
        if (element.Transform is RectTransform block && block != rect) block.SizeDelta = block.SizeDelta with { Y = height };
        rect.SizeDelta = rect.SizeDelta with { Y = height };
        return height;
    }

    // Each shown block goes right under the one before it, in the outer content's order.
    private void PlaceBlocks()
    {
        float y = 0f;
        for (int i = 0; i < m_LayoutElements.Count; i++)
        {
            y = Place(m_LayoutElements[i], y);
            if (i == 2 && m_EquipLayoutElement != null) y = Place(m_EquipLayoutElement, y);
            if (i == 4 && m_ModuleLayoutElement != null) y = Place(m_ModuleLayoutElement, y);
        }
    }

    private static float Place(LayoutElement element, float y)
    {
        if (!element.GameObject.ActiveSelf || element.Transform is not RectTransform rect) return y;
        rect.AnchoredPosition = rect.AnchoredPosition with { Y = -y };
        return y + Math.Max(0f, element.MinHeight);
    }

    /// <summary>
    /// Keeps the virtual piece list in step with the outer scroll: the list slides down inside its block by what the
    /// outer view has scrolled past its top and shows, scrolled as far, only the rows in view.
    /// </summary>
    public void OnMainScrollRectChanged()
    {
        if (m_MainScrollRect is null || m_EquipListView is null || m_EquipListView.ItemCount == 0) return;
        var list = (RectTransform)m_EquipListView.Transform;
        float listHeight = m_EquipLayoutElement?.MinHeight ?? list.SizeDelta.Y;
        float viewHeight = (m_MainScrollRect.Viewport ?? (RectTransform)m_MainScrollRect.Transform).Rect.Height;
        float y = m_MainScrollRect.CalcScrollPostion().Y;
        (float shift, float height, float normalized) = NestedListWindow(y, elemHeight3, Height(2), listHeight, viewHeight);
        list.AnchoredPosition = list.AnchoredPosition with { Y = -shift };
        list.SizeDelta = list.SizeDelta with { Y = height };
        m_EquipListView.ScrollTo(0f, normalized);
    }

    /// <summary>
    /// Where the piece list sits inside its block for an outer scroll of y: how far down it is moved, how high it is
    /// and its own normalised scroll position (1 = top).
    /// </summary>
    public static (float shift, float height, float normalized) NestedListWindow(
        float y, float fixedHeight, float headerHeight, float listHeight, float viewHeight)
    {
        float hidden = Math.Max(0f, y - fixedHeight - headerHeight);
        float height = Math.Max(0f, Math.Min(listHeight - hidden, viewHeight - fixedHeight + y));
        float range = listHeight - height;
        float normalized = range > 0f ? Math.Clamp(1f - hidden / range, 0f, 1f) : 1f;
        return (hidden, height, normalized);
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
        BattleUnitConfig? units = Tables.unitConfig;
        if (user is null || units is null) return;
        (attackTotal, hpTotal) = LoadoutTotals(user, units, units.GetFighterDef(user.FighterId), user.FighterUnitName, attribute);
        m_AtkText?.Value = Format("info_dpsinall", attackTotal);
        m_HpText?.Value = Format("info_hp", hpTotal);
    }

    /// <summary>
    /// The attack and hit-point totals of a fighter with the loadout the records read: the body at level 1 scaled by
    /// the fighter's powers, the armour, the main gun's rate, the attacking parts' rates and the talents. The
    /// attribute is cleared and left holding the body with its armour.
    /// </summary>
    public static (int Attack, int Hp) LoadoutTotals(UserData user, BattleUnitConfig units, UnitData.FighterDef fighter, string unitName, BattleAttribute attribute)
    {
        ArgumentNullException.ThrowIfNull(user);
        ArgumentNullException.ThrowIfNull(units);
        ArgumentNullException.ThrowIfNull(fighter);
        ArgumentNullException.ThrowIfNull(attribute);
        attribute.Clear();
        units.GetEntityLevel(FighterBodyPropertyId, 1, unitName).AddToAttribute(attribute);
        attribute.hpMAX = (int)(fighter.lifePow * attribute.hpMAX);
        attribute.atk = (int)(fighter.atkPow * attribute.atk);
        user.AddToAttributeWithEquip((int)EquipData.PlaceId.Armor, attribute);
        UserData.GetAttackValueWithEntity(user.GetUsedTargetEquipEntity((int)EquipData.PlaceId.Main), out float atkFreq, out _);
        float partsAps = 0f;
        foreach (EmittingPartType part in s_attackParts) partsAps += user.GetEntityLevelAPS(part, null);
        AttributeLevel? atkTalent = user.GetTalentSkillLevel(TalentSkillType.Atk);
        AttributeLevel? speedTalent = user.GetTalentSkillLevel(TalentSkillType.EmitSpeed);
        AttributeLevel? hpTalent = user.GetTalentSkillLevel(TalentSkillType.HpMAX);
        int attack = EquipRules.AttackTotal(atkFreq, fighter.asPow, attribute.atk, atkTalent?.pointAtk ?? 0, speedTalent?.pointAtk ?? 0, partsAps);
        return (attack, attribute.hpMAX + (hpTalent?.pointHpMAX ?? 0));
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
        var detail = new EquipDetailProperties { tables = Tables };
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

    public void ScrollToTop()
    {
        if (m_MainScrollRect != null) m_MainScrollRect.VerticalNormalizedPosition = 1f;
        else m_EquipListView?.ScrollTo(0f, 1f);
    }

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
            itemBundle = stack, itemDef = Tables.GetItemDef((ItemType)stack.itemType), userData = User, tables = Tables,
        });
    }

    /// <summary>The flown fighter in its equipped skin, drawn live into the fighter graphic.</summary>
    private void ShowPreview(UserData? user)
    {
        if (properties.previewGenerator is not { } preview || m_FighterGraphic is null || user is null) return;
        preview.ShowIn(m_FighterGraphic, GameController.Instance?.GetEquipedSkinName(user.FighterId) ?? string.Empty);
    }

    /// <summary>The button stays out of the shared picture and comes back once the picture is handed to the share.</summary>
    public void OnShareBtnClick()
    {
        if (m_ShareBtn is not { } share || GameController.Instance is not { } game) return;
        share.GameObject.SetActive(false);
        game.CaptureScreenshot(ShareType, () => share.GameObject.SetActive(true));
    }

    private void Listen(UserData? user)
    {
        if (listened is not null) listened.onUserDataChanged -= OnUserDataChanged;
        listened = user;
        if (user is not null) user.onUserDataChanged += OnUserDataChanged;
    }

    private string FighterName(UserData? user)
    {
        if (user is null || Tables.unitConfig is not { } units) return string.Empty;
        int skin = user.corePrstData.userFighterSkinData.GetUserFighterSkinEquiped(user.FighterId).chooseId;
        return Localize(units.GetFighterSkinDef(skin).name);
    }

    private string Localize(string key) => Tables.Localization(key);

    private string Format(string key, params object[] values) => Format(Tables, key, values);

    /// <summary>The language row of the key, filled with the values.</summary>
    internal static string Format(DataManager tables, string key, params object[] values) =>
        string.Format(CultureInfo.InvariantCulture, tables.Localization(key), values);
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
        ItemDef def = ScreenTables.Of(this).GetItemDef((ItemType)stack.itemType);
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
        curCount = ScreenTables.Of(this).userData?.GetItemCount(itemType) ?? 0;
        m_CountText?.Value = "x" + curCount.ToString(CultureInfo.InvariantCulture);
    }
}
