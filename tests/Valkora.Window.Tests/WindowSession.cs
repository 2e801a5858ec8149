using System.Diagnostics;

namespace Valkora.Window.Tests;

/// <summary>
/// What the window tests share: a temporary folder, runs of the executable that end in a screenshot (kept in
/// TestResults/ for a person to look at), real input through xdotool while the window is up, and pixel counts.
/// </summary>
public abstract class WindowSession : IDisposable
{
    protected readonly string Temp = Path.Combine(Path.GetTempPath(), "valkora-window-" + Guid.NewGuid().ToString("N"));

    /// <summary>How many frames a second a game drawn for a test draws at most (a screenshot takes a few a second).</summary>
    internal const string DrawsPerSecond = "10";

    /// <summary>
    /// Arguments for a game that plays battles to their end: each frame is 1/60 s of game time and one in three is
    /// drawn, so the game runs ahead of the wall clock by what the skipped drawing saves, at most three times as fast.
    /// </summary>
    internal static readonly string[] PlayOut = ["--fixed-step", "--draw-every", "3"];

    private VirtualDisplay? _second;

    protected WindowSession()
    {
        Directory.CreateDirectory(Temp);
        VirtualDisplay.TakeForTest();
    }

    public void Dispose()
    {
        if (_second is not null) VirtualDisplay.GiveBackExtra(_second);
        VirtualDisplay.GiveBack();
        try { Directory.Delete(Temp, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Until the scope ends, games, input and screenshots go to the test's second display (its own Xvfb, taken on
    /// first use and kept for the test): a second game is started, tapped and shot inside such a scope.
    /// </summary>
    protected IDisposable OnSecondDisplay()
    {
        _second ??= VirtualDisplay.TakeExtra() ?? throw new InvalidOperationException("a second display needs Xvfb");
        return _second.Use();
    }

    /// <summary>Null when a second display can be made here; otherwise why not.</summary>
    protected static string? WhyNoSecondDisplay() =>
        WhyNoInput() ?? (VirtualDisplay.FindOnPath("Xvfb") is null ? "a second display needs Xvfb" : null);

    /// <summary>Null when real input can be sent; otherwise why not.</summary>
    protected static string? WhyNoInput()
    {
        if (VirtualDisplay.WhyNone() is { } reason) return reason;
        return VirtualDisplay.FindOnPath("xdotool") is null ? "xdotool is not installed" : null;
    }

    protected static string Xdo(params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        OnTestDisplay(info);
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit(20_000);
        return output.Trim();
    }

    /// <summary>
    /// Waits for the game's window and returns its id once it is mapped and has stopped moving: the window is
    /// created in the corner and only then centred, and a pointer placed in between lands beside it. Given the
    /// running game, it stops as soon as the game has ended and says what the game printed, which is all there is
    /// to go on when a start fails on a busy machine.
    /// </summary>
    private protected static string GameWindow(RunningDesktop? game = null)
    {
        var watch = Stopwatch.StartNew();
        string? seen = null;
        string place = "";
        long settledAt = 0;
        var frames = game?.Frames ?? DisplayGame();
        while (watch.Elapsed < TimeSpan.FromSeconds(90))
        {
            // The window is up before the first frame ends; between looks the game runs a tenth of a second.
            frames.WaitFrames(6);
            var ids = Xdo("search", "--onlyvisible", "--name", "Space Valkora");
            if (ids.Length > 0)
            {
                string id = ids.Split('\n')[0];
                string now = Xdo("getwindowgeometry", id);
                if (id != seen || now != place)
                {
                    (seen, place) = (id, now);
                    settledAt = frames.Frames;
                }
                else if (frames.Frames - settledAt >= 30)
                {
                    return id;
                }
            }
            if (game is not null && game.Process.HasExited)
                throw new InvalidOperationException($"the game ended (exit code {game.Process.ExitCode}) before its window appeared\n{game.Describe()}");
            if (frames.Ended) throw new InvalidOperationException("the game ended before its window appeared");
        }
        throw new TimeoutException($"the game window did not appear in {watch.Elapsed.TotalSeconds:F0} s" + (game is null ? "" : "\n" + game.Describe()));
    }

    /// <summary>The frames of the game last started on the running test's display.</summary>
    private protected static FrameClock DisplayGame() =>
        VirtualDisplay.Current?.Game ?? throw new InvalidOperationException("no game was started on the test's display");

    /// <summary>Lets the game on the test's display run this many frames (a wait in the game's time, not the wall clock's).</summary>
    protected static void WaitFrames(int frames) => DisplayGame().WaitFrames(frames);

    /// <summary>Lets the game on the test's display run this much time on its own clock.</summary>
    protected static void WaitGameTime(TimeSpan gameTime) => DisplayGame().WaitGameTime(gameTime);

    /// <summary>Puts the pointer at window pixels and makes sure it is over the window, so a press reaches the game.</summary>
    protected static void PointAt(string window, int x, int y)
    {
        var watch = Stopwatch.StartNew();
        string where = "";
        while (watch.Elapsed < TimeSpan.FromSeconds(10))
        {
            Xdo("mousemove", "--window", window, x.ToString(), y.ToString());
            where = Xdo("getmouselocation", "--shell");
            if (where.Split('\n').Contains("WINDOW=" + window)) return;
            WaitFrames(6);
        }
        throw new InvalidOperationException($"the pointer did not reach window {window} at {x}, {y}: {where.Replace('\n', ' ')}");
    }

    /// <summary>
    /// A finger tap at window pixels: the pointer there, press, a hold, release, each lasting a finger's moment of
    /// game time and seen by the game before the next (an event the game has read by the end of a frame after it
    /// was sent; three frames leave room for one that had already begun).
    /// </summary>
    protected static void Tap(string window, int x, int y)
    {
        PointAt(window, x, y);
        Hold(TimeSpan.FromMilliseconds(150));
        Xdo("mousedown", "1");
        Hold(TimeSpan.FromMilliseconds(120));
        Xdo("mouseup", "1");
        Hold(TimeSpan.FromMilliseconds(150));
    }

    /// <summary>The frames an input is held at least for the game to read it (see <see cref="Tap"/>).</summary>
    private protected const int HeldFrames = 3;

    /// <summary>Lets the game run this much time on its clock, and at least <see cref="HeldFrames"/> frames.</summary>
    private protected static void Hold(TimeSpan gameTime) => DisplayGame().WaitFramesAndTime(HeldFrames, gameTime);

    /// <summary>A key press held across frames.</summary>
    protected static void Press(string window, string key)
    {
        Xdo("keydown", "--window", window, key);
        Hold(TimeSpan.FromMilliseconds(120));
        Xdo("keyup", "--window", window, key);
    }

    /// <summary>
    /// Runs a scene for some frames and returns the last one; act (if any) gets the window id once the window has
    /// been up for settleMs of game time.
    /// </summary>
    protected PngImage Shoot(string scene, string name, int frames, Action<string>? act = null, int settleMs = 2000, bool fixedStep = false,
        params string[] extraArgs)
    {
        string shot = Path.Combine(Temp, name);
        var args = new List<string> { "--scene", scene, "--screenshot", shot, "--frames", frames.ToString(), "--data", Path.Combine(Temp, "data-" + name) };
        // At a fixed step the last frame is the same drawn or not: the frames before it need not be.
        if (fixedStep) args.AddRange(PlayOut);
        args.AddRange(extraArgs);
        var result = DesktopProcess.Run(args, withDisplay: true, act is null ? null : () =>
        {
            string window = GameWindow();
            WaitGameTime(TimeSpan.FromMilliseconds(settleMs));
            act(window);
        });
        Assert.True(result.ExitCode == 0 && File.Exists(shot), result.Describe());
        Keep(shot, name);
        return PngImage.Read(File.ReadAllBytes(shot));
    }

    protected string ShotPath(string name) => Path.Combine(Temp, name);

    /// <summary>
    /// Screenshots the window until the condition holds (kept in TestResults/ under the name), a shot every quarter
    /// second of game time. It gives up once both the seconds of the wall clock and as much game time have passed:
    /// a game slowed by a busy machine is waited for.
    /// </summary>
    protected PngImage WaitFor(string window, string name, Func<PngImage, bool> condition, double seconds = 20)
    {
        var watch = Stopwatch.StartNew();
        PngImage? last = null;
        string path = ShotPath(name);
        FrameClock frames = DisplayGame();
        long until = frames.GameMilliseconds + (long)(seconds * 1000);
        while (watch.Elapsed.TotalSeconds < seconds || (frames.GameMilliseconds < until && !frames.Ended))
        {
            File.Delete(path);
            RunImport(window, path);
            if (File.Exists(path))
            {
                last = PngImage.Read(File.ReadAllBytes(path));
                if (condition(last))
                {
                    Keep(path, name);
                    return last;
                }
            }
            if (frames.Ended) break;
            frames.WaitGameTime(TimeSpan.FromMilliseconds(250));
        }
        if (File.Exists(path)) Keep(path, name);
        throw new TimeoutException($"{name}: the window never showed what was awaited");
    }

    /// <summary>
    /// As <see cref="WaitFor"/>, closing the offers the home opens in the way of a player past the first stages (the
    /// time-limited gift, the first-purchase offer) and claiming a returning player's earnings: one tap, then time for
    /// the window to go before another.
    /// </summary>
    protected PngImage WaitPastOffers(string window, string name, Func<PngImage, bool> condition, double seconds = 20) =>
        WaitPast(window, name, condition, seconds, offers: true);

    /// <summary>As <see cref="WaitFor"/>, claiming the returning player's earnings if their window is in the way.</summary>
    protected PngImage WaitPastAway(string window, string name, Func<PngImage, bool> condition, double seconds = 20) =>
        WaitPast(window, name, condition, seconds, offers: false);

    private PngImage WaitPast(string window, string name, Func<PngImage, bool> condition, double seconds, bool offers)
    {
        var sinceTap = Stopwatch.StartNew();
        bool tapped = false;
        return WaitFor(window, name, shot =>
        {
            if (condition(shot)) return true;
            if (tapped && sinceTap.Elapsed.TotalSeconds < 2) return false;
            if (HomeMap.Away(shot)) Tap(window, HomeMap.AwayClaimX, HomeMap.AwayClaimY);
            else if (offers && HomeMap.TimeGift(shot)) Tap(window, HomeMap.GiftCloseX, HomeMap.GiftCloseY);
            else if (offers && HomeMap.FirstPurchase(shot)) Tap(window, HomeMap.OfferCloseX, HomeMap.OfferCloseY);
            else return false;
            tapped = true;
            sinceTap.Restart();

            return false;
        }, seconds);
    }

    /// <summary>
    /// Screenshots the window until a rectangle (right and bottom excluded) looks the same in two shots in a row and
    /// the condition holds: a window that slides or fades in takes no taps until its opening has run.
    /// </summary>
    protected PngImage WaitForStill(string window, string name, Func<PngImage, bool> condition, int left, int top, int right, int bottom, double seconds = 20)
    {
        PngImage? before = null;
        return WaitFor(window, name, shot =>
        {
            bool still = before is not null && condition(shot) && BattleHud.Moved(before, shot, left, top, right, bottom) == 0;
            before = shot;
            return still;
        }, seconds);
    }

    /// <summary>
    /// As <see cref="WaitForStill"/> over the button a tap is about to land on (a box of 140 x 50 around it): a
    /// window that slides or fades in takes the tap once its button stands still.
    /// </summary>
    protected PngImage WaitForButtonStill(string window, string name, Func<PngImage, bool> condition, int x, int y, double seconds = 20) =>
        WaitForStill(window, name, condition, x - 70, y - 25, x + 70, y + 25, seconds);

    protected static void RunImport(string window, string path)
    {
        var info = new ProcessStartInfo("import") { UseShellExecute = false, RedirectStandardError = true };
        OnTestDisplay(info);
        // The fastest deflate level with the sub filter: a shot is looked at once or twice, and the default level
        // made its encoding a quarter of the window tests' time on the processor.
        foreach (string a in new[] { "-window", window, "-quality", "11", "PNG24:" + path }) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        p.WaitForExit(10_000);
    }

    /// <summary>Points a program at the running test's own display.</summary>
    internal static void OnTestDisplay(ProcessStartInfo info) =>
        (VirtualDisplay.Current ?? throw new InvalidOperationException("the test holds no display")).Apply(info);

    /// <summary>
    /// Keeps a screenshot in TestResults/, in a folder of the test class: classes run at once and may use one name,
    /// while a class's own tests run one after another.
    /// </summary>
    protected void Keep(string path, string name)
    {
        string kept = Path.Combine(AppContext.BaseDirectory, "TestResults", GetType().Name, name);
        Directory.CreateDirectory(Path.GetDirectoryName(kept)!);
        File.Copy(path, kept, overwrite: true);
    }

    /// <summary>Waits the stand-in video out (its bar full) and closes it, as a player who wants the reward does.</summary>
    protected void WatchVideo(string window, string shotPrefix)
    {
        WaitFor(window, shotPrefix + "-video.png", StandInVideo.Showing);
        WaitFor(window, shotPrefix + "-video-ended.png", StandInVideo.Ended);
        Tap(window, StandInVideo.CloseX, StandInVideo.CloseY);
    }

    /// <summary>Leaves a battle as a player does: the back key opens the pause menu, then its quit and the confirmation's.</summary>
    protected void LeaveBattle(string window, string shotPrefix)
    {
        Press(window, "Escape");
        WaitFor(window, shotPrefix + "-paused.png", BattleHud.Menu);
        Tap(window, BattleHud.MenuQuitX, BattleHud.MenuQuitY);
        WaitFor(window, shotPrefix + "-quit-confirm.png", BattleHud.Confirm);
        Tap(window, BattleHud.ConfirmQuitX, BattleHud.ConfirmQuitY);
        // Giving up shoots the fighter down; the failure window's Home leads back to the map.
        WaitFor(window, shotPrefix + "-failed.png", BattleHud.Failed);
        Tap(window, BattleHud.FailedHomeX, BattleHud.FailedHomeY);
    }

    /// <summary>Taps the skill card offered at x, waits for the take button the choice brings, and takes the card.</summary>
    protected void TakeCard(string window, int x, string name)
    {
        Tap(window, x, 405);
        WaitFor(window, name, TakeShown, 10);
        Tap(window, 270, 750);
    }

    /// <summary>The fighter's hull.</summary>
    protected static bool Hull(byte r, byte g, byte b) => b > 170 && r < 110 && g > 60 && g < 170 && b > g + 50;

    /// <summary>The centre of the pixels of one paint between two rows (the bottom one left out), and how many there are.</summary>
    protected static (double X, double Y, int N) Centre(PngImage image, Func<byte, byte, byte, bool> paint, int top = 0, int bottom = -1)
    {
        if (bottom < 0) bottom = image.Height;
        double sx = 0, sy = 0;
        int n = 0;
        for (int y = top; y < bottom; y++)
            for (int x = 0; x < image.Width; x++)
            {
                var (r, g, b, _) = image[x, y];
                if (!paint(r, g, b)) continue;
                sx += x;
                sy += y;
                n++;
            }
        return n == 0 ? (0, 0, 0) : (sx / n, sy / n, n);
    }

    /// <summary>How often the part occurs in the text (a line the game printed, say).</summary>
    protected static int Occurrences(string text, string part)
    {
        int n = 0;
        for (int at = text.IndexOf(part, StringComparison.Ordinal); at >= 0; at = text.IndexOf(part, at + part.Length, StringComparison.Ordinal)) n++;
        return n;
    }

    /// <summary>The skill card window's take button, shown once a card is chosen.</summary>
    internal static bool TakeShown(PngImage s) =>
        Count(s, static (r, g, b) => r > 220 && g > 135 && g < 180 && b < 80, 175, 715, 365, 785) > 8000;

    /// <summary>Ends the game the window belongs to.</summary>
    protected static void EndGame(string window)
    {
        if (int.TryParse(Xdo("getwindowpid", window), out int pid))
        {
            using var game = Process.GetProcessById(pid);
            game.Kill();
        }
    }

    /// <summary>Pixels of a rectangle (right and bottom excluded; -1 = the image's edge) that match.</summary>
    internal static int Count(PngImage image, Func<byte, byte, byte, bool> match, int left = 0, int top = 0, int right = -1, int bottom = -1)
    {
        if (right < 0) right = image.Width;
        if (bottom < 0) bottom = image.Height;
        int n = 0;
        for (int y = top; y < bottom; y++)
            for (int x = left; x < right; x++)
            {
                var (r, g, b, _) = image[x, y];
                if (match(r, g, b)) n++;
            }
        return n;
    }
}
