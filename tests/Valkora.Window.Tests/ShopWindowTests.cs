namespace Valkora.Window.Tests;

/// <summary>
/// The home's shop tab in the real window with real mouse events: a free chest for a watched video, a diamond pack
/// bought through the store sheet, one cancelled there, which grants nothing, and a choose pack whose choice window
/// is filled slot by slot before it is bought; two more chests for diamonds bring the time-limited diamond gift to
/// the home map, bought there; then the season pass: its paid track bought through the store sheet, and a free and
/// a paid claim.
/// </summary>
public sealed class ShopWindowTests : WindowSession
{
    // Window pixels of the 540 x 960 window (0.75 of the 720 x 1280 design).
    private const int AgreeX = 270, AgreeY = 665;
    private const int GuestX = 97, GuestY = 727;
    private const int ShopTabX = 377, ShopTabY = 905;
    private const int LowChestX = 140, LowChestY = 414;
    private const int Diamond80X = 270, Diamond80Y = 408;
    private const int BuyX = 382, BuyY = 874, CancelX = 157, CancelY = 874;
    private const int RewardOkX = 270, RewardOkY = 693;
    private const int ChestOkX = 169, ChestOkY = 669;
    // The second choose pack (three slots) with the page at its bottom, and the choice window's slots, choices and confirm.
    private const int PackSlotX = 175, PackSlotY = 492, PackBuyX = 270, PackBuyY = 572;
    private static readonly int[] ChoiceSlotX = [171, 270, 369];
    private const int ChoiceSlotY = 296, FirstChoiceX = 105, SecondChoiceX = 207, ChoiceY = 455, ConfirmX = 375, ConfirmY = 723;
    // The home tab, the time-limited gift's buy button, the home's pass button.
    private const int HomeTabX = 162, HomeTabY = 905, GiftBuyX = 270, GiftBuyY = 760, PassX = 32, PassY = 237;
    // The pass window: its paid-track button, the paid-track offer's buy button, the first row's two claims, close.
    private const int PaidTrackX = 450, PaidTrackY = 214, OfferBuyX = 367, OfferBuyY = 614;
    private const int FreeGetX = 120, PaidGetX = 405, RowGetY = 341, PassCloseX = 507, PassCloseY = 136;
    // The choice gift's first equipment slot.
    private const int GiftSlotX = 97, GiftSlotY = 387;
    // The gift window's arrows, its second dot and its close button.
    private const int GiftLeftX = 27, GiftRightX = 513, GiftArrowY = 465, SecondDotX = 249, DotY = 847, GiftCloseX = 501, GiftCloseY = 60;
    // The extra box under the rows, with the pass scrolled to its end.
    private const int BoxX = 67, BoxY = 791;

    private static bool Orange(byte r, byte g, byte b) => r > 220 && g > 135 && g < 180 && b < 80;
    private static bool GuestBlue(byte r, byte g, byte b) => r < 90 && g > 140 && g < 175 && b > 225;
    private static bool BuyGreen(byte r, byte g, byte b) => r < 70 && g > 160 && g < 195 && b > 70 && b < 110;
    private static bool SheetGrey(byte r, byte g, byte b) => Math.Abs(r - 89) <= 10 && Math.Abs(g - 94) <= 10 && Math.Abs(b - 115) <= 10;
    private static bool Red(byte r, byte g, byte b) => r > 200 && g < 80 && b < 80;

    private static bool Home(PngImage s) => Count(s, Orange, 110, 860, 215, 955) > 3000;

    // The selected shop tab is orange; the low chest's button is blue with its red dot while a free chest waits.
    private static bool Shop(PngImage s) => Count(s, Orange, 330, 860, 425, 955) > 3000 && Count(s, GuestBlue, 45, 390, 235, 440) > 5000;

    private static bool FreeChestWaits(PngImage s) => Count(s, Red, 222, 378, 246, 400) > 150;

    // The store sheet: its grey Cancel and green Buy at the bottom.
    private static bool Sheet(PngImage s) => Count(s, SheetGrey, 65, 845, 250, 905) > 5000 && Count(s, BuyGreen, 290, 845, 475, 905) > 5000;

    private static bool Reward(PngImage s) => Count(s, GuestBlue, 170, 665, 370, 730) > 10_000;

    // The chest window: its blue OK beside the orange "open another".
    private static bool ChestWindow(PngImage s) => Count(s, GuestBlue, 90, 645, 250, 700) > 5000 && Count(s, Orange, 290, 645, 450, 700) > 5000;

    // The choice window: its grey Close and green Confirm.
    private static bool Chooser(PngImage s) => Count(s, SheetGrey, 80, 700, 250, 750) > 4000 && Count(s, BuyGreen, 290, 700, 460, 750) > 4000;

    private void WheelDown(string window, int clicks) => Wheel(window, clicks, "5");

    private void Wheel(string window, int clicks, string button)
    {
        PointAt(window, 270, 500);
        for (int i = 0; i < clicks; i++)
        {
            Xdo("click", button);
            WaitGameTime(TimeSpan.FromMilliseconds(120));
        }
    }

    // The chest window of a chest bought with diamonds: its blue OK alone.
    private static bool BoughtChestWindow(PngImage s) => Count(s, GuestBlue, 90, 645, 250, 700) > 5000;

    // The gift window's blue arrows at the sides.
    private static bool LeftArrow(PngImage s) => Count(s, GuestBlue, 5, 430, 50, 500) > 1500;

    private static bool RightArrow(PngImage s) => Count(s, GuestBlue, 490, 430, 535, 500) > 1500;

    // The time-limited gift: its green buy button low on the dark page, the shop tab no longer selected.
    private static bool GiftPage(PngImage s) => Count(s, BuyGreen, 160, 735, 380, 790) > 6000 && Count(s, Orange, 330, 860, 425, 955) < 500;

    // The season pass window: its orange paid-track button beside the level bar.
    private static bool PassWindow(PngImage s) => Count(s, Orange, 380, 190, 520, 240) > 3000;

    // The paid-track offer: its grey Close and green Buy.
    private static bool PassOffer(PngImage s) => Count(s, SheetGrey, 130, 590, 250, 640) > 2500 && Count(s, BuyGreen, 300, 590, 430, 640) > 2500;

    // The details bubble over the extra box: its two purple goods cells where the rows' blue free side was.
    private static bool CellPurple(byte r, byte g, byte b) => r > 100 && r < 190 && g > 40 && g < 130 && b > 160;

    private static bool BoxDetails(PngImage s) => Count(s, CellPurple, 95, 690, 265, 775) > 3000;

    // A claim button of the first row, green while its reward can be claimed.
    private static bool Claimable(PngImage s, int x) => Count(s, BuyGreen, x - 40, RowGetY - 15, x + 40, RowGetY + 15) > 1200;

    [SkippableFact]
    public void The_shop_tab_gives_a_free_chest_for_a_video_and_sells_diamonds_through_the_store_sheet()
    {
        string? reason = WhyNoInput();
        Skip.If(reason is not null, reason);
        string data = Path.Combine(Temp, "data");
        string log = Path.Combine(data, "valkora.log");

        DesktopProcess.Result run = DesktopProcess.Run(RunningDesktop.Sparse(["--data", data]), withDisplay: true, () =>
        {
            string window = GameWindow();
            WaitFor(window, "shop-1-privacy.png", s => Count(s, Orange, 140, 635, 400, 700) > 10_000);
            Tap(window, AgreeX, AgreeY);
            WaitFor(window, "shop-2-start.png", s => Count(s, GuestBlue, 25, 695, 170, 760) > 5000);
            Tap(window, GuestX, GuestY);
            WaitFor(window, "shop-3-guide.png", BattleHud.Battle);
            LeaveBattle(window, "shop-4");
            WaitFor(window, "shop-5-home.png", Home);

            Tap(window, ShopTabX, ShopTabY);
            WaitFor(window, "shop-6-shop.png", s => Shop(s) && FreeChestWaits(s));

            // The free low chest plays a video; watched to its end, the chest opens and the next one waits its cool-down.
            Tap(window, LowChestX, LowChestY);
            WatchVideo(window, "shop-7");
            // The chest's own window is in front with what it gave; its OK closes it.
            WaitFor(window, "shop-7-chest.png", ChestWindow);
            Tap(window, ChestOkX, ChestOkY);
            WaitFor(window, "shop-8-chest-used.png", s => Count(s, Orange, 330, 860, 425, 955) > 3000 && !FreeChestWaits(s));

            // Down to the diamonds at the foot of the page: the 80-diamond pack through the store sheet.
            WheelDown(window, 45);
            WaitGameTime(TimeSpan.FromMilliseconds(600));
            WaitFor(window, "shop-8b-diamonds.png", _ => true);
            Tap(window, Diamond80X, Diamond80Y);
            WaitFor(window, "shop-9-sheet.png", Sheet);
            Tap(window, BuyX, BuyY);
            WaitFor(window, "shop-10-bought.png", s => Reward(s) && !Sheet(s));
            Tap(window, RewardOkX, RewardOkY);
            WaitFor(window, "shop-11-reward-closed.png", s => !Reward(s) && !Sheet(s));

            // The same pack again, cancelled on the sheet: nothing is granted.
            Tap(window, Diamond80X, Diamond80Y);
            WaitFor(window, "shop-12-sheet-again.png", Sheet);
            Tap(window, CancelX, CancelY);
            WaitFor(window, "shop-13-cancelled.png", s => !Sheet(s) && !Reward(s));

            // A choose pack, just above the diamonds: its choice window filled slot by slot, confirmed, then bought
            // on the sheet.
            Wheel(window, 9, "4");
            WaitGameTime(TimeSpan.FromMilliseconds(600));
            WaitFor(window, "shop-13b-choose-pack.png", _ => true);
            Tap(window, PackSlotX, PackSlotY);
            WaitFor(window, "shop-14-chooser.png", Chooser);
            Tap(window, FirstChoiceX, ChoiceY);
            Tap(window, ChoiceSlotX[1], ChoiceSlotY);
            Tap(window, SecondChoiceX, ChoiceY);
            Tap(window, ChoiceSlotX[2], ChoiceSlotY);
            Tap(window, FirstChoiceX, ChoiceY);
            WaitGameTime(TimeSpan.FromMilliseconds(400));
            WaitFor(window, "shop-15-chosen.png", Chooser);
            Tap(window, ConfirmX, ConfirmY);
            WaitFor(window, "shop-16-pack-filled.png", s => !Chooser(s) && Count(s, Orange, 330, 860, 425, 955) > 3000);
            Tap(window, PackBuyX, PackBuyY);
            WaitFor(window, "shop-17-pack-sheet.png", Sheet);
            Tap(window, BuyX, BuyY);
            WaitFor(window, "shop-18-pack-bought.png", s => Reward(s) && !Sheet(s));
            Tap(window, RewardOkX, RewardOkY);
            WaitFor(window, "shop-19-pack-closed.png", s => !Reward(s) && !Sheet(s));

            // Two more low chests, for diamonds: the day's third chest brings the time-limited diamond gift.
            Wheel(window, 45, "4");
            WaitGameTime(TimeSpan.FromMilliseconds(600));
            for (int chest = 1; chest <= 2; chest++)
            {
                Tap(window, LowChestX, LowChestY);
                WaitFor(window, $"shop-20-chest-{chest}.png", BoughtChestWindow);
                Tap(window, ChestOkX, ChestOkY);
                WaitFor(window, $"shop-21-chest-{chest}-closed.png", s => !BoughtChestWindow(s) && Count(s, Orange, 330, 860, 425, 955) > 3000);
            }

            // The home map opens the gift; bought through the store sheet, the gift is gone and its window with it.
            Tap(window, HomeTabX, HomeTabY);
            WaitFor(window, "shop-22-gift.png", s => GiftPage(s) && !LeftArrow(s) && !RightArrow(s));
            // The developer key opens the other three gifts: four pages, paged by the arrows and the dots.
            Press(window, "F8");
            WaitFor(window, "shop-22-gift-four.png", s => GiftPage(s) && !LeftArrow(s) && RightArrow(s));
            for (int page = 1; page <= 3; page++)
            {
                Tap(window, GiftRightX, GiftArrowY);
                WaitGameTime(TimeSpan.FromMilliseconds(400));
            }

            WaitFor(window, "shop-22-gift-choice.png", s => GiftPage(s) && LeftArrow(s) && !RightArrow(s));
            // Its first slot picked in the choice window: back on the page, the slot shows the piece.
            Tap(window, GiftSlotX, GiftSlotY);
            WaitFor(window, "shop-22-gift-chooser.png", Chooser);
            Tap(window, FirstChoiceX, ChoiceY);
            WaitGameTime(TimeSpan.FromMilliseconds(400));
            Tap(window, ConfirmX, ConfirmY);
            WaitFor(window, "shop-22-gift-picked.png", s => !Chooser(s) && GiftPage(s) && !RightArrow(s) && Count(s, CellPurple, 50, 345, 145, 450) > 600);
            Tap(window, SecondDotX, DotY);
            WaitFor(window, "shop-22-gift-diamond.png", s => GiftPage(s) && LeftArrow(s) && RightArrow(s));
            Tap(window, GiftBuyX, GiftBuyY);
            WaitFor(window, "shop-23-gift-sheet.png", Sheet);
            Tap(window, BuyX, BuyY);
            WaitFor(window, "shop-24-gift-bought.png", s => Reward(s) && !Sheet(s));
            Tap(window, RewardOkX, RewardOkY);
            // The bought gift's page is gone; the three others stay until the window is closed.
            WaitFor(window, "shop-25-gift-three.png", s => !Reward(s) && GiftPage(s) && LeftArrow(s) && RightArrow(s));
            Tap(window, GiftCloseX, GiftCloseY);
            WaitFor(window, "shop-25-gift-closed.png", s => !GiftPage(s) && Home(s));

            // The season pass: the paid track bought through the store sheet, then the first level's two claims.
            // A new player's pass is at level 0; the developer key completes level 1.
            Tap(window, PassX, PassY);
            WaitFor(window, "shop-26-pass.png", s => PassWindow(s) && !Claimable(s, FreeGetX));
            Press(window, "F8");
            WaitFor(window, "shop-26-pass-level-1.png", s => PassWindow(s) && Claimable(s, FreeGetX) && !Claimable(s, PaidGetX));
            Tap(window, PaidTrackX, PaidTrackY);
            WaitFor(window, "shop-27-pass-offer.png", PassOffer);
            Tap(window, OfferBuyX, OfferBuyY);
            WaitFor(window, "shop-28-pass-sheet.png", Sheet);
            Tap(window, BuyX, BuyY);
            WaitFor(window, "shop-29-pass-bought.png", s => Reward(s) && !Sheet(s));
            Tap(window, RewardOkX, RewardOkY);
            WaitFor(window, "shop-30-pass-paid.png", s => !Reward(s) && !PassWindow(s) && Claimable(s, PaidGetX) && Claimable(s, FreeGetX));
            Tap(window, FreeGetX, RowGetY);
            WaitFor(window, "shop-31-free-claimed.png", Reward);
            Tap(window, RewardOkX, RewardOkY);
            WaitFor(window, "shop-32-free-closed.png", s => !Reward(s) && !Claimable(s, FreeGetX) && Claimable(s, PaidGetX));
            Tap(window, PaidGetX, RowGetY);
            WaitFor(window, "shop-33-paid-claimed.png", Reward);
            Tap(window, RewardOkX, RewardOkY);
            WaitFor(window, "shop-34-paid-closed.png", s => !Reward(s) && !Claimable(s, FreeGetX) && !Claimable(s, PaidGetX));
            // Under the thirty rows, the extra box cannot be claimed yet: a tap lists what it holds, and a tap
            // anywhere closes the list.
            Wheel(window, 60, "5");
            WaitGameTime(TimeSpan.FromMilliseconds(600));
            WaitFor(window, "shop-34-pass-end.png", s => !Claimable(s, FreeGetX));
            Tap(window, BoxX, BoxY);
            WaitFor(window, "shop-34-box-details.png", BoxDetails);
            Tap(window, 400, 560);
            WaitFor(window, "shop-34-box-details-closed.png", s => !BoxDetails(s));
            Tap(window, PassCloseX, PassCloseY);
            WaitFor(window, "shop-35-home.png", Home);
            WaitGameTime(TimeSpan.FromMilliseconds(1500));
            EndGame(window);
        });

        string text = File.ReadAllText(log);
        var record = PlatformLines.Read(Path.Combine(data, "analytics.jsonl"));
        Assert.Contains("OpenWindow ShopView", text, StringComparison.Ordinal);
        Assert.Equal(["watched"], record.Where(e => e.Service == "ads" && e.Kind == "closed").Select(e => e.Name));
        Assert.True(record.Any(e => e.Name == "GALoadISLowLevelBox"), "the free chest was not opened\n" + run.Describe());
        Assert.Equal(["sheet diamonds80", "confirmed diamonds80", "sheet diamonds80", "cancelled diamonds80", "sheet optionalpack2499", "confirmed optionalpack2499",
            "sheet diamonds499", "confirmed diamonds499", "sheet battlepass001", "confirmed battlepass001"],
            record.Where(e => e.Service == "store").Select(e => e.Kind + " " + e.Name));
        Assert.Contains("OpenWindow TimeGiftView", text, StringComparison.Ordinal);
        Assert.Contains("OpenWindow AchievementView", text, StringComparison.Ordinal);
        // The first purchase of the pack is doubled: 160 diamonds, once; the cancelled one gave nothing.
        Assert.Single(record, e => e.Name == "diamond_get" && e.Prop("diamond__get_amount") == "160");
        Assert.DoesNotContain(record, e => e.Name == "diamond_get" && e.Prop("diamond__get_amount") == "80");
        // Only the confirmed purchases reached the grant; the cancelled purchase-2 did not.
        Assert.Equal(["purchase-1", "purchase-3", "purchase-4", "purchase-5"], record.Where(e => e.Service == "store" && e.Kind == "confirmed").Select(e => e.Prop("purchase")));
        Assert.Equal(["purchase-2"], record.Where(e => e.Service == "store" && e.Kind == "cancelled").Select(e => e.Prop("purchase")));
    }
}
