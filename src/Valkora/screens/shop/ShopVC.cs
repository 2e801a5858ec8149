/*
 * Runs the shop window from the player's records, the product catalogue and the actions its opener
 * put in the properties. OnPropertiesSet subscribes UpdateInfo to the records' count event and
 * draws the window; UpdateInfo is the main redraw and is repeated after each chest action. Update
 * keeps the two chest countdowns going through RefreshCDTime and carries out the requests to
 * scroll. Chest buttons call the opener's actions, with the free low chest going through a
 * rewarded video first, while products for money go to GameController.Buy. Picks for the choose
 * packs last until the window is disabled.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Quorvane.UI;
using Tamsel.UIFramework;
using Valkora.App;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Net;
using Valkora.Platform;
using Valkora.PlayerData;
using Valkora.Screens.Liveops;
using Valkora.UI.Frame;

namespace Valkora.Screens.Shop;

/// <summary>
/// The shop "ShopView": the low and high equipment chests (free, by video or for diamonds, with their countdowns),
/// the starter or daily pack, the season pass, the random materials, the diamond packs after the offerwall cell,
/// the choose and monthly packs. Products sold for money go through the store sheet.
/// </summary>
public class ShopVC : AWindowController<ShopViewProperties>
{
    [SerializeField] public Text? m_FreeEquipTimeText;
    [SerializeField] public Text? m_FreeEquipCountText;
    [SerializeField] public UIButton? m_GetLowEquipBtn;
    [SerializeField] public GameObject? m_LowFreeBox;
    [SerializeField] public GameObject? m_LowDiamondBox;
    [SerializeField] public Text? m_LowDiamondText;
    [SerializeField] public GameObject? m_FreeRedDot;

    [SerializeField] public Text? m_FreeHighEquipTimeText;
    [SerializeField] public UIButton? m_GetHighEquipBtn;
    [SerializeField] public GameObject? m_HighFreeBox;
    [SerializeField] public GameObject? m_HighDiamondBox;
    [SerializeField] public Text? m_HighDiamondText;
    [SerializeField] public GameObject? m_HighRedDot;

    [SerializeField] public UIButton? m_GetHighEquip10Btn;
    [SerializeField] public Text? m_HighOrignalDiamondText;
    [SerializeField] public Text? m_HighNewDiamondText;

    [SerializeField] public Text? m_FirstRechargeTitle;
    [SerializeField] public Text? m_DayGiftTitle;
    [SerializeField] public Text? m_RandomMaterialsTitle;
    [SerializeField] public Text? m_BattlePassTitle;
    [SerializeField] public Text? m_DiamondTitle;

    [SerializeField] public Text? m_FirstRechargePrice;
    [SerializeField] public Text? m_BattlePassPrice;
    [SerializeField] public Text? m_DayGiftPrice;
    [SerializeField] public Text? m_RandomMaterialsPrice;

    [SerializeField] public GameObject? m_FirstRechargeObj;
    [SerializeField] public GameObject? m_BattlePassVipObj;
    [SerializeField] public GameObject? m_DayGiftObj;
    [SerializeField] public GameObject? m_RandomMaterialsObj;
    [SerializeField] public GameObject? m_DiamondObj;

    /// <summary>
    /// Template cell that FillList receives for the starter, daily and material lists.
    /// </summary>
    [SerializeField] public ShopGoodsItemView? m_GoodsItem;
    /// <summary>
    /// Template cloned by UpdateDiamonds when the list has fewer cells than products.
    /// </summary>
    [SerializeField] public ShopDiamondItemView? m_DiamondItem;

    [SerializeField] public Transform? m_FirstRechargeList;
    [SerializeField] public Transform? m_DayGiftList;
    [SerializeField] public Transform? m_RandomMaterialsList;
    [SerializeField] public Transform? m_DiamondList;

    [SerializeField] public UIButton? m_DayGiftBuyBtn;
    [SerializeField] public UIButton? m_RandomMaterialsBuyBtn;
    [SerializeField] public UIButton? m_BattlePassBuyBtn;
    [SerializeField] public UIButton? m_FirstRechargeBtn;

    [SerializeField] public Text? m_GetItForFreeOne_text;
    [SerializeField] public Text? m_GetItForFreeTwo_text;
    [SerializeField] public Text? m_GetItForFreeFour_text;
    [SerializeField] public Text? m_GetItForFreeFive_text;

    [SerializeField] public RectTransform? m_Content;
    [SerializeField] public RectTransform? m_Scrollview;

    /// <summary>
    /// Not filled in this class.
    /// </summary>
    [SerializeField] public List<ShopMaterialsPackItem> m_ShopMaterialsPackItemList = new();
    /// <summary>
    /// The cell at position 0 shows choose pack 1, position 1 shows pack 2, and so on; the monthly
    /// list follows the same rule.
    /// </summary>
    [SerializeField] public List<ShopChoosePackItem> m_ShopChoosePackItemList = new();
    [SerializeField] public List<ShopMonthlyPackItem> m_ShopMonthlyPackItemList = new();

    /// <summary>
    /// Distance the content moves in a frame with wheel input, whatever the size of the wheel
    /// delta.
    /// </summary>
    private const float WheelStep = 100f;
    private const float BottomMargin = 34f;

    /// <summary>
    /// True when no cool-down is running. The low chest is free only if isHaveFreeLowEquipCount is
    /// true as well; the high chest has no such count.
    /// </summary>
    protected bool isCanGetFreeLowEquip;
    protected bool isHaveFreeLowEquipCount;
    protected bool isCanGetFreeHighEquip;
    /// <summary>
    /// True until the first scroll to the bottom, which is delayed; later ones happen at once.
    /// </summary>
    protected bool isFirst = true;

    /// <summary>
    /// The records UpdateInfo is subscribed to. Kept apart from properties because those may
    /// already hold another player record when the old subscription has to be removed.
    /// </summary>
    private UserData? m_records;
    /// <summary>
    /// The remaining seconds last written to the label; the starting value matches no real
    /// countdown, so the first refresh draws.
    /// </summary>
    private long m_lowShown = long.MinValue;
    private long m_highShown = long.MinValue;

    // The tables are the record's; until a record is set, the game's.
    private DataManager Tables => properties?.tables ?? ScreenTables.Game;

    private InAppPurchaseConfig? Catalogue => Tables.inAppPurchaseConfig;

    private string L(string key) => Tables.Localization(key);

    /// <summary>
    /// Reads the localized text as a composite format, so its placeholders must fit the arguments
    /// passed.
    /// </summary>
    private string Format(string key, params object[] args) =>
        string.Format(CultureInfo.InvariantCulture, System.Text.CompositeFormat.Parse(L(key)), args);

    private static string Num(int value) => value.ToString(CultureInfo.InvariantCulture);

    protected override void AddListeners()
    {
        m_GetLowEquipBtn?.onClick.AddListener(_ => OnGetLowEquipBtnClick());
        m_GetHighEquipBtn?.onClick.AddListener(_ => OnGetHighEquipBtnClick());
        m_GetHighEquip10Btn?.onClick.AddListener(_ => OnGetHighEquip10BtnClick());
        m_DayGiftBuyBtn?.onClick.AddListener(_ => OnDayGiftBuy());
        m_RandomMaterialsBuyBtn?.onClick.AddListener(_ => OnRandomMaterialsBuy());
        m_FirstRechargeBtn?.onClick.AddListener(_ => OnFirstRecharge());
        m_BattlePassBuyBtn?.onClick.AddListener(_ => OnBattlePassBuy());
        m_GetItForFreeOne_text?.Value = L("getItForFree");
        m_GetItForFreeTwo_text?.Value = L("getItForFree");
        m_GetItForFreeFour_text?.Value = L("shopHeadline");
        m_GetItForFreeFive_text?.Value = L("shopNew");
    }

    protected override void OnPropertiesSet()
    {
        // Properties can be set more than once; removing the old handler first keeps UpdateInfo
        // from running twice per change or listening to replaced records.
        if (m_records is not null) m_records.onFreeEquipCountChanged -= UpdateInfo;
        m_records = properties.userData;
        if (m_records is not null) m_records.onFreeEquipCountChanged += UpdateInfo;
        UpdateInfo();
        RefreshCDTime();
        UpdateOther();
    }

    public bool IsCanGetFreeLowEquip => isCanGetFreeLowEquip && isHaveFreeLowEquipCount;

    /// <summary>
    /// Redraws from the records and the catalogue and sets the flags the chest buttons decide by,
    /// so it has to run after anything that changes a cool-down or the free count.
    /// </summary>
    public void UpdateInfo()
    {
        if (properties?.userData is not { } records) return;
        InAppPurchaseConfig? catalogue = Catalogue;

        // The field holds the server time at which the cool-down began; a value below 1 means none
        // is running.
        isCanGetFreeLowEquip = records.LastFreeEquipTime < 1;
        isHaveFreeLowEquipCount = records.FreeEquipBoxCount > 0;
        m_FreeEquipTimeText?.GameObject.SetActive(!isCanGetFreeLowEquip);
        m_FreeEquipCountText?.Value = Format("freereward_remain", records.FreeEquipBoxCount);
        m_LowDiamondText?.Value = Num(GameConst.LOW_EQUIP_BOX_DIAMOND);
        // Both conditions are needed: with the cool-down over but no free chests left, the diamond
        // price shows.
        bool lowFree = isCanGetFreeLowEquip && isHaveFreeLowEquipCount;
        m_LowFreeBox?.SetActive(lowFree);
        m_FreeRedDot?.SetActive(lowFree);
        m_LowDiamondBox?.SetActive(!lowFree);

        // Despite its name this is also a start time: RefreshFreeHighCDTime passes it to Remaining
        // as the beginning of the cool-down.
        isCanGetFreeHighEquip = records.RemainFreeHighEquipTime < 1;
        m_FreeHighEquipTimeText?.GameObject.SetActive(!isCanGetFreeHighEquip);
        m_HighDiamondText?.Value = Num(GameConst.HIGH_EQUIP_BOX_DIAMOND);
        m_HighFreeBox?.SetActive(isCanGetFreeHighEquip);
        m_HighRedDot?.SetActive(isCanGetFreeHighEquip);
        m_HighDiamondBox?.SetActive(!isCanGetFreeHighEquip);
        // Ten single chests at full price, shown beside the price of the ten-chest offer.
        m_HighOrignalDiamondText?.Value = Num(GameConst.HIGH_EQUIP_BOX_DIAMOND * 10);
        m_HighNewDiamondText?.Value = Num(GameConst.HIGH_EQUIP_BOX_10_DIAMOND);

        // The starter pack and the daily pack exclude each other: the first shows until the first
        // recharge, the second from then on.
        m_FirstRechargeObj?.SetActive(!records.IsFirstRecharge);
        m_DayGiftObj?.SetActive(records.IsFirstRecharge);
        // The chests above need only the records, so they are drawn even without a catalogue.
        if (catalogue is null) return;

        if (catalogue.GetFirstRechargeInfo() is { } starter)
        {
            m_FirstRechargeTitle?.Value = L(starter.desc ?? string.Empty);
            m_FirstRechargePrice?.Value = "$ " + starter.price + " (1/1)";
            ShopGoodsItemView.FillList(m_FirstRechargeList, m_GoodsItem, starter.goods);
        }

        if (catalogue.GetBattlePassVipInfo() is { } pass)
        {
            m_BattlePassTitle?.Value = L(pass.desc ?? string.Empty);
            m_BattlePassPrice?.Value = "$ " + pass.price;
        }

        if (catalogue.GetDialyGiftInfo() is not { } daily)
        {
            Debug.LogError("dialyGiftInfo is null!");
        }
        else
        {
            m_DayGiftTitle?.Value = L(daily.desc ?? string.Empty);
            // The count is what is left to buy: 1 of 1 before the purchase, 0 of 1 after it.
            m_DayGiftPrice?.Value = "$ " + daily.price + (records.IsBuyDayGift ? " (0/1)" : " (1/1)");
            ShopGoodsItemView.FillList(m_DayGiftList, m_GoodsItem, daily.goods);
        }

        if (catalogue.GetRandomMaterialsInfo() is { } materials)
        {
            m_RandomMaterialsTitle?.Value = L(materials.desc ?? string.Empty);
            m_RandomMaterialsPrice?.Value = "$ " + materials.price;
            ShopGoodsItemView.FillList(m_RandomMaterialsList, m_GoodsItem, materials.goods);
        }

        UpdateDiamonds(catalogue, records);
        // Pack numbers start at 1 and list positions at 0, hence n - 1.
        for (int n = 1; n <= m_ShopChoosePackItemList.Count; n++) m_ShopChoosePackItemList[n - 1]?.LoadData(n, Tables);
        for (int n = 1; n <= m_ShopMonthlyPackItemList.Count; n++) m_ShopMonthlyPackItemList[n - 1]?.LoadData(n, Tables);
    }

    /// <summary>
    /// Fills the diamond list, where child 0 is the free cell and product k - 1 belongs to child k.
    /// </summary>
    private void UpdateDiamonds(InAppPurchaseConfig catalogue, UserData records)
    {
        m_DiamondTitle?.Value = L(catalogue.GetDiamondInfo()?.desc ?? string.Empty);
        if (m_DiamondList == null) return;
        if (m_DiamondList.ChildCount > 0) m_DiamondList.GetChild(0).GameObject.GetComponent<ShopDiamondItemView>()?.LoadFreeDiamondData();
        List<InAppPurchase> products = catalogue.GetAllDiamondInfo();
        for (int k = 1; k <= products.Count; k++)
        {
            // An existing cell is refreshed in place. With 7 children, products 1 to 6 have cells;
            // product 7 finds k equal to ChildCount and gets a clone, which then becomes child 7.
            // The next redraw finds it there and adds nothing.
            if (k < m_DiamondList.ChildCount)
            {
                m_DiamondList.GetChild(k).GameObject.GetComponent<ShopDiamondItemView>()?.Refresh(products[k - 1], records);
                continue;
            }

            if (m_DiamondItem == null) continue;
            GameObject cell = EngineObject.Instantiate(m_DiamondItem.GameObject, m_DiamondList);
            cell.SetActive(true);
            cell.GetComponent<ShopDiamondItemView>()?.LoadData(products[k - 1], records);
        }

        // Comes last because it counts the cells, including those just cloned.
        FitDiamondPanel();
    }

    // The grid and its panel grow with the rows the cells need, keeping the panel's margin under the grid, so a
    // row beyond the template's stays inside the panel and the packs below move down.
    private void FitDiamondPanel()
    {
        // Needs a grid with a positive constraint count, which is the divisor below.
        if (m_DiamondObj?.Transform is not RectTransform panel || m_DiamondList is not RectTransform list
            || list.GameObject.GetComponent<GridLayoutGroup>() is not { ConstraintCount: > 0 } grid) return;
        int cells = 0;
        for (int i = 0; i < list.ChildCount; i++)
        {
            // Inactive cells take no place in the grid, so they must not add rows.
            if (list.GetChild(i).GameObject.ActiveSelf) cells++;
        }

        // Division rounded up: 7 cells in 3 columns give (7 + 2) / 3 = 3 rows.
        int rows = (cells + grid.ConstraintCount - 1) / grid.ConstraintCount;
        // There is one gap fewer than rows, so 3 rows take 3 cell heights and 2 spacings; Math.Max
        // keeps an empty grid from a negative gap.
        float height = (rows * grid.CellSize.Y) + (Math.Max(0, rows - 1) * grid.Spacing.Y);
        // Measured before either size changes, otherwise the margin would come out wrong.
        float margin = panel.SizeDelta.Y - list.SizeDelta.Y;
        // The list only grows; fewer rows than the present height holds leave the layout alone.
        if (height <= list.SizeDelta.Y) return;
        list.SizeDelta = list.SizeDelta with { Y = height };
        panel.SizeDelta = panel.SizeDelta with { Y = height + margin };
    }

    /// <summary>
    /// Offers the season pass only while a season is running and the player does not own it; a
    /// missing season table counts as season 0, which hides it.
    /// </summary>
    public void UpdateOther()
    {
        if (properties?.userData is not { } records) return;
        int season = properties.tables.battlePassSeasonConfig?.GetSeason(records) ?? 0;
        m_BattlePassVipObj?.SetActive(!records.IsBattlePassVip && season > 0);
    }

    public void RefreshCDTime()
    {
        // The countdowns are computed against server time, so nothing is drawn or reset until the
        // network manager reports it.
        if (!NetworkManager.Instance.IsNewServerTime) return;
        RefreshFreeLowCDTime();
        RefreshFreeHighCDTime();
    }

    /// <summary>Seconds left of a cool-down that began at a server time.</summary>
    public static long Remaining(int interval, int began, long serverTime) => interval + (long)began - serverTime;

    /// <summary>The countdown's parts, each shown as 0 below 1.</summary>
    public static (long Hours, long Minutes, long Seconds) Split(long remaining, bool withHours)
    {
        // With hours, 3725 seconds split into 1, 2 and 5; without them the hours stay in the
        // minutes, giving 62 and 5.
        long hours = withHours ? remaining / 3600 : 0;
        long minutes = (remaining - (hours * 3600)) / 60;
        long seconds = remaining - (hours * 3600) - (minutes * 60);
        // An overrun cool-down has a negative remainder, which would otherwise show negative
        // parts.
        return (Math.Max(hours, 0), Math.Max(minutes, 0), Math.Max(seconds, 0));
    }

    /// <summary>
    /// Redraws the low chest's countdown and, once it has run out, has the opener reset it.
    /// </summary>
    public void RefreshFreeLowCDTime()
    {
        if (properties?.userData is not { } records) return;
        long remaining = Remaining(GameConst.FREE_LOW_EQUIP_INTERVAL_TIME, records.LastFreeEquipTime, NetworkManager.Instance.GetServerTime());
        // Update calls this each frame while a cool-down runs, so the text is formatted only when
        // the second has changed.
        if (remaining != m_lowShown)
        {
            m_lowShown = remaining;
            (_, long minutes, long seconds) = Split(remaining, false);
            m_FreeEquipTimeText?.Value = Format("free_time_MS", minutes, seconds);
        }

        // A long frame may step over the last second: an ended cool-down refreshes the chest all the same.
        if (remaining <= 0 && records.LastFreeEquipTime > 0)
        {
            // The reset action has to bring LastFreeEquipTime below 1: while it stays above 0,
            // this branch runs again on the next refresh. UpdateInfo follows so that it reads the
            // reset value.
            properties.resetLastFreeEquipTime?.Invoke();
            UpdateInfo();
        }
    }

    /// <summary>
    /// Works as the low chest's refresh does, with its own last shown value and with hours split
    /// off.
    /// </summary>
    public void RefreshFreeHighCDTime()
    {
        if (properties?.userData is not { } records) return;
        long remaining = Remaining(GameConst.FREE_HIGH_EQUIP_INTERVAL_TIME, records.RemainFreeHighEquipTime, NetworkManager.Instance.GetServerTime());
        if (remaining != m_highShown)
        {
            m_highShown = remaining;
            (long hours, long minutes, long seconds) = Split(remaining, true);
            m_FreeHighEquipTimeText?.Value = Format("free_time_HMS", hours, minutes, seconds);
        }

        // The second test keeps a chest without a running cool-down from being reset again, since
        // its remainder is far below 0 too.
        if (remaining <= 0 && records.RemainFreeHighEquipTime > 0)
        {
            properties.resetRemainFreeHighEquipTime?.Invoke();
            UpdateInfo();
        }
    }

    protected override void Update()
    {
        if (properties is null) return;
        float wheel = Input.MouseScrollDelta.Y;
        if (m_Content != null && wheel != 0f)
        {
            Vector3 p = m_Content.LocalPosition;
            // Scrolling the wheel down raises the content, which brings the lower packs into view;
            // only the sign of the delta counts.
            m_Content.LocalPosition = new Vector3(p.X, p.Y + (wheel < 0f ? WheelStep : -WheelStep), p.Z);
        }

        // The countdowns are skipped when neither chest has a cool-down running.
        if (properties.userData is { } records && (records.LastFreeEquipTime > 0 || records.RemainFreeHighEquipTime > 0)) RefreshCDTime();

        if (properties.isFromDiamondAdd)
        {
            // The flag is a single request from the opener; clearing it before acting keeps the
            // scroll from repeating each frame.
            properties.isFromDiamondAdd = false;
            if (isFirst)
            {
                isFirst = false;
                StartCoroutine(PlaceAtBottomLater());
            }
            else
            {
                PlaceAtBottom();
            }
        }

        if (properties.isScroolToTop)
        {
            properties.isScroolToTop = false;
            m_Content?.LocalPosition = Vector3.Zero;
        }
    }

    private IEnumerator PlaceAtBottomLater()
    {
        // The content height is read after this wait, not at the first opening, when the layout
        // may not have its size yet.
        yield return new WaitForSeconds(0.1f);
        PlaceAtBottom();
    }

    private void PlaceAtBottom()
    {
        if (m_Content == null || m_Scrollview == null) return;
        // Raises the content by the part that does not fit, less the margin: a content of 2000 in
        // a view of 1200 goes to 2000 - 1200 - 34 = 766.
        m_Content.LocalPosition = new Vector3(0f, m_Content.Rect.Height - m_Scrollview.Rect.Height - BottomMargin, 0f);
    }

    /// <summary>
    /// The free chest is not granted here: it waits for the video, whose result arrives in
    /// OnCompleteCallback. Otherwise the diamond action runs at once.
    /// </summary>
    public void OnGetLowEquipBtnClick()
    {
        if (IsCanGetFreeLowEquip)
        {
            IronsourceMgr.GetInstences.PlayRewardedVideo(AdPoint.FreeEquipment, OnCompleteCallback, string.Empty);
            return;
        }

        // Checked before the quest is saved, so no progress is recorded when there is no action to
        // run.
        if (properties.getDiamondLowEquip is null) return;
        properties.userData?.SaveDailyQuest(5, 1, 0);
        properties.getDiamondLowEquip();
        UpdateInfo();
    }

    /// <summary>
    /// Result of the rewarded video. Only a success counts for the quest and opens the free chest;
    /// a failure leaves everything unchanged.
    /// </summary>
    public void OnCompleteCallback(bool success)
    {
        if (!success) return;
        properties.userData?.SaveDailyQuest(5, 1, 0);
        properties.getFreeLowEquip?.Invoke();
        // Redraws the boxes from the records after the chest action, then RefreshCDTime updates
        // the label without waiting for the next frame.
        UpdateInfo();
        RefreshCDTime();
        // The daily task activity is credited only if its manager is found, and only on this free
        // route.
        if (UIManagerMaster.Inst.Find<ActivityDailyTask_UIManager>() is { } activity)
        {
            activity.OnActivityOK(12, 1, 0);
            activity.Save();
        }
    }

    public void OnGetHighEquipBtnClick()
    {
        // Uses the flag from the last UpdateInfo. Unlike the low chest, a free high chest needs no
        // video.
        Action? action = isCanGetFreeHighEquip ? properties.getFreeHighEquip : properties.getDiamondHighEquip;
        if (action is null) return;
        properties.userData?.SaveDailyQuest(5, 1, 0);
        action();
        UpdateInfo();
    }

    public void OnGetHighEquip10BtnClick()
    {
        if (properties.getDiamondHighEquip10 is null) return;
        properties.userData?.SaveDailyQuest(5, 1, 0);
        properties.getDiamondHighEquip10();
        UpdateInfo();
    }

    /// <summary>
    /// The product is looked up at the tap, as in the other purchase handlers, so it comes from the
    /// tables in use at that moment.
    /// </summary>
    public void OnFirstRecharge() => GameController.Buy(Catalogue?.GetFirstRechargeInfo());

    public void OnBattlePassBuy() => GameController.Buy(Catalogue?.GetBattlePassVipInfo());

    public void OnRandomMaterialsBuy() => GameController.Buy(Catalogue?.GetRandomMaterialsInfo());

    public void OnDayGiftBuy()
    {
        // The daily pack sells once per day flag: after the purchase the button only shows a tip.
        if (properties.userData?.IsBuyDayGift ?? false)
        {
            GameController.ShowTipsText("dailypack_info");
            return;
        }

        GameController.Buy(Catalogue?.GetDialyGiftInfo());
    }

    protected override void OnDisable()
    {
        // Drops the picks of the choose packs, so a shop opened again starts with empty slots.
        Catalogue?.ClearSelectedPackInfo();
        base.OnDisable();
    }

    protected override void OnDestroy()
    {
        // The records can outlive the window; a handler left behind would call UpdateInfo on
        // destroyed objects.
        if (m_records is not null) m_records.onFreeEquipCountChanged -= UpdateInfo;
        base.OnDestroy();
    }
}
