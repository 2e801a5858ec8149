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

    public static UIFrame? UI { get; set; }

    public static UISettings? UISettings { get; set; }

    /// <summary>Keeps the settings, builds the frame from them (with every listed screen when asked) and keeps it.</summary>
    public static UIFrame? Install(UISettings settings, bool instanceAndRegisterScreens = true)
    {
        UISettings = settings;
        UI = null;
        UI = settings.CreateUIInstance(instanceAndRegisterScreens);
        return UI;
    }
}
