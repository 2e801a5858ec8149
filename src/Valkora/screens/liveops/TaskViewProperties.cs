using Tamsel.UIFramework;
using Valkora.PlayerData;

namespace Valkora.Screens.Liveops;

/// <summary>Parameters of the task window: the player's records.</summary>
public sealed class TaskViewProperties : WindowProperties
{
    public UserData? userData;
}
