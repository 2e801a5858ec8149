using Tamsel.UIFramework;
using Valkora.PlayerData;
using Valkora.UI.Frame;

namespace Valkora.Screens.Battle;

/// <summary>Parameters of the event-modes list: the player's records.</summary>
public sealed class OtherBattleListViewProperties : TablesWindowProperties
{
    public UserData? userData;
}
