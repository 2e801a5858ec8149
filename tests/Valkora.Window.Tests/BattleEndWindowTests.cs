namespace Valkora.Window.Tests;

/// <summary>The stage scene in a real window: the fighter shot down (the developer's K) is offered one revival; giving up records the failure.</summary>
public sealed class BattleEndWindowTests : WindowSession
{
    // The revival window's buttons, in window pixels of the 540 x 960 window (0.75 of the 720 x 1280 design).
    private const int ButtonLeft = 130, ButtonRight = 410;
    private const int VideoTop = 425, VideoBottom = 490;
    private const int DiamondTop = 522, DiamondBottom = 587;
    private const int DeclineTop = 620, DeclineBottom = 685;

    private static bool Blue(byte r, byte g, byte b) => r < 90 && g > 135 && g < 180 && b > 220;
    private static bool Purple(byte r, byte g, byte b) => r > 120 && r < 160 && g < 110 && b > 210;
    private static bool Red(byte r, byte g, byte b) => r > 200 && g < 100 && b < 100;

    // The revival window: its three buttons side by side with their own colours.
    private static bool Offer(PngImage s) =>
        Count(s, Blue, ButtonLeft, VideoTop, ButtonRight, VideoBottom) > 12_000
        && Count(s, Purple, ButtonLeft, DiamondTop, ButtonRight, DiamondBottom) > 12_000
        && Count(s, Red, ButtonLeft, DeclineTop, ButtonRight, DeclineBottom) > 12_000;

    // The result panel: the dark panel where the buttons were, and no button left.
    private static bool Result(PngImage s) =>
        Count(s, Red, ButtonLeft, DeclineTop, ButtonRight, DeclineBottom) < 200
        && Count(s, (r, g, b) => r < 40 && g < 45 && b > 35 && b < 80, ButtonLeft, DiamondTop, ButtonRight, DeclineBottom) > 20_000;

    /// <summary>Taps until the first wave runs (a tap before Ready does nothing), then K shoots the fighter down.</summary>
    private PngImage ShootDown(RunningDesktop game, string window, string shot)
    {
        for (int attempt = 0; attempt < 20; attempt++)
        {
            Tap(window, 270, 300);
            Press(window, "k");
            try
            {
                return WaitFor(window, shot, Offer, 2);
            }
            catch (TimeoutException)
            {
            }
        }

        throw new TimeoutException("no revival offer\n" + game.Describe());
    }

    [SkippableFact]
    public void A_shot_down_fighter_is_offered_one_revival_and_giving_up_records_the_failure()
    {
        string? reason = WhyNoInput();
        Skip.If(reason is not null, reason);

        using var game = new RunningDesktop(["--scene", "stage", "--stage", "10001", "--data", Path.Combine(Temp, "data")]);
        string window = GameWindow(game);
        PngImage offer = ShootDown(game, window, "battle-end-1-revival.png");
        game.WaitForOutput("Battle end: revival offered, stage 10001", TimeSpan.FromSeconds(5));
        // Light text on the title band of the panel.
        Assert.True(Count(offer, (r, g, b) => r > 200 && g > 120 && b < 90, 60, 240, 480, 300) > 300, "no title on the revival window");

        Tap(window, 270, (DeclineTop + DeclineBottom) / 2);
        PngImage result = WaitFor(window, "battle-end-2-failed.png", Result, 10);
        game.WaitForOutput("Battle end: failure recorded, stage 10001", TimeSpan.FromSeconds(5));
        Assert.True(Count(result, (r, g, b) => r > 200 && g > 200 && b > 200, 60, 300, 480, 420) > 300, "no result lines on the failure panel");
        Assert.DoesNotContain("Battle end: revived", game.Output, StringComparison.Ordinal);
        EndGame(window);
    }

    [SkippableFact]
    public void A_revival_by_video_resumes_the_battle_and_the_next_fall_ends_it_without_an_offer()
    {
        string? reason = WhyNoInput();
        Skip.If(reason is not null, reason);

        using var game = new RunningDesktop(["--scene", "stage", "--stage", "10001", "--data", Path.Combine(Temp, "data")]);
        string window = GameWindow(game);
        ShootDown(game, window, "battle-end-3-revival.png");
        // The stage scene has no window frame: its video runs unseen for its three seconds.
        Tap(window, 270, (VideoTop + VideoBottom) / 2);
        game.WaitForOutput("Battle end: revived, stage 10001", TimeSpan.FromSeconds(10));
        // Back in the fight: no window over it.
        WaitFor(window, "battle-end-4-revived.png", s => !Offer(s) && !Result(s), 5);

        Press(window, "k");
        // The slow-motion death runs first; then the failure shows, and no second offer was made.
        PngImage result = WaitFor(window, "battle-end-5-failed.png", Result, 30);
        game.WaitForOutput("Battle end: failure recorded, stage 10001", TimeSpan.FromSeconds(5));
        Assert.Single(game.Output.Split("Battle end: revival offered").Skip(1));
        Assert.True(Count(result, (r, g, b) => r > 200 && g > 200 && b > 200, 60, 300, 480, 420) > 300, "no result lines on the failure panel");
        EndGame(window);
    }
}
