/*
 * Boot brings up a network harness against the given server and adds the start-up component; the
 * caller then pumps the returned harness and reads the front window and the player's records
 * through the static properties.
 */
using Tamsel.UIFramework;
using Valkora.App;
using Valkora.Core;
using Valkora.DevTools;
using Valkora.Engine;
using Valkora.PlayerData;
using Valkora.Tests.Net;

namespace Valkora.Tests.App;

/// <summary>The application started from its root against a stand-in server, as the road tests drive it.</summary>
internal static class AppRoad
{
    public static NetHarness Boot(Uri server, string settings)
    {
        var net = new NetHarness(server, settings, loadTables: false);
        DataManager.ins = new DataManager();
        GameScenes.Register(GameSceneKind.Game);
        _ = new GameObject("boot").AddComponent<StartupFlow>();
        return net;
    }

    public static IWindowController? Current => AppMain.UI?.CurrentWindows();

    /// <summary>
    /// False while no UI or window exists yet, so it can be polled from the first frame.
    /// </summary>
    public static bool IsCurrent(string screenId) => Current?.ScreenId == screenId;

    public static UserData Records => DataManager.Instance.userData!;
}
