/*
 * Loads the design tables into dictionaries, arrays and table objects, and answers lookups on
 * them. Init runs LoadCoreTables, whose rows are mostly indexed here, and then LoadFeatureTables,
 * which hands raw texts to separate table classes through LoadTables and ReadTables. Both get
 * their text from LoadConfigText, which tries the A/B group's folder first. InitCollecting takes
 * the same path but gathers errors in a list shared through _loadErrors. Lookups that forward to
 * stageConfig or baseConfig need the loading to have run first; the player's record is started
 * separately by InitUserData.
 */
using System.Globalization;
using Valkora.Battle.Mechanics;
using Valkora.Battle.World;
using Valkora.Engine;
using Valkora.Modes;
using Valkora.Screens.Liveops;
using Valkora.Screens.Progression;
using Valkora.Screens.Shop;

using Valkora.PlayerData;

namespace Valkora.Core;

/// <summary>The owner of every design table, the localisation table and the player's record store.</summary>
public partial class DataManager
{
    /// <summary>
    /// This and the wrappers below give the JSON root its shape: an object with its rows under
    /// "array". ContentReferences also finds the rows by that field name through reflection, so
    /// renaming it breaks the reference check as well as the reading.
    /// </summary>
    public class BaseConfigArray
    {
        public GameConst.GameBaseConfig[]? array;
    }

    public class SoundTemplateArray
    {
        public SoundTemplate[]? array;
    }

    public class SpecialMovesTemplateArray
    {
        public SpecialMovesTemplate[]? array;
    }

    public class BattleAITemplateArray
    {
        public BattleAITemplate[]? array;
    }

    public class TalentSkillTemplateArray
    {
        public TalentSkillTemplate[]? array;
    }

    public class TalentDefTemplateArray
    {
        public TalentDefTemplate[]? array;
    }

    public class UserLevelTemplateArray
    {
        public UserLevelTemplate[]? array;
    }

    public class TutorialTemplateArray
    {
        public TutorialTemplate[]? array;
    }

    private static readonly EngineLocal<DataManager?> s_ins = new(resetsWithEngine: false);
    /// <summary>
    /// Stays null until Instance is first read or a value is assigned; reading ins never creates
    /// the object.
    /// </summary>
    public static DataManager? ins { get => s_ins.Value; set => s_ins.Value = value; }

    /// <summary>
    /// The table objects are null until their load step runs. Each is assigned before its texts are
    /// read, so after InitCollecting a non-null field does not prove that its table loaded.
    /// </summary>
    public BaseConfig? baseConfig;
    public BattleUnitConfig? unitConfig;
    public StageConfig? stageConfig;
    public EquipConfig? equipConfig;
    public BattleSkillConfig? skillConfig;
    public OpenChestChanceConfig? openChestConfig;
    public DailyGiftConfig? dailyGiftConfig;
    public DifficultyLevels_Table? difficultyLevelsConfig;
    public UserInfo_Config? userInfo_Config;
    public PVPRandomNameConfig? PVP_RandomNameConfig;
    public UserData? userData;
    public Dictionary<int, SoundTemplate> soundDic = new();
    /// <summary>
    /// Kept as an array because special moves are found by position, see
    /// GetSpecialMovesTemplateIndex; no dictionary is built for them.
    /// </summary>
    public SpecialMovesTemplate[] specialmovesArray = [];
    public Dictionary<int, BattleAITemplate> battleAIDic = new();
    public Dictionary<int, TalentSkillTemplate> talentSkillDic = new();
    public Dictionary<int, TalentDefTemplate> talentDefDic = new();
    public Dictionary<int, EquipPartTemplate> equipPartDic = new();
    public Dictionary<int, UserLevelTemplate> userLevelDic = new();

    // Set while InitCollecting notes every failing step instead of stopping at the first.
    private List<ContentException>? _loadErrors;
    public InAppPurchaseConfig? inAppPurchaseConfig;
    public StarsExchangeConfig? starsExchangeConfig;
    public BattlePassConfig? battlePassConfig;
    public BattlePassSeasonConfig? battlePassSeasonConfig;
    public AchievementConfig? achievementConfig;
    public ActivityDailyTaskConfig? activityDailyTaskConfig;
    public ActivityOpentimeConfig? activityOpentimeConfig;
    public LoginGiftConfig? loginGiftConfig;
    public DailyQuestConfig? dailyQuestConfig;
    public DailyQuestRewardConfig? dailyQuestRewardConfig;
    public OtherBattleConfig? otherBattleConfig;
    public ChallengeBattleConfig? challengeBattleConfig;
    public FontStyleConfig? fontStyleConfig;
    /// <summary>
    /// Level of the last row of user_level_config, not the highest one searched for, so the clamp
    /// in GetUserLevelTemplate relies on the table ending with its top level.
    /// </summary>
    public int maxUserLevel;
    public Dictionary<int, TutorialTemplate> tutorialDic = new();
    /// <summary>
    /// The same row objects as in tutorialDic, kept in table order.
    /// </summary>
    public TutorialTemplate[] tutorialArray = [];
    public Dictionary<string, string[]> languageDic = new();

    /// <summary>The one instance, created on first use.</summary>
    public static DataManager Instance => ins ??= new DataManager();

    /// <summary>
    /// The text of a table: the A/B group's folder first ("Config{0}/{1}" for groups 2 to 4), then "Config/";
    /// empty text when neither exists.
    /// </summary>
    public static string LoadConfigText(string tableName)
    {
        (string groupPath, string defaultPath) = ConfigPaths(tableName);
        // An empty text counts as missing, so an empty table in the group's folder falls back to
        // the default one.
        string text = ResourceManager.LoadText(groupPath);
        if (string.IsNullOrEmpty(text))
        {
            text = ResourceManager.LoadText(defaultPath);
        }

        return text;
    }

    /// <summary>The bytes of a table by the same path rule, and the path they came from; empty when missing.</summary>
    public static byte[] LoadConfigBytes(string tableName, out string path)
    {
        (string groupPath, string defaultPath) = ConfigPaths(tableName);
        // Set before each attempt, so when both come back empty the path left for the caller is
        // the default one.
        path = groupPath;
        byte[] bytes = ResourceManager.LoadTextData(groupPath);
        if (bytes.Length == 0)
        {
            path = defaultPath;
            bytes = ResourceManager.LoadTextData(defaultPath);
        }

        return bytes;
    }

    /// <summary>
    /// In group 3, "item_def" gives "Config3/item_def" and "Config/item_def". Outside groups 2 to 4
    /// both paths are "Config/item_def", so the callers' fallback just asks for the same path
    /// again.
    /// </summary>
    private static (string GroupPath, string DefaultPath) ConfigPaths(string tableName)
    {
        string defaultPath = "Config/" + tableName;
        int group = PseudoUniqueId.GetGroup();
        string groupPath = group >= 2 && group <= 4
            ? string.Format(CultureInfo.InvariantCulture, "Config{0}/{1}", group, tableName)
            : defaultPath;
        return (groupPath, defaultPath);
    }

    /// <summary>
    /// Loads and indexes every design table in the fixed order; the first failure stops the loading with a
    /// <see cref="ContentException"/> that names the table.
    /// </summary>
    public void Init()
    {
        // The core step goes first, so the base config is set and ItemUtil has its item tables
        // before any feature table is read.
        LoadCoreTables();
        LoadFeatureTables();
    }

    /// <summary>
    /// Like <see cref="Init"/>, but a step that fails adds its error to the list and the steps after it still load,
    /// so a content check names every broken table in one run (a later step may then fail for an earlier one's sake).
    /// </summary>
    public void InitCollecting(List<ContentException> errors)
    {
        ArgumentNullException.ThrowIfNull(errors);
        // Switches LoadTables from letting a ContentException out to adding it here. The list
        // stays the caller's and is not cleared first, so earlier entries remain.
        _loadErrors = errors;
        try
        {
            // Tables read through Rows do not pass LoadTables, so their errors arrive here as
            // exceptions; noting them lets the feature tables load all the same.
            try
            {
                LoadCoreTables();
            }
            catch (ContentException e)
            {
                errors.Add(e);
            }

            LoadFeatureTables();
        }
        finally
        {
            // Runs even if another kind of exception escapes; otherwise a later Init would go on
            // collecting into this old list instead of stopping at its first failure.
            _loadErrors = null;
        }
    }

    /// <summary>The tables this object keeps itself and the item tables (the first ten steps of <see cref="Init"/>).</summary>
    internal void LoadCoreTables()
    {
        // Fresh dictionaries keep a repeated load from mixing its rows with those of an earlier
        // one. The two talent dictionaries are replaced further down, where their row counts are
        // known.
        soundDic = new Dictionary<int, SoundTemplate>();
        battleAIDic = new Dictionary<int, BattleAITemplate>();
        equipPartDic = new Dictionary<int, EquipPartTemplate>();
        userLevelDic = new Dictionary<int, UserLevelTemplate>();
        tutorialDic = new Dictionary<int, TutorialTemplate>();

        GameConst.GameBaseConfig[] baseRows = Rows<BaseConfigArray, GameConst.GameBaseConfig>("game_base_config", t => t.array);
        // Must come before baseRows[0] is touched, so that an empty table is reported by name and
        // not as an index error. Only the first row is used; further rows are ignored.
        if (baseRows.Length == 0)
        {
            throw ContentException.ForTable("game_base_config", "the table has no rows.");
        }

        // Endless difficulty and the random waves divide by the cap.
        if (baseRows[0].endless_diffcuilty_cap < 1)
        {
            throw ContentException.ForTable(
                "game_base_config",
                string.Format(CultureInfo.InvariantCulture, "endless_diffcuilty_cap must be at least 1, found {0}.", baseRows[0].endless_diffcuilty_cap));
        }

        // Done only after both checks, so a refused row never becomes the current base config.
        GameConst.SetBaseConfig(baseRows[0]);

        foreach (SoundTemplate row in Rows<SoundTemplateArray, SoundTemplate>("sound_config", t => t.array))
        {
            TableText.Add("sound_config", soundDic, row.id, row);
        }

        specialmovesArray = Rows<SpecialMovesTemplateArray, SpecialMovesTemplate>("specialmoves_config", t => t.array);

        foreach (BattleAITemplate row in Rows<BattleAITemplateArray, BattleAITemplate>("ai_config", t => t.array))
        {
            TableText.Add("ai_config", battleAIDic, row.id, row);
        }

        TalentSkillTemplate[] talentSkills = Rows<TalentSkillTemplateArray, TalentSkillTemplate>("talent_skill_config", t => t.array);
        // Sized to the row count up front, which spares the dictionary from growing while it is
        // filled.
        talentSkillDic = new Dictionary<int, TalentSkillTemplate>(talentSkills.Length);
        foreach (TalentSkillTemplate row in talentSkills)
        {
            TableText.Add("talent_skill_config", talentSkillDic, row.id, row);
        }

        TalentDefTemplate[] talentDefs = Rows<TalentDefTemplateArray, TalentDefTemplate>("talent_def_config", t => t.array);
        talentDefDic = new Dictionary<int, TalentDefTemplate>(talentDefs.Length);
        foreach (TalentDefTemplate row in talentDefs)
        {
            TableText.Add("talent_def_config", talentDefDic, row.id, row);
        }

        UserLevelTemplate[] levels = Rows<UserLevelTemplateArray, UserLevelTemplate>("user_level_config", t => t.array);
        // The last row is read right after this, which an empty array would not allow.
        if (levels.Length == 0)
        {
            throw ContentException.ForTable("user_level_config", "the table has no rows.");
        }

        // With rows for levels 1 to 60 in order this is 60, and a request for level 75 then gets
        // the row of level 60.
        maxUserLevel = levels[^1].level;
        // Counts the rows because the check below takes the row's position along with its value.
        for (int i = 0; i < levels.Length; i++)
        {
            // The experience bar shows the share of it reached.
            TableText.RequireAboveZero("user_level_config", i, "requiredExp", levels[i].requiredExp);
            TableText.Add("user_level_config", userLevelDic, levels[i].level, levels[i]);
        }

        tutorialArray = Rows<TutorialTemplateArray, TutorialTemplate>("tutorial_config", t => t.array);
        foreach (TutorialTemplate row in tutorialArray)
        {
            TableText.Add("tutorial_config", tutorialDic, row.id, row);
        }

        // The object is stored and given to ItemUtil before it holds any rows. That works because
        // BaseConfig.FromJson clears and refills its own dictionaries, so every holder sees the
        // loaded rows.
        var items = new BaseConfig();
        baseConfig = items;
        ItemUtil.Init(items);
        // The one core step that goes through LoadTables, so while collecting its failure is noted
        // there and LoadCoreTables returns normally.
        LoadTables(t => items.FromJson(t[0], t[1], t[2]), "item_def", "item_drop_def", "item_drop_group");
    }

    /// <summary>The tables read by the feature subsystems' table classes, in their fixed order.</summary>
    private void LoadFeatureTables()
    {
        // Every step here has the same form: create the table object, store it in its field, then
        // read. The lambda receives the texts in the order of the names, so t[0] is equip_comp_def
        // and t[1] is equip_place_def; changing one order without the other feeds a table to the
        // wrong parameter.
        var equipConfigTable = new EquipConfig();
        equipConfig = equipConfigTable;
        LoadTables(t => equipConfigTable.FromJson(t[0], t[1]), "equip_comp_def", "equip_place_def");

        var skillConfigTable = new BattleSkillConfig();
        skillConfig = skillConfigTable;
        LoadTables(t => skillConfigTable.FromJson(t[0], t[1]), "battle_skill_def", "battle_skill_pool_config");

        var unitConfigTable = new BattleUnitConfig();
        unitConfig = unitConfigTable;
        // The five texts form one group: if one is missing, unitConfigTable.FromJson is not called
        // at all.
        LoadTables(
            t => unitConfigTable.FromJson(t[0], t[1], t[2], t[3], t[4]),
            "fighter_def", "unit_property", "entity_property", "entity_property_levels", "fighterSkin_def");

        // Stored before reading: the stage reader looks waves up through this object.
        var stageConfigTable = new StageConfig();
        stageConfig = stageConfigTable;
        // Ten texts matched by position across two lines of names: t[5] is stage_level_config,
        // t[7] is stageendless_wave_config and t[9] is boss_attack_wave_config. Insert a new table
        // at the end, or shift the indexes with it.
        LoadTables(
            t => stageConfigTable.FromJson(t[0], t[1], t[2], t[3], t[4], t[5], t[6], t[7], t[8], t[9]),
            "stage_config", "stage_wave_config", "batch_factory_config", "batch_trigger_land_config", "batch_land_factory_config",
            "stage_level_config", "stage_rewards", "stageendless_wave_config", "boss_stage_config", "boss_attack_wave_config");

        var openChestConfigTable = new OpenChestChanceConfig();
        openChestConfig = openChestConfigTable;
        LoadTables(t => openChestConfigTable.FromJson(t[0]), "open_chest_chance");

        var dailyGiftConfigTable = new DailyGiftConfig();
        dailyGiftConfig = dailyGiftConfigTable;
        LoadTables(t => dailyGiftConfigTable.FromJson(t[0]), "daily_gift_config");

        var inAppPurchaseConfigTable = new InAppPurchaseConfig();
        inAppPurchaseConfig = inAppPurchaseConfigTable;
        // The names go into the resource path exactly as written, capitals included, so a name can
        // only change together with its file.
        LoadTables(t => inAppPurchaseConfigTable.FromJson(t[0], t[1], t[2]), "In_app_purcher_price", "iap_selection_pack_config", "growth_reward_config");

        var starsExchangeConfigTable = new StarsExchangeConfig();
        starsExchangeConfig = starsExchangeConfigTable;
        LoadTables(t => starsExchangeConfigTable.FromJson(t[0]), "Stars_Exchange_Config");

        var battlePassConfigTable = new BattlePassConfig();
        battlePassConfig = battlePassConfigTable;
        LoadTables(t => battlePassConfigTable.FromJson(t[0]), "battlepass_config");

        var battlePassSeasonConfigTable = new BattlePassSeasonConfig();
        battlePassSeasonConfig = battlePassSeasonConfigTable;
        LoadTables(t => battlePassSeasonConfigTable.FromJson(t[0]), "battlepass_season_config");

        var achievementConfigTable = new AchievementConfig();
        achievementConfig = achievementConfigTable;
        LoadTables(t => achievementConfigTable.FromJson(t[0]), "achievement_config");

        var activityDailyTaskConfigTable = new ActivityDailyTaskConfig();
        activityDailyTaskConfig = activityDailyTaskConfigTable;
        LoadTables(t => activityDailyTaskConfigTable.FromJson(t[0]), "activity_dailytask_config");

        var activityOpentimeConfigTable = new ActivityOpentimeConfig();
        activityOpentimeConfig = activityOpentimeConfigTable;
        LoadTables(t => activityOpentimeConfigTable.FromJson(t[0]), "activity_opentime");

        var loginGiftConfigTable = new LoginGiftConfig();
        loginGiftConfig = loginGiftConfigTable;
        LoadTables(t => loginGiftConfigTable.FromJson(t[0]), "login_gift_config");

        var dailyQuestConfigTable = new DailyQuestConfig();
        dailyQuestConfig = dailyQuestConfigTable;
        // Spelled as the path needs it; this string, not the field's name, decides which file is
        // read.
        LoadTables(t => dailyQuestConfigTable.FromJson(t[0]), "daiy_quest_config");

        var dailyQuestRewardConfigTable = new DailyQuestRewardConfig();
        dailyQuestRewardConfig = dailyQuestRewardConfigTable;
        LoadTables(t => dailyQuestRewardConfigTable.FromJson(t[0]), "daily_quest_reward_config");

        // Field and table names differ in places: otherBattleConfig comes from the event tables,
        // userInfo_Config from pvp_rank_config and challengeBattleConfig from
        // tournament_reward_config.
        var otherBattleConfigTable = new OtherBattleConfig();
        otherBattleConfig = otherBattleConfigTable;
        LoadTables(t => otherBattleConfigTable.FromJson(t[0], t[1]), "event_config", "event_reward_config");

        var difficultyLevelsConfigTable = new DifficultyLevels_Table();
        difficultyLevelsConfig = difficultyLevelsConfigTable;
        LoadTables(t => difficultyLevelsConfigTable.FromJson(t[0]), "difficulty_levels_config");

        var userInfo_ConfigTable = new UserInfo_Config();
        userInfo_Config = userInfo_ConfigTable;
        LoadTables(t => userInfo_ConfigTable.FromJson(t[0]), "pvp_rank_config");

        var PVP_RandomNameConfigTable = new PVPRandomNameConfig();
        PVP_RandomNameConfig = PVP_RandomNameConfigTable;
        LoadTables(t => PVP_RandomNameConfigTable.FromJson(t[0]), "pvp_randomname");

        var challengeBattleConfigTable = new ChallengeBattleConfig();
        challengeBattleConfig = challengeBattleConfigTable;
        LoadTables(t => challengeBattleConfigTable.FromJson(t[0]), "tournament_reward_config");

        var fontStyleConfigTable = new FontStyleConfig();
        fontStyleConfig = fontStyleConfigTable;
        LoadTables(t => fontStyleConfigTable.FromJson(t[0]), "font_style_config");
    }

    /// <summary>Creates a fresh player record store and starts its record load.</summary>
    public void InitUserData()
    {
        // Assigned before Init runs, so code that reads userData during the record load finds the
        // new store. A second call replaces the earlier store.
        userData = new UserData();
        userData.Init();
    }

    /// <summary>Does nothing: the tables live for the whole process.</summary>
    public void Clear()
    {
    }

    /// <summary>
    /// The stage lookups from here on only forward to stageConfig. The "!" silences the compiler
    /// and checks nothing, so a call before LoadFeatureTables has assigned the field ends in a
    /// NullReferenceException.
    /// </summary>
    public StageData.Template GetStageTemplate(int stageId) => stageConfig!.GetStageTemplate(stageId);

    public int StageTemplateIndexOf(int stageId) => stageConfig!.StageTemplateIndexOf(stageId);

    public StageData.Template? GetNextStage(int stageId) => stageConfig!.GetNextStage(stageId);

    public StageData.Template? GetNextBossStage(int stageId) => stageConfig!.GetNextBossStage(stageId);

    public StageData.WaveTemplate GetStageWaveTemplate(int waveId) => stageConfig!.GetWaveTemplate(waveId);

    public StageData.WaveTemplate GetStageEndlessWaveTemplate(int waveId) => stageConfig!.GetWaveEndlessTemplate(waveId);

    public StageData.WaveTemplate GetStageBossWaveTemplate(int waveId) => stageConfig!.GetWaveBossTemplate(waveId);

    public StageData.BatchTemplate GetBatchFactoryTemplate(int batchId) => stageConfig!.GetBatchTemplate(batchId);

    public StageData.LevelTemplate? GetStageLevelTemplate(int level) => stageConfig!.GetStageLevelTemplate(level);

    /// <summary>
    /// Unlike the dictionary lookups below, an unknown id raises an UndefinedException here instead
    /// of giving null.
    /// </summary>
    public ItemDef GetItemDef(int itemId) => baseConfig!.GetItemDef(itemId);

    /// <summary>
    /// The type is first turned into an item id by ItemUtil, so this needs the ItemUtil.Init call
    /// made in LoadCoreTables.
    /// </summary>
    public ItemDef GetItemDef(ItemType type) => baseConfig!.GetItemDef(type);

    /// <summary>
    /// This and the other GetValueOrDefault lookups give null for an unknown id, and also before
    /// loading, when the dictionaries are still empty.
    /// </summary>
    public SoundTemplate? GetSoundTemplate(int id) => soundDic.GetValueOrDefault(id);

    public BattleAITemplate? GetBattleAITemplate(int id) => battleAIDic.GetValueOrDefault(id);

    public TalentSkillTemplate? GetTalentSkillTemplate(int id) => talentSkillDic.GetValueOrDefault(id);

    public TalentDefTemplate? GetTalentDefTemplate(int id) => talentDefDic.GetValueOrDefault(id);

    /// <summary>The row of the level, or of the last level for any level above it.</summary>
    public UserLevelTemplate? GetUserLevelTemplate(int level) => userLevelDic.GetValueOrDefault(Math.Min(level, maxUserLevel));

    /// <summary>
    /// Before loading, maxUserLevel is 0 and the dictionary is empty, so the result is null.
    /// </summary>
    public UserLevelTemplate? GetMaxUserLevelTemplate() => userLevelDic.GetValueOrDefault(maxUserLevel);

    public TutorialTemplate? GetTutorialTemplate(int id) => tutorialDic.GetValueOrDefault(id);

    /// <summary>
    /// Hands out the array itself, not a copy, so a change made by a caller is seen by every other
    /// user of it.
    /// </summary>
    public TutorialTemplate[] GetTutorialTemplateArray() => tutorialArray;

    /// <summary>Position of the first special move with the id; 0 when none has it.</summary>
    public int GetSpecialMovesTemplateIndex(int id)
    {
        // A result of 0 can mean the first row or an unknown id; only comparing the id at that
        // index tells them apart. With an empty array 0 is not a valid index.
        for (int i = 0; i < specialmovesArray.Length; i++)
        {
            if (specialmovesArray[i].id == id)
            {
                return i;
            }
        }

        return 0;
    }

    /// <summary>The per-part template; no table fills <see cref="equipPartDic"/>, so this yields nothing.</summary>
    public EquipPartTemplate? GetEquipPartTemplate(EquipPartType type) => equipPartDic.GetValueOrDefault((int)type);

    /// <summary>The level entry after the given one in its part's first attribute; nothing when there is none.</summary>
    public AttributeLevel? GetNextAttrLevelOfEquipPart(AttributeLevel level)
    {
        // A part is recognised by its first attribute's id, which has to equal the level's
        // ownerId; parts without attributes are passed over.
        foreach (EquipPartTemplate part in equipPartDic.Values)
        {
            if (part.attrs == null || part.attrs.Count == 0 || part.attrs[0].id != level.ownerId)
            {
                continue;
            }

            List<AttributeLevel> levels = part.attrs[0].levels;
            for (int i = 0; i < levels.Count; i++)
            {
                // Compares the level's number, not the object, so an equal copy also finds its
                // place.
                if (levels[i].levelValue == level.levelValue)
                {
                    // The next entry is the next one in the list, not levelValue + 1: with levels
                    // 1, 2 and 5, level 2 leads to 5, and level 5 leads to null.
                    return i < levels.Count - 1 ? levels[i + 1] : null;
                }
            }

            // The first part that owns the level settles the answer; when it lacks that level
            // number, no later part is searched.
            return null;
        }

        return null;
    }

    /// <summary>
    /// Fetches the text and lets TableText unwrap the rows through the given selector. It leaves a
    /// missing text to TableText, and its errors go straight to the caller without passing the
    /// collecting catch in LoadTables.
    /// </summary>
    private static TRow[] Rows<TWrapper, TRow>(string tableName, Func<TWrapper, TRow[]?> array)
        where TWrapper : class =>
        TableText.Rows(tableName, LoadConfigText(tableName), array);

    /// <summary>Reads a group of tables; while collecting, its failure is noted and the loading goes on.</summary>
    private void LoadTables(Action<string[]> read, params string[] tableNames)
    {
        try
        {
            // ReadTables turns whatever the read callback throws into a ContentException, so the
            // single catch below covers those failures. When nothing is being collected its filter
            // is false, and the exception travels on untouched.
            ReadTables(read, tableNames);
        }
        catch (ContentException e) when (_loadErrors is not null)
        {
            _loadErrors.Add(e);
        }
    }

    /// <summary>Hands the texts of the named tables to a table class; a failure is rethrown naming the tables.</summary>
    private static void ReadTables(Action<string[]> read, params string[] tableNames)
    {
        // All texts are fetched before the callback runs, so a missing table stops the group
        // before the table class has changed anything.
        string[] texts = new string[tableNames.Length];
        for (int i = 0; i < tableNames.Length; i++)
        {
            texts[i] = LoadConfigText(tableNames[i]);
            if (string.IsNullOrEmpty(texts[i]))
            {
                // Names just the one table that is missing, even when it belongs to a larger
                // group.
                throw ContentException.ForTable(tableNames[i], "the table text is missing or empty.");
            }
        }

        try
        {
            read(texts);
        }
        catch (ContentException e) when (e is not (UndefinedException or DuplicatedIdException))
        {
            // Such an error already names its table, so it passes unchanged, and the bare throw
            // keeps its stack trace. The two excluded types are also ContentExceptions, but they
            // are left to the catches below, which add the table name.
            throw;
        }
        catch (DuplicatedIdException e) when (e.TableName is not null)
        {
            // The duplicate knows its own table, so a repeated id in item_drop_def is reported
            // under that name and not under all three item tables. One without a table name falls
            // to the last catch.
            throw ContentException.ForTable(e.TableName, e.Message, e);
        }
        catch (Exception e)
        {
            // The table reader names the table of a text it cannot read; what breaks after reading (a stage's wave
            // id without a wave) names the group of tables read together, in the file of the first.
            throw ContentException.ForTable(string.Join(", ", tableNames), e.Message, e, file: "Config/" + tableNames[0] + ".json");
        }
    }
}
