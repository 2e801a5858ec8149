using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Valkora.Engine;

/// <summary>
/// Stored settings in one SQLite file (WAL journal). Every Set and Delete, and every <see cref="WriteAll"/>, is its
/// own committed transaction, so a process killed at any moment loses at most the write in flight, whole; reads
/// come from an in-memory _cache. A write that fails (a full disk) is kept and goes to disk inside the next write
/// that succeeds, so values written together are never found apart. A database that cannot be read is moved aside
/// and a fresh one started.
/// </summary>
public sealed class SqliteSettingsStore : ISettingsStore
{
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;
    private const int SqliteFull = 13;

    private readonly object _gate = new();
    private readonly SettingsCache _cache = new();

    // Changes kept in memory after a failed write, in the order made; written before anything else next time.
    private readonly List<SettingChange> _unwritten = new();
    private SqliteConnection? _connection;
    private SqliteCommand? _upsert;
    private SqliteCommand? _delete;

    public SqliteSettingsStore(string filePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        FilePath = Path.GetFullPath(filePath);
        string? folder = Path.GetDirectoryName(FilePath);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        try
        {
            Open();
        }
        catch (Exception e) when (IsCorruption(e))
        {
            CloseConnection();
            _cache.Clear();
            string movedTo = MoveAside();
            MovedAsideTo = movedTo;
            PlatformLog.Error($"Stored settings file {FilePath} was unreadable ({e.Message}); moved to {movedTo} and started afresh.");
            Open();
        }
        catch (SqliteException e)
        {
            // Not a damaged file (no permission, locked by another process): keep the file untouched and run
            // from memory for this session rather than crash or destroy what is there.
            CloseConnection();
            _cache.Clear();
            PlatformLog.Error($"Stored settings file {FilePath} could not be opened ({e.Message}); settings are kept in memory only.");
        }
    }

    /// <summary>
    /// The values of a settings file read without writing anything (not even a journal), for a folder that cannot be
    /// written; later changes stay in memory. An empty store when the file is missing or cannot be read.
    /// </summary>
    public static MemorySettingsStore ReadOnlyCopy(string filePath)
    {
        var cache = new SettingsCache();
        if (!File.Exists(filePath))
        {
            return new MemorySettingsStore(cache);
        }

        var builder = new SqliteConnectionStringBuilder
        {
            // Immutable: SQLite neither locks nor creates the -shm and -wal files beside it.
            DataSource = new Uri(Path.GetFullPath(filePath)).AbsoluteUri + "?immutable=1",
            Mode = SqliteOpenMode.ReadOnly,
            Pooling = false,
        };
        try
        {
            using var connection = new SqliteConnection(builder.ToString());
            connection.Open();
            ReadRows(connection, cache);
        }
        catch (SqliteException e)
        {
            PlatformLog.Error($"Stored settings file {filePath} could not be read ({e.Message}); starting from empty settings.");
        }

        return new MemorySettingsStore(cache);
    }

    /// <summary>The full path of the database file.</summary>
    public string FilePath { get; }

    /// <summary>Where a damaged file was moved at opening, or null when it opened sound.</summary>
    public string? MovedAsideTo { get; }

    /// <summary>
    /// Raised (on the writing thread) when a write fails, with SQLite's reason; true when the disk is full. The value
    /// stays in memory for the session.
    /// </summary>
    public event Action<string, bool>? WriteFailed;

    public bool HasKey(string key)
    {
        lock (_gate)
        {
            return _cache.HasKey(key);
        }
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate)
        {
            return _cache.GetInt(key, defaultValue);
        }
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (_gate)
        {
            return _cache.GetFloat(key, defaultValue);
        }
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_gate)
        {
            return _cache.GetString(key, defaultValue);
        }
    }

    public void SetInt(string key, int value) => Commit([SettingChange.OfInt(key, value)], keepIfFailed: true);

    public void SetFloat(string key, float value) => Commit([SettingChange.OfFloat(key, value)], keepIfFailed: true);

    public void SetString(string key, string value) => Commit([SettingChange.OfString(key, value)], keepIfFailed: true);

    public void DeleteKey(string key) => Commit([SettingChange.Delete(key)], keepIfFailed: true);

    public void DeleteAll()
    {
        lock (_gate)
        {
            _cache.Clear();
            _unwritten.Clear();
            if (_connection is null)
            {
                return;
            }

            using SqliteCommand command = _connection.CreateCommand();
            command.CommandText = "DELETE FROM settings";
            try
            {
                command.ExecuteNonQuery();
            }
            catch (SqliteException e)
            {
                Report("*", e);
            }
        }
    }

    public void Save()
    {
        lock (_gate)
        {
            if (_connection is null)
            {
                return;
            }

            using SqliteCommand command = _connection.CreateCommand();
            command.CommandText = "PRAGMA wal_checkpoint(TRUNCATE)";
            try
            {
                command.ExecuteNonQuery();
            }
            catch (SqliteException e)
            {
                PlatformLog.Error($"Stored settings checkpoint failed: {e.Message}");
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_connection is not null)
            {
                Save();
            }

            CloseConnection();
        }
    }

    public bool WriteAll(IReadOnlyList<SettingChange> changes, bool keepIfFailed = true)
    {
        ArgumentNullException.ThrowIfNull(changes);
        return Commit(changes, keepIfFailed);
    }

    private bool Commit(IReadOnlyList<SettingChange> changes, bool keepIfFailed)
    {
        lock (_gate)
        {
            if (_connection is null)
            {
                // A session run from memory: the values are kept, but nothing reached a disk.
                if (keepIfFailed)
                {
                    _cache.Apply(changes);
                }

                return false;
            }

            try
            {
                WriteTransaction(changes);
            }
            catch (SqliteException e)
            {
                if (keepIfFailed)
                {
                    _cache.Apply(changes);
                    foreach (SettingChange change in changes)
                    {
                        // Only the latest change of a key matters; a long spell of a full disk keeps one per key.
                        _unwritten.RemoveAll(c => c.Key == change.Key);
                        _unwritten.Add(change);
                    }
                }

                Report(KeysOf(changes), e);
                return false;
            }

            _unwritten.Clear();
            _cache.Apply(changes);
            return true;
        }
    }

    // One transaction: first what an earlier failed write left, then the changes.
    private void WriteTransaction(IReadOnlyList<SettingChange> changes)
    {
        using SqliteTransaction transaction = _connection!.BeginTransaction();
        _upsert!.Transaction = transaction;
        _delete!.Transaction = transaction;
        try
        {
            foreach (SettingChange change in _unwritten)
            {
                Write(change);
            }

            foreach (SettingChange change in changes)
            {
                Write(change);
            }

            transaction.Commit();
        }
        catch (SqliteException)
        {
            try
            {
                transaction.Rollback();
            }
            catch (SqliteException)
            {
                // SQLite rolled it back itself (a full disk does).
            }

            throw;
        }
        finally
        {
            _upsert.Transaction = null;
            _delete.Transaction = null;
        }
    }

    private void Write(SettingChange change)
    {
        if (change.Value is not { } value)
        {
            _delete!.Parameters["$key"].Value = change.Key;
            _delete.ExecuteNonQuery();
            return;
        }

        _upsert!.Parameters["$key"].Value = change.Key;
        _upsert.Parameters["$kind"].Value = (long)value.Kind;
        _upsert.Parameters["$value"].Value = value.Kind switch
        {
            SettingKind.Int => (long)value.IntValue,
            SettingKind.Float => (double)value.FloatValue,
            _ => value.StringValue!,
        };
        _upsert.ExecuteNonQuery();
    }

    private static string KeysOf(IReadOnlyList<SettingChange> changes) =>
        changes.Count == 1 ? changes[0].Key : string.Join(", ", changes.Select(c => c.Key));

    private void Report(string keys, SqliteException e)
    {
        // The failure is reported, not hidden.
        PlatformLog.Error($"Stored settings write of \"{keys}\" failed: {e.Message}");
        WriteFailed?.Invoke(e.Message, (e.SqliteErrorCode & 0xFF) == SqliteFull);
    }

    private void Open()
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // A pooled _connection would keep the file open after Dispose, which breaks moving a damaged file aside.
            Pooling = false,
        };
        _connection = new SqliteConnection(builder.ToString());
        _connection.Open();

        Run("PRAGMA journal_mode=WAL");
        Run("PRAGMA synchronous=FULL");
        using (SqliteCommand check = _connection.CreateCommand())
        {
            check.CommandText = "PRAGMA quick_check";
            string? result = check.ExecuteScalar() as string;
            if (!string.Equals(result, "ok", StringComparison.OrdinalIgnoreCase))
            {
                throw new InvalidDataException($"integrity check: {result}");
            }
        }

        Run("CREATE TABLE IF NOT EXISTS settings (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value)");
        LoadCache();

        _upsert = _connection.CreateCommand();
        _upsert.CommandText =
            "INSERT INTO settings (key, kind, value) VALUES ($key, $kind, $value) " +
            "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value";
        _upsert.Parameters.Add("$key", SqliteType.Text);
        _upsert.Parameters.Add("$kind", SqliteType.Integer);
        _upsert.Parameters.Add(new SqliteParameter { ParameterName = "$value" });
        _upsert.Prepare();

        _delete = _connection.CreateCommand();
        _delete.CommandText = "DELETE FROM settings WHERE key = $key";
        _delete.Parameters.Add("$key", SqliteType.Text);
        _delete.Prepare();
    }

    private void LoadCache()
    {
        _cache.Clear();
        ReadRows(_connection!, _cache);
    }

    // The one decoding of the rows, for the live store and the read-only copy alike.
    private static void ReadRows(SqliteConnection connection, SettingsCache into)
    {
        using SqliteCommand select = connection.CreateCommand();
        select.CommandText = "SELECT key, kind, value FROM settings";
        using SqliteDataReader reader = select.ExecuteReader();
        while (reader.Read())
        {
            if (reader.IsDBNull(0) || reader.IsDBNull(2))
            {
                continue;
            }

            string key = reader.GetString(0);
            switch ((SettingKind)reader.GetInt64(1))
            {
                case SettingKind.Int:
                    into.Set(key, SettingValue.OfInt(unchecked((int)reader.GetInt64(2))));
                    break;
                case SettingKind.Float:
                    into.Set(key, SettingValue.OfFloat((float)reader.GetDouble(2)));
                    break;
                case SettingKind.String:
                    into.Set(key, SettingValue.OfString(Convert.ToString(reader.GetValue(2), CultureInfo.InvariantCulture) ?? ""));
                    break;
                default:
                    // A kind this version does not know: leave the row alone and do not guess its type.
                    break;
            }
        }
    }

    private void Run(string sql)
    {
        using SqliteCommand command = _connection!.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private void CloseConnection()
    {
        _upsert?.Dispose();
        _delete?.Dispose();
        _connection?.Dispose();
        _upsert = null;
        _delete = null;
        _connection = null;
    }

    private string MoveAside()
    {
        string stamp = WallClock.UtcNow.ToString("yyyyMMdd'T'HHmmssfff", CultureInfo.InvariantCulture);
        string target = $"{FilePath}.corrupt-{stamp}";
        MoveIfPresent(FilePath, target);
        MoveIfPresent(FilePath + "-wal", target + "-wal");
        DeleteIfPresent(FilePath + "-shm");
        return target;
    }

    private static void MoveIfPresent(string from, string to)
    {
        if (File.Exists(from))
        {
            File.Move(from, to, overwrite: true);
        }
    }

    private static void DeleteIfPresent(string path)
    {
        if (File.Exists(path))
        {
            File.Delete(path);
        }
    }

    private static bool IsCorruption(Exception e) => e switch
    {
        InvalidDataException => true,
        SqliteException s => (s.SqliteErrorCode & 0xFF) is SqliteCorrupt or SqliteNotADatabase,
        _ => false,
    };
}
