/*
 * Checks that ids used in one shipped table exist in the tables they point to, which no single
 * table's loader can see by itself. AllGoods gathers the rewards of the shop, pass, quest,
 * achievement and login tables into one stream, each with a label for the failure message. Ids
 * reads a target table into a lookup by id, keeping only the columns these checks use. The tests
 * then join the two sides, while fighter achievements and daily gifts are checked directly.
 */
using Valkora.Core;
using Valkora.Engine;
using Valkora.Screens.Liveops;
using Valkora.Screens.Shop;

namespace Valkora.Tests.Screens.Shop;

/// <summary>Goods and goals that name fighters, skins, equipment levels or drop groups of the other tables.</summary>
public class ContentCrossReferenceTests
{
    public sealed class IdRow
    {
        public int id;
        /// <summary>
        /// Only the length is used, as the highest level of an equipment component; it stays null
        /// for rows without that column.
        /// </summary>
        public object?[]? attrLevels;
    }

    public sealed class IdRows
    {
        public IdRow[]? array;
    }

    /// <summary>
    /// ToDictionary throws on a repeated id, so a duplicate in the target table fails the test as
    /// well.
    /// </summary>
    private static Dictionary<int, IdRow> Ids(string table) =>
        Json.FromJson<IdRows>(ContentTables.Text(table))!.array!.ToDictionary(r => r.id);

    /// <summary>
    /// Runs lazily: the tables are loaded when the caller starts to enumerate, so a loading error
    /// surfaces inside the foreach of the test.
    /// </summary>
    private static IEnumerable<(string where, Goods goods)> AllGoods()
    {
        var catalogue = new InAppPurchaseConfig();
        catalogue.FromJson(ContentTables.Text("In_app_purcher_price"), ContentTables.Text("iap_selection_pack_config"), ContentTables.Text("growth_reward_config"));
        var pass = new BattlePassConfig();
        pass.FromJson(ContentTables.Text("battlepass_config"));
        var boxes = new DailyQuestRewardConfig();
        boxes.FromJson(ContentTables.Text(DailyQuestRewardConfig.Table));
        var achievements = new AchievementConfig();
        achievements.FromJson(ContentTables.Text(AchievementConfig.Table));
        var login = new LoginGiftConfig();
        login.FromJson(ContentTables.Text(LoginGiftConfig.Table));

        foreach (InAppPurchase p in catalogue.compDefDic.Values)
        {
            foreach (Goods g in p.goods!) yield return ($"product {p.id}", g);
        }

        foreach (SelectionPack s in catalogue.selectionPackDic.Values)
        {
            foreach (Goods g in s.goods!) yield return ($"selection pack {s.id}", g);
        }

        foreach (BattlePassItem r in pass.compDefDic.Values)
        {
            // Both lists must be non-null, though either may be empty; Concat throws on null.
            foreach (Goods g in r.item_normal!.Concat(r.item_vip!)) yield return ($"pass row {r.id}", g);
        }

        foreach (DailyQuestReward b in boxes.compDefDic.Values)
        {
            foreach (Goods g in b.reward!) yield return ($"quest box {b.id}", g);
        }

        foreach (Achievement a in achievements.compDefDic.Values)
        {
            foreach (Goods g in a.reward!) yield return ($"achievement {a.id}", g);
        }

        foreach (LoginGift d in login.compDefDic.Values)
        {
            foreach (Goods g in d.reward!) yield return ($"login day {d.id}", g);
        }
    }

    [Fact]
    public void Fighter_skin_and_equipment_goods_name_existing_rows_and_levels()
    {
        Dictionary<int, IdRow> fighters = Ids("fighter_def");
        Dictionary<int, IdRow> skins = Ids("fighterSkin_def");
        Dictionary<int, IdRow> equipment = Ids("equip_comp_def");

        foreach (var (where, g) in AllGoods())
        {
            // What num means depends on the type: for 10 it is a fighter id and for 11 a skin id,
            // not an amount.
            if (g.type == 10)
            {
                Assert.True(fighters.ContainsKey(g.num), $"{where}: no fighter {g.num}");
            }
            else if (g.type == 11)
            {
                Assert.True(skins.ContainsKey(g.num), $"{where}: no fighter skin {g.num}");
            }
            else if (g.type >= 100)
            {
                // From 100 up the type itself is the component id and num is its level, counted
                // from 1. Goods of type 100 with num 4 need at least four entries in attrLevels.
                Assert.True(equipment.TryGetValue(g.type, out IdRow? comp), $"{where}: no equipment component {g.type}");
                Assert.InRange(g.num, 1, comp.attrLevels!.Length);
            }
        }
    }

    [Fact]
    public void Fighter_achievements_name_existing_fighters()
    {
        Dictionary<int, IdRow> fighters = Ids("fighter_def");
        var achievements = new AchievementConfig();
        achievements.FromJson(ContentTables.Text(AchievementConfig.Table));

        // Only achievements of type 4 hold a fighter id in keyNumber, so the others are left out.
        Assert.All(achievements.compDefDic.Values.Where(a => a.type == 4), a => Assert.True(fighters.ContainsKey(a.keyNumber), $"achievement {a.id}"));
    }

    [Fact]
    public void Daily_gifts_roll_existing_drop_groups()
    {
        Dictionary<int, IdRow> groups = Ids("item_drop_group");
        var gifts = new DailyGiftConfig();
        gifts.FromJson(ContentTables.Text(DailyGiftConfig.Table));

        foreach (DailyGiftTemplate gift in gifts.dailyGiftDic.Values)
        {
            Assert.All(gift.dropgroupid!, id => Assert.True(groups.ContainsKey(id), $"daily gift {gift.id}: no drop group {id}"));
        }
    }
}
