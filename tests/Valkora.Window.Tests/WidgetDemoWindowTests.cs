namespace Valkora.Window.Tests;

/// <summary>Taps the ui-demo's navigation tab and the link of its rich text with real mouse events.</summary>
public sealed class WidgetDemoWindowTests : WindowSession
{
    // Window pixels of a 540 x 960 window.
    private const int HangarTabX = 217, HangarTabY = 745;
    private const int LinkX = 205, LinkY = 797;
    private const int LinkStatusTop = 820, LinkStatusBottom = 860;

    private static bool Badge(byte r, byte g, byte b) => r > 200 && g < 60 && b < 60;
    private static bool StatusGreen(byte r, byte g, byte b) => g > 180 && r > 90 && r < 160 && b > 110 && b < 190;

    [SkippableFact]
    public void Tapping_a_tab_selects_it_and_clears_its_badge_and_tapping_the_link_reports_it()
    {
        string? reason = WhyNoInput();
        Skip.If(reason is not null, reason);

        var before = Shoot("ui-demo", "widgets.png", 300);
        var after = Shoot("ui-demo", "widgets-tapped.png", 300, window =>
        {
            Tap(window, HangarTabX, HangarTabY);
            Tap(window, LinkX, LinkY);
        });

        // The Hangar tab's red badge goes once the tab is chosen, and the tab takes the selected colour.
        Assert.True(Count(before, Badge, 250, 715, 285, 740) > 30, "no badge on the Hangar tab before the tap");
        Assert.True(Count(after, Badge, 250, 715, 285, 740) < 5, "the badge stayed after the tap");
        static bool Chosen(byte r, byte g, byte b) => r > b + 20 && g > b + 20;
        Assert.True(Count(after, Chosen, 165, 725, 270, 765) > Count(before, Chosen, 165, 725, 270, 765) + 500, "the Hangar tab did not change to its chosen colour");

        // The link tap shows its address in the status line.
        Assert.Equal(0, Count(before, StatusGreen, 0, LinkStatusTop, 400, LinkStatusBottom));
        Assert.True(Count(after, StatusGreen, 0, LinkStatusTop, 400, LinkStatusBottom) > 30, "the link tap left no status line");
    }
}
