using Valkora.PlayerData;
using Valkora.Screens.Progression;

namespace Valkora.Battle.World;

/// <summary>
/// The gear the stage scene's own records add to a new player's: the first drone on each side, at level 1, so the
/// developer's stage shows the drones flying and firing.
/// </summary>
public static class StarterLoadout
{
    public const int DroneComp = 140;

    /// <summary>Gives the records one drone per side and equips it there.</summary>
    public static void Apply(UserData records)
    {
        ArgumentNullException.ThrowIfNull(records);
        foreach (EquipData.PlaceId side in new[] { EquipData.PlaceId.UAV_L, EquipData.PlaceId.UAV_R })
        {
            EquipData.CompEntity drone = records.GenerateEquipEntity(DroneComp, 1);
            if (drone.ownerDef is null) return;
            records.equipPrstData.ownedComps.Add(drone);
            records.UseEquipEntity((int)side, drone);
        }
    }
}
