#if DEVELOPER_BUILD
using Valkora.Core;
using Valkora.PlayerData;

namespace Valkora.Screens.Progression;

/// <summary>
/// A developer build's kit for trying the equipment screens without chests: pieces to merge, upgrade and equip, the
/// modules and stars the upgrades cost. Granted by F8 on the equipment screen; F7 grants a long list of pieces (more
/// than the screen shows at once); F9 and F10 list reward chests (a low and a high chest, three high chests) that open
/// when the reward list closes.
/// </summary>
public static class DevEquipGrant
{
    public static readonly (int compId, int level)[] Pieces = [(120, 1), (120, 1), (120, 1), (121, 5), (131, 1), (140, 1)];

    public const int ModuleCount = 10;
    public const int Stars = 5000;
    public const int LowChest = 40000;
    public const int HighChest = 10000;
    public const int HighChests = 3;

    /// <summary>The long list: each of these components at every level up to <see cref="ManyLevels"/>.</summary>
    public static readonly int[] ManyComponents = [120, 130, 140];

    public const int ManyLevels = 15;

    public static void GrantMany(UserData user)
    {
        ArgumentNullException.ThrowIfNull(user);
        foreach (int compId in ManyComponents)
        {
            for (int level = 1; level <= ManyLevels; level++) user.AcquireEquipEntity(user.GenerateEquipEntity(compId, level));
        }

        Debug.Log("Developer grant: " + ManyComponents.Length * ManyLevels + " pieces");
    }

    public static void Grant(UserData user)
    {
        ArgumentNullException.ThrowIfNull(user);
        foreach ((int compId, int level) in Pieces) user.AcquireEquipEntity(user.GenerateEquipEntity(compId, level));
        for (int type = (int)ItemType.MainModule; type <= (int)ItemType.UVAModule; type++) user.AddItemCount(type, ModuleCount, AddOrCostType.none);
        user.AddItemCount((int)ItemType.Star, Stars, AddOrCostType.none);
        Debug.Log("Developer grant: " + Pieces.Length + " pieces, " + ModuleCount + " of each module, " + Stars + " stars");
    }
}
#endif
