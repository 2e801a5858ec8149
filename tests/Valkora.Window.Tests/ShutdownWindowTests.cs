/*
 * Starts the game on a fresh data folder, reaches a session, sends the process SIGTERM or SIGINT,
 * and then judges the stop from three sides: the process, its output and its two databases. The
 * databases are read only after the exit, so they show what the shutdown left behind. The player's
 * uid links the local save to the server's row.
 */
using System.Diagnostics;
using System.Text;
using Microsoft.Data.Sqlite;

namespace Valkora.Window.Tests;

/// <summary>The game stops cleanly on a signal: window closed, exit code 0, its records stored and sent.</summary>
public sealed class ShutdownWindowTests : GuestRoadSession
{
    [SkippableTheory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public void A_signal_quits_the_game_with_exit_code_0_and_the_last_records_stored(string signal)
    {
        string? reason = WhyNoInput();
        Skip.If(reason is not null, reason);
        string data = Path.Combine(Temp, "data");
        using var game = new RunningDesktop(["--data", data]);
        // The first session saves every record; their network part is still waiting when the signal comes.
        string uid = ReachSession(game, firstStart: true);

        // Taken while the game runs, because the /proc check after the exit still needs it.
        int pid = game.GamePid();
        var watch = Stopwatch.StartNew();
        RunningDesktop.Signal(pid, signal);
        Assert.True(game.Process.WaitForExit(10_000), "still running 10 s after SIG" + signal + "\n" + game.Describe());
        watch.Stop();
        Assert.False(Directory.Exists("/proc/" + pid), "the game's own process outlived the run");

        Assert.True(game.Process.ExitCode == 0, $"exit code {game.Process.ExitCode}\n{game.Describe()}");
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(5), $"quitting took {watch.Elapsed}");
        Assert.Contains("Quitting on SIG" + signal, game.Output);
        Assert.DoesNotContain("Exception", game.Output + game.Error);

        // The key is the uid directly followed by "core", and the value is Base64 over UTF-8 JSON.
        string core = Query(Path.Combine(data, "settings.db"), $"SELECT value FROM settings WHERE key = '{uid}core'");
        string local = Encoding.UTF8.GetString(Convert.FromBase64String(core));
        Assert.Contains("\"isNewUser\":0", local);
        Assert.Contains("\"userID\":\"" + uid + "\"", local);
        // The save that was waiting out its two seconds reached the server before it stopped.
        string version = local[(local.IndexOf("\"versionData\":", StringComparison.Ordinal) + 14)..].Split(',')[0];
        // Both sides are text: from "versionData":7,"x" the 14 characters of the name and colon
        // are skipped and the cut at the comma leaves 7.
        Assert.Equal(version, Query(Path.Combine(data, "server.db"), $"SELECT version FROM records WHERE uid = {uid} AND name = 'core'"));
    }

    /// <summary>
    /// Returns the first column of the first row as culture-independent text, with no row or NULL
    /// giving "". Read-only mode makes a missing database fail on opening instead of being created
    /// empty.
    /// </summary>
    internal static string Query(string db, string sql)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = db, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return Convert.ToString(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) ?? "";
    }
}
