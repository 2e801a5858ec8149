namespace Valkora.Net;

/// <summary>
/// What the player sees of a failed exchange. The client only decides which case an answer is; the application
/// root shows the tips, dialogs and retries.
/// </summary>
public interface INetworkReactions
{
    /// <summary>A login step (endpoint path) failed; the player is offered a retry of that step.</summary>
    void OnLoginNetworkError(string path);

    /// <summary>A failure message of the server for the player (a localisation key or a finished text).</summary>
    void OnServerMessage(string message);

    /// <summary>The server answered <see cref="ServerErrorCode.SystemOccupied"/>.</summary>
    void OnServerBusy();

    /// <summary>The server answered <see cref="ServerErrorCode.RepeatLogin"/>: the account is in use elsewhere.</summary>
    void OnRepeatLogin();

    /// <summary>The platform account is tied to another player; openType is the login's open type.</summary>
    void OnAccountAlreadyConnected(int openType);

    /// <summary>A request that puts up the loading window (a login) is sent.</summary>
    void OnLoadingStarted();

    /// <summary>A request whose loading window is up has ended.</summary>
    void OnLoadingDone();
}
