/*
 * Checks the shipped shop tables for the rows and values the shop relies on. Each test loads its
 * tables afresh through ContentTables.Text and a config's FromJson, so no state passes between
 * tests. The product tests share Catalogue and then go either through the config's lookup methods
 * or straight over its dictionaries. The star exchange and daily gift tests load their own single
 * table. A failure here therefore usually calls for a change in table data rather than in code.
 */
using Valkora.Core;
using Valkora.Screens.Shop;

namespace Valkora.Tests.Screens.Shop;

public class ShopContentTests
{
    /// <summary>
    /// Products, selection packs and growth rewards go into one config because the tests follow
    /// references between them. The three texts come from the same helper, so the compiler would
    /// not notice if their order were swapped.
    /// </summary>
    private static InAppPurchaseConfig Catalogue()
    {
        var config = new InAppPurchaseConfig();
        config.FromJson(
            ContentTables.Text("In_app_purcher_price"),
            ContentTables.Text("iap_selection_pack_config"),
            ContentTables.Text("growth_reward_config"));
        return config;
    }

    /// <summary>
    /// The store id must be unique while the type may repeat: six diamond packs share type 1 and
    /// five modules share type 6. Only the ids listed here are checked, so a new store product
    /// needs its own row.
    /// </summary>
    [Theory]
    [InlineData("diamonds80", 1)]
    [InlineData("diamonds1200", 1)]
    [InlineData("diamonds2500", 1)]
    [InlineData("diamonds5400", 1)]
    [InlineData("diamonds9600", 1)]
    [InlineData("diamonds14500", 1)]
    [InlineData("starterpack001", 2)]
    [InlineData("matspack001", 3)]
    [InlineData("battlepass001", 4)]
    [InlineData("Mainmodule", 6)]
    [InlineData("Wingmodule", 6)]
    [InlineData("Missilemodule", 6)]
    [InlineData("Armormodule", 6)]
    [InlineData("Dronemodule", 6)]
    [InlineData("limitedmonthlypack2999", 7)]
    [InlineData("limitedmonthlypack4999", 7)]
    [InlineData("limitedmonthlypack8999", 7)]
    [InlineData("optionalpack899", 8)]
    [InlineData("optionalpack2499", 8)]
    [InlineData("optionalpack4599", 8)]
    [InlineData("dailypack", 9)]
    [InlineData("growthpack1999", 10)]
    [InlineData("shouchong1", 11)]
    [InlineData("equipment999", 12)]
    [InlineData("diamonds499", 12)]
    [InlineData("resources1599", 12)]
    [InlineData("fourstars2599", 12)]
    public void Every_store_id_the_grant_knows_is_one_product_of_its_type(string appleId, int type)
    {
        InAppPurchaseConfig config = Catalogue();

        // With ?. a missing product compares as null against the expected type and fails as an
        // ordinary assertion instead of a null reference.
        Assert.Equal(type, config.GetDiamondInfoByAppleId(appleId)?.type);
        // The lookup above returns a single product and would not reveal a second row with the
        // same store id, so all products are counted.
        Assert.Single(config.compDefDic.Values, p => p.appleID == appleId);
    }

    [Fact]
    public void Every_section_of_the_shop_finds_its_products()
    {
        InAppPurchaseConfig config = Catalogue();

        Assert.NotNull(config.GetFirstRechargeInfo());
        Assert.NotNull(config.GetRandomMaterialsInfo());
        Assert.NotNull(config.GetBattlePassVipInfo());
        Assert.NotNull(config.GetDialyGiftInfo());
        Assert.NotNull(config.GetGrowupRewardInfo());
        Assert.NotNull(config.GetFirstRechargeEquipInfo());
        Assert.NotNull(config.GetMainmodule());
        Assert.NotNull(config.GetWingmodule());
        Assert.NotNull(config.GetMissilemodule());
        Assert.NotNull(config.GetArmormodule());
        Assert.NotNull(config.GetDronemodule());
        // These counts are exact, so adding or removing a diamond, monthly or choose pack in the
        // table means changing the number here too.
        Assert.Equal(6, config.GetAllDiamondInfo().Count);
        Assert.Equal(3, config.GetAllMonthlyPackInfo().Count);
        Assert.Equal(3, config.GetAllChoosePackInfo().Count);
        Assert.All(config.GetAllMonthlyPackInfo(), p => Assert.True(p.times > 0, $"monthly pack {p.id} allows no purchase"));
        Assert.NotEmpty(config.growthRewardDic);
    }

    /// <summary>
    /// Gift types are listed by hand; a new TimeGiftType member is not covered until it gets a row.
    /// </summary>
    [Theory]
    [InlineData(TimeGiftType.EquipmentGift)]
    [InlineData(TimeGiftType.DiamondGift)]
    [InlineData(TimeGiftType.MaterialGift)]
    [InlineData(TimeGiftType.EquipmentChooseGift)]
    public void Every_time_gift_has_a_product_that_stays_open_some_hours(TimeGiftType giftType)
    {
        InAppPurchase? product = Catalogue().GetTimeGiftInfoByType(giftType);

        Assert.NotNull(product);
        Assert.True(product.timeLimited > 0);
        Assert.False(string.IsNullOrEmpty(product.originalPrice));
    }

    [Fact]
    public void Products_carry_prices_goods_and_titles()
    {
        foreach (InAppPurchase p in Catalogue().compDefDic.Values)
        {
            Assert.False(string.IsNullOrEmpty(p.price), $"product {p.id} has no price");
            Assert.False(string.IsNullOrEmpty(p.desc), $"product {p.id} has no desc");
            // The ! only quiets the nullable warning; a product whose goods are null still fails
            // here.
            Assert.NotEmpty(p.goods!);
            ContentTables.AssertKnownGoods(p.goods, $"product {p.id}");
        }
    }

    [Fact]
    public void Every_choice_slot_has_a_selection_pack_of_its_type()
    {
        InAppPurchaseConfig config = Catalogue();
        // Goods of these types are not handed out as they stand but point to a selection pack. A
        // good of type 33, for instance, needs GetSelectionPackOfType(33) to return a pack that
        // has goods.
        int[] slotTypes = [31, 32, 33, 34, 35, 36, 41, 42, 43, 44];

        foreach (InAppPurchase p in config.compDefDic.Values)
        {
            foreach (Goods g in p.goods!)
            {
                if (slotTypes.Contains(g.type))
                {
                    SelectionPack? pack = config.GetSelectionPackOfType(g.type);
                    Assert.True(pack != null, $"product {p.id}: no selection pack of type {g.type}");
                    Assert.NotEmpty(pack.goods!);
                }
            }
        }

        foreach (SelectionPack pack in config.selectionPackDic.Values)
        {
            ContentTables.AssertKnownGoods(pack.goods, $"selection pack {pack.id}");
            // A pack may not contain another slot, which keeps every choice one level deep.
            Assert.DoesNotContain(pack.goods!, g => slotTypes.Contains(g.type));
        }
    }

    [Fact]
    public void Choose_packs_are_slots_only_and_the_offers_lay_out_their_slots()
    {
        InAppPurchaseConfig config = Catalogue();

        foreach (InAppPurchase pack in config.GetAllChoosePackInfo())
        {
            Assert.All(pack.goods!, g => Assert.InRange(g.type, 31, 36));
            // Slots find their selection pack by type, so two equal types would offer the same
            // choice twice. Types 31, 31, 32 give length 3 but 2 distinct values and fail.
            Assert.Equal(pack.goods!.Length, pack.goods.Select(g => g.type).Distinct().Count());
        }

        Assert.Equal(41, config.GetFirstRechargeEquipInfo()!.goods![0].type);
        Goods[] fourStars = config.GetTimeGiftInfoByType(TimeGiftType.EquipmentChooseGift)!.goods!;
        // Take(4) accepts a shorter array without complaint, so the length is asserted first.
        // Goods after the fourth are not checked here.
        Assert.True(fourStars.Length >= 4);
        Assert.Equal(4, fourStars.Take(4).Select(g => g.type).Distinct().Count());
        Assert.All(fourStars.Take(4), g => Assert.NotNull(config.GetSelectionPackOfType(g.type)));
    }

    [Fact]
    public void Growth_fund_levels_rise_and_pay_diamonds()
    {
        GrowthReward[] rows = Catalogue().growthRewardDic.Values.ToArray();

        // Neighbours are compared in the order the dictionary yields them, and equal levels fail:
        // 5, 10, 10 stops at i = 2. A table with one row or none passes this loop.
        for (int i = 1; i < rows.Length; i++)
        {
            Assert.True(rows[i].user_level > rows[i - 1].user_level, $"growth row {rows[i].id} does not rise");
        }

        Assert.All(rows, r => Assert.True(r.diamond > 0));
    }

    [Fact]
    public void Star_exchange_rates_are_positive()
    {
        var config = new StarsExchangeConfig();
        config.FromJson(ContentTables.Text("Stars_Exchange_Config"));

        // Assert.All passes on an empty collection, so an empty table has to be ruled out first.
        Assert.NotEmpty(config.compDefDic);
        Assert.All(config.compDefDic.Values, r => Assert.True(r.stars > 0 && r.price > 0, $"star row {r.id}"));
    }

    [Fact]
    public void Daily_gifts_cover_the_three_types_with_what_each_needs()
    {
        var config = new DailyGiftConfig();
        config.FromJson(ContentTables.Text("daily_gift_config"));

        // Distinct keeps the order of first appearance, so this also fixes which type comes first
        // in the table: star, star, resource, diamond passes, while resource before star fails.
        Assert.Equal([DailyGiftType.star, DailyGiftType.resource, DailyGiftType.diamond], config.dailyGiftDic.Values.Select(g => g.type).Distinct());
        foreach (DailyGiftTemplate gift in config.dailyGiftDic.Values)
        {
            Assert.True(gift.openCount > 0, $"gift {gift.id} cannot be opened");
            Assert.False(string.IsNullOrEmpty(gift.name_key));
            Assert.False(string.IsNullOrEmpty(gift.iconRes));
            // Star gifts are sized by their coefficient, whereas resource and diamond gifts need
            // at least one drop group, so each kind is checked only for the field it depends on.
            if (gift.type == DailyGiftType.star)
            {
                Assert.True(gift.Outputcoefficient > 0, $"star gift {gift.id} gives nothing");
            }
            else
            {
                Assert.NotEmpty(gift.dropgroupid!);
            }
        }
    }
}
