/*
 * Checks that grouped changes, made through StoredSettings.InOneWrite or a store's WriteAll, take
 * effect as a whole. The tests using InOneWrite first install their store in the static
 * StoredSettings.Current, which the static calls then use. For database files, a second
 * SqliteSettingsStore on the same path shows what has reached the disk, while the writing store
 * shows what it holds. The cases are a write that succeeds, one whose callback throws, and one
 * that meets a full disk.
 */
using Valkora.Engine.Tests.Logging;
using Valkora.Tests.Shared;

namespace Valkora.Engine.Tests.Storage;

/// <summary>Several settings written as one: held back until the end, then on disk all together or not at all.</summary>
public sealed class OneWriteTests : IDisposable
{
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    [Fact]
    public void A_write_is_held_back_read_back_as_written_and_reaches_the_disk_only_at_its_end()
    {
        string path = temp.Combine("settings.db");
        using var store = new SqliteSettingsStore(path);
        StoredSettings.Current = store;
        // Stored before the write begins, so the reader inside it has old values to find: one key
        // to be deleted and one to be changed.
        store.SetString("gone", "x");
        store.SetInt("count", 1);

        bool written = StoredSettings.InOneWrite(() =>
        {
            StoredSettings.SetInt("count", 2);
            StoredSettings.SetString("pack", "whole");
            StoredSettings.DeleteKey("gone");
            // Read back as written, inside the write and inside one joined to it.
            Assert.Equal(2, StoredSettings.GetInt("count"));
            Assert.False(StoredSettings.HasKey("gone"));
            // The joined write reports success but does not end the outer one: IsInOneWrite is
            // still true afterwards.
            Assert.True(StoredSettings.InOneWrite(() => StoredSettings.SetFloat("half", 0.5f)));
            Assert.Equal(0.5f, StoredSettings.GetFloat("half"));
            Assert.True(StoredSettings.IsInOneWrite);
            // Nothing reached the file yet.
            using var reader = new SqliteSettingsStore(path);
            Assert.Equal(1, reader.GetInt("count"));
            Assert.False(reader.HasKey("pack"));
            Assert.True(reader.HasKey("gone"));
        });

        Assert.True(written);
        Assert.False(StoredSettings.IsInOneWrite);
        using var after = new SqliteSettingsStore(path);
        Assert.Equal((2, "whole", 0.5f, false), (after.GetInt("count"), after.GetString("pack"), after.GetFloat("half"), after.HasKey("gone")));
    }

    [Fact]
    public void A_change_that_throws_writes_nothing()
    {
        var store = new MemorySettingsStore();
        StoredSettings.Current = store;
        store.SetInt("count", 1);

        Assert.Throws<InvalidOperationException>(() => StoredSettings.InOneWrite(() =>
        {
            StoredSettings.SetInt("count", 2);
            StoredSettings.SetString("pack", "half");
            throw new InvalidOperationException("stopped half-way");
        }));

        // The exception reaches the caller, the held values are dropped, and the open state is
        // cleared so that a later write starts afresh.
        Assert.Equal(1, StoredSettings.GetInt("count"));
        Assert.False(StoredSettings.HasKey("pack"));
        Assert.False(StoredSettings.IsInOneWrite);
    }

    [SkippableTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void On_a_full_disk_nothing_of_the_write_reaches_the_file_and_what_is_kept_goes_whole_with_the_next_write(bool keep)
    {
        using SmallDisk disk = SmallDisk.Mount(temp.Combine());
        string path = Path.Combine(disk.Folder, "settings.db");
        // Declared after the disk, so it is disposed first and the database is closed before the
        // disk goes.
        using var store = new SqliteSettingsStore(path);
        var failures = new List<bool>();
        store.WriteFailed += (_, full) => failures.Add(full);
        store.SetString("stars", "100");
        store.SetString("piece", "none");
        string filler = disk.Fill();

        // The 300,000 characters are what does not fit. The tiny change to stars comes first in
        // the list and must not reach the file on its own.
        bool written = store.WriteAll(
            [SettingChange.OfString("stars", "0"), SettingChange.OfString("piece", new string('p', 300_000))], keep);

        Assert.False(written);
        Assert.Equal([true], failures);
        using (var reader = new SqliteSettingsStore(path))
        {
            Assert.Equal(("100", "none"), (reader.GetString("stars"), reader.GetString("piece")));
        }

        // With keep the store goes on answering with the unsaved "0"; without it, it returns to
        // the "100" on disk.
        Assert.Equal(keep ? "0" : "100", store.GetString("stars"));

        // Room again: the next write, of something else, takes what was kept with it.
        File.Delete(filler);
        store.SetInt("later", 1);
        using (var reader = new SqliteSettingsStore(path))
        {
            Assert.Equal(1, reader.GetInt("later"));
            // Without keep the old pair remains, the 4 being the length of "none"; the later write
            // went through in both cases.
            Assert.Equal(keep ? ("0", 300_000) : ("100", 4), (reader.GetString("stars"), reader.GetString("piece").Length));
        }
    }
}
