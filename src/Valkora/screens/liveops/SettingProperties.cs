using Tamsel.UIFramework;
using Valkora.Engine;
using Valkora.UI.Frame;

namespace Valkora.Screens.Liveops;

/// <summary>Parameters of the settings window: the three switches, the developer console's opener and its texts' tables.</summary>
public sealed class SettingProperties : TablesWindowProperties
{
    static SettingProperties() => ViewConst.RegisterBinder<SettingProperties>(SettingBinding.Bind);

    public Func<bool>? getMusic;
    public Action<bool>? setMusic;
    public Func<bool>? getSound;
    public Action<bool>? setSound;
    public Func<bool>? getShake;
    public Action<bool>? setShake;
    public Action? backdoorOpenAction;
}

/// <summary>Parameters of the guide pointer panel: what it points at and what a tap on it runs.</summary>
public sealed class GuideUIProperties : PanelProperties
{
    public Transform? guideTrans;
    public Action? guideCallBack;
    public bool isDisappear;
}
