using System.Collections;
using System.Globalization;
using System.Numerics;
using Quorvane.UI;
using Tamsel.UIFramework;
using Valkora.App;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Net;
using Valkora.PlayerData;
using Valkora.Screens.Common;
using Valkora.Screens.Progression;
using Valkora.UI.Frame;

namespace Valkora.Screens.Shop;

/// <summary>
/// The time-limited gifts "TimeGiftView": one page per open gift on a strip paged left and right, with a dot
/// per page; the window closes itself when no gift is open.
/// </summary>
public class TimeGiftVC : AWindowController<TimeGiftProperties>
{
    // The page width of a portrait screen; wider screens widen the page by their aspect.
    public const float PageWidth = 1080f;
    public const float PortraitAspect = 0.5625f;
    public const float PageMoveSeconds = 0.2f;

    [SerializeField] public UIButton? m_CloseBtn;
    [SerializeField] public UIButton? m_LeftBtn;
    [SerializeField] public UIButton? m_RightBtn;
    [SerializeField] public Transform? m_TimeGiftParent;
    [SerializeField] public List<Toggle> m_ToggleList = new();

    public float screenWeight;
    public int m_MaxIndex = 4;
    public int m_NowIndex;

    private Tween? m_PageMove;
    private bool m_CloseWhenShown;

    protected override void AddListeners()
    {
        m_CloseBtn?.onClick.AddListener(_ => OnCloseBtnClick());
        m_LeftBtn?.onClick.AddListener(_ => OnLeftBtnClick());
        m_RightBtn?.onClick.AddListener(_ => OnRightBtnClick());
        for (int i = 0; i < m_ToggleList.Count; i++)
        {
            int index = i;
            m_ToggleList[i].OnValueChanged.AddListener(_ => OnToggleValueChange(index));
        }
    }

    protected override void OnPropertiesSet() => LoadTimeGiftInfo();

    /// <summary>The width of one page on a screen of that size.</summary>
    public static float PageWidthFor(float screenWidth, float screenHeight)
    {
        float aspect = screenHeight > 0f ? screenWidth / screenHeight : PortraitAspect;
        return aspect > PortraitAspect ? aspect / PortraitAspect * PageWidth : PageWidth;
    }

    /// <summary>The strip's x that centres page <paramref name="index"/>.</summary>
    public static float StripX(int index, float pageWidth) => (-0.5f - index) * pageWidth;

    /// <summary>Whether the gift of that type is open (its flag is set); types outside the four never are.</summary>
    public static bool IsOpen(UserData records, TimeGiftType type) => type switch
    {
        TimeGiftType.EquipmentGift => records.IsTimeGiftEquip,
        TimeGiftType.DiamondGift => records.IsTimeGiftDiamond,
        TimeGiftType.MaterialGift => records.IsTimeGiftMaterial,
        TimeGiftType.EquipmentChooseGift => records.IsTimeGiftChooseEquip,
        _ => false,
    };

    /// <summary>Rebuilds the pages from the open gifts; each page calls it again when its time runs out.</summary>
    public void LoadTimeGiftInfo()
    {
        if (properties.tables.userData is not { } records || !records.IsHaveTimeGiftGet())
        {
            // An opening window is not live yet; it closes at the end of its first frame.
            if (IsActiveAndEnabled) StartCoroutine(WaitToCloseSelf());
            else m_CloseWhenShown = true;
            return;
        }

        m_MaxIndex = 0;
        for (int k = 0; k < m_ToggleList.Count; k++)
        {
            m_ToggleList[k].GameObject.SetActive(true);
            if (m_TimeGiftParent == null || k >= m_TimeGiftParent.ChildCount) continue;
            TimeGift? page = m_TimeGiftParent.GetChild(k).GameObject.GetComponent<TimeGift>();
            if (page == null) continue;
            bool open = IsOpen(records, page.m_TimeGiftType);
            page.Tables = properties.tables;
            page.GameObject.SetActive(open);
            if (!open) continue;
            page.LoadData(LoadTimeGiftInfo);
            if (page.m_TimeGiftType == properties.timeGiftType)
            {
                m_NowIndex = m_MaxIndex;
                properties.timeGiftType = TimeGiftType.None;
            }

            m_MaxIndex++;
        }

        for (int k = m_MaxIndex; k < m_ToggleList.Count; k++) m_ToggleList[k].GameObject.SetActive(false);

        screenWeight = PageWidthFor(Screen.Width, Screen.Height);
        if (m_TimeGiftParent is RectTransform strip) strip.SizeDelta = new Vector2(screenWeight * m_MaxIndex, strip.SizeDelta.Y);
        if (m_NowIndex >= m_MaxIndex) m_NowIndex = m_MaxIndex - 1;
        for (int k = 0; k < m_MaxIndex && k < m_ToggleList.Count; k++) m_ToggleList[k].SetIsOnWithoutNotify(k == m_NowIndex);
        ChangeToIndex(m_NowIndex);
    }

    public void ChangeToIndex(int index)
    {
        m_PageMove?.Kill();
        m_NowIndex = index;
        Refresh();
        if (m_TimeGiftParent != null) m_TimeGiftParent.LocalPosition = new Vector3(StripX(index, screenWeight), 0f, 0f);
    }

    public void Refresh()
    {
        m_LeftBtn?.GameObject.SetActive(m_NowIndex != 0);
        m_RightBtn?.GameObject.SetActive(m_NowIndex + 1 != m_MaxIndex);
    }

    public void OnLeftBtnClick()
    {
        if (m_NowIndex < 1) return;
        m_NowIndex--;
        Refresh();
        MoveStrip(screenWeight);
    }

    public void OnRightBtnClick()
    {
        if (m_NowIndex >= m_MaxIndex - 1) return;
        m_NowIndex++;
        Refresh();
        MoveStrip(-screenWeight);
    }

    // Slides the strip by one page, then checks the dot of the page now shown.
    private void MoveStrip(float by)
    {
        if (m_TimeGiftParent is not { } strip) return;
        m_PageMove?.Kill(complete: true);
        float target = strip.LocalPosition.X + by;
        m_PageMove = Tween.To(() => strip.LocalPosition.X, x => { if (!strip.IsDestroyed) strip.LocalPosition = strip.LocalPosition with { X = x }; }, target, PageMoveSeconds)
            .SetUpdate(true)
            .OnComplete(() =>
            {
                if (m_NowIndex >= 0 && m_NowIndex < m_ToggleList.Count) m_ToggleList[m_NowIndex].SetIsOnWithoutNotify(true);
                for (int k = 0; k < m_ToggleList.Count; k++) if (k != m_NowIndex) m_ToggleList[k].SetIsOnWithoutNotify(false);
            });
    }

    public void OnToggleValueChange(int index)
    {
        if (index < 0 || index >= m_ToggleList.Count || !m_ToggleList[index].IsOn || index == m_NowIndex) return;
        ChangeToIndex(index);
    }

    /// <summary>Closes the window at the end of this frame unless another window became current meanwhile.</summary>
    public IEnumerator WaitToCloseSelf()
    {
        yield return new WaitForEndOfFrame();
        if (AppMain.UI?.CurrentWindows() is { } current && ReferenceEquals(current, this)) OnCloseBtnClick();
    }

    public void OnCloseBtnClick() => UI_Close();

#if DEVELOPER_BUILD
    protected override void Update()
    {
        base.Update();
        if (IsVisible) DeveloperKeys.Press(this);
    }

    // Opens all four gifts from now, for trying the pages.
    internal void DevOpenAllGifts()
    {
        if (properties.tables.userData is not { } records) return;
        records.IsTimeGiftEquip = records.IsTimeGiftDiamond = records.IsTimeGiftMaterial = records.IsTimeGiftChooseEquip = true;
        for (TimeGiftType type = TimeGiftType.EquipmentGift; type <= TimeGiftType.EquipmentChooseGift; type++) records.UpTimeGiftTriggertime(type);
        records.SaveCoreData();
        Debug.Log("Developer grant: every time-limited gift");
        LoadTimeGiftInfo();
    }
#endif

    protected override void OnEnable()
    {
        base.OnEnable();
        if (!m_CloseWhenShown) return;
        m_CloseWhenShown = false;
        StartCoroutine(WaitToCloseSelf());
    }

    protected override void OnDisable()
    {
        m_PageMove?.Kill();
        m_PageMove = null;
        base.OnDisable();
    }
}

/// <summary>One gift's page: its background, countdown, goods, price, former price, discount and buy button.</summary>
public class TimeGift : Behaviour
{
    [SerializeField] public TimeGiftType m_TimeGiftType;
    [SerializeField] public List<Sprite> m_BgSpriteList = new();
    [SerializeField] public Transform? m_GiftGoodsListTrans;
    [SerializeField] public Image? m_BgImage;
    [SerializeField] public Text? m_LeftTimeText;
    [SerializeField] public Text? m_PriceText;
    [SerializeField] public Text? m_OldPriceText;
    [SerializeField] public Text? m_OffText;
    [SerializeField] public UIButton? m_BuyBtn;
    [SerializeField] public GiftGoodsItem? m_GoodsItem;

    public readonly List<GiftGoodsItem> m_GoodsItemList = new();
    public InAppPurchase m_InAppPurchaseInfo = new();
    public Action? m_ReLoadTimeGiftInfo;
    public bool m_IsLoadData;

    /// <summary>The tables and records the page shows; its window sets them before the page comes on.</summary>
    public DataManager? Tables { get; set; }

    protected InAppPurchaseConfig? Catalogue => Tables?.inAppPurchaseConfig;

    protected override void OnEnable() => StartCoroutine(LoadTime());

    /// <summary>Remembers the window's reload; the rest is drawn once per page.</summary>
    public virtual void LoadData(Action action)
    {
        m_ReLoadTimeGiftInfo = action;
        if (m_IsLoadData) return;
        m_IsLoadData = true;
        m_BuyBtn?.onClick.AddListener(_ => BuyGoods());
        LoadProduct();
        Goods[] goods = m_InAppPurchaseInfo.goods ?? [];
        for (int i = 0; i < goods.Length; i++) GoodsCell(i)?.LoadData(goods[i], false, Tables?.equipConfig);
    }

    // Background, product and the three price texts.
    protected void LoadProduct()
    {
        int type = (int)m_TimeGiftType;
        if (m_BgImage != null && type >= 0 && type < m_BgSpriteList.Count) m_BgImage.Sprite = m_BgSpriteList[type];
        m_InAppPurchaseInfo = Catalogue?.GetTimeGiftInfoByType(m_TimeGiftType) ?? new InAppPurchase();
        m_PriceText?.Value = "$ " + m_InAppPurchaseInfo.price;
        m_OldPriceText?.Value = "$ " + m_InAppPurchaseInfo.originalPrice;
        m_OffText?.Value = m_InAppPurchaseInfo.discount ?? string.Empty;
    }

    // Cell i of the list, made from the template when the list is shorter.
    protected GiftGoodsItem? GoodsCell(int i)
    {
        if (i < m_GoodsItemList.Count) return m_GoodsItemList[i];
        if (m_GoodsItem == null || m_GiftGoodsListTrans == null) return null;
        GameObject made = EngineObject.Instantiate(m_GoodsItem.GameObject, m_GiftGoodsListTrans);
        made.SetActive(true);
        GiftGoodsItem? cell = made.GetComponent<GiftGoodsItem>();
        if (cell != null) m_GoodsItemList.Add(cell);
        return cell;
    }

    public virtual void BuyGoods() => GameController.Buy(m_InAppPurchaseInfo);

    /// <summary>Seconds left of a gift begun at <paramref name="begin"/> lasting <paramref name="hours"/>.</summary>
    public static long SecondsLeft(long begin, int hours, long serverTime) => begin + (hours * 3600L) - serverTime;

    /// <summary>Hours, minutes and seconds, each at least two digits (100 hours read 100).</summary>
    public static string LeftTimeText(long left) =>
        string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", left / 3600, left % 3600 / 60, left % 60);

    /// <summary>
    /// The countdown: read from the server clock when the page comes on, then counted down once a second. At the
    /// end the window reloads, which closes the gifts whose time is over; a page the reload keeps (the local count
    /// ran ahead of the clock) reads the clock again.
    /// </summary>
    public IEnumerator LoadTime()
    {
        while (true)
        {
            long left = SecondsLeft(Tables?.userData?.GetTimeGiftTriggertime(m_TimeGiftType) ?? 0, Catalogue?.GetTimeGiftInfoByType(m_TimeGiftType)?.timeLimited ?? 0, NetworkManager.Instance.GetServerTime());
            while (left > 0)
            {
                m_LeftTimeText?.Value = LeftTimeText(left);
                yield return new WaitForSecondsRealtime(1f);
                left--;
            }

            m_ReLoadTimeGiftInfo?.Invoke();
            if (!IsActiveAndEnabled) yield break;
            yield return new WaitForSecondsRealtime(1f);
        }
    }
}

/// <summary>The equipment-choice gift's page: three equipment slots and a material slot picked before buying.</summary>
public class TimeChooseGift : TimeGift
{
    public const int ChoiceSlots = 4;

    [SerializeField] public UIButton? m_ChooseEquipBtn1;
    [SerializeField] public UIButton? m_ChooseEquipBtn2;
    [SerializeField] public UIButton? m_ChooseEquipBtn3;
    [SerializeField] public UIButton? m_ChooseMaterialBtn;

    public readonly List<int> m_choosePackEquipList = new();
    public readonly List<int> m_choosePackMaterialList = new();

    private UIButton? Slot(int i) => i switch
    {
        0 => m_ChooseEquipBtn1,
        1 => m_ChooseEquipBtn2,
        2 => m_ChooseEquipBtn3,
        _ => m_ChooseMaterialBtn,
    };

    /// <summary>Shows the picks in the slots at every reload; the rest is drawn once per page.</summary>
    public override void LoadData(Action action)
    {
        RefreshSlots();
        m_ReLoadTimeGiftInfo = action;
        if (m_IsLoadData) return;
        m_IsLoadData = true;
        m_BuyBtn?.onClick.AddListener(_ => BuyGoods());
        for (int i = 0; i < 3; i++)
        {
            int index = i;
            Slot(i)?.onClick.AddListener(_ => OpenChooseEquipView(index));
        }

        m_ChooseMaterialBtn?.onClick.AddListener(_ => OpenChooseMaterialView(0));
        LoadProduct();
        Goods[] goods = m_InAppPurchaseInfo.goods ?? [];
        Debug.Log(goods.Length.ToString(CultureInfo.InvariantCulture));
        for (int i = 0; i < goods.Length; i++)
        {
            if (i < 3) m_choosePackEquipList.Add(goods[i].type);
            else if (i == 3) m_choosePackMaterialList.Add(goods[i].type);
            else GoodsCell(i - ChoiceSlots)?.LoadData(goods[i], false, Tables?.equipConfig);
        }
    }

    // Each slot shows the goods picked for its selection pack, or only its plus while nothing is picked.
    private void RefreshSlots()
    {
        if (Catalogue is not { } catalogue || m_InAppPurchaseInfo.goods is not { } goods) return;
        for (int i = 0; i < ChoiceSlots && i < goods.Length; i++)
        {
            if (Slot(i) is not { } slot) continue;
            Transform t = slot.Transform;
            int picked = catalogue.GetSelectedPackIndex(goods[i].type);
            if (picked >= 0 && catalogue.GetSelectionPackOfType(goods[i].type)?.goods is { } choices && picked < choices.Length)
            {
                GiftGoodsItem? cell = null;
                if (t.ChildCount > 1)
                {
                    t.GetChild(1).GameObject.SetActive(true);
                    cell = t.GetChild(1).GameObject.GetComponent<GiftGoodsItem>();
                }
                else if (m_GoodsItem != null)
                {
                    GameObject made = EngineObject.Instantiate(m_GoodsItem.GameObject, t);
                    made.SetActive(true);
                    made.Transform.LocalPosition = Vector3.Zero;
                    cell = made.GetComponent<GiftGoodsItem>();
                }

                cell?.LoadData(choices[picked], false, Tables?.equipConfig);
            }
            else if (t.ChildCount > 1)
            {
                t.GetChild(1).GameObject.SetActive(false);
            }
        }
    }

    /// <summary>Every slot has a pick: the four slots' packs all have a chosen goods.</summary>
    public bool AllPicked()
    {
        if (Catalogue is not { } catalogue || m_InAppPurchaseInfo.goods is not { } goods) return false;
        for (int i = 0; i < ChoiceSlots; i++)
        {
            if (i >= goods.Length || catalogue.GetSelectedPackIndex(goods[i].type) < 0) return false;
        }

        return true;
    }

    public override void BuyGoods()
    {
        Debug.Log("TimeChoosGiftBuyClick------------------------------");
        if (!AllPicked()) return;
        GameController.Buy(m_InAppPurchaseInfo);
    }

    public void OpenChooseEquipView(int index) => OpenChoice(m_choosePackEquipList, index);

    public void OpenChooseMaterialView(int index) => OpenChoice(m_choosePackMaterialList, index);

    private void OpenChoice(List<int> packTypes, int index)
    {
        if (index < 0 || index >= packTypes.Count) return;
        AppMain.OpenWindow(ViewConst.VIEW_CHOOSEGOODSVIEW, new ShopChooseGoodsProperties { packTypeList = packTypes, choosedPackType = packTypes[index], tables = Tables ?? ScreenTables.Game });
    }
}
