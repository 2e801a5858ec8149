using Valkora.Battle.Mechanics;
using Valkora.Core;

namespace Valkora.Screens.Progression;

/// <summary>
/// Rules on an owned piece: its star rating, the level bands of a rating, icon and model names by band and the
/// upgrade cost already paid inside the rating. The ladder rows of a kind are in level order (row p is level p + 1).
/// </summary>
public static class EquipExtension
{
    public const string RatingNotFoundMessage = "Not found equipment star rating definition!";

    /// <summary>Binds the piece to the kind whose id is its compId; leaves it unbound when there is none.</summary>
    public static void SetCompDef(EquipData.CompEntity compEntity, EquipConfig config) =>
        SetCompDef(compEntity, config.compDefDic);

    public static void SetCompDef(EquipData.CompEntity compEntity, Dictionary<int, EquipData.CompDef> compDefs)
    {
        foreach (EquipData.CompDef def in compDefs.Values)
        {
            if (def.id == compEntity.compId)
            {
                compEntity.ownerDef = def;
                return;
            }
        }
    }

    public static int GetEquipId(this EquipData.CompEntity compEntity) => compEntity.Def.id;

    public static int GetEquipType(this EquipData.CompEntity compEntity) => compEntity.Def.compType;

    public static string GetName(this EquipData.CompEntity compEntity) => compEntity.Def.name;

    public static string GetDesc(this EquipData.CompEntity compEntity) => compEntity.Def.desc;

    public static string GetTypeRes(this EquipData.CompEntity compEntity) => compEntity.Def.typeRes;

    /// <summary>The ladder row whose level value is the piece's level, or nothing.</summary>
    public static AttributeLevel? GetAttrLevel(this EquipData.CompEntity compEntity) =>
        FindLevel(compEntity.Def, compEntity.level);

    public static AttributeLevel? GetNextAttrLevel(this EquipData.CompEntity compEntity) =>
        FindLevel(compEntity.Def, compEntity.level + 1);

    /// <summary>The star rating of the piece's level; 0 when the level has no row.</summary>
    public static int GetRating(this EquipData.CompEntity compEntity) => compEntity.GetAttrLevel()?.stage ?? 0;

    /// <summary>The star rating of the kind's last ladder row.</summary>
    public static int GetTopRating(this EquipData.CompEntity compEntity)
    {
        AttributeLevel[] levels = compEntity.Def.attrLevels ?? [];
        return levels.Length == 0 ? 0 : levels[^1].stage;
    }

    /// <summary>
    /// The first and last absolute level of a rating. The high end stops before the first earlier row of a higher
    /// rating; the last row itself is never tested, so it always closes the range it reaches.
    /// </summary>
    public static int[] GetLevelRange(EquipData.CompDef compDef, int rating)
    {
        AttributeLevel[] levels = compDef.attrLevels ?? [];
        int first = -1;
        for (int i = 0; i < levels.Length; i++)
        {
            if (levels[i].stage == rating)
            {
                first = i;
                break;
            }
        }

        if (first < 0)
        {
            throw new InvalidOperationException(RatingNotFoundMessage);
        }

        int high = levels[^1].levelValue;
        // Rows before the rating's first row cannot rate higher on a sound ladder, so the walk may start there.
        for (int i = first; i < levels.Length - 1; i++)
        {
            if (levels[i].stage > rating)
            {
                high = levels[i - 1].levelValue;
                break;
            }
        }

        return [levels[first].levelValue, high];
    }

    /// <summary>The level counted inside the piece's rating and the number of levels of that rating.</summary>
    public static void GetLevelInRating(this EquipData.CompEntity compEntity, out int levelInRating, out int levelMaxInRating)
    {
        int[] range = GetLevelRange(compEntity.Def, compEntity.GetRating());
        levelMaxInRating = range[1] - range[0] + 1;
        levelInRating = range[0] == 0 ? compEntity.level : compEntity.level - range[0] + 1;
    }

    public static int GetLevelMaxInRatin(this EquipData.CompEntity compEntity)
    {
        compEntity.GetLevelInRating(out _, out int levelMax);
        return levelMax;
    }

    /// <summary>Icon sprite by rating band: below 3, 3 and 4, 5 and above.</summary>
    public static string GetIconRes(this EquipData.CompEntity compEntity)
    {
        EquipData.CompDef def = compEntity.Def;
        int stage = RowAt(def, compEntity.level).stage;
        return stage < 3 ? def.iconRes : stage < 5 ? def.iconRes2 : def.iconRes3;
    }

    /// <summary>Model name by rating band: the base model, then with "2", then with "3".</summary>
    public static string GetModelRes(this EquipData.CompEntity compEntity)
    {
        EquipData.CompDef def = compEntity.Def;
        int stage = RowAt(def, compEntity.level).stage;
        string model = def.modelRes is { Length: > 0 } ? def.modelRes[0] : "";
        return stage < 3 ? model : stage < 5 ? model + "2" : model + "3";
    }

    /// <summary>
    /// How many of the item type the upgrades from the rating's first level up to the piece's level have cost
    /// (the current row's own price, the next upgrade, is not included).
    /// </summary>
    public static ItemBundle GetLevelCostItemCount(this EquipData.CompEntity compEntity, int itemType)
    {
        EquipData.CompDef def = compEntity.Def;
        AttributeLevel[] levels = def.attrLevels ?? [];
        int[] range = GetLevelRange(def, compEntity.GetRating());
        int low = range[0];
        int high = range[1];
        AttributeLevel? current = compEntity.GetAttrLevel();
        int sum = 0;
        if (current != null && levels[low - 1].levelValue != current.levelValue)
        {
            for (int p = low - 1; p < high - 1 && levels[p].levelValue < current.levelValue; p++)
            {
                foreach (ItemBundle cost in levels[p].updConsumeItems ?? [])
                {
                    if (cost.itemType == itemType)
                    {
                        sum += cost.itemCount;
                    }
                }
            }
        }

        return new ItemBundle { itemType = itemType, itemCount = sum };
    }

    private static AttributeLevel? FindLevel(EquipData.CompDef def, int level)
    {
        foreach (AttributeLevel row in def.attrLevels ?? [])
        {
            if (row.levelValue == level)
            {
                return row;
            }
        }

        return null;
    }

    // Bands address the ladder by position, not by search.
    private static AttributeLevel RowAt(EquipData.CompDef def, int level)
    {
        AttributeLevel[] levels = def.attrLevels ?? [];
        if (level < 1 || level > levels.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(level), level,
                $"Equipment {def.id} has no ladder row at level {level}.");
        }

        return levels[level - 1];
    }
}

/// <summary>In-place stable bubble sort of equipment lists.</summary>
public static class EquipCompSort
{
    /// <summary>True means that a must come after b.</summary>
    public delegate bool Condition<in T>(T a, T b);

    public static void Sort<T>(List<T> list, Condition<T> condition)
    {
        for (int i = 0; i < list.Count - 1; i++)
        {
            for (int k = 1; k < list.Count - i; k++)
            {
                if (condition(list[k - 1], list[k]))
                {
                    (list[k - 1], list[k]) = (list[k], list[k - 1]);
                }
            }
        }
    }
}

/// <summary>The names analytics texts give an equipment kind, keyed by the kind's icon name.</summary>
public static class EquipAnalyticsName
{
    private static readonly Dictionary<string, string> Names = new(StringComparer.Ordinal)
    {
        ["zhupao1"] = "1MainArmamentHeavyMG",
        ["zhupao2"] = "1MainArmamentLaser",
        ["zhupao3"] = "1MainArmamentRailgun",
        ["fupao1"] = "2AssistantArmamentWingCannon",
        ["fupao2"] = "2AssistantArmamentBoltCannon",
        ["daodan1"] = "3GuidedMissileStandardMissile",
        ["daodan2"] = "3GuidedMissileHEMissile",
        ["daodan3"] = "3GuidedMissileBoltMissile",
        ["zhuangjia1"] = "4ArmouredHardenedArmor",
        ["zhuangjia2"] = "4ArmouredHEMissile",
        ["zhuangjia3"] = "4ArmouredBoltMissile",
        ["wurenji1"] = "UAVRapidFireDrone",
        ["wurenji2"] = "UAVRocketDrone",
        ["wurenji3"] = "UAVLaserDrone",
    };

    /// <summary>The analytics name of a kind; an icon name outside the table is used unchanged.</summary>
    public static string Of(EquipData.CompDef def) => Of(def.iconRes);

    public static string Of(string iconRes) => Names.TryGetValue(iconRes, out string? name) ? name : iconRes;
}
