using Valkora.Battle.World;

namespace Valkora.Battle.Mechanics;

/// <summary>
/// The player's fighter, as far as the units use it so far: its drones, its electric armour and the hiding of its
/// shield extension.
/// </summary>
public class PlayerAircraft : SkyObject
{
    public UAV? uav_Left;
    public UAV? uav_Right;
    public readonly List<BattleUnit> armorUnits = new();

    /// <summary>Extension types whose display was hidden (2 is the shield).</summary>
    public readonly List<int> removedExtensions = new();

    public void AddArmorUnit(BattleUnit unit) => armorUnits.Add(unit);

    public void RemoveExtension(int extensionType) => removedExtensions.Add(extensionType);
}

/// <summary>One of the player's drones.</summary>
public class UAV : SkyObject
{
}
