namespace Valkora.Window.Tests;

/// <summary>
/// Escape in a real window, with real key presses: over the windows a newcomer opens from the home (the stage
/// milestones, the season pass, the daily gifts, the event modes, the shop's tab) it leads back to the home map, and
/// at the map it asks whether to quit.
/// </summary>
public sealed class BackKeyWindowTests : GuestRoadSession
{
    // Window pixels of the 540 x 960 window: the side buttons (left column: milestone, pass, gifts; right: modes)
    // and the shop's tab, fourth of the five along the bottom.
    private const int LeftX = 32, RightX = 508;
    private static readonly int[] RowY = [150, 237, 324];
    private const int ShopTabX = 377, TabY = 907;

    private static bool Orange(byte r, byte g, byte b) => r > 220 && g > 135 && g < 180 && b < 80;

    // The quit question: its orange confirm beside the cancel, over the darkened home.
    private static bool QuitQuestion(PngImage s) => Count(s, Orange, 280, 560, 460, 640) > 3000 && !HomeMap.Shown(s);

    private static bool ShopTabSelected(PngImage s) => Count(s, Orange, 330, 860, 425, 955) > 3000;

    [SkippableFact]
    public void Escape_leads_back_from_each_window_to_the_home_map_and_there_asks_whether_to_quit()
    {
        string? reason = WhyNoInput();
        Skip.If(reason is not null, reason);
        using var game = new RunningDesktop(["--data", Path.Combine(Temp, "data")]);
        ReachSession(game, firstStart: true);
        string window = GameWindow(game);
        // A newcomer's first start is the guide battle; Escape pauses it, and the menu leads home.
        WaitFor(window, "back-0-guide.png", BattleHud.Battle, 40);
        LeaveBattle(window, "back-0");
        WaitPastOffers(window, "back-1-home.png", HomeMap.Shown, 30);

        (string Name, int X, int Y, string Screen, Func<PngImage, bool> Opened)[] windows =
        [
            ("milestones", LeftX, RowY[0], "StageRewardView", s => !HomeMap.Shown(s)),
            ("pass", LeftX, RowY[1], "AchievementView", s => !HomeMap.Shown(s)),
            ("gifts", LeftX, RowY[2], "DailyGiftView", s => !HomeMap.Shown(s)),
            ("modes", RightX, RowY[0], "OtherBattleListView", s => !HomeMap.Shown(s)),
            ("shop", ShopTabX, TabY, "ShopView", ShopTabSelected),
        ];
        int step = 2;
        foreach (var w in windows)
        {
            Tap(window, w.X, w.Y);
            game.WaitForOutput("OpenWindow " + w.Screen, TimeSpan.FromSeconds(20));
            WaitForStill(window, $"back-{step++}-{w.Name}.png", w.Opened, 0, 0, 540, 960);
            Press(window, "Escape");
            WaitForStill(window, $"back-{step++}-{w.Name}-escaped.png", HomeMap.Shown, 0, 0, 540, 960);
        }

        // At the map the key asks whether to quit; pressed again, the question goes and the map stays.
        Press(window, "Escape");
        WaitForStill(window, $"back-{step++}-quit-question.png", QuitQuestion, 0, 0, 540, 960);
        Press(window, "Escape");
        WaitForStill(window, $"back-{step}-question-escaped.png", HomeMap.Shown, 0, 0, 540, 960);
        Assert.False(game.Process.HasExited, "the game quit without being told to");
        Quit(game);
    }
}
