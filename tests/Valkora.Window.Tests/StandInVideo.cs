namespace Valkora.Window.Tests;

/// <summary>The game's stand-in rewarded video as the window shows it (540 x 960).</summary>
internal static class StandInVideo
{
    /// <summary>The red close button at the top right.</summary>
    public const int CloseX = 472, CloseY = 67;

    private static bool Dark(byte r, byte g, byte b) => r < 25 && g < 25 && b < 35;
    private static bool Yellow(byte r, byte g, byte b) => r > 230 && g > 180 && g < 230 && b < 100;

    /// <summary>A dark screen with the yellow countdown.</summary>
    public static bool Showing(PngImage s) => WindowSession.Count(s, Dark, 0, 150, 540, 800) > 200_000 && WindowSession.Count(s, Yellow, 170, 280, 370, 480) > 1500;

    /// <summary>The bar fills as the video runs; full once it has run to its end.</summary>
    public static bool Ended(PngImage s) => Showing(s) && WindowSession.Count(s, Yellow, 60, 590, 480, 602) > 4000;
}
