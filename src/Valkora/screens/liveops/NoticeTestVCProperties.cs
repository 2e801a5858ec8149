#if DEVELOPER_BUILD
using Tamsel.UIFramework;

namespace Valkora.Screens.Liveops;

/// <summary>Parameters of the announcement test window "NoticeTestView" (a developer build's tool); no fields.</summary>
public sealed class NoticeTestVCProperties : WindowProperties
{
}
#endif
