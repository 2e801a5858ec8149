/*
 * Loads the achievement and login gift tables from short JSON texts and checks their order,
 * lookups and reloads. The last test feeds the same duplicated id to seven table classes and
 * expects each to stop with a ContentException naming its own table.
 */
using Valkora.Core;
using Valkora.Engine;
using Valkora.Screens.Liveops;

namespace Valkora.Tests.Screens.Liveops;

public class AchievementAndLoginTablesTests
{
    [Fact]
    public void Achievements_keep_table_order_and_their_fields()
    {
        var config = new AchievementConfig();

        config.FromJson("""
            {"array": [
              {"id": 12, "info": "achievement_level", "type": 1, "quantity": 1, "keyNumber": 10, "reward": [{"type": 1, "num": 50}]},
              {"id": 3, "info": "achievement_upgrade", "type": 5, "quantity": 20}
            ]}
            """);

        // Id 12 comes before 3 because the rows keep the order of the JSON and are not sorted by
        // id.
        Assert.Equal([12, 3], config.GetDateCurrentSeason().Keys);
        Achievement level = config.GetAchievementByID(12)!;
        Assert.Equal((1, 10, 50), (level.type, level.keyNumber, level.reward![0].num));
        // A row without a reward keeps null rather than an empty array, so readers of reward have
        // to allow for it.
        Assert.Null(config.GetAchievementByID(3)!.reward);
        Assert.Null(config.GetAchievementByID(4));
    }

    [Fact]
    public void Login_gifts_are_looked_up_by_day()
    {
        var config = new LoginGiftConfig();

        config.FromJson("""{"array": [{"id": 1, "reward": [{"type": 4, "num": 1000}]}, {"id": 2, "reward": [{"type": 1, "num": 30}]}]}""");

        Assert.Equal(2, config.GetDateCurrentSeason().Count);
        Assert.Equal(30, config.GetLoginGiftByID(2)!.reward![0].num);
        Assert.Null(config.GetLoginGiftByID(3));
    }

    [Fact]
    public void Loading_again_replaces_the_earlier_rows()
    {
        var config = new LoginGiftConfig();
        config.FromJson("""{"array": [{"id": 1}, {"id": 2}]}""");

        config.FromJson("""{"array": [{"id": 5}]}""");

        // FromJson drops ids 1 and 2 before adding 5; if it only added rows, three keys would
        // remain.
        Assert.Equal([5], config.compDefDic.Keys);
    }

    [Theory]
    [InlineData("achievement_config")]
    [InlineData("login_gift_config")]
    [InlineData("daiy_quest_config")]
    [InlineData("daily_quest_reward_config")]
    [InlineData("activity_opentime")]
    [InlineData("activity_dailytask_config")]
    [InlineData("pvp_rank_config")]
    public void A_duplicated_id_stops_loading_and_names_the_table(string table)
    {
        const string twice = """{"array": [{"id": 2}, {"id": 2}]}""";
        // The default arm serves pvp_rank_config. A table name added to the rows without an arm of
        // its own would also load UserInfo_Config and fail on the message below.
        Action load = table switch
        {
            "achievement_config" => () => new AchievementConfig().FromJson(twice),
            "login_gift_config" => () => new LoginGiftConfig().FromJson(twice),
            "daiy_quest_config" => () => new DailyQuestConfig().FromJson(twice),
            "daily_quest_reward_config" => () => new DailyQuestRewardConfig().FromJson(twice),
            "activity_opentime" => () => new ActivityOpentimeConfig().FromJson(twice),
            "activity_dailytask_config" => () => new ActivityDailyTaskConfig().FromJson(twice),
            _ => () => new UserInfo_Config().FromJson(twice),
        };

        var error = Assert.Throws<ContentException>(load);

        // The whole message is compared, so the name in each data row must be spelled exactly as
        // the table class reports it.
        Assert.Equal($"Design table \"{table}\" failed to load: the id 2 appears in two rows.", error.Message);
    }
}
