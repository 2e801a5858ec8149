namespace Valkora.Window.Tests;

/// <summary>The side buttons beside the home map in a real window, with real mouse clicks.</summary>
public sealed class HomeSideButtonsWindowTests : GuestRoadSession
{
    // Window pixels of the 540 x 960 window: the left column's buttons (milestone, pass, gifts, tasks) and the
    // right one's (modes, race, growth), each 57 x 75.
    private const int LeftX = 32, RightX = 508;
    private static readonly int[] RowY = [150, 237, 324, 411];

    private static Func<byte, byte, byte, bool> Near(int r, int g, int b) =>
        (pr, pg, pb) => Math.Abs(pr - r) <= 10 && Math.Abs(pg - g) <= 10 && Math.Abs(pb - b) <= 10;

    // The buttons' own colours, in column order.
    private static readonly (string Name, int X, int Y, Func<byte, byte, byte, bool> Colour)[] Buttons =
    [
        ("milestone", LeftX, RowY[0], Near(51, 107, 158)),
        ("pass", LeftX, RowY[1], Near(128, 77, 158)),
        ("gifts", LeftX, RowY[2], Near(41, 133, 102)),
        ("tasks", LeftX, RowY[3], Near(148, 102, 41)),
        ("modes", RightX, RowY[0], Near(66, 87, 158)),
        ("race", RightX, RowY[1], Near(158, 66, 56)),
        ("growth", RightX, RowY[2], Near(51, 128, 143)),
    ];

    private static bool Orange(byte r, byte g, byte b) => r > 220 && g > 135 && g < 180 && b < 80;

    private static bool Light(byte r, byte g, byte b) => r > 200 && g > 200 && b > 200;

    private static bool NameYellow(byte r, byte g, byte b) => r > 220 && g > 170 && b < 140;

    private static bool DotRed(byte r, byte g, byte b) => r > 200 && g < 70 && b < 70;

    // The red dot in a button's top right corner.
    private static int Dot(PngImage s, (string Name, int X, int Y, Func<byte, byte, byte, bool> Colour) b) =>
        Count(s, DotRed, b.X + 12, b.Y - 38, b.X + 29, b.Y - 21);

    private static bool Home(PngImage s) => Count(s, Orange, 110, 760, 430, 830) > 10_000;

    private static int Fill(PngImage s, (string Name, int X, int Y, Func<byte, byte, byte, bool> Colour) b) =>
        Count(s, b.Colour, b.X - 28, b.Y - 37, b.X + 28, b.Y + 37);

    // The label: light pixels inside the button.
    private static int Label(PngImage s, (string Name, int X, int Y, Func<byte, byte, byte, bool> Colour) b) =>
        Count(s, Light, b.X - 26, b.Y - 35, b.X + 26, b.Y + 35);

    // The task window: its grey back button at the foot of its box.
    private const int TaskBackX = 270, TaskBackY = 877;

    private static bool Grey(byte r, byte g, byte b) => Math.Abs(r - 89) <= 12 && Math.Abs(g - 94) <= 12 && Math.Abs(b - 115) <= 14;

    private static bool TaskWindow(PngImage s) => Count(s, Grey, TaskBackX - 90, TaskBackY - 25, TaskBackX + 90, TaskBackY + 25) > 4000;

    [SkippableFact]
    public void The_side_buttons_stand_readable_beside_the_map_and_the_task_button_opens_a_window_that_closes_back_home()
    {
        string? reason = WhyNoInput();
        Skip.If(reason is not null, reason);

        PngImage home, window, back;
        string output;
        using (var game = new RunningDesktop(["--data", Path.Combine(Temp, "data-side")]))
        {
            ReachSession(game, firstStart: true);
            string id = GameWindow(game);
            // A newcomer's first start is the guide battle; leave it from the pause menu.
            WaitFor(id, "side-0-guide.png", BattleHud.Battle, 40);
            LeaveBattle(id, "side-0");
            home = WaitFor(id, "side-1-home.png", s => Home(s) && Buttons.All(b => Fill(s, b) > 2000));

            Tap(id, LeftX, RowY[3]);
            window = WaitForButtonStill(id, "side-2-tasks.png", TaskWindow, TaskBackX, TaskBackY);
            Tap(id, TaskBackX, TaskBackY);
            back = WaitFor(id, "side-3-back-home.png", s => Home(s) && !TaskWindow(s) && Fill(s, Buttons[3]) > 2000);
            game.WaitForOutput("OpenWindow TaskView", TimeSpan.FromSeconds(10));
            output = game.Output;
            RunningDesktop.Signal(game.GamePid(), "TERM");
            Assert.True(game.Process.WaitForExit(20_000), game.Describe());
        }

        foreach (var b in Buttons)
        {
            // Filled with its colour and carrying a label that stands out.
            Assert.True(Fill(home, b) > 2000, $"{b.Name}: {Fill(home, b)} pixels of its colour");
            Assert.True(Label(home, b) > 40, $"{b.Name}: {Label(home, b)} label pixels");
        }

        // A newcomer's daily gift waits (its dot is lit); the race has no dot.
        Assert.True(Dot(home, Buttons[2]) > 60, $"the gift dot shows {Dot(home, Buttons[2])} red pixels");
        Assert.True(Dot(home, Buttons[5]) < 5, "the race button has a dot");
        // The stage name and the start button stay clear of the columns.
        Assert.True(Count(home, NameYellow, 140, 690, 400, 725) > 300, "the stage name is not readable");
        Assert.True(TaskWindow(window), "no task window over the home");
        Assert.True(Home(back), "the home did not come back");
        Assert.Contains("OpenWindow TaskView", output, StringComparison.Ordinal);
    }
}
