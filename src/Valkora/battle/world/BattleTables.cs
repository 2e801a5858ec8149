/*
 * Adds the battle's tables to the data manager from outside, through extension members, so that
 * class need not name a battle type. At module load, AddTables registers for each table a setter,
 * a parser and the names of its source texts. The setters store the parsed table through the
 * extension properties, which keep it under one static slot per table. The stage lookups below
 * then read the stage table from its slot, so they need that table to be set first.
 */
using System.Runtime.CompilerServices;
using Valkora.Battle.Mechanics;
using Valkora.Core;

namespace Valkora.Battle.World;

/// <summary>The battle's design tables on the data manager: fighters and units, stages and waves, skill cards, difficulty levels.</summary>
public static class BattleTables
{
    /// <summary>
    /// The slot object is the key for both reading and writing a table, so getter and setter of a
    /// property must use the same one.
    /// </summary>
    private static readonly TableSlot<BattleUnitConfig> s_unitConfig = new();
    private static readonly TableSlot<StageConfig> s_stageConfig = new();
    private static readonly TableSlot<BattleSkillConfig> s_skillConfig = new();
    private static readonly TableSlot<DifficultyLevels_Table> s_difficultyLevelsConfig = new();

#pragma warning disable CA2255 // the tables must be known to the data manager before anything of the game loads them
    /// <summary>
    /// The runtime runs this once, before other code of the module touches its static fields or
    /// methods, so no explicit call is needed.
    /// </summary>
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void AddTables()
    {
        // The parser takes texts by position: t[0] is battle_skill_def and t[1]
        // battle_skill_pool_config, so names and indexes must change together.
        DataManager.AddTable<BattleSkillConfig>((data, table) => data.skillConfig = table, (table, t) => table.FromJson(t[0], t[1]),
            "battle_skill_def", "battle_skill_pool_config");
        DataManager.AddTable<BattleUnitConfig>((data, table) => data.unitConfig = table, (table, t) => table.FromJson(t[0], t[1], t[2], t[3], t[4]),
            "fighter_def", "unit_property", "entity_property", "entity_property_levels", "fighterSkin_def");
        // Ten names feed t[0] to t[9]; for example, t[7] is stageendless_wave_config and t[8]
        // boss_stage_config.
        DataManager.AddTable<StageConfig>(
            (data, table) => data.stageConfig = table,
            (table, t) => table.FromJson(t[0], t[1], t[2], t[3], t[4], t[5], t[6], t[7], t[8], t[9]),
            "stage_config", "stage_wave_config", "batch_factory_config", "batch_trigger_land_config", "batch_land_factory_config",
            "stage_level_config", "stage_rewards", "stageendless_wave_config", "boss_stage_config", "boss_attack_wave_config");
        DataManager.AddTable<DifficultyLevels_Table>((data, table) => data.difficultyLevelsConfig = table, (table, t) => table.FromJson(t[0]),
            "difficulty_levels_config");
    }

    extension(DataManager data)
    {
        /// <summary>Fighter, skin, unit and entity tables.</summary>
        public BattleUnitConfig? unitConfig { get => data.Get(s_unitConfig); set => data.Set(s_unitConfig, value); }

        /// <summary>Stage, wave, batch, level and reward tables.</summary>
        public StageConfig? stageConfig { get => data.Get(s_stageConfig); set => data.Set(s_stageConfig, value); }

        /// <summary>In-battle skill card tables.</summary>
        public BattleSkillConfig? skillConfig { get => data.Get(s_skillConfig); set => data.Set(s_skillConfig, value); }

        /// <summary>Difficulty levels.</summary>
        public DifficultyLevels_Table? difficultyLevelsConfig { get => data.Get(s_difficultyLevelsConfig); set => data.Set(s_difficultyLevelsConfig, value); }

        // Throws a NullReferenceException while no stage table is set, as do the lookups below;
        // ModelProxy's batch lookups return null then.
        public StageData.Template GetStageTemplate(int stageId) => data.stageConfig!.GetStageTemplate(stageId);

        public int StageTemplateIndexOf(int stageId) => data.stageConfig!.StageTemplateIndexOf(stageId);

        public StageData.Template? GetNextStage(int stageId) => data.stageConfig!.GetNextStage(stageId);

        public StageData.Template? GetNextBossStage(int stageId) => data.stageConfig!.GetNextBossStage(stageId);

        public StageData.WaveTemplate GetStageWaveTemplate(int waveId) => data.stageConfig!.GetWaveTemplate(waveId);

        // Normal, endless and boss waves have separate lookups, so the caller must pick the one
        // matching the id's kind.
        public StageData.WaveTemplate GetStageEndlessWaveTemplate(int waveId) => data.stageConfig!.GetWaveEndlessTemplate(waveId);

        public StageData.WaveTemplate GetStageBossWaveTemplate(int waveId) => data.stageConfig!.GetWaveBossTemplate(waveId);

        public StageData.BatchTemplate GetBatchFactoryTemplate(int batchId) => data.stageConfig!.GetBatchTemplate(batchId);

        public StageData.LevelTemplate? GetStageLevelTemplate(int level) => data.stageConfig!.GetStageLevelTemplate(level);
    }
}
