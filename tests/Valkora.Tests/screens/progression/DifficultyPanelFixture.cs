/*
 * Sets up shared state for the difficulty tests: loaded configuration, a new user's records, and
 * the selector and stage map lifted out of the home template onto a canvas. The initializers
 * create the core state and the headless host before the constructor body runs, and derived
 * constructors run after it, so tests start with live views. Disposal undoes this and also resets
 * the static unlock flag.
 */
using Valkora.Tests.Platform;
using UI;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Net;
using Valkora.Platform;
using Valkora.PlayerData;
using Valkora.Screens.Progression;
using Valkora.Tests.Core;

namespace Valkora.Tests.Screens.Progression;

/// <summary>
/// A new player's records and the difficulty selector and stage map of the shipped home template, taken out of the
/// window (the window itself needs the screen frame to show).
/// </summary>
public abstract class DifficultyPanelFixture : IDisposable
{
    private readonly CoreTestState state = new();

    protected DifficultyPanelFixture()
    {
        DataManager.ins = new DataManager();
        DataManager.Instance.InitLocalization();
        DataManager.Instance.Init();
        NetworkManager.Configure(new GameServerSettings());
        records = new UserData();
        records.NewUser();
        DataManager.Instance.userData = records;
        // Comes after the records are assigned, because the manager loads the stored difficulty
        // choices from them.
        new DifficultyLevels_UIManager().Init();
        ComponentRegistry.RegisterAssembly(typeof(DifficultyLevels_View).Assembly);
        var canvas = UiBuilder.Canvas("home");
        var home = TemplateLibrary.LoadTree("Prefabs/UI/LevelView")!.Instantiate(canvas.Transform);
        // Passing true also finds components on inactive objects, so the lookup does not depend on
        // what the template shows at first.
        view = home.GetComponentInChildren<DifficultyLevels_View>(true)!;
        map = home.GetComponentInChildren<LevelMapView>(true)!;
        view.Transform.SetParent(canvas.Transform, false);
        map.Transform.SetParent(canvas.Transform, false);
        // Both views must already hang on the canvas here; still under the template root, they
        // would be destroyed with it.
        EngineObject.Destroy(home);
        view.GameObject.SetActive(true);
    }

    protected HeadlessHost host { get; } = HeadlessHost.Create(new HeadlessHostOptions { FixedStep = 1f / 60f });

    protected UserData records { get; }

    protected DifficultyLevels_View view { get; }

    protected LevelMapView map { get; }

    protected List<UIToggleBase> Toggles => view.m_tog!.ownedToggles;

    protected static void Tap(UIToggleBase toggle) => toggle.OnPointerClick(new PointerEventData());

    /// <summary>
    /// Filters the shared log of sent names by ordinal prefix and keeps their order, so a caller
    /// can take the latest with [^1].
    /// </summary>
    protected static string[] Sent(string prefix) =>
        SentNames.Moments.Where(t => t.StartsWith(prefix, StringComparison.Ordinal)).ToArray();

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
        if (!disposing) return;
        // The flag is static and would keep difficulties unlocked in later tests.
        Debug_UIData.UnLockAll_DiffLevel = false;
        host.Dispose();
        state.Dispose();
    }
}
