/*
 * Covers the growth fund at three levels: the static choice of a label key, the static ordering of
 * rows, and claims made through rows of an opened window. The purchase flag, the player's level
 * and the claimed marks all sit in the fixture's records, and the window tests set what they need
 * there before opening. A claim is judged by the change in diamonds and by what the row or window
 * then displays.
 */
using Valkora.App;
using Valkora.Core;
using Valkora.Screens.Shop;
using Valkora.Tests.Screens.Battle;
using Valkora.UI.Frame;

namespace Valkora.Tests.Screens.Shop;

/// <summary>The growth fund: row labels by state, unclaimed rows first, and a claim paid once and never doubled.</summary>
public sealed class GrowthFundWindowTests : IDisposable
{
    private readonly BattleWindowFixture ui = new();

    public GrowthFundWindowTests()
    {
        _ = GameController.instance;
        UIManagerMaster.Inst.Add(new Valkora.Screens.Liveops.ActivityDailyTask_UIManager());
    }

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// The first case is a reached, unclaimed row, so the missing purchase decides before the level
    /// does. Likewise a claimed row keeps its claimed label although it is reached.
    /// </summary>
    [Theory]
    [InlineData(false, false, true, "growthPack_noPurchased")]
    [InlineData(true, true, true, "achievement_claimed")]
    [InlineData(true, false, true, "stage_reward_get")]
    [InlineData(true, false, false, "quest_incomplete")]
    public void Each_row_state_has_its_label(bool bought, bool claimed, bool reached, string key)
    {
        Assert.Equal(key, GrowupRewardItem.StateKey(bought, claimed, reached));
    }

    [Fact]
    public void Claimed_rows_go_last_and_each_group_keeps_table_order()
    {
        List<int> table = DataManager.Instance.inAppPurchaseConfig!.growthRewardDic.Keys.ToList();
        // Earlier claims are cleared first, so the two rows marked next are the only claimed ones.
        ui.Records.ResetGrowupRewardData();
        ui.Records.SavGrowUpRewardData(table[0], 1);
        ui.Records.SavGrowUpRewardData(table[2], 1);

        List<int> shown = GrowupRewardVC.Ordered(DataManager.Instance).Select(r => r.id).ToList();

        // With table order a, b, c, d and a and c claimed, the expected list is b, d, a, c.
        Assert.Equal(table.Where(id => id != table[0] && id != table[2]).Append(table[0]).Append(table[2]), shown);
    }

    [Fact]
    public void A_reached_row_of_a_bought_fund_pays_its_diamonds_once()
    {
        GrowthReward first = DataManager.Instance.inAppPurchaseConfig!.growthRewardDic.Values.First();
        ui.Records.IsGrowupRewardBuy = true;
        // The level equals the row's requirement exactly, which fixes the boundary: reaching the
        // level is enough, exceeding it is not needed.
        ui.Records.corePrstData.currLevel = first.user_level;
        GrowupRewardVC window = ui.Open<GrowupRewardVC>(ViewConst.VIEW_GROWUPREWARDVIEW, new GrowupRewardProperties());
        GrowupRewardItem row = window.m_RewardListView!.GameObject.GetComponentsInChildren<GrowupRewardItem>(false).First(r => r.m_GrowthRewardId == first.id);
        int before = ui.Records.DiamondCount;
        Assert.Equal(DataManager.Instance.Localization("stage_reward_get"), row.m_BtnText!.Value);

        row.GetReward();
        // The repeated call must change nothing; a second payment would make the difference twice
        // the row's diamonds.
        row.GetReward();

        Assert.Equal(before + first.diamond, ui.Records.DiamondCount);
        Assert.Equal(DataManager.Instance.Localization("achievement_claimed"), row.m_BtnText.Value);
    }

    [Fact]
    public void Without_the_fund_a_claim_does_nothing()
    {
        GrowthReward first = DataManager.Instance.inAppPurchaseConfig!.growthRewardDic.Values.First();
        // Ten levels above the requirement rules out the level as the reason for the refusal,
        // leaving only the fund that was not bought.
        ui.Records.corePrstData.currLevel = first.user_level + 10;
        GrowupRewardVC window = ui.Open<GrowupRewardVC>(ViewConst.VIEW_GROWUPREWARDVIEW, new GrowupRewardProperties());
        GrowupRewardItem row = window.m_RewardListView!.GameObject.GetComponentsInChildren<GrowupRewardItem>(false).First(r => r.m_GrowthRewardId == first.id);
        int before = ui.Records.DiamondCount;

        row.GetReward();

        Assert.Equal(before, ui.Records.DiamondCount);
        // The window keeps offering the purchase: the buy button stays visible and the
        // already-bought mark stays hidden.
        Assert.True(window.m_BuyBtn!.GameObject.ActiveSelf);
        Assert.False(window.m_HaveBuy!.ActiveSelf);
    }
}
