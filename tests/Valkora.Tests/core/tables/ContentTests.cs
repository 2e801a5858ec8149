/*
 * Holds the shipped design tables to the rules that the rest of the game relies on: links between
 * rows, ranges, fixed ids and texts. Most tests call LoadShipped, which reads only the core tables
 * and the language table, and then walk the manager's lookups. The load-order test runs the full
 * Init instead and compares the files logged as read with LoadOrder. Both paths set static state,
 * the current resource store and the configuration group, so each test creates a CoreTestState
 * first and holds it until it ends.
 */
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Screens.Liveops;

namespace Valkora.Tests.Core;

/// <summary>Loads the shipped core tables and the language table through the game's readers and checks their links.</summary>
public class ContentTests
{
    /// <summary>
    /// The caller creates and disposes the state; it is passed in so that it exists before
    /// DataManager.Instance is touched. The strict reading scope closes when this method returns,
    /// so it covers the two loads but not the lookups a test makes afterwards.
    /// </summary>
    private static DataManager LoadShipped(CoreTestState state)
    {
        // The shipped store has to be current before the load calls below, because the tables are
        // read through it.
        Resources.Current = new ResourceStore(ResourceStore.DefaultContentRoot);
        state.SetGroup(1);
        var manager = DataManager.Instance;
        using ContentReading.Scope strict = ContentReading.Strictly();
        manager.LoadCoreTables();
        manager.InitLocalization();
        return manager;
    }

    [Fact]
    public void Base_config_is_usable_for_endless_play_and_new_players()
    {
        using var state = new CoreTestState();
        DataManager manager = LoadShipped(state);

        // Init refuses a cap below 1 with a ContentException, so the shipped value has to meet the
        // same bound.
        Assert.True(GameConst.ENDLESS_DIFFCUILTY_CAP >= 1);
        // Equality passes: the initial count may fill the limit exactly but not exceed it.
        Assert.True(GameConst.ENERGY_LIMIT >= GameConst.ENERGY_INIT_COUNT);
        Assert.True(GameConst.ENERGY_RECOVER_INTERVAL > 0);
        Assert.NotNull(GameConst.BATTLE_BULLET_WEAKEN);
        Assert.NotEmpty(GameConst.DEFAULT_EQUIP!);

        // The rating window grants only the first drop of the rating reward group, at its minimum count.
        ItemDropGroup? rating = manager.baseConfig!.GetItemDropGroup(GameConst.SCORE_REWARD_ITEM_ID);
        // In spite of its name, SCORE_REWARD_ITEM_ID is used as the id of a drop group here, not
        // as an item id.
        Assert.NotNull(rating);
        // The indexer throws when the drop is missing, so a group whose first entry names no row
        // fails here.
        ItemDropDef first = manager.baseConfig.itemDropDic[rating.DropID![0]];
        Assert.Equal(ItemType.Diamond, (ItemType)manager.GetItemDef(first.itemId).type);
        // An equipId of 0 marks a drop without equipment, the same rule the drop test applies to
        // every row.
        Assert.Equal(0, first.equipId);
        Assert.True(first.countMin > 0);
    }

    [Fact]
    public void Every_item_type_has_an_item_and_every_item_a_template()
    {
        using var state = new CoreTestState();
        DataManager manager = LoadShipped(state);

        foreach (ItemType type in Enum.GetValues<ItemType>())
        {
            // The overload that takes an ItemType searches by type, so this fails for an enum
            // value that no item row carries.
            Assert.Equal((int)type, manager.GetItemDef(type).type);
        }

        foreach (ItemDef item in manager.baseConfig!.itemDic.Values)
        {
            Assert.False(string.IsNullOrEmpty(item.resName), $"item {item.id} has no template");
        }
    }

    [Fact]
    public void The_item_of_each_type_has_id_type_plus_one()
    {
        using var state = new CoreTestState();
        DataManager manager = LoadShipped(state);

        // Rewards mark equipment as item 8 and the module materials as items 9 to 13, so these ids are fixed.
        foreach (ItemType type in Enum.GetValues<ItemType>())
        {
            // The addition yields an int, which selects the overload that looks up by item id.
            // Equipment, for example, has the value 7 and must be item 8.
            ItemDef item = manager.GetItemDef((int)type + 1);
            Assert.True((int)type == item.type, $"item {item.id} is of type {item.type}, not {type}");
            // If several items share a type, the lookup by type must still return the one whose id
            // is type plus one.
            Assert.Equal(item.id, manager.GetItemDef(type).id);
        }

        Assert.Equal(ItemType.Equipment, (ItemType)manager.GetItemDef(8).type);
        // The sequences are compared in order, so k from 0 to 4 ties item 9 to MainModule and item
        // 13 to UVAModule; swapping two of these rows fails.
        Assert.Equal(
            new[] { ItemType.MainModule, ItemType.AssistModule, ItemType.MissileModule, ItemType.ArmorModule, ItemType.UVAModule },
            Enumerable.Range(0, 5).Select(k => (ItemType)manager.GetItemDef(9 + k).type));
    }

    [Fact]
    public void Drops_name_existing_items_and_groups_name_existing_drops()
    {
        using var state = new CoreTestState();
        BaseConfig items = LoadShipped(state).baseConfig!;

        foreach (ItemDropDef drop in items.itemDropDic.Values)
        {
            ItemDef item = items.GetItemDef(drop.itemId);
            Assert.True(drop.dropWeight > 0, $"drop {drop.id} can never drop");
            // Both ends of the range are inclusive, so countMax must lie strictly above countMin:
            // 1 and 2 pass, 1 and 1 fail.
            Assert.InRange(drop.countMin, 1, drop.countMax - 1);
            // Comparing two booleans checks both directions: an equipment drop must name a piece,
            // and any other drop must not.
            Assert.Equal(item.type == (int)ItemType.Equipment, drop.equipId != 0);
        }

        foreach (ItemDropGroup group in items.itemDropGroupDic.Values)
        {
            Assert.NotNull(group.DropID);
            Assert.InRange(group.dropProb, 0f, 1f);
            // A list holding just 0 is the way a group says it drops nothing. It must give no
            // bundle, and it skips the link check below because 0 is not meant as a drop id.
            if (group.DropID!.Length == 1 && group.DropID[0] == 0)
            {
                Assert.Null(items.GetItemDropBundle(group.id));
                continue;
            }

            Assert.All(group.DropID, id => Assert.True(items.itemDropDic.ContainsKey(id), $"group {group.id} names drop {id}"));
            Assert.NotNull(items.GetItemDropBundle(group.id));
        }
    }

    [Fact]
    public void Core_rows_refer_to_each_other_consistently()
    {
        using var state = new CoreTestState();
        DataManager manager = LoadShipped(state);

        foreach (SpecialMovesTemplate move in manager.specialmovesArray)
        {
            // The AI link matters only for moves that bring assistants; with assistCount 0 the
            // assistAI value is not looked at.
            Assert.True(move.assistCount == 0 || manager.GetBattleAITemplate(move.assistAI) != null, $"special move {move.id}");
            Assert.True(move.pointMax > 0);
        }

        foreach (BattleAITemplate ai in manager.battleAIDic.Values)
        {
            // The loader leaves walkCD null when the column is absent, so the shipped rows have to
            // supply it: exactly two numbers, lower one first, equal ones allowed.
            Assert.Equal(2, ai.walkCD!.Length);
            Assert.True(ai.walkCD[0] <= ai.walkCD[1]);
        }

        foreach (TalentSkillTemplate talent in manager.talentSkillDic.Values)
        {
            // Each level entry repeats the id of the talent that holds it, so an entry under the
            // wrong talent shows up here.
            Assert.All(talent.levels!, level => Assert.Equal(talent.id, level.ownerId));
            // Only the first point key is compared with the known attribute names listed at the
            // end of the class.
            Assert.Contains(talent.pointKeys![0], AttributePointKeys);
        }

        foreach (TalentDefTemplate step in manager.talentDefDic.Values)
        {
            // A step may not allow a talent more levels than the talent has; 0 is a valid limit.
            Assert.All(step.pointLvAttr!, limit =>
                Assert.InRange(limit.lvLimit, 0, manager.GetTalentSkillTemplate(limit.talentId)!.levelMax));
        }
    }

    [Fact]
    public void User_levels_run_from_1_to_30_with_growing_experience()
    {
        using var state = new CoreTestState();
        DataManager manager = LoadShipped(state);

        Assert.Equal(30, manager.maxUserLevel);
        // The keys are compared in the order they are enumerated, so a gap, an extra level or a
        // level out of sequence fails.
        Assert.Equal(Enumerable.Range(1, 30), manager.userLevelDic.Keys);
        // Starts at 2 because each level is compared with the one before it; equal experience
        // fails too.
        for (int level = 2; level <= 30; level++)
        {
            Assert.True(manager.GetUserLevelTemplate(level)!.requiredExp > manager.GetUserLevelTemplate(level - 1)!.requiredExp);
        }
    }

    [Fact]
    public void Every_key_of_the_core_tables_has_english_and_chinese_text_in_a_full_row()
    {
        using var state = new CoreTestState();
        DataManager manager = LoadShipped(state);

        // Keys used by several rows are simply checked more than once.
        var keys = new List<string>();
        foreach (ItemDef item in manager.baseConfig!.itemDic.Values)
        {
            keys.Add(item.nameKey!);
            keys.Add(item.desc!);
        }

        keys.AddRange(manager.specialmovesArray.Select(m => m.name!));
        foreach (TalentSkillTemplate talent in manager.talentSkillDic.Values)
        {
            keys.Add(talent.name!);
            keys.Add(talent.desc!);
        }

        foreach (TutorialTemplate tutorial in manager.tutorialArray)
        {
            keys.Add(tutorial.flagInfoKey!);
            foreach (Talk talk in tutorial.talkData!)
            {
                keys.Add(talk.titleKey!);
                keys.AddRange(talk.contentKey!);
            }
        }

        Assert.All(keys, key =>
        {
            Assert.True(manager.languageDic.TryGetValue(key, out string[]? cells), "no localisation row for " + key);
            // The width is checked before the language columns are indexed, so a short row fails
            // on its count and not with an index error.
            Assert.Equal(16, cells!.Length);
            Assert.False(string.IsNullOrEmpty(cells[LanguageColumns.Chinese]), key);
            Assert.False(string.IsNullOrEmpty(cells[LanguageColumns.English]), key);
        });
    }

    // The order the design tables load in, group by group (a table class reads the tables of its group in its own
    // order): the tables the manager keeps, the item tables, then the groups of the areas.
    private static readonly string[][] LoadOrder =
    [
        ["game_base_config"], ["sound_config"], ["specialmoves_config"], ["ai_config"], ["talent_skill_config"], ["talent_def_config"],
        ["user_level_config"], ["tutorial_config"], ["item_def", "item_drop_def", "item_drop_group"],
        ["equip_comp_def", "equip_place_def"], ["battle_skill_def", "battle_skill_pool_config"],
        ["fighter_def", "unit_property", "entity_property", "entity_property_levels", "fighterSkin_def"],
        [
            "stage_config", "stage_wave_config", "batch_factory_config", "batch_trigger_land_config", "batch_land_factory_config",
            "stage_level_config", "stage_rewards", "stageendless_wave_config", "boss_stage_config", "boss_attack_wave_config",
        ],
        ["open_chest_chance"], ["daily_gift_config"], ["In_app_purcher_price", "iap_selection_pack_config", "growth_reward_config"],
        ["Stars_Exchange_Config"], ["battlepass_config"], ["battlepass_season_config"], ["achievement_config"],
        ["activity_dailytask_config"], ["activity_opentime"], ["login_gift_config"], ["daiy_quest_config"], ["daily_quest_reward_config"],
        ["event_config", "event_reward_config"], ["difficulty_levels_config"], ["pvp_rank_config"], ["pvp_randomname"],
        ["tournament_reward_config"], ["font_style_config"],
    ];

    [Fact]
    public void Init_loads_every_shipped_table_in_order()
    {
        using var state = new CoreTestState();
        Resources.Current = new ResourceStore(ResourceStore.DefaultContentRoot);
        state.SetGroup(1);
        // Maps each file to the position of its group: the three item tables all get 8, counted
        // from 0. ToDictionary throws on a repeated key, so a table listed twice in LoadOrder
        // fails at once.
        Dictionary<string, int> groupOf = LoadOrder.SelectMany((group, i) => group.Select(t => ("Config/" + t + ".json", i))).ToDictionary();

        using (ContentReading.Scope strict = ContentReading.Strictly())
        {
            DataManager.Instance.Init();
            // The log can hold other files and repeated reads. Only paths under Config/ are kept,
            // each at its first read.
            string[] read = strict.Log.Read.Select(r => r.File).Where(f => f.StartsWith("Config/", StringComparison.Ordinal)).Distinct().ToArray();
            // Both sides are sorted, so this compares the sets alone: a table that is never read
            // and a table missing from LoadOrder both fail.
            Assert.Equal(groupOf.Keys.Order(StringComparer.Ordinal), read.Order(StringComparer.Ordinal));
            // The group numbers must already be ascending as read: 8, 8, 8, 9 passes and 8, 9, 8
            // fails. The order inside a group stays free.
            Assert.Equal(read.Select(f => groupOf[f]).Order(), read.Select(f => groupOf[f]));
        }

        Assert.NotNull(DataManager.Instance.fontStyleConfig);
        Assert.NotNull(DataManager.Instance.stageConfig);
    }

    /// <summary>
    /// The attribute names a talent's first point key may have; a talent with a new one needs it
    /// added here.
    /// </summary>
    private static readonly string[] AttributePointKeys =
    [
        AttributeLevel.POINT_ATK, AttributeLevel.POINT_HP_MAX, AttributeLevel.POINT_HP_RECOVERY, AttributeLevel.POINT_EMIT_SPEED,
        AttributeLevel.POINT_BATTLE_RWD_OFFER, AttributeLevel.POINT_OFFLINE_REWARD, AttributeLevel.POINT_HP_RECOVERY_ADDITION,
        AttributeLevel.POINT_EQUIP_ENHANCE,
    ];
}
