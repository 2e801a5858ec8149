/*
 * Starts the desktop game on data folders it cannot write to, that fill up while it runs, or whose
 * databases are damaged, and checks that a session still begins and the trouble is reported.
 * Evidence comes from two sides: messages in the process output, and amber pixels counted in
 * window screenshots, which stand for the warning banner. The mount helpers build the read-only
 * and full-disk conditions, and tests skip where mounting is refused. A mount has to be in place
 * before the game starts and is undone in a finally block, after the game has been disposed.
 */
using System.Diagnostics;
using System.Text;
using Microsoft.Data.Sqlite;

namespace Valkora.Window.Tests;

/// <summary>
/// A data folder the game cannot use never ends it before its window: the window opens and says which folder and
/// why, play goes on with settings in memory, and what the folder already holds is left as it was.
/// </summary>
[LongRoad]
public sealed class DataFolderWindowTests : GuestRoadSession
{
    /// <summary>
    /// The names select a case in the switch below and go into the screenshot's file name.
    /// "full-disk" has no label of its own and lands in the default case, so a new kind without its
    /// own case would be run as a full disk.
    /// </summary>
    public static TheoryData<string> Kinds => ["a-file", "read-only", "full-disk"];

    [SkippableTheory]
    [MemberData(nameof(Kinds))]
    public void An_unusable_data_folder_is_named_on_screen_and_on_standard_error_and_play_goes_on(string kind)
    {
        string? reason = WhyNoInput();
        Skip.If(reason is not null, reason);
        string data = Path.Combine(Temp, "data");
        // The reason the game must give in brackets; the case that prepares the folder sets it.
        string expected;
        // Stays null except in the read-only case, where it turns on the checks that stored
        // progress was kept and makes the main run a later start instead of a first one.
        string? stored = null;
        // Filled only after a mount has succeeded, so the finally block unmounts just what was
        // mounted, even when a skip is thrown halfway through the preparation.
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
                    using (var first = new RunningDesktop(["--data", data]))
                    {
                        // This session has to leave a core record in settings.db, because
                        // MarkProgress rewrites one. The game must have exited before the database
                        // is edited from here.
                        ReachSession(first, firstStart: true);
                        WaitGameTime(TimeSpan.FromMilliseconds(2500));
                        RunningDesktop.Signal(first.GamePid(), "TERM");
                        Assert.True(first.Process.WaitForExit(20_000), first.Describe());
                    }
                    stored = Path.Combine(data, "settings.db");
                    // The mark has to be written before the folder becomes read-only.
                    MarkProgress(stored);
                    expected = MakeReadOnly(data, unmount);
                    break;
                default:
                    // The folder is created while the arguments are evaluated, so the mount point
                    // exists when mount runs. The filler below is 1 MiB against 256 KiB of space,
                    // so its write is expected to fail with an IOException, leaving no room for
                    // the game's files.
                    Skip.IfNot(Mount(["-t", "tmpfs", "-o", "size=256k", "tmpfs", Directory.CreateDirectory(data).FullName]), "mounting a small file system needs root");
                    unmount.Add(data);
                    // Fill it up.
                    try { File.WriteAllBytes(Path.Combine(data, "filler"), new byte[1024 * 1024]); } catch (IOException) { }
                    expected = "the disk is full";
                    break;
            }

            // Taken after the marking and before the game starts, so the comparison after its exit
            // shows changes made by the game alone.
            byte[]? before = stored is null ? null : File.ReadAllBytes(stored);
            using var game = new RunningDesktop(["--data", data]);
            // Play goes on: a guest session starts against a game server held in memory.
            ReachSession(game, firstStart: stored is null);
            PngImage image = Screen(GameWindow(game), "data-folder-" + kind + ".png");
            RunningDesktop.Signal(game.GamePid(), "TERM");
            Assert.True(game.Process.WaitForExit(20_000), game.Describe());

            Assert.True(game.Process.ExitCode == 0, game.Describe());
            // The folder's path may appear in exactly one line of standard error; a second line
            // naming it fails the test, even with the right text.
            string[] lines = game.Error.Split('\n').Where(l => l.Contains(data, StringComparison.Ordinal)).ToArray();
            string line = Assert.Single(lines);
            Assert.Contains($"The data folder {data} cannot be used ({expected})", line);
            // Three spaces and "at" begin a frame of a .NET stack trace, so the problem must be
            // reported without printing an exception.
            Assert.DoesNotContain("   at ", game.Output + game.Error);
            Assert.DoesNotContain("Unhandled", game.Output + game.Error);
            if (stored is not null)
            {
                Assert.Equal(before, File.ReadAllBytes(stored));
                // The stored progress was read and carried into the session (and back to the game server): its saves
                // go on from the marked version, which a fresh record is far below.
                Assert.Matches(@"core record, version 4242\d\d,", game.Output);
            }

            // The warning's amber lines sit at the top over the game's screens, inside the window's width.
            int amber = 0, amberAtEdges = 0;
            // In a window 960 pixels high this scans rows 0 to 143. Amber in the outer 8 columns
            // on either side would mean the text runs to the window's edge.
            for (int y = 0; y < image.Height * 0.15; y++)
            {
                for (int x = 0; x < image.Width; x++)
                {
                    var (r, g, b, _) = image[x, y];
                    if (r > 200 && g > 130 && g < 220 && b < 110)
                    {
                        amber++;
                        if (x < 8 || x >= image.Width - 8) amberAtEdges++;
                    }
                }
            }
            Assert.True(amber > 300, $"only {amber} warning-coloured pixels at the top");
            Assert.Equal(0, amberAtEdges);
        }
        finally
        {
            foreach (string mount in unmount) Run("umount", [mount]);
        }
    }

    [SkippableFact]
    public void A_disk_that_fills_during_a_session_is_told_on_screen_and_the_line_goes_once_there_is_room()
    {
        string? reason = WhyNoInput();
        Skip.If(reason is not null, reason);
        string data = Directory.CreateDirectory(Path.Combine(Temp, "data")).FullName;
        // Mounted before the try block, so a skip here leaves nothing to unmount.
        Skip.IfNot(Mount(["-t", "tmpfs", "-o", "size=8m", "tmpfs", data]), "mounting a small file system needs root");
        try
        {
            using var game = new RunningDesktop(["--data", data]);
            ReachSession(game, firstStart: true);
            string window = GameWindow(game);
            WaitGameTime(TimeSpan.FromMilliseconds(2500));
            // No amber before the disk fills, so what is counted later comes from the warning and
            // not from the game's own picture.
            Assert.Equal(0, AmberAtTop(Screen(window, "disk-room.png")));

            string filler = Path.Combine(data, "filler");
            // 16 MiB cannot fit into the 8 MiB file system; the failed write uses up the remaining
            // room, and the exception is expected.
            try { File.WriteAllBytes(filler, new byte[16 * 1024 * 1024]); } catch (IOException) { }
            PngImage full = WaitFor(window, "disk-filled-during-session.png", shot => AmberAtTop(shot) > 300, seconds: 15);
            Assert.True(AmberAtTop(full) > 300);

            // Deleting the filler frees the space under the running game, which must then remove
            // the warning entirely, without a restart.
            File.Delete(filler);
            WaitFor(window, "disk-room-again.png", shot => AmberAtTop(shot) == 0, seconds: 15);
            RunningDesktop.Signal(game.GamePid(), "TERM");
            Assert.True(game.Process.WaitForExit(20_000), game.Describe());
            Assert.True(game.Process.ExitCode == 0, game.Describe());
            Assert.Contains($"The disk of the data folder {data} is full", game.Output + game.Error);
            Assert.Contains($"The disk of the data folder {data} has room again.", game.Output + game.Error);
        }
        finally
        {
            Run("umount", [data]);
        }
    }

    [SkippableFact]
    public void Damaged_settings_and_server_databases_set_aside_are_each_told_on_screen_in_one_line()
    {
        string? reason = WhyNoInput();
        Skip.If(reason is not null, reason);
        string data = Path.Combine(Temp, "data");
        using (var first = new RunningDesktop(["--data", data]))
        {
            ReachSession(first, firstStart: true);
            Quit(first);
        }

        foreach (string file in new[] { "settings.db", "server.db" })
        {
            string path = Path.Combine(data, file);
            byte[] bytes = File.ReadAllBytes(path);
            // An SQLite file begins with a 100-byte header, so overwriting it makes the database
            // unreadable while the file keeps its length. The fixed seed repeats the same damage
            // on every run.
            new Random(5).NextBytes(bytes.AsSpan(0, 100));
            File.WriteAllBytes(path, bytes);
        }

        using var game = new RunningDesktop(["--data", data]);
        // Passed as a first start although the folder was used before, since both databases are
        // expected to be set aside.
        ReachSession(game, firstStart: true);
        PngImage image = Screen(GameWindow(game), "damaged-files-set-aside.png");
        RunningDesktop.Signal(game.GamePid(), "TERM");
        Assert.True(game.Process.WaitForExit(20_000), game.Describe());

        Assert.Contains("Stored settings file " + Path.Combine(data, "settings.db") + " was unreadable", game.Output + game.Error);
        Assert.Contains("The server database " + Path.Combine(data, "server.db") + " is damaged", game.Output + game.Error);
        // Two lines of text in the banner: amber on two bands of rows and nothing below them (in the middle of the
        // window, clear of the battle bar's level label and coin at the sides).
        var rows = Enumerable.Range(0, image.Height / 4).Where(y => AmberInRow(image, y, 100, image.Width - 100) > 0).ToArray();
        // The rows are in ascending order, so the last one is the lowest amber row. Starting at 8
        // with 25 per line, two lines end before row 58, and amber at row 33 or below proves that
        // the second line is there.
        Assert.True(AmberAtTop(image) > 300, "the banner is not shown");
        Assert.True(rows[^1] < 8 + (2 * 25), $"the banner runs down to row {rows[^1]}: more than two lines");
        Assert.Contains(rows, y => y >= 8 + 25);
    }

    /// <summary>
    /// Counts columns from left up to but not including right; a negative right means the full
    /// width. The colour limits repeat those in the first test's pixel loop, so change both
    /// together.
    /// </summary>
    private static int AmberInRow(PngImage image, int y, int left = 0, int right = -1)
    {
        int amber = 0;
        for (int x = left; x < (right < 0 ? image.Width : right); x++)
        {
            var (r, g, b, _) = image[x, y];
            if (r > 200 && g > 130 && g < 220 && b < 110) amber++;
        }

        return amber;
    }

    private static int AmberAtTop(PngImage image) =>
        Enumerable.Range(0, (int)(image.Height * 0.15)).Sum(y => AmberInRow(image, y));

    /// <summary>Gives the stored core record a version only that record can have brought (the log names a save by its version).</summary>
    private static void MarkProgress(string settings)
    {
        // The key carries a prefix before "core", hence the LIKE. The value is Base64 over UTF-8
        // JSON and has to be stored again in the same form.
        string key = ShutdownWindowTests.Query(settings, "SELECT key FROM settings WHERE key LIKE '%core'");
        string value = ShutdownWindowTests.Query(settings, $"SELECT value FROM settings WHERE key = '{key}'");
        string json = Encoding.UTF8.GetString(Convert.FromBase64String(value));
        // Regex.Replace returns the text unchanged when nothing matches, so a missing version has
        // to fail here. The new value 424200 fits the pattern 4242 plus two digits looked for
        // later, which leaves room for 99 further versions.
        Assert.Matches("\"versionData\":\\d+", json);
        string marked = Convert.ToBase64String(Encoding.UTF8.GetBytes(System.Text.RegularExpressions.Regex.Replace(json, "\"versionData\":\\d+", "\"versionData\":424200")));
        // Without pooling, disposing the connection really closes the file before the folder is
        // remounted and its bytes are read.
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = settings, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        // The checkpoint moves the update from the write-ahead log into settings.db itself and
        // empties the log, so the main file alone holds the mark.
        command.CommandText = "UPDATE settings SET value = $v WHERE key = $k; PRAGMA wal_checkpoint(TRUNCATE);";
        command.Parameters.AddWithValue("$v", marked);
        command.Parameters.AddWithValue("$k", key);
        command.ExecuteNonQuery();
    }

    /// <summary>A read-only bind mount when root may mount (root ignores permissions), else the folder's permissions.</summary>
    private static string MakeReadOnly(string folder, List<string> unmount)
    {
        // The two ways give different reasons, and the returned text must match the one the game
        // reports for that way.
        if (Environment.UserName != "root" && !OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            return "no permission to write there";
        }
        // Binding the folder onto itself makes it a mount of its own, which can then be made
        // read-only without touching the file system around it. It is registered between the two
        // steps so that a refused remount is still undone.
        Skip.IfNot(Mount(["--bind", folder, folder]), "mounting needs root with the right to mount");
        unmount.Add(folder);
        Skip.IfNot(Mount(["-o", "remount,bind,ro", folder]), "a read-only remount is not allowed here");
        return "it is on a read-only file system";
    }

    private static bool Mount(string[] args) => Run("mount", args) == 0;

    /// <summary>
    /// Returns the exit code, or -1 when the program cannot be started, so a system without mount
    /// leads to a skip instead of an error. Arguments go through ArgumentList, so paths with spaces
    /// need no quoting.
    /// </summary>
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
