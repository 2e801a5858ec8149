#if DEVELOPER_BUILD
using Valkora.Core;
using Valkora.PlayerData;

namespace Valkora.Screens.Progression;

/// <summary>
/// A developer build's diamonds for trying the hangar's purchases: enough for every fighter and diamond skin.
/// Granted by F8 on the hangar.
/// </summary>
public static class DevHangarGrant
{
    public const int Diamonds = 6000;

    public static void Grant(UserData user)
    {
        ArgumentNullException.ThrowIfNull(user);
        user.AddItemCount((int)ItemType.Diamond, Diamonds, AddOrCostType.none);
        Debug.Log("Developer grant: " + Diamonds + " diamonds");
    }
}
#endif
