using Valkora.App;
using Valkora.UI.Frame;

namespace Valkora.Screens.Liveops;

/// <summary>The event window's opener.</summary>
public sealed partial class ActivityDailyTask_UIManager
{
    public static void Show() => AppMain.OpenWindow(ViewConst.VIEW_ACTIVITYDAILYTASK, null);
}
