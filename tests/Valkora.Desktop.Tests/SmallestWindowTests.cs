using Valkora.Desktop;
using Valkora.Engine;
using Valkora.Engine.Raylib;
using Valkora.UI.Widgets;

namespace Valkora.Desktop.Tests;

/// <summary>The window cannot be made so small that the screens' smallest text drops below 12 pixels.</summary>
public sealed class SmallestWindowTests
{
    private const float ReadablePixels = 12f;

    // The smallest window itself, either side of it made long, and the wide window a laptop gives.
    [Theory]
    [InlineData(DesktopOptions.MinimumWindowWidth, DesktopOptions.MinimumWindowHeight)]
    [InlineData(DesktopOptions.MinimumWindowWidth, 2000)]
    [InlineData(3000, DesktopOptions.MinimumWindowHeight)]
    [InlineData(1000, 700)]
    public void The_themes_smallest_text_is_at_least_12_pixels_in_a_window_the_game_allows(int width, int height)
    {
        var theme = UiTheme.Parse(File.ReadAllText(Path.Combine(ResourceStore.DefaultContentRoot, "UI", "Theme.json")), "UI/Theme");
        DesktopOptions.Parse(["--window", $"{width}x{height}"]);

        RectF picture = Letterbox.Fit(width, height, 720, 1280);
        float pixels = theme.FontSize("smallest") * picture.Height / 1280f;
        Assert.True(pixels >= ReadablePixels, $"{width} x {height}: the smallest text is {pixels:0.##} px");
    }
}
