namespace Valkora.Window.Tests;

/// <summary>The pattern test scene in a real window: the first preset, then the next one by a real key press.</summary>
public sealed class PatternTestWindowTests : WindowSession
{
    // Window pixels of a 540 x 960 window: lower left, where the fighter is moved to.
    private const int TargetX = 130, TargetY = 780;

    /// <summary>
    /// Matching pixels above the fighter's row (the fighter is blue too), and in how many 24 x 24 cells of the
    /// picture they show up.
    /// </summary>
    private static (int Pixels, int Cells) Spread(PngImage image, Func<byte, byte, byte, bool> match)
    {
        const int cell = 24;
        int cols = (image.Width + cell - 1) / cell;
        int bottom = (int)(image.Height * 0.75);
        var hit = new HashSet<int>();
        int n = 0;
        for (int y = 0; y < bottom; y++)
            for (int x = 0; x < image.Width; x++)
            {
                var (r, g, b, _) = image[x, y];
                if (!match(r, g, b)) continue;
                n++;
                hit.Add((y / cell * cols) + (x / cell));
            }
        return (n, hit.Count);
    }

    // The glow of the big purple bullet and of the round blue one.
    private static bool Purple(byte r, byte g, byte b) => r > 140 && b > 200 && g < r - 40 && g < 170;

    private static bool Blue(byte r, byte g, byte b) => b > 200 && g > 100 && r < 120 && g < b - 30;

    [SkippableFact]
    public void The_first_preset_fires_and_the_right_arrow_switches_to_the_next_one()
    {
        string? reason = WhyNoInput();
        Skip.If(reason is not null, reason);

        var first = Shoot("pattern-test", "pattern-test-enemy_aimed.png", 180);
        var second = Shoot("pattern-test", "pattern-test-enemy_aimed_fan.png", 240, window =>
        {
            PointAt(window, TargetX, TargetY);
            WaitGameTime(TimeSpan.FromMilliseconds(200));
            Press(window, "Right");
        }, settleMs: 400);

        var purpleFirst = Spread(first, Purple);
        var blueFirst = Spread(first, Blue);
        Assert.True(purpleFirst.Pixels > 3000 && purpleFirst.Cells > 20, $"enemy_aimed: {purpleFirst.Pixels} purple pixels in {purpleFirst.Cells} cells");
        Assert.True(blueFirst.Pixels < 200, $"enemy_aimed: {blueFirst.Pixels} blue pixels");

        var blueSecond = Spread(second, Blue);
        var purpleSecond = Spread(second, Purple);
        Assert.True(blueSecond.Pixels > 2000 && blueSecond.Cells > 40, $"enemy_aimed_fan: {blueSecond.Pixels} blue pixels in {blueSecond.Cells} cells");
        Assert.True(purpleSecond.Pixels < purpleFirst.Pixels / 10, $"enemy_aimed_fan: {purpleSecond.Pixels} purple pixels left from the first preset");
    }
}
