using Valkora.Engine;

namespace Valkora.Platform;

/// <summary>
/// The desktop's stand-in for the social network's graph interface. A desktop signs in to no social network, so
/// each request is answered by <see cref="Answer"/>: by default an error, and whatever a test or a developer tool
/// sets. The answer arrives at once, on the caller's frame.
/// </summary>
public static class SocialGraph
{
    /// <summary>A graph answer: an error text, the raw JSON text, and a picture for picture requests.</summary>
    public sealed record GraphResult(string? Error, string? RawResult, Texture2D? Texture = null);

    private static readonly Func<string, GraphResult> NoNetwork = static _ => new GraphResult("No social network on this device", null);

    static SocialGraph() => EngineStatics.RegisterReset(static () => Answer = NoNetwork);

    private static readonly EngineLocal<Func<string, GraphResult>> s_answer = new(static () => NoNetwork, resetsWithEngine: false);

    /// <summary>Answers a request path (with its query).</summary>
    public static Func<string, GraphResult> Answer { get => s_answer.Value; set => s_answer.Value = value; }

    public static void API(string path, Action<GraphResult> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        callback(Answer(path));
    }

    public static Task<GraphResult> Get(string path) => Task.FromResult(Answer(path));
}
