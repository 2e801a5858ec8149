using Valkora.Battle.Mechanics;
using Valkora.Screens.Progression;

namespace Valkora.Battle.World;

/// <summary>
/// The gear a stage flies with until the player's records hand the battle its loadout: the first main gun and the
/// first drone on each side, at level 1, with the presets their table rows name.
/// </summary>
public static class StarterLoadout
{
    public const int MainGunComp = 100;
    public const int DroneComp = 140;

    /// <summary>Fills the loadout and tells the unit manager which piece sits in each place.</summary>
    public static void Apply(BattleLoadout loadout, BattleUnitManager units, EquipConfig? equip)
    {
        EquipData.CompDef? gun = equip?.GetCompDef(MainGunComp);
        EquipData.CompDef? drone = equip?.GetCompDef(DroneComp);
        loadout.emittingPresets[(int)EmittingPartType.Main] = FirstPreset(gun) ?? "player_main_zhupao1";
        if (gun is not null) loadout.usedEquipCompIds.Add(gun.id);
        if (drone is null) return;
        loadout.usedEquipCompIds.Add(drone.id);
        string? dronePreset = FirstPreset(drone);
        loadout.emittingPresets[(int)EmittingPartType.UAV_L] = dronePreset ?? "";
        loadout.emittingPresets[(int)EmittingPartType.UAV_R] = dronePreset ?? "";
        var left = new EquipData.CompEntity { id = 1, compId = drone.id, level = 1, ownerDef = drone };
        var right = new EquipData.CompEntity { id = 2, compId = drone.id, level = 1, ownerDef = drone };
        units.usedEquipInSlot = place => place switch
        {
            (int)EquipData.PlaceId.UAV_L => left,
            (int)EquipData.PlaceId.UAV_R => right,
            _ => null,
        };
    }

    private static string? FirstPreset(EquipData.CompDef? def) => def?.defaultEmittingPresets is { Length: > 0 } p ? p[0] : null;
}
