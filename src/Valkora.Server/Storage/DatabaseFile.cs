using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Valkora.Server.Storage;

/// <summary>The database cannot be used at all (not damaged, but unreachable): no folder, no permission, no space.</summary>
public sealed class DatabaseUnavailableException : Exception
{
    public DatabaseUnavailableException(string path, string reason, Exception? inner = null)
        : base($"The server database {path} cannot be used: {reason}", inner)
    {
        DatabasePath = path;
        Reason = reason;
    }

    public string DatabasePath { get; }

    public string Reason { get; }
}

/// <summary>
/// Opening the server's SQLite file: a file that is damaged (not a database, a bad header, a truncated or
/// scrambled page) is moved aside and a fresh database started; a file that cannot be reached is refused with
/// one clear reason naming it.
/// </summary>
internal static class DatabaseFile
{
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    /// <summary>
    /// Closes the idle pooled connections of one connection string, so its file can be moved or deleted. Clearing
    /// every pool of the process would also close the native handle of a connection another database has just taken.
    /// </summary>
    public static void ReleasePool(string connectionString)
    {
        using var connection = new SqliteConnection(connectionString);
        SqliteConnection.ClearPool(connection);
    }

    /// <summary>The in-memory database name <see cref="GameServerOptions.DatabasePath"/> may hold.</summary>
    public const string InMemory = GameServerOptions.InMemoryDatabase;

    /// <summary>
    /// Runs <paramref name="initialise"/> (which opens the file, checks it and creates the tables); on damage the
    /// file and its journal are moved aside, <paramref name="warn"/> is told why and where, and it runs again once.
    /// Gives where the damaged file went, or null when it was sound. Only the pool of
    /// <paramref name="connectionString"/> is let go of before a move: another database of this process keeps its own.
    /// </summary>
    public static string? OpenOrRecover(string path, string connectionString, Action initialise, Action<string> warn)
    {
        string movedTo;
        try
        {
            Prepare(path);
            initialise();
            return null;
        }
        catch (Exception e) when (IsDamage(e))
        {
            ReleasePool(connectionString);
            try
            {
                movedTo = MoveAside(path);
            }
            catch (Exception move) when (move is IOException or UnauthorizedAccessException)
            {
                throw new DatabaseUnavailableException(path, $"the file is damaged ({Describe(e)}) and cannot be moved aside ({move.Message})", move);
            }

            warn($"The server database {path} is damaged ({Describe(e)}); it was moved to {movedTo} and a fresh database started.");
        }
        catch (Exception e) when (IsUnavailable(e))
        {
            ReleasePool(connectionString);
            throw new DatabaseUnavailableException(path, Describe(e), e);
        }

        try
        {
            initialise();
        }
        catch (Exception e) when (IsDamage(e) || IsUnavailable(e))
        {
            ReleasePool(connectionString);
            throw new DatabaseUnavailableException(path, Describe(e), e);
        }

        return movedTo;
    }

    /// <summary>Fails with <see cref="InvalidDataException"/> unless SQLite's quick check finds the file sound.</summary>
    public static void QuickCheck(SqliteConnection connection)
    {
        using var check = connection.CreateCommand();
        check.CommandText = "PRAGMA quick_check;";
        using var reader = check.ExecuteReader();
        var problems = new List<string>();
        while (reader.Read())
        {
            problems.Add(reader.IsDBNull(0) ? "?" : reader.GetString(0));
        }

        if (problems.Count != 1 || !string.Equals(problems[0], "ok", StringComparison.OrdinalIgnoreCase))
        {
            throw new InvalidDataException("integrity check: " + string.Join("; ", problems.Take(3)));
        }
    }

    private static void Prepare(string path)
    {
        if (Directory.Exists(path))
        {
            throw new DatabaseUnavailableException(path, "the path is a folder");
        }

        var folder = Path.GetDirectoryName(path);
        if (string.IsNullOrEmpty(folder))
        {
            return;
        }

        if (File.Exists(folder))
        {
            throw new DatabaseUnavailableException(path, $"{folder} is a file, not a folder");
        }

        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DatabaseUnavailableException(path, $"the folder {folder} cannot be created ({e.Message})", e);
        }
    }

    private static bool IsDamage(Exception e) => e switch
    {
        InvalidDataException => true,
        SqliteException s => (s.SqliteErrorCode & 0xFF) is SqliteCorrupt or SqliteNotADatabase,
        _ => false,
    };

    private static bool IsUnavailable(Exception e) => e is SqliteException or IOException or UnauthorizedAccessException;

    private static string Describe(Exception e) => e switch
    {
        SqliteException s => s.Message.Replace("SQLite Error " + s.SqliteErrorCode.ToString(CultureInfo.InvariantCulture) + ": ", string.Empty, StringComparison.Ordinal)
            .TrimEnd('.').Trim('\''),
        _ => e.Message.TrimEnd('.'),
    };

    private static string MoveAside(string path)
    {
        var stamp = TimeProvider.System.GetUtcNow().ToString("yyyyMMdd'T'HHmmssfff", CultureInfo.InvariantCulture);
        var target = $"{path}.damaged-{stamp}";
        MoveIfPresent(path, target);
        MoveIfPresent(path + "-wal", target + "-wal");
        if (File.Exists(path + "-shm"))
        {
            File.Delete(path + "-shm");
        }

        return target;
    }

    private static void MoveIfPresent(string from, string to)
    {
        if (File.Exists(from))
        {
            File.Move(from, to, overwrite: true);
        }
    }
}
