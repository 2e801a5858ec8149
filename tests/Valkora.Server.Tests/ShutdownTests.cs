using System.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Valkora.Server.Tests;

/// <summary>The stand-alone server stops cleanly on SIGTERM and SIGINT with what it acknowledged stored.</summary>
public sealed class ShutdownTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "valkora-shutdown-" + Guid.NewGuid().ToString("N"));

    public ShutdownTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Theory]
    [InlineData(ServerProcess.SigTerm, "SIGTERM")]
    [InlineData(ServerProcess.SigInt, "SIGINT")]
    public async Task A_signal_stops_the_server_with_exit_code_0_and_the_last_save_stored(int signal, string name)
    {
        string db = Path.Combine(_folder, "server.db");
        using var server = ServerProcess.Start("--port", "0", "--db", db);
        string line = server.WaitForLine("listening on", TimeSpan.FromSeconds(30));
        var address = new Uri(line[(line.IndexOf("http", StringComparison.Ordinal))..]);
        using var client = new WireClient(address);
        string uid = await client.RegisterGuestAsync("guest-stop");
        for (int v = 1; v <= 20; v++)
        {
            var save = await client.SaveAsync(uid, "guest-stop", "core", "{\"versionData\":" + v + "}");
            Assert.True(save.Status, save.Message);
        }

        var watch = Stopwatch.StartNew();
        server.Signal(signal);
        Assert.True(server.Process.WaitForExit(5_000), "still running 5 s after " + name + "\n" + server.Output + server.Error);
        watch.Stop();
        server.Process.WaitForExit();

        Assert.Equal(0, server.Process.ExitCode);
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(3), $"stopping took {watch.Elapsed}");
        Assert.Contains($"stopping ({name})", server.Output);
        Assert.DoesNotContain("Exception", server.Output + server.Error);
        Assert.Equal(string.Empty, server.Error.Trim());

        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = db, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        connection.Open();
        using var query = connection.CreateCommand();
        query.CommandText = "SELECT version FROM records WHERE name = 'core';";
        Assert.Equal(20L, query.ExecuteScalar());
    }
}
