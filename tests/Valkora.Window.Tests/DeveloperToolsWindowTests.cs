namespace Valkora.Window.Tests;

/// <summary>
/// The developer tools of a developer build in the real window with real keys and taps: the frame-rate overlay
/// on its key, the developer console on its key with a number of diamonds typed and executed, which the home's
/// strip shows and still shows after a restart, the log console on its key, scrolled by the real wheel and moved by
/// a real drag of its title bar, and the scenes' large frame-rate label on its key.
/// </summary>
public sealed class DeveloperToolsWindowTests : GuestRoadSession
{
    // Window pixels of the 540 x 960 window (0.75 of the 720 x 1280 design).
    private const int CmdX = 352, CmdY = 250;
    private const int ExecuteX = 375, ExecuteY = 772;
    private const int CloseX = 165, CloseY = 772;

    private static bool Dark(byte r, byte g, byte b) => r < 45 && g < 45 && b < 50;
    private static bool White(byte r, byte g, byte b) => r > 200 && g > 200 && b > 200;

    // The home strip's diamond count (beside its icon, left of the plus).
    private const int StripLeft = 262, StripTop = 30, StripRight = 330, StripBottom = 75;

    // The frame-rate overlay: a dark band at the top left with its white figures.
    private static bool Overlay(PngImage s) => Count(s, Dark, 18, 18, 340, 60) > 9000 && Count(s, White, 18, 18, 340, 60) > 150;

    // The developer console: its blue Execute beside its red Close at the foot of the window.
    private static bool Backdoor(PngImage s) => Count(s, HomeMap.ButtonBlue, 300, 750, 450, 795) > 3000;

    // The log console: a dark window over most of the screen with its white lines.
    private static bool LogConsole(PngImage s) => Count(s, Dark, 40, 120, 500, 800) > 250_000 && Count(s, White, 40, 100, 500, 800) > 400;

    // The log console's scroll bar at its right edge, its light thumb, and its title bar at the top of the window.
    private const int TrackLeft = 494, TrackTop = 128, TrackRight = 506, TrackBottom = 810;
    private const int ListX = 260, ListY = 460;
    private const int TitleX = 270, TitleY = 108, TitleDrop = 150;

    private static bool Thumb(byte r, byte g, byte b) => r is > 160 and < 220 && g is > 170 and < 230 && b > 205;

    private static bool TitleBar(byte r, byte g, byte b) => r is > 30 and < 56 && g is > 32 and < 58 && b is > 50 and < 76;

    // The thumb's middle, in window pixels from the top; -1 without a thumb.
    private static double ThumbY(PngImage s)
    {
        long sum = 0, n = 0;
        for (int y = TrackTop; y < TrackBottom; y++)
        {
            for (int x = TrackLeft; x < TrackRight; x++)
            {
                var (r, g, b, _) = s[x, y];
                if (!Thumb(r, g, b)) continue;
                sum += y;
                n++;
            }
        }

        return n < 40 ? -1 : (double)sum / n;
    }

    private static int TitleBarAt(PngImage s, int y) => Count(s, TitleBar, 80, y - 12, 460, y + 12);

    // The scene's large frame-rate label near the top middle: its green, yellow or red figures.
    private static bool SceneFps(PngImage s) =>
        Count(s, static (r, g, b) => (g > 200 && r < 80 && b < 80) || (r > 200 && g > 200 && b < 80) || (r > 200 && g < 60 && b < 60), 270, 75, 470, 260) > 150;

    private const int NewStageOkX = 270, NewStageOkY = 566;

    // The home's map: its selected tab and its orange Start.
    private static bool Map(PngImage s) => Count(s, HomeMap.Orange, 110, 860, 215, 955) > 3000 && Count(s, HomeMap.Orange, 140, 755, 400, 825) > 10_000;

    private static bool NewStage(PngImage s) => Count(s, HomeMap.ButtonBlue, 185, 540, 355, 600) > 6000;

    // The home past the start's notice (shown once a day), the once-only new-stage announcement and the home's offers.
    private PngImage Home(string window, string name) =>
        WaitPastOffers(window, name + ".png", s =>
        {
            if (HomeMap.Notice(s)) Tap(window, HomeMap.NoticeOkX, HomeMap.NoticeOkY);
            else if (NewStage(s)) Tap(window, NewStageOkX, NewStageOkY);
            else return Map(s);
            return false;
        }, 40);

    [SkippableFact]
    public void The_keys_open_the_overlay_the_console_that_adds_typed_diamonds_kept_over_a_restart_and_the_log_console()
    {
        string? reason = WhyNoInput();
        Skip.If(reason is not null, reason);
        string data = Path.Combine(Temp, "data");
        CopyGuideBattleWon(data);
        PngImage before, after, restarted;

        using (var game = new RunningDesktop(["--data", data]))
        {
            ReachSession(game, firstStart: false);
            string window = GameWindow(game);
            before = Home(window, "dev-1-home");
            Assert.False(Overlay(before));

            Press(window, "F2");
            WaitFor(window, "dev-2-fps.png", Overlay);

            Press(window, "F4");
            PngImage open = WaitForButtonStill(window, "dev-3-console.png", Backdoor, ExecuteX, ExecuteY);
            Tap(window, CmdX, CmdY);
            Xdo("type", "--window", window, "--delay", "120", "500");
            WaitFor(window, "dev-4-typed.png", s => Count(s, White, 228, 225, 478, 275) > Count(open, White, 228, 225, 478, 275) + 60);
            Tap(window, ExecuteX, ExecuteY);
            game.WaitForOutput("Developer command: itemdiamond 500", TimeSpan.FromSeconds(20));
            Tap(window, CloseX, CloseY);
            WaitFor(window, "dev-5-closed.png", s => !Backdoor(s) && Map(s));

            Press(window, "F2");
            after = WaitFor(window, "dev-6-diamonds.png", s => !Overlay(s) && Map(s)
                && BattleHud.Moved(before, s, StripLeft, StripTop, StripRight, StripBottom) > 40);

            Press(window, "grave");
            PngImage console = WaitFor(window, "dev-7-log-console.png", s => LogConsole(s) && ThumbY(s) > 0);
            double newest = ThumbY(console);
            // The real wheel up over the list: older messages, and the thumb climbs the bar.
            PointAt(window, ListX, ListY);
            for (int i = 0; i < 12; i++)
            {
                Xdo("click", "4");
                Hold(TimeSpan.FromMilliseconds(60));
            }

            PngImage scrolled = WaitFor(window, "dev-7a-log-scrolled.png", s => ThumbY(s) is > 0 and var y && y < newest - 20);
            Assert.True(BattleHud.Moved(console, scrolled, 50, 140, 480, 800) > 500, "the rows did not change when the list scrolled");
            // A real drag of the title bar moves the window down.
            Assert.True(TitleBarAt(console, TitleY) > 4000);
            PointAt(window, TitleX, TitleY);
            Hold(TimeSpan.FromMilliseconds(150));
            Xdo("mousedown", "1");
            for (int i = 1; i <= 10; i++)
            {
                Hold(TimeSpan.FromMilliseconds(40));
                Xdo("mousemove", "--window", window, TitleX.ToString(), (TitleY + TitleDrop * i / 10).ToString());
            }

            Hold(TimeSpan.FromMilliseconds(150));
            Xdo("mouseup", "1");
            // The map behind the bar's old place has navy of its own (the locked nodes' plates): the bar is gone
            // from there when at most a quarter of what it covered stays.
            int barBefore = TitleBarAt(console, TitleY);
            WaitFor(window, "dev-7b-log-moved.png", s => TitleBarAt(s, TitleY + TitleDrop) > 4000 && TitleBarAt(s, TitleY) < barBefore / 4);
            Press(window, "grave");
            WaitFor(window, "dev-8-log-console-closed.png", s => !LogConsole(s) && Map(s));

            Press(window, "F5");
            WaitFor(window, "dev-8a-scene-fps.png", SceneFps);
            Press(window, "F5");
            WaitFor(window, "dev-8b-scene-fps-hidden.png", s => !SceneFps(s) && Map(s));
            Quit(game);
        }

        using (var game = new RunningDesktop(["--data", data]))
        {
            ReachSession(game, firstStart: false);
            string window = GameWindow(game);
            restarted = Home(window, "dev-9-restarted");
            Quit(game);
        }

        Assert.Equal(0, BattleHud.Moved(after, restarted, StripLeft, StripTop, StripRight, StripBottom));
        Assert.True(BattleHud.Moved(before, restarted, StripLeft, StripTop, StripRight, StripBottom) > 40, "the strip shows the old diamonds after the restart");
        string log = File.ReadAllText(Path.Combine(data, "valkora.log"));
        Assert.Contains("]Log：Developer command: itemdiamond 500\n", log, StringComparison.Ordinal);
        Assert.Contains("]Log：Developer key: F4 on any screen", log, StringComparison.Ordinal);
        // Each start (the two here and those that made the data folder) tells the logger's start and the system in the file.
        int starts = System.Text.RegularExpressions.Regex.Count(log, @"\]Log：[^\n]+, data folder [^\n]+\n");
        Assert.True(starts >= 2, "the starts' lines are missing from the log");
        Assert.Equal(starts, System.Text.RegularExpressions.Regex.Count(log,
            @"\]Log：logger Start, time: \[[^\]]+\], version: [\d.]+\.\n\n.+ memorySize:\d+ Graphics: Raylib vendor: unknown memorySize: 0 unknown\n"));
    }
}
