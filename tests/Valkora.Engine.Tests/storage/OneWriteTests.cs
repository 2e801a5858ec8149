using System.Diagnostics;
using Valkora.Engine.Tests.Logging;

namespace Valkora.Engine.Tests.Storage;

/// <summary>Several settings written as one: held back until the end, then on disk all together or not at all.</summary>
public sealed class OneWriteTests : IDisposable
{
    private readonly TempFolder temp = new();
    private readonly List<string> mounted = new();

    public void Dispose()
    {
        foreach (string folder in mounted) Run("umount", folder);
        temp.Dispose();
    }

    [Fact]
    public void A_write_is_held_back_read_back_as_written_and_reaches_the_disk_only_at_its_end()
    {
        string path = temp.Combine("settings.db");
        using var store = new SqliteSettingsStore(path);
        StoredSettings.Current = store;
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

        Assert.Equal(1, StoredSettings.GetInt("count"));
        Assert.False(StoredSettings.HasKey("pack"));
        Assert.False(StoredSettings.IsInOneWrite);
    }

    [SkippableTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void On_a_full_disk_nothing_of_the_write_reaches_the_file_and_what_is_kept_goes_whole_with_the_next_write(bool keep)
    {
        string folder = SmallDisk();
        string path = Path.Combine(folder, "settings.db");
        using var store = new SqliteSettingsStore(path);
        var failures = new List<bool>();
        store.WriteFailed += (_, full) => failures.Add(full);
        store.SetString("stars", "100");
        store.SetString("piece", "none");
        string filler = Fill(folder);

        bool written = store.WriteAll(
            [SettingChange.OfString("stars", "0"), SettingChange.OfString("piece", new string('p', 300_000))], keep);

        Assert.False(written);
        Assert.Equal([true], failures);
        using (var reader = new SqliteSettingsStore(path))
        {
            Assert.Equal(("100", "none"), (reader.GetString("stars"), reader.GetString("piece")));
        }

        Assert.Equal(keep ? "0" : "100", store.GetString("stars"));

        // Room again: the next write, of something else, takes what was kept with it.
        File.Delete(filler);
        store.SetInt("later", 1);
        using (var reader = new SqliteSettingsStore(path))
        {
            Assert.Equal(1, reader.GetInt("later"));
            Assert.Equal(keep ? ("0", 300_000) : ("100", 4), (reader.GetString("stars"), reader.GetString("piece").Length));
        }
    }

    // A file system of its own, small enough to fill; root only.
    private string SmallDisk()
    {
        string folder = Directory.CreateDirectory(temp.Combine("small")).FullName;
        Skip.IfNot(Run("mount", "-t", "tmpfs", "-o", "size=1m", "tmpfs", folder) == 0, "mounting a small file system needs root");
        mounted.Add(folder);
        return folder;
    }

    // Fills the file system up to its last block.
    private static string Fill(string folder)
    {
        string filler = Path.Combine(folder, "filler");
        using var stream = new FileStream(filler, FileMode.Create);
        var block = new byte[4096];
        try
        {
            while (true) stream.Write(block);
        }
        catch (IOException)
        {
            // Full.
        }

        return filler;
    }

    private static int Run(string file, params string[] args)
    {
        var info = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (string a in args) info.ArgumentList.Add(a);
        using Process p = Process.Start(info)!;
        p.WaitForExit();
        return p.ExitCode;
    }
}
