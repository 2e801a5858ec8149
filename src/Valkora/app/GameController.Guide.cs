using Valkora.Screens.Liveops;
using Valkora.UI.Frame;

namespace Valkora.App;

public sealed partial class GameController
{
    /// <summary>Takes a pointer away untapped (its screen is no longer in front); the guide ends with it. A later pointer is left alone.</summary>
    public void DropGuide(GuideUIProperties shown)
    {
        if (!ReferenceEquals(ShownGuide, shown)) return;
        if (AppMain.UI is { } frame && frame.IsScreenRegistered(ViewConst.VIEW_GUIDEUIVIEW)) frame.HidePanel(ViewConst.VIEW_GUIDEUIVIEW);
        EndGuide(m_guidePointer);
    }
}
