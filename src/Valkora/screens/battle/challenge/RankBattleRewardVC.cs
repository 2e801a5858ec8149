/*
 * Builds a scrolling list from the milestone table, one row per entry, under a header with the
 * season time and the player's kill count. The window clears and refills the list each time its
 * properties are set. A row keeps only its milestone's id and looks up the threshold, the kills
 * and the claimed flag again whenever it draws or claims. Claiming therefore changes the records
 * first and then redraws the row from them.
 */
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

/// <summary>The kill milestones "RankBattleRewardView": one row per milestone with its bar, its rewards and its claim.</summary>
public class RankBattleRewardVC : AWindowController<RankBattleRewardViewProperties>, ITablesScreen
{
    [SerializeField] public UIButton? backBtn;
    [SerializeField] public UIListView? m_ChallengeRewardListView;
    [SerializeField] public Text? m_TimeText;
    [SerializeField] public Text? m_KillsText;

    public bool m_IsInit;

    DataManager ITablesScreen.Tables => properties.tables;

    protected override void AddListeners()
    {
        base.AddListeners();
        backBtn.SetClick(() => AppMain.UI?.CloseWindow(ViewConst.VIEW_RANKBATTLEREWARDVIEW));
    }

    protected override void OnPropertiesSet()
    {
        // List setup runs only the first time; later property sets just refill the list.
        if (!m_IsInit)
        {
            m_IsInit = true;
            m_ChallengeRewardListView?.Init();
        }

        m_TimeText?.Value = ChallengeInfoMgr.Instance.GetChallengeSeasonTime();
        // Records handed over by the opener win over those of the tables, and with neither the
        // count shows 0. The rows below read the tables' records only.
        UserData? records = properties.userData ?? properties.tables.userData;
        m_KillsText?.Value = (records?.ChallengeKillAchieveIndex ?? 0).ToString(CultureInfo.InvariantCulture);
        Refresh();
    }

    public void Refresh()
    {
        if (m_ChallengeRewardListView == null) return;
        // Rows are added one by one, so without emptying the list first a second call would show
        // each milestone twice. A missing table leaves the list empty.
        m_ChallengeRewardListView.RemoveAllItems();
        foreach (ChallengeBattleReward row in properties.tables.challengeBattleConfig?.challengeBattleRewardDic.Values ?? Enumerable.Empty<ChallengeBattleReward>())
        {
            m_ChallengeRewardListView.AddItem(row.id.ToString(CultureInfo.InvariantCulture), null, true, row);
        }

        if (m_ChallengeRewardListView.ScrollRect is { } scroll) scroll.Horizontal = false;
    }
}

/// <summary>One kill milestone: its title, its bar, its rewards and which of the three buttons shows.</summary>
public class ChallengeRewardItem : MilestoneRewardItem
{
    [SerializeField] public ShopGoodsItemView? propInfo;

    public int m_ChallengeRewardId;

    private DataManager? m_tables;

    private DataManager Tables => m_tables ??= ScreenTables.Of(this);

    /// <summary>
    /// Looks the tables up afresh for the new milestone, replacing any the lazy getter had kept.
    /// </summary>
    protected override void SetMilestone(int id)
    {
        m_ChallengeRewardId = id;
        m_tables = ScreenTables.Of(this);
    }

    public override void Refresh()
    {
        ChallengeBattleConfig? table = Tables.challengeBattleConfig;
        if (table?.GetChallengeBattleRewardByID(m_ChallengeRewardId) is not { } row || Tables.userData is not { } records) return;
        int kills = records.ChallengeKillAchieveIndex;
        m_TitleText?.Value = ChallengeRules.Title(row.waves);
        ShowClaim(StateOf(row.waves, kills, records.GetChallengeRewardData(row.id).isGetReward));
        // With thresholds 100, 200 and 300, the row for 200 is empty up to 150 kills, 0.25 full at
        // 175, 0.5 at 200, 0.75 at 225 and full from 250.
        finishSlider?.FillAmount = ChallengeRules.BarFill(table, row.id, kills);
        UpdateGoodsInfo(row.item_normal ?? []);
    }

    /// <summary>Makes the missing reward icons from the template and shows each reward in its icon.</summary>
    public void UpdateGoodsInfo(Goods[] goods)
    {
        if (m_RewardList == null || propInfo == null) return;
        // The larger of the two counts lets one pass both create and hide cells: 1 cell and 3
        // rewards makes two clones, while 3 cells and 2 rewards hides the third. Each clone
        // becomes a child of the list, which is why the cell at i can be read right after.
        int count = Math.Max(m_RewardList.ChildCount, goods.Length);
        for (int i = 0; i < count; i++)
        {
            if (i >= m_RewardList.ChildCount)
            {
                EngineObject.Instantiate(propInfo.GameObject, m_RewardList).SetActive(true);
            }

            GameObject cell = m_RewardList.GetChild(i).GameObject;
            bool shown = i < goods.Length;
            cell.SetActive(shown);
            if (shown) cell.GetComponent<ShopGoodsItemView>()?.LoadData(goods[i], false);
        }
    }

    public override void GetReward()
    {
        if (Tables.challengeBattleConfig?.GetChallengeBattleRewardByID(m_ChallengeRewardId) is not { } row
            || Tables.userData is not { } records) return;
        // Works the state out again from the records instead of relying on the button shown, so a
        // milestone not yet reached or already claimed grants nothing.
        if (StateOf(row.waves, records.ChallengeKillAchieveIndex, records.GetChallengeRewardData(row.id).isGetReward) != ClaimState.GetReward) return;
        GameController.Instance?.GrantClaim(() => records.SavChallengeRewardData(row.id, 1), row.item_normal ?? []);
        Refresh();
        AppMain.SendAllAFandTDandGaEvent("ChallengeRewardOfKill" + row.waves.ToString(CultureInfo.InvariantCulture));
    }
}
