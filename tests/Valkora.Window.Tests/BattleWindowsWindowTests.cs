using System.Globalization;

namespace Valkora.Window.Tests;

/// <summary>
/// The battle's windows in the real window with real mouse events, over the game's road: a skill card chosen and
/// confirmed, the victory with its rewards and the first-pass reward 3 s later; then a lost battle with the revival
/// countdown running out into the failure window, and home from it.
/// </summary>
[LongRoad]
public sealed class BattleWindowsWindowTests : WindowSession
{
    // Window pixels of the 540 x 960 window (0.75 of the 720 x 1280 design).
    private const int AgreeX = 270, AgreeY = 665;
    private const int GuestX = 97, GuestY = 727;
    private const int CardY = 405, CardFaceY = 515;
    private const int ConfirmX = 270, ConfirmY = 750;
    private const int RewardCloseX = 270, RewardCloseY = 697;
    private const int HomeX = 157, HomeY = 802;

    private static bool CardBlue(byte r, byte g, byte b) => Near(r, 46) && Near(g, 56) && Near(b, 102);
    private static bool Gold(byte r, byte g, byte b) => r > 235 && g > 185 && g < 225 && b > 50 && b < 110;
    private static bool Orange(byte r, byte g, byte b) => r > 220 && g > 135 && g < 180 && b < 80;
    private static bool ButtonBlue(byte r, byte g, byte b) => r < 90 && g > 140 && g < 175 && b > 225;
    private static bool Green(byte r, byte g, byte b) => r < 100 && g > 170 && b > 80 && b < 125;
    private static bool Red(byte r, byte g, byte b) => r > 195 && g < 100 && b < 100;
    // The reward cells' backgrounds from top to bottom of their gradients: blue for items, purple for diamonds.
    private static bool ItemCellBlue(byte r, byte g, byte b) => r is >= 24 and <= 64 && g is >= 64 and <= 128 && b is >= 132 and <= 222 && b - r >= 100;
    private static bool DiamondCellPurple(byte r, byte g, byte b) => r is >= 84 and <= 160 && g is >= 36 and <= 96 && b is >= 148 and <= 230 && r - g >= 45;

    private static bool Near(byte v, int to) => Math.Abs(v - to) <= 6;

    private static bool Privacy(PngImage s) => Count(s, Orange, 140, 635, 400, 700) > 10_000;

    private static bool Start(PngImage s) => Count(s, ButtonBlue, 25, 695, 170, 760) > 5000;

    // The cards of the offer, left to right, as runs of card colour across a row under their texts.
    internal static List<(int Left, int Right)> CardsOf(PngImage s)
    {
        var cards = new List<(int, int)>();
        int start = -1;
        for (int x = 0; x <= s.Width; x++)
        {
            bool on = x < s.Width && CardBlue(s[x, CardFaceY].R, s[x, CardFaceY].G, s[x, CardFaceY].B);
            if (on && start < 0) start = x;
            if (!on && start >= 0)
            {
                if (x - start > 80) cards.Add((start, x));
                start = -1;
            }
        }

        return cards;
    }

    // The card window with its offer (the deck may have fewer than three cards left to give).
    internal static bool Cards(PngImage s) => CardsOf(s).Count is >= 1 and <= 3 && Count(s, Gold, 100, 160, 440, 205) > 300;

    // The gold frame around the card, none around the others, and the confirm button up.
    private static bool Chosen(PngImage s, (int Left, int Right) card) =>
        Count(s, Gold, card.Left - 15, 262, card.Right + 15, 548) > 1500
        && Count(s, Gold, 0, 262, card.Left - 15, 548) + Count(s, Gold, card.Right + 15, 262, -1, 548) < 200
        && Count(s, Orange, 175, 715, 365, 785) > 8000;

    private static bool Victory(PngImage s) =>
        Count(s, Gold, 190, 125, 350, 180) > 300 && Count(s, ButtonBlue, 62, 767, 253, 838) > 8000;

    // The victory's cells (experience and stars): on the items' background, none on the diamonds'.
    private static bool RewardCell(PngImage s) =>
        Count(s, ItemCellBlue, 150, 540, 390, 645) > 2000 && Count(s, DiamondCellPurple, 150, 540, 390, 645) < 100;

    // The first-pass reward's cells: the diamonds on their own background left of the stars on the items'.
    private static bool FirstPassCells(PngImage s) =>
        Count(s, DiamondCellPurple, 165, 405, 267, 540) > 2000 && Count(s, ItemCellBlue, 165, 405, 267, 540) < 100
        && Count(s, ItemCellBlue, 273, 405, 375, 540) > 2000 && Count(s, DiamondCellPurple, 273, 405, 375, 540) < 100;

    // The reward list: its gold heading and its close button over the settlement.
    private static bool RewardList(PngImage s) =>
        Count(s, Gold, 100, 225, 440, 290) > 300 && Count(s, ButtonBlue, 175, 665, 365, 730) > 8000;

    private static bool Revival(PngImage s) => Count(s, Green, 185, 560, 355, 635) > 8000 && Count(s, Orange, 180, 320, 360, 500) > 1500;

    private static bool Failure(PngImage s) => Count(s, Red, 170, 125, 370, 180) > 300 && Count(s, ButtonBlue, 62, 767, 253, 838) > 8000;

    private static bool Home(PngImage s) => Count(s, Orange, 110, 860, 215, 955) > 3000;

    private void Login(string window, string prefix)
    {
        WaitFor(window, prefix + "-1-privacy.png", Privacy, 40);
        Tap(window, AgreeX, AgreeY);
        WaitFor(window, prefix + "-2-start.png", Start, 40);
        Tap(window, GuestX, GuestY);
    }

    private static DateTime Stamp(string log, string line)
    {
        int at = log.IndexOf(line, StringComparison.Ordinal);
        Assert.True(at >= 0, "no '" + line + "' in the log");
        // An entry opens with its local time: "[yyyy-MM-dd HH:mm:ss:ffff]".
        int start = log.LastIndexOf('\n', at) + 1;
        return DateTime.ParseExact(log[(start + 1)..log.IndexOf(']', start)], "yyyy-MM-dd HH:mm:ss:ffff", CultureInfo.InvariantCulture);
    }

    // The battles play on the wall clock (the log's times are checked), drawing one frame in four.
    [SkippableFact]
    public void A_card_is_chosen_and_taken_the_battle_is_won_with_its_rewards_and_a_lost_battle_offers_revival_then_fails()
    {
        string? reason = WhyNoInput();
        Skip.If(reason is not null, reason);

        string won = Path.Combine(Temp, "won");
        DesktopProcess.Result winRun = DesktopProcess.Run(RunningDesktop.Sparse(["--data", won, "--battle-test", "win"]), withDisplay: true, () =>
        {
            string window = GameWindow();
            Login(window, "battle-win");
            // The guide battle plays itself; early in its first wave a skill card drops.
            var offer = WaitFor(window, "battle-win-3-cards.png", Cards, 60);
            (int Left, int Right) first = CardsOf(offer)[0];
            // The back key does not pause over the choice: the battle waits for its answer.
            Press(window, "Escape");
            WaitGameTime(TimeSpan.FromMilliseconds(500));
            var stillCards = WaitFor(window, "battle-win-3b-no-pause-over-cards.png", Cards);
            Assert.False(BattleHud.Menu(stillCards), "the pause menu opened over the card window");
            Tap(window, (first.Left + first.Right) / 2, CardY);
            WaitFor(window, "battle-win-4-card-chosen.png", s => Chosen(s, first));
            Tap(window, ConfirmX, ConfirmY);
            var back = WaitFor(window, "battle-win-5-battle-goes-on.png", s => Count(s, CardBlue, 40, 280, 500, 530) < 2000);
            Assert.True(Count(back, CardBlue, 40, 280, 500, 530) < 2000, "the card window is still up");

            var victory = WaitFor(window, "battle-win-6-victory.png", s => Victory(s) && RewardCell(s), 60);
            Assert.True(Count(victory, Gold, 190, 125, 350, 180) > 300, "no victory title");
            // The first-pass reward comes 3 s later, listed in the reward window.
            WaitFor(window, "battle-win-7-first-pass-reward.png", s => RewardList(s) && FirstPassCells(s), 10);
            Tap(window, RewardCloseX, RewardCloseY);
            WaitFor(window, "battle-win-8-victory-again.png", s => Victory(s) && RewardCell(s) && !RewardList(s));
            EndGame(window);
        });
        string winLog = File.ReadAllText(Path.Combine(won, "valkora.log"));
        Assert.True(winLog.Contains("OpenWindow BattleRewardView", StringComparison.Ordinal), winRun.Describe());
        Assert.Contains(PlatformLines.Designs(won), n => n.StartsWith("GASkillSelect_", StringComparison.Ordinal));
        Assert.Contains("Battle ended: stage 10001, Victory", winLog, StringComparison.Ordinal);
        double rewardAfter = (Stamp(winLog, "OpenWindow GetRewardView") - Stamp(winLog, "OpenWindow BattleVictoryView")).TotalSeconds;
        Assert.InRange(rewardAfter, 2.9, 4.5);
        Assert.Single(winLog.Split('\n'), l => l.Contains("OpenWindow GetRewardView", StringComparison.Ordinal));

        string lost = Path.Combine(Temp, "lost");
        DesktopProcess.Result second = DesktopProcess.Run(RunningDesktop.Sparse(["--data", lost, "--battle-test", "lose"]), withDisplay: true, () =>
        {
            string window = GameWindow();
            Login(window, "battle-lose");
            WaitFor(window, "battle-lose-3-revival.png", Revival, 60);
            WaitGameTime(TimeSpan.FromMilliseconds(2000));
            WaitFor(window, "battle-lose-4-revival-counting.png", Revival);
            var failure = WaitFor(window, "battle-lose-5-failure.png", Failure, 15);
            Assert.False(Revival(failure), "the revival offer is still up");
            Tap(window, HomeX, HomeY);
            WaitFor(window, "battle-lose-6-home.png", Home, 20);
            EndGame(window);
        });
        string loseLog = File.ReadAllText(Path.Combine(lost, "valkora.log"));
        Assert.True(loseLog.Contains("Battle ended: stage 10001, Failure", StringComparison.Ordinal), second.Describe());
        double countdown = (Stamp(loseLog, "OpenWindow BattleFailedView") - Stamp(loseLog, "OpenWindow BattleRevivalView")).TotalSeconds;
        Assert.InRange(countdown, 4.8, 7.5);
        var lostDesigns = PlatformLines.Designs(lost);
        Assert.Contains(lostDesigns, n => n.StartsWith("GAPlayerBattlefieldLevel_", StringComparison.Ordinal));
        Assert.DoesNotContain(lostDesigns, n => n.Contains("PlayerLookISRebirth", StringComparison.Ordinal));
    }
}
