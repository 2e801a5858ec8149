namespace Valkora.Server.Wire;

/// <summary>
/// The "errorCode" values of failure answers. The game client keeps a table of the same names and values
/// (Valkora.Net.ServerErrorCode); a test checks that the two agree.
/// </summary>
public static class ErrorCodes
{
    /// <summary>The account logged in on another device; the client offers to leave the account.</summary>
    public const int RepeatLogin = -12;

    /// <summary>The server is busy; the client shows the tip "system_occupied".</summary>
    public const int SystemOccupied = -19;

    /// <summary>A record save older than the copy held; the client shows nothing.</summary>
    public const int StaleVersion = -20;
}
