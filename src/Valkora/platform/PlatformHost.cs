using Valkora.Engine;

namespace Valkora.Platform;

/// <summary>The player's figures the analytics read at the moment of a call.</summary>
public interface IAnalyticsPlayer
{
    int Level { get; }
    int Diamonds { get; }
    int Stars { get; }
    int Energy { get; }
    int ItemCount(int itemType);

    /// <summary>The scene and the current wave, as "scene_wave".</summary>
    string Progress { get; }
}

/// <summary>What the services ask of the game: the tip dialog, the music, the grants. The application sets it.</summary>
public interface IPlatformHost
{
    /// <summary>The ad-error tip ("network_ad_error"); its confirm runs the action.</summary>
    void ShowAdError(Action? onConfirm);

    void StopMusic();

    void ResumeMusic();

    /// <summary>Grants diamonds through the game's reward path (the reward window opens).</summary>
    void GrantDiamonds(int amount);

    /// <summary>The server's user id of the player, or empty.</summary>
    string UserId { get; }

    bool IsWindowOpen(string screenId);

    /// <summary>Opens a window; false when this game has no frame that can show it.</summary>
    bool OpenWindow(string screenId, Tamsel.UIFramework.WindowProperties properties);

    void CloseWindow(string screenId);

    /// <summary>Grants a confirmed store purchase once: a purchase id already granted grants nothing.</summary>
    void GrantPurchase(string purchaseId, string productId);

    /// <summary>Shows a floating tip of a localisation key.</summary>
    void ShowTip(string key);
}

/// <summary>Where the services reach the game; until the application sets them, calls are logged and do nothing.</summary>
public static class PlatformServices
{
    private static readonly IPlatformHost Unset = new NoHost();
    private static readonly IAnalyticsPlayer NoPlayer = new NobodyPlaying();

    private static readonly EngineLocal<IPlatformHost> s_host = new(static () => Unset);
    private static readonly EngineLocal<IAnalyticsPlayer> s_player = new(static () => NoPlayer);

    public static IPlatformHost Host { get => s_host.Value; set => s_host.Value = value; }

    public static IAnalyticsPlayer Player { get => s_player.Value; set => s_player.Value = value; }

    private sealed class NoHost : IPlatformHost
    {
        public string UserId => string.Empty;

        public void ShowAdError(Action? onConfirm) => PlatformLog.Warning("No video is available right now");

        public void StopMusic()
        {
        }

        public void ResumeMusic()
        {
        }

        public void GrantDiamonds(int amount) => PlatformLog.Warning("No game to grant " + amount + " diamonds to");

        public bool IsWindowOpen(string screenId) => false;

        public bool OpenWindow(string screenId, Tamsel.UIFramework.WindowProperties properties)
        {
            PlatformLog.Warning("No game to open " + screenId + " in");
            return false;
        }

        public void CloseWindow(string screenId)
        {
        }

        public void GrantPurchase(string purchaseId, string productId) => PlatformLog.Warning("No game to grant the purchase " + purchaseId + " of " + productId + " to");

        public void ShowTip(string key) => PlatformLog.Warning("No game to show the tip " + key + " in");
    }

    private sealed class NobodyPlaying : IAnalyticsPlayer
    {
        public int Level => 0;
        public int Diamonds => 0;
        public int Stars => 0;
        public int Energy => 0;
        public int ItemCount(int itemType) => 0;
        public string Progress => string.Empty;
    }
}
