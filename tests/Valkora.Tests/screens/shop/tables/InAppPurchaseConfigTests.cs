/*
 * Pins down the shop product catalogue: price formatting, lookups by type, position, tag and store
 * id, remembered pack choices, and the errors for broken tables. Most tests call Load, which
 * parses three inline tables into a fresh config, and compare the ids that come back with the row
 * order below. A fresh config matters because type lists are cached and pack choices are
 * remembered. The last three tests use the config as the source of monthly packs for
 * ShopMonthlyPackBuyData, which keeps its own purchase counts.
 */
using Valkora.Core;
using Valkora.Engine;
using Valkora.Screens.Shop;

namespace Valkora.Tests.Screens.Shop;

public class InAppPurchaseConfigTests
{
    /// <summary>
    /// The expected ids in the tests depend on this order. Types 1, 6, 7 and 12 appear more than
    /// once so that first and nth lookups can be told apart, and products 8 and 9 share a desc
    /// under different types.
    /// </summary>
    private const string Products = """
        {"array": [
          {"id": 1, "type": 1, "price": "0.99", "appleID": "diamonds80", "goods": [{"type": 1, "num": 80}], "desc": "shop_diamond"},
          {"id": 2, "type": 7, "price": "9.990", "times": 3, "appleID": "limitedmonthlypack2999"},
          {"id": 3, "type": 1, "price": "5", "appleID": "diamonds1200"},
          {"id": 4, "type": 7, "price": "49.99", "times": 2, "appleID": "limitedmonthlypack4999", "originalPrice": "99.9900"},
          {"id": 5, "type": 8, "appleID": "optionalpack899", "goods": [{"type": 31, "num": 0}, {"type": 32, "num": 0}]},
          {"id": 6, "type": 6, "appleID": "Wingmodule"},
          {"id": 7, "type": 6, "appleID": "Mainmodule"},
          {"id": 8, "type": 1, "desc": "fourstarsSelection", "appleID": "diamonds2500"},
          {"id": 9, "type": 12, "desc": "fourstarsSelection", "appleID": "fourstars2599", "timeLimited": 48},
          {"id": 10, "type": 12, "desc": "equipmentGift", "appleID": "equipment999", "timeLimited": 24},
          {"id": 11, "type": 2, "appleID": "starterpack001"},
          {"id": 12, "type": 9, "appleID": "dailypack"},
          {"id": 13, "type": 11, "appleID": "shouchong1", "goods": [{"type": 41, "num": 0}]}
        ]}
        """;

    /// <summary>
    /// Two packs share type 33, so a lookup by type has to choose between them.
    /// </summary>
    private const string Packs = """
        {"array": [
          {"id": 1, "type": 33, "goods": [{"type": 21, "num": 10}, {"type": 22, "num": 10}]},
          {"id": 2, "type": 33, "goods": [{"type": 23, "num": 10}]},
          {"id": 3, "type": 41, "goods": [{"type": 100, "num": 4}]}
        ]}
        """;

    private const string Growth = """{"array": [{"id": 1, "user_level": 5, "diamond": 300}, {"id": 2, "user_level": 10, "diamond": 500}]}""";

    private static InAppPurchaseConfig Load()
    {
        var config = new InAppPurchaseConfig();
        config.FromJson(Products, Packs, Growth);
        return config;
    }

    /// <summary>
    /// A price containing .99 is parsed and printed with two decimals, so 9.990 loses its last
    /// digit and 1.999 rounds up to 2.00. Other prices keep their text, as 5 and 2.5 show.
    /// </summary>
    [Theory]
    [InlineData("4.99", "4.99")]
    [InlineData("9.990", "9.99")]
    [InlineData("5", "5")]
    [InlineData("0.99", "0.99")]
    [InlineData("1.999", "2.00")]
    [InlineData("2.5", "2.5")]
    public void Prices_with_99_are_reprinted_with_two_decimals(string written, string shown)
    {
        Assert.Equal(shown, InAppPurchaseConfig.NormalisePrice(written));
    }

    [Fact]
    public void Loading_normalises_price_and_original_price_and_keeps_table_order()
    {
        InAppPurchaseConfig config = Load();

        Assert.Equal(Enumerable.Range(1, 13), config.compDefDic.Keys);
        Assert.Equal("9.99", config.compDefDic[2].price);
        Assert.Equal("99.99", config.compDefDic[4].originalPrice);
        // A product without a price keeps null; normalising must not turn it into a number or
        // fail.
        Assert.Null(config.compDefDic[5].price);
        Assert.Equal(80, config.compDefDic[1].goods![0].num);
        Assert.Equal([1, 2, 3], config.selectionPackDic.Keys);
        Assert.Equal(500, config.GetGrowthRewardByID(2)!.diamond);
        Assert.Null(config.GetGrowthRewardByID(3));
    }

    /// <summary>
    /// Products 2 and 4 are the monthly packs, so position 1 gives id 2 and position 2 gives id 4.
    /// Position 0, a negative one and one past the end give null instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(0, null)]
    [InlineData(1, 2)]
    [InlineData(2, 4)]
    [InlineData(3, null)]
    [InlineData(-1, null)]
    public void Monthly_packs_are_counted_from_one_in_table_order(int index, int? expectedId)
    {
        Assert.Equal(expectedId, Load().GetMonthlyPackInfo(index)?.id);
    }

    /// <summary>
    /// The same counting for type 6, called materials here, and type 8, called choose. Type 8 has a
    /// single row, so position 2 is already past its end.
    /// </summary>
    [Theory]
    [InlineData("materials", 1, 6)]
    [InlineData("materials", 2, 7)]
    [InlineData("materials", 3, null)]
    [InlineData("materials", 0, null)]
    [InlineData("choose", 1, 5)]
    [InlineData("choose", 2, null)]
    public void The_nth_pack_of_a_kind_counts_from_one_in_table_order(string kind, int index, int? expectedId)
    {
        InAppPurchaseConfig config = Load();
        InAppPurchase? found = kind == "materials" ? config.GetMaterialsPackInfo(index) : config.GetChoosePackInfo(index);
        Assert.Equal(expectedId, found?.id);
    }

    [Fact]
    public void First_of_a_type_lookups_find_the_first_row_of_that_type()
    {
        InAppPurchaseConfig config = Load();

        Assert.Equal(1, config.GetDiamondInfo()!.id);
        Assert.Equal(11, config.GetFirstRechargeInfo()!.id);
        Assert.Equal(12, config.GetDialyGiftInfo()!.id);
        Assert.Equal(13, config.GetFirstRechargeEquipInfo()!.id);
        Assert.Equal(5, config.GetChoosePackInfo(1)!.id);
        Assert.Equal(6, config.GetMaterialsPackInfo(1)!.id);
        // The table has no row for these three lookups, and the answer is then null, not an
        // exception.
        Assert.Null(config.GetRandomMaterialsInfo());
        Assert.Null(config.GetBattlePassVipInfo());
        Assert.Null(config.GetGrowupRewardInfo());
    }

    [Fact]
    public void Module_packs_are_found_by_store_id_among_type_6_only()
    {
        InAppPurchaseConfig config = Load();

        // Product 7 comes after product 6, so the store id must decide; taking the first row of
        // type 6 would return the wing pack.
        Assert.Equal(7, config.GetMainmodule()!.id);
        Assert.Equal(6, config.GetWingmodule()!.id);
        Assert.Null(config.GetDronemodule());
    }

    [Fact]
    public void Type_lists_are_built_once_and_then_the_same_object()
    {
        InAppPurchaseConfig config = Load();

        List<InAppPurchase> diamonds = config.GetAllDiamondInfo();

        Assert.Equal([1, 3, 8], diamonds.Select(p => p.id));
        // Callers share one cached list, so changing the returned list would change it for all
        // later callers.
        Assert.Same(diamonds, config.GetAllDiamondInfo());
        Assert.Equal([2, 4], config.GetAllMonthlyPackInfo().Select(p => p.id));
        Assert.Equal([5], config.GetAllChoosePackInfo().Select(p => p.id));
    }

    /// <summary>
    /// Each gift type maps to a desc tag. A type with no matching row gives null, and so does a
    /// number outside the enum, such as 7.
    /// </summary>
    [Theory]
    [InlineData(TimeGiftType.EquipmentGift, 10)]
    [InlineData(TimeGiftType.EquipmentChooseGift, 9)]
    [InlineData(TimeGiftType.DiamondGift, null)]
    [InlineData(TimeGiftType.None, null)]
    [InlineData((TimeGiftType)7, null)]
    public void Time_gifts_are_type_12_products_tagged_by_desc(TimeGiftType giftType, int? expectedId)
    {
        // Product 8 is tagged "fourstarsSelection" too, but it is a diamond pack and must be passed over.
        Assert.Equal(expectedId, Load().GetTimeGiftInfoByType(giftType)?.id);
    }

    [Fact]
    public void Store_id_search_covers_every_type_and_is_exact()
    {
        InAppPurchaseConfig config = Load();

        // Despite its name the lookup is not limited to diamond products: id 9 has type 12. The
        // comparison is case-sensitive, so a capital F finds nothing.
        Assert.Equal(9, config.GetDiamondInfoByAppleId("fourstars2599")!.id);
        Assert.Equal(5, config.GetPackInfoOfPayId("optionalpack899")!.id);
        Assert.Null(config.GetDiamondInfoByAppleId("Fourstars2599"));
    }

    [Fact]
    public void Selection_pack_of_a_type_is_the_first_in_table_order()
    {
        InAppPurchaseConfig config = Load();

        // Packs 1 and 2 both have type 33, and the earlier row wins.
        Assert.Equal(1, config.GetSelectionPackOfType(33)!.id);
        Assert.Equal(3, config.GetSelectionPackOfType(41)!.id);
        Assert.Null(config.GetSelectionPackOfType(34));
    }

    [Fact]
    public void Pack_choices_are_remembered_until_cleared()
    {
        InAppPurchaseConfig config = Load();

        // -1 means nothing was chosen, because 0 is a valid choice, as the one saved for type 34
        // shows.
        Assert.Equal(-1, config.GetSelectedPackIndex(33));
        config.SaveSelectedPackInfo(33, 2);
        config.SaveSelectedPackInfo(34, 0);
        Assert.Equal(2, config.GetSelectedPackIndex(33));
        // A second choice for the same type replaces the first instead of being added to it.
        config.SaveSelectedPackInfo(33, 1);
        Assert.Equal(1, config.GetSelectedPackIndex(33));

        config.ClearSelectedPackInfo();

        Assert.Equal(-1, config.GetSelectedPackIndex(33));
        Assert.Equal(-1, config.GetSelectedPackIndex(34));
    }

    [Fact]
    public void Reloading_replaces_the_rows_and_the_type_lists()
    {
        InAppPurchaseConfig config = Load();
        // This call fills the cached diamond list before the reload. Without it the test could not
        // notice a stale list surviving FromJson.
        Assert.Equal(3, config.GetAllDiamondInfo().Count);

        config.FromJson("""{"array": [{"id": 50, "type": 1}]}""", """{"array": []}""", """{"array": []}""");

        Assert.Equal([50], config.compDefDic.Keys);
        Assert.Equal([50], config.GetAllDiamondInfo().Select(p => p.id));
        Assert.Empty(config.selectionPackDic);
    }

    /// <summary>
    /// The cases cover a repeated id, empty text, cut-off JSON, a missing array and an unreadable
    /// price. Row 0 in the last message is the position counted from zero, not the id, which is 1.
    /// </summary>
    [Theory]
    [InlineData("""{"array": [{"id": 1}, {"id": 1}]}""", "the id 1 appears in two rows")]
    [InlineData("", "missing or empty")]
    [InlineData("{\"array\": [", "not valid table JSON")]
    [InlineData("{}", "no \"array\" of rows")]
    [InlineData("""{"array": [{"id": 1, "price": "x.99"}]}""", "row 0, column \"price\": \"x.99\" is not a number")]
    public void Broken_product_tables_stop_loading_with_the_table_named(string products, string expected)
    {
        var config = new InAppPurchaseConfig();

        // Only the product text is broken while the other two tables are valid, so the table named
        // in the error has to be the product table.
        var error = Assert.Throws<ContentException>(() => config.FromJson(products, Packs, Growth));

        Assert.Equal(InAppPurchaseConfig.ProductTable, error.TableName);
        Assert.Contains(expected, error.Message);
    }

    [Fact]
    public void Monthly_counts_on_an_empty_list_first_list_every_monthly_pack()
    {
        InAppPurchaseConfig config = Load();
        var counts = new ShopMonthlyPackBuyData();

        // The first change on an empty list enters every monthly pack at 0 and then adds to the
        // requested one, which gives (2, 0) and (4, 1). The next change adds to that entry, so its
        // count becomes 2.
        counts.ChangeShopMonthlyPackBuyData(config, 4, 1);

        Assert.Equal([(2, 0), (4, 1)], counts.shopMonthlyPackList.Select(e => (e.id, e.haveBuyTimes)));
        counts.ChangeShopMonthlyPackBuyData(config, 4, 1);
        Assert.Equal(2, counts.GetShopMonthlyPackBuyData(config, 4).haveBuyTimes);
    }

    [Fact]
    public void Monthly_count_of_an_unknown_id_is_appended_at_zero()
    {
        InAppPurchaseConfig config = Load();
        var counts = new ShopMonthlyPackBuyData();

        // Reading also writes: the list is first filled with packs 2 and 4, then id 99 is appended
        // at 0. The returned entry is the stored object, so later reads give the same instance.
        ShopMonthlyPack entry = counts.GetShopMonthlyPackBuyData(config, 99);

        Assert.Equal(0, entry.haveBuyTimes);
        Assert.Equal([2, 4, 99], counts.shopMonthlyPackList.Select(e => e.id));
        Assert.Same(entry, counts.GetShopMonthlyPackBuyData(config, 99));
        // Changing an unknown id appends it too, and the amount is applied at once.
        counts.ChangeShopMonthlyPackBuyData(config, 77, 2);
        Assert.Equal((77, 2), (counts.shopMonthlyPackList[^1].id, counts.shopMonthlyPackList[^1].haveBuyTimes));
    }

    [Fact]
    public void Monthly_reset_starts_every_pack_again_at_zero()
    {
        InAppPurchaseConfig config = Load();
        var counts = new ShopMonthlyPackBuyData();
        counts.ChangeShopMonthlyPackBuyData(config, 2, 3);
        // Id 99 is not a monthly pack of the catalogue. The reset rebuilds the list from the
        // config, so this entry disappears instead of going back to 0.
        counts.ChangeShopMonthlyPackBuyData(config, 99, 1);

        counts.ResetShopMonthlyPackData(config);

        Assert.Equal([(2, 0), (4, 0)], counts.shopMonthlyPackList.Select(e => (e.id, e.haveBuyTimes)));
        Assert.Equal(4, ShopMonthlyPackBuyData.CreateShopMonthlyPack(7, 4).haveBuyTimes);
    }
}
