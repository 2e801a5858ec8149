using System.Security.Cryptography;
using System.Text;
using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace Valkora.Server.Storage;

internal enum SaveOutcome
{
    Stored,
    AlreadyHeld,
    Stale,
}

internal enum SnsOutcome
{
    Ok,
    TokenMismatch,
    BoundElsewhere,
}

internal sealed record Profile(long UserId, string Nickname, int Head);

internal sealed record StoredRecord(string Name, long Version, string Json);

/// <summary>
/// Accounts, device bindings and records in SQLite. Device ids and access tokens are credentials,
/// so only their SHA-256 digests are kept.
/// </summary>
internal sealed partial class GameStore : IDisposable
{
    /// <summary>Account ids start above this value.</summary>
    private const long FirstUidBase = 100000;

    private readonly string _connectionString;

    // Saves stored together in one commit at most; more waiting go in the next.
    private const int MaxSavesPerCommit = 256;

    // Keeps an in-memory database alive while the store lives.
    private readonly SqliteConnection? _memoryKeeper;

    private readonly Channel<PendingSave> _saves = Channel.CreateUnbounded<PendingSave>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Task _saveWriter;

    /// <summary>
    /// Opens (or creates) the database; a damaged file is moved aside and a fresh one started (told through
    /// <paramref name="warn"/>), a file that cannot be used throws <see cref="DatabaseUnavailableException"/>.
    /// <see cref="DatabaseFile.InMemory"/> keeps everything in memory.
    /// </summary>
    public GameStore(string databasePath, Action<string>? warn = null, int busyTimeoutSeconds = 5)
    {
        if (databasePath == DatabaseFile.InMemory)
        {
            _connectionString = new SqliteConnectionStringBuilder
            {
                DataSource = "valkora-" + Guid.NewGuid().ToString("N"),
                Mode = SqliteOpenMode.Memory,
                Cache = SqliteCacheMode.Shared,
            }.ToString();
            _memoryKeeper = Open();
            Initialise();
            _saveWriter = Task.Run(WriteSavesAsync);
            return;
        }

        var full = Path.GetFullPath(databasePath);
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = full,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            // How long a statement waits for another connection's write lock before it fails as busy.
            DefaultTimeout = Math.Max(1, busyTimeoutSeconds),
        }.ToString();
        MovedAsideTo = DatabaseFile.OpenOrRecover(full, _connectionString, Initialise, warn ?? (_ => { }));
        _saveWriter = Task.Run(WriteSavesAsync);
    }

    /// <summary>Where a damaged database file was moved at opening, or null when it opened sound.</summary>
    public string? MovedAsideTo { get; }

    /// <summary>Stores the saves still queued, then closes, its pooled connections too (the file is let go of).</summary>
    public void Dispose()
    {
        _saves.Writer.TryComplete();
        _saveWriter.GetAwaiter().GetResult();
        _memoryKeeper?.Dispose();
        DatabaseFile.ReleasePool(_connectionString);
    }

    public static string Digest(string secret) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(secret)));

    private SqliteConnection Open()
    {
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        return connection;
    }

    private void Initialise()
    {
        using var c = Open();
        Execute(c, null, "PRAGMA journal_mode=WAL;");
        DatabaseFile.QuickCheck(c);
        Execute(c, null, """
            CREATE TABLE IF NOT EXISTS users(
                uid INTEGER PRIMARY KEY AUTOINCREMENT,
                nickname TEXT NULL,
                head INTEGER NOT NULL DEFAULT 1,
                user_level INTEGER NOT NULL DEFAULT 0,
                created_ms INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS guests(
                device_hash TEXT PRIMARY KEY,
                uid INTEGER NOT NULL UNIQUE REFERENCES users(uid));
            CREATE TABLE IF NOT EXISTS devices(
                device_hash TEXT NOT NULL,
                uid INTEGER NOT NULL REFERENCES users(uid),
                PRIMARY KEY(device_hash, uid));
            CREATE TABLE IF NOT EXISTS sns_accounts(
                open_type INTEGER NOT NULL,
                user_open_id TEXT NOT NULL,
                token_hash TEXT NOT NULL,
                uid INTEGER NOT NULL REFERENCES users(uid),
                PRIMARY KEY(open_type, user_open_id));
            CREATE TABLE IF NOT EXISTS gift_redemptions(
                uid INTEGER NOT NULL REFERENCES users(uid),
                code TEXT NOT NULL,
                PRIMARY KEY(uid, code));
            CREATE TABLE IF NOT EXISTS records(
                uid INTEGER NOT NULL REFERENCES users(uid),
                name TEXT NOT NULL,
                version INTEGER NOT NULL,
                json TEXT NOT NULL,
                updated_ms INTEGER NOT NULL,
                PRIMARY KEY(uid, name));
            CREATE TABLE IF NOT EXISTS pvp_records(
                uid INTEGER PRIMARY KEY REFERENCES users(uid),
                score INTEGER NOT NULL DEFAULT 0,
                wins INTEGER NOT NULL DEFAULT 0,
                losses INTEGER NOT NULL DEFAULT 0,
                draws INTEGER NOT NULL DEFAULT 0,
                in_a_row INTEGER NOT NULL DEFAULT 0,
                best_row INTEGER NOT NULL DEFAULT 0,
                season_id INTEGER NOT NULL DEFAULT 0,
                total INTEGER NOT NULL DEFAULT 0);
            CREATE INDEX IF NOT EXISTS pvp_records_by_score ON pvp_records(score DESC, uid);
            CREATE TABLE IF NOT EXISTS pvp_races(
                race_id TEXT PRIMARY KEY,
                ended_ms INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS match_tickets(
                ticket_hash TEXT PRIMARY KEY,
                uid INTEGER NOT NULL,
                expires_ms INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS challenge_scores(
                season_id INTEGER NOT NULL,
                uid INTEGER NOT NULL REFERENCES users(uid),
                score INTEGER NOT NULL,
                updated_ms INTEGER NOT NULL,
                PRIMARY KEY(season_id, uid));
            """);
        Execute(c, null,
            "INSERT INTO sqlite_sequence(name, seq) SELECT 'users', $base WHERE NOT EXISTS (SELECT 1 FROM sqlite_sequence WHERE name = 'users');",
            ("$base", FirstUidBase));
    }

    /// <summary>The account of a guest open id, made on first sight.</summary>
    public long RegisterGuest(string deviceId, long nowMs)
    {
        var hash = Digest(deviceId);
        using var c = Open();
        using var tx = c.BeginTransaction();
        var existing = Scalar(c, tx, "SELECT uid FROM guests WHERE device_hash = $h;", ("$h", hash));
        long uid;
        if (existing is long found)
        {
            uid = found;
        }
        else
        {
            uid = NewUser(c, tx, nowMs);
            Execute(c, tx, "INSERT INTO guests(device_hash, uid) VALUES($h, $u);", ("$h", hash), ("$u", uid));
        }

        BindDevice(c, tx, uid, hash);
        tx.Commit();
        return uid;
    }

    /// <summary>
    /// The account of a platform login. The first login of an open id records its token;
    /// later logins must bring the same token.
    /// </summary>
    public (SnsOutcome Outcome, long Uid) SnsLogin(int openType, string userOpenId, string token, string deviceId, long nowMs)
    {
        var tokenHash = Digest(token);
        using var c = Open();
        using var tx = c.BeginTransaction();
        long uid;
        var known = FindSns(c, tx, openType, userOpenId);
        if (known is { } account)
        {
            if (!SameDigest(account.TokenHash, tokenHash))
            {
                return (SnsOutcome.TokenMismatch, 0);
            }

            uid = account.Uid;
        }
        else
        {
            uid = NewUser(c, tx, nowMs);
            InsertSns(c, tx, openType, userOpenId, tokenHash, uid);
        }

        BindDevice(c, tx, uid, Digest(deviceId));
        tx.Commit();
        return (SnsOutcome.Ok, uid);
    }

    /// <summary>Ties a platform account to an existing account.</summary>
    public SnsOutcome BindSns(long uid, int openType, string userOpenId, string token)
    {
        var tokenHash = Digest(token);
        using var c = Open();
        using var tx = c.BeginTransaction();
        var known = FindSns(c, tx, openType, userOpenId);
        if (known is { } account)
        {
            if (account.Uid != uid)
            {
                return SnsOutcome.BoundElsewhere;
            }

            return SameDigest(account.TokenHash, tokenHash) ? SnsOutcome.Ok : SnsOutcome.TokenMismatch;
        }

        InsertSns(c, tx, openType, userOpenId, tokenHash, uid);
        tx.Commit();
        return SnsOutcome.Ok;
    }

    public bool DeviceBelongsTo(long uid, string deviceId)
    {
        using var c = Open();
        return Scalar(c, null, "SELECT 1 FROM devices WHERE device_hash = $h AND uid = $u;",
            ("$h", Digest(deviceId)), ("$u", uid)) is not null;
    }

    /// <summary>The profile, or null while the account has no nickname yet.</summary>
    public Profile? GetProfile(long uid)
    {
        using var c = Open();
        using var cmd = Command(c, null, "SELECT nickname, head FROM users WHERE uid = $u;", ("$u", uid));
        using var reader = cmd.ExecuteReader();
        if (!reader.Read() || reader.IsDBNull(0))
        {
            return null;
        }

        return new Profile(uid, reader.GetString(0), reader.GetInt32(1));
    }

    public void SetNickname(long uid, string nickname)
    {
        using var c = Open();
        Execute(c, null, "UPDATE users SET nickname = $n WHERE uid = $u;", ("$n", nickname), ("$u", uid));
    }

    public void SetHead(long uid, int head)
    {
        using var c = Open();
        Execute(c, null, "UPDATE users SET head = $h WHERE uid = $u;", ("$h", head), ("$u", uid));
    }

    public List<StoredRecord> GetRecords(long uid)
    {
        using var c = Open();
        using var cmd = Command(c, null, "SELECT name, version, json FROM records WHERE uid = $u ORDER BY name;", ("$u", uid));
        using var reader = cmd.ExecuteReader();
        var list = new List<StoredRecord>();
        while (reader.Read())
        {
            list.Add(new StoredRecord(reader.GetString(0), reader.GetInt64(1), reader.GetString(2)));
        }

        return list;
    }

    /// <summary>
    /// Keeps the highest version: a higher version replaces the copy, the same version with the same text is
    /// accepted again, anything else is stale and leaves the copy alone. Gives the version now held. Saves are
    /// queued to one writer, which stores the saves waiting together in one transaction, so a save waits for the
    /// database without holding a thread and many saves cost one commit.
    /// </summary>
    public Task<(SaveOutcome Outcome, long HeldVersion)> SaveRecordAsync(long uid, string name, long version, string json, int? userLevel, long nowMs)
    {
        var save = new PendingSave(uid, name, version, json, userLevel, nowMs);
        return _saves.Writer.TryWrite(save) ? save.Done.Task : Task.FromException<(SaveOutcome, long)>(new ObjectDisposedException(nameof(GameStore)));
    }

    private async Task WriteSavesAsync()
    {
        var batch = new List<PendingSave>(MaxSavesPerCommit);
        while (await _saves.Reader.WaitToReadAsync().ConfigureAwait(false))
        {
            batch.Clear();
            while (batch.Count < MaxSavesPerCommit && _saves.Reader.TryRead(out var save)) batch.Add(save);
            StoreBatch(batch);
        }
    }

    private void StoreBatch(List<PendingSave> batch)
    {
        var results = new (SaveOutcome, long)?[batch.Count];
        try
        {
            using var c = Open();
            using var tx = c.BeginTransaction();
            for (var i = 0; i < batch.Count; i++)
            {
                // Each save in its own savepoint: one that fails is undone alone and told so; the others go on.
                tx.Save("save");
                try
                {
                    results[i] = StoreOne(c, tx, batch[i]);
                    tx.Release("save");
                }
                catch (SqliteException e) when (!IsBusyOrLocked(e))
                {
                    tx.Rollback("save");
                    tx.Release("save");
                    batch[i].Done.TrySetException(e);
                }
            }

            tx.Commit();
        }
        catch (Exception e)
        {
            // Nothing of the batch was stored: every save still waiting is told, and a busy one is tried again by its request.
            foreach (var save in batch) save.Done.TrySetException(e);
            return;
        }

        for (var i = 0; i < batch.Count; i++)
        {
            if (results[i] is { } result) batch[i].Done.TrySetResult(result);
        }
    }

    private static (SaveOutcome, long) StoreOne(SqliteConnection c, SqliteTransaction tx, PendingSave save)
    {
        using (var cmd = Command(c, tx, "SELECT version, json FROM records WHERE uid = $u AND name = $n;", ("$u", save.Uid), ("$n", save.Name)))
        using (var reader = cmd.ExecuteReader())
        {
            if (reader.Read())
            {
                var held = reader.GetInt64(0);
                if (save.Version < held || (save.Version == held && reader.GetString(1) != save.Json))
                {
                    return (SaveOutcome.Stale, held);
                }

                if (save.Version == held)
                {
                    return (SaveOutcome.AlreadyHeld, held);
                }
            }
        }

        Execute(c, tx, """
            INSERT INTO records(uid, name, version, json, updated_ms) VALUES($u, $n, $v, $j, $t)
            ON CONFLICT(uid, name) DO UPDATE SET version = excluded.version, json = excluded.json, updated_ms = excluded.updated_ms;
            """, ("$u", save.Uid), ("$n", save.Name), ("$v", save.Version), ("$j", save.Json), ("$t", save.NowMs));
        if (save.UserLevel is { } level)
        {
            Execute(c, tx, "UPDATE users SET user_level = $l WHERE uid = $u;", ("$l", level), ("$u", save.Uid));
        }

        return (SaveOutcome.Stored, save.Version);
    }

    private static bool IsBusyOrLocked(SqliteException e) => (e.SqliteErrorCode & 0xFF) is 5 or 6;

    private sealed record PendingSave(long Uid, string Name, long Version, string Json, int? UserLevel, long NowMs)
    {
        public TaskCompletionSource<(SaveOutcome, long)> Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }

    /// <summary>
    /// The ranking rows around position <paramref name="myNumber"/> (from 1): up to <paramref name="around"/> on each
    /// side, fewer near the top, as rows to skip and rows to take.
    /// </summary>
    internal static (int Skip, int Take) AroundWindow(int myNumber, int around)
    {
        var skip = Math.Max(0, myNumber - 1 - around);
        return (skip, myNumber + around - skip);
    }

    private static long NewUser(SqliteConnection c, SqliteTransaction tx, long nowMs)
    {
        Execute(c, tx, "INSERT INTO users(created_ms) VALUES($t);", ("$t", nowMs));
        return (long)Scalar(c, tx, "SELECT last_insert_rowid();")!;
    }

    private static void BindDevice(SqliteConnection c, SqliteTransaction tx, long uid, string deviceHash) =>
        Execute(c, tx, "INSERT OR IGNORE INTO devices(device_hash, uid) VALUES($h, $u);", ("$h", deviceHash), ("$u", uid));

    private static (long Uid, string TokenHash)? FindSns(SqliteConnection c, SqliteTransaction tx, int openType, string userOpenId)
    {
        using var cmd = Command(c, tx, "SELECT uid, token_hash FROM sns_accounts WHERE open_type = $t AND user_open_id = $o;",
            ("$t", openType), ("$o", userOpenId));
        using var reader = cmd.ExecuteReader();
        return reader.Read() ? (reader.GetInt64(0), reader.GetString(1)) : null;
    }

    private static void InsertSns(SqliteConnection c, SqliteTransaction tx, int openType, string userOpenId, string tokenHash, long uid) =>
        Execute(c, tx, "INSERT INTO sns_accounts(open_type, user_open_id, token_hash, uid) VALUES($t, $o, $h, $u);",
            ("$t", openType), ("$o", userOpenId), ("$h", tokenHash), ("$u", uid));

    private static bool SameDigest(string a, string b) =>
        CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(a), Encoding.ASCII.GetBytes(b));

    private static SqliteCommand Command(SqliteConnection c, SqliteTransaction? tx, string sql, params (string Name, object Value)[] parameters)
    {
        var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            cmd.Parameters.AddWithValue(name, value);
        }

        return cmd;
    }

    private static void Execute(SqliteConnection c, SqliteTransaction? tx, string sql, params (string Name, object Value)[] parameters)
    {
        using var cmd = Command(c, tx, sql, parameters);
        cmd.ExecuteNonQuery();
    }

    private static object? Scalar(SqliteConnection c, SqliteTransaction? tx, string sql, params (string Name, object Value)[] parameters)
    {
        using var cmd = Command(c, tx, sql, parameters);
        return cmd.ExecuteScalar();
    }
}
