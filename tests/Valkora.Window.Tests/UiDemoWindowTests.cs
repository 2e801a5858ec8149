namespace Valkora.Window.Tests;

/// <summary>Drives the ui-demo scene with real mouse events through xdotool.</summary>
public sealed class UiDemoWindowTests : WindowSession
{
    // Window pixels of a 540 x 960 window (0.75 of the 720 x 1280 design).
    private const int GridButtonX = 75, GridButtonY = 150;
    private const int ListX = 270, ListY = 560;

    // The grid's red swatch (0.91, 0.36, 0.33).
    private static bool SwatchRed(byte r, byte g, byte b) => r > 200 && g > 70 && g < 115 && b > 60 && b < 105;

    [SkippableFact]
    public void A_real_click_opens_the_grid_window_and_the_wheel_scrolls_the_list()
    {
        string? reason = WhyNoInput();
        Skip.If(reason is not null, reason);

        var before = Shoot("ui-demo", "ui-demo.png", 40);
        var clicked = Shoot("ui-demo", "ui-demo-grid.png", 300, window =>
            Tap(window, GridButtonX, GridButtonY));
        var scrolled = Shoot("ui-demo", "ui-demo-scrolled.png", 300, window =>
        {
            Xdo("mousemove", "--window", window, ListX.ToString(), ListY.ToString());
            Thread.Sleep(200);
            for (int i = 0; i < 6; i++) { Xdo("click", "5"); Thread.Sleep(50); }
        });

        Assert.True(Count(before, SwatchRed) < 50, "red swatches before any click");
        int swatches = Count(clicked, SwatchRed);
        Assert.True(swatches > 2000, $"only {swatches} red swatch pixels after clicking Grid");

        // The list's rows moved: much of the list area differs while rows (white) are still there.
        int top = (int)(before.Height * 0.27), bottom = (int)(before.Height * 0.71), changed = 0, total = 0;
        for (int y = top; y < bottom; y++)
            for (int x = 0; x < before.Width; x++)
            {
                total++;
                if (before[x, y] != scrolled[x, y]) changed++;
            }
        Assert.True(changed > total / 50, $"only {changed} of {total} list pixels changed after scrolling");
        Assert.True(Count(scrolled, (r, g, b) => r > 240 && g > 240 && b > 240, 0, top, -1, bottom) > 50_000, "no list rows after scrolling");
    }
}
