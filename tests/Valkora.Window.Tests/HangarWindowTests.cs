namespace Valkora.Window.Tests;

/// <summary>
/// The home's hangar tab in the real window with real mouse events: a swipe to the second fighter, the fighter bought
/// with developer diamonds, a skin of it bought and equipped on the skin page, and the next battle flying that
/// fighter in that skin.
/// </summary>
public sealed class HangarWindowTests : WindowSession
{
    // Window pixels of the 540 x 960 window (0.75 of the 720 x 1280 design).
    private const int AgreeX = 270, AgreeY = 665;
    private const int GuestX = 97, GuestY = 727;
    private const int HangarTabX = 486, HangarTabY = 905;
    private const int MapTabX = 162, MapTabY = 905;
    private const int PageY = 352;
    private const int BuyX = 270, BuyY = 795;
    private const int RewardCloseX = 270, RewardCloseY = 657;
    private const int SkinBtnX = 442, SkinBtnY = 525;
    private const int SecondSkinX = 343, SecondSkinY = 652;

    // The hull paints of the falcon (blue), the raven (green) and the raven's Nightfall skin (gold).
    private static bool Blue(byte r, byte g, byte b) => b > 200 && r < 110 && g > 100 && g < 190;
    private static bool Green(byte r, byte g, byte b) => g > 140 && r < 110 && b > 80 && b < 190 && g > b + 20;
    private static bool Gold(byte r, byte g, byte b) => r > 170 && g > 110 && g < 205 && b < 90 && r > g + 25;
    private static bool Grey(byte r, byte g, byte b) => r > 120 && r < 215 && Math.Abs(r - g) < 8 && Math.Abs(g - b) < 8;
    private static bool Red(byte r, byte g, byte b) => r > 200 && g < 80 && b < 80;

    // The page's preview (arrows and the skin button left out), the buy button, the skin button's marker.
    private static int Page(PngImage s, Func<byte, byte, byte, bool> paint) => Count(s, paint, 110, 190, 430, 480);
    private static bool BuyOrange(PngImage s) => Count(s, HomeMap.Orange, 170, 770, 370, 820) > 4000;
    private static bool BuyOwned(PngImage s) => Count(s, Grey, 170, 770, 370, 820) > 4000;
    private static bool Marker(PngImage s) => Count(s, Red, 488, 492, 518, 522) > 100;

    // The developer-key tip: its white line across the middle of the page, over a dark band.
    private static bool KeysTip(PngImage s) =>
        Count(s, static (r, g, b) => r > 235 && g > 235 && b > 235, 130, 372, 410, 402) > 300 &&
        Count(s, static (r, g, b) => r < 40 && g < 40 && b < 50, 45, 352, 495, 428) > 15_000;

    // The new-fighter window: the raven over its orange OK.
    private static bool Reward(PngImage s) => Count(s, Green, 190, 320, 350, 460) > 2000 && Count(s, HomeMap.Orange, 200, 630, 340, 685) > 3000;

    // The battle's fighter, waiting over the tap-to-start prompt.
    private static int Fighter(PngImage s, Func<byte, byte, byte, bool> paint) => Count(s, paint, 200, 560, 340, 720);

    [SkippableFact]
    public void A_fighter_swiped_to_and_bought_flies_the_next_battle_in_the_skin_equipped_in_the_hangar()
    {
        string? reason = WhyNoInput();
        Skip.If(reason is not null, reason);
        string data = Path.Combine(Temp, "data");
        string log = Path.Combine(data, "valkora.log");
        PngImage? battle = null, unswiped = null, swayed = null;
        int swayedPixels = 0;

        DesktopProcess.Result run = DesktopProcess.Run(RunningDesktop.Sparse(["--data", data]), withDisplay: true, () =>
        {
            string window = GameWindow();
            WaitFor(window, "hangar-1-privacy.png", s => Count(s, HomeMap.Orange, 140, 635, 400, 700) > 10_000);
            Tap(window, AgreeX, AgreeY);
            WaitFor(window, "hangar-2-start.png", s => Count(s, HomeMap.ButtonBlue, 25, 695, 170, 760) > 5000);
            Tap(window, GuestX, GuestY);
            WaitFor(window, "hangar-3-guide.png", BattleHud.Battle);
            LeaveBattle(window, "hangar-4");
            WaitFor(window, "hangar-5-home.png", HomeMap.Shown);

            // The hangar opens on the current fighter, owned; a drag of a little less than half a page returns.
            Tap(window, HangarTabX, HangarTabY);
            PngImage first = Settled(window, "hangar-6-first.png", s => Page(s, Blue) > 3000 && BuyOwned(s) && Marker(s));
            // The preview is live: the model sways while the page stands.
            WaitGameTime(TimeSpan.FromMilliseconds(700));
            swayed = WaitFor(window, "hangar-6-swayed.png", s => Page(s, Blue) > 3000);
            swayedPixels = Differing(first, swayed, 110, 190, 430, 480);
            Swipe(window, 400, 300, PageY);
            WaitGameTime(TimeSpan.FromMilliseconds(1000));
            unswiped = Settled(window, "hangar-7-returned.png", s => Page(s, Blue) > 3000 && Page(s, Green) < 100);

            // More than half a page: the raven, not owned, priced in diamonds.
            Swipe(window, 430, 130, PageY);
            Settled(window, "hangar-8-second.png", s => Page(s, Green) > 3000 && Page(s, Blue) < 100 && BuyOrange(s));
            // F1 lists the hangar's developer keys as a tip over the page.
            Press(window, "F1");
            WaitFor(window, "hangar-8-keys.png", s => Page(s, Green) > 3000 && KeysTip(s));
            Press(window, "F8");
            WaitGameTime(TimeSpan.FromMilliseconds(500));
            Tap(window, BuyX, BuyY);
            WaitForStill(window, "hangar-9-reward.png", Reward, 190, 320, 350, 460);
            Tap(window, RewardCloseX, RewardCloseY);

            // Buying left the falcon current, so the hangar shows it again; settling on the raven makes it current.
            Settled(window, "hangar-10-back.png", s => !Reward(s) && Page(s, Blue) > 3000);
            Swipe(window, 430, 130, PageY);
            Settled(window, "hangar-11-owned.png", s => Page(s, Green) > 3000 && BuyOwned(s));

            // The skin page: the first tap clears the marker; the Nightfall skin chosen, bought and equipped.
            Tap(window, SkinBtnX, SkinBtnY);
            WaitForStill(window, "hangar-12-skins.png", s => !Marker(s) && Count(s, Gold, 280, 570, 410, 690) > 800 && Count(s, Green, 130, 570, 260, 690) > 800, 100, 560, 440, 740);
            Tap(window, SecondSkinX, SecondSkinY);
            Settled(window, "hangar-13-chosen.png", s => Page(s, Gold) > 3000 && Page(s, Green) < 100);
            Tap(window, BuyX, BuyY);
            WaitGameTime(TimeSpan.FromMilliseconds(600));
            Tap(window, BuyX, BuyY);
            WaitGameTime(TimeSpan.FromMilliseconds(600));
            WaitFor(window, "hangar-14-equipped.png", s => Page(s, Gold) > 3000);

            Tap(window, MapTabX, MapTabY);
            WaitFor(window, "hangar-15-home.png", HomeMap.Shown);
            Tap(window, HomeMap.Stage1X, HomeMap.Stage1Y);
            Tap(window, HomeMap.StartX, HomeMap.StartY);
            battle = WaitFor(window, "hangar-16-battle.png", s => BattleHud.Battle(s) && BattleHud.Prompt(s) && Fighter(s, Gold) > 600);
            EndGame(window);
        });

        Assert.True(battle is not null && unswiped is not null && swayed is not null, run.Describe());
        Assert.True(swayedPixels > 200, "the preview did not move: " + swayedPixels + " pixels changed");
        Assert.True(Fighter(battle!, Green) < 50 && Fighter(battle!, Blue) < 50, "the battle flies another fighter's paint");
        string text = File.ReadAllText(log);
        Assert.Contains("OpenWindow FighterWareHouseView", text, StringComparison.Ordinal);
        Assert.Contains("OpenWindow RewardPlaneView", text, StringComparison.Ordinal);
        Assert.Contains("Tip: F8: grants 6000 diamonds", text, StringComparison.Ordinal);
        Assert.Contains("Developer grant: 6000 diamonds", text, StringComparison.Ordinal);
        Assert.DoesNotContain("NotAvailableView", text, StringComparison.Ordinal);
        var record = PlatformLines.Read(Path.Combine(data, "analytics.jsonl"));
        // The diamonds spent on the raven are reported with their reason.
        Assert.Contains(record, e => e.Properties.Values.Any(v => v.Contains("buyPlane", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The condition, held again after the longest page change has run: the preview sways, so the page is never
    /// still enough for a still-frame wait.
    /// </summary>
    private PngImage Settled(string window, string name, Func<PngImage, bool> condition)
    {
        WaitFor(window, name, condition);
        WaitGameTime(TimeSpan.FromMilliseconds(600));
        return WaitFor(window, name, condition);
    }

    private static int Differing(PngImage a, PngImage b, int left, int top, int right, int bottom)
    {
        int n = 0;
        for (int y = top; y < bottom; y++)
        {
            for (int x = left; x < right; x++)
            {
                if (a[x, y] != b[x, y]) n++;
            }
        }

        return n;
    }

    /// <summary>A finger drag across the pages: press, move in steps, release.</summary>
    private static void Swipe(string window, int fromX, int toX, int y)
    {
        PointAt(window, fromX, y);
        WaitGameTime(TimeSpan.FromMilliseconds(150));
        Xdo("mousedown", "1");
        for (int i = 1; i <= 10; i++)
        {
            WaitGameTime(TimeSpan.FromMilliseconds(40));
            Xdo("mousemove", "--window", window, (fromX + (toX - fromX) * i / 10).ToString(System.Globalization.CultureInfo.InvariantCulture), y.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        WaitGameTime(TimeSpan.FromMilliseconds(120));
        Xdo("mouseup", "1");
    }
}
