/*
 * Parses five JSON tables into dictionaries keyed by id or unique name, then answers lookups from
 * them. FromJson must run before the lookups are useful, and each later call replaces the contents
 * of the same dictionary instances. The lookups differ in how they treat a miss: fighters and
 * skins throw, a unit property comes back null, and entity weights and levels log and return a
 * fallback so that play goes on. Drop weights also pass through the replaceable RewardScale, so
 * their result can change during a run while the tables stay the same.
 */
using System.Globalization;
using Valkora.Core;
using Valkora.Engine;

namespace Valkora.Battle.World;

/// <summary>The fighter, skin, unit-property, entity-property and entity-level tables.</summary>
public class BattleUnitConfig
{
    /// <summary>
    /// Wrapper for the JSON root that TableText.Read is asked for; a null array is loaded as an
    /// empty table.
    /// </summary>
    public class FighterDefArray { public UnitData.FighterDef[]? array; }
    public class FighterSkinDefArray { public UnitData.FighterSkinDef[]? array; }
    public class UnitPropertyArray { public UnitData.UnitProperty[]? array; }
    public class EntityLevelArray { public UnitData.EntityLevel[]? array; }
    public class EntityPropertyArray { public UnitData.EntityProperty[]? array; }

    /// <summary>
    /// One id maps to several rows, one per level, held in table order.
    /// </summary>
    public readonly Dictionary<int, List<UnitData.EntityLevel>> entityLevelDic = [];
    public readonly Dictionary<int, UnitData.EntityProperty> entityPropertyDic = [];
    /// <summary>
    /// Names match by exact characters, so a difference in case is a miss.
    /// </summary>
    public readonly Dictionary<string, UnitData.UnitProperty> unitPropertyDic = new(StringComparer.Ordinal);
    public readonly Dictionary<int, UnitData.FighterDef> fighterDic = [];
    public readonly Dictionary<int, UnitData.FighterSkinDef> fighterSkinDic = [];

    /// <summary>The one shared row answered for a missing entity level: attack 1, 999 hit points.</summary>
    public static readonly UnitData.EntityLevel undefinedEntityLevel = new() { atk = 1, hpMAX = 999 };

    /// <summary>Scales a drop weight by the current difficulty's reward factor (1 without a difficulty table).</summary>
    public Func<int, int> RewardScale { get; set; } = DifficultyLevels_UIData.GetReward;

    /// <summary>
    /// Replaces the tables one after another: fighters, skins, unit properties, levels, entities.
    /// An exception part way leaves the earlier tables new and the later ones as they were. All
    /// parameters are strings and their order differs from the load order, so swapped arguments
    /// still compile.
    /// </summary>
    public void FromJson(string fighterDefJson, string unitPropertyJson, string entityPropertyJson, string entityLevelJson,
        string fighterSkinDefJson)
    {
        // Read comes before Clear, so text that fails to parse leaves the old rows in place.
        UnitData.FighterDef[] fighters = TableText.Read<FighterDefArray>("fighter_def", fighterDefJson).array ?? [];
        fighterDic.Clear();
        foreach (UnitData.FighterDef fighter in fighters)
        {
            // TryAdd keeps the first row and returns false on a repeat, which lets the error name
            // the table and the id.
            if (!fighterDic.TryAdd(fighter.id, fighter))
            {
                throw new DuplicatedIdException(Format("Duplicated id, id={0}", fighter.id), "fighter_def");
            }
        }

        UnitData.FighterSkinDef[] skins = TableText.Read<FighterSkinDefArray>("fighterSkin_def", fighterSkinDefJson).array ?? [];
        fighterSkinDic.Clear();
        foreach (UnitData.FighterSkinDef skin in skins)
        {
            if (!fighterSkinDic.TryAdd(skin.id, skin))
            {
                throw new DuplicatedIdException(Format("Duplicated id, id={0}", skin.id), "fighterSkin_def");
            }
        }

        UnitData.UnitProperty[] properties = TableText.Read<UnitPropertyArray>("unit_property", unitPropertyJson).array ?? [];
        unitPropertyDic.Clear();
        foreach (UnitData.UnitProperty property in properties)
        {
            if (!unitPropertyDic.TryAdd(property.uniqueName, property))
            {
                throw new DuplicatedIdException(Format("Duplicated id, unitUniqueName={0}", property.uniqueName), "unit_property");
            }
        }

        UnitData.EntityLevel[] levels = TableText.Read<EntityLevelArray>("entity_property_levels", entityLevelJson).array ?? [];
        entityLevelDic.Clear();
        for (int row = 0; row < levels.Length; row++)
        {
            UnitData.EntityLevel level = levels[row];
            // Hit-point bars and the damage share of the stars divide by it.
            TableText.RequireAboveZero("entity_property_levels", row, "hpMAX", level.hpMAX);
            // A repeated id is normal here: rows for id 7 at levels 1 and 2 end up in one list of
            // two.
            if (!entityLevelDic.TryGetValue(level.id, out List<UnitData.EntityLevel>? list))
            {
                list = [];
                entityLevelDic.Add(level.id, list);
            }

            list.Add(level);
        }

        UnitData.EntityProperty[] entities = TableText.Read<EntityPropertyArray>("entity_property", entityPropertyJson).array ?? [];
        entityPropertyDic.Clear();
        foreach (UnitData.EntityProperty entity in entities)
        {
            TableText.Add("entity_property", entityPropertyDic, entity.id, entity);
        }
    }

    /// <summary>The fighter of that id; an id above the number of fighters means fighter 1.</summary>
    public UnitData.FighterDef GetFighterDef(int id)
    {
        // Relies on ids running from 1 without gaps. With fighters 1 to 4, id 5 becomes 1; id 0
        // passes this check unchanged and throws below, as does any id when the table is empty.
        if (id > fighterDic.Count)
        {
            id = 1;
        }

        return fighterDic.TryGetValue(id, out UnitData.FighterDef? fighter)
            ? fighter
            : throw new UndefinedException(Format("Not found Fighter definition, fighterId={0}.", id));
    }

    /// <summary>
    /// Exact lookup: unlike GetFighterDef, an id that is too high throws instead of falling back to
    /// 1.
    /// </summary>
    public UnitData.FighterSkinDef GetFighterSkinDef(int id) =>
        fighterSkinDic.TryGetValue(id, out UnitData.FighterSkinDef? skin)
            ? skin
            : throw new UndefinedException(Format("Not found Fighter definition, fighterId={0}.", id));

    /// <summary>The skins of one fighter, in table order; the first is the fighter's default skin.</summary>
    public List<UnitData.FighterSkinDef> GetFighterSkinDefOfType(int type)
    {
        var skins = new List<UnitData.FighterSkinDef>();
        // The order of the result rests on the dictionary listing entries as FromJson added them,
        // which holds as long as no single entry is removed.
        foreach (UnitData.FighterSkinDef skin in fighterSkinDic.Values)
        {
            if (skin.skinType == type)
            {
                skins.Add(skin);
            }
        }

        return skins;
    }

    /// <summary>
    /// Scans every skin and builds a new list per call, empty when none matches, so the caller may
    /// change it.
    /// </summary>
    public List<UnitData.FighterSkinDef> GetFighterSkinDef_CurrencyType(int type)
    {
        var skins = new List<UnitData.FighterSkinDef>();
        foreach (UnitData.FighterSkinDef skin in fighterSkinDic.Values)
        {
            if (skin.currencyType == type)
            {
                skins.Add(skin);
            }
        }

        return skins;
    }

    /// <summary>
    /// A miss is silent, so callers must handle null; a null name throws in the dictionary.
    /// </summary>
    public UnitData.UnitProperty? GetUnitProperty(string uniqueName) =>
        unitPropertyDic.TryGetValue(uniqueName, out UnitData.UnitProperty? property) ? property : null;

    /// <summary>The entity's share weight of a wave's drops, scaled by the difficulty; 1 for an unknown id.</summary>
    public int GetEntityPropertyWeight(int id)
    {
        // The fallback weight of 1 is returned without scaling.
        if (!entityPropertyDic.TryGetValue(id, out UnitData.EntityProperty? property))
        {
            Debug.Log(Format("<color=red>Not found entity property weight, propertyId={0}.</color>", id));
            return 1;
        }

        // With the default scale, a weight of 3 and a reward factor of 1.5 before any wave growth
        // give 4.5, which rounds half to even, to 4.
        return RewardScale(property.dropWeight);
    }

    /// <summary>The first level row of the property at that level; misses log in red and answer the shared fallback row.</summary>
    public UnitData.EntityLevel GetEntityLevel(int id, int level, string unitName)
    {
        if (!entityLevelDic.TryGetValue(id, out List<UnitData.EntityLevel>? levels))
        {
            Debug.LogError(string.Format(CultureInfo.InvariantCulture,
                "<color=red>Not found entity property id, unit={0} propertyId={1}.</color>", unitName, id));
            return undefinedEntityLevel;
        }

        // Matches levelValue, not the position in the list; if two rows share a level, the earlier
        // one in the table wins.
        foreach (UnitData.EntityLevel row in levels)
        {
            if (row.levelValue == level)
            {
                return row;
            }
        }

        Debug.LogError(string.Format(CultureInfo.InvariantCulture,
            "<color=red>Not found entity property level, unit={0} propertyId={1} level={2}.</color>", unitName, id, level));
        return undefinedEntityLevel;
    }

    /// <summary>
    /// Fills only {0}; a message with more placeholders would throw, so GetEntityLevel calls
    /// string.Format itself.
    /// </summary>
    private static string Format(string message, object id) => string.Format(CultureInfo.InvariantCulture, message, id);
}
