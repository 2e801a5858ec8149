using Tamsel.UIFramework;
using Valkora.PlayerData;

namespace Valkora.Screens.Battle;

/// <summary>Parameters of the event-modes list: the player's records.</summary>
public sealed class OtherBattleListViewProperties : WindowProperties
{
    public UserData? userData;
}
