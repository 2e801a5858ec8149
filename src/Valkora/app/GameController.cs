using Valkora.Core;
using Valkora.Engine;
using Debug = Valkora.Core.Debug;

namespace Valkora.App;

/// <summary>
/// The game controller, as far as the server client and the record load need it so far: the host of the
/// client's routines, the loading screen flag, tips and the start signal after the records are loaded.
/// </summary>
public sealed class GameController : SingletonMono<GameController>
{
    private static int s_loadingShown;

    static GameController() => EngineStatics.RegisterReset(static () =>
    {
        s_loadingShown = 0;
        IsInitialised = false;
        LastTip = null;
        TipShown = null;
        Initialised = null;
        AccountQuit = null;
    });

    /// <summary>True while the loading screen is up.</summary>
    public static bool IsLoadingShown => s_loadingShown > 0;

    public static bool IsInitialised { get; private set; }

    public static string? LastTip { get; private set; }

    public static event Action<string>? TipShown;

    public static event Action? Initialised;

    public static event Action? AccountQuit;

    public static void ShowLoading() => s_loadingShown = 1;

    public static void HideLoading() => s_loadingShown = 0;

    /// <summary>Shows a tip by localisation key (the server's message texts are keys too).</summary>
    public static void ShowTipsText(string key)
    {
        Debug.Log("Tip: " + key);
        LastTip = key;
        TipShown?.Invoke(key);
    }

    /// <summary>Called once the player's records are merged: the rest of the game may start.</summary>
    public static void Init()
    {
        IsInitialised = true;
        Initialised?.Invoke();
    }

    /// <summary>Leaves the account after a repeated login elsewhere.</summary>
    public static void QuitAccount()
    {
        Debug.Log("QuitAccount");
        AccountQuit?.Invoke();
    }
}
