/*
 * Checks SqliteSettingsStore.ReadOnlyCopy, which loads a settings file into a MemorySettingsStore
 * and leaves the disk as it was. Two tests write a file with the ordinary store and close it
 * before copying, and one of them also holds the copy against a reopened store, so both ways of
 * reading must agree. The last test covers a file that is absent or is no database.
 */
using Valkora.Engine.Tests.Logging;

namespace Valkora.Engine.Tests.Storage;

public sealed class ReadOnlyCopyTests : IDisposable
{
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    [Fact]
    public void A_read_only_copy_holds_every_stored_value_and_leaves_the_files_alone()
    {
        string file = Path.Combine(temp.Path, "settings.db");
        using (var store = new SqliteSettingsStore(file))
        {
            store.SetInt("coins", -42);
            store.SetFloat("volume", 0.75f);
            store.SetString("100001core", "eyZ7HUBhqQ0iLGM5VCX0S31=");
        }

        // The file names would reveal side files, such as a journal left by opening the database,
        // and the bytes would reveal a change in the file itself.
        string[] before = Directory.GetFiles(temp.Path);
        byte[] bytes = File.ReadAllBytes(file);

        using MemorySettingsStore copy = SqliteSettingsStore.ReadOnlyCopy(file);
        // The copy itself accepts changes; they stay in memory, so the file still gives -42 at the
        // end.
        copy.SetInt("coins", 7);

        Assert.Equal(7, copy.GetInt("coins"));
        Assert.Equal(0.75f, copy.GetFloat("volume"));
        Assert.Equal("eyZ7HUBhqQ0iLGM5VCX0S31=", copy.GetString("100001core"));
        Assert.Equal(before, Directory.GetFiles(temp.Path));
        Assert.Equal(bytes, File.ReadAllBytes(file));
        using var reopened = new SqliteSettingsStore(file);
        Assert.Equal(-42, reopened.GetInt("coins"));
    }

    [Theory]
    [InlineData("reopened")]
    [InlineData("read-only copy")]
    public void Both_readers_decode_rows_alike_and_pass_over_rows_of_an_unknown_kind_or_without_a_value(string reader)
    {
        string file = Path.Combine(temp.Path, "settings.db");
        using (var store = new SqliteSettingsStore(file))
        {
            store.SetInt("coins", int.MinValue);
            store.SetFloat("volume", -0.5f);
            store.SetString("empty", "");
        }

        // Rows a later version or a damaged write may leave: a kind this build does not know, and a missing value.
        using (var other = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + file + ";Pooling=False"))
        {
            // Pooling is off, so disposing this connection really closes the file before the
            // reader under test opens it.
            other.Open();
            using Microsoft.Data.Sqlite.SqliteCommand insert = other.CreateCommand();
            insert.CommandText = "INSERT INTO settings (key, kind, value) VALUES ('future', 9, 'x'), ('lost', 3, NULL)";
            insert.ExecuteNonQuery();
        }

        using ISettingsStore read = reader == "reopened" ? new SqliteSettingsStore(file) : SqliteSettingsStore.ReadOnlyCopy(file);

        Assert.Equal(int.MinValue, read.GetInt("coins"));
        Assert.Equal(-0.5f, read.GetFloat("volume"));
        Assert.True(read.HasKey("empty"));
        // A stored empty string counts as a value, so the caller's default is not used.
        Assert.Equal("", read.GetString("empty", "default"));
        // Both odd rows read as absent keys, and they do not stop the good rows from loading.
        Assert.False(read.HasKey("future"));
        Assert.False(read.HasKey("lost"));
    }

    [Fact]
    public void A_missing_or_unreadable_file_gives_an_empty_copy()
    {
        string damaged = Path.Combine(temp.Path, "damaged.db");
        // The repeated byte gives a file without the SQLite header, so it cannot be opened as a
        // database.
        File.WriteAllBytes(damaged, [.. Enumerable.Repeat((byte)0x5A, 8192)]);

        using MemorySettingsStore missing = SqliteSettingsStore.ReadOnlyCopy(Path.Combine(temp.Path, "absent.db"));
        using MemorySettingsStore unreadable = SqliteSettingsStore.ReadOnlyCopy(damaged);

        Assert.False(missing.HasKey("coins"));
        Assert.False(unreadable.HasKey("coins"));
        Assert.Equal(8192, new FileInfo(damaged).Length);
        // SQLite creates a missing file by default when it opens one, so this makes sure that
        // asking for a copy does not.
        Assert.False(File.Exists(Path.Combine(temp.Path, "absent.db")));
    }
}
