using System.Globalization;
using Quorvane.UI;
using Tamsel.UIFramework;
using Valkora.App;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Modes;
using Valkora.PlayerData;
using Valkora.Screens.Shop;
using Valkora.UI.Frame;

namespace Valkora.Screens.Battle;

/// <summary>Parameters of the endless milestone window: the player's records.</summary>
public sealed class EndlessBattleRewardViewProperties : TablesWindowProperties
{
    public UserData? userData;
}

/// <summary>
/// The endless milestones "EndlessBattleRewardView": the waves gathered this month and one cell per milestone,
/// those not yet taken first.
/// </summary>
public class EndlessBattleRewardVC : AWindowController<EndlessBattleRewardViewProperties>, ITablesScreen
{
    [SerializeField] public UIButton? backBtn;
    [SerializeField] public Text? titleTxt;
    [SerializeField] public UIListView? m_EndlessRewardView;
    [SerializeField] public Text? m_WaveTxt;

    public bool m_IsInit;

    DataManager ITablesScreen.Tables => properties.tables;

    protected override void AddListeners()
    {
        backBtn.SetClick(UI_Close);
    }

    protected override void OnPropertiesSet()
    {
        if (!m_IsInit && m_EndlessRewardView != null)
        {
            m_EndlessRewardView.Init();
            m_IsInit = true;
        }

        Refresh();
        m_WaveTxt?.Value = (properties.tables.userData?.EndlessWaveAchieveIndex ?? 0).ToString(CultureInfo.InvariantCulture);
    }

    public void Refresh()
    {
        if (m_EndlessRewardView == null || properties.tables.otherBattleConfig is not { } config || properties.tables.userData is not { } records) return;
        m_EndlessRewardView.RemoveAllItems();
        foreach (OtherBattleReward row in OrderedRows(config.endlessBattleRewardDic.Values, id => Compare(records, id)))
        {
            m_EndlessRewardView.AddItem(row.id.ToString(CultureInfo.InvariantCulture), null, true, row);
        }
    }

    /// <summary>A milestone's taken flag, the key of the list order.</summary>
    public static bool Compare(UserData records, int id)
    {
        ArgumentNullException.ThrowIfNull(records);
        return records.GetEndlessRewardData(id).isGetReward;
    }

    /// <summary>The milestones not taken, then the taken ones, each group in table order.</summary>
    public static List<OtherBattleReward> OrderedRows(IEnumerable<OtherBattleReward> rows, Func<int, bool> taken)
    {
        ArgumentNullException.ThrowIfNull(rows);
        ArgumentNullException.ThrowIfNull(taken);
        var open = new List<OtherBattleReward>();
        var done = new List<OtherBattleReward>();
        foreach (OtherBattleReward row in rows) (taken(row.id) ? done : open).Add(row);
        open.AddRange(done);
        return open;
    }
}

/// <summary>One wave milestone: its title, the bar towards it, its rewards and its claim buttons.</summary>
public class EndlessRewardItem : MilestoneRewardItem
{
    [SerializeField] public GiftGoodsItem? propInfo;

    public int m_EndlessRewardId;

    private DataManager? m_tables;

    private DataManager Tables => m_tables ??= ScreenTables.Of(this);

    protected override void SetMilestone(int id)
    {
        m_EndlessRewardId = id;
        m_tables = ScreenTables.Of(this);
    }

    /// <summary>
    /// The bar of milestone <paramref name="id"/> at <paramref name="achieved"/> waves. Below its threshold the lower
    /// half fills from the midpoint with the previous threshold (the first from 0); once reached the upper half fills
    /// towards the midpoint with the next one, unless the id is too near the end of the reward table.
    /// </summary>
    public static float BarFill(int id, int achieved, Func<int, OtherBattleReward?> rowById, int tableRows)
    {
        ArgumentNullException.ThrowIfNull(rowById);
        if (rowById(id) is not { } row || row.waves <= 0) return 0f;
        OtherBattleReward? previous = id == 1 ? null : rowById(id - 1);
        OtherBattleReward? next = id < tableRows - 1 ? rowById(id + 1) : null;
        // A missing or not lower previous threshold fills like the first milestone; a not higher next one, like none.
        bool first = previous is null || row.waves - previous.waves <= 0;
        bool hasNext = next is not null && next.waves - row.waves > 0;
        return ChallengeRules.BarFill(row.waves, achieved, first, previous?.waves ?? 0, hasNext, next?.waves ?? 0);
    }

    public override void Refresh()
    {
        OtherBattleConfig? config = Tables.otherBattleConfig;
        UserData? records = Tables.userData;
        if (config?.GetOtherBattleRewardByID(m_EndlessRewardId) is not { } row || records is null) return;
        int achieved = records.EndlessWaveAchieveIndex;
        m_TitleText?.Value = string.Format(CultureInfo.InvariantCulture, Tables.Localization("settlement_lv_steag"), row.waves);
        ShowClaim(StateOf(row.waves, achieved, records.GetEndlessRewardData(row.id).isGetReward));
        finishSlider?.FillAmount = BarFill(row.id, achieved, config.GetOtherBattleRewardByID, config.otherBattleRewardDic.Count);
        UpdateGoodsInfo(row.item_normal ?? []);
    }

    // Cells already there are reused; missing ones are made from the template; extra ones are left as they are.
    private void UpdateGoodsInfo(Goods[] goods)
    {
        if (m_RewardList == null || propInfo == null) return;
        for (int i = 0; i < goods.Length; i++)
        {
            GameObject cell = i < m_RewardList.ChildCount ? m_RewardList.GetChild(i).GameObject : EngineObject.Instantiate(propInfo.GameObject, m_RewardList);
            cell.SetActive(true);
            cell.GetComponent<GiftGoodsItem>()?.LoadData(goods[i], false);
        }
    }

    public override void GetReward()
    {
        OtherBattleConfig? config = Tables.otherBattleConfig;
        UserData? records = Tables.userData;
        if (config?.GetOtherBattleRewardByID(m_EndlessRewardId) is not { } row || records is null) return;
        if (StateOf(row.waves, records.EndlessWaveAchieveIndex, records.GetEndlessRewardData(row.id).isGetReward) != ClaimState.GetReward) return;
        GameController.Instance?.GrantClaim(() => records.SavEndlessRewardData(row.id, 1), row.item_normal ?? []);
        Refresh();
    }
}
