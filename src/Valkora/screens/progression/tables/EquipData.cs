using Valkora.Battle.Mechanics;
using Valkora.Core;

namespace Valkora.Screens.Progression;

/// <summary>Holder of the equipment records.</summary>
public class EquipData
{
    public enum CompType
    {
        Unknown = 0,
        MainGun = 1,
        AssistantGun = 2,
        Missile = 3,
        UAV = 4,
        Armor = 5,
    }

    public enum PlaceId
    {
        Unknown = 0,
        Main = 1,
        Assistant = 2,
        Missile = 3,
        Armor = 4,
        UAV_L = 5,
        UAV_R = 6,
    }

    /// <summary>One piece kind: a row of equip_comp_def with its level ladder.</summary>
    public class CompDef
    {
        public int id;
        public int compType;
        public string name = "";
        public string desc = "";
        public string[]? defaultEmittingPresets;
        public string[]? modelRes;
        public string[]? pointKeys;
        public string[]? pointNames;
        [NotEmpty]
        public AttributeLevel[]? attrLevels;
        public string iconRes = "";
        public string typeRes = "";
        public string dropRes = "";
        public string effectRes = "";
        public string iconRes2 = "";
        public string dropRes2 = "";
        public string effectRes2 = "";
        public string iconRes3 = "";
        public string dropRes3 = "";
        public string effectRes3 = "";
        public BattleAttribute? defaultAttribute;
        public ShooterBuffer? defaultBuff;
    }

    /// <summary>An owned piece; only id, compId, level and num are stored, the rest is run-time state.</summary>
    public class CompEntity
    {
        public int id;
        public int compId;
        public int level;
        public int num;

        [NonSerialized]
        public CompDef? ownerDef;

        [NonSerialized]
        public bool upgradeable;

        [NonSerialized]
        public bool locked;

        [NonSerialized]
        public bool selected;

        [NonSerialized]
        public bool composed;

        public bool isArmorComp => GetCompType == (int)CompType.Armor;

        public bool isWeaponComp => GetCompType != (int)CompType.Armor;

        /// <summary>The kind type of the bound definition.</summary>
        public int GetCompType => Def.compType;

        internal CompDef Def => ownerDef ?? throw new InvalidOperationException(
            $"Equipment piece {id} of component {compId} has no bound definition.");
    }

    /// <summary>One slot of the aircraft: a row of equip_place_def.</summary>
    public class PlaceDef
    {
        public int id;
        public int canEquipped;
        public int[]? affectedShooters;
    }

    /// <summary>The outcome of a merge.</summary>
    public struct ComposedResult
    {
        public CompEntity newCompEntity;
        public ItemBundle[]? returnItems;
    }
}

/// <summary>Orders of equipment lists.</summary>
public enum EquipSortType
{
    Place = 0,
    Quality = 1,
    Inverted = 2,
    Postive = 3,
}

/// <summary>The aircraft parts of the per-part templates.</summary>
public enum EquipPartType
{
    MainGun = 1,
    AssistantGun = 2,
    Missile = 3,
    SpecialMove = 4,
    Engine = 5,
    Armor = 6,
}

/// <summary>Per-part template; no table fills these.</summary>
public class EquipPartTemplate
{
    public int id;
    public string name = "";
    public string iconRes = "";
    public List<EquipPartAttribute> attrs = [];
    public List<AttributeLevel> attrLevels = [];

    /// <summary>Refills each attribute's levels with the template's rows owned by that attribute, in order.</summary>
    public static void RetrieveAttributeLevels(EquipPartTemplate template)
    {
        foreach (EquipPartAttribute attr in template.attrs)
        {
            attr.levels.Clear();
            foreach (AttributeLevel level in template.attrLevels)
            {
                if (level.ownerId == attr.id)
                {
                    attr.levels.Add(level);
                }
            }
        }
    }
}

public class EquipPartAttribute
{
    public int id;
    public string[]? pointKeys;
    public string[]? pointNames;
    public List<AttributeLevel> levels = [];

    /// <summary>The largest level value among the levels; 0 when empty.</summary>
    public int levelMax
    {
        get
        {
            int max = 0;
            foreach (AttributeLevel level in levels)
            {
                max = Math.Max(max, level.levelValue);
            }

            return max;
        }
    }
}

public class GrowthShooter
{
    public int part;
    public int atk;
    public float speed;
    public float cooldown;
}

public class GrowthDataTempate
{
    public int id;
    public BattleAttribute? attribute;
    public GrowthShooter? shooter;
    public int consumeID;
    public int consumeCount;
}
