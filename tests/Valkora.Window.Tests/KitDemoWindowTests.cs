using System.Text.RegularExpressions;

namespace Valkora.Window.Tests;

/// <summary>
/// The view kit's demo scene in a real window, driven by real clicks and keys: a screen change with its slide, a
/// modal window over a blurred copy of the screen, a second modal taking the overlay, Escape closing the top window,
/// a message fading in and out, the loading bar cancelled by Escape, and the way to the kit's media scene.
/// </summary>
public sealed partial class KitDemoWindowTests : WindowSession
{
    // Window pixels of the 540 x 960 window (0.75 of the design): the home buttons' centres, and Modal A's "More".
    private const int ButtonX = 270, NextY = 285, ModalY = 382, MessageY = 480, LoadingY = 577, MediaY = 772;
    private const int MoreY = 480;

    // The second screen's button made by the kit's control factory, at the screen's centre.
    private const int FactoryY = 480;

    // Below the modal panels, above the bottom: only the home's stripes show there.
    private const int StripeTop = 700, StripeBottom = 940;

    private static bool Amber(byte r, byte g, byte b) => r > 200 && g is > 160 and < 215 && b < 90;
    private static bool Sky(byte r, byte g, byte b) => r < 90 && g is > 160 and < 215 && b > 210;
    private static bool Green(byte r, byte g, byte b) => r < 80 && g is > 130 and < 170 && b is > 55 and < 100;
    private static bool Pink(byte r, byte g, byte b) => r > 190 && g < 80 && b is > 120 and < 180;
    private static bool Navy(byte r, byte g, byte b) => r < 40 && g < 40 && b is > 70 and < 110;
    // Neither stripe, tinted or not (dark stripes stay under 30, light ones over 170 under the overlay's tint): the
    // greys a blur makes of black beside white.
    private static bool MidGrey(byte r, byte g, byte b) => r is > 60 and < 150 && Math.Abs(r - g) < 12 && Math.Abs(r - b) < 12;

    private static int StripeArea => ((540 * (StripeBottom - StripeTop)));

    private static int Greys(PngImage s) => Count(s, MidGrey, 0, StripeTop, -1, StripeBottom);

    [GeneratedRegex(@"kit-demo: window (ModalA_\d+) opened")]
    private static partial Regex ModalAOpened();

    [GeneratedRegex(@"kit-demo: window (ModalB_\d+) opened")]
    private static partial Regex ModalBOpened();

    // The game logs each step; the wait ends on the line, not on a time guess (the bound only ends a broken run).
    private static void WaitForCount(RunningDesktop game, string pattern, int count) =>
        game.WaitForOutput(text => Regex.Count(text, pattern) >= count, $"fewer than {count} '{pattern}' lines", TimeSpan.FromSeconds(30));

    [SkippableFact]
    public void The_kit_demo_changes_screens_blurs_under_two_modals_fades_a_message_and_cancels_the_loading_bar()
    {
        string? reason = WhyNoInput();
        Skip.If(reason is not null, reason);
        using var game = new RunningDesktop(["--scene", "kit-demo", "--data", Path.Combine(Temp, "data"), "--fixed-step"]);
        game.WaitForOutput("kit-demo: screen Home_1 entered", TimeSpan.FromSeconds(60));
        string window = GameWindow(game);
        var home = WaitFor(window, "kit-1-home.png", s => Count(s, (r, g, b) => r > 240 && g > 240 && b > 240, 0, StripeTop, -1, StripeBottom) > StripeArea / 3);
        int sharpGreys = Greys(home);
        Assert.True(sharpGreys < StripeArea / 400, $"{sharpGreys} grey pixels between sharp stripes");

        // The screen change: the home slides out while the second screen slides in, then the second screen is current.
        Tap(window, ButtonX, NextY);
        game.WaitForOutput("kit-demo: screen Home_1 exiting", TimeSpan.FromSeconds(20));
        game.WaitForOutput("kit-demo: screen Second_2 entered", TimeSpan.FromSeconds(20));
        WaitFor(window, "kit-2-second.png", s => Count(s, Green) > 540 * 960 / 2);
        // Its factory-made button sends its click to the screen, which shows a message.
        Tap(window, ButtonX, FactoryY);
        WaitForCount(game, @"kit-demo: message Message_\d+ shown", 1);
        WaitFor(window, "kit-2-factory-message.png", s => Count(s, Pink) > 20_000 && Count(s, Green) > 540 * 960 / 3);
        WaitForCount(game, @"kit-demo: message Message_\d+ faded", 1);
        Tap(window, ButtonX, NextY);
        WaitForCount(game, @"kit-demo: screen Home_\d+ entered", 2);
        WaitFor(window, "kit-3-home-again.png", s => Count(s, Green) < 100 && Greys(s) < StripeArea / 400);

        // A modal window over a blurred copy of the screen.
        Tap(window, ButtonX, ModalY);
        WaitForCount(game, "kit-demo: blurred", 1);
        Assert.Matches(ModalAOpened(), game.Output);
        // The last blur steps carry most of its strength, and the window may show a frame behind the log: the
        // wait is for the blurred picture itself.
        WaitFor(window, "kit-4-modal-a.png", s => Count(s, Amber) > 40_000 && Greys(s) > StripeArea / 40);

        // A second modal above it: the overlay moves under it, so Modal A is hidden under the blurred copy.
        Tap(window, ButtonX, MoreY);
        WaitForCount(game, "kit-demo: blurred", 2);
        Assert.Matches(ModalBOpened(), game.Output);
        var second = WaitFor(window, "kit-5-modal-b.png", s => Count(s, Sky) > 30_000 && Greys(s) > StripeArea / 40);
        Assert.True(Count(second, Amber) < 200, $"{Count(second, Amber)} pixels of Modal A show above the overlay");

        // Escape closes the top window: Modal B goes, the overlay is under Modal A again; then Modal A goes.
        Press(window, "Escape");
        WaitForCount(game, @"kit-demo: window ModalB_\d+ closed", 1);
        var backToA = WaitFor(window, "kit-6-escape-b.png", s => Count(s, Amber) > 40_000 && Count(s, Sky) < 100);
        Assert.True(Greys(backToA) > StripeArea / 40, $"the blur went with the second modal: {Greys(backToA)} greys");
        Press(window, "Escape");
        WaitForCount(game, @"kit-demo: window ModalA_\d+ closed", 1);
        WaitFor(window, "kit-7-escape-a.png", s => Count(s, Amber) < 100 && Greys(s) < StripeArea / 400);

        // A message fades in, stays and fades out.
        Tap(window, ButtonX, MessageY);
        WaitForCount(game, @"kit-demo: message Message_\d+ shown", 2);
        WaitFor(window, "kit-8-message.png", s => Count(s, Pink) > 20_000);
        WaitForCount(game, @"kit-demo: message Message_\d+ faded", 2);
        WaitFor(window, "kit-9-message-gone.png", s => Count(s, Pink) < 100);

        // The loading bar spins over everything; Escape cancels it.
        Tap(window, ButtonX, LoadingY);
        WaitFor(window, "kit-10-loading.png", s => Count(s, Navy) > 30_000);
        Press(window, "Escape");
        WaitFor(window, "kit-11-loading-cancelled.png", s => Count(s, Navy) < 100 && Greys(s) < StripeArea / 400);
        // The media button opens the kit's media scene.
        Tap(window, ButtonX, MediaY);
        game.WaitForOutput("Kit media: preloaded group", TimeSpan.FromSeconds(30));
        Assert.False(game.Process.HasExited, game.Describe());
        GuestRoadSession.Quit(game);
    }
}
