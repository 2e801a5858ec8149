/*
 * Pins down how the two small shop tables are read, using short inline JSON instead of the shipped
 * content. Rows sit under "array", are indexed by id and come back through a lookup that gives
 * null for an unknown id. A repeated id must stop loading with a ContentException.
 */
using Valkora.Core;
using Valkora.Engine;
using Valkora.Screens.Shop;

namespace Valkora.Tests.Screens.Shop;

public class SmallShopTablesTests
{
    [Fact]
    public void Star_rates_are_indexed_by_id_in_table_order()
    {
        var config = new StarsExchangeConfig();

        config.FromJson("""{"array": [{"id": 3, "stars": 300, "price": 30}, {"id": 1, "stars": 100, "price": 10}]}""");

        // The ids are given as 3 then 1 on purpose: sorted keys would fail, so table order has to
        // survive loading.
        Assert.Equal([3, 1], config.compDefDic.Keys);
        Assert.Equal(300, config.GetStarsExchangeByID(3)!.stars);
        Assert.Null(config.GetStarsExchangeByID(2));
    }

    [Fact]
    public void Daily_gifts_read_their_type_drop_groups_and_coefficient()
    {
        var config = new DailyGiftConfig();

        // The second row leaves out name_key and carries a member the template does not know: the
        // first must read as null and the second must not stop loading.
        config.FromJson("""
            {"array": [
              {"id": 1, "type": 1, "name_key": "daily_gift_star", "iconRes": "dg_star", "openCount": 3, "Outputcoefficient": 30},
              {"id": 2, "type": 3, "openCount": 2, "dropgroupid": [5, 6], "unknownMember": true}
            ]}
            """);

        DailyGiftTemplate star = config.GetDailyGiftTemplate(1)!;
        DailyGiftTemplate diamond = config.dailyGiftDic[2];
        Assert.Equal((DailyGiftType.star, 3, 30), (star.type, star.openCount, star.Outputcoefficient));
        Assert.Null(star.dropgroupid);
        Assert.Equal(DailyGiftType.diamond, diamond.type);
        Assert.Equal([5, 6], diamond.dropgroupid!);
        Assert.Null(diamond.name_key);
        Assert.Null(config.GetDailyGiftTemplate(3));
    }

    [Fact]
    public void Duplicated_ids_stop_loading_of_the_small_tables()
    {
        const string twice = """{"array": [{"id": 4}, {"id": 4}]}""";

        // One table is checked for the message and the other for the table name, so between them
        // the exception must say which id and which table.
        Assert.Contains("the id 4 appears in two rows", Assert.Throws<ContentException>(() => new StarsExchangeConfig().FromJson(twice)).Message);
        Assert.Equal(DailyGiftConfig.Table, Assert.Throws<ContentException>(() => new DailyGiftConfig().FromJson(twice)).TableName);
    }
}
