using Valkora.Core;
using Valkora.Battle.Mechanics;
using Valkora.Engine;

namespace Valkora.Screens.Progression;

/// <summary>The equipment kinds (equip_comp_def) and aircraft slots (equip_place_def), both in table order.</summary>
public class EquipConfig
{
    public class CompDeflArray { public EquipData.CompDef[]? array; }
    public class PlaceDeflArray { public EquipData.PlaceDef[]? array; }

    public readonly Dictionary<int, EquipData.CompDef> compDefDic = [];
    public readonly Dictionary<int, EquipData.PlaceDef> placeDefDic = [];

    /// <summary>Reads the kinds, then the slots; a repeated id stops the loading, naming its table.</summary>
    public void FromJson(string compDefJson, string placeDefJson)
    {
        compDefDic.Clear();
        placeDefDic.Clear();
        CompDeflArray comps = TableText.Read<CompDeflArray>("equip_comp_def", compDefJson);
        foreach (EquipData.CompDef def in comps.array ?? [])
        {
            TableText.Add("equip_comp_def", compDefDic, def.id, def);
        }

        PlaceDeflArray places = TableText.Read<PlaceDeflArray>("equip_place_def", placeDefJson);
        foreach (EquipData.PlaceDef place in places.array ?? [])
        {
            TableText.Add("equip_place_def", placeDefDic, place.id, place);
        }
    }

    public EquipData.CompDef? GetCompDef(int id) => compDefDic.TryGetValue(id, out EquipData.CompDef? def) ? def : null;

    /// <summary>Appends every kind of that component type, in table order.</summary>
    public void GetCompDefs(int compType, List<EquipData.CompDef> coll)
    {
        foreach (EquipData.CompDef def in compDefDic.Values)
        {
            if (def.compType == compType)
            {
                coll.Add(def);
            }
        }
    }

    /// <summary>The first slot in table order that accepts the piece's kind type, or nothing.</summary>
    public EquipData.PlaceDef? GetCanEquippedPlace(EquipData.CompEntity compEntity)
    {
        int type = compEntity.GetCompType;
        foreach (EquipData.PlaceDef place in placeDefDic.Values)
        {
            if (place.canEquipped == type)
            {
                return place;
            }
        }

        return null;
    }

    public bool GetPlaceCanEquipped(int placeId, EquipData.CompEntity compEntity) =>
        placeDefDic.TryGetValue(placeId, out EquipData.PlaceDef? place) && place.canEquipped == compEntity.GetCompType;

    /// <summary>The first slot in table order that drives the weapon part; 0 (unknown) when none does.</summary>
    public int GetPlaceId(EmittingPartType shooterType)
    {
        foreach (EquipData.PlaceDef place in placeDefDic.Values)
        {
            if (place.affectedShooters != null && Array.IndexOf(place.affectedShooters, (int)shooterType) >= 0)
            {
                return place.id;
            }
        }

        return (int)EquipData.PlaceId.Unknown;
    }

    /// <summary>The number of weapon parts of the aircraft.</summary>
    public int GetShooterPartTypesLength() => Enum.GetValues<EmittingPartType>().Length;
}
