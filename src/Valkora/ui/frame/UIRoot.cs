using Tamsel.UIFramework;
using Valkora.Engine;

namespace Valkora.UI.Frame;

/// <summary>
/// The application root's frame and UI settings asset: what the layers ask when a screen id is not registered.
/// The application root installs them at start-up; a new engine starts with none.
/// </summary>
public static class UIRoot
{
    static UIRoot() => EngineStatics.RegisterReset(static () =>
    {
        UI = null;
        UISettings = null;
    });

    private static readonly EngineLocal<UIFrame?> s_uI = new(resetsWithEngine: false);
    public static UIFrame? UI { get => s_uI.Value; set => s_uI.Value = value; }

    private static readonly EngineLocal<UISettings?> s_uISettings = new(resetsWithEngine: false);
    public static UISettings? UISettings { get => s_uISettings.Value; set => s_uISettings.Value = value; }

    /// <summary>Keeps the settings, builds the frame from them (with every listed screen when asked) and keeps it.</summary>
    public static UIFrame? Install(UISettings settings, bool instanceAndRegisterScreens = true)
    {
        UISettings = settings;
        UI = null;
        UI = settings.CreateUIInstance(instanceAndRegisterScreens);
        return UI;
    }
}
