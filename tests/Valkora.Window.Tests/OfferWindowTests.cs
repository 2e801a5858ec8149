namespace Valkora.Window.Tests;

/// <summary>
/// The first-purchase offer on the home map once stage 2 is won, in a real window with real taps: a piece picked,
/// the pack bought on the store sheet and the picked piece granted.
/// </summary>
public sealed class OfferWindowTests : GuestRoadSession
{
    // Window pixels of the 540 x 960 window.
    private const int CardX = 190, NoticeOkX = 270, NoticeOkY = 667, StartX = 270, StartY = 790;
    private const int NewStageOkX = 270, NewStageOkY = 566;

    private static bool CardBlue(byte r, byte g, byte b) => Math.Abs(r - 46) <= 6 && Math.Abs(g - 56) <= 6 && Math.Abs(b - 102) <= 6;

    private static bool ButtonBlue(byte r, byte g, byte b) => r < 90 && g > 140 && g < 175 && b > 225;

    // The offer's three choice cells (their centres) and its green Buy and grey Close at the bottom of its box.
    private static readonly int[] ChoiceXs = [142, 270, 397];
    private const int ChoiceY = 517, OfferBuyX = 367, OfferBuyY = 794, SheetBuyX = 382, SheetBuyY = 874, RewardOkX = 270, RewardOkY = 695;
    private static bool BuyGreen(byte r, byte g, byte b) => r < 70 && g > 160 && g < 195 && b > 70 && b < 110;
    private static bool SheetGrey(byte r, byte g, byte b) => Math.Abs(r - 89) <= 10 && Math.Abs(g - 94) <= 10 && Math.Abs(b - 115) <= 10;
    private static bool Offer(PngImage s) => Count(s, BuyGreen, 295, 765, 440, 825) > 5000 && Count(s, SheetGrey, 100, 765, 245, 825) > 5000;
    private static bool Sheet(PngImage s) => Count(s, SheetGrey, 65, 845, 250, 905) > 5000 && Count(s, BuyGreen, 290, 845, 475, 905) > 5000;

    // The gold selection frame around a choice cell: its left edge.
    private static bool Gold(byte r, byte g, byte b) => r > 200 && g > 140 && b < 100;
    private static int Frame(PngImage s, int x) => Count(s, Gold, x - 60, ChoiceY - 40, x - 50, ChoiceY + 40);

    private void WinStage2WithACard(RunningDesktop game, string window)
    {
        WaitFor(window, "offer-4-card.png", s => Count(s, CardBlue, 120, 280, 262, 530) > 8000, 60);
        TakeCard(window, CardX, "offer-4-card-chosen.png");
        game.WaitForOutput("Battle end: victory recorded, stage 10002,", TimeSpan.FromSeconds(60));
        // The first-clear work (offer triggers, then the reward with its blue OK) comes 3 s after the victory.
        WaitFor(window, "offer-4-first-clear.png", s => Count(s, ButtonBlue, 170, 665, 370, 730) > 10_000, 30);
        Quit(game);
    }

    [SkippableFact]
    public void Winning_stage_2_brings_the_first_purchase_offer_to_the_home_map_once()
    {
        string? reason = WhyNoInput();
        Skip.If(reason is not null, reason);
        string data = Path.Combine(Temp, "data-offer");

        // Stage 1 won: the guide battle.
        CopyGuideBattleWon(data);

        string beforeStage2;
        using (var game = new RunningDesktop(["--data", data, "--battle-test", "win", .. PlayOut]))
        {
            ReachSession(game, firstStart: false);
            string window = GameWindow(game);
            WaitFor(window, "offer-1-notice.png", s => Count(s, ButtonBlue, 175, 635, 365, 700) > 8000);
            Tap(window, NoticeOkX, NoticeOkY);
            WaitPastAway(window, "offer-2-new-stage.png", s => Count(s, ButtonBlue, 175, 535, 365, 600) > 8000);
            Tap(window, NewStageOkX, NewStageOkY);
            WaitFor(window, "offer-3-home.png", s => Count(s, ButtonBlue, 175, 535, 365, 600) < 100 && Count(s, BattleHud.Orange, 110, 860, 215, 955) > 3000);
            beforeStage2 = game.Output;
            Tap(window, StartX, StartY);
            WinStage2WithACard(game, window);
        }

        PngImage offer, picked;
        string bought;
        using (var game = new RunningDesktop(["--data", data]))
        {
            ReachSession(game, firstStart: false);
            string window = GameWindow(game);
            game.WaitForOutput("OpenWindow FirstRechargeView", TimeSpan.FromSeconds(20));
            // The offer itself: the first of three pieces picked, the pack's price on its Buy.
            offer = WaitFor(window, "offer-5-home.png", s => Offer(s) && Frame(s, ChoiceXs[0]) > Frame(s, ChoiceXs[2]) + 100);
            Tap(window, ChoiceXs[2], ChoiceY);
            picked = WaitFor(window, "offer-6-third.png", s => Offer(s) && Frame(s, ChoiceXs[2]) > Frame(s, ChoiceXs[0]) + 100);
            Tap(window, OfferBuyX, OfferBuyY);
            WaitFor(window, "offer-7-sheet.png", Sheet);
            Tap(window, SheetBuyX, SheetBuyY);
            WaitFor(window, "offer-8-reward.png", s => Count(s, ButtonBlue, 180, 668, 360, 713) > 5000);
            Tap(window, RewardOkX, RewardOkY);
            WaitFor(window, "offer-9-closed.png", s => !Offer(s) && Count(s, ButtonBlue, 180, 668, 360, 713) < 100);
            bought = game.Output;
            Quit(game);
        }

        string later;
        using (var game = new RunningDesktop(["--data", data]))
        {
            ReachSession(game, firstStart: false);
            game.WaitForOutput("OpenWindow LevelView", TimeSpan.FromSeconds(20));
            // The offer would open within moments of the map, as it did at the start before.
            Thread.Sleep(3000);
            later = game.Output;
            Quit(game);
        }

        // Only stage 1 won: no offer; stage 2 won: the offer once, never again.
        Assert.DoesNotContain("OpenWindow FirstRechargeView", beforeStage2, StringComparison.Ordinal);
        Assert.True(Offer(offer) && Offer(picked));
        Assert.Contains(PlatformLines.Read(Path.Combine(data, "analytics.jsonl")), e => e.Name == "payment" && e.Prop("payment_id") == "shouchong1");
        Assert.DoesNotContain("NotAvailableView", bought, StringComparison.Ordinal);
        Assert.Contains("OpenWindow LevelView", later, StringComparison.Ordinal);
        Assert.DoesNotContain("OpenWindow FirstRechargeView", later, StringComparison.Ordinal);
    }
}
