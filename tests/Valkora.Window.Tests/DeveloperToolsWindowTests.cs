namespace Valkora.Window.Tests;

/// <summary>
/// The developer tools of a developer build in the real window with real keys and taps: the frame-rate overlay
/// on its key, the developer console on its key with a number of diamonds typed and executed, which the home's
/// strip shows and still shows after a restart, and the log console on its key.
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
            WaitFor(window, "dev-7-log-console.png", LogConsole);
            Press(window, "grave");
            WaitFor(window, "dev-8-log-console-closed.png", s => !LogConsole(s) && Map(s));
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
    }
}
