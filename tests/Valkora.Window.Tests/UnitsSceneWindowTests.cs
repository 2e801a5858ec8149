namespace Valkora.Window.Tests;

/// <summary>The units scene in a real window: the fighter follows the mouse, fires while the button is held and shoots enemies down.</summary>
public sealed class UnitsSceneWindowTests : WindowSession
{
    // Window pixels of a 540 x 960 window: the middle of the lower half, under the enemies' entries.
    private const int AimX = 270, AimY = 700;

    private static bool Sea(byte r, byte g, byte b) => b > 90 && r < 60 && g < 150 && b > g;

    // Olive to green, as the fog leaves it.
    private static bool Land(byte r, byte g, byte b) => g > 60 && b < g - 20 && r < 170 && Math.Abs(r - g) < 40;

    // The fighter's needles and the explosions' glow: bright warm yellow.
    private static bool Shot(byte r, byte g, byte b) => r > 220 && g > 180 && b < 140;

    private static int Shots(PngImage image) => Count(image, Shot, 0, 0, -1, AimY * image.Height / 960);

    private static int FighterPixels(PngImage image) =>
        Count(image, (r, g, b) => b > 150 && b > r + 90 && b > g + 40, AimX - 80, AimY - 80, AimX + 80, AimY + 80);

    [SkippableFact]
    public void The_fighter_follows_the_mouse_and_its_fire_destroys_enemies_over_the_scrolling_coast()
    {
        string? reason = WhyNoInput();
        Skip.If(reason is not null, reason);

        string data = Path.Combine(Temp, "data-units");
        var game = new RunningDesktop(["--scene", "units", "--data", data]);
        PngImage image;
        using (game)
        {
            string window = GameWindow(game);
            PointAt(window, AimX, AimY);
            WaitGameTime(TimeSpan.FromMilliseconds(300));
            Xdo("mousedown", "1");
            // A frame where the coast, the fire and the fighter all show (a hit flash tints the fighter for a moment).
            image = WaitFor(window, "units-firing.png", s => Count(s, Sea) > 20_000 && Count(s, Land) > 50_000
                && Shots(s) > 300 && FighterPixels(s) > 200, 40);
            // Held fire brings enemies down; each loss is logged.
            game.WaitForOutput(" destroyed", TimeSpan.FromSeconds(60));
            Xdo("mouseup", "1");
            RunningDesktop.Signal(game.GamePid(), "TERM");
            Assert.True(game.Process.WaitForExit(20_000), game.Describe());
        }

        Assert.True(Count(image, Sea) > 20_000, "the sea of the coast tiles should show");
        Assert.True(Count(image, Land) > 50_000, "the land of the coast tiles should show");
        Assert.True(Shots(image) > 300, $"{Shots(image)} pixels of the fighter's fire above it");
        Assert.True(FighterPixels(image) > 200, $"{FighterPixels(image)} pixels of the blue fighter under the mouse");

        string log = File.ReadAllText(Path.Combine(data, "valkora.log"));
        Assert.Contains("units scene: ", log, StringComparison.Ordinal);
        Assert.Contains(" destroyed", log, StringComparison.Ordinal);
    }
}
