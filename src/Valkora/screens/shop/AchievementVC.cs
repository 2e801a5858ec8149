using System.Globalization;
using System.Numerics;
using Quorvane.UI;
using Tamsel.UIFramework;
using Valkora.App;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Net;
using Valkora.PlayerData;
using Valkora.Screens.Common;
using Valkora.UI.Frame;

namespace Valkora.Screens.Shop;

/// <summary>
/// The season pass window "AchievementView": the season, the pass level and its bar, one row per level with the
/// free and the paid reward, the level unlock for diamonds, and the extra box under the rows.
/// </summary>
public class AchievementVC : AWindowController<AchievementProperties>, ITablesScreen
{
    [SerializeField] public UIButton? m_CloseBtn;
    [SerializeField] public UIButton? m_BattlePassBtn;
    [SerializeField] public Image? m_Slider;
    [SerializeField] public Text? m_LvTxt;
    [SerializeField] public Text? m_SliderTxt;
    [SerializeField] public Text? m_TitleTxt;
    [SerializeField] public Text? m_TimeTxt;
    [SerializeField] public ScrollRect? m_MainScrollRect;
    [SerializeField] public UIListView? m_AchievementListView;
    [SerializeField] public LayoutElement[] m_LayoutElements = [];
    [SerializeField] public LayoutElement? m_AchievementLayoutElement;
    [SerializeField] public LayoutElement? m_BottomPanelLayoutElement;
    [SerializeField] public Text? m_BottomAwardTxt;
    [SerializeField] public UIButton? m_BottomAwardIcon;
    [SerializeField] public UIButton? m_BottomGetAwardBtn;
    [SerializeField] public UIButton? m_ArrowBtn;

    // How far and how long the extra box's claim button bobs.
    public const float BobHeight = 12f;
    public const float BobSeconds = 1f;

    public CurrentLevelInfo? levelInfo;
    public Tween? bottomGetTweener;

    /// <summary>The main scroll view, holding the rows and the extra box panel under them.</summary>
    public RectTransform? mainViewRect => m_MainScrollRect?.Transform as RectTransform;

    protected override void AddListeners()
    {
        m_AchievementListView?.Init();
        StartBobbing();
    }

    // The claim button bobs up and back without end; it plays only while the button shows.
    private void StartBobbing()
    {
        if (m_BottomGetAwardBtn == null || m_BottomGetAwardBtn.Transform is not RectTransform button) return;
        float top = button.AnchoredPosition.Y + BobHeight;
        bottomGetTweener = Tween.To(() => button.AnchoredPosition.Y, y => { if (!button.IsDestroyed) button.AnchoredPosition = button.AnchoredPosition with { Y = y }; }, top, BobSeconds)
            .SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Yoyo)
            .SetTarget(button);
        bottomGetTweener.Pause();
    }

    DataManager ITablesScreen.Tables => Tables;

    private DataManager Tables => properties.tables;

    private UserData? Records => Tables.userData;

    /// <summary>The player's pass season, 0 outside one.</summary>
    internal static int Season(DataManager tables) =>
        tables.userData is { } records ? tables.battlePassSeasonConfig?.GetSeason(records) ?? 0 : 0;

    /// <summary>The player's pass level and its progress.</summary>
    internal static CurrentLevelInfo? LevelInfo(DataManager tables) =>
        tables.battlePassConfig?.GetCurrentLevelInfo(Season(tables), tables.userData?.BattlePassExpTotal ?? 0, tables.battlePassSeasonConfig?.mCurrentSeasonItem);

    private int Season() => Season(Tables);

    private CurrentLevelInfo? LevelInfo() => LevelInfo(Tables);

    private string L(string key) => Tables.Localization(key);

    private string Format(string key, params object[] args) =>
        string.Format(CultureInfo.InvariantCulture, System.Text.CompositeFormat.Parse(L(key)), args);

    protected override void OnPropertiesSet()
    {
        OnReset();
        m_CloseBtn.SetClick(OnCloseBtnClick);
        m_BattlePassBtn.SetClick(BattlePassBtnClick);
        m_BottomGetAwardBtn.SetClick(OnBottomGetAwardBtnClick);
        m_BottomAwardIcon.SetClick(OnBottomAwardIconClick);
        m_ArrowBtn.SetClick(OnArrowBtnClick);
    }

    /// <summary>Redraws the whole window from the pass model.</summary>
    public void OnReset()
    {
        BattlePassConfig? pass = Tables.battlePassConfig;
        if (pass is null || Records is not { } records) return;
        int season = Season();
        levelInfo = LevelInfo();
        int regular = pass.GetDateCurrentSeason(season).Count;
        if (levelInfo is not null)
        {
            m_Slider?.FillAmount = levelInfo.expPersent;
            m_LvTxt?.Value = regular < levelInfo.level + 1
                ? (levelInfo.expStr == BattlePassConfig.MaxText ? "MAX" : "EX")
                : (levelInfo.level + 1).ToString(CultureInfo.InvariantCulture);
            m_SliderTxt?.Value = levelInfo.expStr;
        }

        m_TitleTxt?.Value = "Battle Pass " + Format("battlepass_seasonNo", season);
        LeftTime? left = Tables.battlePassSeasonConfig?.GetSeasonLeftTime();
        m_TimeTxt?.Value = Format("battlepass_countdown", left?.day ?? 0, left?.hour ?? 0);
        m_BattlePassBtn?.GameObject.SetActive(!records.IsBattlePassVip);

        if (m_AchievementListView != null)
        {
            m_AchievementListView.Init();
            m_AchievementListView.RemoveAllItems();
            foreach (BattlePassItem row in pass.GetDateCurrentSeason(season).Values) m_AchievementListView.AddItem(string.Empty, null, true, row);
            m_AchievementListView.ScrollTo(0f, 1f);
            FitMainView();
        }

        bool boxOpen = IsOpenBottomAwardGet;
        m_BottomGetAwardBtn?.GameObject.SetActive(boxOpen);
        if (boxOpen) bottomGetTweener?.Play();
        else bottomGetTweener?.Pause();
        BattlePassItem? box = pass.GetLastBoxCurrentSeasonItem(season);
        Debug.Log("DataManager.Instance.battlePassConfig.GetLastBoxCurrentSeasonItem().free_ico====" + box?.free_icon);
        if (m_BottomAwardIcon != null && m_BottomAwardIcon.GameObject.GetComponent<Image>() is { } icon && box is not null)
        {
            ShopGoodsIcons.Show(icon, ShopGoodsIcons.Load(box.free_icon ?? string.Empty));
        }

        BattlePassSeasonItem? seasonRow = Tables.battlePassSeasonConfig?.mCurrentSeasonItem;
        m_BottomAwardTxt?.Value = Format("battlepass_extra", seasonRow?.specialExp ?? 0, seasonRow?.specialCount ?? 0, records.BattlePaseLastBoxBuyNum);
    }

    // The rows take their whole height, and the main view scrolls them and the extra box panel together.
    private void FitMainView()
    {
        if (m_AchievementListView == null || m_AchievementLayoutElement == null) return;
        float rows = m_AchievementListView.ContentSize.Y;
        m_AchievementLayoutElement.PreferredHeight = rows;
        if (m_MainScrollRect?.Content is { } content) content.SizeDelta = new Vector2(0f, rows + (m_BottomPanelLayoutElement?.PreferredHeight ?? 0f));
    }

    /// <summary>Every reward claimed, and fewer extra boxes claimed than extra levels reached.</summary>
    public bool IsOpenBottomAwardGet
    {
        get
        {
            if (Records is not { } records || LevelInfo() is not { } info || Tables.battlePassConfig is not { } pass) return false;
            int regular = pass.GetDateCurrentSeason(Season()).Count;
            return records.IsAllPassRewardGet && records.BattlePaseLastBoxBuyNum < info.level - regular;
        }
    }

    public void OnCloseBtnClick() => UI_Close();

    public void BattlePassBtnClick() => AppMain.OpenWindow(ViewConst.VIEW_BATTLEPASSBUY, new BattlePassBuyProperties { tables = Tables });

    /// <summary>Claims one extra box; claimability is checked again, so a second click grants nothing.</summary>
    public void OnBottomGetAwardBtnClick()
    {
        if (!IsOpenBottomAwardGet || Records is not { } records) return;
        if (Tables.battlePassConfig?.GetLastBoxCurrentSeasonItem(Season()) is not { } box) return;
        GameController.Instance?.GrantClaim(() =>
        {
            records.BattlePaseLastBoxBuyNum += 1;
            records.SetBattlePassNormalBuyLv(box.level, 1);
        }, box.item_normal ?? []);
        OnReset();
    }

    /// <summary>Claims the extra box when it can be claimed, else shows what it holds.</summary>
    public void OnBottomAwardIconClick()
    {
        if (IsOpenBottomAwardGet)
        {
            OnBottomGetAwardBtnClick();
            return;
        }

        if (m_BottomAwardIcon != null && Tables.battlePassConfig?.GetLastBoxCurrentSeasonItem(Season()) is { } box)
        {
            BattlePassDetailsVC.Show(m_BottomAwardIcon.Transform.Position, box.item_normal ?? []);
        }
    }

    public void OnArrowBtnClick()
    {
    }

#if DEVELOPER_BUILD
    protected override void Update()
    {
        base.Update();
        if (IsVisible) DeveloperKeys.Press(this);
    }

    // Completes the pass level in progress without diamonds, for trying the claims.
    internal void DevCompleteLevel()
    {
        if (Records is not { } records || Tables.battlePassConfig is not { } pass) return;
        records.BattlePassExpTotal = pass.UpLvByDiamond(Season(), records.BattlePassExpTotal);
        Debug.Log("Developer grant: a pass level");
        OnReset();
    }
#endif

    protected override void OnDestroy()
    {
        bottomGetTweener?.Kill();
        base.OnDestroy();
    }
}

/// <summary>One level of the pass: its free and paid rewards, their claim buttons, and the unlock of the next level.</summary>
public class AchievementItem : UIListView.UIListItemViewBase
{
    [SerializeField] public UIButton? tokenBtn;
    [SerializeField] public Image? tokenAwardIcon;
    [SerializeField] public GameObject? tokenLockIcon;
    [SerializeField] public GameObject? tokenRightIcon;
    [SerializeField] public UIButton? getTokenBtn;
    [SerializeField] public Text? getTokenTxt;
    [SerializeField] public Text? tokenNumTxt;
    [SerializeField] public UIButton? gratisBtn;
    [SerializeField] public Image? gratisAwardIcon;
    [SerializeField] public GameObject? gratisRightIcon;
    [SerializeField] public GameObject? gratisLockIcon;
    [SerializeField] public UIButton? getGraticBtn;
    [SerializeField] public Text? gratisNumTxt;
    [SerializeField] public Text? getGratisTxt;
    [SerializeField] public GameObject? bottomIcon;
    [SerializeField] public GameObject? topIcon;
    [SerializeField] public Text? lvTxt;
    [SerializeField] public GameObject? consumBg;
    [SerializeField] public UIButton? consumeBtn;
    [SerializeField] public Image? consumeIcon;
    [SerializeField] public Text? consumeTxt;

    public BattlePassItem? passItem;
    public CurrentLevelInfo? currentLevelInfo;
    private DataManager? m_tables;

    private DataManager Tables => m_tables ??= ScreenTables.Of(this);

    private UserData? Records => Tables.userData;

    public override void OnCommitData(UIListView.ListItem item)
    {
        base.OnCommitData(item);
        m_tables = ScreenTables.Of(this);
        if (item?.CustomObject is BattlePassItem row) Show(row);
    }

    /// <summary>Binds the row and draws its state.</summary>
    public void Show(BattlePassItem row)
    {
        passItem = row;
        currentLevelInfo = AchievementVC.LevelInfo(Tables);
        OnInit();
        OnReset();
    }

    private int Current => currentLevelInfo?.level ?? 0;

    private bool IsLastRegular =>
        passItem is not null && Tables.battlePassConfig?.GetDateCurrentSeason(AchievementVC.Season(Tables)).Count == passItem.level;

    public bool IsOpenTokenGet =>
        passItem is not null && Records is { } r && r.IsBattlePassVip && Current >= passItem.level && !r.IsBattlePassVipBuyLv(passItem.level);

    public bool IsOpenNormalGet =>
        passItem is not null && Records is { } r && Current >= passItem.level && !r.IsBattlePassNormalBuyLv(passItem.level);

    /// <summary>Shown as one "X1" entry: several goods, or a single chest, fighter or skin.</summary>
    public static bool IsSingleCount(Goods[]? goods) => goods is { Length: > 1 } || (goods is { Length: 1 } && goods[0].type is 5 or 6 or 2 or 10 or 11);

    public void OnReset()
    {
        if (passItem is null || Records is not { } records) return;
        int level = passItem.level;
        getTokenBtn?.GameObject.SetActive(IsOpenTokenGet);
        tokenLockIcon?.SetActive(!records.IsBattlePassVip || Current < level);
        tokenRightIcon?.SetActive(records.IsBattlePassVipBuyLv(level));
        gratisLockIcon?.SetActive(Current < level);
        gratisRightIcon?.SetActive(records.IsBattlePassNormalBuyLv(level));
        getGraticBtn?.GameObject.SetActive(IsOpenNormalGet);
        consumBg?.SetActive(Current == level && !IsLastRegular);
        bottomIcon?.SetActive(!IsLastRegular);
        topIcon?.SetActive(false);
    }

    private void OnInit()
    {
        if (passItem is null) return;
        tokenBtn.SetClick(TokenBtnClick);
        getTokenBtn.SetClick(GetTokenBtnClick);
        gratisBtn.SetClick(GratisBtnClick);
        getGraticBtn.SetClick(GetGraticBtnClick);
        consumeBtn.SetClick(ConsumeBtnClick);
        ShowRewardIcon(tokenAwardIcon, passItem.item_vip, passItem.vip_icon);
        ShowRewardIcon(gratisAwardIcon, passItem.item_normal, passItem.free_icon);
        string get = Tables.Localization("GET");
        getTokenTxt?.Value = get;
        getGratisTxt?.Value = get;
        lvTxt?.Value = passItem.level.ToString(CultureInfo.InvariantCulture);
        consumeTxt?.Value = "X" + passItem.unlockDiam.ToString(CultureInfo.InvariantCulture);
        tokenNumTxt?.Value = CountText(passItem.item_vip);
        gratisNumTxt?.Value = CountText(passItem.item_normal);
    }

    // A fighter or a skin shows its preview; any other reward its icon. Every icon of our atlas is drawn at one
    // size, so chests and counted goods fill the slot alike.
    private void ShowRewardIcon(Image? icon, Goods[]? goods, string? iconName)
    {
        if (icon == null) return;
        Goods? first = goods is { Length: > 0 } ? goods[0] : null;
        string? preview = first?.type switch
        {
            10 => Tables.unitConfig?.GetFighterDef(first.num).previewName,
            11 => Tables.unitConfig?.GetFighterSkinDef(first.num).previewName,
            _ => null,
        };
        if (preview is not null)
        {
            ShopGoodsIcons.Show(icon, Sprites.TryLoad(RewardPlaneAtlas + ":" + preview));
            return;
        }

        ShopGoodsIcons.Show(icon, ShopGoodsIcons.Load(iconName ?? string.Empty));
    }

    public const string RewardPlaneAtlas = "UISprite/RewardPlaneView";

    private static string CountText(Goods[]? goods) =>
        IsSingleCount(goods) || goods is not { Length: > 0 } ? "X1" : "X" + goods[0].num.ToString(CultureInfo.InvariantCulture);

    public void TokenBtnClick()
    {
        if (IsOpenTokenGet) GetTokenBtnClick();
        else if (passItem is not null && tokenBtn != null) ShowDetails(tokenBtn, passItem.item_vip);
    }

    /// <summary>Whether a click on an unclaimable reward lists its goods: several goods, or a single chest.</summary>
    public static bool HasDetails(Goods[]? goods) => goods is { Length: > 0 } && !(goods.Length == 1 && goods[0].type != 5);

    private static void ShowDetails(UIButton icon, Goods[]? goods)
    {
        if (HasDetails(goods)) BattlePassDetailsVC.Show(icon.Transform.Position, goods!);
    }

    /// <summary>Claims the paid reward; claimability is checked again and the row redrawn, so a second click grants nothing.</summary>
    public void GetTokenBtnClick()
    {
        currentLevelInfo = AchievementVC.LevelInfo(Tables);
        if (!IsOpenTokenGet || passItem is null || Records is not { } records) return;
        BattlePassItem item = passItem;
        GameController.Instance?.GrantClaim(() => records.SetBattlePassVipBuyLv(item.level, 1), item.item_vip ?? []);
        OnReset();
    }

    public void GratisBtnClick()
    {
        if (IsOpenNormalGet) GetGraticBtnClick();
        else if (passItem is not null && gratisBtn != null) ShowDetails(gratisBtn, passItem.item_normal);
    }

    public void GetGraticBtnClick()
    {
        currentLevelInfo = AchievementVC.LevelInfo(Tables);
        if (!IsOpenNormalGet || passItem is null || Records is not { } records) return;
        BattlePassItem item = passItem;
        GameController.Instance?.GrantClaim(() => records.SetBattlePassNormalBuyLv(item.level, 1), item.item_normal ?? []);
        OnReset();
    }

    public void ConsumeBtnClick()
    {
        if (passItem is null || Records is not { } records) return;
        if (records.DiamondCount < passItem.unlockDiam)
        {
            GameController.ShowTipsText("diamond_not_enough");
            Tables.battlePassConfig?.OpenShop?.Invoke();
            return;
        }

        AppMain.OpenWindow(ViewConst.VIEW_BATTLEPASSPREUNLOCK, new BattlePassPreUnlockProperties { diamondPrice = passItem.unlockDiam, tables = Tables });
    }
}

/// <summary>The paid track's offer: its price and a buy button through the store.</summary>
public class BattlePassBuyVC : AWindowController<BattlePassBuyProperties>
{
    [SerializeField] public UIButton? m_CloseBox;
    [SerializeField] public UIButton? m_BuyBtn;
    [SerializeField] public Text? m_Price;

    protected override void AddListeners()
    {
        m_CloseBox?.onClick.AddListener(_ => CloseWindow());
        m_BuyBtn?.onClick.AddListener(_ => BuyBattlePass());
    }

    protected override void OnPropertiesSet() => m_Price?.Value = "$ " + properties.tables.inAppPurchaseConfig?.GetBattlePassVipInfo()?.price;

    public void BuyBattlePass()
    {
        CloseWindow();
        GameController.Buy(properties.tables.inAppPurchaseConfig?.GetBattlePassVipInfo());
    }

    public void CloseWindow() => UI_Close();
}

/// <summary>The confirmation of a level unlock for diamonds.</summary>
public class BattlePassPreUnlockVC : AWindowController<BattlePassPreUnlockProperties>
{
    [SerializeField] public UIButton? m_CloseBox;
    [SerializeField] public UIButton? m_BuyBtn;
    [SerializeField] public Text? m_DiamondPriceText;

    public Action? m_SuccessCallback;

    protected override void AddListeners()
    {
        m_CloseBox?.onClick.AddListener(_ => CloseWindow());
        m_BuyBtn?.onClick.AddListener(_ => BuyBattlePass());
    }

    protected override void OnPropertiesSet() => m_DiamondPriceText?.Value = properties.diamondPrice.ToString(CultureInfo.InvariantCulture);

    public void BuyBattlePass()
    {
        DataManager tables = properties.tables;
        if (tables.userData is { } records && tables.battlePassConfig is { } pass)
        {
            records.SaveDailyQuest(6, properties.diamondPrice, 0);
            records.DiamondCount -= properties.diamondPrice;
            records.BattlePassExpTotal = pass.UpLvByDiamond(AchievementVC.Season(tables), records.BattlePassExpTotal);
        }

        m_SuccessCallback?.Invoke();
        CloseWindow();
    }

    public void CloseWindow() => UI_Close();
}
