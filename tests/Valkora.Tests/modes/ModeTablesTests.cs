using Valkora.Core;
using Valkora.Engine;
using Valkora.Modes;

namespace Valkora.Tests.Modes;

public class ModeTablesTests
{
    [Fact]
    public void Event_rewards_of_the_endless_event_are_also_listed_apart_in_table_order()
    {
        var config = new OtherBattleConfig();

        config.FromJson("""{"array": [{"id": 1, "name": "event_endless_name", "ticket": 3, "cooldown": 86400}, {"id": 2, "ticket": 2, "cooldown": 3600}]}""", """
            {"array": [{"id": 2, "event_id": 1, "waves": 25, "item_normal": [{"type": 1, "num": 20}]},
                       {"id": 1, "event_id": 1, "waves": 10}, {"id": 3, "event_id": 2, "waves": 5}]}
            """);

        Assert.Equal([2, 1], config.endlessBattleRewardDic.Keys);
        Assert.Equal([2, 1, 3], config.otherBattleRewardDic.Keys);
        Assert.Equal((1, 20), (config.GetOtherBattleRewardByID(2)!.item_normal![0].type, config.GetOtherBattleRewardByID(2)!.item_normal![0].num));
        Assert.Equal(3, config.GetOtherBattleInfoByID(1)!.ticket);
        Assert.Null(config.GetOtherBattleInfoByID(3));
        Assert.Null(config.GetOtherBattleRewardByID(4));
    }

    [Fact]
    public void A_repeated_event_id_fails_the_load()
    {
        Assert.Equal("event_config", Assert.Throws<ContentException>(() => new OtherBattleConfig().FromJson("""{"array": [{"id": 1, "cooldown": 60}, {"id": 1, "cooldown": 60}]}""", """{"array": []}""")).TableName);
        Assert.Equal("event_reward_config", Assert.Throws<ContentException>(() => new OtherBattleConfig().FromJson("""{"array": []}""", """{"array": [{"id": 4}, {"id": 4}]}""")).TableName);
    }

    [Fact]
    public void Tournament_milestones_are_found_by_id_and_reloading_replaces_them()
    {
        var config = new ChallengeBattleConfig();
        config.FromJson("""{"array": [{"id": 1, "season_id": 1, "waves": 50, "item_normal": [{"type": 4, "num": 300}]}, {"id": 2, "waves": 150}]}""");

        Assert.Equal(50, config.GetChallengeBattleRewardByID(1)!.waves);
        Assert.Null(config.GetChallengeBattleRewardByID(3));

        config.FromJson("""{"array": [{"id": 3, "waves": 9}]}""");
        Assert.Equal([3], config.challengeBattleRewardDic.Keys);
    }

    [Fact]
    public void Opponent_names_are_found_by_id_and_a_miss_answers_nothing()
    {
        var config = new PVPRandomNameConfig();

        config.FromJson("""{"array": [{"id": 1, "name": "Ace Kestrel"}, {"id": 46, "name": "Vortex"}]}""");

        Assert.Equal("Vortex", config.GetPVPRandomNameItem(46)!.name);
        Assert.Null(config.GetPVPRandomNameItem(2));
    }
}
