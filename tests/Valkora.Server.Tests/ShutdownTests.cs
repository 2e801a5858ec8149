/*
 * Runs the server as a child process, saves twenty versions of one record, sends a stop signal and
 * then opens the database directly to see that the last version is there. The order matters: the
 * file is read only after the process has exited, so the result owes nothing to a server still
 * writing.
 */
using Microsoft.Data.Sqlite;

namespace Valkora.Server.Tests;

/// <summary>The stand-alone server stops cleanly on SIGTERM and SIGINT with what it acknowledged stored.</summary>
public sealed class ShutdownTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "valkora-shutdown-" + Guid.NewGuid().ToString("N"));

    public ShutdownTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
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
        string line = await server.WaitForLineAsync("listening on");
        // The port is chosen at the start, so the address is cut from the printed line, from
        // "http" to its end.
        var address = new Uri(line[(line.IndexOf("http", StringComparison.Ordinal))..]);
        // The client's connection stays open across the signal: the stop must not wait for it to go.
        using var client = new WireClient(address);
        string uid = await client.RegisterGuestAsync("guest-stop");
        // Each save is acknowledged before the next is sent, so version 20 is the last one
        // promised when the signal goes out.
        for (int v = 1; v <= 20; v++)
        {
            var save = await client.SaveAsync(uid, "guest-stop", "core", "{\"versionData\":" + v + "}");
            Assert.True(save.Status, save.Message);
        }

        server.Signal(signal);
        string stopping = await server.WaitForLineAsync("stopping (");
        string stopped = await server.WaitForLineAsync("game server stopped");
        await server.Process.WaitForExitAsync();

        Assert.Equal($"Valkora game server stopping ({name})", stopping);
        Assert.Equal("Valkora game server stopped", stopped);
        Assert.Equal(0, server.Process.ExitCode);
        string output = server.Output;
        Assert.True(output.IndexOf(stopping, StringComparison.Ordinal) < output.IndexOf(stopped, StringComparison.Ordinal), output);
        Assert.DoesNotContain("Exception", output + server.Error);
        Assert.Equal(string.Empty, server.Error.Trim());

        // Read-only mode cannot create a missing file, and without pooling the handle is released
        // on dispose, before the folder is deleted.
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = db, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        connection.Open();
        using var query = connection.CreateCommand();
        query.CommandText = "SELECT version FROM records WHERE name = 'core';";
        // SQLite integers come back as long, hence 20L.
        Assert.Equal(20L, query.ExecuteScalar());
    }
}
