/*
 * Compares two pictures of the fighter scene, one left untouched and one taken after a mouse drag
 * and release. The fighter's place comes from the centre of its hull pixels, searched from y = 100
 * so that the trace above cannot shift it. The battle's speed is judged by counting orange and
 * cyan pixels in the trace band.
 */
namespace Valkora.Window.Tests;

/// <summary>The fighter scene in a real window: the fighter is dragged with the mouse, then let go.</summary>
public sealed class FighterWindowTests : WindowSession
{
    // Window pixels of a 540 x 960 window: the fighter's home, and where the drag ends.
    private const int HomeX = 270, HomeY = 750, ToX = 400, ToY = 520;

    // The time-scale trace across the top of the window.
    private const int TraceTop = 14, TraceBottom = 62;

    private static bool Orange(byte r, byte g, byte b) => r > 200 && g > 90 && g < 180 && b < 80;

    private static bool Cyan(byte r, byte g, byte b) => r < 120 && g > 170 && b > 220;

    /// <summary>The centre of the hull pixels below the trace.</summary>
    private static (double X, double Y, int N) HullCentre(PngImage image) => Centre(image, Hull, top: 100);

    [SkippableFact]
    public void Dragging_moves_the_fighter_and_letting_go_slows_the_battle()
    {
        string? reason = WhyNoInput();
        Skip.If(reason is not null, reason);

        // The run without input gives the baseline for both the resting place and the trace
        // colours.
        var still = Shoot("fighter", "fighter-still.png", 240);
        var dragged = Shoot("fighter", "fighter-dragged.png", 600, window =>
        {
            PointAt(window, HomeX, HomeY);
            WaitGameTime(TimeSpan.FromMilliseconds(150));
            Xdo("mousedown", "1");
            WaitGameTime(TimeSpan.FromMilliseconds(150));
            // Ten steps of 13 pixels right and 23 up: i = 1 gives (283, 727), i = 10 exactly (400,
            // 520). Multiplying before dividing keeps integer rounding from building up.
            for (int i = 1; i <= 10; i++)
            {
                int x = HomeX + ((ToX - HomeX) * i / 10), y = HomeY + ((ToY - HomeY) * i / 10);
                Xdo("mousemove", "--window", window, x.ToString(), y.ToString());
                WaitGameTime(TimeSpan.FromMilliseconds(80));
            }
            WaitGameTime(TimeSpan.FromMilliseconds(600));
            Xdo("mouseup", "1");
            // Game time must pass after the release for the trace to gather the slow-motion pixels
            // counted below.
            WaitGameTime(TimeSpan.FromMilliseconds(1200));
        }, settleMs: 1500);

        var home = HullCentre(still);
        var moved = HullCentre(dragged);
        Assert.True(home.N > 300, $"no fighter on the still picture ({home.N} hull pixels)");
        Assert.True(moved.N > 300, $"no fighter on the dragged picture ({moved.N} hull pixels)");
        Assert.True(Math.Abs(home.X - HomeX) < 40 && Math.Abs(home.Y - HomeY) < 60, $"fighter at rest at {home}");
        // Window y grows downwards, so a positive home.Y - moved.Y means up. The pointer travels
        // 130 right and 230 up; the lower limits leave room for a fighter that does not match it
        // exactly.
        Assert.True(moved.X - home.X > 50 && home.Y - moved.Y > 120, $"fighter went from {home} to {moved}");

        int slowStill = Count(still, Orange, 0, TraceTop, -1, TraceBottom);
        int slowDragged = Count(dragged, Orange, 0, TraceTop, -1, TraceBottom);
        Assert.True(slowStill < 20, $"{slowStill} slow-motion pixels in the trace before any touch");
        Assert.True(slowDragged > 500, $"{slowDragged} slow-motion pixels in the trace after letting go");
        Assert.True(Count(still, Cyan, 0, TraceTop, -1, TraceBottom) > 8000, "the trace shows no normal speed");
    }
}
