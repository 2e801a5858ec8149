/*
 * Supplies what the server tests share: request signing, reply reading, log capture, a fixed clock
 * and a base class that runs one server per test. A call such as SaveAsync goes through
 * PostAsPlayerAsync to PostAsync, which signs the form, then to PostRawAsync, which sends it, and
 * ReadAsync turns the answer into a Reply. xUnit runs InitializeAsync before the test body, and
 * Host and Http are usable only after it. WireClient reuses the signer, the Base64 encoding and
 * ReadAsync for servers that this base class did not start.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Microsoft.Extensions.Logging;

namespace Valkora.Server.Tests;

/// <summary>Signs forms the way the game client does, written apart from the server's code.</summary>
internal static class WireSigner
{
    public const string Suffix = "Vk7rQ2x";

    /// <summary>
    /// Fields b=2 and a=1 become "a=1&amp;b=2", the suffix is appended, and the MD5 of that is
    /// written as 32 lowercase hex digits. An existing sign field is left out. Ordinal order keeps
    /// the result the same under any culture. Values go in unescaped, so signing works on the form
    /// before Encode.
    /// </summary>
    public static string Sign(IEnumerable<KeyValuePair<string, string>> fields, string suffix = Suffix)
    {
        var rendering = string.Join("&", fields
            .Where(f => f.Key != "sign")
            .OrderBy(f => f.Key, StringComparer.Ordinal)
            .Select(f => f.Key + "=" + f.Value));
        return Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(rendering + suffix)));
    }

    /// <summary>Standard form encoding of the decoded values.</summary>
    public static string Encode(IEnumerable<KeyValuePair<string, string>> fields) =>
        string.Join("&", fields.Select(f => Uri.EscapeDataString(f.Key) + "=" + Uri.EscapeDataString(f.Value)));
}

/// <summary>
/// The properties look into the envelope when asked. A missing status, message or data throws,
/// while a missing errorCode gives null.
/// </summary>
internal sealed record Reply(HttpStatusCode Http, JsonElement Envelope)
{
    public bool Status => Envelope.GetProperty("status").GetBoolean();
    public string Message => Envelope.GetProperty("message").GetString()!;
    public JsonElement Data => Envelope.GetProperty("data");
    public int? ErrorCode => Envelope.TryGetProperty("errorCode", out var c) ? c.GetInt32() : null;
}

/// <summary>
/// Only the current time stands still; timers and timestamps from the base class keep running on
/// the real clock.
/// </summary>
internal sealed class FixedClock(DateTimeOffset now) : TimeProvider
{
    public override DateTimeOffset GetUtcNow() => now;
}

/// <summary>Collects every formatted log line.</summary>
internal sealed class CapturingLoggerProvider : ILoggerProvider
{
    /// <summary>
    /// Server threads add lines while a test reads them, hence the concurrent queue.
    /// </summary>
    public ConcurrentQueue<string> Lines { get; } = new();

    /// <summary>Called with each line as it is logged, on the thread that logs it.</summary>
    public Action<string>? OnLine { get; set; }

    public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);

    public void Dispose()
    {
    }

    /// <summary>
    /// Loggers of all categories write to the one owner, so its queue holds their lines together.
    /// </summary>
    private sealed class Logger(CapturingLoggerProvider owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            // An exception is appended with its full text, so a test can search a line for its
            // type or stack.
            var line = category + ": " + formatter(state, exception) + (exception is null ? string.Empty : " " + exception);
            // Queued before the callback runs, so OnLine already finds its line in Lines. A
            // callback that blocks holds up the logging thread.
            owner.Lines.Enqueue(line);
            owner.OnLine?.Invoke(line);
        }
    }
}

/// <summary>A server on a free port with a fresh database, and a client speaking its wire format.</summary>
public abstract class ServerTestBase : IAsyncLifetime
{
    public const string AppId = "Qp4tLm";
    public const string ProductCode = "40617370216047362607191730476201";

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "valkora-server-tests-" + Guid.NewGuid().ToString("N"));
    private GameServerHost? _host;

    /// <summary>The database file of this test's server.</summary>
    internal string DatabasePath => Path.Combine(_folder, "server.db");

    internal CapturingLoggerProvider Logs { get; } = new();

    internal GameServerHost Host => _host ?? throw new InvalidOperationException("not started");

    internal HttpClient Http { get; private set; } = null!;

    /// <summary>
    /// Runs after the defaults are set and before the server starts, so an override can still
    /// change them.
    /// </summary>
    protected virtual void Configure(GameServerOptions options)
    {
    }

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(_folder);
        var options = new GameServerOptions
        {
            Port = 0,
            DatabasePath = Path.Combine(_folder, "server.db"),
            ConsoleLogging = false,
            ConfigureLogging = logging => logging.AddProvider(Logs),
        };
        Configure(options);
        _host = await GameServerHost.StartAsync(options);
        // Made after the start, since port 0 is replaced by a real port only then.
        Http = new HttpClient { BaseAddress = _host.BaseAddress, Timeout = TimeSpan.FromSeconds(20) };
    }

    public async Task DisposeAsync()
    {
        // The client and then the host are closed before the folder is deleted, because the
        // running server keeps its database there.
        Http.Dispose();
        if (_host is not null)
        {
            await _host.DisposeAsync();
        }

        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // A late file handle only leaves a temp folder behind.
        }
    }

    /// <summary>Adds the application fields and a correct signature, then posts the encoded form.</summary>
    internal Task<Reply> PostAsync(string path, IDictionary<string, string> fields, string suffix = WireSigner.Suffix)
    {
        // Works on a copy, so the caller's fields stay unchanged. A test may supply its own openId
        // or productCode, but sign is always recomputed; a different suffix yields a different
        // signature.
        var form = new Dictionary<string, string>(fields, StringComparer.Ordinal);
        form.TryAdd("openId", AppId);
        form.TryAdd("productCode", ProductCode);
        form["sign"] = WireSigner.Sign(form, suffix);
        return PostRawAsync(path, WireSigner.Encode(form));
    }

    /// <summary>
    /// Sends the body as given, with nothing added or signed, so a test can post malformed input.
    /// </summary>
    internal async Task<Reply> PostRawAsync(string path, string body, string contentType = "application/x-www-form-urlencoded")
    {
        using var content = new ByteArrayContent(Encoding.UTF8.GetBytes(body));
        // Skips the client's own header check, so even an ill-formed content type can be sent.
        content.Headers.TryAddWithoutValidation("Content-Type", contentType);
        using var response = await Http.PostAsync(path, content);
        return await ReadAsync(response);
    }

    internal static async Task<Reply> ReadAsync(HttpResponseMessage response)
    {
        var text = await response.Content.ReadAsStringAsync();
        using var doc = JsonDocument.Parse(text);
        // The clone outlives the document, which is disposed on return. The body is parsed
        // whatever the HTTP status, and text that is not JSON throws.
        return new Reply(response.StatusCode, doc.RootElement.Clone());
    }

    internal async Task<string> RegisterGuestAsync(string deviceId)
    {
        var reply = await PostAsync("game-center/visitorReg", new Dictionary<string, string> { ["deviceId"] = deviceId });
        Assert.True(reply.Status, reply.Message);
        return reply.Data.GetProperty("uid").GetString()!;
    }

    /// <summary>A request of a logged-in player: userId and deviceId added.</summary>
    internal Task<Reply> PostAsPlayerAsync(string path, string uid, string deviceId, IDictionary<string, string>? fields = null)
    {
        // Also a copy; the two id fields replace any of the same name.
        var form = new Dictionary<string, string>(fields ?? new Dictionary<string, string>(), StringComparer.Ordinal)
        {
            ["userId"] = uid,
            ["deviceId"] = deviceId,
        };
        return PostAsync(path, form);
    }

    internal Task<Reply> SaveAsync(string uid, string deviceId, string name, string json, int userLevel = 1) =>
        PostAsPlayerAsync("game-center/userSaveData", uid, deviceId, new Dictionary<string, string>
        {
            ["data"] = Base64ThreeTimes(json),
            ["dataType"] = name,
            ["userLevel"] = userLevel.ToString(System.Globalization.CultureInfo.InvariantCulture),
        });

    /// <summary>
    /// Each round encodes the text of the last: "a" becomes "YQ==", then "WVE9PQ==", then
    /// "V1ZFOVBRPT0=".
    /// </summary>
    internal static string Base64ThreeTimes(string text)
    {
        var value = text;
        for (var i = 0; i < 3; i++)
        {
            value = Convert.ToBase64String(Encoding.UTF8.GetBytes(value));
        }

        return value;
    }

    /// <summary>
    /// Undoes Base64ThreeTimes; invalid Base64 in any round throws a FormatException.
    /// </summary>
    internal static string DecodeThreeTimes(string text)
    {
        var value = text;
        for (var i = 0; i < 3; i++)
        {
            value = Encoding.UTF8.GetString(Convert.FromBase64String(value));
        }

        return value;
    }

    /// <summary>
    /// Checks the shape alone, so it fits refusals as well as successes: even then data must be an
    /// object with a positive whole curTime.
    /// </summary>
    internal static void AssertWellFormed(Reply reply)
    {
        Assert.Equal(JsonValueKind.Object, reply.Envelope.ValueKind);
        Assert.Contains(reply.Envelope.GetProperty("status").ValueKind, new[] { JsonValueKind.True, JsonValueKind.False });
        Assert.Equal(JsonValueKind.String, reply.Envelope.GetProperty("message").ValueKind);
        Assert.Equal(JsonValueKind.Object, reply.Data.ValueKind);
        Assert.True(reply.Data.GetProperty("curTime").TryGetInt64(out var ms) && ms > 0);
    }
}
