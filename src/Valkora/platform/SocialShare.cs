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

    private static readonly EngineLocal<List<ShareRequest>> s_requests = new(static () => new(), resetsWithEngine: false);
    private static readonly EngineLocal<Action<ShareResult?>?> s_pending = new(resetsWithEngine: false);

    static SocialShare() => EngineStatics.RegisterReset(static () =>
    {
        s_requests.Value.Clear();
        s_pending.Value = null;
    });

    public static IReadOnlyList<ShareRequest> Requests => s_requests.Value;

    /// <summary>True while a share waits for the dialog's answer.</summary>
    public static bool Waiting => s_pending.Value is not null;

    public static void ShareLink(string contentUrl, string title, string description, string photoUrl, Action<ShareResult?> result)
    {
        ArgumentNullException.ThrowIfNull(result);
        s_requests.Value.Add(new ShareRequest(contentUrl, title, description, photoUrl));
        Debug.Log("Share requested: " + title);
        if (s_pending.Value is null) Quorvane.Common.GlobalEventDetector.AddOnUpdate(Answer, 0);
        s_pending.Value = result;
    }

    /// <summary>Answers the waiting share; the frame loop calls it.</summary>
    public static void Answer()
    {
        Quorvane.Common.GlobalEventDetector.RemoveOnUpdate(Answer);
        Action<ShareResult?>? pending = s_pending.Value;
        s_pending.Value = null;
        pending?.Invoke(new ShareResult("No share dialog on this device", Cancelled: true));
    }
}
