namespace Valkora.Window.Tests;

/// <summary>Drives the ui-demo scene with real mouse events through xdotool.</summary>
public sealed class UiDemoWindowTests : WindowSession
{
    // Window pixels of a 540 x 960 window (0.75 of the 720 x 1280 design).
    private const int GridButtonX = 75, GridButtonY = 150;
    private const int PopupButtonX = 330, PanelButtonX = 461;
    private const int ListX = 270, ListY = 560;
    private const int SoundBoxX = 51, SoundBoxY = 560;
    private const int HangarTabX = 228, HangarTabY = 745;

    // The widget strip takes the bottom 330 design pixels.
    private const int StripTop = 712;

    // The settings panel's background (0.15, 0.2, 0.15), a toggle that is on, and the strip's white button.
    private static bool PanelGreen(byte r, byte g, byte b) => r is >= 32 and <= 44 && g is >= 45 and <= 57 && b is >= 32 and <= 44;
    private static bool ToggleOn(byte r, byte g, byte b) => r < 110 && g > 150 && b < 130;
    private static bool White(byte r, byte g, byte b) => r > 240 && g > 240 && b > 240;
    private static bool BadgeRed(byte r, byte g, byte b) => r > 200 && g < 60 && b < 60;
    private static bool DarkenedBadgeRed(byte r, byte g, byte b) => r is > 70 and < 120 && g < 30 && b < 30;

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
            PointAt(window, ListX, ListY);
            WaitGameTime(TimeSpan.FromMilliseconds(200));
            for (int i = 0; i < 6; i++) { Xdo("click", "5"); WaitGameTime(TimeSpan.FromMilliseconds(50)); }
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

    [SkippableFact]
    public void A_click_and_a_key_released_before_the_next_frame_still_count()
    {
        string? reason = WhyNoInput();
        Skip.If(reason is not null, reason);

        // xdotool's click and key send the press and the release at once: both land between two of the game's frames.
        DesktopProcess.Run(["--scene", "ui-demo", "--data", Path.Combine(Temp, "data-quick")], withDisplay: true, () =>
        {
            string window = GameWindow();
            try
            {
                WaitFor(window, "ui-demo-quick-start.png", s => Count(s, White) > 50_000);
                PointAt(window, GridButtonX, GridButtonY);
                WaitGameTime(TimeSpan.FromMilliseconds(200));
                Xdo("click", "1");
                WaitFor(window, "ui-demo-quick-click.png", s => Count(s, SwatchRed) > 2000, seconds: 10);
                Xdo("key", "--window", window, "Escape");
                WaitFor(window, "ui-demo-quick-key.png", s => Count(s, SwatchRed) < 50, seconds: 10);
            }
            finally
            {
                EndGame(window);
            }
        });
    }

    [SkippableFact]
    public void Every_part_shows_the_popup_darkens_and_blocks_the_strip_and_escape_goes_back()
    {
        string? reason = WhyNoInput();
        Skip.If(reason is not null, reason);

        // Each step waits for what the window shows, whatever the machine's speed; the game runs until ended.
        DesktopProcess.Run(["--scene", "ui-demo", "--data", Path.Combine(Temp, "data-steps")], withDisplay: true, () =>
        {
            string window = GameWindow();
            try
            {
                Steps(window);
            }
            finally
            {
                EndGame(window);
            }
        });
    }

    private void Steps(string window)
    {
        WaitFor(window, "ui-demo-home.png", s => Count(s, White, 0, 0, -1, StripTop) > 50_000 && Count(s, White, 0, StripTop) > 3000);

        // The panel lies above the strip, whole, and takes a real tap on its sound toggle; the strip still shows.
        Tap(window, PanelButtonX, GridButtonY);
        WaitFor(window, "ui-demo-panel-open.png", s => Count(s, PanelGreen, 0, 0, -1, StripTop) > 60_000);
        Tap(window, SoundBoxX, SoundBoxY);
        var panel = WaitFor(window, "ui-demo-panel.png", s => Count(s, ToggleOn, SoundBoxX - 20, SoundBoxY - 20, SoundBoxX + 20, SoundBoxY + 20) > 400);
        Assert.True(Count(panel, PanelGreen, 0, StripTop) < 500, "the panel reaches into the strip");
        Assert.True(Count(panel, White, 0, StripTop) > 3000, "the strip's button is not visible with the panel open");
        Tap(window, PanelButtonX, GridButtonY);
        WaitFor(window, "ui-demo-panel-closed.png", s => Count(s, PanelGreen, 0, 0, -1, StripTop) < 500);

        // Under the popup the strip is darkened like everything else, and a tap on a tab does not reach it: the
        // Hangar badge, which that tab clears, stays.
        Tap(window, PopupButtonX, GridButtonY);
        WaitFor(window, "ui-demo-popup-open.png", s => Count(s, White, 0, StripTop) < 50 && Count(s, DarkenedBadgeRed, HangarTabX + 20, StripTop, HangarTabX + 60, HangarTabY) > 40);
        Tap(window, HangarTabX, HangarTabY);
        WaitGameTime(TimeSpan.FromMilliseconds(500));
        var popup = WaitFor(window, "ui-demo-popup.png", _ => true);
        int bright = Count(popup, White, 0, StripTop);
        Assert.True(bright < 50, $"{bright} bright strip pixels under the popup's darkening");
        Assert.True(Count(popup, DarkenedBadgeRed, HangarTabX + 20, StripTop, HangarTabX + 60, HangarTabY) > 40, "the badge went or is not darkened");
        Assert.True(Count(popup, BadgeRed) < 20, "something in bright red shows under the popup");

        // Escape closes the popup; over the grid, Escape closes the grid: the home list is back.
        Press(window, "Escape");
        WaitFor(window, "ui-demo-popup-closed.png", s => Count(s, BadgeRed, HangarTabX + 20, StripTop, HangarTabX + 60, HangarTabY) > 40);
        Tap(window, GridButtonX, GridButtonY);
        WaitFor(window, "ui-demo-grid-open.png", s => Count(s, SwatchRed) > 2000);
        Press(window, "Escape");
        var back = WaitFor(window, "ui-demo-back.png", s => Count(s, SwatchRed) < 50 && Count(s, White, 0, 0, -1, StripTop) > 50_000);

        // Nothing in the strip is black (its background is navy): stray triangles of a mis-batched mesh would be.
        int black = Count(back, (r, g, b) => r < 8 && g < 8 && b < 8, 0, StripTop);
        Assert.True(black < 100, $"{black} black pixels in the strip");
    }
}
