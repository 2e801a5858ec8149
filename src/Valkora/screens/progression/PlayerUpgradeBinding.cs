using Valkora.Core;
using Valkora.PlayerData;

namespace Valkora.Screens.Progression;

/// <summary>The binding of the level-up popup's record to the tables and the player's records.</summary>
internal static class PlayerUpgradeBinding
{
    public static void Bind(PlayerUpgradeProperties upgrade)
    {
        DataManager data = upgrade.tables;
        upgrade.baseConfig = data.baseConfig;
        upgrade.userData = data.userData;
        upgrade.GetUserLevelTemplate = data.GetUserLevelTemplate;
    }
}
