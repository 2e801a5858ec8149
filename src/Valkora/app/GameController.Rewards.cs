using Valkora.Screens.Progression;
using Valkora.UI.Frame;

namespace Valkora.App;

/// <summary>The opener of the level-up popup.</summary>
public sealed partial class GameController
{
    /// <summary>The level-up popup from the old to the new player level.</summary>
    public static void ShowPlayerUpgradeView(int oldLevel, int newLevel)
    {
        Core.Debug.Log("Player level " + oldLevel + " -> " + newLevel);
        var properties = new PlayerUpgradeProperties { oldPlayerLv = oldLevel, newPlayerLv = newLevel };
        ViewConst.Bind(null, properties);
        AppMain.OpenWindow(ViewConst.VIEW_PLAYERUPGRADE, properties);
    }
}
