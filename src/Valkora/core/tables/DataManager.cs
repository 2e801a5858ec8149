using System.Globalization;
using Valkora.Engine;

namespace Valkora.Core;

/// <summary>
/// The owner of every design table, the localisation table and the player's record store. The tables it keeps
/// itself and the item tables are declared here; each area declares its own table members beside its tables (as
/// extension members of this class, kept in a <see cref="TableSlot{T}"/>) and adds how they load with
/// <see cref="AddTables"/>, while the order they load in stays here, in <see cref="AreaTableOrder"/>.
/// </summary>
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
    /// The groups of tables the areas read, each by its first table, in the order <see cref="Init"/> loads them after
    /// the item tables. A group a table class reads loads at its place here, whichever area adds it.
    /// </summary>
    private static readonly string[] AreaTableOrder =
    [
        "equip_comp_def", "battle_skill_def", "fighter_def", "stage_config", "open_chest_chance", "daily_gift_config",
        "In_app_purcher_price", "Stars_Exchange_Config", "battlepass_config", "battlepass_season_config", "achievement_config",
        "activity_dailytask_config", "activity_opentime", "login_gift_config", "daiy_quest_config", "daily_quest_reward_config",
        "event_config", "difficulty_levels_config", "pvp_rank_config", "pvp_randomname", "tournament_reward_config",
        "font_style_config",
    ];

    // Filled by the areas when the game's assembly starts (their module initializers), read by every load after.
    private static readonly Dictionary<string, AreaTables> s_areaTables = new(StringComparer.Ordinal);
    private static int s_slotCount;

    public BaseConfig? baseConfig;
    public Dictionary<int, SoundTemplate> soundDic = new();
    public SpecialMovesTemplate[] specialmovesArray = [];
    public Dictionary<int, BattleAITemplate> battleAIDic = new();
    public Dictionary<int, TalentSkillTemplate> talentSkillDic = new();
    public Dictionary<int, TalentDefTemplate> talentDefDic = new();
    public Dictionary<int, UserLevelTemplate> userLevelDic = new();

    // Set while InitCollecting notes every failing step instead of stopping at the first.
    private List<ContentException>? _loadErrors;

    // The areas' objects, one place per TableSlot; grown when a slot made after the last growth is first set.
    private object?[] m_slots = [];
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
        soundDic = new Dictionary<int, SoundTemplate>();
        battleAIDic = new Dictionary<int, BattleAITemplate>();
        userLevelDic = new Dictionary<int, UserLevelTemplate>();
        tutorialDic = new Dictionary<int, TutorialTemplate>();

        GameConst.GameBaseConfig[] baseRows = Rows<BaseConfigArray, GameConst.GameBaseConfig>("game_base_config", t => t.array);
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
        if (levels.Length == 0)
        {
            throw ContentException.ForTable("user_level_config", "the table has no rows.");
        }

        maxUserLevel = levels[^1].level;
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

        var items = new BaseConfig();
        baseConfig = items;
        ItemUtil.Init(items);
        LoadTables(t => items.FromJson(t[0], t[1], t[2]), "item_def", "item_drop_def", "item_drop_group");
    }

    /// <summary>The tables read by the areas' table classes, in <see cref="AreaTableOrder"/>.</summary>
    private void LoadFeatureTables()
    {
        foreach (string firstTable in AreaTableOrder)
        {
            if (!s_areaTables.TryGetValue(firstTable, out AreaTables? group))
            {
                throw new InvalidOperationException("No area adds the tables of the load order's group \"" + firstTable + "\".");
            }

            LoadTables(group.Prepare(this), group.TableNames);
        }
    }

    /// <summary>
    /// Adds how an area reads one group of its tables, the group named by its tables in the order its reader takes
    /// their texts: <paramref name="prepare"/> creates the table object and keeps it on the manager (before any text
    /// is read, so a reader may look the table up through the manager), then returns the reader. The group loads at
    /// the place of its first table in <see cref="AreaTableOrder"/>; an area adds its groups once, when the game's
    /// assembly starts.
    /// </summary>
    public static void AddTables(Func<DataManager, Action<string[]>> prepare, params string[] tableNames)
    {
        ArgumentNullException.ThrowIfNull(prepare);
        ArgumentNullException.ThrowIfNull(tableNames);
        if (tableNames.Length == 0 || Array.IndexOf(AreaTableOrder, tableNames[0]) < 0)
        {
            throw new ArgumentException("The load order has no group of tables \"" + string.Join(", ", tableNames) + "\".", nameof(tableNames));
        }

        if (!s_areaTables.TryAdd(tableNames[0], new AreaTables(tableNames, prepare)))
        {
            throw new InvalidOperationException("The tables \"" + tableNames[0] + "\" are added twice.");
        }
    }

    /// <summary>
    /// Adds a group read into one new table object: <paramref name="keep"/> puts the object on the manager before
    /// its texts are read, <paramref name="read"/> gives it the group's texts in the order of the names.
    /// </summary>
    public static void AddTable<T>(Action<DataManager, T> keep, Action<T, string[]> read, params string[] tableNames)
        where T : class, new()
    {
        ArgumentNullException.ThrowIfNull(keep);
        ArgumentNullException.ThrowIfNull(read);
        AddTables(
            data =>
            {
                var table = new T();
                keep(data, table);
                return texts => read(table, texts);
            },
            tableNames);
    }

    /// <summary>The object an area keeps in the slot on this manager; null until it is set.</summary>
    public T? Get<T>(TableSlot<T> slot)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(slot);
        object?[] slots = m_slots;
        return slot.Index < slots.Length ? (T?)slots[slot.Index] : null;
    }

    /// <summary>Keeps the object in the slot on this manager; null empties it.</summary>
    public void Set<T>(TableSlot<T> slot, T? value)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(slot);
        if (slot.Index >= m_slots.Length)
        {
            object?[] grown = new object?[Volatile.Read(ref s_slotCount)];
            m_slots.CopyTo(grown, 0);
            m_slots = grown;
        }

        m_slots[slot.Index] = value;
    }

    internal static int NewSlotIndex() => Interlocked.Increment(ref s_slotCount) - 1;

    /// <summary>Does nothing: the tables live for the whole process.</summary>
    public void Clear()
    {
    }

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

    private sealed record AreaTables(string[] TableNames, Func<DataManager, Action<string[]>> Prepare);
}
