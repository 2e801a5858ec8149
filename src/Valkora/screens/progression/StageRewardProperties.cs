/*
 * Fills the milestone window's record from its `tables` through a binder registered with
 * ViewConst, so StageRewardVC reads configuration and player records here.
 */
using Tamsel.UIFramework;
using Valkora.App;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.PlayerData;
using Valkora.UI.Frame;

namespace Valkora.Screens.Progression;

/// <summary>Parameters of the stage milestone rewards window: the tables, the records and the navigation bar's switch.</summary>
public sealed class StageRewardProperties : TablesWindowProperties
{
    /// <summary>
    /// Runs before the first instance exists, so the binder is registered before a record can need
    /// it.
    /// </summary>
    static StageRewardProperties() => ViewConst.RegisterBinder<StageRewardProperties>(Bind);

    public BaseConfig? baseConfig;
    public StageConfig? stageConfig;
    /// <summary>
    /// While null, StageRewardVC calls ViewConst.Bind on opening.
    /// </summary>
    public UserData? userData;
    public Func<bool, bool, bool>? changeNavigationBarState;

    private static void Bind(StageRewardProperties reward)
    {
        DataManager data = reward.tables;
        reward.baseConfig = data.baseConfig;
        reward.stageConfig = data.stageConfig;
        reward.userData = data.userData;
        // With no game controller the switch stays unset, and StageRewardVC's null-conditional
        // calls skip it.
        if (GameController.Instance is { } game) reward.changeNavigationBarState = game.ChangeNavigationBarState;
    }
}
