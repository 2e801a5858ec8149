namespace Valkora.Window.Tests;

/// <summary>
/// A newcomer in the real window: the guide battle (stage 1) won with its first-pass reward listed, played again and
/// won again into the level-up popup, the claimed diamonds listed, and home; the battle display's tap-to-start sprite
/// and special-move icons; and the injury warning at the edges of the field.
/// </summary>
[LongRoad]
public sealed class NewcomerRewardsWindowTests : GuestRoadSession
{
    // Window pixels of the 540 x 960 window (0.75 of the 720 x 1280 design).
    private const int ClaimX = 270, ClaimY = 675;
    private const int RewardCloseX = 270, RewardCloseY = 697;
    private const int HomeX = 157, HomeY = 802;
    private const int NewStageOkX = 270, NewStageOkY = 566;
    private const int PlayAgainX = 383, PlayAgainY = 802;

    private static bool Gold(byte r, byte g, byte b) => r > 235 && g > 185 && g < 225 && b > 50 && b < 110;
    private static bool ButtonBlue(byte r, byte g, byte b) => r < 90 && g > 140 && g < 175 && b > 225;
    // The result bars' blue fill and the experience bar's green.
    private static bool BarBlue(byte r, byte g, byte b) => r is >= 40 and <= 130 && g is >= 135 and <= 205 && b > 215;
    private static bool ExpGreen(byte r, byte g, byte b) => r is >= 70 and <= 135 && g > 180 && b < 130;
    private static bool Magenta(byte r, byte g, byte b) => r > 200 && g < 120 && b > 220;
    // The diamonds' reward-cell background, from the top to the bottom of its gradient.
    private static bool DiamondCellPurple(byte r, byte g, byte b) => r is >= 84 and <= 160 && g is >= 36 and <= 96 && b is >= 148 and <= 230 && r - g >= 45;
    // The vignette's red over the field; the bullets' pinks and oranges carry far more blue or green.
    private static bool WarningRed(byte r, byte g, byte b) => r > 110 && g < r * 0.55 && b < r * 0.55;

    // The level-up popup: its gold title, the orange level badge and the claim button.
    internal static bool LevelUp(PngImage s) =>
        Count(s, Gold, 60, 240, 480, 315) > 300 && Count(s, BattleHud.Orange, 206, 322, 334, 450) > 8000 && Count(s, ButtonBlue, 157, 637, 382, 712) > 10_000;

    // The reward list: its gold heading, its cells and its close button; no level badge.
    private static bool RewardList(PngImage s) =>
        Count(s, Gold, 100, 225, 440, 290) > 300 && Count(s, ButtonBlue, 175, 665, 365, 730) > 8000 && Count(s, BattleHud.Orange, 206, 322, 334, 450) < 500;

    private static bool Victory(PngImage s) =>
        Count(s, Gold, 190, 125, 350, 180) > 300 && Count(s, ButtonBlue, 62, 767, 253, 838) > 8000;

    private static bool Home(PngImage s) => Count(s, BattleHud.Orange, 110, 860, 215, 955) > 3000;

    // The warning's red under a popup's dimmed backdrop.
    private static bool DimRed(byte r, byte g, byte b) => r > 38 && r > g + 20 && r > b + 20;

    // Warning red along the left and right edges against what it leaves of the middle of the field.
    private static (int Edges, int Middle) Warning(PngImage s) =>
        (Count(s, WarningRed, 0, 200, 25, 760) + Count(s, WarningRed, 515, 200, 540, 760), Count(s, WarningRed, 170, 300, 370, 500));

    [SkippableFact]
    public void A_newcomer_wins_stage_one_claims_the_level_up_sees_the_rewards_and_goes_home()
    {
        string? reason = WhyNoInput();
        Skip.If(reason is not null, reason);

        // The guide battle plays itself and is won when its first wave ends. One wave's player experience does
        // not lift a newcomer from level 1; the second win, played again from the settlement, does.
        using var game = new RunningDesktop(["--data", Path.Combine(Temp, "data"), "--battle-test", "win", .. PlayOut]);
        ReachSession(game, firstStart: true);
        string window = GameWindow(game);
        WaitFor(window, "newcomer-1-battle.png", BattleHud.Battle, 40);
        TakeFirstCard(window, "newcomer-1");

        // The first win: no level-up; 3 s later the first-pass reward is listed over the settlement.
        // Played ahead of the wall clock, the reward may be up before a shot of the bare settlement.
        WaitFor(window, "newcomer-2-victory.png", s => Victory(s) || RewardList(s), 60);
        WaitFor(window, "newcomer-2-first-pass-reward.png", RewardList, 10);
        Tap(window, RewardCloseX, RewardCloseY);
        WaitForStill(window, "newcomer-2-victory-again.png", s => Victory(s) && !RewardList(s), 40, 100, 500, 860);
        Tap(window, PlayAgainX, PlayAgainY);
        TakeFirstCard(window, "newcomer-3");

        PngImage levelUp = WaitFor(window, "newcomer-4-level-up.png", LevelUp, 60);
        Assert.True(Count(levelUp, Gold, 60, 240, 480, 315) > 300, "no level-up title");
        Tap(window, ClaimX, ClaimY);

        // The claimed diamonds are listed, on the diamonds' cell background; closed, the settlement is back without a second popup.
        WaitFor(window, "newcomer-5-level-up-reward.png", s => RewardList(s) && Count(s, DiamondCellPurple, 100, 330, 440, 600) > 2000, 10);
        Tap(window, RewardCloseX, RewardCloseY);
        WaitFor(window, "newcomer-6-victory.png", s => Victory(s) && !RewardList(s) && !LevelUp(s), 10);
        WaitGameTime(TimeSpan.FromMilliseconds(1000));
        PngImage settled = Screen(window, "newcomer-6b-still-victory.png");
        Assert.True(Victory(settled), "a window came back over the settlement");
        // The bars are as long as their figures: every enemy destroyed fills the first, the untouched fighter leaves
        // the damage bar empty, and a few points into level 2 the experience bar has barely begun.
        Assert.True(Count(settled, BarBlue, 205, 276, 388, 292) > 1400, "the destroyed bar is not full");
        Assert.True(Count(settled, BarBlue, 205, 369, 388, 385) < 450, "the damage bar is drawn full at no damage");
        Assert.True(Count(settled, ExpGreen, 121, 449, 419, 466) < 750, "the experience bar is drawn full at the start of a level");

        // Home, where the stage the victory unlocked is announced first.
        Tap(window, HomeX, HomeY);
        WaitFor(window, "newcomer-7-new-stage.png", s => Count(s, ButtonBlue, 175, 535, 365, 600) > 8000, 20);
        Tap(window, NewStageOkX, NewStageOkY);
        // The home may ask for a rating next (a window of the home's own); it is closed like any other.
        PngImage next = WaitFor(window, "newcomer-8-after-new-stage.png", s => Home(s) || Count(s, ButtonBlue, 175, 535, 365, 600) > 8000, 20);
        if (!Home(next)) Tap(window, NewStageOkX, NewStageOkY);
        WaitFor(window, "newcomer-9-home.png", Home, 20);
        string output = game.Output;
        EndGame(window);

        Assert.Contains("OpenWindow PlayerLvUpView", output, StringComparison.Ordinal);
        Assert.Contains("OpenWindow GetRewardView", output, StringComparison.Ordinal);
        Assert.Single(output.Split('\n'), l => l.Contains("OpenWindow PlayerLvUpView", StringComparison.Ordinal));
        Assert.Equal(2, output.Split('\n').Count(l => l.Contains("OpenWindow GetRewardView", StringComparison.Ordinal)));
        Assert.Equal(2, output.Split('\n').Count(l => l.Contains("Battle ended: stage 10001, Victory", StringComparison.Ordinal)));
    }

    private void TakeFirstCard(string window, string prefix)
    {
        PngImage offer = WaitFor(window, prefix + "-cards.png", BattleWindowsWindowTests.Cards, 60);
        (int Left, int Right) first = BattleWindowsWindowTests.CardsOf(offer)[0];
        TakeCard(window, (first.Left + first.Right) / 2, prefix + "-card-chosen.png");
    }

    [SkippableFact]
    public void A_battle_waiting_for_the_finger_shows_the_prompt_sprite_and_the_special_moves_with_their_icons()
    {
        string? reason = WhyNoInput();
        Skip.If(reason is not null, reason);

        using var game = new RunningDesktop(["--data", Path.Combine(Temp, "data"), "--god"]);
        ReachSession(game, firstStart: true);
        string window = GameWindow(game);

        PngImage prompt = WaitFor(window, "moves-1-prompt.png", s => BattleHud.Battle(s) && BattleHud.Prompt(s), 40);
        Assert.True(Count(prompt, Magenta, 0, 95, 540, 860) < 200, "a picture is missing from the battle display");
        // A tap anywhere on the field starts, not only on the prompt's bar: here high on the left, far from it.
        Tap(window, 90, 300);

        // No finger on the glass: the fighter shows its special moves, their names on captions under its hit-point
        // panel (out of the field ahead of it), above the banner.
        PngImage waiting = WaitFor(window, "moves-2-special-moves.png", s => Count(s, BattleHud.Text, 150, 870, 390, 915) > 150 && Count(s, BattleHud.Text, 90, 828, 450, 858) > 150, 20);
        // A button without its picture would be a bare square of its colour.
        Assert.True(Count(waiting, Magenta, 0, 95, 540, 860) < 200, "the special-move buttons draw without their icons");
        Assert.True(Count(waiting, (r, g, b) => r > 245 && g > 245 && b > 245, 0, 95, 540, 860) < 1500, "the special-move buttons draw as bare white squares");
        EndGame(window);
    }

    [SkippableFact]
    public void A_fighter_shot_down_shows_the_warning_pulsing_at_the_edges_with_the_field_clear()
    {
        string? reason = WhyNoInput();
        Skip.If(reason is not null, reason);

        using var game = new RunningDesktop(["--data", Path.Combine(Temp, "data"), "--battle-test", "lose"]);
        ReachSession(game, firstStart: true);
        string window = GameWindow(game);

        // Unhurt: no warning.
        PngImage whole = WaitFor(window, "warning-0-unhurt.png", BattleHud.Battle, 40);
        Assert.True(Warning(whole).Edges < 500, Warning(whole).Edges + " red pixels at the edges of an unhurt fighter");
        Assert.True(Count(whole, Magenta, 0, 95, 540, 860) < 200, "a picture is missing from the battle display");

        // Shot down: at no hit points left the warning pulses under the revival offer's dimmed backdrop. Its
        // strongest frame of a few is red along the side edges and clear over the field below the offer.
        WaitFor(window, "warning-1-revival.png", s => Count(s, (r, g, b) => r < 100 && g > 170 && b > 80 && b < 125, 185, 560, 355, 635) > 8000, 60);
        (int Edges, int Middle) strongest = (0, 0);
        for (int i = 0; i < 6; i++)
        {
            PngImage shot = Screen(window, "warning-2-pulse-" + i + ".png");
            (int, int) seen = (Count(shot, DimRed, 0, 200, 20, 760) + Count(shot, DimRed, 520, 200, 540, 760), Count(shot, DimRed, 170, 780, 370, 835));
            if (seen.Item1 > strongest.Edges) strongest = seen;
            WaitGameTime(TimeSpan.FromMilliseconds(150));
        }

        Assert.True(strongest.Edges > 8000, "no pulse of the warning at the edges: " + strongest.Edges + " red pixels");
        Assert.True(strongest.Middle < 300, "the warning covers the field: " + strongest.Middle + " red pixels below the offer");
        EndGame(window);
    }
}
