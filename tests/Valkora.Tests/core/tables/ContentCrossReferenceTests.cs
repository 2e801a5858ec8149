/*
 * Checks that the shipped content tables agree with each other and with the files they name.
 * LoadShipped points the static resource store at the shipped content and fills the DataManager
 * under strict reading, and the tests then run rules over the loaded tables. Rules and
 * localisation sources sit in two dictionaries whose keys double as theory case names, so a new
 * entry becomes a new case. Each rule is a lazy iterator that yields one message per broken link,
 * and an empty result means the content is sound. The declared links go another way:
 * ContentReferences follows them over a log of what was read, and a small hand-made log tests that
 * follower itself.
 */
using System.Globalization;
using System.Numerics;
using Valkora.App;
using Valkora.Battle.Mechanics;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Modes;
using Valkora.Screens.Liveops;
using Valkora.Screens.Progression;
using Valkora.Screens.Shop;

namespace Valkora.Tests.Core;

/// <summary>
/// Loads every shipped table through <see cref="DataManager.Init"/> and follows each id, name and key a row hands to
/// another table or to a resource. The plain "this id names a row" links are declared on their fields and followed
/// by one check over all shipped content; the rules below are those a declaration cannot say. Each check lists every
/// broken link it finds, so one run shows them all.
/// </summary>
public class ContentCrossReferenceTests
{
    /// <summary>
    /// Maps a case name to its rule. The name also heads the failure message, so it should read as
    /// the statement that was broken.
    /// </summary>
    private static readonly Dictionary<string, Func<DataManager, IEnumerable<string>>> References = new()
    {
        ["stages resolve every wave they name"] = StageWaves,
        ["waves launch existing batches in weighted groups"] = WaveBatches,
        ["ground triggers name a stage and one of its tiles"] = GroundTriggers,
        ["lands drop times pair with their drop groups"] = DropGroupIds,
        ["the rating reward is a drop group whose first drop exists"] = RatingReward,
        ["drops, chests and stage rewards name existing items and equipment"] = ItemAndEquipmentIds,
        ["every goods entry is a goods type with a valid number"] = GoodsEntries,
        ["the default fighter exists and every fighter has a skin"] = FightersAndSkins,
        ["the default equipment exists"] = EquipmentIds,
        ["the endless difficulty exists"] = AiAndDifficulty,
        ["entity properties and their levels pair up"] = EntityLevels,
    };

    /// <summary>
    /// Maps a table to a function listing a row label and the localisation key that row holds. Null
    /// keys are passed on rather than filtered out, so that the test can report the row as having
    /// no key.
    /// </summary>
    private static readonly Dictionary<string, Func<DataManager, IEnumerable<(string Row, string? Key)>>> KeySources = new()
    {
        ["stage_config"] = m => m.stageConfig!.stageDic.Values.Concat(m.stageConfig!.endlessDic.Values)
            .SelectMany(s => new[] { ($"stage {s.id} name", (string?)s.name), ($"stage {s.id} nameS1", s.nameS1), ($"stage {s.id} serialName", s.serialName) }),
        // A boss stage's name is an analytics label; only its title and serial label are shown.
        ["boss_stage_config"] = m => m.stageConfig!.stageBossDic.Values
            .SelectMany(s => new[] { ($"boss stage {s.id} nameS1", (string?)s.nameS1), ($"boss stage {s.id} serialName", s.serialName) }),
        ["fighter_def"] = m => m.unitConfig!.fighterDic.Values
            .SelectMany(f => new[] { ($"fighter {f.id} name", (string?)f.name), ($"fighter {f.id} buttonName", f.buttonName) }),
        ["fighterSkin_def"] = m => m.unitConfig!.fighterSkinDic.Values
            .SelectMany(s => new[] { ($"skin {s.id} name", (string?)s.name), ($"skin {s.id} dic", s.dic) }),
        ["equip_comp_def"] = m => m.equipConfig!.compDefDic.Values
            .SelectMany(c => new[] { ($"equipment {c.id} name", (string?)c.name), ($"equipment {c.id} desc", c.desc) }
                .Concat((c.pointNames ?? []).Select(k => ($"equipment {c.id} pointNames", (string?)k)))),
        ["battle_skill_def"] = m => m.skillConfig!.skillDefDic.Values
            .SelectMany(s => new[] { ($"skill {s.id} name", (string?)s.name), ($"skill {s.id} describe", s.describe) }),
        // Time-limited gifts (product type 12) carry an offer tag in desc, not a key.
        ["In_app_purcher_price"] = m => m.inAppPurchaseConfig!.compDefDic.Values.Where(p => p.type != 12)
            .Select(p => ($"product {p.id} desc", p.desc)),
        ["achievement_config"] = m => m.achievementConfig!.compDefDic.Values.Select(a => ($"achievement {a.id} info", a.info)),
        ["activity_dailytask_config"] = m => m.activityDailyTaskConfig!.compDefDic.Values.Select(t => ($"event task {t.id} languageID", t.languageID)),
        ["daily_gift_config"] = m => m.dailyGiftConfig!.dailyGiftDic.Values.Select(g => ($"daily gift {g.id} name_key", g.name_key)),
        ["daiy_quest_config"] = m => m.dailyQuestConfig!.compDefDic.Values.Select(q => ($"quest {q.id} name", q.name)),
        ["difficulty_levels_config"] = m => m.difficultyLevelsConfig!.Dic.Values.Select(d => ($"difficulty {d.id} name", (string?)d.name)),
        ["event_config"] = m => m.otherBattleConfig!.otherBattleInfoDic.Values.Select(e => ($"event {e.id} name", (string?)e.name)),
        ["pvp_rank_config"] = m => m.userInfo_Config!.militaryRankItemDic.Values.Select(r => ($"rank {r.id} name", r.name)),
        ["font_style_config"] = m => m.fontStyleConfig!.fontStyleDic.Keys.Select(k => ($"font style {k}", (string?)k)),
    };

    private const int RewardEquipmentItemId = 8;

    /// <summary>
    /// Only the names go to xUnit, since strings can be serialised and shown as separate cases
    /// while delegates cannot; the test looks the rule up again by name.
    /// </summary>
    public static TheoryData<string> ReferenceNames => new(References.Keys);

    public static TheoryData<string> KeyTables => new(KeySources.Keys);

    [Theory]
    [MemberData(nameof(ReferenceNames))]
    public void Shipped_rows_refer_only_to_rows_that_exist(string reference)
    {
        using var state = new CoreTestState();
        DataManager manager = LoadShipped(state);

        // The rules are lazy, so ToList is what runs them, once, while the test state is still
        // alive.
        List<string> broken = References[reference](manager).ToList();

        Assert.True(broken.Count == 0, reference + ":\n" + string.Join("\n", broken));
    }

    [Fact]
    public void Every_declared_reference_of_the_shipped_content_resolves()
    {
        using var state = new CoreTestState();
        // The host and the strict scope must both exist before anything is read, because the
        // scope's log is what the links are followed from.
        using var host = HeadlessHost.Create(new HeadlessHostOptions());
        using ContentReading.Scope strict = ContentReading.Strictly();
        // Called for its effects, with the manager it returns unused: it also sets
        // Resources.Current, which the next line and the reference search depend on.
        LoadShipped(state);
        ContentCheck.ReadAll(Resources.Current);

        List<string> broken = ContentReferences.FindBroken(strict.Log, Resources.Current);

        // An empty log has no broken links and would pass, so these two checks prove that both the
        // tables and the barrage data were really read.
        Assert.Contains(strict.Log.Read, r => r.File == "Config/stage_config.json");
        Assert.Contains(strict.Log.Read, r => r.File.StartsWith("DanmakuData/", StringComparison.Ordinal));
        Assert.True(broken.Count == 0, string.Join("\n", broken));
    }

    /// <summary>
    /// Each case holds a label, the one table under test and the only message expected, or null for
    /// none. In the first case the fixture has drop group 5 but not 6, so of dropgroupid [5, 6]
    /// only index 1 is reported.
    /// </summary>
    public static TheoryData<string, object, string?> DeclaredReferences => new()
    {
        { "a listed id without a row", new DailyGiftConfig.DailyGiftTemplateArray { array = [new DailyGiftTemplate { id = 1, dropgroupid = [5, 6] }] },
            "Config/daily_gift_config.json array[0].dropgroupid[1]: 6 names no row of item_drop_group (id)" },
        { "ids that all have rows", new DailyGiftConfig.DailyGiftTemplateArray { array = [new DailyGiftTemplate { id = 1, dropgroupid = [5] }] }, null },
        { "a row named by another key", Stage(runConsume: new ItemBundle(2, 1)), null },
        { "a key value no row has", Stage(runConsume: new ItemBundle(3, 1)), "Config/stage_config.json array[0].runConsume.itemType: 3 names no row of item_def (type)" },
        { "a missing file", new BaseConfig.ItemTemplateArray { array = [new ItemDef { id = 3, res = "Prefabs/Item/none" }] },
            "Config/item_def.json array[0].res: no file \"Prefabs/Item/none\"" },
        { "none where none is allowed", new BaseConfig.ItemDropArray { array = [new ItemDropDef { id = 1, itemId = 3, equipId = 0 }] }, null },
        { "none where a row is needed", new BaseConfig.ItemDropArray { array = [new ItemDropDef { id = 1, itemId = 0 }] },
            "Config/item_drop_def.json array[0].itemId: 0 names no row of item_def (id)" },
        { "a field inside a nested record", Stage(dropsume: [new Dropsume { dropId = 7 }]),
            "Config/stage_config.json array[0].dropsume[0].dropId: 7 names no row of item_drop_group (id)" },
    };

    // A stage row whose music and skill pool resolve in the fixture's tables.
    private static StageConfig.StageTmplArray Stage(ItemBundle? runConsume = null, Dropsume[]? dropsume = null) => new()
    {
        array = [new StageData.Template { id = 1, backgroundMusicID = 1, skillPool = 1, runConsume = runConsume, dropsume = dropsume }],
    };

    [Theory]
    [MemberData(nameof(DeclaredReferences))]
    public void A_declared_reference_is_followed_to_the_row_or_file_it_names(string what, object table, string? expected)
    {
        using var state = new CoreTestState();
        // Puts a real file behind the fixture item's res path, so that this link resolves. The
        // drop group rows come from the log entry below, not from this empty object.
        state.Write("Config/item_drop_group.json", "{}").UseContent();
        var log = new ContentReadLog();
        log.Add("Config/item_drop_group.json", new BaseConfig.ItemDropGroupArray { array = [new ItemDropGroup { id = 5 }] });
        // The id (3) and the type (2) differ on purpose of the cases: a bundle of item type 2
        // resolves while 3 does not, so a search that matched by id instead of type would fail
        // both.
        log.Add("Config/item_def.json", new BaseConfig.ItemTemplateArray { array = [new ItemDef { id = 3, type = 2, res = "Config/item_drop_group" }] });
        log.Add("Config/sound_config.json", new DataManager.SoundTemplateArray { array = [new SoundTemplate { id = 1 }] });
        log.Add("Config/battle_skill_pool_config.json", new BattleSkillConfig.SkillPoolArray { array = [new BattleSkillData.StagePool { id = 1 }] });
        // For the item case this adds a second table under a file name the log already holds, so
        // that case runs with both.
        log.Add(TableFile(table), table);

        List<string> broken = ContentReferences.FindBroken(log, Resources.Current);

        // The whole list is compared, so a link broken by the fixture itself would also fail the
        // case; that is why the stage row needs its sound and skill pool rows above.
        Assert.True(expected is null ? broken.Count == 0 : broken.SequenceEqual([expected]), what + ":\n" + string.Join("\n", broken));
    }

    /// <summary>
    /// Anything not listed is filed as the stage table. A case with a new table type needs its own
    /// arm, or its messages will name the wrong file.
    /// </summary>
    private static string TableFile(object table) => table switch
    {
        DailyGiftConfig.DailyGiftTemplateArray => "Config/daily_gift_config.json",
        BaseConfig.ItemTemplateArray => "Config/item_def.json",
        BaseConfig.ItemDropArray => "Config/item_drop_def.json",
        _ => "Config/stage_config.json",
    };

    [Theory]
    [MemberData(nameof(KeyTables))]
    public void Every_localisation_key_a_table_names_has_chinese_and_english_text(string table)
    {
        using var state = new CoreTestState();
        DataManager manager = LoadShipped(state);

        var rows = KeySources[table](manager).ToList();
        var broken = new List<string>();
        foreach ((string row, string? key) in rows)
        {
            // The order of the branches matters: TryGetValue throws on a null key, and the cell
            // count must be known before cells are indexed, so a short row is reported instead of
            // ending the run with an exception.
            if (string.IsNullOrEmpty(key))
            {
                broken.Add(row + ": no key");
            }
            else if (!manager.languageDic.TryGetValue(key, out string[]? cells))
            {
                broken.Add($"{row}: no localisation row for \"{key}\"");
            }
            else if (cells.Length <= LanguageColumns.English
                || string.IsNullOrEmpty(cells[LanguageColumns.Chinese]) || string.IsNullOrEmpty(cells[LanguageColumns.English]))
            {
                broken.Add($"{row}: \"{key}\" lacks Chinese or English text");
            }
        }

        // A source that yields no rows would have nothing to break and would pass, so an emptied
        // table is made to fail here.
        Assert.NotEmpty(rows);
        Assert.True(broken.Count == 0, table + ":\n" + string.Join("\n", broken));
    }

    [Fact]
    public void Every_path_a_batch_or_ai_row_names_is_a_bezier_path_asset()
    {
        using var state = new CoreTestState();
        DataManager manager = LoadShipped(state);

        // Many rows may name the same path; the set has each one read and reported once, in a
        // stable order.
        var named = new SortedSet<string>(StringComparer.Ordinal);
        foreach (StageData.BatchTemplate batch in manager.stageConfig!.batchDic.Values)
        {
            AddIfNamed(named, batch.pathRes);
            AddIfNamed(named, batch.pathExitRes);
        }

        foreach (BattleAITemplate ai in manager.battleAIDic.Values)
        {
            AddIfNamed(named, ai.walkPathRes);
        }

        var broken = new List<string>();
        foreach (string name in named)
        {
            // The raw text is read so that a missing asset and an unusable one give different
            // messages.
            string? text = Resources.Current.LoadText(GameConst.PathDataBasePath + name);
            if (string.IsNullOrEmpty(text))
            {
                broken.Add(name + ": no asset");
                continue;
            }

            BezierPath? path = Json.FromJson<BezierPath>(text);
            // Parsing may give null, so this comes before the points are touched. A path without a
            // segment is reported for that alone and its points are not examined.
            if (path is null || path.NumSegments < 1)
            {
                broken.Add(name + ": no Bezier segment");
            }
            else if (path.points.Any(p => p.Y != 0f))
            {
                broken.Add(name + ": leaves the battle plane (y must be 0)");
            }
        }

        Assert.NotEmpty(named);
        Assert.True(broken.Count == 0, string.Join("\n", broken));
    }

    [Fact]
    public void Every_point_path_of_the_tables_lies_on_the_battle_plane()
    {
        using var state = new CoreTestState();
        DataManager manager = LoadShipped(state);

        // Collects a label with each point list. Rows without a path put null here, which the
        // search below treats as an empty list.
        var paths = new List<(string Where, Vector3[]? Points)>();
        paths.AddRange(manager.battleAIDic.Values.Select(a => ($"ai {a.id} walkPath", a.walkPath)));
        paths.AddRange(manager.specialmovesArray.Select(s => ($"special move {s.id} assistPath", s.assistPath)));
        foreach (StageData.BatchTemplate batch in manager.stageConfig!.batchDic.Values)
        {
            paths.Add(($"batch {batch.id} path", batch.path));
            paths.Add(($"batch {batch.id} pathExit", batch.pathExit));
        }

        // The battle is flown on x/z; a point off y = 0 is drawn off the plane and misses every hit test.
        var broken = paths.SelectMany(p => (p.Points ?? []).Where(v => v.Y != 0f).Select(v => $"{p.Where}: {v}")).ToList();

        // Null and empty lists cannot break the rule, so at least one filled walkPath and one
        // filled assistPath must exist for the result to mean anything. The batch paths have no
        // such guard.
        Assert.Contains(paths, p => p.Where.Contains("walkPath", StringComparison.Ordinal) && p.Points is { Length: > 0 });
        Assert.Contains(paths, p => p.Where.Contains("assistPath", StringComparison.Ordinal) && p.Points is { Length: > 0 });
        Assert.True(broken.Count == 0, string.Join("\n", broken));
    }

    /// <summary>
    /// Loads the shipped tables into the shared DataManager and returns it. The caller owns the
    /// test state and has to keep it alive while it uses the manager, since both this and the
    /// resource store are reached through statics.
    /// </summary>
    private static DataManager LoadShipped(CoreTestState state)
    {
        // Must come before the manager loads anything, or the tables would be read from whatever
        // store was current before.
        Resources.Current = new ResourceStore(ResourceStore.DefaultContentRoot);
        state.SetGroup(1);
        DataManager manager = DataManager.Instance;
        using ContentReading.Scope strict = ContentReading.Strictly();
        // Both loading steps run inside the strict scope, which closes when this method returns.
        manager.InitLocalization();
        manager.Init();
        return manager;
    }

    private static void AddIfNamed(SortedSet<string> names, string? name)
    {
        // Null or empty means the row names no path, which is allowed; without this filter it
        // would be reported as a missing asset.
        if (!string.IsNullOrEmpty(name))
        {
            names.Add(name);
        }
    }

    /// <summary>
    /// Joins campaign, endless and boss stages in that order. Callers look stages up by id across
    /// the joined list, so the ids have to be unique over the three tables, not just within one.
    /// </summary>
    private static IEnumerable<StageData.Template> AllStages(StageConfig stages) =>
        stages.stageDic.Values.Concat(stages.endlessDic.Values).Concat(stages.stageBossDic.Values);

    /// <summary>
    /// Pairs each wave with the name of its table, because a wave id in a message does not tell
    /// which of the three tables to open.
    /// </summary>
    private static IEnumerable<(string Table, StageData.WaveTemplate Wave)> AllWaves(StageConfig stages) =>
        stages.waveDic.Values.Select(w => ("stage_wave_config", w))
            .Concat(stages.stageEndlessDic.Values.Select(w => ("stageendless_wave_config", w)))
            .Concat(stages.stageBossWaveDic.Values.Select(w => ("boss_attack_wave_config", w)));

    private static IEnumerable<string> StageWaves(DataManager m)
    {
        StageConfig stages = m.stageConfig!;
        // Exactly one endless stage is expected, but at least one campaign and one boss stage. A
        // wrong count is reported and the stages are still checked, so one run shows both kinds of
        // problem.
        if (stages.stageDic.Count == 0 || stages.endlessDic.Count != 1 || stages.stageBossDic.Count == 0)
        {
            yield return $"campaign {stages.stageDic.Count}, endless {stages.endlessDic.Count}, boss {stages.stageBossDic.Count} stages";
        }

        foreach (StageData.Template stage in AllStages(stages))
        {
            int[] ids = stage.waveId ?? [];
            if (ids.Length == 0)
            {
                yield return $"stage {stage.id} has no waves";
            }

            // Compares in order, so a wave that was dropped, added or moved shows up: ids [4, 5,
            // 6] resolved to [4, 6] are reported. A stage with neither ids nor waves compares
            // equal and gets only the message above.
            if (!stage.waveTemplates.Select(w => w.id).SequenceEqual(ids))
            {
                yield return $"stage {stage.id} resolved waves [{string.Join(",", stage.waveTemplates.Select(w => w.id))}] for [{string.Join(",", ids)}]";
            }
        }
    }

    private static IEnumerable<string> WaveBatches(DataManager m)
    {
        StageConfig stages = m.stageConfig!;
        foreach ((string table, StageData.WaveTemplate wave) in AllWaves(stages))
        {
            // Collects the groups that have a weight. With weights for groups 1 and 2, a trigger
            // in group 3 is reported; a weighted group that no trigger uses is not. A missing
            // weight list counts as empty, so all triggers of that wave are then reported.
            var groups = (wave.batchTriggerWeight ?? []).Select(w => w.group).ToHashSet();
            foreach (StageData.BatchTrigger trigger in wave.batchTrigger ?? [])
            {
                if (!groups.Contains(trigger.weightGroup))
                {
                    yield return $"{table} wave {wave.id}: trigger at {trigger.time}s is in group {trigger.weightGroup}, which has no weight";
                }
            }
        }
    }

    private static IEnumerable<string> GroundTriggers(DataManager m)
    {
        StageConfig stages = m.stageConfig!;
        // ToDictionary throws on a repeated key, so a stage id used in two of the tables ends this
        // rule with an exception instead of a message.
        var byId = AllStages(stages).ToDictionary(s => s.id);
        foreach (StageData.LandBatchTrigger trigger in stages.landBatchTriggers)
        {
            string where = $"ground trigger of stage {trigger.ownerStage} on {trigger.mapTile}";
            if (!byId.TryGetValue(trigger.ownerStage, out StageData.Template? stage))
            {
                yield return where + ": no such stage";
            }
            else if (!(stage.tileArray ?? []).Any(t => t.resName == trigger.mapTile))
            {
                // Reached only when the stage was found. A stage without a tile list fails as
                // well, since null is read as no tiles.
                yield return where + ": the stage has no such tile";
            }
        }
    }

    private static IEnumerable<string> DropGroupIds(DataManager m)
    {
        foreach ((string table, StageData.WaveTemplate wave) in AllWaves(m.stageConfig!))
        {
            // The two arrays belong together by index, so three times with two ids leave one time
            // without a group. Null counts as length 0, so a wave that has neither array passes.
            if ((wave.landsDroptimes ?? []).Length != (wave.landsDropIds ?? []).Length)
            {
                yield return $"{table} wave {wave.id}: landsDroptimes does not pair with landsDropIds";
            }
        }
    }

    private static IEnumerable<string> RatingReward(DataManager m)
    {
        // Despite its name, the constant is used as the id of a drop group, not of an item.
        int groupId = GameConst.SCORE_REWARD_ITEM_ID;
        if (!m.baseConfig!.itemDropGroupDic.TryGetValue(groupId, out ItemDropGroup? group))
        {
            yield return $"game_base_config Scoringrewards: drop group {groupId}";
            // Without the group there are no drops to follow, so the rule ends after this one
            // message.
            yield break;
        }

        int[] drops = group.DropID ?? [];
        // Only the first drop is followed: for DropID [12, 13] drop 12 must exist and its item
        // too, while 13 is not looked at here. The length test comes first so that an empty list
        // is reported and not indexed.
        if (drops.Length == 0 || !m.baseConfig.itemDropDic.TryGetValue(drops[0], out ItemDropDef? first))
        {
            yield return $"rating reward group {groupId}: first drop {(drops.Length == 0 ? "missing" : drops[0].ToString(CultureInfo.InvariantCulture))}";
        }
        else if (!m.baseConfig.itemDic.ContainsKey(first.itemId))
        {
            yield return $"rating reward drop {first.id}: item {first.itemId}";
        }
    }

    private static IEnumerable<string> ItemAndEquipmentIds(DataManager m)
    {
        var items = m.baseConfig!.itemDic;
        // An item's type is a separate number from its id. Milestone rewards name the type, so
        // they are checked against this set and not against the item dictionary.
        var types = items.Values.Select(i => i.type).ToHashSet();
        var comps = m.equipConfig!.compDefDic;

        // Yields at most one message for a piece. A level of 0 or less means that no level is
        // asked for, and then only the existence of the piece is checked.
        IEnumerable<string> Equipment(string where, int equipId, int equipLevel)
        {
            if (!comps.TryGetValue(equipId, out EquipData.CompDef? comp))
            {
                yield return $"{where}: equipment {equipId}";
            }
            else if (equipLevel > 0 && !HasLevel(comp, equipLevel))
            {
                yield return $"{where}: equipment {equipId} has no level {equipLevel}";
            }
        }

        foreach (ItemDropDef drop in m.baseConfig.itemDropDic.Values)
        {
            // An equipment drop is item 8 with the piece's id; anything else under item 8 drops a bare mark.
            if ((drop.equipId != 0) != (drop.itemId == RewardEquipmentItemId))
            {
                // The two sides must agree: item 8 with equipment 12 and item 3 with equipment 0
                // pass, while item 8 with equipment 0 and item 3 with equipment 12 are both
                // reported.
                yield return $"drop {drop.id}: item {drop.itemId} with equipment {drop.equipId}";
            }
        }

        // A chest row's item id is never read, but it keeps the equipment mark like every reward list.
        foreach (OpenChestChanceDef chest in m.openChestConfig!.openChestChanceDic.Values)
        {
            if (chest.itemID != RewardEquipmentItemId)
            {
                yield return $"chest row {chest.id}: equipment {chest.equipID} given as item {chest.itemID}";
            }

            // The helper is itself an iterator, so its messages have to be passed on one by one; a
            // bare call would run nothing.
            foreach (string problem in Equipment($"chest row {chest.id}", chest.equipID, chest.equipLv))
            {
                yield return problem;
            }
        }

        StageConfig stages = m.stageConfig!;
        foreach (StageData.StageRewardsTemplate reward in stages.stageRewardDic.Values)
        {
            string where = $"stage reward {reward.id}";
            // Takes the first stage with this id from the joined list. The wave is checked only if
            // a stage was found, so a bad stage id gives one message and not two.
            StageData.Template? stage = AllStages(stages).FirstOrDefault(s => s.id == reward.stageId);
            if (stage is null)
            {
                yield return $"{where}: stage {reward.stageId}";
            }
            else if (!(stage.waveId ?? []).Contains(reward.waveId))
            {
                yield return $"{where}: stage {reward.stageId} has no wave {reward.waveId}";
            }

            foreach (StageData.StageRewardData data in reward.stageRewardDatas)
            {
                // An entry of three zeros is an empty slot. Without the skip it would go on to the
                // last branch and be looked up as item type 0.
                if (data.itemId == 0 && data.equipId == 0 && data.count == 0)
                {
                    continue;
                }

                // A milestone entry with an equipment id is an equipment piece (kept as item 8); any other entry
                // names an item type, which the milestone window grants as such.
                if (data.equipId != 0)
                {
                    if (data.itemId != RewardEquipmentItemId)
                    {
                        yield return $"{where}: equipment {data.equipId} given as item {data.itemId}";
                    }

                    // Level 0 is passed, so only the existence of the piece is checked for
                    // milestones.
                    foreach (string problem in Equipment(where, data.equipId, 0))
                    {
                        yield return problem;
                    }
                }
                else if (!types.Contains(data.itemId))
                {
                    yield return $"{where}: item type {data.itemId}";
                }
            }
        }
    }

    private static IEnumerable<string> GoodsEntries(DataManager m)
    {
        // Gathers the goods lists of all tables under labels first, so that one loop can judge
        // them by the same vocabulary. Null lists are allowed and contribute nothing.
        var sources = new List<(string Where, Goods[]? Goods)>();
        foreach (StageData.Template stage in AllStages(m.stageConfig!))
        {
            sources.Add(($"stage {stage.id} passedReward", stage.passedReward));
        }

        InAppPurchaseConfig shop = m.inAppPurchaseConfig!;
        sources.AddRange(shop.compDefDic.Values.Select(p => ($"product {p.id}", p.goods)));
        sources.AddRange(shop.selectionPackDic.Values.Select(p => ($"selection pack {p.id}", p.goods)));
        foreach (BattlePassItem pass in m.battlePassConfig!.compDefDic.Values)
        {
            sources.Add(($"pass level {pass.id} item_vip", pass.item_vip));
            sources.Add(($"pass level {pass.id} item_normal", pass.item_normal));
        }

        sources.AddRange(m.achievementConfig!.compDefDic.Values.Select(a => ($"achievement {a.id}", a.reward)));
        sources.AddRange(m.dailyQuestRewardConfig!.compDefDic.Values.Select(r => ($"quest reward {r.id}", r.reward)));
        sources.AddRange(m.loginGiftConfig!.compDefDic.Values.Select(g => ($"login gift {g.id}", g.reward)));
        sources.AddRange(m.otherBattleConfig!.otherBattleRewardDic.Values.Select(r => ($"event reward {r.id}", r.item_normal)));
        sources.AddRange(m.challengeBattleConfig!.challengeBattleRewardDic.Values.Select(r => ($"tournament reward {r.id}", r.item_normal)));

        // Built once for all entries: the pack goods types are valid only if some selection pack
        // has that type.
        var packTypes = shop.selectionPackDic.Values.Select(p => p.type).ToHashSet();
        foreach ((string where, Goods[]? goods) in sources)
        {
            foreach (Goods entry in goods ?? [])
            {
                string? problem = GoodsProblem(m, packTypes, entry);
                if (problem != null)
                {
                    yield return $"{where}: {entry} {problem}";
                }
            }
        }

        // The equipment-offer packs (41 to 44) grant their choice as an equipment piece.
        foreach (SelectionPack pack in shop.selectionPackDic.Values.Where(p => p.type is >= 41 and <= 44))
        {
            foreach (Goods entry in pack.goods ?? [])
            {
                // In these packs the type must be an equipment id. An entry of type 1 with a
                // positive number satisfies the general check above, yet is reported here if no
                // piece has id 1.
                if (!m.equipConfig!.compDefDic.ContainsKey(entry.type))
                {
                    yield return $"selection pack {pack.id}: {entry} is not an equipment piece";
                }
            }
        }
    }

    /// <summary>The goods vocabulary of the grant: what each type's number has to name.</summary>
    private static string? GoodsProblem(DataManager m, HashSet<int> packTypes, Goods goods)
    {
        int type = goods.type;
        // Equipment ids share the number range with the goods types and are tried first, so a
        // piece whose id equals a type below is judged as equipment. For a piece, num is the level
        // and must be one it has: type 12 with num 3 needs piece 12 to have level 3.
        if (m.equipConfig!.compDefDic.TryGetValue(type, out EquipData.CompDef? comp))
        {
            return HasLevel(comp, goods.num) ? null : "names an equipment level the piece does not have";
        }

        switch (type)
        {
            // For these types num is an amount, so zero or less would give the player nothing.
            case 1 or 2 or 3 or 4 or 5 or 6 or 13 or (>= 21 and <= 25):
                return goods.num > 0 ? null : "grants nothing";
            // The number is not checked for this type, so even 0 passes.
            case 7:
                return null;
            // Here num is the id of a fighter and not an amount; for the next type it is the id of
            // a skin.
            case 10:
                return m.unitConfig!.fighterDic.ContainsKey(goods.num) ? null : "names no fighter";
            case 11:
                return m.unitConfig!.fighterSkinDic.ContainsKey(goods.num) ? null : "names no fighter skin";
            // The type itself selects the pack, so num plays no part: type 33 is valid as soon as
            // some selection pack has type 33.
            case (>= 31 and <= 36) or (>= 41 and <= 44):
                return packTypes.Contains(type) ? null : "has no selection pack of its type";
            // Types such as 0, 8, 9 or 12 end here unless an equipment piece has that id. A newly
            // added goods type needs a case above, or the rows using it will fail.
            default:
                return "is not a goods type";
        }
    }

    /// <summary>
    /// Matches the stated level value and not the position in the list, so with levels 1, 2 and 4 a
    /// request for 3 fails. A piece without a level list has no level at all.
    /// </summary>
    private static bool HasLevel(EquipData.CompDef comp, int level) => (comp.attrLevels ?? []).Any(l => l.levelValue == level);

    private static IEnumerable<string> FightersAndSkins(DataManager m)
    {
        BattleUnitConfig units = m.unitConfig!;
        // A missing default fighter does not stop the rule; the skins of the existing fighters are
        // still checked.
        if (!units.fighterDic.ContainsKey(GameConst.DEFAULT_FIGHTER))
        {
            yield return $"default fighter {GameConst.DEFAULT_FIGHTER}";
        }

        foreach (UnitData.FighterDef fighter in units.fighterDic.Values)
        {
            // The first skin of a fighter is its default look.
            if (units.GetFighterSkinDefOfType(fighter.id).Count == 0)
            {
                yield return $"fighter {fighter.id} has no skin";
            }
        }
    }

    private static IEnumerable<string> EquipmentIds(DataManager m)
    {
        var comps = m.equipConfig!.compDefDic;
        // A null list is treated like an empty one, and either is an error in itself, because the
        // loop below would find nothing to complain about.
        int[] defaults = GameConst.DEFAULT_EQUIP ?? [];
        if (defaults.Length == 0)
        {
            yield return "no default equipment";
        }

        foreach (int id in defaults)
        {
            if (!comps.ContainsKey(id))
            {
                yield return $"default equipment {id}";
            }
        }
    }

    private static IEnumerable<string> AiAndDifficulty(DataManager m)
    {
        // Get signals an unknown id with null. The constant is compared with the loaded difficulty
        // rows only; no AI row is checked here.
        if (m.difficultyLevelsConfig!.Get(GameConst.ENDLESS_DIFFCUILTY_ID) is null)
        {
            yield return $"endless difficulty {GameConst.ENDLESS_DIFFCUILTY_ID}";
        }
    }

    private static IEnumerable<string> EntityLevels(DataManager m)
    {
        BattleUnitConfig units = m.unitConfig!;
        // The two dictionaries must have the same ids, which takes one pass in each direction.
        // With properties {1, 2} and levels {2, 3}, this loop reports 1 and the second one reports
        // 3.
        foreach (int id in units.entityPropertyDic.Keys)
        {
            if (!units.entityLevelDic.ContainsKey(id))
            {
                yield return $"entity property {id} has no levels";
            }
        }

        foreach (int id in units.entityLevelDic.Keys)
        {
            if (!units.entityPropertyDic.ContainsKey(id))
            {
                yield return $"entity levels {id} have no entity property";
            }
        }
    }
}
