using Tamsel.UIFramework;
using Valkora.Core;
using Valkora.Screens.Progression;

namespace Valkora.UI.Frame;

/// <summary>The binding of the level-up popup's record to the tables and the player's records.</summary>
public static partial class ViewConst
{
    private static void BindRewards(WindowProperties properties)
    {
        if (properties.GetType() != typeof(PlayerUpgradeProperties)) return;
        var upgrade = (PlayerUpgradeProperties)properties;
        DataManager data = DataManager.Instance;
        upgrade.baseConfig = data.baseConfig;
        upgrade.userData = data.userData;
        upgrade.GetUserLevelTemplate = data.GetUserLevelTemplate;
    }
}
