/*
 * Starts the server on database files that are broken on purpose or cannot be opened, and checks
 * the outcome through its log, its files and its replies. The damage tests follow one path: fill a
 * database, dispose the server, let Damage rewrite the file, then start again on the same path.
 * Disposing first matters, because the bytes are changed behind the server's back. Server runs a
 * host in this process with its log captured, and WireClient sends it signed requests. The last
 * test runs the server as a child process instead, to see exit codes and console output.
 */
using System.Diagnostics;
using System.Text.Json;
using Microsoft.Extensions.Logging;

namespace Valkora.Server.Tests;

/// <summary>A server.db that SQLite cannot read is moved aside and a fresh database started; one that cannot be reached is refused by name.</summary>
public sealed class DamagedDatabaseTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the random name keeps the cases of a
    /// theory off each other's database.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "valkora-damaged-" + Guid.NewGuid().ToString("N"));

    public DamagedDatabaseTests() => Directory.CreateDirectory(_folder);

    private string DbPath => Path.Combine(_folder, "server.db");

    public void Dispose()
    {
        // A file still held open leaves a temp folder behind instead of failing a test that has
        // passed.
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    public static TheoryData<string> Damages => ["truncated", "random-bytes", "bad-header", "bad-page"];

    [Theory]
    [MemberData(nameof(Damages))]
    public async Task A_damaged_database_is_moved_aside_logged_and_replaced_by_a_fresh_one(string damage)
    {
        // A database with an account and enough records to span several pages.
        await using (var first = await Server.StartAsync(DbPath))
        {
            var uid = await first.RegisterGuestAsync("guest-d");
            foreach (var name in new[] { "core", "stage", "equip", "running", "battling", "usersetting" })
            {
                // Six records with 3000 characters of padding give about 18,000 characters, beyond
                // the 16,384 bytes that Damage insists on.
                var save = await first.SaveAsync(uid, "guest-d", name, "{\"versionData\":3,\"pad\":\"" + new string('x', 3000) + "\"}");
                Assert.True(save.Status, save.Message);
            }
        }
        // Committed pages may still sit in the write-ahead log. If they did, damaging server.db
        // alone would leave part of the data intact beside it. A missing log and an empty one both
        // pass.
        Assert.False(File.Exists(DbPath + "-wal") && new FileInfo(DbPath + "-wal").Length > 0, "the log was not folded into the file at stop");
        byte[] original = File.ReadAllBytes(DbPath);
        Damage(DbPath, damage);
        // Read back after the damage, so the file moved aside can be compared byte for byte with
        // what the second server was given.
        byte[] damaged = File.ReadAllBytes(DbPath);

        await using var second = await Server.StartAsync(DbPath);

        var warning = Assert.Single(second.Logs.Lines, l => l.Contains("is damaged", StringComparison.Ordinal));
        Assert.Contains(DbPath, warning);
        // A write-ahead log set aside under the same prefix is filtered out, so exactly one
        // database file must remain.
        string aside = Assert.Single(Directory.GetFiles(_folder, "server.db.damaged-*"), f => !f.EndsWith("-wal", StringComparison.Ordinal));
        Assert.Contains(aside, warning);
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        // Checks the test itself: the damage must have changed something. A truncated file differs
        // in length, so it is compared with an empty array, which it cannot equal; the other kinds
        // keep the length and are compared by content.
        Assert.NotEqual(original.Length == damaged.Length ? original : [], damaged);

        // A fresh start: the same guest gets the first account again, with no records, and can save.
        var again = await second.RegisterGuestAsync("guest-d");
        // The first id would also come back if the old account had survived, so this alone does
        // not prove a fresh database. The reply below does, by holding curTime and none of the six
        // records.
        Assert.Equal("100001", again);
        var get = await second.PostAsPlayerAsync("game-center/userGetData", again, "guest-d");
        Assert.True(get.Status, get.Message);
        Assert.Equal(["curTime"], get.Data.EnumerateObject().Select(p => p.Name));
        Assert.True((await second.SaveAsync(again, "guest-d", "core", """{"versionData":4}""")).Status);
    }

    [Fact]
    public async Task After_damage_a_player_who_was_not_the_first_cannot_reach_the_old_id_and_their_device_copies_are_taken_by_the_new_one()
    {
        string oldUid;
        await using (var first = await Server.StartAsync(DbPath))
        {
            // These three take the ids before 100004. Without them guest-d would get the same id
            // before and after the damage, and the stale request would reach a real account.
            foreach (var other in new[] { "guest-a", "guest-b", "guest-c" })
            {
                await first.RegisterGuestAsync(other);
            }

            oldUid = await first.RegisterGuestAsync("guest-d");
            Assert.Equal("100004", oldUid);
            // Only one record is saved here, so its padding alone has to lift the file over the
            // minimum size in Damage.
            Assert.True((await first.SaveAsync(oldUid, "guest-d", "core", "{\"versionData\":9,\"pad\":\"" + new string('x', 20000) + "\"}")).Status);
        }
        Damage(DbPath, "bad-header");
        await using var second = await Server.StartAsync(DbPath);

        // The device's last id now names nobody: it proves nothing and stores nothing.
        var stale = await second.SaveAsync(oldUid, "guest-d", "core", """{"versionData":10}""");
        Assert.False(stale.Status);
        Assert.Equal("userId and deviceId do not belong together", stale.Message);

        // The same device gets a new id; the copy it sends back there is held, version and all.
        var uid = await second.RegisterGuestAsync("guest-d");
        Assert.Equal("100001", uid);
        var adopted = await second.SaveAsync(uid, "guest-d", "core", """{"versionData":9,"userID":"100001"}""");
        Assert.True(adopted.Status, adopted.Message);
        var get = await second.PostAsPlayerAsync("game-center/userGetData", uid, "guest-d");
        // The stored text must equal the sent text exactly. A failed decoding gives null, which
        // shows up as a mismatch.
        Assert.Equal("""{"versionData":9,"userID":"100001"}""",
            Valkora.Server.GameApi.TryDecodeThreeTimes(get.Data.GetProperty("core").GetString()!, out var json) ? json : null);
    }

    /// <summary>
    /// Rewrites the file in place, so no server may have it open. The fixed seed yields the same
    /// bytes on each run, which makes a failure repeatable. A name without a case leaves the file
    /// as it was.
    /// </summary>
    private static void Damage(string path, string damage)
    {
        var random = new Random(7);
        byte[] bytes = File.ReadAllBytes(path);
        // At least four pages of 4096 bytes keep the kinds of damage distinct: the last page is
        // then not the one with the header, and half the file still holds whole pages.
        Assert.True(bytes.Length >= 4 * 4096, $"the database has only {bytes.Length} bytes");
        switch (damage)
        {
            case "truncated":
                // With 16,384 bytes this keeps 8192 + 100 = 8292: two whole pages and a stump of
                // the third, with the header intact.
                File.WriteAllBytes(path, bytes[..(bytes.Length / 2 + 100)]);
                break;
            case "random-bytes":
                random.NextBytes(bytes);
                File.WriteAllBytes(path, bytes);
                break;
            case "bad-header":
                // SQLite's file header is the first 100 bytes; the pages after it stay as they
                // were.
                random.NextBytes(bytes.AsSpan(0, 100));
                File.WriteAllBytes(path, bytes);
                break;
            // The header survives here, so looking at the start of the file is not enough to find
            // this damage.
            case "bad-page":
                // The last page holds record text: scramble it whole.
                random.NextBytes(bytes.AsSpan(bytes.Length - 4096, 4096));
                File.WriteAllBytes(path, bytes);
                break;
        }
    }

    [Fact]
    public async Task A_database_path_that_is_a_folder_is_refused_with_one_line_naming_it()
    {
        Directory.CreateDirectory(DbPath);

        // ThrowsAsync accepts this exact type only, so a bare SQLite or file exception would fail
        // the test.
        var e = await Assert.ThrowsAsync<Valkora.Server.Storage.DatabaseUnavailableException>(() => Server.StartAsync(DbPath));

        Assert.Equal($"The server database {DbPath} cannot be used: the path is a folder", e.Message);
    }

    [Fact]
    public async Task A_database_under_a_file_is_refused_with_one_line_naming_it()
    {
        string file = Path.Combine(_folder, "plain-file");
        File.WriteAllText(file, "x");
        // The parent of the database path is a regular file, so no folder can be made there and no
        // database opened.
        string db = Path.Combine(file, "server.db");

        var e = await Assert.ThrowsAsync<Valkora.Server.Storage.DatabaseUnavailableException>(() => Server.StartAsync(db));

        // The reason after the colon is left open; only the path and the single line are fixed.
        Assert.StartsWith($"The server database {db} cannot be used: ", e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public async Task The_stand_alone_server_on_a_damaged_file_starts_fresh_and_on_an_unusable_path_says_so_in_one_line()
    {
        // The bytes run 0, 37, 74, 111 and so on, wrapping at 256, so the file does not begin with
        // SQLite's signature text.
        File.WriteAllBytes(DbPath, [.. Enumerable.Range(0, 8192).Select(i => (byte)(i * 37))]);
        using (var server = ServerProcess.Start("--port", "0", "--db", DbPath))
        {
            // The signal waits for this line, so it reaches a server that is already up.
            server.WaitForLine("listening on", TimeSpan.FromSeconds(30));
            server.Signal(ServerProcess.SigTerm);
            // The exit code can be read only once the process has ended, so a timeout has to fail
            // here first.
            Assert.True(server.Process.WaitForExit(10_000));
            Assert.Equal(0, server.Process.ExitCode);
            Assert.Contains("is damaged", server.Output);
            Assert.Single(Directory.GetFiles(_folder, "server.db.damaged-*"));
        }

        string file = Path.Combine(_folder, "plain-file");
        File.WriteAllText(file, "x");
        using (var refused = ServerProcess.Start("--port", "0", "--db", Path.Combine(file, "server.db")))
        {
            // No signal is sent this time: the process has to give up by itself.
            Assert.True(refused.Process.WaitForExit(30_000));
            Assert.Equal(1, refused.Process.ExitCode);
            string error = refused.Error.Trim();
            Assert.StartsWith($"The server database {Path.Combine(file, "server.db")} cannot be used: ", error);
            Assert.DoesNotContain('\n', error);
            // Stack trace lines in .NET begin this way, so neither stream may carry one.
            Assert.DoesNotContain("   at ", refused.Output + refused.Error);
        }
    }

    /// <summary>A server on its own database, with the log captured.</summary>
    internal sealed class Server : IAsyncDisposable
    {
        /// <summary>
        /// Private because the client needs the host's address, which is known only after
        /// StartAsync has started it.
        /// </summary>
        private Server(GameServerHost host, CapturingLoggerProvider logs)
        {
            Host = host;
            Logs = logs;
            Client = new WireClient(host.BaseAddress);
        }

        public GameServerHost Host { get; }

        public CapturingLoggerProvider Logs { get; }

        public WireClient Client { get; }

        /// <summary>
        /// Port 0 lets the system pick a free port. The log provider is attached before the start,
        /// so warnings about the database are caught too. If the start fails, its exception goes
        /// straight to the caller, which the refusal tests rely on.
        /// </summary>
        public static async Task<Server> StartAsync(string db)
        {
            var logs = new CapturingLoggerProvider();
            var host = await GameServerHost.StartAsync(new GameServerOptions
            {
                Port = 0,
                DatabasePath = db,
                ConsoleLogging = false,
                ConfigureLogging = logging => logging.AddProvider(logs),
            });
            return new Server(host, logs);
        }

        public Task<string> RegisterGuestAsync(string deviceId) => Client.RegisterGuestAsync(deviceId);

        public Task<Reply> PostAsPlayerAsync(string path, string uid, string deviceId) => Client.PostAsPlayerAsync(path, uid, deviceId);

        public Task<Reply> SaveAsync(string uid, string deviceId, string name, string json) => Client.SaveAsync(uid, deviceId, name, json);

        public async ValueTask DisposeAsync()
        {
            // The client's connections go first, then the host is awaited; after that a test may
            // read and overwrite the database file.
            Client.Dispose();
            await Host.DisposeAsync();
        }
    }
}

/// <summary>Signed requests to a server at an address (in this process or a child process).</summary>
internal sealed class WireClient(Uri address) : IDisposable
{
    private readonly HttpClient _http = new() { BaseAddress = address, Timeout = TimeSpan.FromSeconds(20) };

    public async Task<Reply> PostAsync(string path, Dictionary<string, string> form)
    {
        // Fills in the caller's own dictionary. Application fields already present are kept, while
        // the signature is set last because it covers all the others.
        form.TryAdd("openId", ServerTestBase.AppId);
        form.TryAdd("productCode", ServerTestBase.ProductCode);
        form["sign"] = WireSigner.Sign(form);
        using var content = new StringContent(WireSigner.Encode(form), System.Text.Encoding.UTF8, "application/x-www-form-urlencoded");
        using var response = await _http.PostAsync(path, content);
        return await ServerTestBase.ReadAsync(response);
    }

    public async Task<string> RegisterGuestAsync(string deviceId)
    {
        // A refused registration fails the test here with the server's message, before a missing
        // uid can confuse later steps.
        var reply = await PostAsync("game-center/visitorReg", new() { ["deviceId"] = deviceId });
        Assert.True(reply.Status, reply.Message);
        return reply.Data.GetProperty("uid").GetString()!;
    }

    public Task<Reply> PostAsPlayerAsync(string path, string uid, string deviceId, Dictionary<string, string>? form = null)
    {
        // A form passed in is changed, and its userId and deviceId are overwritten.
        form ??= [];
        form["userId"] = uid;
        form["deviceId"] = deviceId;
        return PostAsync(path, form);
    }

    public Task<Reply> SaveAsync(string uid, string deviceId, string name, string json) =>
        PostAsPlayerAsync("game-center/userSaveData", uid, deviceId, new()
        {
            ["data"] = ServerTestBase.Base64ThreeTimes(json),
            ["dataType"] = name,
            ["userLevel"] = "1",
        });

    public void Dispose() => _http.Dispose();
}
