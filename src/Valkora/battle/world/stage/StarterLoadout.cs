using Valkora.PlayerData;
using Valkora.Screens.Progression;

namespace Valkora.Battle.World;

/// <summary>
/// The gear of the stage scene's own records: the first main gun and the first drone on each side, at level 1, so
/// the developer's stage flies the main gun with its drones.
/// </summary>
public static class StarterLoadout
{
    public const int MainGunComp = 100;
    public const int DroneComp = 140;

    /// <summary>Replaces what the records have equipped by the starter gear, each piece owned and in its place.</summary>
    public static void Apply(UserData records)
    {
        ArgumentNullException.ThrowIfNull(records);
        records.equipPrstData.usedComps.Clear();
        Equip(records, EquipData.PlaceId.Main, MainGunComp);
        Equip(records, EquipData.PlaceId.UAV_L, DroneComp);
        Equip(records, EquipData.PlaceId.UAV_R, DroneComp);
    }

    private static void Equip(UserData records, EquipData.PlaceId place, int compId)
    {
        EquipData.CompEntity piece = records.GenerateEquipEntity(compId, 1);
        if (piece.ownerDef is null) return;
        records.equipPrstData.ownedComps.Add(piece);
        records.UseEquipEntity((int)place, piece);
    }
}
