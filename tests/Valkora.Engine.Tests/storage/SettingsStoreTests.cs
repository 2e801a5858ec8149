/*
 * Checks the settings store contract on both the in-memory and the SQLite store, then what SQLite
 * adds: persistence, visibility to a second connection and folding of the journal. The static
 * facade is tested with a store swapped in and taken out again. The second class gives the SQLite
 * store damaged files and expects it to move them aside, log an error and carry on with a fresh
 * database. The reopen tests dispose the first store before opening the path again, so the values
 * must come from disk. xUnit builds a new class instance for each case, which gives each one its
 * own temp folder.
 */
using Valkora.Engine.Tests.Logging;

namespace Valkora.Engine.Tests.Storage;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly TempFolder temp = new();

    public static TheoryData<string> Kinds => new() { "memory", "sqlite" };

    public void Dispose() => temp.Dispose();

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Values_read_back_with_their_type(string kind)
    {
        using ISettingsStore store = Open(kind);
        store.SetInt("coins", -42);
        store.SetFloat("volume", 0.75f);
        store.SetString("uid", "玩家 ünïcode");
        store.SetString("empty", "");

        Assert.Equal(-42, store.GetInt("coins"));
        Assert.Equal(0.75f, store.GetFloat("volume"));
        Assert.Equal("玩家 ünïcode", store.GetString("uid"));
        // An empty string is a stored value and not a missing one, so the key exists and the
        // fallback is not used.
        Assert.True(store.HasKey("empty"));
        Assert.Equal("", store.GetString("empty", "fallback"));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Missing_keys_and_keys_of_another_type_give_the_default(string kind)
    {
        using ISettingsStore store = Open(kind);
        store.SetInt("number", 5);
        store.SetString("text", "5");

        Assert.False(store.HasKey("absent"));
        Assert.Equal(0, store.GetInt("absent"));
        Assert.Equal(3, store.GetInt("absent", 3));
        Assert.Equal("", store.GetString("absent"));
        // Types are not converted on reading: the int 5 does not come back as 5f, nor the text "5"
        // as the int 5.
        Assert.Equal(1.5f, store.GetFloat("number", 1.5f));
        Assert.Equal("d", store.GetString("number", "d"));
        Assert.Equal(9, store.GetInt("text", 9));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Setting_again_replaces_value_and_type(string kind)
    {
        using ISettingsStore store = Open(kind);
        store.SetInt("key", 1);
        store.SetString("key", "now text");

        Assert.Equal("now text", store.GetString("key"));
        // A key holds one value of one type, so the string has replaced the int and GetInt falls
        // back to 0.
        Assert.Equal(0, store.GetInt("key"));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Delete_key_and_delete_all_remove_values(string kind)
    {
        using ISettingsStore store = Open(kind);
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        store.SetInt("c", 3);

        store.DeleteKey("a");
        // Deleting an absent key must pass without an exception.
        store.DeleteKey("never there");
        Assert.False(store.HasKey("a"));
        Assert.True(store.HasKey("b"));

        store.DeleteAll();
        Assert.False(store.HasKey("b"));
        Assert.False(store.HasKey("c"));
    }

    [Fact]
    public void Sqlite_store_keeps_everything_across_reopen_including_deletes()
    {
        string path = temp.Combine("nested", "folder", "settings.db");
        using (var store = new SqliteSettingsStore(path))
        {
            store.SetInt("int", int.MaxValue);
            // One third has no exact binary form, and the later check allows no tolerance, so a
            // round trip that drops bits fails.
            store.SetFloat("float", 1f / 3f);
            store.SetString("string", new string('x', 100_000));
            store.SetString("gone", "soon");
            store.DeleteKey("gone");
            // No Save() and no Dispose() of the writes: each one is committed on its own.
        }

        using (var store = new SqliteSettingsStore(path))
        {
            Assert.Equal(int.MaxValue, store.GetInt("int"));
            Assert.Equal(1f / 3f, store.GetFloat("float"));
            Assert.Equal(100_000, store.GetString("string").Length);
            Assert.False(store.HasKey("gone"));
            // This delete is checked by a third open, which shows that DeleteAll reaches the disk
            // as well.
            store.DeleteAll();
        }

        using (var store = new SqliteSettingsStore(path))
        {
            Assert.False(store.HasKey("int"));
        }
    }

    [Fact]
    public void Sqlite_store_writes_are_visible_to_a_second_reader_before_save()
    {
        string path = temp.Combine("settings.db");
        using var writer = new SqliteSettingsStore(path);
        writer.SetString("login", "token-1");

        // Both stores are open at once and Save has not run, so the value is seen only if the
        // write was already committed to the shared files.
        using var reader = new SqliteSettingsStore(path);
        Assert.Equal("token-1", reader.GetString("login"));
    }

    [Theory]
    [InlineData("x'); DROP TABLE settings; --")]
    [InlineData("\"quoted\" key")]
    [InlineData("$key")]
    [InlineData("")]
    public void Keys_with_sql_characters_are_stored_as_plain_text(string key)
    {
        // The first key would end a quoted literal if it were pasted into a statement, and "$key"
        // has the form of a SQL parameter. Reading "other" back shows that the table survived as
        // well.
        string path = temp.Combine("settings.db");
        using (var store = new SqliteSettingsStore(path))
        {
            store.SetString(key, "value");
            store.SetInt("other", 1);
        }

        using (var store = new SqliteSettingsStore(path))
        {
            Assert.Equal("value", store.GetString(key));
            Assert.Equal(1, store.GetInt("other"));
        }
    }

    [Fact]
    public void Save_folds_the_journal_into_the_database_file()
    {
        string path = temp.Combine("settings.db");
        using var store = new SqliteSettingsStore(path);
        store.SetString("big", new string('y', 200_000));
        // SQLite collects new pages in the "-wal" file beside the database, so the large value
        // makes that file grow before Save.
        Assert.True(new FileInfo(path + "-wal").Length > 0);

        store.Save();

        // Save must leave the log file in place with zero bytes: Length throws if the file is
        // missing.
        Assert.Equal(0, new FileInfo(path + "-wal").Length);
        using var copyReader = new SqliteSettingsStore(path);
        // With the log empty, the second store can get these characters only from the main
        // database file.
        Assert.Equal(200_000, copyReader.GetString("big").Length);
    }

    [Fact]
    public void Facade_forwards_to_the_installed_store()
    {
        // Uses its own store object and puts the previous one back, so parallel tests see no difference.
        lock (FacadeGate)
        {
            ISettingsStore previous = StoredSettings.Current;
            var store = new MemorySettingsStore();
            StoredSettings.Current = store;
            try
            {
                StoredSettings.SetInt("i", 4);
                StoredSettings.SetFloat("f", 2f);
                StoredSettings.SetString("s", "t");
                // Reading from the store object itself shows that the facade's write arrived there
                // and not in a store of its own.
                Assert.Equal(4, store.GetInt("i"));
                Assert.Equal(2f, StoredSettings.GetFloat("f"));
                Assert.Equal("t", StoredSettings.GetString("s"));
                StoredSettings.DeleteKey("i");
                Assert.False(StoredSettings.HasKey("i"));
                StoredSettings.DeleteAll();
                Assert.False(store.HasKey("s"));
                StoredSettings.Save();
            }
            finally
            {
                StoredSettings.Current = previous;
            }
        }
    }

    /// <summary>
    /// Static because xUnit creates an instance per test, and a lock per instance would exclude
    /// nobody.
    /// </summary>
    private static readonly object FacadeGate = new();

    /// <summary>
    /// A kind other than "sqlite" gives the memory store, so a new entry in Kinds needs a branch
    /// here too. The random file name gives each call an empty database.
    /// </summary>
    private ISettingsStore Open(string kind) =>
        kind == "sqlite" ? new SqliteSettingsStore(temp.Combine(Guid.NewGuid().ToString("N") + ".db")) : new MemorySettingsStore();
}

public sealed class SettingsStoreRecoveryTests : IDisposable
{
    private readonly OwnEngineContext context = new();
    private readonly TempFolder temp = new();

    public void Dispose()
    {
        temp.Dispose();
        context.Dispose();
    }

    /// <summary>
    /// The second content is computed, so it is the same on each run: it starts 0, 37, 74 and wraps
    /// at 251, which makes the eighth byte 259 - 251 = 8.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "text file", "this is not a database at all, just some text"u8.ToArray() },
        { "random bytes", Enumerable.Range(0, 8192).Select(i => (byte)(i * 37 % 251)).ToArray() },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void Unreadable_file_is_moved_aside_logged_and_replaced_by_a_fresh_store(string label, byte[] content)
    {
        string path = temp.Combine("settings.db");
        File.WriteAllBytes(path, content);
        // Capture has to start before the store is opened, or the error logged about the damaged
        // file could be missed.
        using var log = new CapturedLog();

        string? movedTo;
        using (var store = new SqliteSettingsStore(path))
        {
            Assert.False(store.HasKey("anything"));
            store.SetInt("after", 1);
            movedTo = store.MovedAsideTo;
        }

        string[] moved = Directory.GetFiles(temp.Path, "settings.db.corrupt-*");
        // Checked with a message in place of Assert.Single so that a failure names the content
        // that caused it.
        Assert.True(moved.Length == 1, label);
        Assert.Equal(moved[0], movedTo);
        // The damaged file is kept byte for byte, so its content can still be examined.
        Assert.Equal(content, File.ReadAllBytes(moved[0]));
        Assert.Contains(log.Sink.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("settings.db", StringComparison.Ordinal));
        using var reopened = new SqliteSettingsStore(path);
        Assert.Equal(1, reopened.GetInt("after"));
        // The second open finds a healthy database, so nothing is moved and the property stays
        // null.
        Assert.Null(reopened.MovedAsideTo);
    }

    [Fact]
    public void Database_with_damaged_pages_is_moved_aside()
    {
        string path = temp.Combine("settings.db");
        using (var store = new SqliteSettingsStore(path))
        {
            for (int i = 0; i < 200; i++)
            {
                store.SetString("key" + i, new string((char)('a' + (i % 26)), 500));
            }

            // Folds the journal into the main file, so that the rows are in the file that is
            // damaged next.
            store.Save();
        }

        // Scribble over everything after the header page so the tree pages no longer make sense.
        byte[] bytes = File.ReadAllBytes(path);
        // The first 4096 bytes stay intact, so the file still begins like a real database and the
        // damage has to be found further in. The pattern depends on the offset: byte 4096 becomes
        // 0xA5 and byte 4097 becomes 0xA4.
        for (int i = 4096; i < bytes.Length; i++)
        {
            bytes[i] = (byte)(0xA5 ^ i);
        }

        File.WriteAllBytes(path, bytes);
        using var log = new CapturedLog();

        using (var store = new SqliteSettingsStore(path))
        {
            store.SetInt("fresh", 2);
            Assert.Equal(2, store.GetInt("fresh"));
        }

        Assert.Single(Directory.GetFiles(temp.Path, "settings.db.corrupt-*"));
        Assert.Contains(log.Sink.Entries, e => e.Level == LogLevel.Error);
    }
}
