using Newtonsoft.Json;
using Valkora.Engine;
using Debug = Valkora.Core.Debug;

namespace Valkora.Modes;

/// <summary>One connection to the match server: texts go out as single messages.</summary>
public interface IMatchSocket
{
    void Send(string text);

    void Close();
}

/// <summary>
/// The client of the match server that relays the player's race progress to the opponent. A connection exists only
/// while a race is being matched or run; every send does nothing without one, so a battle of any other mode sends
/// nothing.
/// </summary>
public sealed class PVPNetManager
{
    private static readonly EngineLocal<PVPNetManager?> m_Instance = new(resetsWithEngine: false);

    private static readonly EngineLocal<bool> s_isGameOver = new(resetsWithEngine: false);

    /// <summary>This side asked for the close (the race ended, the lobby closed, a cancellation).</summary>
    public static bool isGameOver { get => s_isGameOver.Value; set => s_isGameOver.Value = value; }

    /// <summary>The match server's address ({0}: the player's user id); by default on the game server's host.</summary>
    public string? address;

    private static readonly EngineLocal<Func<string, IMatchSocket>?> s_socketFactory = new(resetsWithEngine: false);

    /// <summary>Opens the websocket client for a URL (the platform's client; none in a build without one).</summary>
    public static Func<string, IMatchSocket>? socketFactory { get => s_socketFactory.Value; set => s_socketFactory.Value = value; }

    private IMatchSocket? webSocket;

    static PVPNetManager() => EngineStatics.RegisterReset(static () =>
    {
        m_Instance.Value = null;
        isGameOver = false;
        socketFactory = null;
    });

    public static PVPNetManager GetInstance() => m_Instance.Value ??= new PVPNetManager();

    public bool IsWebSocketOpen => webSocket is not null;

    /// <summary>Opens a connection for the player; nothing when one exists.</summary>
    public void Connect()
    {
        if (webSocket is not null) return;
        string url = string.Format(System.Globalization.CultureInfo.InvariantCulture, address ?? DefaultAddress(), Net.NetworkManager.Instance.userId);
        if (socketFactory is not { } open)
        {
            Debug.LogError("No match-server client in this build; cannot open " + url);
            return;
        }

        webSocket = open(url);
        isGameOver = false;
    }

    // The game server's base address with the websocket scheme and the match path.
    private static string DefaultAddress()
    {
        string http = Net.NetworkManager.Instance.URL;
        string ws = http.StartsWith("https://", StringComparison.OrdinalIgnoreCase) ? "wss://" + http[8..]
            : http.StartsWith("http://", StringComparison.OrdinalIgnoreCase) ? "ws://" + http[7..] : http;
        return ws + "game-center/pvp/match/{0}";
    }

    public void Close()
    {
        isGameOver = true;
        if (webSocket is null)
        {
            Debug.Log("socket 已经关闭过了");
            return;
        }

        webSocket.Close();
        webSocket = null;
    }

    /// <summary>Sends the player's race progress (hit points, wave, time) to the opponent.</summary>
    public void PlayGame()
    {
        if (webSocket is null) return;
        Send(new PlayGameData { type = MsgType.PLAY_GAME, data = PVPManager.GetInstance().GetUserMatchInfo() });
    }

    private void Send(object frame)
    {
        if (webSocket is null) return;
        webSocket.Send(JsonConvert.SerializeObject(frame));
    }
}
