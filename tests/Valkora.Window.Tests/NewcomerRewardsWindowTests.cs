namespace Valkora.Window.Tests;

/// <summary>
/// A newcomer wins the guide battle (stage 1) in the real window: the battle display with its special-move icons,
/// the settlement with the player's head, the level-up popup whose claim lists the diamonds in the reward window,
/// the first-pass reward, and home. Then a fighter at its last hit points shows the injury warning at the edges.
/// </summary>
public sealed class NewcomerRewardsWindowTests : GuestRoadSession
{
    // Window pixels of the 540 x 960 window (0.75 of the 720 x 1280 design).
    private const int HoldX = 270, HoldY = 700;
    private const int ConfirmX = 270, ConfirmY = 750, CardY = 405;
    private const int ClaimX = 270, ClaimY = 675;
    private const int RewardCloseX = 270, RewardCloseY = 697;
    private const int HomeX = 157, HomeY = 802;
    private const int ReviveX = 270, ReviveY = 596;

    private static bool FighterBlue(byte r, byte g, byte b) => r < 80 && g > 90 && g < 150 && b > 210;

    // The middle of the fighter's blue hull in the lower field, if it shows.
    private static int? FighterX(PngImage s)
    {
        long sum = 0;
        int n = 0;
        for (int y = 560; y < 760; y += 2)
            for (int x = 0; x < s.Width; x += 2)
            {
                if (!FighterBlue(s[x, y].R, s[x, y].G, s[x, y].B)) continue;
                sum += x;
                n++;
            }

        return n > 40 ? (int)(sum / n) : null;
    }

    private static bool Gold(byte r, byte g, byte b) => r > 235 && g > 185 && g < 225 && b > 50 && b < 110;
    private static bool ButtonBlue(byte r, byte g, byte b) => r < 90 && g > 140 && g < 175 && b > 225;
    private static bool Magenta(byte r, byte g, byte b) => r > 200 && g < 120 && b > 220;
    // The vignette's red over the field; the bullets' pinks and oranges carry far more blue or green.
    private static bool WarningRed(byte r, byte g, byte b) => r > 110 && g < r * 0.55 && b < r * 0.55;

    // The level-up popup: its gold title, the orange level badge and the claim button.
    private static bool LevelUp(PngImage s) =>
        Count(s, Gold, 60, 240, 480, 315) > 300 && Count(s, BattleHud.Orange, 206, 322, 334, 450) > 8000 && Count(s, ButtonBlue, 157, 637, 382, 712) > 10_000;

    // The reward list: its gold heading, its cells and its close button; no level badge.
    private static bool RewardList(PngImage s) =>
        Count(s, Gold, 100, 225, 440, 290) > 300 && Count(s, ButtonBlue, 175, 665, 365, 730) > 8000 && Count(s, BattleHud.Orange, 206, 322, 334, 450) < 500;

    private static bool Victory(PngImage s) =>
        Count(s, Gold, 190, 125, 350, 180) > 300 && Count(s, ButtonBlue, 62, 767, 253, 838) > 8000;

    private static bool Home(PngImage s) => Count(s, BattleHud.Orange, 110, 860, 215, 955) > 3000;

    // Warning red along the left and right edges against what it leaves of the middle of the field.
    private static (int Edges, int Middle) Warning(PngImage s) =>
        (Count(s, WarningRed, 0, 200, 25, 760) + Count(s, WarningRed, 515, 200, 540, 760), Count(s, WarningRed, 170, 300, 370, 500));

    [SkippableFact]
    public void A_newcomer_wins_stage_one_claims_the_level_up_sees_the_rewards_and_goes_home()
    {
        string? reason = WhyNoInput();
        Skip.If(reason is not null, reason);

        using var game = new RunningDesktop(["--data", Path.Combine(Temp, "data"), "--god"]);
        ReachSession(game, firstStart: true);
        string window = GameWindow();

        PngImage prompt = WaitFor(window, "newcomer-1-prompt.png", s => BattleHud.Battle(s) && BattleHud.Prompt(s), 40);
        Assert.Equal(0, Warning(prompt).Edges);
        Tap(window, BattleHud.PromptX, BattleHud.PromptY);

        // Play the stage out: the finger held down, each skill-card offer answered with its first card.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        PngImage? shot = null;
        bool iconsSeen = false;
        int offers = 0, sweeps = 0;
        while (watch.Elapsed.TotalSeconds < 420)
        {
            // Drag the fighter across the field, from wherever it is now to the other side, so the ground units
            // to the sides fall too (the drag moves it by the finger's motion, not to the finger).
            int target = sweeps++ % 2 == 0 ? 150 : 390;
            int from = shot is null ? HoldX : FighterX(shot) ?? HoldX;
            Xdo("mousemove", "--window", window, HoldX.ToString(), HoldY.ToString());
            Xdo("mousedown", "1");
            for (int step = 1; step <= 8; step++)
            {
                Xdo("mousemove", "--window", window, (HoldX + ((target - from) * step / 8)).ToString(), HoldY.ToString());
                Thread.Sleep(150);
            }

            Xdo("mouseup", "1");
            shot = Screen(window, "newcomer-playing.png");
            if (!iconsSeen && BattleHud.Battle(shot) && Count(shot, Magenta, 0, 95, 540, 860) < 200 && game.Output.Contains("Battle started", StringComparison.Ordinal))
            {
                iconsSeen = true;
                WaitFor(window, "newcomer-2-battle.png", s => Count(s, Magenta, 0, 95, 540, 860) < 200);
            }

            if (BattleWindowsWindowTests.Cards(shot))
            {
                (int Left, int Right) first = BattleWindowsWindowTests.CardsOf(shot)[0];
                Tap(window, (first.Left + first.Right) / 2, CardY);
                Thread.Sleep(400);
                Tap(window, ConfirmX, ConfirmY);
                offers++;
                continue;
            }

            if (LevelUp(shot) || Victory(shot) || game.Output.Contains("OpenWindow BattleVictoryView", StringComparison.Ordinal)) break;
        }

        Assert.True(game.Output.Contains("OpenWindow BattleVictoryView", StringComparison.Ordinal), "no victory in 420 s after " + offers + " card offers\n" + game.Describe());

        PngImage levelUp = WaitFor(window, "newcomer-3-level-up.png", LevelUp, 20);
        Assert.True(Count(levelUp, Gold, 60, 240, 480, 315) > 300, "no level-up title");
        Tap(window, ClaimX, ClaimY);

        // The claimed diamonds, then (3 s after the victory, unless it came while a list was open) the first-pass reward.
        WaitFor(window, "newcomer-4-level-up-reward.png", RewardList, 10);
        Tap(window, RewardCloseX, RewardCloseY);
        PngImage after = WaitFor(window, "newcomer-5-after-reward.png", s => RewardList(s) || Victory(s), 10);
        if (RewardList(after))
        {
            Tap(window, RewardCloseX, RewardCloseY);
            WaitFor(window, "newcomer-6-victory.png", s => Victory(s) && !RewardList(s), 10);
        }

        Tap(window, HomeX, HomeY);
        WaitFor(window, "newcomer-7-home.png", Home, 20);
        string output = game.Output;
        EndGame(window);

        Assert.Contains("OpenWindow PlayerLvUpView", output, StringComparison.Ordinal);
        Assert.Contains("OpenWindow GetRewardView", output, StringComparison.Ordinal);
        Assert.DoesNotContain("OpenWindow NotAvailableView", output, StringComparison.Ordinal);
        Assert.Single(output.Split('\n'), l => l.Contains("OpenWindow PlayerLvUpView", StringComparison.Ordinal));
    }

    [SkippableFact]
    public void A_hurt_fighter_shows_the_warning_at_the_edges_with_the_battle_clear_in_the_middle()
    {
        string? reason = WhyNoInput();
        Skip.If(reason is not null, reason);

        using var game = new RunningDesktop(["--data", Path.Combine(Temp, "data"), "--battle-test", "lose"]);
        ReachSession(game, firstStart: true);
        string window = GameWindow();

        // Unhurt: no warning.
        PngImage whole = WaitFor(window, "warning-0-unhurt.png", BattleHud.Battle, 40);
        Assert.True(Warning(whole).Edges < 500, Warning(whole).Edges + " red pixels at the edges of an unhurt fighter");

        // Shot down at 1 hit point: the warning pulses under the revival offer; revived, the next hits flash it.
        WaitFor(window, "warning-1-revival.png", s => Count(s, (r, g, b) => r < 100 && g > 170 && b > 80 && b < 125, 185, 560, 355, 635) > 8000, 60);
        Tap(window, ReviveX, ReviveY);
        Xdo("mousemove", "--window", window, HoldX.ToString(), HoldY.ToString());
        Xdo("mousedown", "1");
        try
        {
            PngImage hurt = WaitFor(window, "warning-2-hurt.png", s => BattleHud.Battle(s) && Warning(s).Edges > 8000, 40);
            (int edges, int middle) = Warning(hurt);
            Assert.True(middle < 400, "the warning covers the middle of the field: " + middle + " red pixels there, " + edges + " at the edges");
        }
        finally
        {
            Xdo("mouseup", "1");
        }

        EndGame(window);
    }
}
