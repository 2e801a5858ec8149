using System.Collections;
using Valkora.Engine;
using Debug = Valkora.Core.Debug;

namespace Valkora.UI.Widgets;

/// <summary>
/// Fetches pictures named by address in texts: http(s) only, PNG or JPEG, at most <see cref="MaxBytes"/>. The request
/// runs on the thread pool; the routine polls it once a frame and hands the texture over on the main thread.
/// </summary>
public static class RemoteImage
{
    public const int MaxBytes = 4 * 1024 * 1024;

    private static readonly byte[] PngSignature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
    private static readonly byte[] JpegSignature = [0xFF, 0xD8, 0xFF];
    private static readonly Lazy<HttpClient> s_client = new(() => new HttpClient { Timeout = TimeSpan.FromSeconds(15) });

    private static readonly EngineLocal<Func<Uri, CancellationToken, Task<byte[]?>>> s_fetch = new(static () => DefaultFetch, resetsWithEngine: false);
    public static Func<Uri, CancellationToken, Task<byte[]?>> Fetch { get => s_fetch.Value; set => s_fetch.Value = value; }

    static RemoteImage() => EngineStatics.RegisterReset(static () => Fetch = DefaultFetch);

    public static bool IsFetchable(string path, out Uri? uri) =>
        Uri.TryCreate(path, UriKind.Absolute, out uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    private static async Task<byte[]?> DefaultFetch(Uri uri, CancellationToken token)
    {
        using HttpResponseMessage response = await s_client.Value.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
        if (!response.IsSuccessStatusCode) return null;
        if (response.Content.Headers.ContentLength > MaxBytes) return null;
        await using Stream stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > MaxBytes) return null;
            buffer.Write(chunk, 0, read);
        }

        return buffer.ToArray();
    }

    /// <summary>The routine: fetch, then call done with the texture on the main thread; a failure ends without a call.</summary>
    public static IEnumerator Download(string path, Action<Texture2D> done)
    {
        if (!IsFetchable(path, out Uri? uri))
        {
            Debug.LogWarning("Picture address refused: " + path);
            yield break;
        }

        using var cancel = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        Task<byte[]?> task = Fetch(uri!, cancel.Token);
        while (!task.IsCompleted) yield return null;
        if (task.IsFaulted || task.IsCanceled || task.Result is not { } bytes || bytes.Length > MaxBytes || !IsPicture(bytes))
        {
            yield break;
        }

        Texture2D? texture = Texture2D.FromEncoded(bytes, "picture");
        if (texture != null) done(texture);
    }

    private static bool IsPicture(byte[] bytes) => Starts(bytes, PngSignature) || Starts(bytes, JpegSignature);

    private static bool Starts(byte[] bytes, byte[] signature) => bytes.Length > signature.Length && bytes.AsSpan(0, signature.Length).SequenceEqual(signature);
}
