using System.Diagnostics;

namespace Valkora.Window.Tests;

/// <summary>
/// A data folder the game cannot use never ends it before its window: the window opens and says which folder and
/// why, play goes on with settings in memory, and what the folder already holds is left as it was.
/// </summary>
public sealed class DataFolderWindowTests : WindowSession
{
    public static TheoryData<string> Kinds => ["a-file", "read-only", "full-disk"];

    [SkippableTheory]
    [MemberData(nameof(Kinds))]
    public void An_unusable_data_folder_is_named_on_screen_and_on_standard_error_and_play_goes_on(string kind)
    {
        string? reason = DesktopProcess.WhyNoDisplay();
        Skip.If(reason is not null, reason);
        string data = Path.Combine(Temp, "data");
        string expected;
        string? stored = null;
        var unmount = new List<string>();
        try
        {
            switch (kind)
            {
                case "a-file":
                    File.WriteAllText(data, "a file where the folder should be");
                    expected = "it is a file, not a folder";
                    break;
                case "read-only":
                    // A folder with a stored game in it, then made read-only.
                    var first = DesktopProcess.Run(["--data", data, "--frames", "150"]);
                    Assert.True(first.ExitCode == 0, first.Describe());
                    stored = Path.Combine(data, "settings.db");
                    expected = MakeReadOnly(data, unmount);
                    break;
                default:
                    Skip.IfNot(Mount(["-t", "tmpfs", "-o", "size=256k", "tmpfs", Directory.CreateDirectory(data).FullName]), "mounting a small file system needs root");
                    unmount.Add(data);
                    // Fill it up.
                    try { File.WriteAllBytes(Path.Combine(data, "filler"), new byte[1024 * 1024]); } catch (IOException) { }
                    expected = "the disk is full";
                    break;
            }

            byte[]? before = stored is null ? null : File.ReadAllBytes(stored);
            string shot = Path.Combine(Temp, kind + ".png");
            var result = DesktopProcess.Run(["--data", data, "--screenshot", shot, "--frames", "600"]);

            Assert.True(result.ExitCode == 0 && File.Exists(shot), result.Describe());
            string[] lines = result.Error.Split('\n').Where(l => l.Contains(data, StringComparison.Ordinal)).ToArray();
            string line = Assert.Single(lines);
            Assert.Contains($"The data folder {data} cannot be used ({expected})", line);
            Assert.DoesNotContain("   at ", result.Output + result.Error);
            Assert.DoesNotContain("Unhandled", result.Output + result.Error);
            // Play goes on: the start-up reaches its first-start privacy window against a game server held in memory.
            Assert.True(result.Output.Contains("OpenWindow PrivacyPolicyView", StringComparison.Ordinal), result.Describe());
            if (stored is not null) Assert.Equal(before, File.ReadAllBytes(stored));

            string kept = Path.Combine(AppContext.BaseDirectory, "TestResults", "data-folder-" + kind + ".png");
            Directory.CreateDirectory(Path.GetDirectoryName(kept)!);
            File.Copy(shot, kept, overwrite: true);
            var image = PngImage.Read(File.ReadAllBytes(shot));
            // The warning's amber lines sit at the top, inside the window's width.
            int amber = 0, amberAtEdges = 0;
            for (int y = 0; y < image.Height * 0.2; y++)
            {
                for (int x = 0; x < image.Width; x++)
                {
                    var (r, g, b, _) = image[x, y];
                    if (r > 200 && g > 130 && g < 220 && b < 110)
                    {
                        amber++;
                        if (x < 10 || x >= image.Width - 10) amberAtEdges++;
                    }
                }
            }
            Assert.True(amber > 400, $"only {amber} warning-coloured pixels at the top");
            Assert.Equal(0, amberAtEdges);
        }
        finally
        {
            foreach (string mount in unmount) Run("umount", [mount]);
        }
    }

    /// <summary>A read-only bind mount when root may mount (root ignores permissions), else the folder's permissions.</summary>
    private static string MakeReadOnly(string folder, List<string> unmount)
    {
        if (Environment.UserName != "root" && !OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            return "no permission to write there";
        }
        Skip.IfNot(Mount(["--bind", folder, folder]), "mounting needs root with the right to mount");
        unmount.Add(folder);
        Skip.IfNot(Mount(["-o", "remount,bind,ro", folder]), "a read-only remount is not allowed here");
        return "it is on a read-only file system";
    }

    private static bool Mount(string[] args) => Run("mount", args) == 0;

    private static int Run(string file, string[] args)
    {
        try
        {
            var info = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            foreach (string a in args) info.ArgumentList.Add(a);
            using var p = Process.Start(info)!;
            p.WaitForExit(20_000);
            return p.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return -1;
        }
    }
}
