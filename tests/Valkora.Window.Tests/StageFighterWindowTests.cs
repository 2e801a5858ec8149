namespace Valkora.Window.Tests;

/// <summary>The stage scene in a real window: after the tap the real fighter is dragged with the mouse, then let go.</summary>
public sealed class StageFighterWindowTests : WindowSession
{
    // The time-scale trace low on the screen, in window pixels of the 540 x 960 window.
    private const int TraceTop = 835, TraceBottom = 892;

    private static bool Orange(byte r, byte g, byte b) => r > 200 && g > 90 && g < 180 && b < 80;

    private static bool Cyan(byte r, byte g, byte b) => r < 120 && g > 170 && b > 220;

    /// <summary>The centre of the hull pixels above the trace.</summary>
    private static (double X, double Y, int N) HullCentre(PngImage image) => Centre(image, Hull, bottom: TraceTop);

    /// <summary>Hull pixels in a box around a point: enemy shots share the hull's blue, so the fighter is looked for where it should be.</summary>
    private static int HullNear(PngImage image, int cx, int cy)
    {
        int n = 0;
        for (int y = Math.Max(0, cy - 90); y < Math.Min(TraceTop, cy + 90); y++)
            for (int x = Math.Max(0, cx - 70); x < Math.Min(image.Width, cx + 70); x++)
            {
                var (r, g, b, _) = image[x, y];
                if (Hull(r, g, b)) n++;
            }
        return n;
    }

    private static int Slow(PngImage image) => Count(image, Orange, 0, TraceTop, -1, TraceBottom);

    [SkippableFact]
    public void After_the_tap_dragging_moves_the_real_fighter_and_letting_go_slows_the_battle()
    {
        string? reason = WhyNoInput();
        Skip.If(reason is not null, reason);

        using var game = new RunningDesktop(["--scene", "stage", "--stage", "10001", "--god", "--data", Path.Combine(Temp, "data")]);
        string window = GameWindow(game);
        // The fighter is placed once the stage has started; the trace runs at normal speed.
        PngImage ready = WaitFor(window, "stage-fighter-ready.png", s => HullCentre(s).N > 300 && Count(s, Cyan, 0, TraceTop, -1, TraceBottom) > 5000, 60);
        var home = HullCentre(ready);
        Assert.True(Slow(ready) < 20, $"{Slow(ready)} slow-motion pixels in the trace before any touch");

        // A tap before Ready does nothing, and letting go slows the battle only in the fight: it taps until the
        // trace turns orange.
        PngImage? released = null;
        for (int attempt = 0; attempt < 10 && released is null; attempt++)
        {
            Tap(window, (int)home.X, (int)home.Y);
            try
            {
                released = WaitFor(window, "stage-fighter-released.png", s => Slow(s) > 300, 3);
            }
            catch (TimeoutException)
            {
            }
        }
        Assert.True(released is not null, "letting go after the tap never slowed the battle\n" + game.Describe());
        // The fighter has not moved yet; measured before the first shots, its place is not blurred by them.
        int fromX = (int)home.X, fromY = (int)home.Y, toX = fromX - 130, toY = fromY - 230;
        Assert.True(HullNear(released, fromX, fromY) > 1000, $"no fighter after the tap ({HullNear(released, fromX, fromY)} hull pixels at its place)");

        // Touching again ends the slow motion; the fighter keeps its distance to the pointer while dragged.
        PointAt(window, fromX, fromY);
        WaitGameTime(TimeSpan.FromMilliseconds(150));
        Xdo("mousedown", "1");
        PngImage touched = WaitFor(window, "stage-fighter-touched.png", s => Slow(s) < 20, 30);
        for (int i = 1; i <= 10; i++)
        {
            Xdo("mousemove", "--window", window, (fromX + ((toX - fromX) * i / 10)).ToString(), (fromY + ((toY - fromY) * i / 10)).ToString());
            WaitGameTime(TimeSpan.FromMilliseconds(80));
        }
        // Arrived: most of the hull at the pointer's end and little left where it started (shots alone are fewer).
        PngImage held = WaitFor(window, "stage-fighter-held.png", s => HullNear(s, toX, toY) > 1500 && HullNear(s, fromX, fromY) < 400, 20);
        Xdo("mouseup", "1");
        PngImage slowed = WaitFor(window, "stage-fighter-slowed.png", s => Slow(s) > 500, 20);

        Assert.True(HullNear(held, fromX, fromY) < HullNear(released, fromX, fromY) / 2, "the fighter is still where the drag began");
        Assert.True(Count(touched, Cyan, 0, TraceTop, -1, TraceBottom) > 5000, "the trace shows no normal speed while touched");
        Assert.True(Slow(held) < 20, $"{Slow(held)} slow-motion pixels while the fighter is held");
        Assert.True(Slow(slowed) > 500, $"{Slow(slowed)} slow-motion pixels after letting go");
    }
}
