using Tamsel.UIFramework;
using Valkora.Engine;

namespace Valkora.UI.Frame;

/// <summary>
/// The developer scene "ui-demo": the screen frame built from its settings asset with demo windows (opened,
/// queued, popped up and closed by buttons), a panel with toggles and a slider, a 1,000-row list, a grid of mixed
/// cells and rich text in Latin and CJK. Escape is the back key: it closes the popup, then the window in front.
/// </summary>
public static class UiDemoScene
{
    public const string SceneName = "ui-demo";

    public const string SettingsPath = "UI/UISettings";

    public const string HomeView = "DemoHomeView";
    public const string GridView = "DemoGridView";
    public const string QueuedView = "DemoQueuedView";
    public const string PopupView = "DemoPopupView";
    public const string SettingsPanel = "DemoSettingsPanel";

    /// <summary>Registers the scene with the running engine.</summary>
    public static void Register()
    {
        RegisterComponents();
        SceneManager.RegisterScene(SceneName, _ => Build());
    }

    /// <summary>Lets the screen templates name the game's components.</summary>
    public static void RegisterComponents() => ComponentRegistry.RegisterAssembly(typeof(UIFrame).Assembly);

    /// <summary>Builds the frame with every demo screen and opens the home window; null when the settings are missing.</summary>
    public static UIFrame? Build()
    {
        RegisterComponents();
        _ = EventSystem.Current;
        UISettings? settings = UISettings.Load(SettingsPath);
        if (settings == null) return null;
        UIFrame? frame = UIRoot.Install(settings, instanceAndRegisterScreens: true);
        frame?.GameObject.AddComponent<DemoBackKey>();
        frame?.OpenWindow(HomeView);
        Valkora.UI.Widgets.WidgetDemo.Build();
        return frame;
    }
}
