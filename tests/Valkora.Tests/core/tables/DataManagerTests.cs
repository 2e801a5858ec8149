/*
 * Runs DataManager over small hand-written tables to pin how rows become lookups, which defaults
 * apply and how errors name their table. StateWith writes the core tables, with a test's
 * replacements, into a CoreTestState, and the test then calls Init on the shared instance. The
 * area tables are absent, so Init is expected to throw even when the core tables are good:
 * InitCoreTables takes that error and returns the manager with its core tables filled. Tests of
 * broken tables catch the exception themselves, and a few tests at the end need no table files.
 */
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Screens.Progression;
using Valkora.Screens.Shop;

namespace Valkora.Tests.Core;

public class DataManagerTests
{
    /// <summary>
    /// Several rows serve particular assertions, so change them with care. The second
    /// game_base_config row shows that the first one counts, special move 7 occurs twice, level 2
    /// needs more experience than an int can hold, and the tutorials stand out of id order.
    /// </summary>
    private static readonly Dictionary<string, string> CoreTables = new()
    {
        ["game_base_config"] = """{"array":[{"default_fighter":3,"endless_diffcuilty_cap":10,"endless_diffcuilty_id":4},{"default_fighter":9,"endless_diffcuilty_cap":10}]}""",
        ["sound_config"] = """{"array":[{"id":1,"res":"Sound/bgm_home","type":0},{"id":2,"res":"Sound/pick","type":3,"volume":0.5}]}""",
        ["specialmoves_config"] = """{"array":[{"id":7,"name":"wall"},{"id":8,"name":"storm","assistPath":[{"x":1,"y":2,"z":3}]},{"id":7,"name":"second"}]}""",
        ["ai_config"] = """{"array":[{"id":1,"walkCD":[1,2],"isLook":true},{"id":2}]}""",
        ["talent_skill_config"] = """{"array":[{"id":1,"valueRange":[5,6,7],"levels":[{"levelValue":1,"updConsumeItems":[{"itemType":3,"itemCount":2}]},{"levelValue":4}]}]}""",
        ["talent_def_config"] = """{"array":[{"id":1,"levelNeed":2,"pointLvAttr":[{"talentId":1,"lvLimit":3}]}]}""",
        ["user_level_config"] = """{"array":[{"level":1,"requiredExp":100},{"level":2,"requiredExp":5000000000},{"level":3,"requiredExp":900}]}""",
        ["tutorial_config"] = """{"array":[{"id":5,"talkData":[{"titleKey":"t","posOffset":{"x":1,"y":2}}]},{"id":3}]}""",
        ["item_def"] = """{"array":[{"id":1,"type":1,"res":"Prefabs/Item/star"}]}""",
        ["item_drop_def"] = """{"array":[{"id":1,"dropWeight":1,"itemId":1}]}""",
        ["item_drop_group"] = """{"array":[{"id":1,"dropProb":1,"DropID":[1]}]}""",
    };

    /// <summary>
    /// The overrides are keyed by table name without folder or extension. One for a core table
    /// replaces its text; one for another table adds a file. The caller disposes the returned
    /// state.
    /// </summary>
    private static CoreTestState StateWith(Dictionary<string, string> overrides)
    {
        var state = new CoreTestState();
        foreach (KeyValuePair<string, string> table in CoreTables)
        {
            state.Write("Config/" + table.Key + ".json", overrides.GetValueOrDefault(table.Key, table.Value));
        }

        foreach (KeyValuePair<string, string> table in overrides)
        {
            // Overrides of core tables were already written by the loop above, so only the
            // additional tables remain.
            if (!CoreTables.ContainsKey(table.Key))
            {
                state.Write("Config/" + table.Key + ".json", table.Value);
            }
        }

        // The content is put to use after the last file is written and before the caller runs
        // Init.
        state.UseContent();
        state.SetGroup(1);
        return state;
    }

    /// <summary>Runs Init over the core tables; it stops at the first table of the other subsystems, absent here.</summary>
    private static DataManager InitCoreTables()
    {
        var manager = DataManager.Instance;
        var e = Assert.Throws<ContentException>(manager.Init);
        // The name proves how far the load came: equip_comp_def opens the first group after the
        // item tables, so the core tables before it were all accepted. What they filled stays in
        // the manager after the exception.
        Assert.Equal("equip_comp_def", e.TableName);
        return manager;
    }

    [Fact]
    public void Core_tables_load_into_their_lookups_with_defaults_for_absent_members()
    {
        using CoreTestState state = StateWith(new());

        DataManager manager = InitCoreTables();

        // Taken from the first row; the second row's 9 is ignored.
        Assert.Equal(3, GameConst.DEFAULT_FIGHTER);
        Assert.Equal(10, GameConst.ENDLESS_DIFFCUILTY_CAP);
        Assert.Equal("Sound/pick", manager.GetSoundTemplate(2)!.res);
        Assert.Null(manager.GetSoundTemplate(3));
        // Index 1 is the row with id 8; its x, y and z members become one vector.
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), manager.specialmovesArray[1].assistPath![0]);
        Assert.True(manager.GetBattleAITemplate(1)!.isLook);
        // An absent array stays null, while the absent number in the next assertion becomes 0.
        Assert.Null(manager.GetBattleAITemplate(2)!.walkCD);
        Assert.Equal(0f, manager.GetBattleAITemplate(2)!.rotationSpeed);
        Assert.Equal(2, manager.GetTalentSkillTemplate(1)!.levels![0].updConsumeItems![0].itemCount);
        // The talent has two level entries with the values 1 and 4, so levelMax follows the level
        // values and not the number of entries.
        Assert.Equal(4, manager.GetTalentSkillTemplate(1)!.levelMax);
        Assert.Equal(3, manager.GetTalentDefTemplate(1)!.pointLvAttr![0].lvLimit);
        // Above int.MaxValue (2147483647), so the column has to be read as a long.
        Assert.Equal(5000000000L, manager.GetUserLevelTemplate(2)!.requiredExp);
        // The array keeps the order of the table, 5 before 3, and is not sorted by id.
        Assert.Equal([5, 3], manager.GetTutorialTemplateArray().Select(t => t.id));
        Assert.Equal(new System.Numerics.Vector2(1, 2), manager.GetTutorialTemplate(5)!.talkData![0].posOffset);
        Assert.Equal(1, manager.GetItemDef(ItemType.Star).id);
        // No equipment table was loaded, and the lookup answers null instead of throwing.
        Assert.Null(manager.GetEquipPartTemplate(Valkora.Screens.Progression.EquipPartType.MainGun));
    }

    [Fact]
    public void Column_names_are_exact_so_other_spellings_fill_nothing()
    {
        using CoreTestState state = StateWith(new()
        {
            ["sound_config"] = """{"array":[{"ID":1,"id":2,"Res":"Sound/x","res":"Sound/pick"},{"Id":3,"RES":"Sound/y"}]}""",
            ["ai_config"] = """{"array":[{"id":1,"IsLook":true,"walkcd":[1,2]}]}""",
        });

        DataManager manager = InitCoreTables();

        // The first row has both "ID":1 and "id":2; only the exact spelling counts, so the row is
        // indexed under 2 and nothing is found under 1.
        Assert.Null(manager.GetSoundTemplate(1));
        Assert.Equal("Sound/pick", manager.GetSoundTemplate(2)!.res);
        // The second row spells both columns differently, so its id falls back to 0 and it is
        // indexed there with no resource name.
        Assert.Equal(string.Empty, manager.GetSoundTemplate(0)!.res ?? string.Empty);
        Assert.False(manager.GetBattleAITemplate(1)!.isLook);
        Assert.Null(manager.GetBattleAITemplate(1)!.walkCD);
    }

    [Fact]
    public void A_valueRange_member_in_the_table_is_ignored_for_a_fresh_two_entry_array()
    {
        using CoreTestState state = StateWith(new());

        DataManager manager = InitCoreTables();

        // The table supplies 5, 6 and 7, yet the result is two zeros, so neither the values nor
        // the length come from the file.
        Assert.Equal([0f, 0f], manager.GetTalentSkillTemplate(1)!.valueRange);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    [InlineData(4, 3)]
    [InlineData(99, 3)]
    public void User_level_above_the_last_level_is_the_last_row(int level, int expected)
    {
        using CoreTestState state = StateWith(new());

        DataManager manager = InitCoreTables();

        Assert.Equal(3, manager.maxUserLevel);
        Assert.Equal(expected, manager.GetUserLevelTemplate(level)!.level);
        Assert.Equal(3, manager.GetMaxUserLevelTemplate()!.level);
        // The clamp works at the upper end only: 4 and 99 give level 3, but 0 lies below the first
        // level and gives null.
        Assert.Null(manager.GetUserLevelTemplate(0));
    }

    [Theory]
    [InlineData(7, 0)]
    [InlineData(8, 1)]
    [InlineData(42, 0)]
    public void Special_move_index_is_the_first_row_with_the_id_or_0(int id, int index)
    {
        using CoreTestState state = StateWith(new());

        // Id 7 stands at 0 and 2, and the first match wins. The unknown id 42 also gives 0, so a
        // result of 0 does not prove that the row has that id.
        Assert.Equal(index, InitCoreTables().GetSpecialMovesTemplateIndex(id));
    }

    /// <summary>
    /// Each case holds the table to replace, its new text and the table the error must name. The
    /// texts cover cut-off JSON, a repeated id, no rows, no "array" member, an empty file and
    /// values of the wrong type.
    /// </summary>
    public static TheoryData<string, string, string> BrokenTables => new()
    {
        { "sound_config", "{\"array\":[{\"id\":1", "sound_config" },
        { "ai_config", "{\"array\":[{\"id\":4},{\"id\":4}]}", "ai_config" },
        { "user_level_config", "{\"array\":[]}", "user_level_config" },
        { "game_base_config", "{\"array\":[]}", "game_base_config" },
        { "talent_def_config", "{\"rows\":[]}", "talent_def_config" },
        { "tutorial_config", string.Empty, "tutorial_config" },
        { "item_drop_group", "{\"array\":[{\"id\":1},{\"id\":1}]}", "item_drop_group" },
        // Valid JSON of the wrong type, in a table read together with others.
        { "item_drop_def", "{\"array\":[{\"id\":1,\"dropWeight\":\"heavy\",\"itemId\":1}]}", "item_drop_def" },
        { "item_drop_group", "{\"array\":[{\"id\":1,\"dropProb\":1,\"DropID\":\"one\"}]}", "item_drop_group" },
        { "item_def", "{\"array\":[{\"id\":1,\"type\":[1],\"res\":\"Prefabs/Item/star\"}]}", "item_def" },
    };

    [Theory]
    [MemberData(nameof(BrokenTables))]
    public void Init_stops_at_a_broken_table_and_names_it(string table, string text, string named)
    {
        using CoreTestState state = StateWith(new() { [table] = text });

        var e = Assert.Throws<ContentException>(DataManager.Instance.Init);

        Assert.Equal(named, e.TableName);
        Assert.Contains(named, e.Message);
    }

    /// <summary>
    /// The second case leaves the column out; it then reads as 0 and is refused like the explicit
    /// 0.
    /// </summary>
    [Theory]
    [InlineData("{\"array\":[{\"endless_diffcuilty_cap\":0}]}")]
    [InlineData("{\"array\":[{\"default_fighter\":1}]}")]
    public void Init_refuses_an_endless_difficulty_cap_below_1(string text)
    {
        using CoreTestState state = StateWith(new() { ["game_base_config"] = text });
        // The cap is static and may hold a value from an earlier load, so the test compares with
        // what it finds here and not with a fixed number.
        int capBefore = GameConst.ENDLESS_DIFFCUILTY_CAP;

        var e = Assert.Throws<ContentException>(DataManager.Instance.Init);

        Assert.Equal("game_base_config", e.TableName);
        Assert.Contains("endless_diffcuilty_cap", e.Message);
        // A refused table must not leave its value behind, so the check has to come before the
        // constant is assigned.
        Assert.Equal(capBefore, GameConst.ENDLESS_DIFFCUILTY_CAP);
    }

    [Theory]
    [InlineData("equip_place_def")]
    [InlineData("battle_skill_def")]
    public void A_table_of_another_subsystem_that_fails_is_named_with_its_texts(string broken)
    {
        // The broken text goes in first because TryAdd keeps an existing entry. With
        // equip_place_def broken, the later TryAdd for that name does nothing; with
        // battle_skill_def broken, both equipment tables are valid and empty, so the load gets as
        // far as the skills.
        var texts = new Dictionary<string, string> { [broken] = "this is not json" };
        texts.TryAdd("equip_comp_def", "{\"array\":[]}");
        texts.TryAdd("equip_place_def", "{\"array\":[]}");
        texts.TryAdd("battle_skill_pool_config", "{\"array\":[]}");
        using CoreTestState state = StateWith(texts);

        var e = Assert.Throws<ContentException>(DataManager.Instance.Init);

        Assert.Contains(broken, e.Message);
        // Each table object is kept before its texts are read, so the failed one is in place and a later one is not.
        DataManager data = DataManager.Instance;
        // With equip_place_def broken, equipConfig is set and skillConfig is not; with
        // battle_skill_def broken, skillConfig is set and unitConfig is not. The casts give both
        // branches of the conditional a common type.
        Assert.NotNull(broken == "equip_place_def" ? data.equipConfig : (object?)data.skillConfig);
        Assert.Null(broken == "equip_place_def" ? data.skillConfig : (object?)data.unitConfig);
    }

    [Fact]
    public void An_area_group_of_tables_is_refused_when_the_load_order_lacks_it_or_it_is_added_twice()
    {
        // A preparation that does nothing, since each call below must be refused because of its
        // table names alone.
        Func<DataManager, Action<string[]>> prepare = _ => _ => { };

        Assert.Throws<ArgumentException>(() => DataManager.AddTables(prepare, "no_such_table"));
        // A group without any table has no first name to find in the load order.
        Assert.Throws<ArgumentException>(() => DataManager.AddTables(prepare));
        // The order names a group by its first table only.
        Assert.Throws<ArgumentException>(() => DataManager.AddTables(prepare, "equip_place_def"));
        // The shop added its daily gifts when the game's assembly started.
        Assert.Throws<InvalidOperationException>(() => DataManager.AddTables(prepare, "daily_gift_config"));
    }

    [Fact]
    public void Each_manager_keeps_its_own_area_tables_each_in_its_own_place()
    {
        // Built directly and not through Instance, so the two managers are separate and the shared
        // one is left alone.
        var first = new DataManager();
        var second = new DataManager();
        var stages = new StageConfig();
        var gifts = new DailyGiftConfig();

        first.stageConfig = stages;
        second.dailyGiftConfig = gifts;

        Assert.Same(stages, first.stageConfig);
        Assert.Null(first.dailyGiftConfig);
        Assert.Same(gifts, second.dailyGiftConfig);
        Assert.Null(second.stageConfig);
        // Assigning null empties the place again, and reading it gives null instead of throwing.
        first.stageConfig = null;
        Assert.Null(first.stageConfig);
    }

    [Fact]
    public void Instance_is_created_once_on_first_use()
    {
        using var state = new CoreTestState();

        Assert.Same(DataManager.Instance, DataManager.Instance);
        // ins is a second name for the same object, not another manager.
        Assert.Same(DataManager.Instance, DataManager.ins);
    }
}
