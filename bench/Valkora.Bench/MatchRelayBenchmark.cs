/*
 * Times a race progress frame on its way from one client socket to another, through the game
 * server and through a plain WebSocket forwarder in the same process. Set-up starts both hosts and
 * opens every socket. Index i of a sender array and of its receiver array are the two ends of one
 * path. Each measurement asks the receiving Peer for its next frame, sends from the other end and
 * awaits both. A Peer is first read directly by WaitForAsync, then handed for good to a background
 * loop that only counts frames, so the figures rest on one frame arriving for each one sent.
 */
using System.Diagnostics;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Valkora.Server;

namespace Valkora.Bench;

/// <summary>
/// The match server's relay on loopback: 100 races matched on the real server, then race progress sent by one side
/// and awaited at the other. "All races at once" has every race send one frame together (the time per relayed frame
/// under load; its inverse is frames per second); "one frame" is the latency of one relayed frame with the other 99
/// races connected. The same two on a bare forwarder (sockets joined in pairs, frames passed on unread) are the
/// baseline: the difference is what the relay adds (reading the frame, the race rules, writing the opponent's frame).
/// </summary>
[MemoryDiagnoser]
[Config(typeof(Percentiles))]
public class MatchRelayBenchmark
{
    public const int Races = 100;

    /// <summary>
    /// Each value behind these columns is one iteration's average per operation, so P95 and Max
    /// show slow iterations and not single slow frames.
    /// </summary>
    private sealed class Percentiles : ManualConfig
    {
        public Percentiles() => AddColumn(StatisticColumn.P95, StatisticColumn.Max);
    }

    /// <summary>
    /// Encoded once so that a measured send costs no serialization. All senders share these bytes,
    /// concurrently, so nothing may write to them.
    /// </summary>
    private static readonly byte[] PlayGame = Encoding.UTF8.GetBytes(
        "{\"type\":\"PLAY_GAME\",\"data\":{\"userId\":\"1\",\"nickName\":\"Pilot\",\"icon\":\"3\",\"hp\":90,\"maxHp\":100,\"stage\":1,\"expendTime\":12,\"lv\":7,"
        + "\"score\":40,\"fighterId\":2,\"endingStatus\":null,\"beginTime\":1773151200000,\"userPvpInfo\":{\"userId\":\"1\",\"pvpScore\":40,\"winsCounts\":3,"
        + "\"lossesCounts\":2,\"drawsCounts\":0,\"inARow\":1,\"inARowOfSeason\":1,\"seasonId\":1,\"totalCounts\":5},\"pvpResultReason\":0}}");

    private GameServerHost? _server;
    private WebApplication? _forwarder;
    private Peer[] _senders = [];
    private Peer[] _receivers = [];
    private Peer[] _bareSenders = [];
    private Peer[] _bareReceivers = [];
    /// <summary>
    /// Reused by each all-at-once pass to keep a task array out of the measured allocations. Two
    /// passes must therefore not overlap, and a pass can have at most Races paths.
    /// </summary>
    private Task[] _waits = [];

    [GlobalSetup]
    public void Setup() => SetupAsync().GetAwaiter().GetResult();

    private async Task SetupAsync()
    {
        // Port 0 makes the system pick a free port, which is why the address is read back from
        // BaseAddress below.
        _server = await GameServerHost.StartAsync(new GameServerOptions
        {
            Port = 0,
            DatabasePath = GameServerOptions.InMemoryDatabase,
            ConsoleLogging = false,
            MatchBotWait = TimeSpan.FromHours(1),
            // Every frame reports wave 1 at full progress: no lead, no stage limit, and no time limit in a run.
            ServerConfig = new ServerConfigValues { PvpLimitStage = 1000, PvpLimitTime = 24 * 3600, PvpOverOtherCounts = 1000 },
            ConfigureLogging = logging => logging.SetMinimumLevel(LogLevel.Warning),
        });
        using var http = new HttpClient { BaseAddress = _server.BaseAddress };
        _senders = new Peer[Races];
        _receivers = new Peer[Races];
        for (int i = 0; i < Races; i++)
        {
            // Matched in pairs: the server pairs the two players waiting.
            Peer a = await Peer.JoinAsync(http, _server.BaseAddress, "bench-a-" + i);
            Peer b = await Peer.JoinAsync(http, _server.BaseAddress, "bench-b-" + i);
            await a.SendAsync("{\"type\":\"MATCH_USER\",\"data\":{\"hp\":1,\"maxHp\":1,\"stage\":1}}");
            await b.SendAsync("{\"type\":\"MATCH_USER\",\"data\":{\"hp\":1,\"maxHp\":1,\"stage\":1}}");
            // Both answers are awaited before the next pair asks, so these two are the only
            // benchmark players waiting. If all asked together, a could be matched with a player
            // of another race and its frames would miss _receivers[i].
            await a.WaitForAsync("MATCH_USER");
            await b.WaitForAsync("MATCH_USER");
            // Must come after the last WaitForAsync: both read the same socket into the same
            // buffer, and a WebSocket allows one pending receive at a time.
            a.StartReading();
            b.StartReading();
            (_senders[i], _receivers[i]) = (a, b);
        }

        _forwarder = StartForwarder();
        await _forwarder.StartAsync();
        // Urls shows the port really bound only after StartAsync has finished.
        var bare = new Uri(_forwarder.Urls.First());
        _bareSenders = new Peer[Races];
        _bareReceivers = new Peer[Races];
        for (int i = 0; i < Races; i++)
        {
            // The forwarder accepts a socket before looking for its partner, so this connect
            // returns although the second end is not open yet.
            _bareSenders[i] = await Peer.OpenAsync(new Uri(bare, "pair/" + i));
            _bareReceivers[i] = await Peer.OpenAsync(new Uri(bare, "pair/" + i));
            _bareSenders[i].StartReading();
            _bareReceivers[i].StartReading();
        }

        _waits = new Task[Races];
        // An untimed pass over each path. A path that delivers nothing makes NextFrameAsync time
        // out, so set-up fails before anything is measured.
        await AllRacesAtOnceAsync(_senders, _receivers);
        await AllRacesAtOnceAsync(_bareSenders, _bareReceivers);
        Console.WriteLine($"// {Races} races matched; one frame: {Median(await LatenciesAsync(_senders[0], _receivers[0], 200)):F1} us relayed, "
            + $"{Median(await LatenciesAsync(_bareSenders[0], _bareReceivers[0], 200)):F1} us forwarded bare (medians of 200)");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Clients go first: aborting them ends the forwarder's pending receives, which would
        // otherwise hold up its shutdown.
        foreach (Peer p in _senders.Concat(_receivers).Concat(_bareSenders).Concat(_bareReceivers)) p.Dispose();
        _forwarder?.StopAsync().GetAwaiter().GetResult();
        _server?.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    /// <summary>
    /// OperationsPerInvoke divides the invocation by the 100 frames it relays: 2 ms for the whole
    /// pass is reported as 20 us.
    /// </summary>
    [Benchmark(Description = "Relay: 100 races, one frame each at once (per frame)", OperationsPerInvoke = Races)]
    public Task RelayAllRaces() => AllRacesAtOnceAsync(_senders, _receivers);

    [Benchmark(Description = "Relay: one frame, 99 races idle")]
    public Task RelayOneFrame() => OneFrameAsync(_senders[0], _receivers[0]);

    /// <summary>
    /// The class has one baseline, so the ratios of the single-frame rows are also taken against
    /// this per-frame time under load. Compare those two rows with each other directly.
    /// </summary>
    [Benchmark(Baseline = true, Description = "Bare forward: 100 pairs, one frame each at once (per frame)", OperationsPerInvoke = Races)]
    public Task BareAllPairs() => AllRacesAtOnceAsync(_bareSenders, _bareReceivers);

    [Benchmark(Description = "Bare forward: one frame, 99 pairs idle")]
    public Task BareOneFrame() => OneFrameAsync(_bareSenders[0], _bareReceivers[0]);

    private async Task AllRacesAtOnceAsync(Peer[] senders, Peer[] receivers)
    {
        for (int i = 0; i < senders.Length; i++)
        {
            _waits[i] = Relay(senders[i], receivers[i]);
        }

        // The pass ends with its slowest race, so one late frame lengthens the time of all 100.
        await Task.WhenAll(_waits);

        static async Task Relay(Peer from, Peer to)
        {
            Task arrived = to.NextFrameAsync();
            await from.SendAsync(PlayGame);
            await arrived;
        }
    }

    private static async Task OneFrameAsync(Peer from, Peer to)
    {
        // Asking first puts the waiter in place before the frame can arrive. A frame that came
        // earlier would still count, because the semaphore keeps its permit.
        Task arrived = to.NextFrameAsync();
        await from.SendAsync(PlayGame);
        await arrived;
    }

    private static async Task<double[]> LatenciesAsync(Peer from, Peer to, int count)
    {
        var times = new double[count];
        for (int i = 0; i < count; i++)
        {
            long start = Stopwatch.GetTimestamp();
            await OneFrameAsync(from, to);
            times[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
        }

        return times;
    }

    private static double Median(double[] values)
    {
        // Sorts the caller's array in place. With 200 values it returns index 100, the upper of
        // the two middle ones.
        Array.Sort(values);
        return values[values.Length / 2];
    }

    // Joins the two sockets of a path and passes each text frame on to the other unread.
    private static WebApplication StartForwarder()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        var app = builder.Build();
        app.UseWebSockets();
        // Holds the first socket of each path until the second comes. Request handlers run
        // concurrently, so it is touched only under the lock.
        var waiting = new Dictionary<string, (WebSocket Socket, TaskCompletionSource<WebSocket> Peer)>();
        app.Map("/pair/{id}", async (HttpContext context, string id) =>
        {
            WebSocket socket = await context.WebSockets.AcceptWebSocketAsync();
            WebSocket other;
            TaskCompletionSource<WebSocket>? mine = null;
            lock (waiting)
            {
                if (waiting.Remove(id, out var first))
                {
                    // The second arrival hands its socket to the first handler and takes the
                    // first's in return, so each ends up with the other's.
                    first.Peer.SetResult(socket);
                    other = first.Socket;
                }
                else
                {
                    // Without asynchronous continuations, SetResult could run the first handler's
                    // forwarding loop on the second's thread, inside the lock.
                    mine = new TaskCompletionSource<WebSocket>(TaskCreationOptions.RunContinuationsAsynchronously);
                    waiting[id] = (socket, mine);
                    other = null!;
                }
            }

            if (mine is not null) other = await mine.Task;
            var buffer = new byte[16 * 1024];
            // Each handler forwards one direction only, from its own socket to the other; the
            // pair's two handlers cover both. That also leaves one sender per socket.
            while (socket.State == WebSocketState.Open)
            {
                ValueWebSocketReceiveResult read = await socket.ReceiveAsync(buffer.AsMemory(), context.RequestAborted);
                if (read.MessageType == WebSocketMessageType.Close) break;
                // Passing EndOfMessage on keeps frame boundaries: a 40 KB frame crosses the 16 KB
                // buffer in at least three pieces and still arrives as one.
                await other.SendAsync(buffer.AsMemory(0, read.Count), WebSocketMessageType.Text, read.EndOfMessage, context.RequestAborted);
            }
        });
        return app;
    }

    /// <summary>One player's socket: its frames are read all the time and each one releases a waiter.</summary>
    private sealed class Peer : IDisposable
    {
        private readonly ClientWebSocket _socket = new();
        /// <summary>
        /// One permit for each frame the background loop has read and no wait has taken. Frames
        /// read by WaitForAsync add none.
        /// </summary>
        private readonly SemaphoreSlim _frames = new(0);
        /// <summary>
        /// Holds one frame at a time and does not grow, so a frame has to fit in 64 KB.
        /// </summary>
        private readonly byte[] _buffer = new byte[64 * 1024];
        private Task? _reading;

        public static async Task<Peer> OpenAsync(Uri address)
        {
            var peer = new Peer();
            await peer._socket.ConnectAsync(new UriBuilder(address) { Scheme = "ws" }.Uri, CancellationToken.None);
            return peer;
        }

        /// <summary>A new guest on the game server, its ticket, its socket and its ADD_USER answered.</summary>
        public static async Task<Peer> JoinAsync(HttpClient http, Uri server, string device)
        {
            using JsonDocument reg = await SignedForms.PostAsync(http, "game-center/visitorReg", new() { ["deviceId"] = device });
            // This uid ties the steps together: the ticket request, the socket's path and ADD_USER
            // all have to name it.
            string uid = reg.RootElement.GetProperty("data").GetProperty("uid").GetString()!;
            using JsonDocument ticket = await SignedForms.PostAsync(http, "game-center/pvp/getMatchTicket", new() { ["userId"] = uid, ["deviceId"] = device });
            string code = ticket.RootElement.GetProperty("data").GetProperty("ticket").GetString()!;
            var peer = await OpenAsync(new Uri($"ws://{server.Authority}/game-center/pvp/match/{uid}?ticket={code}"));
            await peer.SendAsync($"{{\"type\":\"ADD_USER\",\"data\":{{\"userId\":\"{uid}\",\"nickName\":\"{device}\",\"icon\":\"3\",\"lv\":4,\"score\":0,\"beginTime\":1}}}}");
            await peer.WaitForAsync("ADD_USER");
            return peer;
        }

        public Task SendAsync(string text) => SendAsync(Encoding.UTF8.GetBytes(text));

        public Task SendAsync(byte[] bytes) => _socket.SendAsync(bytes, WebSocketMessageType.Text, true, CancellationToken.None);

        /// <summary>Reads frames until one of the type arrives (set-up only, before the reading loop runs).</summary>
        public async Task WaitForAsync(string type)
        {
            // One limit for the whole wait, so a stream of other frames cannot extend it.
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
            while (true)
            {
                int length = await ReadFrameAsync(timeout.Token);
                if (length < 0) throw new InvalidOperationException("closed before " + type);
                // A plain text search: it relies on the server writing no space after the colon.
                // Frames of other types are dropped.
                if (Encoding.UTF8.GetString(_buffer, 0, length).Contains("\"type\":\"" + type + "\"", StringComparison.Ordinal)) return;
            }
        }

        /// <summary>
        /// Contents are ignored, so a frame of any type releases a waiter. The loop ends at a close
        /// frame, and later waits then run into their timeout.
        /// </summary>
        public void StartReading() => _reading = Task.Run(async () =>
        {
            while (await ReadFrameAsync(CancellationToken.None) >= 0) _frames.Release();
        });

        /// <summary>
        /// WaitAsync reports a timeout as false, which the continuation turns into an exception;
        /// otherwise a lost frame would pass as a 10 s measurement.
        /// </summary>
        public Task NextFrameAsync() => _frames.WaitAsync(TimeSpan.FromSeconds(10)).ContinueWith(
            static t => { if (!t.Result) throw new TimeoutException("no frame relayed in 10 s"); }, TaskScheduler.Default);

        private async Task<int> ReadFrameAsync(CancellationToken token)
        {
            int length = 0;
            ValueWebSocketReceiveResult read;
            do
            {
                // Each piece lands behind the previous one: pieces of 300 and 200 bytes fill 0 to
                // 499 and give 500. An empty frame gives 0 and still counts; only a close gives
                // -1.
                read = await _socket.ReceiveAsync(_buffer.AsMemory(length), token);
                length += read.Count;
            }
            while (!read.EndOfMessage);

            return read.MessageType == WebSocketMessageType.Close ? -1 : length;
        }

        public void Dispose()
        {
            // Abort skips the closing handshake and breaks off the receive the reading loop is
            // waiting in.
            _socket.Abort();
            _socket.Dispose();
            _ = _reading;
        }
    }
}
