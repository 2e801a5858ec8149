#if DEVELOPER_BUILD
using Valkora.App;
using Valkora.Engine;
using Valkora.Screens.Battle;
using Valkora.UI.Frame;

namespace Valkora.Screens.Progression;

/// <summary>A developer build's way to the challenge season from the home: F7 opens the season window.</summary>
public partial class LevelSelectVC
{
    protected override void Update()
    {
        base.Update();
        if (IsVisible && Input.GetKeyDown(KeyCode.F7))
        {
            AppMain.OpenWindow(ViewConst.VIEW_RANKBATTLEVIEW, new RankBattleViewProperties { userData = properties.userData, previewGenerator = GameController.Instance?.previewGenerator });
        }
    }
}
#endif
