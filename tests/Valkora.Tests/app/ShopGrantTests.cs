/*
 * Covers what a player receives from daily gifts, store products and chosen goods, using the
 * loaded tables and fresh records of the home fixture. GetDailyGift rolls drop groups,
 * PurchaseReward takes a product id, and GetShopGift grants a list of goods directly. Results are
 * read as differences in the records, as reward windows and, for purchases, as entries in
 * SentPayments. Drop chances are made predictable by replacing the static GameController.DropRoll,
 * which a test must do before it opens a gift.
 */
using Valkora.Tests.Platform;
using Tamsel.UIFramework;
using Valkora.App;
using Valkora.Battle.Mechanics;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Net;
using Valkora.Platform;
using Valkora.PlayerData;
using Valkora.Screens.Battle;
using Valkora.Screens.Shop;
using Valkora.Tests.Core;
using Valkora.UI.Frame;

namespace Valkora.Tests.App;

/// <summary>Daily gifts rolled from their drop groups, packs handed over by product id, and the chosen-goods grants.</summary>
public sealed class ShopGrantTests : HomeFixture
{
    /// <summary>
    /// Runs after the base fixture's constructor, and Dispose clears the UI managers before the
    /// base is torn down, so the order is mirrored.
    /// </summary>
    public ShopGrantTests() => UIManagerMaster.Inst.Init();

    protected override void Dispose(bool disposing)
    {
        UIManagerMaster.Inst.Clear();
        base.Dispose(disposing);
    }

    private static BaseConfig Base => DataManager.Instance.baseConfig!;

    /// <summary>
    /// Reads the latest reward window, so it has to be used after the grant; with no such window
    /// open, Last throws.
    /// </summary>
    private List<ItemDropBundle> Shown => ((GetRewardProperties)windows.Last(w => w.Id == ViewConst.VIEW_GETREWARD).Properties!).bundles;

    // One drop group 900 with one drop 901 of the item, and a gift of that group.
    private static DailyGiftTemplate GiftOf(float dropProb, int itemId, int countMin, int countMax, int equipId = 0)
    {
        // The indexer replaces any earlier entry with the same id, so a test may call this
        // repeatedly. The gift's own id is 3, the id under which its openings are counted.
        Base.itemDropGroupDic[900] = new ItemDropGroup { id = 900, dropProb = dropProb, DropID = [901] };
        Base.itemDropDic[901] = new ItemDropDef { id = 901, dropWeight = 1, itemId = itemId, equipId = equipId, countMin = countMin, countMax = countMax };
        return new DailyGiftTemplate { id = 3, type = DailyGiftType.resource, openCount = 3, dropgroupid = [900] };
    }

    /// <summary>
    /// Takes the id from the loaded item table instead of fixing it here; it throws if the table
    /// has no item of the type.
    /// </summary>
    private static int ItemOfType(ItemType type) => Base.itemDic.Values.First(i => i.type == (int)type).id;

    /// <summary>
    /// The comparison includes equality: 0.25 drops on a roll of 0.25 but not on 0.2500001, and
    /// even a chance of 0 drops on a roll of exactly 0. Chances above one are accepted as certain.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.99f, true)]
    [InlineData(1.5f, 1f, true)]
    [InlineData(0.25f, 0.25f, true)]
    [InlineData(0.25f, 0.2500001f, false)]
    [InlineData(0f, 0f, true)]
    [InlineData(0f, 0.0001f, false)]
    public void A_drop_group_drops_at_or_below_its_chance_and_always_from_one(float chance, float roll, bool drops)
    {
        GameController.DropRoll = () => roll;
        int before = records.DiamondCount;
        // Equal minimum and maximum fix the amount at 7, leaving the roll as the one thing that
        // decides.
        game.GetDailyGift(GiftOf(chance, ItemOfType(ItemType.Diamond), 7, 7));
        Assert.Equal(drops ? before + 7 : before, records.DiamondCount);
        Assert.Equal(drops, windows.Any(w => w.Id == ViewConst.VIEW_GETREWARD));
        // The opening is counted even when nothing dropped.
        Assert.Equal(1, records.GetDailyGiftOpenCount(3));
    }

    [Fact]
    public void Each_opening_adds_one_to_the_gifts_open_count_and_the_last_one_puts_the_map_dot_out()
    {
        // A roll of 1 against a chance of 0 drops nothing, so the test sees the counter alone.
        GameController.DropRoll = () => 1f;
        DailyGiftTemplate gift = GiftOf(0f, ItemOfType(ItemType.Diamond), 1, 1);
        // The availability check looks at the gift table, so this gift has to be the sole entry or
        // another one could keep the dot lit.
        DataManager.Instance.dailyGiftConfig!.dailyGiftDic.Clear();
        DataManager.Instance.dailyGiftConfig!.dailyGiftDic.Add(gift.id, gift);
        records.SetDailyGiftOpenCount(gift.id, 1);

        game.GetDailyGift(gift);
        Assert.Equal(2, records.GetDailyGiftOpenCount(gift.id));
        // An opening stamps the gift time; setting it back to zero leaves the open count to decide
        // the answer.
        records.LastDailyGiftTime = 0;
        Assert.True(records.IsHaveCanGetDailyGift(), "one opening of three is left");

        game.GetDailyGift(gift);
        records.LastDailyGiftTime = 0;
        Assert.Equal(3, records.GetDailyGiftOpenCount(gift.id));
        Assert.False(records.IsHaveCanGetDailyGift(), "every opening is used");
    }

    [Fact]
    public void An_equipment_drop_makes_count_min_level_one_pieces_and_one_reward_line()
    {
        GameController.DropRoll = () => 0f;
        int owned = records.equipPrstData.ownedComps.Count;
        // The amount for equipment is the minimum, 3, although the maximum is 9. Each piece
        // becomes its own entity with its own id, while the reward window merges them into one
        // line with a count of 3.
        game.GetDailyGift(GiftOf(1f, ItemOfType(ItemType.Equipment), 3, 9, equipId: 110));
        var added = records.equipPrstData.ownedComps.Skip(owned).ToList();
        Assert.Equal(3, added.Count);
        Assert.All(added, e => Assert.Equal((110, 1), (e.compId, e.level)));
        Assert.Equal(3, added.Select(e => e.id).Distinct().Count());
        ItemDropBundle line = Assert.Single(Shown);
        Assert.Equal((110, 3), (line.equipId, line.itemCount));
    }

    [Fact]
    public void A_count_range_grants_from_its_minimum_up_to_below_its_maximum()
    {
        GameController.DropRoll = () => 0f;
        var seen = new HashSet<int>();
        // The amount is drawn from 2 up to but not including 5. If the draws are even, 200
        // openings make missing one of the three values practically impossible. They also go far
        // past the gift's openCount of 3, so GetDailyGift itself does not refuse further openings.
        for (int i = 0; i < 200; i++)
        {
            int before = records.StarCount;
            game.GetDailyGift(GiftOf(1f, ItemOfType(ItemType.Star), 2, 5));
            seen.Add(records.StarCount - before);
            AppMain.UI?.CloseAllWindows(false);
        }

        Assert.Equal([2, 3, 4], seen.Order());
    }

    /// <summary>
    /// 2.5 x 3 = 7.5 becomes 8 and 4.5 x 1 = 4.5 becomes 4, each going to the even neighbour;
    /// rounding halves up would give 5 for the second. 12.5 x 2 = 25 needs no rounding.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 3, 8)]
    [InlineData(4.5f, 1, 4)]
    [InlineData(12.5f, 2, 25)]
    public void A_star_gift_grants_the_level_rate_times_its_factor_halves_to_even(float perMinute, int factor, int stars)
    {
        DataManager.Instance.GetUserLevelTemplate(records.CurrLevel)!.offlinestars = perMinute;
        NetworkManager.Instance.serverBeginTime = 1_800_000_000;
        NetworkManager.Instance.lastUpdateTime = GameClock.LocalNow;
        int before = records.StarCount;
        game.GetDailyGift(new DailyGiftTemplate { id = 1, type = DailyGiftType.star, Outputcoefficient = factor });
        Assert.Equal(before + stars, records.StarCount);
        Assert.Equal(stars, Assert.Single(Shown).itemCount);
        // The stamp comes from the server clock, which runs on with local time, hence the
        // allowance of ten seconds.
        Assert.InRange(records.LastDailyGiftTime, 1_800_000_000, 1_800_000_010);
        Assert.Equal(records.LastDailyGiftTime, game.lastDialyGiftTime);
    }

    [Fact]
    public void A_diamond_product_doubles_only_its_first_purchase_and_reports_what_it_gave()
    {
        int before = records.DiamondCount;
        game.PurchaseReward("diamonds1200");
        game.PurchaseReward("diamonds1200");
        Assert.Equal(before + 2400 + 1200, records.DiamondCount);
        // The report carries the diamonds really given, 2400 and then 1200, with the same price
        // both times.
        Assert.Equal([(2400, 10, "diamonds1200"), (1200, 10, "diamonds1200")], SentPayments.All);
        Assert.True(records.IsFinishDiamondTypeFirstBuy(2));
    }

    [Fact]
    public void The_time_limited_diamond_gift_is_not_a_diamond_product()
    {
        records.corePrstData.IsTimeGiftDiamond = 1;
        int before = records.DiamondCount;
        game.PurchaseReward("diamonds499");
        // The id begins like a diamond product, but the grant is a flat 1000: nothing is doubled,
        // no first purchase is recorded, and the payment report shows 0 diamonds.
        Assert.Equal(before + 1000, records.DiamondCount);
        Assert.False(records.IsTimeGiftDiamond);
        Assert.Empty(records.corePrstData.IsFirstBuyDiamond);
        Assert.Equal((0, 5, "diamonds499"), Assert.Single(SentPayments.All));
    }

    /// <summary>
    /// The diamonds column is the amount in the payment report; packs without diamonds report 0 but
    /// still open a reward window.
    /// </summary>
    [Theory]
    [InlineData("starterpack001", 300, 2)]
    [InlineData("dailypack", 150, 1)]
    [InlineData("growthpack1999", 0, 20)]
    [InlineData("battlepass001", 0, 10)]
    public void A_pack_sets_its_flag_grants_its_goods_and_reports_its_payment(string product, int diamonds, int price)
    {
        game.PurchaseReward(product);
        // Each product has its own flag; the last arm stands for the battle pass, the one product
        // left in the data.
        bool flag = product switch
        {
            "starterpack001" => records.IsFirstRecharge,
            "dailypack" => records.IsBuyDayGift,
            "growthpack1999" => records.IsGrowupRewardBuy,
            _ => records.IsBattlePassVip,
        };
        Assert.True(flag);
        Assert.Equal((diamonds, price, product), Assert.Single(SentPayments.All));
        Assert.Contains(windows, w => w.Id == ViewConst.VIEW_GETREWARD);
    }

    [Theory]
    [InlineData("diamonds80", 80)]
    [InlineData("diamonds1200", 1200)]
    [InlineData("diamonds2500", 2500)]
    [InlineData("diamonds5400", 5400)]
    [InlineData("diamonds9600", 9600)]
    [InlineData("diamonds14500", 14500)]
    public void Every_diamond_store_id_doubles_its_first_purchase_only(string product, int diamonds)
    {
        int before = records.DiamondCount;
        game.PurchaseReward(product);
        // Twice the amount after the first purchase and three times in total after the second: for
        // diamonds80 that is 160, then 240.
        Assert.Equal(before + (2 * diamonds), records.DiamondCount);
        game.PurchaseReward(product);
        Assert.Equal(before + (3 * diamonds), records.DiamondCount);
    }

    [Theory]
    [InlineData("equipment999", TimeGiftType.EquipmentGift)]
    [InlineData("diamonds499", TimeGiftType.DiamondGift)]
    [InlineData("resources1599", TimeGiftType.MaterialGift)]
    [InlineData("fourstars2599", TimeGiftType.EquipmentChooseGift)]
    public void A_time_limited_gift_clears_its_own_open_flag_only(string product, TimeGiftType gift)
    {
        records.IsTimeGiftEquip = records.IsTimeGiftDiamond = records.IsTimeGiftMaterial = records.IsTimeGiftChooseEquip = true;
        game.PurchaseReward(product);
        // The array order has to match the numeric values of TimeGiftType, 0 to 3, because the
        // expected list is built by comparing positions with the enum value. Renumbering the enum
        // breaks this test.
        bool[] open = [records.IsTimeGiftEquip, records.IsTimeGiftDiamond, records.IsTimeGiftMaterial, records.IsTimeGiftChooseEquip];
        Assert.Equal(Enumerable.Range(0, 4).Select(i => i != (int)gift), open);
        Assert.Equal(product, Assert.Single(SentPayments.All).ProductId);
    }

    [Fact]
    public void The_first_purchase_equipment_pack_sets_its_bought_flag()
    {
        // Cleared first, so the 1 below can only come from the purchase.
        records.corePrstData.IsFirstRechargeEquip = 0;
        game.PurchaseReward("shouchong1");
        Assert.Equal(1, records.corePrstData.IsFirstRechargeEquip);
        Assert.Equal("shouchong1", Assert.Single(SentPayments.All).ProductId);
    }

    [Fact]
    public void An_unknown_product_grants_nothing()
    {
        int diamonds = records.DiamondCount;
        // This id is the beginning of real ones such as diamonds1200, so matching by prefix would
        // be caught here.
        game.PurchaseReward("diamonds1");
        Assert.Equal(diamonds, records.DiamondCount);
        Assert.Empty(SentPayments.All);
        Assert.Empty(windows);
    }

    [Fact]
    public void A_monthly_pack_counts_a_purchase_of_its_row()
    {
        game.PurchaseReward("limitedmonthlypack4999");
        var catalogue = DataManager.Instance.inAppPurchaseConfig!;
        // The purchase is counted under row 41 of the catalogue, which is not part of the product
        // id.
        Assert.Equal(1, records.corePrstData.shopMonthlyPackBuyData.GetShopMonthlyPackBuyData(catalogue, 41).haveBuyTimes);
    }

    [Fact]
    public void A_selection_pack_grants_the_chosen_goods_of_each_entry()
    {
        var catalogue = DataManager.Instance.inAppPurchaseConfig!;
        // Choices are stored by goods type, with the index of the chosen goods. Index 2 of type 31
        // gives the 60 missile modules and index 0 of type 32 the 200 diamonds.
        catalogue.SaveSelectedPackInfo(31, 2);
        catalogue.SaveSelectedPackInfo(32, 0);
        int missiles = records.GetItemCount((int)ItemType.MissileModule);
        int diamonds = records.DiamondCount;
        game.PurchaseReward("optionalpack899");
        Assert.Equal(missiles + 60, records.GetItemCount((int)ItemType.MissileModule));
        Assert.Equal(diamonds + 200, records.DiamondCount);
    }

    /// <summary>
    /// -1 stands for no recorded choice and 7 lies outside the list; both fall back to the first
    /// goods, 200 diamonds. Index 1 is usable and gives 20000 stars instead.
    /// </summary>
    [Theory]
    [InlineData(-1, 200)]
    [InlineData(7, 200)]
    [InlineData(1, 0)]
    public void A_selection_paid_for_without_a_usable_choice_grants_its_first_goods(int recorded, int diamondsAdded)
    {
        var catalogue = DataManager.Instance.inAppPurchaseConfig!;
        // Type 31 gets a valid choice, so type 32 is the part of the pack under test.
        catalogue.SaveSelectedPackInfo(31, 2);
        if (recorded >= 0) catalogue.SaveSelectedPackInfo(32, recorded);
        int diamonds = records.DiamondCount;
        int stars = records.StarCount;
        var log = new MemoryLogSink();
        PlatformLog.AddSink(log);
        game.PurchaseReward("optionalpack899");
        PlatformLog.RemoveSink(log);
        Assert.Equal(diamonds + diamondsAdded, records.DiamondCount);
        Assert.Equal(recorded == 1 ? stars + 20000 : stars, records.StarCount);
        // The fallback has to leave a log line naming the goods type; a usable choice must not
        // produce it.
        Assert.Equal(recorded != 1, log.Entries.Any(e => e.Text.Contains("no choice recorded for the selection of goods type 32", StringComparison.OrdinalIgnoreCase)));
    }

    [Fact]
    public void A_goods_type_without_a_selection_pack_grants_nothing()
    {
        int owned = records.equipPrstData.ownedComps.Count;
        var lines = game.GetShopGift([new Goods(42, 0)], false, 0, 0);
        // The call with the pack present shows that the goods are normally granted, so the empty
        // result after removing pack 8 is due to the missing entry. The one extra piece counted at
        // the end comes from this first call.
        Assert.Single(lines);
        DataManager.Instance.inAppPurchaseConfig!.selectionPackDic.Remove(8);
        Assert.Empty(game.GetShopGift([new Goods(42, 0)], false, 0, 0));
        Assert.Equal(owned + 1, records.equipPrstData.ownedComps.Count);
    }

    [Fact]
    public void Chosen_equipment_fighters_and_skins_are_granted_by_goods_type()
    {
        var catalogue = DataManager.Instance.inAppPurchaseConfig!;
        catalogue.FirstChooseGoodsIndex = 1;
        catalogue.SaveSelectedPackInfo(43, 2);
        int owned = records.equipPrstData.ownedComps.Count;

        var lines = game.GetShopGift([new Goods(41, 0), new Goods(43, 0), new Goods(42, 0), new Goods(10, 3), new Goods(11, 5)], false, 0, 0);

        // 41 takes the first-purchase choice, 43 its recorded choice; 42 has none and grants its pack's first goods.
        Assert.Equal([(112, 31), (112, 31), (100, 31)], records.equipPrstData.ownedComps.Skip(owned).Select(e => (e.compId, e.level)));
        // Five goods go in but three lines come back: the fighter and the skin are announced
        // through their own windows instead.
        Assert.Equal([(112, 31), (112, 31), (100, 31)], lines.Select(l => (l.equipId, l.equipLv)));
        Assert.True(records.FighterOwned(3));
        Assert.Contains(windows, w => w.Id == ViewConst.VIEW_REWARDPLANEVIEW && ((RewardPlaneProperties)w.Properties!).planeId == 3);
        Assert.Contains(windows, w => w.Id == ViewConst.VIEW_REWARDPLANEVIEW && ((RewardPlaneProperties)w.Properties!).planeSkinId == 5);
        Assert.Contains(records.corePrstData.userFighterSkinData.userFighterSkinStageList!, s => s.id == 5 && s.isOwened);
    }

    [Fact]
    public void The_free_diamond_cell_shows_the_ad_tip_until_the_offerwall_has_content_then_opens_it()
    {
        GameController.LoadFreeDiamondDiamond();
        var tip = Assert.IsType<ContinueBattleProperties>(Assert.Single(windows).Properties);
        Assert.Equal(TipType.AdvertisError, tip.tipType);

        // The stand-in connects on the next frame and has content one frame after its request.
        host.RunFrames(3);
        GameController.LoadFreeDiamondDiamond();
        // The count stays at one because the second call opens no further tip; the offerwall shows
        // up in the platform record, not as a window.
        Assert.Single(windows);
        Assert.Contains(PlatformRecord.Of(PlatformService.Offerwall), e => e.Kind == "show" && e.Name == TapjoyManager.PlacementName);
    }
}
