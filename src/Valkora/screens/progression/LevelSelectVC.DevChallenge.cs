#if DEVELOPER_BUILD
using Valkora.App;
using Valkora.Screens.Battle;
using Valkora.Screens.Common;
using Valkora.UI.Frame;

namespace Valkora.Screens.Progression;

/// <summary>A developer build's keys on the home (their rows are in <see cref="DeveloperKeys"/>).</summary>
public partial class LevelSelectVC
{
    protected override void Update()
    {
        base.Update();
        if (IsVisible) DeveloperKeys.Press(this);
    }

    internal void DevOpenChallengeSeason() =>
        AppMain.OpenWindow(ViewConst.VIEW_RANKBATTLEVIEW, new RankBattleViewProperties { userData = properties.userData, previewGenerator = GameController.Instance?.previewGenerator });
}
#endif
