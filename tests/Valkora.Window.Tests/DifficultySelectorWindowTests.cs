namespace Valkora.Window.Tests;

/// <summary>The difficulty selector on the home map in a real window, with real mouse clicks.</summary>
public sealed class DifficultySelectorWindowTests : GuestRoadSession
{
    // Window pixels of the 540 x 960 window: the pause menu's Quit, stage 1 and the selector's row beside it.
    private const int Stage1X = 100, Stage1Y = 662;
    private const int RowY = 667, NormalX = 178, HardX = 254, ExitX = 385;

    private static bool Orange(byte r, byte g, byte b) => r > 220 && g > 135 && g < 180 && b < 80;

    private static bool Light(byte r, byte g, byte b) => r > 200 && g > 200 && b > 200;

    // The selected mark in a toggle's box (72 x 45 window pixels).
    private static int Mark(PngImage s, int x) => Count(s, Orange, x - 34, RowY - 20, x + 34, RowY + 20);

    private static int Label(PngImage s, int x) => Count(s, Light, x - 34, RowY - 20, x + 34, RowY + 20);

    private static bool Battle(PngImage s) => BattleHud.Battle(s);

    [SkippableFact]
    public void Normal_is_chosen_hard_stays_locked_the_exit_slides_it_away_and_a_stage_tap_brings_it_back()
    {
        string? reason = WhyNoInput();
        Skip.If(reason is not null, reason);

        PngImage home, afterLocked, gone, back;
        string sentAfterNormal;
        using (var game = new RunningDesktop(["--data", Path.Combine(Temp, "data-difficulty")]))
        {
            ReachSession(game, firstStart: true);
            string window = GameWindow();
            // A newcomer's first start is the guide battle; leave it from the pause menu.
            WaitFor(window, "difficulty-0-guide.png", Battle, 40);
            LeaveBattle(window, "difficulty-0");

            home = WaitFor(window, "difficulty-1-home.png", s => Mark(s, NormalX) > 800);
            Tap(window, HardX, RowY);
            Thread.Sleep(600);
            afterLocked = Screen(window, "difficulty-2-hard-locked.png");

            // The selected Normal tapped again reports the choice again.
            Tap(window, NormalX, RowY);
            game.WaitForOutput("text DifficultyLevels_Sel_lv_10001_id_1", TimeSpan.FromSeconds(10));
            sentAfterNormal = game.Output;

            Tap(window, ExitX, RowY);
            gone = WaitFor(window, "difficulty-3-exit.png", s => Mark(s, NormalX) == 0 && Label(s, HardX) < 20);
            Tap(window, Stage1X, Stage1Y);
            back = WaitFor(window, "difficulty-4-back.png", s => Mark(s, NormalX) > 800);
            RunningDesktop.Signal(game.GamePid(), "TERM");
            Assert.True(game.Process.WaitForExit(20_000), game.Describe());
        }

        Assert.True(Mark(home, NormalX) > 800, $"Normal shows {Mark(home, NormalX)} pixels of its mark");
        Assert.True(Mark(home, HardX) < 50, "Hard is marked on a newcomer's home");
        Assert.True(Label(home, NormalX) > Label(home, HardX), "the locked Hard label is not dimmer than Normal's");
        Assert.True(Mark(afterLocked, NormalX) > 800 && Mark(afterLocked, HardX) < 50, "a tap on the locked Hard changed the choice");
        Assert.DoesNotContain("DifficultyLevels_Sel_lv_10001_id_2", sentAfterNormal, StringComparison.Ordinal);
        Assert.Equal(0, Mark(gone, NormalX));
        Assert.True(Mark(back, NormalX) > 800, "the selector did not come back with the stage tap");
    }
}
