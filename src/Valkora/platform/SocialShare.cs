using Valkora.Engine;
using Debug = Valkora.Core.Debug;

namespace Valkora.Platform;

/// <summary>
/// The desktop's stand-in for the social platform's share dialog. A desktop has no such dialog: the request is
/// kept (what would have been shared) and answered as cancelled on the next frame, as the dialog would answer later.
/// </summary>
public static class SocialShare
{
    /// <summary>What the dialog answers: an error text, cancelled, or posted.</summary>
    public sealed record ShareResult(string? Error, bool Cancelled);

    public sealed record ShareRequest(string ContentUrl, string Title, string Description, string PhotoUrl);

    private static readonly List<ShareRequest> s_requests = new();
    private static Action<ShareResult?>? s_pending;

    static SocialShare() => EngineStatics.RegisterReset(static () =>
    {
        s_requests.Clear();
        s_pending = null;
    });

    public static IReadOnlyList<ShareRequest> Requests => s_requests;

    /// <summary>True while a share waits for the dialog's answer.</summary>
    public static bool Waiting => s_pending is not null;

    public static void ShareLink(string contentUrl, string title, string description, string photoUrl, Action<ShareResult?> result)
    {
        ArgumentNullException.ThrowIfNull(result);
        s_requests.Add(new ShareRequest(contentUrl, title, description, photoUrl));
        Debug.Log("Share requested: " + title);
        if (s_pending is null) Quorvane.Common.GlobalEventDetector.AddOnUpdate(Answer, 0);
        s_pending = result;
    }

    /// <summary>Answers the waiting share; the frame loop calls it.</summary>
    public static void Answer()
    {
        Quorvane.Common.GlobalEventDetector.RemoveOnUpdate(Answer);
        Action<ShareResult?>? pending = s_pending;
        s_pending = null;
        pending?.Invoke(new ShareResult("No share dialog on this device", Cancelled: true));
    }
}
