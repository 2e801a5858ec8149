using System.Diagnostics;
using Xunit;

namespace Valkora.Tests.Shared;

/// <summary>
/// A file system of its own (tmpfs), small enough to fill, mounted on a folder for one test; mounting needs root,
/// and a test without it is skipped. Filled, it leaves a chosen number of bytes free.
/// </summary>
internal sealed class SmallDisk : IDisposable
{
    private SmallDisk(string folder) => Folder = folder;

    public string Folder { get; }

    /// <summary>Mounts a file system of the size on a fresh folder under the parent; skips the test when it cannot.</summary>
    public static SmallDisk Mount(string parent, string size = "1m")
    {
        string folder = Directory.CreateDirectory(Path.Combine(parent, "small-" + Guid.NewGuid().ToString("N"))).FullName;
        Skip.IfNot(Run("mount", "-t", "tmpfs", "-o", "size=" + size, "tmpfs", folder) == 0, "mounting a small file system needs root");
        return new SmallDisk(folder);
    }

    /// <summary>Fills the disk, leaving about this many bytes free; the filler's path frees them all again.</summary>
    public string Fill(int leaveFree = 0)
    {
        string reserve = Path.Combine(Folder, "reserve");
        if (leaveFree > 0) File.WriteAllBytes(reserve, new byte[leaveFree]);
        string filler = Path.Combine(Folder, "filler");
        using (var stream = new FileStream(filler, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.None))
        {
            var block = new byte[4096];
            try
            {
                while (true) stream.Write(block);
            }
            catch (IOException)
            {
                // Full.
            }
        }

        if (leaveFree > 0) File.Delete(reserve);
        return filler;
    }

    public void Dispose() => Run("umount", Folder);

    private static int Run(string file, params string[] args)
    {
        var info = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (string a in args) info.ArgumentList.Add(a);
        using Process p = Process.Start(info)!;
        p.WaitForExit();
        return p.ExitCode;
    }
}
