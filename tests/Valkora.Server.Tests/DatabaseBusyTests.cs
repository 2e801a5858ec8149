/*
 * Checks what a save answers when SQLite cannot carry it out. HoldWriteLock opens a second
 * connection that keeps the write lock until it is disposed, so the server's own write meets
 * result code 5. One test frees the lock during the request, one keeps it past the last try, and
 * one drops the table to cause an error that is not a lock.
 */
using System.Net;
using Microsoft.Data.Sqlite;

namespace Valkora.Server.Tests;

/// <summary>A database another connection holds locked: the request is tried again, then refused clearly, never a 500.</summary>
public sealed class DatabaseBusyTests : ServerTestBase
{
    protected override void Configure(GameServerOptions options)
    {
        // A short wait and three tries bring the refusal within seconds, and the tests count on
        // exactly three.
        options.DatabaseBusySeconds = 1;
        options.DatabaseBusyAttempts = 3;
    }

    /// <summary>Takes the write lock from a connection of its own, as a second server or a long write would.</summary>
    private SqliteConnection HoldWriteLock()
    {
        // Without pooling, Dispose really closes the connection, which rolls back the open
        // transaction and frees the lock.
        var blocker = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DatabasePath, Pooling = false }.ToString());
        blocker.Open();
        using var begin = blocker.CreateCommand();
        // IMMEDIATE takes the write lock at once; a plain BEGIN would take none before the first
        // write.
        begin.CommandText = "BEGIN IMMEDIATE;";
        begin.ExecuteNonQuery();
        return blocker;
    }

    [Fact]
    public async Task A_save_that_finds_the_database_locked_is_tried_again_and_stored_once_the_lock_is_gone()
    {
        var uid = await RegisterGuestAsync("d-busy");
        var blocker = HoldWriteLock();
        // The lock goes at the server's first busy line, so the next try finds the database free.
        Logs.OnLine = line =>
        {
            // Exchange hands the connection to one caller and leaves null behind, so a further
            // busy line disposes nothing. The null is also checked after the save, as proof that
            // the lock was released from here.
            if (line.Contains("found the database busy", StringComparison.Ordinal) && Interlocked.Exchange(ref blocker, null) is { } held)
            {
                held.Dispose();
            }
        };

        var save = await SaveAsync(uid, "d-busy", "core", """{"versionData":4}""");

        Assert.Equal(HttpStatusCode.OK, save.Http);
        Assert.True(save.Status, save.Message);
        Assert.Null(blocker);
        var busy = Assert.Single(Logs.Lines, l => l.Contains("found the database busy", StringComparison.Ordinal));
        Assert.Contains("game-center/userSaveData found the database busy: SQLite result code 5", busy);
        Assert.Contains("(try 1 of 3)", busy);
        var get = await PostAsPlayerAsync("game-center/userGetData", uid, "d-busy");
        Assert.Equal("""{"versionData":4}""", DecodeThreeTimes(get.Data.GetProperty("core").GetString()!));
    }

    [Fact]
    public async Task A_save_the_database_stays_locked_for_is_refused_as_busy_with_the_result_code_logged_and_nothing_stored()
    {
        var uid = await RegisterGuestAsync("d-locked");
        using (HoldWriteLock())
        {
            var save = await SaveAsync(uid, "d-locked", "core", """{"versionData":4}""");

            // A refusal as busy is an ordinary reply: HTTP 200 with a false status and an error
            // code.
            Assert.Equal(HttpStatusCode.OK, save.Http);
            Assert.False(save.Status);
            Assert.Equal(-19, save.ErrorCode);
            Assert.Equal("The server is busy, please try again", save.Message);
        }

        // One line for each of the three tries, the last one included.
        Assert.Equal(3, Logs.Lines.Count(l => l.Contains("userSaveData found the database busy: SQLite result code 5", StringComparison.Ordinal)));
        Assert.Contains(Logs.Lines, l => l.Contains("userSaveData uid=" + uid + " http=200 status=false", StringComparison.Ordinal));
        Assert.DoesNotContain(Logs.Lines, l => l.Contains("http=500", StringComparison.Ordinal));
        var get = await PostAsPlayerAsync("game-center/userGetData", uid, "d-locked");
        // The lock is gone by now, so a missing record means the refused save was not carried out
        // afterwards either.
        Assert.False(get.Data.TryGetProperty("core", out _));
    }

    [Fact]
    public async Task Another_database_failure_logs_its_result_codes_not_only_the_exception_type()
    {
        var uid = await RegisterGuestAsync("d-gone");
        using (var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DatabasePath, Pooling = false }.ToString()))
        {
            c.Open();
            using var drop = c.CreateCommand();
            // The table goes after the registration and while the server runs, so the next save
            // fails on a missing table. SQLite reports that as its general error, code 1.
            drop.CommandText = "DROP TABLE records;";
            drop.ExecuteNonQuery();
        }

        var save = await SaveAsync(uid, "d-gone", "core", """{"versionData":4}""");

        Assert.Equal(HttpStatusCode.InternalServerError, save.Http);
        Assert.Contains(Logs.Lines, l => l.Contains("game-center/userSaveData failed with SqliteException: SQLite result code 1, extended 1", StringComparison.Ordinal));
    }
}
