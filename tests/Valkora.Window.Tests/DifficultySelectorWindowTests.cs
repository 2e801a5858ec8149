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

    private const int NewStageOkX = 270, NewStageOkY = 566;
    private const int NoticeOkX = 270, NoticeOkY = 667, StartX = 270, StartY = 790;
    private const int BadgeX = 122, BadgeY = 646, NightmareX = 330;

    private static bool ButtonBlue(byte r, byte g, byte b) => r < 90 && g > 140 && g < 175 && b > 225;

    private static bool BadgeGreen(byte r, byte g, byte b) => r < 100 && g > 160 && b < 130;

    private static bool BadgeRed(byte r, byte g, byte b) => r > 190 && g < 90 && b < 100;

    // The badge in the corner of stage 1's button.
    private static int Badge(PngImage s, Func<byte, byte, byte, bool> colour) => Count(s, colour, BadgeX - 18, BadgeY - 18, BadgeX + 18, BadgeY + 18);

    private static bool Battle(PngImage s) => BattleHud.Battle(s);

    [SkippableFact]
    public void Normal_is_chosen_hard_stays_locked_the_exit_slides_it_away_and_a_stage_tap_brings_it_back()
    {
        string? reason = WhyNoInput();
        Skip.If(reason is not null, reason);

        PngImage home, afterLocked, gone, back;
        IReadOnlyList<string> sentAfterNormal;
        using (var game = new RunningDesktop(["--data", Path.Combine(Temp, "data-difficulty")]))
        {
            ReachSession(game, firstStart: true);
            string window = GameWindow(game);
            // A newcomer's first start is the guide battle; leave it from the pause menu.
            WaitFor(window, "difficulty-0-guide.png", Battle, 40);
            LeaveBattle(window, "difficulty-0");

            home = WaitFor(window, "difficulty-1-home.png", s => Mark(s, NormalX) > 800);
            Tap(window, HardX, RowY);
            WaitGameTime(TimeSpan.FromMilliseconds(600));
            afterLocked = Screen(window, "difficulty-2-hard-locked.png");

            // The selected Normal tapped again reports the choice again.
            Tap(window, NormalX, RowY);
            PlatformLines.WaitForDesign(Path.Combine(Temp, "data-difficulty"), "GADifficultyLevels_Sel_lv_10001_id_1", TimeSpan.FromSeconds(10));
            sentAfterNormal = PlatformLines.Designs(Path.Combine(Temp, "data-difficulty"));

            Tap(window, ExitX, RowY);
            // The stage tap counts once the selector has slid all the way out.
            gone = WaitForStill(window, "difficulty-3-exit.png", s => Mark(s, NormalX) == 0 && Label(s, HardX) < 20, 0, RowY - 40, 540, RowY + 40);
            Tap(window, Stage1X, Stage1Y);
            back = WaitFor(window, "difficulty-4-back.png", s => Mark(s, NormalX) > 800);
            RunningDesktop.Signal(game.GamePid(), "TERM");
            Assert.True(game.Process.WaitForExit(20_000), game.Describe());
        }

        Assert.True(Mark(home, NormalX) > 800, $"Normal shows {Mark(home, NormalX)} pixels of its mark");
        Assert.True(Mark(home, HardX) < 50, "Hard is marked on a newcomer's home");
        Assert.True(Label(home, NormalX) > Label(home, HardX), "the locked Hard label is not dimmer than Normal's");
        Assert.True(Mark(afterLocked, NormalX) > 800 && Mark(afterLocked, HardX) < 50, "a tap on the locked Hard changed the choice");
        Assert.DoesNotContain("GADifficultyLevels_Sel_lv_10001_id_2", sentAfterNormal);
        Assert.Equal(0, Mark(gone, NormalX));
        Assert.True(Mark(back, NormalX) > 800, "the selector did not come back with the stage tap");
    }

    [SkippableFact]
    public void Hard_opens_once_the_stage_is_won_a_tap_chooses_it_with_its_badge_and_the_started_battle_plays_hard()
    {
        string? reason = WhyNoInput();
        Skip.If(reason is not null, reason);

        string data = Path.Combine(Temp, "data-hard");
        // The guide battle on stage 1 won at the end of its first wave, and the game ended.
        CopyGuideBattleWon(data);

        PngImage home, chosen, battle;
        string output;
        using (var game = new RunningDesktop(["--data", data]))
        {
            ReachSession(game, firstStart: false);
            string window = GameWindow(game);
            WaitFor(window, "hard-2-notice.png", s => Count(s, ButtonBlue, 175, 635, 365, 700) > 8000);
            Tap(window, NoticeOkX, NoticeOkY);
            // The first win unlocked stage 2, which the home announces and selects; stage 1 is tapped back.
            WaitPastAway(window, "hard-3-new-stage.png", s => Count(s, ButtonBlue, 175, 535, 365, 600) > 8000);
            Tap(window, NewStageOkX, NewStageOkY);
            WaitFor(window, "hard-3-new-stage-closed.png", s => Count(s, ButtonBlue, 175, 535, 365, 600) < 100);
            Tap(window, Stage1X, Stage1Y);
            home = WaitFor(window, "hard-3-home.png", s => Mark(s, NormalX) > 800 && Count(s, ButtonBlue, 175, 635, 365, 700) < 100);

            Tap(window, HardX, RowY);
            chosen = WaitFor(window, "hard-4-hard-chosen.png", s => Mark(s, HardX) > 800);
            PlatformLines.WaitForDesign(data, "GADifficultyLevels_Sel_lv_10001_id_2", TimeSpan.FromSeconds(10));

            Tap(window, StartX, StartY);
            battle = WaitFor(window, "hard-5-battle.png", Battle, 40);
            game.WaitForOutput("Battle started: stage 10001", TimeSpan.FromSeconds(20));
            output = game.Output;
            RunningDesktop.Signal(game.GamePid(), "TERM");
            Assert.True(game.Process.WaitForExit(20_000), game.Describe());
        }

        // Stage 1 won: Hard is open beside it, Normal still chosen, the badge Normal's green.
        Assert.True(Label(home, HardX) > 30 && Label(home, NightmareX) < 10, $"Hard's label {Label(home, HardX)}, the locked Nightmare's {Label(home, NightmareX)} light pixels");
        Assert.True(Badge(home, BadgeGreen) > 200 && Badge(home, BadgeRed) < 20, "stage 1 does not show the Normal badge");
        // Hard chosen: its mark, Normal's gone, and stage 1's badge turned to Hard's red.
        Assert.True(Mark(chosen, NormalX) < 50, "Normal is still marked");
        Assert.True(Badge(chosen, BadgeRed) > 200 && Badge(chosen, BadgeGreen) < 20, "stage 1 does not show the Hard badge");
        Assert.True(Count(battle, Orange, 110, 860, 215, 955) < 100, "the home is still up");
        // The battle entered is stage 1 at Hard.
        Assert.Contains("GAPlayerEntrance1_DifficultyLevelsEnter_2", PlatformLines.Designs(data));
        // The battle scene plays with Hard's row in force, and the run cost was spent.
        Assert.True(output.Contains("Battle started: stage 10001, energy 25, difficulty 2", StringComparison.Ordinal), "the battle did not start at Hard\n" + output);
    }
}
