/*
 * Pins how StageConfig turns its JSON tables into linked templates and how its lookups answer.
 * Load and Table build small in-memory tables, and Campaign and Ground are the two data sets
 * several tests share. Loading files each stage row as a campaign or an endless stage, resolves
 * its wave ids into templates, and stops with an exception on a repeated or unknown id. The
 * lookups then either throw UndefinedException with the missing id in the text, or answer null or
 * -1, and the tests fix which of these applies to which method.
 */
using Valkora.Battle.World;
using Valkora.Core;

namespace Valkora.Tests.Battle.World;

public class StageConfigTests
{
    /// <summary>
    /// A well-formed table with no rows, which Load passes for each table a test leaves out.
    /// </summary>
    private const string Empty = """{"array": []}""";

    private static string Table(params string[] rows) => "{\"array\": [" + string.Join(",", rows) + "]}";

    /// <summary>
    /// Fills the table arguments left null with the empty table, so a test names just the tables it
    /// is about. The order of the arguments to FromJson matters, since they are all plain strings
    /// and the compiler cannot catch a swap.
    /// </summary>
    private static StageConfig Load(string? stages = null, string? waves = null, string? batches = null, string? landTriggers = null,
        string? landBatches = null, string? levels = null, string? rewards = null, string? endlessWaves = null,
        string? bossStages = null, string? bossWaves = null)
    {
        var config = new StageConfig();
        config.FromJson(stages ?? Empty, waves ?? Empty, batches ?? Empty, landTriggers ?? Empty, landBatches ?? Empty,
            levels ?? Empty, rewards ?? Empty, endlessWaves ?? Empty, bossStages ?? Empty, bossWaves ?? Empty);
        return config;
    }

    /// <summary>
    /// Four stages made to hit the edge cases: 10002 mixes a campaign wave with an endless one,
    /// 10011 lands in the endless dictionary although it sits between campaign rows, and 10003 has
    /// no waves. The level rows are out of order (1001, 1003, 1002), so a lookup by position would
    /// return a different row than a lookup by id.
    /// </summary>
    private static StageConfig Campaign() => Load(
        stages: Table(
            """{"id": 10001, "prevID": 0, "waveId": [101, 102]}""",
            """{"id": 10002, "prevID": 10001, "waveId": [201, 9001]}""",
            """{"id": 10011, "name": "event_survival", "waveId": [9001, 9002]}""",
            """{"id": 10003, "prevID": 10002, "waveId": []}"""),
        waves: Table("""{"id": 101, "waveType": 0}""", """{"id": 102, "waveType": 1, "surplus": 7}""", """{"id": 201}"""),
        endlessWaves: Table("""{"id": 9001, "unitsLevel": 4}""", """{"id": 9002, "waveType": 2}"""),
        levels: Table("""{"id": 1001, "expMax": 20}""", """{"id": 1003, "expMax": 60}""", """{"id": 1002, "expMax": 40}"""));

    [Fact]
    public void Campaign_stages_resolve_their_waves_in_play_order_falling_back_to_endless_waves()
    {
        StageConfig config = Campaign();

        StageData.Template second = config.GetStageTemplate(10002);

        Assert.Equal([201, 9001], second.waveTemplates.Select(w => w.id));
        // Wave 9001 is missing from the campaign wave table, so it comes from the endless table,
        // and as the same object rather than a copy.
        Assert.Same(config.stageEndlessDic[9001], second.waveTemplates[1]);
        Assert.Equal([101, 102], config.GetStageTemplate(10001).waveTemplates.Select(w => w.id));
        // An empty waveId list gives an empty template list, not null.
        Assert.Empty(config.GetStageTemplate(10003).waveTemplates);
    }

    [Fact]
    public void The_endless_stage_is_kept_apart_and_resolves_only_endless_waves()
    {
        StageConfig config = Campaign();

        // The keys follow table order with 10011 left out, so the endless stage takes up no
        // position among the campaign stages.
        Assert.Equal([10001, 10002, 10003], config.stageDic.Keys);
        StageData.Template endless = Assert.Single(config.endlessDic.Values);
        Assert.Equal([9001, 9002], endless.waveTemplates.Select(w => w.id));
        // The campaign lookup does not fall back to endlessDic, although the stage was loaded.
        var error = Assert.Throws<UndefinedException>(() => config.GetStageTemplate(10011));
        Assert.Equal("Not found StageTemplate definition, stageId=10011.", error.Message);
    }

    [Fact]
    public void An_endless_stage_naming_a_campaign_wave_stops_loading()
    {
        // Wave 101 does exist, but in the campaign table. The fallback runs one way: campaign
        // stages may use endless waves, while endless stages may not use campaign waves.
        var error = Assert.Throws<UndefinedException>(() => Load(
            stages: Table("""{"id": 10011, "waveId": [101]}"""), waves: Table("""{"id": 101}""")));

        Assert.Equal("Not found WaveTemplate definition, waveId=101.", error.Message);
    }

    [Fact]
    public void A_stage_wave_present_in_no_wave_table_stops_loading_naming_the_wave()
    {
        // Wave 101 resolves and 777 does not, so one bad id in the list is enough to stop the
        // whole load.
        var error = Assert.Throws<UndefinedException>(() => Load(
            stages: Table("""{"id": 10001, "waveId": [101, 777]}"""), waves: Table("""{"id": 101}""")));

        Assert.Equal("Not found WaveTemplate definition, waveId=777.", error.Message);
    }

    /// <summary>
    /// One case per table, with the exact message. The label in the text depends on the table: boss
    /// waves and endless waves are reported under stageId, campaign waves under waveId, and both
    /// batch tables under batchId. The reward case puts another row between the two equal ids, so
    /// the check is not limited to neighbours.
    /// </summary>
    public static TheoryData<string, Func<StageConfig>> Duplicates => new()
    {
        { "Duplicated id, stageId=10002", () => Load(stages: Table("""{"id": 10002}""", """{"id": 10002}""")) },
        { "Duplicated id, stageId=20001", () => Load(bossStages: Table("""{"id": 20001}""", """{"id": 20001}""")) },
        { "Duplicated id, stageId=8011", () => Load(bossWaves: Table("""{"id": 8011}""", """{"id": 8011}""")) },
        { "Duplicated id, stageId=9001", () => Load(endlessWaves: Table("""{"id": 9001}""", """{"id": 9001}""")) },
        { "Duplicated id, waveId=101", () => Load(waves: Table("""{"id": 101}""", """{"id": 101}""")) },
        { "Duplicated id, batchId=1001", () => Load(batches: Table("""{"id": 1001}""", """{"id": 1001}""")) },
        { "Duplicated id, batchId=3", () => Load(landBatches: Table("""{"id": 3}""", """{"id": 3}""")) },
        { "Duplicated id, stageRewardId=4", () => Load(rewards: Table("""{"id": 4}""", """{"id": 5}""", """{"id": 4}""")) },
    };

    [Theory]
    [MemberData(nameof(Duplicates))]
    public void Repeated_ids_raise_the_duplicated_id_error_naming_the_id(string message, Func<StageConfig> load)
    {
        // The load runs inside the assertion because each case is a delegate; calling it while
        // building the data would throw during test discovery or set-up instead.
        var error = Assert.Throws<DuplicatedIdException>(load);

        Assert.Equal(message, error.Message);
    }

    [Fact]
    public void A_second_endless_row_is_refused_by_the_dictionary_itself()
    {
        var e = Assert.Throws<DuplicatedIdException>(() => Load(stages: Table("""{"id": 10011}""", """{"id": 10011}""")));
        // Endless rows raise the same exception type as campaign rows, and TableName says which
        // table the id came from.
        Assert.Equal(("Duplicated id, stageId=10011", "stage_config"), (e.Message, e.TableName));
    }

    /// <summary>
    /// Campaign has three stages in stageDic, so the positions run from 0 to 2. Stage 10011 is in
    /// the endless dictionary and 55555 is nowhere, and both give 3 - 1 = 2.
    /// </summary>
    [Theory]
    [InlineData(10001, 0)]
    [InlineData(10003, 2)]
    [InlineData(10011, 2)]
    [InlineData(55555, 2)]
    public void Stage_index_of_an_unknown_id_is_the_last_position(int stageId, int index)
    {
        Assert.Equal(index, Campaign().StageTemplateIndexOf(stageId));
    }

    [Fact]
    public void An_empty_stage_table_has_no_first_stage_and_index_minus_one()
    {
        StageConfig config = Load();

        Assert.Equal(-1, config.GetFirstStageId());
        // The same last-position rule gives 0 - 1 = -1 when there are no stages, so callers must
        // check the index before using it.
        Assert.Equal(-1, config.StageTemplateIndexOf(10001));
    }

    /// <summary>
    /// Stage 10001 has prevID 0, yet asking for the stage after 0 gives null: ids below one are
    /// refused before any match on prevID. Stage 10003 gives null because no row names it as
    /// predecessor.
    /// </summary>
    [Theory]
    [InlineData(0, null)]
    [InlineData(-3, null)]
    [InlineData(10001, 10002)]
    [InlineData(10002, 10003)]
    [InlineData(10003, null)]
    public void Next_stage_is_the_one_naming_the_id_as_predecessor_never_for_ids_below_one(int stageId, int? next)
    {
        Assert.Equal(next, Campaign().GetNextStage(stageId)?.id);
    }

    [Fact]
    public void Level_lookup_finds_the_row_of_id_1000_plus_level_and_stores_the_level()
    {
        StageConfig config = Campaign();

        StageData.LevelTemplate? row = config.GetStageLevelTemplate(3);

        Assert.NotNull(row);
        Assert.Equal(1003, row.id);
        Assert.Equal(3, row.level);
        // Level 3 means id 1003, which stands second in the table, so the row is found by its id.
        // It is the stored object itself, so the level written to it stays in the table.
        Assert.Same(config.stageLevels[1], row);
        // Row 1004 does not exist, and a missing level gives null where a missing stage or wave
        // throws.
        Assert.Null(config.GetStageLevelTemplate(4));
    }

    [Fact]
    public void Level_rows_give_an_attribute_with_only_hit_points_attack_and_defence()
    {
        var row = new StageData.LevelTemplate { id = 1002, expMax = 40, hpMAX = 10, atk = 2, def = 1 };

        var attr = row.ToAttribute();

        // Speed stays at 0, so the level attribute can supply hit points, attack and defence
        // without touching movement.
        Assert.Equal((10, 2, 1, 0f), (attr.hpMAX, attr.atk, attr.def, attr.speed));
    }

    [Fact]
    public void Wave_lookups_answer_their_own_tables_and_name_the_missing_id()
    {
        StageConfig config = Load(
            waves: Table("""{"id": 101}"""), endlessWaves: Table("""{"id": 9001}"""), bossWaves: Table("""{"id": 8011}"""));

        Assert.Equal(101, config.GetWaveTemplate(101).id);
        // GetWaveTemplate also answers for endless waves, using the same fallback as stage
        // loading.
        Assert.Equal(9001, config.GetWaveTemplate(9001).id);
        Assert.Equal(8011, config.GetWaveBossTemplate(8011).id);
        // Boss waves are outside that fallback, so an id from the boss table is unknown here.
        Assert.Equal("Not found WaveTemplate definition, waveId=8011.",
            Assert.Throws<UndefinedException>(() => config.GetWaveTemplate(8011)).Message);
        Assert.Equal("Not found WaveTemplate definition, waveId=101.",
            Assert.Throws<UndefinedException>(() => config.GetWaveEndlessTemplate(101)).Message);
        // No challenge set has been loaded at this point, and the lookup still reports the missing
        // id in the usual form.
        Assert.Equal("Not found WaveTemplate definition, waveId=5.",
            Assert.Throws<UndefinedException>(() => config.GetChallengeWaveTemplate(5)).Message);
    }

    [Fact]
    public void Batch_lookups_name_the_missing_factory()
    {
        StageConfig config = Load(batches: Table("""{"id": 1001, "unitName": "enemy_scout", "path": [{"x": 1, "y": 0, "z": 14}]}"""),
            landBatches: Table("""{"id": 1, "unitName": "tank_light", "isStay": true}"""));

        // The x, y and z members of a path point are read from the JSON by their lower-case names.
        Assert.Equal(14f, config.GetBatchTemplate(1001).path![0].Z);
        Assert.True(config.GetLandBatchTemplate(1).isStay);
        Assert.Equal("Not found BatchTemplate definition, factoryId=7.",
            Assert.Throws<UndefinedException>(() => config.GetBatchTemplate(7)).Message);
        Assert.Equal("Not found LandBatchTemplate definition, factoryId=2.",
            Assert.Throws<UndefinedException>(() => config.GetLandBatchTemplate(2)).Message);
    }

    [Fact]
    public void Wave_index_of_a_stage_is_minus_one_when_absent_and_a_missing_stage_throws()
    {
        StageConfig config = Campaign();

        // Stage 10002 lists waves [201, 9001], so 9001 is at index 1. Wave 101 exists but belongs
        // to stage 10001, which gives -1, while an unknown stage throws.
        Assert.Equal(1, config.GetWaveIndexById(10002, 9001));
        Assert.Equal(-1, config.GetWaveIndexById(10002, 101));
        Assert.Equal("Not found wave index, stageId=42, waveId=101.",
            Assert.Throws<UndefinedException>(() => config.GetWaveIndexById(42, 101)).Message);
    }

    [Fact]
    public void Stage_rewards_build_exactly_two_entries_even_when_the_second_is_empty()
    {
        // The row fills only the first numbered set of fields, itemId1 and count1. It also carries
        // a stageRewardDatas member with item 99, which must not end up in the built list.
        StageConfig config = Load(rewards: Table(
            """{"id": 1, "stageId": 10001, "waveId": 102, "itemId1": 14, "count1": 20, "stageRewardDatas": [{"itemId": 99}]}"""));

        StageData.StageRewardsTemplate reward = config.stageRewardDic[1];

        Assert.Equal(2, reward.stageRewardDatas.Count);
        Assert.Equal((14, 0, 20), (reward.stageRewardDatas[0].itemId, reward.stageRewardDatas[0].equipId, reward.stageRewardDatas[0].count));
        Assert.Equal((0, 0, 0), (reward.stageRewardDatas[1].itemId, reward.stageRewardDatas[1].equipId, reward.stageRewardDatas[1].count));
    }

    /// <summary>
    /// Each row differs from the first in one respect that the filters must notice: another tile,
    /// another stage, or another group. The last row repeats the stage, tile and group of the first
    /// with a different unitPlace.
    /// </summary>
    private static StageConfig Ground() => Load(landTriggers: Table(
        """{"ownerStage": 10001, "mapTile": "bg_coast_01", "unitPlace": 1, "weightGroup": 2, "batchIDs": [1]}""",
        """{"ownerStage": 10001, "mapTile": "bg_coast_02", "unitPlace": 1, "weightGroup": 3, "batchIDs": [1]}""",
        """{"ownerStage": 10002, "mapTile": "bg_coast_01", "unitPlace": 1, "weightGroup": 4, "batchIDs": [1]}""",
        """{"ownerStage": 10001, "mapTile": "bg_coast_01", "unitPlace": 2, "weightGroup": 1, "batchIDs": [2]}""",
        """{"ownerStage": 10001, "mapTile": "bg_coast_01", "unitPlace": 3, "weightGroup": 2, "batchIDs": [3]}"""));

    [Fact]
    public void Trimming_ground_weights_keeps_their_order_and_drops_groups_of_other_stages_and_tiles()
    {
        BatchTriggerWeight[] weights =
        [
            new() { group = 2, weight = 5 }, new() { group = 3, weight = 5 }, new() { group = 4, weight = 5 }, new() { group = 1, weight = 9 },
        ];

        BatchTriggerWeight[] kept = Ground().TrimLandBathTriggerWeight(10001, "bg_coast_01", weights);

        // Group 3 exists only on the other tile and group 4 only for the other stage, so both go.
        // The result keeps the order 2, 1 instead of sorting, and group 2 appears once although
        // two rows use it.
        Assert.Equal([2, 1], kept.Select(w => w.group));
        // Tile names are matched with regard to case.
        Assert.Empty(Ground().TrimLandBathTriggerWeight(10001, "BG_COAST_01", weights));
    }

    [Fact]
    public void Ground_triggers_of_a_stage_tile_and_group_come_in_table_order()
    {
        var triggers = new List<StageData.LandBatchTrigger>();

        // The caller owns the list and the method fills it. Rows 1 and 5 match, which shows in
        // their unitPlace values 1 and 3.
        Ground().GetLandBatchTriggers(10001, "bg_coast_01", 2, triggers);

        Assert.Equal([1, 3], triggers.Select(t => t.unitPlace));
    }

    [Fact]
    public void Wave_triggers_of_one_group_are_collected_in_table_order()
    {
        StageConfig config = Load(waves: Table("""
            {"id": 1, "batchTrigger": [
              {"time": 0, "weightGroup": 1, "batchIDs": [1001]}, {"time": 2, "weightGroup": 2, "batchIDs": [1002]},
              {"time": 4, "weightGroup": 1, "batchIDs": [1003, 1004]}]}
            """));
        var triggers = new List<StageData.BatchTrigger>();

        config.GetWaveTemplate(1).GetBatchTrigger(1, triggers);

        // Groups run 1, 2, 1 at times 0, 2 and 4, so asking for group 1 skips the middle trigger
        // and keeps the other two in order.
        Assert.Equal([0f, 4f], triggers.Select(t => t.time));
        Assert.Equal([1003, 1004], triggers[1].batchIDs!);
    }

    [Fact]
    public void Boss_stages_resolve_boss_waves_and_chain_by_predecessor()
    {
        StageConfig config = Load(
            bossStages: Table("""{"id": 20001, "waveId": [8011]}""", """{"id": 20002, "prevID": 20001, "waveId": [8011]}"""),
            bossWaves: Table("""{"id": 8011, "waveType": 1}"""));

        // Both boss stages name wave 8011, so one wave may serve several stages.
        Assert.Equal((int)StageData.WaveType.Boss, config.GetBossStageTemplate(20002).waveTemplates[0].waveType);
        Assert.Equal(20002, config.GetNextBossStage(20001)?.id);
        // Stage 10001 is not in the boss table of this set, so the boss lookup throws.
        Assert.Equal("Not found StageTemplate definition, stageId=10001.",
            Assert.Throws<UndefinedException>(() => config.GetBossStageTemplate(10001)).Message);
    }

    [Fact]
    public void Challenge_sets_resolve_only_challenge_waves_and_replace_the_previous_set()
    {
        StageConfig config = Campaign();

        config.FromChallengeJson(Table("""{"id": 30001, "name": "event_tournaments", "waveId": [3, 1, 2]}"""),
            Table("""{"id": 1}""", """{"id": 2}""", """{"id": 3}"""));
        // The waves follow the stage's waveId list, not the order of the wave table.
        Assert.Equal([3, 1, 2], config.stageChallengeDic[30001].waveTemplates.Select(w => w.id));

        config.FromChallengeJson(Table("""{"id": 30002, "waveId": [1]}"""), Table("""{"id": 1}"""));
        // The second call drops stage 30001 instead of merging, and leaves the campaign stages
        // loaded earlier alone.
        Assert.Equal([30002], config.stageChallengeDic.Keys);
        Assert.Equal([10001, 10002, 10003], config.stageDic.Keys);
    }

    /// <summary>
    /// In the first case wave 101 is present in the campaign table but not among the challenge
    /// waves, so it counts as missing. The other two repeat an id in one table each.
    /// </summary>
    [Theory]
    [InlineData("""{"array": [{"id": 1, "waveId": [101]}]}""", """{"array": [{"id": 1}]}""", typeof(UndefinedException), "Not found WaveTemplate definition, waveId=101.")]
    [InlineData("""{"array": [{"id": 1}, {"id": 1}]}""", """{"array": []}""", typeof(DuplicatedIdException), "Duplicated id, stageId=1")]
    [InlineData("""{"array": []}""", """{"array": [{"id": 6}, {"id": 6}]}""", typeof(DuplicatedIdException), "Duplicated id, waveId=6")]
    public void Broken_challenge_sets_stop_with_the_table_errors(string stages, string waves, Type errorType, string message)
    {
        StageConfig config = Load(waves: Table("""{"id": 101}"""));

        Exception error = Assert.Throws(errorType, () => config.FromChallengeJson(stages, waves));

        Assert.Equal(message, error.Message);
    }

    [Fact]
    public void Absent_members_keep_their_defaults_and_the_filled_field_is_not_read_from_text()
    {
        // The row tries to fill waveTemplates directly and adds an unknown member. Neither may
        // have an effect, since waveTemplates is built from waveId, which is absent here.
        StageConfig config = Load(stages: Table("""{"id": 10001, "waveTemplates": [{"id": 5}], "unknown": {"x": 1}}"""));

        StageData.Template stage = config.GetStageTemplate(10001);

        Assert.Empty(stage.waveTemplates);
        Assert.Null(stage.waveId);
        Assert.Null(stage.runConsume);
        Assert.Equal("", stage.name);
    }

    [Fact]
    public void Empty_text_cannot_be_loaded_past()
    {
        // Load replaces only null, so this argument reaches FromJson as it is. Any exception type
        // passes: the test fixes that loading fails, not how.
        Assert.ThrowsAny<Exception>(() => Load(stages: ""));
    }
}
