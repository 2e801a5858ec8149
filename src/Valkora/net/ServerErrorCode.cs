namespace Valkora.Net;

/// <summary>
/// The "errorCode" values of the game server's failure answers. The server keeps a table of the same names and
/// values (Valkora.Server.Wire.ErrorCodes); a test checks that the two agree.
/// </summary>
public static class ServerErrorCode
{
    /// <summary>The account logged in on another device.</summary>
    public const int RepeatLogin = -12;

    /// <summary>The server is busy.</summary>
    public const int SystemOccupied = -19;

    /// <summary>A record save older than the server's copy; not shown to the player.</summary>
    public const int StaleVersion = -20;
}
