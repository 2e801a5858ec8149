/*
 * Presses the purchase and reward actions of the game controller and checks the balances, quest
 * progress, opened windows and resource events that result. The constructor cuts the daily quests
 * down to the two read here: 6 advances by diamonds spent and 7 by a watched video. Balances are
 * set just before an action, often at the exact price and one below it, so the boundary decides
 * the outcome. Windows are collected by the fixture, and their properties tell which chest or
 * reward was opened.
 */
using Valkora.Screens.Liveops;
using Valkora.Tests.Platform;
using Tamsel.UIFramework;
using Valkora.App;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Net;
using Valkora.Platform;
using Valkora.PlayerData;
using Valkora.Screens.Progression;
using Valkora.Screens.Shop;
using Valkora.Tests.Core;
using Valkora.UI.Frame;

namespace Valkora.Tests.App;

/// <summary>Energy for diamonds or a video, the chest buttons, chests granted as goods, fighters and stars bought.</summary>
public sealed class EconomyTests : HomeFixture
{
    public EconomyTests()
    {
        // The definitions are replaced before the reset, so that the quest records start from this
        // short list. The quantity of 99 does not cap progress: the chest for 2600 diamonds is
        // expected to add 2600.
        DataManager.Instance.dailyQuestConfig!.compDefDic.Clear();
        foreach (int id in new[] { 6, 7 }) DataManager.Instance.dailyQuestConfig!.compDefDic.Add(id, new Valkora.Screens.Liveops.DailyQuest { id = id, quantity = 99 });
        records.ResetDailyQuestData();
        UIManagerMaster.Inst.Init();
    }

    /// <summary>
    /// Clears the UI manager that the constructor initialised, before the fixture takes down its
    /// own state.
    /// </summary>
    protected override void Dispose(bool disposing)
    {
        UIManagerMaster.Inst.Clear();
        base.Dispose(disposing);
    }

    /// <summary>
    /// The query runs again each time it is read. Tests therefore keep the count from before an
    /// action and skip that many to reach the new events.
    /// </summary>
    private IEnumerable<AnalyticsEvent> Resources => SentAnalytics.Events.Where(e => e.Kind == "resource");

    /// <summary>
    /// The values are the diamonds held beyond the price: exactly enough, one to spare and one
    /// short.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(-1, false)]
    public void Energy_for_diamonds_needs_the_full_price_and_may_pass_the_limit(int beyondPrice, bool bought)
    {
        int cost = GameConst.ENERGY_DIAMOND_COST, gain = GameConst.ENERGY_DIAMOND_COUNT;
        // With equal numbers, a mix-up of price and energy gained would pass unnoticed.
        Assert.NotEqual(cost, gain);
        int diamonds = cost + beyondPrice;
        records.DiamondCount = diamonds;
        records.EnergyCount = 30;
        int before = Resources.Count();

        game.DiamondBuyEnergy();

        if (!bought)
        {
            Assert.Equal((diamonds, 30), (records.DiamondCount, records.EnergyCount));
            Assert.Equal("diamond_not_enough", GameController.LastTip);
            Assert.Equal(0, records.GetDailyQuest(6)!.progress);
            Assert.Equal(before, Resources.Count());
            return;
        }

        Assert.Equal((beyondPrice, 30 + gain), (records.DiamondCount, records.EnergyCount));
        Assert.Equal(cost, records.GetDailyQuest(6)!.progress);
        var events = Resources.Skip(before).ToList();
        Assert.Equal(2, events.Count);
        // Two events in a fixed order: direction 2 goes with the diamonds taken, direction 1 with
        // the energy received.
        Assert.Equal((2, (int)ResourceType.diamond, (float)cost, AddOrCostType.buyEnergy), (events[0].FlowDirection, events[0].Type, events[0].Amount, events[0].Reason));
        // The energy event reports the energy added.
        Assert.Equal((1, (int)ResourceType.energy, (float)gain, AddOrCostType.buyUseDiamond), (events[1].FlowDirection, events[1].Type, events[1].Amount, events[1].Reason));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_watched_video_gives_five_energy_and_uses_one_refill_and_a_closed_one_nothing(bool watched)
    {
        records.EnergyCount = 3;
        records.RemainFreeEnergyCount = 5;
        int before = Resources.Count();
        Assert.True(game.ShowVideoByFreeEnergy());
        // Starting the video must grant nothing yet; the energy comes only once it has been
        // watched.
        Assert.Equal(3, records.EnergyCount);
        Assert.True(TestVideo.Playing);

        if (watched) TestVideo.Watch();
        else TestVideo.CloseEarly();

        // Watched: 3 + 5 = 8 energy, 5 - 1 = 4 refills left and one step on quest 7. Closed early,
        // all three stay as they were.
        Assert.Equal(watched ? (8, 4, 1) : (3, 5, 0), (records.EnergyCount, records.RemainFreeEnergyCount, records.GetDailyQuest(7)!.progress));
        Assert.Equal(before, Resources.Count());
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(1, false)]
    public void The_last_free_low_chest_of_the_day_starts_no_wait(int left, bool waits)
    {
        // Pins the server time and marks it as received just now. The stamp checked below may lie
        // up to ten seconds later, which leaves room for the time the test takes.
        NetworkManager.Instance.serverBeginTime = 1_800_000_000;
        NetworkManager.Instance.lastUpdateTime = GameClock.LocalNow;
        records.FreeEquipBoxCount = left;
        // 77 is a marker: if it is still there afterwards, no new wait was stamped.
        records.LastFreeEquipTime = 77;
        int raised = 0;
        records.onFreeEquipTimeChanged += () => raised++;

        game.GetFreeLowEquip();

        Assert.Equal(left - 1, records.FreeEquipBoxCount);
        if (waits) Assert.InRange(records.LastFreeEquipTime, 1_800_000_000, 1_800_000_010);
        else Assert.Equal(77, records.LastFreeEquipTime);
        // The controller keeps its own copy of the wait's start, which stays 0 when the last chest
        // starts no wait.
        Assert.Equal(waits ? records.LastFreeEquipTime : 0, game.lastFreeEquipTime);
        Assert.Equal(1, raised);
        var chest = Assert.IsType<GetEquipProperties>(Assert.Single(windows).Properties);
        Assert.Equal(OpenChestType.FreeLowEquip, chest.openChestType);
        Assert.Contains("LoadISLowLevelBox", SentNames.Moments);
    }

    /// <summary>
    /// Each row names the button's method, its price, the chest type, the window and the reason
    /// reported. The method name stands in for the method, which belongs to a controller created
    /// per test.
    /// </summary>
    public static TheoryData<string, int, OpenChestType, string, AddOrCostType> PaidChests => new()
    {
        { nameof(GameController.GetDiamondLowEquip), 60, OpenChestType.DiamondLowEquip, "GetEquipView", AddOrCostType.buySmallEquipBox },
        { nameof(GameController.GetDiamondHighEquip), 300, OpenChestType.DiamondHighEquip, "GetEquipView", AddOrCostType.buyBigEquipBox },
        { nameof(GameController.GetDiamondHighEquip10), 2600, OpenChestType.DiamondHighEquip10, "Get10EquipView", AddOrCostType.buyTenBigEquipBox },
    };

    [Theory]
    [MemberData(nameof(PaidChests))]
    public void A_paid_chest_takes_its_price_or_shows_the_tip_and_opens_nothing(string button, int price, OpenChestType kind, string window, AddOrCostType reason)
    {
        Action press = button switch
        {
            nameof(GameController.GetDiamondLowEquip) => game.GetDiamondLowEquip,
            nameof(GameController.GetDiamondHighEquip) => game.GetDiamondHighEquip,
            _ => game.GetDiamondHighEquip10,
        };
        // One diamond short comes first and must open nothing. The second press has the exact
        // price, so the single window found afterwards can only be its own.
        records.DiamondCount = price - 1;
        press();
        Assert.Empty(windows);
        Assert.Equal(price - 1, records.DiamondCount);

        records.DiamondCount = price;
        press();
        Assert.Equal(0, records.DiamondCount);
        Assert.Equal(price, records.GetDailyQuest(6)!.progress);
        (string id, WindowProperties? properties) = Assert.Single(windows);
        Assert.Equal(window, id);
        // The ten-chest window and the single one carry different property types, so the chest
        // type is read from whichever was opened.
        Assert.Equal(kind, properties is GetEquipTenProperties ten ? ten.openChestType : ((GetEquipProperties)properties!).openChestType);
        Assert.Equal(reason, Resources.Last().Reason);
    }

    [Fact]
    public void The_free_high_chest_starts_its_wait()
    {
        NetworkManager.Instance.serverBeginTime = 1_800_000_000;
        NetworkManager.Instance.lastUpdateTime = GameClock.LocalNow;
        // The wait is stamped with the server time, in the records and the controller alike.
        game.GetFreeHighEquip();
        Assert.InRange(records.RemainFreeHighEquipTime, 1_800_000_000, 1_800_000_010);
        Assert.Equal(records.RemainFreeHighEquipTime, game.remainFreeHighEquipTime);
        Assert.Equal(OpenChestType.FreeHighEquip, ((GetEquipProperties)Assert.Single(windows).Properties!).openChestType);
    }

    /// <summary>
    /// The first id sets the chest type. Three ids of 30000 open the larger window with a count of
    /// 3, while 80000 followed by 10000 opens the single window for 80000.
    /// </summary>
    [Theory]
    [InlineData(new[] { 10000 }, OpenChestType.FreeHighEquip, "GetEquipView")]
    [InlineData(new[] { 40000 }, OpenChestType.FreeLowEquip, "GetEquipView")]
    [InlineData(new[] { 20000 }, OpenChestType.None, "GetEquipView")]
    [InlineData(new[] { 30000, 30000, 30000 }, OpenChestType.FreeFourStarEquip, "Get10EquipView")]
    [InlineData(new[] { 80000, 10000 }, OpenChestType.FreeOneStarEquip, "GetEquipView")]
    public void Chests_granted_as_goods_open_by_their_first_id(int[] ids, OpenChestType kind, string window)
    {
        // A balance that would pay for some chests shows that granted ones take nothing from it.
        records.DiamondCount = 500;
        game.FreeOpenBigEquipBox(ids.ToList());
        (string id, WindowProperties? properties) = Assert.Single(windows);
        Assert.Equal(window, id);
        if (properties is GetEquipTenProperties ten) Assert.Equal((kind, ids.Length), (ten.openChestType, ten.equipNum));
        else Assert.Equal(kind, ((GetEquipProperties)properties!).openChestType);
        Assert.Equal(500, records.DiamondCount);
    }

    /// <summary>
    /// Only currency 2 buys. Currencies 1 and 3 are refused although 500 diamonds would cover the
    /// price, and 499 is one short.
    /// </summary>
    [Theory]
    [InlineData(2, 500, true)]
    [InlineData(1, 500, false)]
    [InlineData(3, 500, false)]
    [InlineData(2, 499, false)]
    public void A_fighter_is_bought_only_for_enough_diamonds(int currency, int diamonds, bool bought)
    {
        records.DiamondCount = diamonds;
        int calls = 0;
        game.SubDiamondCountBuyPlane(4, 500, currency, () => calls++);
        Assert.Equal(bought, records.FighterOwned(4));
        // The callback must run exactly once on a purchase and not at all on a refusal.
        Assert.Equal(bought ? 1 : 0, calls);
        Assert.Equal(bought ? 0 : diamonds, records.DiamondCount);
        Assert.Equal(bought, windows.Any(w => w.Id == "RewardPlaneView" && ((RewardPlaneProperties)w.Properties!).planeId == 4));
        // The tip is checked only where diamonds were lacking, not where the currency was refused.
        if (currency == 2 && !bought) Assert.Equal("diamond_not_enough", GameController.LastTip);
    }

    /// <summary>
    /// For 0 stars the reward window must still open, with a single bundle whose count is 0.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(40)]
    public void Bought_stars_are_added_and_shown_even_when_none(int num)
    {
        int before = records.StarCount;
        game.GetStars(num);
        Assert.Equal(before + num, records.StarCount);
        var reward = Assert.IsType<GetRewardProperties>(Assert.Single(windows).Properties);
        Assert.Equal(num, Assert.Single(reward.bundles).itemCount);
    }

    [Fact]
    public void The_offline_reward_adds_stars_and_restarts_the_offline_clock()
    {
        NetworkManager.Instance.serverBeginTime = 1_800_000_000;
        NetworkManager.Instance.lastUpdateTime = GameClock.LocalNow;
        // 900 differs from the 120 claimed, which shows that the stars come from the argument and
        // not from the accumulated time.
        records.OfflineAccumulateGameTime = 900;
        int before = records.StarCount;
        Assert.True(game.GetOfflineReward(120));
        Assert.Equal(before + 120, records.StarCount);
        Assert.Equal(0, records.OfflineAccumulateGameTime);
        Assert.InRange(records.LastQuitGameTime, 1_800_000_000, 1_800_000_010);
        Assert.Equal(AddOrCostType.OfflineReward, Resources.Last().Reason);
    }
}
