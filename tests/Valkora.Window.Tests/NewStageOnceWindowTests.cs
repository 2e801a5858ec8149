namespace Valkora.Window.Tests;

/// <summary>
/// The stage a victory unlocked is announced once: the first start on a data folder after the win shows the
/// new-stage popup, closed by its OK; the next start on the same folder goes to the home without it. The home shows
/// the season label under the pass button whole, not cut at the window's left edge.
/// </summary>
public sealed class NewStageOnceWindowTests : GuestRoadSession
{
    private const int NewStageOkX = 270, NewStageOkY = 566;

    private static bool Blue(byte r, byte g, byte b) => r < 90 && g > 140 && g < 175 && b > 225;

    // The new-stage popup: its blue OK in the middle of the screen.
    private static bool NewStage(PngImage s) => Count(s, Blue, 185, 540, 355, 600) > 6000;

    // The season label's cream.
    private static bool Cream(byte r, byte g, byte b) => r > 200 && g > 180 && b is > 110 and < 215 && r - b > 40;

    private static bool Home(PngImage s) =>
        Count(s, HomeMap.Orange, 110, 860, 215, 955) > 3000 && Count(s, HomeMap.Orange, 150, 760, 390, 820) > 8000;

    private const string Announced = "OpenWindow StageUnlockView";

    [SkippableFact]
    public void The_unlocked_stage_is_announced_at_the_first_start_after_the_win_and_not_at_the_next()
    {
        string? reason = WhyNoInput();
        Skip.If(reason is not null, reason);
        string data = Path.Combine(Temp, "data");
        CopyGuideBattleWon(data);

        using (var first = new RunningDesktop(["--data", data]))
        {
            string uid = ReachSession(first, firstStart: false);
            string window = GameWindow(first);
            bool closed = false;
            for (int i = 0; i < 6 && !closed; i++)
            {
                PngImage shown = WaitForStill(window, "new-stage-1-" + i + ".png", s => Home(s) || HomeMap.Notice(s) || NewStage(s) || HomeMap.Away(s), 0, 300, 540, 700, 40);
                if (HomeMap.Away(shown)) Tap(window, HomeMap.AwayClaimX, HomeMap.AwayClaimY);
                else if (HomeMap.Notice(shown)) Tap(window, HomeMap.NoticeOkX, HomeMap.NoticeOkY);
                else if (NewStage(shown))
                {
                    Tap(window, NewStageOkX, NewStageOkY);
                    closed = true;
                }
            }

            Assert.True(closed, "the unlocked stage was never announced\n" + first.Describe());
            PngImage home = WaitFor(window, "new-stage-2-home.png", s => Home(s) && !NewStage(s), 10);
            // The season's label under the pass button starts inside the window, none of it cut at the left edge.
            Assert.True(Count(home, Cream, 0, 245, 120, 272) > 120, "no season label under the pass button");
            Assert.True(Count(home, Cream, 0, 245, 5, 272) == 0, "the season label is cut at the window's left edge");
            Quit(first);
            Assert.Equal(1, Occurrences(first.Output, Announced));
            // The announcement is struck off in the stored stage record the quit left.
            string stages = ShutdownWindowTests.Query(Path.Combine(data, "settings.db"), $"SELECT value FROM settings WHERE key = '{uid}stage'");
            Assert.Contains("\"newUnlockStageID\":0", System.Text.Encoding.UTF8.GetString(Convert.FromBase64String(stages)));
        }

        using var second = new RunningDesktop(["--data", data]);
        ReachSession(second, firstStart: false);
        string again = GameWindow(second);
        for (int i = 0; i < 6; i++)
        {
            PngImage shown = WaitForStill(again, "new-stage-3-" + i + ".png", s => Home(s) || HomeMap.Notice(s) || NewStage(s) || HomeMap.Away(s), 0, 300, 540, 700, 40);
            Assert.False(NewStage(shown), "the stage was announced again\n" + second.Describe());
            if (HomeMap.Away(shown)) Tap(again, HomeMap.AwayClaimX, HomeMap.AwayClaimY);
            else if (HomeMap.Notice(shown)) Tap(again, HomeMap.NoticeOkX, HomeMap.NoticeOkY);
            else break;
        }

        // The home has run its showing (and would have opened the popup by now).
        second.WaitForOutput("OpenWindow LevelView", TimeSpan.FromSeconds(10));
        WaitFor(again, "new-stage-4-home.png", Home, 10);
        Quit(second);
        Assert.Equal(0, Occurrences(second.Output, Announced));
    }
}
