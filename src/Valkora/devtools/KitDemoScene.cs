using Valkora.Engine;
using Valkora.Kit;

namespace Valkora.DevTools;

/// <summary>
/// The developer scene "kit-demo": the in-house view kit on its own UI tree. A striped home screen changes to a
/// second screen with the sliding effect; a modal window opens over a blurred copy of the screen and a second modal
/// above it takes the overlay; a message fades in and out; the loading bar spins until Escape cancels it; a widget
/// comes and goes; "Media" opens the kit's media scene when it is there. Escape is the back key. The buttons click
/// and the screens and windows chime through the kit's audio player, the modal windows' close labels come from the
/// kit's localisation asset, and the second screen carries a button of the kit's control factory. Each step writes a
/// "kit-demo:" log line for the window tests to wait on. The tree and the manager's settings are the template
/// <see cref="TemplatePath"/>, which nests each view template from a file of its own in Prefabs/Kit/Demo; the views'
/// behaviour is in KitDemoViews.cs.
/// </summary>
public static class KitDemoScene
{
    public const string SceneName = "kit-demo";
    /// <summary>
    /// Repeats the value of KitMediaScene.SceneName; both must stay equal, or the Media button will
    /// not find the scene in the list.
    /// </summary>
    public const string MediaSceneName = "kit-media";

    /// <summary>
    /// Keys under which Build registers the templates and by which the click handlers ask for them,
    /// so both sides must use the same constant.
    /// </summary>
    public const string Home = "Home", Second = "Second", ModalA = "ModalA", ModalB = "ModalB", Badge = "Badge";

    /// <summary>The kit's UI tree of the scene: the manager with its settings, the overlay, message, loading-bar and view templates.</summary>
    public const string TemplatePath = "Prefabs/Kit/KitDemo";

    public static void Register() => SceneManager.RegisterScene(SceneName, _ => Build());

    /// <summary>
    /// The shared prefix makes a line read, for example, "kit-demo: ready"; anything waiting on the
    /// log depends on these exact words.
    /// </summary>
    public static void Log(string line) => PlatformLog.Info("kit-demo: " + line);

    /// <summary>Builds the scene's kit tree from its template and starts the manager; the home screen follows its preloading.</summary>
    public static UIManager Build()
    {
        _ = EventSystem.Current;
        var root = TemplateLibrary.LoadTree(TemplatePath)?.Instantiate()
                   ?? throw new InvalidOperationException($"The kit demo cannot be built: {TemplatePath} is missing or broken (the log says which)");
        var m = root.GetComponent<UIManager>()
                ?? throw new InvalidOperationException($"{TemplatePath} has no UIManager on its root");
        m.L10NSetting = Valkora.Kit.L10N.L10NSetting.Load(Resources.Current);
        m.onInitialized.AddListener(() =>
        {
            Log("ready");
            m.GoToScreenNormalEffect(Home);
        });
        m.InitAsync();
        return m;
    }

    internal static string Name(UIViewBase view) => view.ViewName ?? "";
}
