using Valkora.App;
using Valkora.Engine;
using Valkora.Screens.Common;
using Valkora.UI.Widgets;

namespace Valkora.DevTools;

/// <summary>
/// The developer tools of a running game, kept across scenes: the every-screen keys of
/// <see cref="DeveloperKeys.AnywhereRows"/> run here, and every scene gets its own frame-rate label
/// (<see cref="FPS"/>). Installed only in a developer build.
/// </summary>
public sealed class DeveloperTools : Behaviour, IDeveloperTools
{
    public const string ObjectName = "[DeveloperTools]";

    private Console? m_console;

    public Console? LogConsole => m_console;

    /// <summary>Makes the tools once; false (and nothing made) outside a developer build.</summary>
    public static bool Install()
    {
        if (!Application.IsDeveloperBuild) return false;
        if (EngineObject.FindObjectOfType<DeveloperTools>() is not null) return true;
        var go = new GameObject(ObjectName);
        EngineObject.DontDestroyOnLoad(go);
        go.AddComponent<DeveloperTools>();
        return true;
    }

    protected override void Awake()
    {
        m_console = GameObject.AddComponent<Console>();
        PlaceFps(SceneManager.ActiveScene);
        SceneManager.SceneLoaded += PlaceFps;
    }

    protected override void OnDestroy()
    {
        if (GameEngine.Current is not null) SceneManager.SceneLoaded -= PlaceFps;
    }

    // Called while the scene is the active one, so the label is one of its objects and goes with it.
    private static void PlaceFps(Scene scene)
    {
        if (scene.GetRootGameObjects().Any(r => r.GetComponent<FPS>() is not null)) return;
        FPS.Place();
    }

    protected override void Update() => DeveloperKeys.PressAnywhere(this);

    public void ToggleFps() => FPSInfo.Toggle();

    public void ToggleSceneFps() => FPS.Shown = !FPS.Shown;

    public void ToggleSwitches() => Debug_UIManager.ToggleWindow();

    public void OpenBackdoor() => GameController.Instance?.ShowBackdoorView();

    public void ToggleLogConsole() => m_console?.Toggle();
}
