namespace Valkora.Net;

/// <summary>
/// Values shared with the game server. They are settings, not code: the desktop build fills them from its
/// configuration; the defaults match the stand-in server's own defaults.
/// </summary>
public sealed class GameServerSettings
{
    /// <summary>Base address, ending in "/". Plain http is accepted only for loopback hosts.</summary>
    public string BaseUrl { get; set; } = "http://127.0.0.1:5080/";

    /// <summary>The application id sent as "openId" with every request.</summary>
    public string AppId { get; set; } = "Qp4tLm";

    /// <summary>The product code sent with every request whose form has none.</summary>
    public string ProductCode { get; set; } = "40617370216047362607191730476201";

    /// <summary>The second product the server serves; the announcement test asks for it as platform 1.</summary>
    public string SecondProductCode { get; set; } = "26053960307136220357063109536027";

    /// <summary>The 7-character suffix the server appends before hashing; never logged.</summary>
    public string SignSuffix { get; set; } = "Vk7rQ2x";

    /// <summary>
    /// Base address of the match server ("ws://" or "wss://", ending in "/"), or null for the game server's host.
    /// Plain ws is accepted only for loopback hosts.
    /// </summary>
    public string? MatchServerUrl { get; set; }

    /// <summary>Seconds one exchange may take.</summary>
    public double TimeoutSeconds { get; set; } = 20;
}
