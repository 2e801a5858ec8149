using System.Diagnostics;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;

namespace Valkora.Window.Tests;

/// <summary>Takes a running game through the privacy window and the guest login with real taps, to a started session.</summary>
public abstract class GuestRoadSession : WindowSession
{
    // Window pixels of the 540 x 960 window.
    private const int AgreeX = 270, AgreeY = 665;
    private const int GuestX = 97, GuestY = 727;

    private static bool Orange(byte r, byte g, byte b) => r > 220 && g > 135 && g < 180 && b < 80;
    private static bool GuestBlue(byte r, byte g, byte b) => r < 90 && g > 140 && g < 175 && b > 225;

    // A skill-card offer: the blue faces of its cards.
    protected static bool CardOffer(PngImage s) => Count(s, CardBlue, 40, 280, 500, 530) > 16_000;

    // Three cards in a row (an ordinary offer) rather than the surprise offer's two.
    private static bool ThreeCards(PngImage s) => Count(s, CardBlue, 45, 300, 100, 500) > 4000;

    /// <summary>Takes the first card of the offer shown: its take button lies under the cards.</summary>
    protected void AnswerCard(string id, PngImage offer, string prefix)
    {
        bool three = ThreeCards(offer);
        Tap(id, three ? 110 : 190, 405);
        (int x, int y) = three ? (270, 750) : (157, 746);
        WaitFor(id, prefix + "-card-chosen.png", s => Count(s, Orange, x - 70, y - 25, x + 70, y + 25) > 4000, 10);
        Tap(id, x, y);
        WaitFor(id, prefix + "-card-taken.png", s => !CardOffer(s), 10);
    }

    private static readonly Lock s_wonGuideLock = new();
    private static string? s_wonGuide;
    private static readonly Stopwatch s_wonGuideAge = new();

    // A copy of the guide-won folder is a player who quit when the folder was made. Past the game's 300 s away its
    // start offers the offline earnings first and the home's announcements wait for its next showing, so the folder
    // is made again before its copies could be that old (the game's away time runs on the clock, as the server's).
    private static readonly TimeSpan WonGuideFreshFor = TimeSpan.FromSeconds(180);

    private static bool CardBlue(byte r, byte g, byte b) => Math.Abs(r - 46) <= 6 && Math.Abs(g - 56) <= 6 && Math.Abs(b - 102) <= 6;

    /// <summary>
    /// Fills the data folder with a guest who won the guide battle (stage 1) with a skill card, had its first-clear
    /// work done and quit the ordinary way. The first test to ask plays that once; every test gets a copy of its own.
    /// </summary>
    internal void CopyGuideBattleWon(string data)
    {
        lock (s_wonGuideLock)
        {
            if (s_wonGuide is null || s_wonGuideAge.Elapsed > WonGuideFreshFor)
            {
                string folder = Path.Combine(Path.GetTempPath(), "valkora-window-guide-won-" + Guid.NewGuid().ToString("N"));
                try
                {
                    WinGuideBattle(folder);
                }
                catch
                {
                    DeleteFolder(folder);
                    throw;
                }

                AppDomain.CurrentDomain.ProcessExit += (_, _) => DeleteFolder(folder);
                s_wonGuide = folder;
                s_wonGuideAge.Restart();
            }
        }

        CopyFolder(s_wonGuide, data);
    }

    private void WinGuideBattle(string data)
    {
        using var game = new RunningDesktop(["--data", data, "--battle-test", "win", .. PlayOut]);
        ReachSession(game, firstStart: true);
        string window = GameWindow(game);
        WaitFor(window, "guide-won-1-card.png", s => Count(s, CardBlue, 120, 280, 262, 530) > 8000, 60);
        TakeCard(window, 190, "guide-won-2-card-chosen.png");
        game.WaitForOutput("Battle end: victory recorded, stage 10001,", TimeSpan.FromSeconds(60));
        // The first-clear work (offer triggers, then the reward with its blue OK) comes 3 s after the victory.
        WaitFor(window, "guide-won-3-first-clear.png", s => Count(s, GuestBlue, 170, 665, 370, 730) > 10_000, 30);
        Quit(game);
    }

    /// <summary>
    /// Ends the game by SIGTERM once every request it sent has its answer; saves still waiting out their coalescing
    /// time are sent as the game quits.
    /// </summary>
    internal static void Quit(RunningDesktop game)
    {
        game.WaitForAnswers(TimeSpan.FromSeconds(20));
        RunningDesktop.Signal(game.GamePid(), "TERM");
        Assert.True(game.Process.WaitForExit(20_000), game.Describe());
        Assert.True(game.Process.ExitCode == 0, game.Describe());
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (string dir in Directory.GetDirectories(from)) CopyFolder(dir, Path.Combine(to, Path.GetFileName(dir)));
    }

    private static void DeleteFolder(string folder)
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>A first start: agree, log in as a guest; a later start logs in by itself. Gives the session's user id.</summary>
    internal string ReachSession(RunningDesktop game, bool firstStart)
    {
        if (firstStart)
        {
            string window = GameWindow();
            WaitForScreen(window, s => Count(s, Orange, 140, 635, 400, 700) > 10_000, "the privacy window");
            Tap(window, AgreeX, AgreeY);
            WaitForScreen(window, s => Count(s, GuestBlue, 25, 695, 170, 760) > 5000, "the start screen");
            Tap(window, GuestX, GuestY);
        }
        const string marker = "Session started: uid ";
        game.WaitForOutput(marker, TimeSpan.FromSeconds(40));
        string output = game.Output;
        int from = output.IndexOf(marker, StringComparison.Ordinal) + marker.Length;
        return output[from..output.IndexOf(',', from)];
    }

    /// <summary>What the window shows now.</summary>
    internal PngImage Screen(string window, string name) =>
        TryScreen(window, name) ?? throw new InvalidOperationException("the window could not be captured");

    private PngImage? TryScreen(string window, string name)
    {
        string path = Path.Combine(Temp, name);
        File.Delete(path);
        RunImport(window, path);
        if (!File.Exists(path)) return null;
        Keep(path, name);
        return PngImage.Read(File.ReadAllBytes(path));
    }

    private void WaitForScreen(string window, Func<PngImage, bool> condition, string what)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < TimeSpan.FromSeconds(20))
        {
            if (TryScreen(window, "road-wait.png") is { } shot && condition(shot)) return;
            WaitGameTime(TimeSpan.FromMilliseconds(250));
        }
        throw new TimeoutException(what + " never showed");
    }

    /// <summary>The first start's records with the first stages marked finished, newer on the game server than on the device.</summary>
    protected static void SeedFinishedStages(string dataFolder, string uid, int count)
    {
        var records = new JsonArray();
        for (int i = 0; i < count; i++)
        {
            records.Add(new JsonObject { ["stageID"] = 10001 + i, ["isFinished"] = true, ["waveHighest"] = 10, ["topStarRating"] = 3 });
        }

        var stage = new JsonObject { ["selectedStageID"] = 10001 + count, ["newUnlockStageID"] = 0, ["records"] = records, ["versionData"] = 1000, ["userID"] = uid };
        SqliteConnection.ClearAllPools();
        using var c = new SqliteConnection("Data Source=" + Path.Combine(dataFolder, "server.db"));
        c.Open();
        using var write = c.CreateCommand();
        write.CommandText = """
            INSERT INTO records(uid, name, version, json, updated_ms) VALUES($u, 'stage', 1000, $j, 0)
            ON CONFLICT(uid, name) DO UPDATE SET version = 1000, json = excluded.json;
            """;
        write.Parameters.AddWithValue("$u", long.Parse(uid, System.Globalization.CultureInfo.InvariantCulture));
        write.Parameters.AddWithValue("$j", stage.ToJsonString());
        Assert.Equal(1, write.ExecuteNonQuery());
    }
}
