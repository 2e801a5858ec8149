namespace Valkora.Window.Tests;

/// <summary>
/// A player who comes back after an hour away, in the real window: the offline earnings popup over the home, its
/// stars taken, the home left shown; Modes without its screen told as such, the home and its tab kept, the talent
/// tab's screen and back; then the back key: it asks at the home whether to quit, a second press closes
/// the question, and confirming it ends the game.
/// </summary>
[LongRoad]
public sealed class ReturningPlayerWindowTests : GuestRoadSession
{
    // Window pixels of the 540 x 960 window (0.75 of the 720 x 1280 design).
    private const int TakeX = 165, TakeY = 660;
    private const int NoticeOkX = 270, NoticeOkY = 667;
    private const int QuitYesX = 378, QuitYesY = 604;
    private const int ModesX = 507, ModesY = 150, TalentTabX = 270, MapTabX = 162, TabY = 905;
    private const int HubBackX = 270, HubBackY = 848;
    private const int StageOkX = 270, StageOkY = 566;

    // The new-stage popup: its blue OK under the stage's name.
    private static bool StageAnnounced(PngImage s) => Count(s, (r, g, b) => r < 90 && g > 140 && g < 175 && b > 225, 200, 540, 340, 595) > 6000;

    // The hub: the endless card's orange enter button and the grey back button at its foot.
    private static bool ModesHub(PngImage s) =>
        Count(s, BattleHud.Orange, 350, 213, 490, 263) > 4000
        && Count(s, (r, g, b) => Math.Abs(r - 89) <= 12 && Math.Abs(g - 94) <= 12 && Math.Abs(b - 115) <= 14, HubBackX - 70, HubBackY - 25, HubBackX + 70, HubBackY + 25) > 4000;
    private const int NotAvailableOkX = 270, NotAvailableOkY = 570, NewStageOkY = 566;

    private static bool Gold(byte r, byte g, byte b) => r > 235 && g > 185 && g < 225 && b > 50 && b < 110;
    private static bool ButtonBlue(byte r, byte g, byte b) => r < 90 && g > 140 && g < 175 && b > 225;

    // The popup's two take buttons side by side: blue on the left, orange (the video) on the right.
    private static bool Offline(PngImage s) =>
        Count(s, ButtonBlue, 90, 630, 240, 690) > 6000 && Count(s, BattleHud.Orange, 300, 630, 450, 690) > 6000;

    // The notice: one blue OK in the middle, no orange beside it.
    private static bool Notice(PngImage s) =>
        Count(s, ButtonBlue, 175, 635, 365, 700) > 8000 && Count(s, BattleHud.Orange, 300, 630, 450, 690) < 500;

    // The "not available" notice: its blue OK under the message.
    private static bool NotAvailable(PngImage s) => Count(s, ButtonBlue, 185, 540, 355, 600) > 6000;

    // The home: the selected map tab, and no popup over it.
    private static bool Home(PngImage s) =>
        Count(s, BattleHud.Orange, 110, 860, 215, 955) > 3000 && !Offline(s) && !BattleHud.Confirm(s);

    [SkippableFact]
    public void A_player_back_after_an_hour_takes_the_offline_stars_reaches_the_home_and_the_back_key_asks_to_quit()
    {
        string? reason = WhyNoInput();
        Skip.If(reason is not null, reason);
        string data = Path.Combine(Temp, "data");

        // A player who won the guide battle (experience gained) and ended the game the ordinary way.
        CopyGuideBattleWon(data);

        using var game = new RunningDesktop(["--data", data, "--clock-ahead", "3600"]);
        ReachSession(game, firstStart: false);
        string again = GameWindow(game);
        PngImage shown = WaitFor(again, "return-3-first-window.png", s => Offline(s) || Notice(s), 40);
        if (!Offline(shown))
        {
            Tap(again, NoticeOkX, NoticeOkY);
            shown = WaitFor(again, "return-4-offline.png", Offline, 20);
        }

        Assert.True(Count(shown, Gold, 200, 430, 520, 560) > 300, "no stars on offer");
        Tap(again, TakeX, TakeY);
        WaitFor(again, "return-5-home.png", Home, 20);
        WaitGameTime(TimeSpan.FromMilliseconds(1500));
        Assert.True(Home(Screen(again, "return-6-still-home.png")), "something came back over the home");

        // Modes opens the event-modes hub in the home's place, and its back button brings the home back.
        Tap(again, ModesX, ModesY);
        WaitFor(again, "return-6a-modes-hub.png", ModesHub, 10);
        Tap(again, HubBackX, HubBackY);
        // The home opens again and announces the stage the guide battle unlocked; its OK leaves the home.
        PngImage back = WaitFor(again, "return-6b-modes-closed.png", s => Home(s) || StageAnnounced(s), 10);
        if (!Home(back))
        {
            Tap(again, StageOkX, StageOkY);
            WaitFor(again, "return-6b-stage-announced.png", Home, 10);
        }

        // The talent tab opens its screen; the map tab leads back home.
        Tap(again, TalentTabX, TabY);
        WaitFor(again, "return-6c-talents.png", s => Count(s, BattleHud.Orange, 220, 860, 320, 955) > 3000 && !NotAvailable(s), 10);
        Tap(again, MapTabX, TabY);
        // Back on the map, the stage the guide battle unlocked is announced first.
        PngImage map = WaitForStill(again, "return-6d-map-again.png", s => Home(s) || NotAvailable(s), 0, 300, 540, 700, 10);
        if (NotAvailable(map)) Tap(again, NotAvailableOkX, NewStageOkY);
        PngImage home = WaitFor(again, "return-6e-home-again.png", s => Home(s) && !NotAvailable(s), 10);
        Assert.True(Count(home, BattleHud.Orange, 220, 860, 320, 955) < 100, "the talent tab stayed highlighted");

        Press(again, "Escape");
        WaitFor(again, "return-7-quit-question.png", BattleHud.Confirm, 10);
        Press(again, "Escape");
        WaitFor(again, "return-8-question-closed.png", Home, 10);
        Press(again, "Escape");
        WaitFor(again, "return-9-quit-question-again.png", BattleHud.Confirm, 10);
        Tap(again, QuitYesX, QuitYesY);
        Assert.True(game.Process.WaitForExit(20_000), "confirming the question did not end the game\n" + game.Describe());

        string output = game.Output;
        Assert.Equal(0, game.Process.ExitCode);
        // Offered once: neither the notice nor the take opened it again.
        Assert.Equal(1, Occurrences(output, "OpenWindow OfflineView"));
    }
}
