namespace Valkora.Core;

/// <summary>Keys of the event bus.</summary>
public static class EventEnum
{
    /// <summary>No arguments: the match-server connection opened.</summary>
    public const string WebSocketOpen = "WebSocketOpen";

    /// <summary>One text: the "type" of the match-server frame received.</summary>
    public const string WebSocketReceived = "WebSocketReceived";
}
