using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Microsoft.Extensions.Logging;
using Valkora.Server;

namespace Valkora.Bench;

/// <summary>
/// Signed record saves on the game server over loopback HTTP into a database file: every player of the set saves its
/// core record at once, each with a higher version than its last. The time per save under that load; its inverse is
/// saves a second. The set-up prints the slowest 1 % of single saves' latencies under the same load.
/// </summary>
[MemoryDiagnoser]
public class ServerSaveBenchmark
{
    // One client for every run: a client per run would leave its sockets behind.
    private static readonly HttpClient Http = new();

    private GameServerHost? _server;
    private string _base = "";
    private string _folder = "";
    private (string Uid, string Device)[] _players = [];
    private long _version;

    [GlobalSetup]
    public void Setup() => SetupAsync().GetAwaiter().GetResult();

    private async Task SetupAsync()
    {
        _folder = Directory.CreateTempSubdirectory("valkora-bench-saves-").FullName;
        _server = await GameServerHost.StartAsync(new GameServerOptions
        {
            Port = 0,
            DatabasePath = Path.Combine(_folder, "server.db"),
            ConsoleLogging = false,
            ConfigureLogging = logging => logging.SetMinimumLevel(LogLevel.Warning),
        });
        _base = _server.BaseAddress.ToString();
        _players = new (string, string)[500];
        for (int i = 0; i < _players.Length; i++)
        {
            string device = "bench-save-" + i;
            using var reg = await SignedForms.PostAsync(Http, _base + "game-center/visitorReg", new() { ["deviceId"] = device });
            _players[i] = (reg.RootElement.GetProperty("data").GetProperty("uid").GetString()!, device);
        }

        await SaveAllAsync(500);
        var latencies = new List<double>();
        for (int round = 0; round < 4; round++) latencies.AddRange(await SaveAllAsync(500));
        latencies.Sort();
        Console.WriteLine($"// 500 at once: single-save latency median {latencies[latencies.Count / 2]:F1} ms, "
            + $"slowest 1 % from {latencies[(int)(latencies.Count * 0.99)]:F1} ms (4 rounds)");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _server?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark(Description = "Saves: 100 players at once (per save)", OperationsPerInvoke = 100)]
    public Task Saves100() => SaveAllAsync(100);

    [Benchmark(Description = "Saves: 500 players at once (per save)", OperationsPerInvoke = 500)]
    public Task Saves500() => SaveAllAsync(500);

    private async Task<double[]> SaveAllAsync(int count)
    {
        long version = Interlocked.Increment(ref _version);
        string data = SignedForms.ThreeTimesBase64("{\"versionData\":" + version + ",\"coins\":1200,\"stage\":7}");
        var saves = new Task<double>[count];
        for (int i = 0; i < count; i++) saves[i] = SaveAsync(_players[i], data);
        return await Task.WhenAll(saves);
    }

    private async Task<double> SaveAsync((string Uid, string Device) player, string data)
    {
        long start = Stopwatch.GetTimestamp();
        using var answer = await SignedForms.PostAsync(Http, _base + "game-center/userSaveData", new()
        {
            ["userId"] = player.Uid,
            ["deviceId"] = player.Device,
            ["dataType"] = "core",
            ["userLevel"] = "5",
            ["data"] = data,
        });
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }
}
