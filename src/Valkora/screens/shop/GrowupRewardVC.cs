/*
 * Sells a one-time fund and lists the diamonds it pays at each player level. GrowupRewardVC
 * switches between the buy button and the bought marker, then fills the list in the order given by
 * Ordered. Each GrowupRewardItem keeps only its row's id and looks up the row and the player's
 * records again whenever it redraws or claims. Purchase state, claims and level live in the user
 * data, which both classes read through the tables.
 */
using System.Globalization;
using Quorvane.UI;
using Tamsel.UIFramework;
using Valkora.App;
using Valkora.Core;
using Valkora.Engine;
using Valkora.PlayerData;
using Valkora.UI.Frame;

namespace Valkora.Screens.Shop;

/// <summary>The growth fund "GrowupRewardView": bought once, it pays diamonds at each listed player level.</summary>
public class GrowupRewardVC : AWindowController<GrowupRewardProperties>, ITablesScreen
{
    [SerializeField] public UIButton? m_CloseBtn;
    [SerializeField] public UIButton? m_BuyBtn;
    [SerializeField] public Text? m_PrriceText;
    [SerializeField] public UIListView? m_RewardListView;
    [SerializeField] public GameObject? m_HaveBuy;

    /// <summary>
    /// Guards the price label only; the purchase state and the rows are renewed each time the
    /// properties are set.
    /// </summary>
    private bool m_IsLoadedData;

    DataManager ITablesScreen.Tables => properties.tables;

    protected override void AddListeners()
    {
        m_CloseBtn?.onClick.AddListener(_ => OnCloseBtnClick());
        m_BuyBtn?.onClick.AddListener(_ => OnBuyBtnClick());
        m_RewardListView?.Init();
    }

    protected override void OnPropertiesSet()
    {
        bool bought = properties.tables.userData?.IsGrowupRewardBuy ?? false;
        m_HaveBuy?.SetActive(bought);
        m_BuyBtn?.GameObject.SetActive(!bought);
        Refresh();
        if (m_IsLoadedData) return;
        m_IsLoadedData = true;
        m_PrriceText?.Value = "$ " + properties.tables.inAppPurchaseConfig?.GetGrowupRewardInfo()?.price;
    }

    /// <summary>The rows, unclaimed first, each group in table order.</summary>
    public static List<GrowthReward> Ordered(DataManager tables)
    {
        ArgumentNullException.ThrowIfNull(tables);
        IEnumerable<GrowthReward> rows = tables.inAppPurchaseConfig?.growthRewardDic.Values ?? Enumerable.Empty<GrowthReward>();
        // False sorts before true and OrderBy is stable: of rows 1, 2 and 3 with only 1 claimed,
        // the result is 2, 3, 1. Without user data each row counts as unclaimed.
        return rows.OrderBy(r => tables.userData?.GetGrowupRewardData(r.id).isGetReward ?? false).ToList();
    }

    public void Refresh()
    {
        if (m_RewardListView == null) return;
        m_RewardListView.RemoveAllItems();
        foreach (GrowthReward row in Ordered(properties.tables)) m_RewardListView.AddItem(row.id.ToString(CultureInfo.InvariantCulture), null, true, row);
    }

    public void OnCloseBtnClick() => UI_Close();

    public void OnBuyBtnClick() => GameController.Buy(properties.tables.inAppPurchaseConfig?.GetGrowupRewardInfo());
}

/// <summary>One level of the growth fund: its diamonds and its claim.</summary>
public class GrowupRewardItem : UIListView.UIListItemViewBase
{
    [SerializeField] public Text? m_DesText;
    [SerializeField] public Text? m_BtnText;
    [SerializeField] public UIButton? m_GetRewardBtn;
    [SerializeField] public Text? m_RewardNumText;

    public UiMaterial? m_UiGray = UiMaterial.Gray;

    /// <summary>
    /// Set on commit and read at click time, so the one listener added in Awake serves whichever
    /// row was committed last.
    /// </summary>
    public int m_GrowthRewardId;

    private DataManager? m_tables;

    private DataManager Tables => m_tables ??= ScreenTables.Of(this);

    protected override void Awake()
    {
        base.Awake();
        m_GetRewardBtn?.onClick.AddListener(_ => GetReward());
    }

    public override void OnCommitData(UIListView.ListItem item)
    {
        base.OnCommitData(item);
        if (item?.CustomObject is not GrowthReward row) return;
        m_tables = ScreenTables.Of(this);
        m_GrowthRewardId = row.id;
        Refresh();
    }

    /// <summary>The label key of the row's state.</summary>
    public static string StateKey(bool bought, bool claimed, bool reached) =>
        !bought ? "growthPack_noPurchased" : claimed ? "achievement_claimed" : reached ? "stage_reward_get" : "quest_incomplete";

    public void Refresh()
    {
        if (Tables.inAppPurchaseConfig?.GetGrowthRewardByID(m_GrowthRewardId) is not { } row || Tables.userData is not { } records) return;
        m_DesText?.Value = string.Format(CultureInfo.InvariantCulture, System.Text.CompositeFormat.Parse(Tables.Localization("growth_fund_level")), row.user_level);
        m_RewardNumText?.Value = row.diamond.ToString(CultureInfo.InvariantCulture);
        // The first state that fits wins: not bought, then claimed, then reached. With the fund
        // bought, a player at level 10 and an unclaimed row for level 10, the key is
        // "stage_reward_get", as reaching the exact level is enough.
        string key = StateKey(records.IsGrowupRewardBuy, records.GetGrowupRewardData(row.id).isGetReward, records.CurrLevel >= row.user_level);
        m_BtnText?.Value = Tables.Localization(key);
        // Only the claimable state goes without the gray material. This changes the look alone;
        // the button still takes clicks.
        if (m_GetRewardBtn != null && m_GetRewardBtn.GameObject.GetComponent<Image>() is { } look) look.Material = key == "stage_reward_get" ? null : m_UiGray;
    }

    public void GetReward()
    {
        if (Tables.inAppPurchaseConfig?.GetGrowthRewardByID(m_GrowthRewardId) is not { } row || Tables.userData is not { } records) return;
        // Since a gray button can still be clicked, the three conditions of the claimable state
        // are tested again before anything is granted.
        if (!records.IsGrowupRewardBuy || records.GetGrowupRewardData(row.id).isGetReward || records.CurrLevel < row.user_level) return;
        // Marking the row as claimed is passed in as an action, so GrantClaim determines when it
        // runs.
        GameController.Instance?.GrantClaim(() => records.SavGrowUpRewardData(row.id, 1), [new Goods(1, row.diamond)]);
        // Rereads the records to show the new state. The cell keeps its place until the window
        // rebuilds its list and sorts it among the claimed rows.
        Refresh();
    }
}
