/*
 * Each test reads the tables it needs from the content root, parses them strictly into config
 * objects and follows ids from one table to another. Small loaders build the stage and equipment
 * configs anew for each caller, so tests share only the read-only use of one resource store. A
 * required table that is absent fails by name, while a few optional ones only switch their check
 * off. Most checks walk whole tables, so a content edit can fail here with no change in code.
 */
using Newtonsoft.Json.Linq;
using Valkora.App;
using Valkora.Battle.Mechanics;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Modes;
using Valkora.Screens.Progression;

namespace Valkora.Tests.Battle.World;

/// <summary>Loads the shipped stage, unit, skill, equipment and mode tables through their readers and checks their links.</summary>
public class DesignContentTests
{
    private static readonly ResourceStore Store = new(ResourceStore.DefaultContentRoot);

    /// <summary>
    /// Throws with the table's name, so a missing file is not mistaken for a parsing error further
    /// on.
    /// </summary>
    private static string Text(string table) =>
        Store.LoadText("Config/" + table) ?? throw new Xunit.Sdk.XunitException("missing table " + table);

    // Tables other helpers author; a link into them is checked once they ship.
    private static HashSet<int>? IdsOf(string table, string member = "id")
    {
        string? text = Store.LoadText("Config/" + table);
        return text == null ? null : [.. ((JArray)Json.Parse(text)["array"]!).Select(row => (int)row[member]!)];
    }

    // The shipped tables are read as the content tests read content: strictly.
    private static T Strict<T>(Action<T> read)
        where T : new()
    {
        using ContentReading.Scope strict = ContentReading.Strictly();
        var table = new T();
        read(table);
        return table;
    }

    private static StageConfig Stages()
    {
        // The texts are passed by position and all are strings, so two swapped tables would still
        // compile.
        var config = Strict<StageConfig>(t => t.FromJson(Text("stage_config"), Text("stage_wave_config"), Text("batch_factory_config"), Text("batch_trigger_land_config"),
            Text("batch_land_factory_config"), Text("stage_level_config"), Text("stage_rewards"), Text("stageendless_wave_config"),
            Text("boss_stage_config"), Text("boss_attack_wave_config")));
        return config;
    }

    private static EquipConfig Equipment()
    {
        var config = Strict<EquipConfig>(t => t.FromJson(Text("equip_comp_def"), Text("equip_place_def")));
        return config;
    }

    /// <summary>
    /// Waves live in three dictionaries, for chapter, endless and boss stages; a rule for waves in
    /// general has to go through all of them.
    /// </summary>
    private static IEnumerable<StageData.WaveTemplate> AllWaves(StageConfig config) =>
        config.waveDic.Values.Concat(config.stageEndlessDic.Values).Concat(config.stageBossWaveDic.Values);

    [Fact]
    public void The_first_chapter_has_ten_chained_stages_each_ending_in_a_boss_wave()
    {
        StageConfig config = Stages();

        // The comparison is by sequence, so the stages must be loaded as 10001 to 10010 in that
        // order, which the chain check below relies on.
        Assert.Equal(Enumerable.Range(10001, 10), config.stageDic.Keys);
        Assert.Equal(10001, config.GetFirstStageId());
        // The first stage must name 0 as its predecessor, and each later one the stage before it:
        // 10001 has 0, 10002 has 10001.
        int prev = 0;
        foreach (StageData.Template stage in config.stageDic.Values)
        {
            Assert.Equal(prev, stage.prevID);
            Assert.InRange(stage.waveTemplates.Length, 3, 6);
            // Index ^1 is the last wave; a boss earlier in the stage would not satisfy this.
            Assert.Contains(stage.waveTemplates[^1].waveType, new[] { (int)StageData.WaveType.Boss, (int)StageData.WaveType.FinalBoss });
            Assert.NotEmpty(stage.passedReward!);
            Assert.Single(stage.tileArray!, t => t.isDef);
            prev = stage.id;
        }
    }

    [Fact]
    public void Endless_and_boss_stages_resolve_their_own_waves()
    {
        StageConfig config = Stages();

        StageData.Template endless = Assert.Single(config.endlessDic.Values);
        Assert.Equal("event_survival", endless.name);
        Assert.Contains(endless.waveTemplates, w => w.waveType == (int)StageData.WaveType.Normal);
        Assert.Contains(endless.waveTemplates, w => w.waveType == (int)StageData.WaveType.Boss);
        Assert.Contains(endless.waveTemplates, w => w.waveType == (int)StageData.WaveType.FinalBoss);
        // The last digits must read 1 to 5 in table order, whatever the leading digits of the boss
        // stage ids are.
        Assert.Equal([1, 2, 3, 4, 5], config.stageBossDic.Keys.Select(id => id % 10));
        Assert.All(config.stageBossDic.Values, s => Assert.Contains("boss", s.name, StringComparison.Ordinal));
    }

    [Fact]
    public void Every_wave_launches_existing_batches_from_each_weight_group()
    {
        StageConfig config = Stages();

        foreach (StageData.WaveTemplate wave in AllWaves(config))
        {
            // A surprise wave must have no batch triggers, so the weight checks below cannot apply
            // to it.
            if (wave.waveType == (int)StageData.WaveType.Surprise)
            {
                Assert.Null(wave.batchTrigger);
                continue;
            }

            Assert.NotEmpty(wave.batchTriggerWeight!);
            foreach (BatchTriggerWeight weight in wave.batchTriggerWeight!)
            {
                // The list is new for each weight, so triggers found for one group cannot hide
                // another group that has none.
                var triggers = new List<StageData.BatchTrigger>();
                wave.GetBatchTrigger(weight.group, triggers);
                Assert.NotEmpty(triggers);
                Assert.All(triggers.SelectMany(t => t.batchIDs!), id => Assert.NotNull(config.GetBatchTemplate(id)));
            }
        }
    }

    [Fact]
    public void Ground_triggers_sit_on_their_stage_tiles_and_name_ground_batches()
    {
        StageConfig config = Stages();

        Assert.NotEmpty(config.landBatchTriggers);
        foreach (StageData.LandBatchTrigger trigger in config.landBatchTriggers)
        {
            StageData.Template stage = config.GetStageTemplate(trigger.ownerStage);
            // A trigger names its tile by resource name, and that tile must belong to the stage
            // that owns the trigger.
            Assert.Contains(stage.tileArray!, t => t.resName == trigger.mapTile);
            Assert.NotNull(config.GetLandBatchTemplate(trigger.batchIDs![0]));
        }
    }

    [Fact]
    public void Batches_fly_smoothed_point_paths_and_bosses_stay_until_destroyed()
    {
        StageConfig config = Stages();

        foreach (StageData.BatchTemplate batch in config.batchDic.Values)
        {
            // A path needs at least a start and an end point.
            Assert.True(batch.path!.Length >= 2, $"batch {batch.id} has no path");
            Assert.False(string.IsNullOrEmpty(batch.unitName));
            Assert.True(batch.unitCount >= 1);
            if (batch.unitName.StartsWith("boss_", StringComparison.Ordinal))
            {
                // A negative duration is what keeps a boss until it is destroyed. It must also
                // come alone and show its unit info.
                Assert.True(batch.unitDuring < 0 && batch.unitCount == 1 && batch.unitInfoShow, $"boss batch {batch.id}");
            }
        }
    }

    [Fact]
    public void Stage_milestones_run_from_one_and_name_waves_of_their_stage()
    {
        StageConfig config = Stages();
        EquipConfig equipment = Equipment();
        HashSet<int>? itemTypes = IdsOf("item_def", "type");

        // Milestone ids are 1 to the row count in order, so a gap, a repeat or a misplaced row
        // fails.
        Assert.Equal(Enumerable.Range(1, config.stageRewardDic.Count), config.stageRewardDic.Keys);
        foreach (StageData.StageRewardsTemplate reward in config.stageRewardDic.Values)
        {
            // The lookup gives a negative index when the wave is not part of that stage.
            Assert.True(config.GetWaveIndexById(reward.stageId, reward.waveId) >= 0, $"milestone {reward.id}");
            foreach (StageData.StageRewardData entry in reward.stageRewardDatas)
            {
                Assert.True(entry.count > 0, $"milestone {reward.id} has an empty entry");
                // The row's first equipment id decides how all its entries are read: non-zero
                // means that they name equipment, zero that they name items. Items are checked
                // only when the item table is present.
                if (reward.equipId1 != 0)
                {
                    Assert.NotNull(equipment.GetCompDef(entry.equipId));
                }
                else if (itemTypes != null)
                {
                    Assert.Contains(entry.itemId, itemTypes);
                }
            }
        }
    }

    [Fact]
    public void Level_rows_cover_levels_one_to_thirty_with_growing_experience()
    {
        StageConfig config = Stages();

        Assert.Equal(Enumerable.Range(1001, 30), config.stageLevels.Select(l => l.id));
        Assert.Equal(30, config.GetStageLevelTemplate(30)!.level);
        // Each row is paired with the next, 29 pairs for 30 rows, and an equal value fails as well
        // as a falling one.
        Assert.True(config.stageLevels.Zip(config.stageLevels.Skip(1)).All(p => p.Second.expMax > p.First.expMax));
    }

    // That each id names a row is declared on the fields and followed by ContentCrossReferenceTests.
    [Fact]
    public void Waves_pair_their_ground_drops_and_the_ultimate_is_the_first_card_of_its_kind()
    {
        StageConfig config = Stages();
        var skills = Strict<BattleSkillConfig>(t => t.FromJson(Text("battle_skill_def"), Text("battle_skill_pool_config")));

        foreach (StageData.WaveTemplate wave in AllWaves(config))
        {
            // Drop ids and drop times are matched by index, so the lengths must agree; a missing
            // array counts as empty, which lets a wave have neither.
            Assert.Equal((wave.landsDropIds ?? []).Length, (wave.landsDroptimes ?? []).Length);
        }

        BattleSkillDef ultimate = skills.GetFirstSkillDefByKind(10001)!;
        // Code refers to the ultimate by a constant id while decks refer to it by kind, so the
        // first card of kind 10001 must be that very id.
        Assert.Equal(GameConst.HYPERLAZER_ID, ultimate.id);
        Assert.NotEqual(0, ultimate.specialmovesID);
    }

    [Fact]
    public void Every_shipped_card_is_named_by_a_key_that_has_an_analytics_suffix()
    {
        var skills = Strict<BattleSkillConfig>(t => t.FromJson(Text("battle_skill_def"), Text("battle_skill_pool_config")));

        // The suffix is worked out from the card's name key, and an empty one means that the key
        // is not known there. A new card therefore needs its key covered by that method too.
        Assert.All(skills.skillDefDic.Values, def => Assert.True(StageController.SkillAnalyticsSuffix(def.name).Length > 0, $"skill {def.id}: name '{def.name}'"));
    }

    [Fact]
    public void The_shield_branch_kind_ships_with_its_levels_after_the_ultimate_in_every_deck_that_has_both()
    {
        var skills = Strict<BattleSkillConfig>(t => t.FromJson(Text("battle_skill_def"), Text("battle_skill_pool_config")));
        var levels = new List<BattleSkillDef>();
        // The method fills the list it is given, so the emptiness check below is what shows that
        // the kind exists.
        skills.GetSkillDefByKind(10006, levels);

        Assert.NotEmpty(levels);
        Assert.All(levels, def => Assert.Equal(1, def.type));
        Assert.All(levels, def => Assert.Contains(-1, def.canUseEquipIds!));
        foreach (BattleSkillData.StagePool pool in skills.skillPoolDic.Values)
        {
            var kinds = pool.cardConf!.Select(c => c.kindId).ToList();
            Assert.Contains(10006, kinds);
            // The ultimate's level is known to the branch's cards only when the ultimate comes first in the deck.
            Assert.True(kinds.IndexOf(10001) >= 0 && kinds.IndexOf(10001) < kinds.IndexOf(10006), $"pool {pool.id}");
        }
    }

    [Fact]
    public void Fighters_skins_units_and_entity_levels_fit_together()
    {
        var units = Strict<BattleUnitConfig>(t => t.FromJson(Text("fighter_def"), Text("unit_property"), Text("entity_property"), Text("entity_property_levels"), Text("fighterSkin_def")));
        StageConfig stages = Stages();

        Assert.Equal([1, 2, 3], units.fighterDic.Keys);
        foreach (UnitData.FighterDef fighter in units.fighterDic.Values)
        {
            List<UnitData.FighterSkinDef> skins = units.GetFighterSkinDefOfType(fighter.id);
            Assert.Equal(2, skins.Count);
            // Skins come in table order, so of a fighter's two skins the one owned from the start
            // must be listed first.
            Assert.Equal(1, skins[0].defaultOwned);
        }

        Assert.True(units.entityPropertyDic.Count >= 7);
        // The highest level that any wave asks for sets how far each entity property's ladder has
        // to reach.
        int topLevel = stages.waveDic.Values.Concat(stages.stageBossWaveDic.Values).Concat(stages.stageEndlessDic.Values).Max(w => w.unitsLevel);
        foreach (int property in units.entityPropertyDic.Keys)
        {
            // A missing level does not throw but gives the shared fallback row, so only a check by
            // reference reveals the gap.
            Assert.NotSame(BattleUnitConfig.undefinedEntityLevel, units.GetEntityLevel(property, topLevel, "content"));
        }
    }

    [Fact]
    public void Every_equipment_kind_has_a_sound_five_star_ladder_and_a_slot()
    {
        EquipConfig config = Equipment();

        Assert.Equal(15, config.compDefDic.Count);
        foreach (EquipData.CompDef def in config.compDefDic.Values)
        {
            AttributeLevel[] levels = def.attrLevels!;
            for (int p = 0; p < levels.Length; p++)
            {
                // Index p holds level p + 1, so the ladder starts at 1 and has no gaps.
                Assert.Equal(p + 1, levels[p].levelValue);
                // Stars may repeat from one level to the next but must not drop.
                Assert.True(p == 0 || levels[p].stage >= levels[p - 1].stage);
            }

            // Distinct keeps the order of first appearance, so this demands every star from 1 to 5
            // with none skipped.
            Assert.Equal([1, 2, 3, 4, 5], levels.Select(l => l.stage).Distinct());
            var piece = new EquipData.CompEntity { compId = def.id, level = 1 };
            // A new piece has only an id and a level; this ties it to its definition before its
            // place and icon are asked for.
            EquipExtension.SetCompDef(piece, config);
            EquipData.PlaceDef place = config.GetCanEquippedPlace(piece)!;
            // Presets are matched to the shooters of the place, so a kind needs exactly as many
            // presets as its place has shooters.
            Assert.Equal(place.affectedShooters!.Length, def.defaultEmittingPresets!.Length);
            Assert.Equal(def.iconRes, piece.GetIconRes());
            Assert.NotEqual(0f, levels[0].GetPointValue(def.pointKeys![0]));
        }

        foreach (EmittingPartType part in new[] { EmittingPartType.Main, EmittingPartType.Sub, EmittingPartType.Assist, EmittingPartType.Missile,
                     EmittingPartType.UAV_L, EmittingPartType.UAV_R, EmittingPartType.Armor })
        {
            // An id of 0 means that no place serves the part.
            Assert.NotEqual(0, config.GetPlaceId(part));
        }
    }

    // A lock-on shot searches within its part's buffer lock distance, which only gear gives: at 0 it finds no target
    // and removes itself. The ultimate takes the main gun's buffer; of the armour, only the arc armour fires.
    [Fact]
    public void Every_gear_that_feeds_a_lock_on_pattern_gives_a_lock_distance()
    {
        EquipConfig config = Equipment();
        // Reads the raw pattern file and wants one queue that both aims and locks on. A missing
        // node becomes null along the ?. chain and counts as not locking.
        static bool LocksOn(string name) => ((JArray)Json.Parse(Store.LoadText("DanmakuData/" + name)!)["m_emitterQueues"]!)
            .Any(q => (bool?)q["m_emitParam"]?["m_aimTarget"] == true && (bool?)q["m_emitParam"]?["m_aimingParam"]?["m_lockTarget"] == true);
        // The rule for the main gun below rests on the ultimate's pattern locking on, so that is
        // confirmed first.
        Assert.True(LocksOn("ultimate_hyperlazer"));

        foreach (EquipData.CompDef def in config.compDefDic.Values)
        {
            var piece = new EquipData.CompEntity { compId = def.id, level = 1 };
            EquipExtension.SetCompDef(piece, config);
            bool main = config.GetCanEquippedPlace(piece)!.id == (int)EquipData.PlaceId.Main;
            bool arc = def.defaultAttribute?.armor.elec ?? false;
            // Main guns always need a distance. Other gear needs one only when its armour has the
            // elec flag and one of its presets locks on, so pattern files are read for that armour
            // alone.
            if (main || (arc && def.defaultEmittingPresets!.Any(LocksOn)))
            {
                // A missing buffer makes the comparison false, so it fails just like a distance of
                // 0.
                Assert.True(def.defaultBuff?.lockingDis > 0f, $"gear {def.id} gives no lock distance");
            }
        }
    }

    [Fact]
    public void Every_chest_kind_gives_pieces_at_levels_of_their_ladder()
    {
        var chests = Strict<OpenChestChanceConfig>(t => t.FromJson(Text("open_chest_chance")));
        EquipConfig equipment = Equipment();

        foreach (OpenChestType kind in Enum.GetValues<OpenChestType>().Where(k => k != OpenChestType.None))
        {
            // The loop runs over the enum, so a newly added chest kind fails here until the table
            // has chances for it.
            Assert.True(chests.openChestChanceByChestIDDic.ContainsKey((int)kind), $"chest {kind}");
        }

        foreach (OpenChestChanceDef row in chests.openChestChanceDic.Values)
        {
            EquipData.CompDef def = equipment.GetCompDef(row.equipID)!;
            // Both ends are allowed: a ladder of n levels accepts 1 to n.
            Assert.InRange(row.equipLv, 1, def.attrLevels!.Length);
            Assert.True(row.weights > 0);
        }
    }

    [Fact]
    public void Goods_of_stage_and_mode_rewards_are_grantable()
    {
        StageConfig stages = Stages();
        EquipConfig equipment = Equipment();
        var events = Strict<OtherBattleConfig>(t => t.FromJson(Text("event_config"), Text("event_reward_config")));
        var tournament = Strict<ChallengeBattleConfig>(t => t.FromJson(Text("tournament_reward_config")));
        // A goods type is accepted when it is in this list or is the id of an equipment
        // definition; any other type fails with its number.
        int[] plain = [1, 2, 3, 4, 5, 6, 7, 13, 21, 22, 23, 24, 25];

        // Stages may have no passed reward and then add nothing, whereas event and tournament rows
        // are expected to carry normal items.
        IEnumerable<Goods> goods = stages.stageDic.Values.Concat(stages.stageBossDic.Values).SelectMany(s => s.passedReward ?? [])
            .Concat(events.otherBattleRewardDic.Values.SelectMany(r => r.item_normal!))
            .Concat(tournament.challengeBattleRewardDic.Values.SelectMany(r => r.item_normal!));
        foreach (Goods g in goods)
        {
            Assert.True(plain.Contains(g.type) || equipment.GetCompDef(g.type) != null, $"goods type {g.type}");
            Assert.True(g.num > 0);
        }

        Assert.Equal([1, 2], events.otherBattleInfoDic.Keys);
        AssertMilestones(events.endlessBattleRewardDic.Values.Select(r => (r.id, r.waves)));
        AssertMilestones(tournament.challengeBattleRewardDic.Values.Select(r => (r.id, r.waves)));
    }

    /// <summary>
    /// Ids must count up from 1 in row order and waves must climb strictly: waves of 5, 10 and 10
    /// would fail on the last pair.
    /// </summary>
    private static void AssertMilestones(IEnumerable<(int id, int waves)> rows)
    {
        var list = rows.ToList();
        Assert.Equal(Enumerable.Range(1, list.Count), list.Select(r => r.id));
        Assert.True(list.Zip(list.Skip(1)).All(p => p.Second.waves > p.First.waves));
    }

    [Fact]
    public void Difficulty_names_and_opponent_names_cover_what_the_modes_ask_for()
    {
        var difficulty = Strict<DifficultyLevels_Table>(t => t.FromJson(Text("difficulty_levels_config")));
        var names = Strict<PVPRandomNameConfig>(t => t.FromJson(Text("pvp_randomname")));
        // The base config is optional: without its table this stays null and the endless check
        // below is skipped.
        JToken? baseConfig = Store.LoadText("Config/game_base_config") is { } text ? Json.Parse(text)["array"]![0] : null;

        foreach (int id in new[] { 1, 2, 3, 5 })
        {
            Assert.NotNull(difficulty.Get(id));
        }

        // The endless mode's difficulty is chosen by id in another table, so that id must lead to
        // a row here, in addition to the fixed ones above.
        if (baseConfig?["endless_diffcuilty_id"] is { } endlessId)
        {
            Assert.NotNull(difficulty.Get((int)endlessId));
        }

        // Covers ids 1 to 46 without a gap; a missing row and a row with an empty name both fail.
        Assert.All(Enumerable.Range(1, 46), id => Assert.False(string.IsNullOrEmpty(names.GetPVPRandomNameItem(id)?.name)));
    }
}
