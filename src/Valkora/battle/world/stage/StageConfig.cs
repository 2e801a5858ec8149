/*
 * Parses the stage tables from JSON text into dictionaries keyed by id, links each stage to its
 * wave rows and answers lookups on them. FromJson loads the main set and FromChallengeJson the
 * challenge set; each fills its wave tables before ResolveWaves turns a stage's wave ids into
 * rows. A repeated id throws while loading, and so does a stage that names an unknown wave.
 * Afterwards the template getters throw on a missing id, while the searches for a next stage or a
 * level return null. The ground trigger queries serve the placing of ground units: first trim a
 * wave's weights, then fetch the triggers of the drawn group.
 */
using System.Globalization;
using Valkora.Core;
using Valkora.Engine;

namespace Valkora.Battle.World;

/// <summary>
/// The stage tables: campaign, endless, boss and challenge stages, their waves, air and ground batches, ground
/// triggers, in-battle levels and per-wave rewards. Every dictionary enumerates in table order.
/// </summary>
public class StageConfig
{
    /// <summary>The id of the endless stage row of stage_config; it is kept apart from the campaign.</summary>
    public const int EndlessStageId = 10011;

    /// <summary>
    /// These wrappers give the parser a type for each table's top level; the loaders take a null
    /// array as a table without rows.
    /// </summary>
    public class StageTmplArray { public StageData.Template[]? array; }
    public class WaveTmplArray { public StageData.WaveTemplate[]? array; }
    public class BatchArray { public StageData.BatchTemplate[]? array; }
    public class LandBatchArray { public StageData.LandBatchTemplate[]? array; }
    public class LandBatchTriggerArray { public StageData.LandBatchTrigger[]? array; }
    public class StageLevelArray { public StageData.LevelTemplate[]? array; }
    public class StageRewardsArray { public StageData.StageRewardsTemplate[]? array; }

    /// <summary>Set when the first stage is won before the challenge guide ran; not stored.</summary>
    public bool IsCanChallengeGuid { get; set; }

    /// <summary>
    /// The table order holds because the loaders clear a dictionary and then only add to it;
    /// GetFirstStageId, StageTemplateIndexOf and NextOf depend on that order.
    /// </summary>
    public readonly Dictionary<int, StageData.Template> stageDic = [];
    public readonly Dictionary<int, StageData.Template> endlessDic = [];
    public readonly Dictionary<int, StageData.Template> stageBossDic = [];
    public readonly Dictionary<int, StageData.WaveTemplate> waveDic = [];
    public readonly Dictionary<int, StageData.Template> stageChallengeDic = [];
    public readonly Dictionary<int, StageData.WaveTemplate> waveChallengeDic = [];
    public readonly Dictionary<int, StageData.BatchTemplate> batchDic = [];
    public readonly Dictionary<int, StageData.LandBatchTemplate> landBatchDic = [];
    public readonly Dictionary<int, StageData.StageRewardsTemplate> stageRewardDic = [];
    /// <summary>
    /// Holds endless waves by wave id, whereas endlessDic holds the endless stage row.
    /// </summary>
    public readonly Dictionary<int, StageData.WaveTemplate> stageEndlessDic = [];
    public readonly Dictionary<int, StageData.WaveTemplate> stageBossWaveDic = [];
    /// <summary>
    /// A list, not a dictionary: several triggers may share a stage, tile and group, and their
    /// order decides which one a place gets.
    /// </summary>
    public readonly List<StageData.LandBatchTrigger> landBatchTriggers = [];
    public StageData.LevelTemplate[] stageLevels = [];

    /// <summary>
    /// Loads the ten stage tables, in the order the loader hands them over: stage, wave, batch, ground trigger,
    /// ground batch, level, reward, endless wave, boss stage, boss wave.
    /// </summary>
    public void FromJson(string stageJson, string waveJson, string batchJson, string landTriggerJson, string landBatchJson,
        string levelJson, string rewardJson, string endlessWaveJson, string bossStageJson, string bossWaveJson)
    {
        // Parsed before anything is cleared, so an error in this text leaves the previous stages
        // in place.
        StageData.Template[] stages = Rows<StageTmplArray>("stage_config", stageJson).array ?? [];
        stageDic.Clear();
        endlessDic.Clear();
        stageBossDic.Clear();
        foreach (StageData.Template stage in stages)
        {
            // The endless row goes to its own dictionary, which keeps it out of campaign
            // positions, the first-stage search and the next-stage search.
            if (stage.id == EndlessStageId)
            {
                AddUnique(endlessDic, stage.id, stage, "Duplicated id, stageId={0}", "stage_config");
            }
            else
            {
                AddUnique(stageDic, stage.id, stage, "Duplicated id, stageId={0}", "stage_config");
            }
        }

        foreach (StageData.Template stage in Rows<StageTmplArray>("boss_stage_config", bossStageJson).array ?? [])
        {
            AddUnique(stageBossDic, stage.id, stage, "Duplicated id, stageId={0}", "boss_stage_config");
        }

        // The three wave tables must be filled before the stages are resolved further down, since
        // each lookup reads one or two of them.
        FillWaves(stageBossWaveDic, bossWaveJson, "Duplicated id, stageId={0}", "boss_attack_wave_config");
        FillWaves(stageEndlessDic, endlessWaveJson, "Duplicated id, stageId={0}", "stageendless_wave_config");
        FillWaves(waveDic, waveJson, "Duplicated id, waveId={0}", "stage_wave_config");

        batchDic.Clear();
        foreach (StageData.BatchTemplate batch in Rows<BatchArray>("batch_factory_config", batchJson).array ?? [])
        {
            AddUnique(batchDic, batch.id, batch, "Duplicated id, batchId={0}", "batch_factory_config");
        }

        landBatchTriggers.Clear();
        landBatchTriggers.AddRange(Rows<LandBatchTriggerArray>("batch_trigger_land_config", landTriggerJson).array ?? []);

        landBatchDic.Clear();
        foreach (StageData.LandBatchTemplate batch in Rows<LandBatchArray>("batch_land_factory_config", landBatchJson).array ?? [])
        {
            AddUnique(landBatchDic, batch.id, batch, "Duplicated id, batchId={0}", "batch_land_factory_config");
        }

        stageLevels = Rows<StageLevelArray>("stage_level_config", levelJson).array ?? [];

        // Campaign stages resolve through the lookup that falls back to endless waves. If wave 5
        // were in both tables, a campaign stage would get the campaign row and the endless stage
        // the endless one.
        foreach (StageData.Template stage in stageDic.Values)
        {
            stage.waveTemplates = ResolveWaves(stage, GetWaveTemplate);
        }

        foreach (StageData.Template stage in endlessDic.Values)
        {
            stage.waveTemplates = ResolveWaves(stage, GetWaveEndlessTemplate);
        }

        foreach (StageData.Template stage in stageBossDic.Values)
        {
            stage.waveTemplates = ResolveWaves(stage, GetWaveBossTemplate);
        }

        stageRewardDic.Clear();
        foreach (StageData.StageRewardsTemplate reward in Rows<StageRewardsArray>("stage_rewards", rewardJson).array ?? [])
        {
            AddUnique(stageRewardDic, reward.id, reward, "Duplicated id, stageRewardId={0}", "stage_rewards");
            // Folds the two numbered column groups into one array, always of two entries in column
            // order, whatever the columns hold. The row is already in the dictionary, which refers
            // to the same object and so shows the array too.
            reward.stageRewardDatas =
            [
                new StageData.StageRewardData { itemId = reward.itemId1, equipId = reward.equipId1, count = reward.count1 },
                new StageData.StageRewardData { itemId = reward.itemId2, equipId = reward.equipId2, count = reward.count2 },
            ];
        }
    }

    /// <summary>Loads a challenge season's stages and waves, replacing the previous set.</summary>
    public void FromChallengeJson(string stageJson, string waveJson)
    {
        StageData.Template[] stages = Rows<StageTmplArray>("challenge stages", stageJson).array ?? [];
        stageChallengeDic.Clear();
        foreach (StageData.Template stage in stages)
        {
            AddUnique(stageChallengeDic, stage.id, stage, "Duplicated id, stageId={0}", "challenge stages");
        }

        // The challenge waves have a dictionary of their own, so their ids may repeat campaign ids
        // without a clash.
        FillWaves(waveChallengeDic, waveJson, "Duplicated id, waveId={0}", "challenge waves");
        foreach (StageData.Template stage in stageChallengeDic.Values)
        {
            stage.waveTemplates = ResolveWaves(stage, GetChallengeWaveTemplate);
        }
    }

    /// <summary>
    /// Searches campaign stages alone: GetStageTemplate(10011) throws even after loading, because
    /// that row is kept in endlessDic.
    /// </summary>
    public StageData.Template GetStageTemplate(int stageId) =>
        stageDic.TryGetValue(stageId, out StageData.Template? stage) ? stage : throw StageMissing(stageId);

    /// <summary>
    /// Boss stages are numbered apart from the campaign, so the same id can name a different stage
    /// here.
    /// </summary>
    public StageData.Template GetBossStageTemplate(int stageId) =>
        stageBossDic.TryGetValue(stageId, out StageData.Template? stage) ? stage : throw StageMissing(stageId);

    /// <summary>A campaign wave, else an endless wave of that id.</summary>
    public StageData.WaveTemplate GetWaveTemplate(int waveId)
    {
        // The order matters: the endless table is asked only when the campaign table lacks the id,
        // so a campaign wave hides an endless one with the same id.
        if (waveDic.TryGetValue(waveId, out StageData.WaveTemplate? wave) || stageEndlessDic.TryGetValue(waveId, out wave))
        {
            return wave;
        }

        throw WaveMissing(waveId);
    }

    /// <summary>
    /// Has no fallback to campaign waves, unlike GetWaveTemplate, so an endless stage that names a
    /// campaign wave fails to load.
    /// </summary>
    public StageData.WaveTemplate GetWaveEndlessTemplate(int waveId) =>
        stageEndlessDic.TryGetValue(waveId, out StageData.WaveTemplate? wave) ? wave : throw WaveMissing(waveId);

    /// <summary>
    /// Reads boss waves alone; while loading it serves as the lookup for boss stages.
    /// </summary>
    public StageData.WaveTemplate GetWaveBossTemplate(int waveId) =>
        stageBossWaveDic.TryGetValue(waveId, out StageData.WaveTemplate? wave) ? wave : throw WaveMissing(waveId);

    /// <summary>
    /// Needs FromChallengeJson to have run; until then every id throws.
    /// </summary>
    public StageData.WaveTemplate GetChallengeWaveTemplate(int waveId) =>
        waveChallengeDic.TryGetValue(waveId, out StageData.WaveTemplate? wave) ? wave : throw WaveMissing(waveId);

    /// <summary>
    /// The factoryId in the error text is the batch id that was asked for.
    /// </summary>
    public StageData.BatchTemplate GetBatchTemplate(int batchId) =>
        batchDic.TryGetValue(batchId, out StageData.BatchTemplate? batch)
            ? batch
            : throw new UndefinedException(Format("Not found BatchTemplate definition, factoryId={0}.", batchId));

    /// <summary>
    /// Ground batches are separate from the air batches of GetBatchTemplate, and one id may exist
    /// in both. The ground unit factory calls this while assigning places, so a trigger naming an
    /// unknown batch throws there, not at load.
    /// </summary>
    public StageData.LandBatchTemplate GetLandBatchTemplate(int batchId) =>
        landBatchDic.TryGetValue(batchId, out StageData.LandBatchTemplate? batch)
            ? batch
            : throw new UndefinedException(Format("Not found LandBatchTemplate definition, factoryId={0}.", batchId));

    /// <summary>Position of the wave id in the stage's wave list, -1 when absent; a missing stage throws.</summary>
    public int GetWaveIndexById(int stageId, int waveId)
    {
        // Knows campaign stages alone; an id found only among the endless, boss or challenge
        // stages counts as missing.
        if (!stageDic.TryGetValue(stageId, out StageData.Template? stage))
        {
            throw new UndefinedException(string.Format(CultureInfo.InvariantCulture,
                "Not found wave index, stageId={0}, waveId={1}.", stageId, waveId));
        }

        // The position also fits the stage's waveTemplates, which ResolveWaves builds in the same
        // order. With wave ids 11, 12, 13, wave 12 gives 1 and wave 20 gives -1.
        return stage.waveId == null ? -1 : Array.IndexOf(stage.waveId, waveId);
    }

    /// <summary>The first campaign stage id in table order; -1 when there is none.</summary>
    public int GetFirstStageId()
    {
        // Returns on the first pass, so the loop serves only to fetch the first key and to pass
        // over an empty table.
        foreach (int id in stageDic.Keys)
        {
            return id;
        }

        return -1;
    }

    /// <summary>
    /// Position of the id among the campaign stages; an id the table lacks gives the last position (not -1),
    /// -1 only when the table is empty.
    /// </summary>
    public int StageTemplateIndexOf(int stageId)
    {
        int index = 0;
        foreach (int id in stageDic.Keys)
        {
            if (id == stageId)
            {
                return index;
            }

            index++;
        }

        // With stages 1, 2, 3 in the table, id 2 gives 1, while the unknown id 99 gives 3 - 1 = 2,
        // the same as stage 3. Callers cannot tell an unknown id from the last stage by the
        // result.
        return stageDic.Count - 1;
    }

    /// <summary>The first campaign stage that names the given one as its predecessor; nothing for ids below 1.</summary>
    public StageData.Template? GetNextStage(int stageId) => NextOf(stageDic, stageId);

    /// <summary>
    /// Follows the same rule as GetNextStage, on the boss table.
    /// </summary>
    public StageData.Template? GetNextBossStage(int stageId) => NextOf(stageBossDic, stageId);

    /// <summary>The level row with id 1000 + level; stores the level into the shared row.</summary>
    public StageData.LevelTemplate? GetStageLevelTemplate(int level)
    {
        foreach (StageData.LevelTemplate row in stageLevels)
        {
            // Level 3 looks for row id 1003. The row handed back is the table's own object, so a
            // change made by a caller stays for later callers.
            if (row.id == level + 1000)
            {
                row.level = level;
                return row;
            }
        }

        return null;
    }

    /// <summary>The given weights, in their order, whose group some ground trigger of that stage and tile uses.</summary>
    public BatchTriggerWeight[] TrimLandBathTriggerWeight(int ownerStageId, string mapTileName, BatchTriggerWeight[]? weights)
    {
        // Gives an empty array rather than null, so a caller can test the length straight away.
        if (weights == null || weights.Length == 0)
        {
            return [];
        }

        var kept = new List<BatchTriggerWeight>(weights.Length);
        foreach (BatchTriggerWeight weight in weights)
        {
            // Stops at the first matching trigger, so a weight is kept once however many triggers
            // use its group. Weights for groups 1, 2, 3 on a tile whose triggers use groups 1, 3,
            // 3 come back as 1 and 3.
            foreach (StageData.LandBatchTrigger trigger in landBatchTriggers)
            {
                if (trigger.ownerStage == ownerStageId && string.Equals(trigger.mapTile, mapTileName, StringComparison.Ordinal)
                    && trigger.weightGroup == weight.group)
                {
                    kept.Add(weight);
                    break;
                }
            }
        }

        return [.. kept];
    }

    /// <summary>Appends, in table order, every ground trigger of that stage, tile and weight group.</summary>
    public void GetLandBatchTriggers(int ownerStageId, string mapTileName, int weightGroup, List<StageData.LandBatchTrigger> coll)
    {
        // The list is not cleared here; a caller that reuses one must empty it first, as
        // UpdateUnitPlaces does.
        foreach (StageData.LandBatchTrigger trigger in landBatchTriggers)
        {
            if (trigger.ownerStage == ownerStageId && trigger.weightGroup == weightGroup
                && string.Equals(trigger.mapTile, mapTileName, StringComparison.Ordinal))
            {
                coll.Add(trigger);
            }
        }
    }

    private static StageData.Template? NextOf(Dictionary<int, StageData.Template> stages, int stageId)
    {
        // Without this check, asking for the successor of 0 would return a stage whose prevID is
        // 0, meaning one without a predecessor in the positive ids.
        if (stageId < 1)
        {
            return null;
        }

        foreach (StageData.Template stage in stages.Values)
        {
            // When several stages name the same predecessor, the first in table order is taken.
            if (stage.prevID == stageId)
            {
                return stage;
            }
        }

        return null;
    }

    /// <summary>
    /// Replaces one wave table. The text is parsed before the old rows are cleared, so a parse
    /// error leaves them in place, while a duplicate id throws with the rows before it already
    /// added.
    /// </summary>
    private static void FillWaves(Dictionary<int, StageData.WaveTemplate> dic, string json, string duplicateMessage, string table)
    {
        StageData.WaveTemplate[] waves = Rows<WaveTmplArray>(table, json).array ?? [];
        dic.Clear();
        foreach (StageData.WaveTemplate wave in waves)
        {
            AddUnique(dic, wave.id, wave, duplicateMessage, table);
        }
    }

    /// <summary>
    /// Gives one row per wave id, in the same order, and an empty array when the stage lists none.
    /// The rows are not copied: stages that name the same wave share one object. The lookup throws
    /// on an unknown id, which ends the load.
    /// </summary>
    private static StageData.WaveTemplate[] ResolveWaves(StageData.Template stage, Func<int, StageData.WaveTemplate> lookup)
    {
        int[] ids = stage.waveId ?? [];
        var waves = new StageData.WaveTemplate[ids.Length];
        for (int i = 0; i < ids.Length; i++)
        {
            waves[i] = lookup(ids[i]);
        }

        return waves;
    }

    /// <summary>
    /// The first row with an id stays; the second throws and names the table. The message must
    /// carry {0} for the id.
    /// </summary>
    private static void AddUnique<T>(Dictionary<int, T> dic, int id, T row, string duplicateMessage, string table)
    {
        if (!dic.TryAdd(id, row))
        {
            throw new DuplicatedIdException(Format(duplicateMessage, id), table);
        }
    }

    // An empty or malformed table text cannot be loaded past; the parser's error reaches the caller.
    private static T Rows<T>(string table, string json) where T : class => TableText.Read<T>(table, json);

    /// <summary>
    /// Builds the exception without throwing it, so the getters can use it in a throw expression.
    /// </summary>
    private static UndefinedException StageMissing(int stageId) =>
        new(Format("Not found StageTemplate definition, stageId={0}.", stageId));

    private static UndefinedException WaveMissing(int waveId) =>
        new(Format("Not found WaveTemplate definition, waveId={0}.", waveId));

    /// <summary>
    /// Formats with the invariant culture, so the messages read the same under every system
    /// language.
    /// </summary>
    private static string Format(string message, int id) => string.Format(CultureInfo.InvariantCulture, message, id);
}
