namespace Valkora.Window.Tests;

/// <summary>
/// The home's shop tab in the real window with real mouse events: a free chest for a watched video, the wheel down
/// to a diamond pack bought through the store sheet, and the wheel up to a choose pack whose choice window is
/// filled slot by slot. What the shop's taps do to the records (a cancelled sheet, the pack bought, the day's
/// third chest and its time-limited gift, the season pass) is played headless in ShopScreenTests.
/// </summary>
[LongRoad]
public sealed class ShopWindowTests : WindowSession
{
    // Window pixels of the 540 x 960 window (0.75 of the 720 x 1280 design).
    private const int AgreeX = 270, AgreeY = 665;
    private const int GuestX = 97, GuestY = 727;
    private const int ShopTabX = 377, ShopTabY = 905;
    private const int LowChestX = 140, LowChestY = 414;
    private const int Diamond80X = 270, Diamond80Y = 408;
    private const int BuyX = 382, BuyY = 874;
    private const int RewardOkX = 270, RewardOkY = 693;
    private const int ChestOkX = 169, ChestOkY = 669;
    // The second choose pack (three slots) with the page at its bottom, and the choice window's slots, choices and confirm.
    private const int PackSlotX = 175, PackSlotY = 492;
    private static readonly int[] ChoiceSlotX = [171, 270, 369];
    private const int ChoiceSlotY = 296, FirstChoiceX = 105, SecondChoiceX = 207, ChoiceY = 455, ConfirmX = 375, ConfirmY = 723;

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

            // A choose pack, just above the diamonds: its choice window filled slot by slot and confirmed.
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
            WaitGameTime(TimeSpan.FromMilliseconds(1500));
            EndGame(window);
        });

        string text = File.ReadAllText(log);
        var record = PlatformLines.Read(Path.Combine(data, "analytics.jsonl"));
        Assert.Contains("OpenWindow ShopView", text, StringComparison.Ordinal);
        Assert.Equal(["watched"], record.Where(e => e.Service == "ads" && e.Kind == "closed").Select(e => e.Name));
        Assert.True(record.Any(e => e.Name == "GALoadISLowLevelBox"), "the free chest was not opened\n" + run.Describe());
        Assert.Equal(["sheet diamonds80", "confirmed diamonds80"], record.Where(e => e.Service == "store").Select(e => e.Kind + " " + e.Name));
        // The first purchase of the pack is doubled: 160 diamonds.
        Assert.Single(record, e => e.Name == "diamond_get" && e.Prop("diamond__get_amount") == "160");
    }
}
