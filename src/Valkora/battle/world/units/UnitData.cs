using Valkora.Battle.Mechanics;
using Valkora.Core;

namespace Valkora.Battle.World;

/// <summary>Holder of the unit and fighter table records.</summary>
public static class UnitData
{
    /// <summary>One player fighter: a row of fighter_def.</summary>
    public class FighterDef
    {
        public int id;
        public string name = "";
        [RefersTo("unit_property", Key = "uniqueName")]
        public string unitName = "";
        public string previewName = "";
        public float atkPow;
        public float asPow;
        public float lifePow;
        public int atkView;
        public int asView;
        public int lifeView;
        public int currencyType;
        public int price;
        public string buttonName = "";
    }

    /// <summary>One fighter skin: a row of fighterSkin_def; <see cref="skinType"/> is the owning fighter's id.</summary>
    public class FighterSkinDef
    {
        public int id;
        public string name = "";
        [RefersTo("unit_property", Key = "uniqueName")]
        public string unitName = "";
        public string previewName = "";
        [RefersTo("fighter_def")]
        public int skinType;
        public int defaultOwned;
        public int currencyType;
        [ValueRange(0, ValueRangeAttribute.Amount)]
        public int price;
        [LanguageKey]
        public string dic = "";
    }

    /// <summary>Extra attributes of a unit template: a row of unit_property, keyed by unit name.</summary>
    public class UnitProperty
    {
        public string uniqueName = "";
        public BattleAttribute? attribute;
        public SpecialBuffer? specialBuffer;
    }

    /// <summary>An entity property: a row of entity_property.</summary>
    public class EntityProperty
    {
        public int id;
        public int dropWeight;
    }

    /// <summary>One level of an entity property: a row of entity_property_levels.</summary>
    public class EntityLevel
    {
        public int id;
        public int levelValue;
        public int hpMAX;
        public int atk;
        public int def;

        /// <summary>Adds the row's hit points, attack and defence to the record.</summary>
        public void AddToAttribute(BattleAttribute attr)
        {
            attr.hpMAX += hpMAX;
            attr.atk += atk;
            attr.def += def;
        }
    }
}
