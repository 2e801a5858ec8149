using System.Collections.Concurrent;
using System.Net;
using System.Text;
using Valkora.App;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Net;
using Valkora.Server;

namespace Valkora.Tests.Net;

/// <summary>One request the client sent: path, decoded form and its raw body.</summary>
public sealed record SentRequest(string Path, Dictionary<string, string> Form, string Body);

/// <summary>Records every request on its way out; answers it itself when a responder is set, else passes it on.</summary>
public sealed class RecordingHandler : DelegatingHandler
{
    public ConcurrentQueue<SentRequest> Sent { get; } = new();

    /// <summary>Canned answers by path (tests without a server); null lets the request through.</summary>
    public Func<SentRequest, HttpResponseMessage?>? Responder { get; set; }

    public RecordingHandler(HttpMessageHandler? inner = null)
        : base(inner ?? new SocketsHttpHandler())
    {
    }

    public List<SentRequest> To(string path) => Sent.Where(r => r.Path == path).ToList();

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        string body = request.Content is null ? string.Empty : await request.Content.ReadAsStringAsync(cancellationToken);
        string path = request.RequestUri!.AbsolutePath.TrimStart('/');
        var sent = new SentRequest(path, DecodeForm(body), body);
        Sent.Enqueue(sent);
        if (Responder?.Invoke(sent) is { } canned)
        {
            return canned;
        }

        return await base.SendAsync(request, cancellationToken);
    }

    public static Dictionary<string, string> DecodeForm(string body)
    {
        var form = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (string pair in body.Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = pair.IndexOf('=');
            form[WebUtility.UrlDecode(pair[..eq])] = WebUtility.UrlDecode(pair[(eq + 1)..]);
        }

        return form;
    }

    public static HttpResponseMessage Json(string json, HttpStatusCode code = HttpStatusCode.OK) =>
        new(code) { Content = new StringContent(json, Encoding.UTF8, "application/json") };
}

/// <summary>
/// A headless engine with the game's tables, the client pointed at a game server (in-process, or canned answers
/// through the handler), and the game controller that hosts the client's routines.
/// </summary>
public sealed class NetHarness : IDisposable
{
    private readonly DataManager? previousDataManager = DataManager.ins;

    public NetHarness(Uri baseAddress, string? settingsFile = null, bool loadTables = true)
    {
        Host = HeadlessHost.Create();
        if (settingsFile is not null)
        {
            StoredSettings.Current = new SqliteSettingsStore(settingsFile);
        }

        if (loadTables)
        {
            DataManager.ins = new DataManager();
            DataManager.Instance.Init();
        }

        Handler = new RecordingHandler();
        // Frames wait for the answers, so the wall clock sets no limit: a loaded machine must not time a request out.
        NetworkManager.Configure(new GameServerSettings { TimeoutSeconds = 600, BaseUrl = baseAddress.ToString() }, Handler);
        _ = GameController.instance;
        Host.RunFrames(1);
    }

    public HeadlessHost Host { get; }

    public RecordingHandler Handler { get; }

    public NetworkManager Net => NetworkManager.Instance;

    /// <summary>
    /// Runs frames (1/60 s of game time each) until the condition holds, for at most this much game time. Before each
    /// frame it waits for the answers of the requests on the wire, so the game meets them in the same frames however
    /// busy the machine is: nothing here is limited by the wall clock.
    /// </summary>
    public bool Pump(Func<bool> condition, float gameSeconds = 300)
    {
        int frames = (int)Math.Round(gameSeconds / Host.Step);
        for (int i = 0; i < frames; i++)
        {
            if (condition())
            {
                return true;
            }

            Step();
        }

        return condition();
    }

    /// <summary>Runs this much game time, each frame after the answers it waits for.</summary>
    public void RunGameSeconds(float seconds)
    {
        int frames = (int)Math.Round(seconds / Host.Step);
        for (int i = 0; i < frames; i++)
        {
            Step();
        }
    }

    private void Step()
    {
        Net.WhenSentAnswered().Wait();
        Host.RunFrames(1);
    }

    /// <summary>Runs until no exchange is waiting for its answer (and the 2-second save waits are over).</summary>
    public void Settle()
    {
        RunGameSeconds(2.2f);
        Pump(() => Net.PendingCount == 0);
    }

    public void Dispose()
    {
        Host.Dispose();
        DataManager.ins = previousDataManager;
        NetworkManager.Configure(new GameServerSettings());
    }
}

/// <summary>An in-process game server in a temporary folder.</summary>
public sealed class ServerFixture : IAsyncDisposable
{
    private ServerFixture(GameServerHost server, string folder)
    {
        Server = server;
        Folder = folder;
    }

    public GameServerHost Server { get; }

    public string Folder { get; }

    public static async Task<ServerFixture> StartAsync(string? folder = null)
    {
        folder ??= Path.Combine(Path.GetTempPath(), "valkora-net-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        GameServerHost server = await GameServerHost.StartAsync(new GameServerOptions
        {
            Port = 0,
            DatabasePath = Path.Combine(folder, "server.db"),
            ConsoleLogging = false,
            // The game's frames wait for the answers, so the wall clock sets no limit here either: a loaded machine
            // must not make a slow body a client time-out or a held lock a busy refusal.
            BodyGracePeriod = TimeSpan.FromMinutes(10),
            DatabaseBusySeconds = 120,
        });
        return new ServerFixture(server, folder);
    }

    public async ValueTask DisposeAsync()
    {
        await Server.DisposeAsync();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
