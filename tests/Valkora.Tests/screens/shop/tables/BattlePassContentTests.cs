/*
 * Checks the shipped battle pass tables instead of made-up rows, so a failure can come from the
 * content files as well as from the code. Each test parses its own configs through Load, because
 * the level config keeps the list of the season it was first asked for. The first three tests walk
 * the rows, and the last one runs the season search and the level arithmetic together on the real
 * numbers.
 */
using Valkora.Screens.Shop;

namespace Valkora.Tests.Screens.Shop;

public class BattlePassContentTests
{
    private static (BattlePassConfig, BattlePassSeasonConfig) Load()
    {
        var levels = new BattlePassConfig();
        levels.FromJson(ContentTables.Text("battlepass_config"));
        var seasons = new BattlePassSeasonConfig();
        seasons.FromJson(ContentTables.Text("battlepass_season_config"));
        return (levels, seasons);
    }

    [Fact]
    public void Every_season_has_thirty_numbered_levels_and_one_extra_box()
    {
        var (levels, seasons) = Load();

        Assert.NotEmpty(seasons.compDefDic);
        foreach (BattlePassSeasonItem season in seasons.compDefDic.Values)
        {
            // The extra box row has a level that is not positive, so this filter leaves only the
            // regular levels.
            BattlePassItem[] regular = levels.compDefDic.Values.Where(r => r.season == season.season && r.level > 0).ToArray();
            Assert.True(regular.Length >= 30, $"season {season.season} has {regular.Length} levels");
            // Compared in table order, so a gap, a repeated level or a misplaced row fails: 1, 2,
            // 4 does not equal 1, 2, 3.
            Assert.Equal(Enumerable.Range(1, regular.Length), regular.Select(r => r.level));
            Assert.All(regular, r => Assert.True(r.exp > 0 && r.unlockDiam > 0, $"level row {r.id}"));
            Assert.Single(levels.GetLastBoxCurrentSeason(season.season));
            Assert.NotEmpty(levels.GetLastBoxCurrentSeasonItem(season.season)!.item_normal!);
            Assert.True(season.specialCount > 0 && season.specialExp > 0, $"season {season.season} has no extra levels");
        }
    }

    [Fact]
    public void Seasons_follow_each_other_without_overlap()
    {
        var (_, seasons) = Load();
        BattlePassSeasonItem[] rows = seasons.compDefDic.Values.ToArray();

        for (int i = 0; i < rows.Length; i++)
        {
            DateTime start = BattlePassSeasonConfig.ParseSeasonDate(rows[i].starttime);
            Assert.True(start < BattlePassSeasonConfig.ParseSeasonDate(rows[i].endtime), $"season row {rows[i].id} ends before it starts");
            if (i > 0)
            {
                // Equal dates pass, because a season is current strictly after its start and
                // strictly before its end.
                Assert.True(start >= BattlePassSeasonConfig.ParseSeasonDate(rows[i - 1].endtime), $"season row {rows[i].id} overlaps");
            }
        }
    }

    [Fact]
    public void Rewards_are_known_goods_and_single_goods_icons_name_their_sprite()
    {
        var (levels, _) = Load();

        foreach (BattlePassItem row in levels.compDefDic.Values)
        {
            ContentTables.AssertKnownGoods(row.item_normal, $"pass row {row.id} free");
            ContentTables.AssertKnownGoods(row.item_vip, $"pass row {row.id} paid");
            Assert.False(string.IsNullOrEmpty(row.free_icon), $"pass row {row.id} has no free icon");
            if (row.level > 0)
            {
                Assert.NotEmpty(row.item_vip!);
                Assert.False(string.IsNullOrEmpty(row.vip_icon), $"pass row {row.id} has no paid icon");
            }
        }
    }

    [Fact]
    public void A_season_runs_in_mid_2027_and_its_pass_can_be_climbed_to_the_end()
    {
        var (levels, seasons) = Load();
        var player = new FakePassPlayer();

        // The search has to run first, since it sets the row that GetCurrentSeasonInfo returns.
        int season = seasons.GetSeason(new DateTime(2027, 3, 1, 12, 0, 0, DateTimeKind.Utc), player, true);

        Assert.True(season > 0);
        BattlePassSeasonItem row = seasons.GetCurrentSeasonInfo()!;
        // The full pass costs the regular levels plus the extra ones; the long casts keep the sum
        // and the product from overflowing int.
        long total = levels.GetDateCurrentSeason(season).Values.Sum(r => (long)r.exp) + (long)row.specialCount * row.specialExp;
        CurrentLevelInfo end = levels.GetCurrentLevelInfo(season, total, row)!;
        Assert.Equal((levels.GetDateCurrentSeason(season).Count + row.specialCount, "Max"), (end.level, end.expStr));
    }
}
