namespace Valkora.Window.Tests;

/// <summary>
/// The guide finger and the tutorial player in a real window, with real mouse events: the newcomer's finger on the
/// first stage hands its tap on to the start button, after the first stage's win the finger on the extra-modes
/// button opens the list and points on at its challenge card, and the tutorial scene's hole lets only its button through.
/// </summary>
public sealed class GuideWindowTests : GuestRoadSession
{
    // The home's start button, in window pixels of the 540 x 960 window.
    private const int StartX = 270, StartY = 795;

    // The hand's skin (1, 0.82, 0.62).
    private static bool Skin(byte r, byte g, byte b) => r > 235 && g > 188 && g < 228 && b > 130 && b < 182;

    private static bool Home(PngImage s) => Count(s, BattleHud.Orange, 110, 760, 430, 830) > 8000;

    private static int Hand(PngImage s) => Count(s, Skin, StartX - 40, StartY - 20, StartX + 60, StartY + 100);

    [SkippableFact]
    public void A_newcomer_back_home_sees_the_finger_on_the_first_stage_and_its_tap_starts_the_battle()
    {
        string? reason = WhyNoInput();
        Skip.If(reason is not null, reason);

        using var game = new RunningDesktop(["--data", Path.Combine(Temp, "data-guide")]);
        ReachSession(game, firstStart: true);
        string window = GameWindow(game);
        WaitFor(window, "guide-0-battle.png", BattleHud.Battle, 40);
        LeaveBattle(window, "guide-0");

        PngImage home = WaitFor(window, "guide-1-finger.png", s => Home(s) && Hand(s) > 600);
        Assert.True(Hand(home) > 600, $"only {Hand(home)} pixels of the hand on the start button");

        Tap(window, StartX, StartY);
        PngImage battle = WaitFor(window, "guide-2-battle.png", BattleHud.Battle, 40);
        Assert.True(Hand(battle) < 50, $"{Hand(battle)} pixels of the hand over the battle");
        RunningDesktop.Signal(game.GamePid(), "TERM");
        Assert.True(game.Process.WaitForExit(20_000), game.Describe());
        // The guide battle, then the one the finger's tap started.
        Assert.Equal(2, System.Text.RegularExpressions.Regex.Count(game.Output, "Battle started: stage 10001,"));
    }

    // The settlement's and the home's buttons, and the extra-modes button at the map's top right.
    private const int RewardCloseX = 270, RewardCloseY = 697, HomeX = 157, HomeY = 802, NewStageOkX = 270, NewStageOkY = 566;
    private const int ModesX = 506, ModesY = 148;

    private static bool ButtonBlue(byte r, byte g, byte b) => r < 90 && g > 140 && g < 175 && b > 225;

    private static bool Announced(PngImage s) => Count(s, ButtonBlue, 175, 535, 365, 600) > 8000;

    private static int HandAtModes(PngImage s) => Count(s, Skin, ModesX - 70, ModesY - 30, 540, ModesY + 110);

    // The list's challenge card: its orange Enter, and the hand below its middle.
    private const int ChallengeEnterX = 420, ChallengeEnterY = 567;

    private static int HandAtChallenge(PngImage s) => Count(s, Skin, ChallengeEnterX - 40, ChallengeEnterY - 20, ChallengeEnterX + 60, ChallengeEnterY + 110);

    [SkippableFact]
    public void A_newcomer_who_won_the_first_stage_sees_the_finger_on_the_extra_modes_button_and_its_tap_opens_the_list()
    {
        string? reason = WhyNoInput();
        Skip.If(reason is not null, reason);

        using var game = new RunningDesktop(["--data", Path.Combine(Temp, "data-modes"), "--battle-test", "win", .. PlayOut]);
        ReachSession(game, firstStart: true);
        string window = GameWindow(game);
        PngImage offer = WaitFor(window, "modes-0-cards.png", BattleWindowsWindowTests.Cards, 60);
        (int Left, int Right) first = BattleWindowsWindowTests.CardsOf(offer)[0];
        TakeCard(window, (first.Left + first.Right) / 2, "modes-0-card-chosen.png");
        game.WaitForOutput("OpenWindow GetRewardView", TimeSpan.FromSeconds(60));
        WaitFor(window, "modes-0-first-pass-reward.png", s => Count(s, ButtonBlue, 175, 665, 365, 730) > 8000, 10);
        Tap(window, RewardCloseX, RewardCloseY);
        WaitForStill(window, "modes-0-victory.png", s => Count(s, ButtonBlue, 62, 767, 253, 838) > 8000 && Count(s, ButtonBlue, 175, 665, 365, 730) < 8000, 40, 100, 500, 860);
        Tap(window, HomeX, HomeY);

        // The new stage is announced, then the rating is asked for; the finger waits for both.
        WaitFor(window, "modes-1-new-stage.png", Announced, 20);
        Tap(window, NewStageOkX, NewStageOkY);
        game.WaitForOutput("OpenWindow RateMeView", TimeSpan.FromSeconds(20));
        WaitFor(window, "modes-2-rating.png", s => Announced(s) && HandAtModes(s) < 50, 20);
        Tap(window, NewStageOkX, NewStageOkY);
        PngImage home = WaitFor(window, "modes-3-finger.png", s => Home(s) && HandAtModes(s) > 400, 20);
        Assert.True(HandAtModes(home) > 400, $"only {HandAtModes(home)} pixels of the hand at the extra-modes button");

        Tap(window, ModesX, ModesY);
        game.WaitForOutput("OpenWindow OtherBattleListView", TimeSpan.FromSeconds(20));
        // The list's challenge card takes the guide on: the hand on its Enter.
        PngImage list = WaitFor(window, "modes-4-list-finger.png", s => !Home(s) && HandAtModes(s) < 50 && HandAtChallenge(s) > 400, 20);
        Assert.True(HandAtChallenge(list) > 400, $"only {HandAtChallenge(list)} pixels of the hand at the challenge card's Enter");
        EndGame(window);
    }

    // The scene's colours: the sliding button's orange, the top button's blue, the first and second talks' boxes.
    private static bool MovingOrange(byte r, byte g, byte b) => r > 180 && r < 230 && g > 90 && g < 130 && b > 30 && b < 70;

    private static bool TopBlue(byte r, byte g, byte b) => r > 60 && r < 95 && g > 100 && g < 130 && b > 185 && b < 225;

    private static bool FirstTalk(byte r, byte g, byte b) => r > 22 && r < 40 && g > 42 && g < 60 && b > 82 && b < 102;

    private static bool HoleTalk(byte r, byte g, byte b) => r > 82 && r < 102 && g > 26 && g < 46 && b > 26 && b < 46;

    private static bool DoneTalk(byte r, byte g, byte b) => r > 26 && r < 46 && g > 67 && g < 87 && b > 31 && b < 51;

    // The sliding button's band across the window, and the top button's box.
    private const int BandTop = 455, BandBottom = 535;

    private static int TopShown(PngImage s) => Count(s, TopBlue, 185, 295, 355, 365);

    private static (int Count, int X) Moving(PngImage s)
    {
        var (x, _, count) = Centre(s, MovingOrange, BandTop, BandBottom);
        return (count, (int)x);
    }

    [SkippableFact]
    public void The_tutorial_scene_talks_and_its_hole_lets_only_the_sliding_button_take_a_tap()
    {
        string? reason = WhyNoInput();
        Skip.If(reason is not null, reason);

        using var game = new RunningDesktop(["--scene", "tutorial", "--fixed-step", "--data", Path.Combine(Temp, "data-tutorial")]);
        string window = GameWindow(game);
        WaitFor(window, "tutorial-1-talk.png", s => Count(s, FirstTalk, 40, 20, 500, 160) > 20_000, 30);
        game.WaitForOutput("Tutorial scene: step 101 plays", TimeSpan.FromSeconds(10));
        Tap(window, 270, 600);
        Tap(window, 270, 600);

        // The hole's talk: the sliding button shows through, undimmed; the top button lies under the blockers.
        PngImage hole = WaitFor(window, "tutorial-2-hole.png", s => Count(s, HoleTalk, 40, 790, 500, 920) > 20_000 && Moving(s).Count > 9000 && TopShown(s) < 50);
        var before = Moving(hole);
        PngImage moved = WaitFor(window, "tutorial-3-hole-moved.png", s => Math.Abs(Moving(s).X - before.X) > 30 && Moving(s).Count > 9000, 10);
        Assert.True(TopShown(moved) < 50, "the top button showed through the blockers");

        // A tap beside the hole reaches nothing; the key's line comes after any press the tap made.
        Tap(window, 270, 330);
        Press(window, "s");
        game.WaitForOutput("Tutorial scene: sliding off", TimeSpan.FromSeconds(10));
        Assert.DoesNotContain("Tutorial scene: Top pressed", game.Output, StringComparison.Ordinal);

        PngImage still = WaitFor(window, "tutorial-4-still.png", s => Moving(s).Count > 9000, 10);
        Tap(window, Moving(still).X, (BandTop + BandBottom) / 2);
        game.WaitForOutput("Tutorial scene: Moving pressed", TimeSpan.FromSeconds(10));
        // The last talk sits in the middle, over where the button was.
        WaitFor(window, "tutorial-5-done.png", s => Count(s, DoneTalk, 40, 390, 500, 520) > 20_000, 10);
        Assert.DoesNotContain("Tutorial scene: Top pressed", game.Output, StringComparison.Ordinal);
    }
}
