namespace Valkora.Window.Tests;

/// <summary>
/// The dated daily-task event in a real window with real mouse clicks, the device clock set 30 hours into the
/// shipped table's first period: the home's event button, the event window with its day tabs and the day's tasks,
/// and a task's go-to, which closes the window onto the home.
/// </summary>
public sealed class DailyTaskEventWindowTests : GuestRoadSession
{
    // Window pixels of the 540 x 960 window (0.75 of the 720 x 1280 design): the event button under the tasks
    // button in the left column, the window's day tabs, and the action buttons of its three task rows.
    private const int EventX = 32, EventY = 498;
    private const int TabsY = 240, TodayX = 270, YesterdayX = 120, TomorrowX = 420;
    private const int ActionX = 408;
    private static readonly int[] RowY = [341, 466, 590];

    private static bool Orange(byte r, byte g, byte b) => r > 220 && g > 135 && g < 180 && b < 80;

    private static bool Home(PngImage s) => Count(s, Orange, 110, 760, 430, 830) > 10_000;

    // The faces of a task's button: the video's yellow and the go-to's blue.
    private static bool FaceYellow(byte r, byte g, byte b) => r > 225 && g > 180 && g < 215 && b < 80;

    private static bool FaceBlue(byte r, byte g, byte b) => r < 90 && g > 140 && g < 175 && b > 225;

    private static int Face(PngImage s, Func<byte, byte, byte, bool> colour, int row) =>
        Count(s, colour, ActionX - 70, RowY[row] - 28, ActionX + 70, RowY[row] + 28);

    // Light label pixels on a day tab.
    private static bool Light(byte r, byte g, byte b) => r > 170 && g > 170 && b > 170;

    private static bool Gold(byte r, byte g, byte b) => r > 220 && g > 170 && g < 230 && b > 40 && b < 130;

    private static bool EventWindow(PngImage s) =>
        Face(s, FaceYellow, 0) > 3000 && Face(s, FaceBlue, 1) > 3000 && Face(s, FaceBlue, 2) > 3000;

    [SkippableFact]
    public void The_homes_event_button_opens_the_days_tasks_and_a_tasks_go_to_closes_it_onto_the_home()
    {
        string? reason = WhyNoInput();
        Skip.If(reason is not null, reason);

        PngImage home, window, back;
        string output;
        using (var game = new RunningDesktop(["--data", Path.Combine(Temp, "data-event"), "--local-clock", "2026-12-15T16:00", "--event-open"]))
        {
            ReachSession(game, firstStart: true);
            string id = GameWindow(game);
            WaitFor(id, "event-0-guide.png", BattleHud.Battle, 40);
            LeaveBattle(id, "event-0");
            home = WaitFor(id, "event-1-home.png", s => Home(s) && Count(s, Light, EventX - 26, EventY + 12, EventX + 26, EventY + 36) > 30);

            Tap(id, EventX, EventY);
            window = WaitFor(id, "event-2-window.png", EventWindow);
            // The third row is "win 2 battles": its go-to closes the window for the home, where battles are won.
            Tap(id, ActionX, RowY[2]);
            back = WaitFor(id, "event-3-back-home.png", s => Home(s) && !EventWindow(s));
            game.WaitForOutput("OpenWindow ActivityDailyTaskView", TimeSpan.FromSeconds(10));
            output = game.Output;
            RunningDesktop.Signal(game.GamePid(), "TERM");
            Assert.True(game.Process.WaitForExit(20_000), game.Describe());
        }

        Keep(ShotPath("event-1-home.png"), "event-1-home.png");
        Keep(ShotPath("event-2-window.png"), "event-2-window.png");
        Keep(ShotPath("event-3-back-home.png"), "event-3-back-home.png");
        // Day 1 of the event: no tab for a day before it, today's gold label, tomorrow's tab.
        Assert.True(Count(window, Light, YesterdayX - 60, TabsY - 20, YesterdayX + 60, TabsY + 20) < 20, "a tab shows before day 1");
        Assert.True(Count(window, Gold, TodayX - 60, TabsY - 20, TodayX + 60, TabsY + 20) > 100, "today's tab has no label");
        Assert.True(Count(window, Light, TomorrowX - 60, TabsY - 20, TomorrowX + 60, TabsY + 20) > 60, "tomorrow's tab has no label");
        Assert.True(Home(back), "the home did not come back");
        Assert.Contains("The device clock reads 2026-12-15 16:00", output, StringComparison.Ordinal);
    }
}
