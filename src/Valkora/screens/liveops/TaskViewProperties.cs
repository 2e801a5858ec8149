using Valkora.PlayerData;
using Valkora.UI.Frame;

namespace Valkora.Screens.Liveops;

/// <summary>Parameters of the task window: the player's records, and the tables of its gifts, quests and goals.</summary>
public sealed class TaskViewProperties : TablesWindowProperties
{
    public UserData? userData;
}
