using System.Diagnostics.CodeAnalysis;
using System.Net.Http.Headers;
using Valkora.Engine;

namespace Valkora.Modes;

/// <summary>
/// Fetches the head pictures that ranking rows name by address. The addresses come from other players, so only
/// https is fetched, redirects are not followed, the body is capped at <see cref="MaxBytes"/> and the whole exchange
/// at <see cref="Timeout"/>; anything else (refused, failed, late, too large, not a PNG or JPEG) is "no picture".
/// </summary>
public sealed class PvpHeadPicture : IDisposable
{
    public const int MaxBytes = 256 * 1024;
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(8);

    private static readonly byte[] PngSignature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
    private static readonly byte[] JpegSignature = [0xFF, 0xD8, 0xFF];

    private static readonly EngineLocal<PvpHeadPicture?> s_shared = new(resetsWithEngine: false);

    private readonly HttpClient m_http;
    private readonly int m_maxBytes;
    private readonly TimeSpan m_timeout;
    private readonly TimeProvider m_clock;

    public PvpHeadPicture(HttpMessageHandler handler, int maxBytes = MaxBytes, TimeSpan? timeout = null, TimeProvider? clock = null)
    {
        ArgumentNullException.ThrowIfNull(handler);
        m_http = new HttpClient(handler, disposeHandler: true) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
        m_http.DefaultRequestHeaders.Accept.Add(new MediaTypeWithQualityHeaderValue("image/png"));
        m_http.DefaultRequestHeaders.Accept.Add(new MediaTypeWithQualityHeaderValue("image/jpeg"));
        m_maxBytes = maxBytes;
        m_timeout = timeout ?? Timeout;
        m_clock = clock ?? TimeProvider.System;
    }

    static PvpHeadPicture() => EngineStatics.RegisterReset(static () => s_shared.Value = null);

    /// <summary>The game's fetcher: no redirects (one could lead off https), connections held to the same timeout.</summary>
    public static PvpHeadPicture Shared
    {
        get => s_shared.Value ??= new PvpHeadPicture(new SocketsHttpHandler { AllowAutoRedirect = false, ConnectTimeout = Timeout, UseCookies = false });
        set => s_shared.Value = value;
    }

    /// <summary>An absolute https address without user name or password.</summary>
    public static bool IsAllowed(string? address, [NotNullWhen(true)] out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrEmpty(address) || !Uri.TryCreate(address, UriKind.Absolute, out Uri? parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttps || parsed.UserInfo.Length > 0) return false;
        uri = parsed;
        return true;
    }

    /// <summary>The picture's bytes, or null for no picture; never throws for what the address or the network does.</summary>
    public async Task<byte[]?> FetchAsync(string? address, CancellationToken token = default)
    {
        if (!IsAllowed(address, out Uri? uri)) return null;
        using var limit = new CancellationTokenSource(m_timeout, m_clock);
        using var both = CancellationTokenSource.CreateLinkedTokenSource(limit.Token, token);
        try
        {
            using HttpResponseMessage response = await m_http.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, both.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode || response.Content.Headers.ContentLength > m_maxBytes) return null;
            await using Stream body = await response.Content.ReadAsStreamAsync(both.Token).ConfigureAwait(false);
            byte[] buffer = new byte[m_maxBytes + 1];
            int length = 0;
            while (length < buffer.Length)
            {
                int read = await body.ReadAsync(buffer.AsMemory(length), both.Token).ConfigureAwait(false);
                if (read == 0) break;
                length += read;
            }

            if (length > m_maxBytes) return null;
            byte[] bytes = buffer.AsSpan(0, length).ToArray();
            return IsPicture(bytes) ? bytes : null;
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException or InvalidOperationException)
        {
            return null;
        }
    }

    public static bool IsPicture(ReadOnlySpan<byte> bytes) => Starts(bytes, PngSignature) || Starts(bytes, JpegSignature);

    private static bool Starts(ReadOnlySpan<byte> bytes, byte[] signature) => bytes.Length > signature.Length && bytes[..signature.Length].SequenceEqual(signature);

    public void Dispose() => m_http.Dispose();
}
