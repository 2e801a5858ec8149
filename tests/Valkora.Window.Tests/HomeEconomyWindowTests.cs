namespace Valkora.Window.Tests;

/// <summary>
/// The home's top bar in the real window with real mouse events: the energy window, energy bought with diamonds,
/// then energy for the rewarded-video stand-in (each purchase closes the window); the settings window with its
/// music switch and the gift-code window, where a typed code is redeemed. A video closed early and the gift code's
/// cancel are played headless in HomeEconomyScreenTests; the profile window is shown by AccountWindowTests.
/// </summary>
public sealed class HomeEconomyWindowTests : WindowSession
{
    // Window pixels of the 540 x 960 window (0.75 of the 720 x 1280 design).
    private const int AgreeX = 270, AgreeY = 665;
    private const int GuestX = 97, GuestY = 727;
    private const int EnergyPlusX = 467, EnergyPlusY = 41;
    private const int WatchX = 270, WatchY = 412;
    private const int DiamondX = 270, DiamondY = 570;
    private const int SettingsX = 514, SettingsY = 50;
    private const int MusicX = 367, MusicY = 192;
    private const int CloseX = 270, CloseY = 824;
    private const int GiftCodeX = 157, GiftCodeY = 429;
    private const int CodeX = 270, CodeY = 461;
    private const int ConfirmX = 375, ConfirmY = 576;
    private const int RewardOkX = 270, RewardOkY = 697;

    private static bool Orange(byte r, byte g, byte b) => r > 220 && g > 135 && g < 180 && b < 80;
    private static bool GuestBlue(byte r, byte g, byte b) => r < 90 && g > 140 && g < 175 && b > 225;
    private static bool BuyGreen(byte r, byte g, byte b) => r < 70 && g > 160 && g < 195 && b > 70 && b < 110;
    private static bool White(byte r, byte g, byte b) => r > 200 && g > 200 && b > 200;

    // The music switch's blue knob: right half of the switch when on, left half when off.
    private static string MusicKnob(PngImage s)
    {
        int right = Count(s, GuestBlue, 367, 170, 405, 215), left = Count(s, GuestBlue, 330, 170, 367, 215);
        return right > 600 ? "on" : left > 600 ? "off" : "none";
    }

    private static bool Mark(byte r, byte g, byte b) => r > 180 && g < 110 && b < 110;

    private PngImage Shot(string window, string name) => WaitFor(window, name, _ => true);

    private static bool Home(PngImage s) => Count(s, Orange, 110, 860, 215, 955) > 3000;

    // The energy window: its green diamond button with the price on it, and the blue video button.
    private static bool EnergyWindow(PngImage s) =>
        Count(s, BuyGreen, 160, 535, 380, 608) > 8000 && Count(s, GuestBlue, 160, 377, 380, 450) > 8000;

    [SkippableFact]
    public void The_energy_plus_buys_energy_both_ways_and_the_settings_keep_a_switched_off_music_and_redeem_a_typed_gift_code()
    {
        string? reason = WhyNoInput();
        Skip.If(reason is not null, reason);
        string data = Path.Combine(Temp, "data");
        string log = Path.Combine(data, "valkora.log");

        DesktopProcess.Result run = DesktopProcess.Run(RunningDesktop.Sparse(["--data", data]), withDisplay: true, () =>
        {
            string window = GameWindow();
            WaitFor(window, "energy-1-privacy.png", s => Count(s, Orange, 140, 635, 400, 700) > 10_000);
            Tap(window, AgreeX, AgreeY);
            WaitFor(window, "energy-2-start.png", s => Count(s, GuestBlue, 25, 695, 170, 760) > 5000);
            Tap(window, GuestX, GuestY);
            // The guide battle comes first; leave it for the home.
            WaitFor(window, "energy-3-guide.png", BattleHud.Battle);
            LeaveBattle(window, "energy-4");
            WaitFor(window, "energy-5-home.png", Home);

            Tap(window, EnergyPlusX, EnergyPlusY);
            var shop = WaitFor(window, "energy-6-window.png", EnergyWindow);
            // The price is written on the diamond button.
            Assert.True(Count(shop, White, 160, 535, 380, 608) > 40, "no price on the diamond button");
            Tap(window, DiamondX, DiamondY);
            WaitFor(window, "energy-7-bought.png", s => Home(s) && !EnergyWindow(s));

            Tap(window, EnergyPlusX, EnergyPlusY);
            WaitFor(window, "energy-8-window-again.png", EnergyWindow);
            // A video closed early, which earns nothing, is played headless in HomeEconomyScreenTests. Watched to its end, the video gives its energy once and the energy window closes.
            Tap(window, WatchX, WatchY);
            WatchVideo(window, "energy-11");
            WaitFor(window, "energy-13-video-paid.png", s => Home(s) && !EnergyWindow(s) && !StandInVideo.Showing(s));

            // The settings: a guest's settings button carries a mark until the settings were opened once;
            // music is on (knob right); a tap turns it off (knob left), and it stays off.
            Assert.True(Count(Shot(window, "settings-0-marked.png"), Mark, 510, 15, 540, 45) > 60, "no mark on the settings button");
            Tap(window, SettingsX, SettingsY);
            WaitFor(window, "settings-1-open.png", s => MusicKnob(s) == "on");
            Tap(window, MusicX, MusicY);
            WaitFor(window, "settings-2-music-off.png", s => MusicKnob(s) == "off");
            Tap(window, CloseX, CloseY);
            var closed = WaitFor(window, "settings-3-closed.png", s => MusicKnob(s) == "none");
            Assert.True(Count(closed, Mark, 510, 15, 540, 45) < 10, "the settings mark stayed");
            Tap(window, SettingsX, SettingsY);
            WaitFor(window, "settings-4-reopened.png", s => MusicKnob(s) == "off");

            // A code typed into the field and confirmed is redeemed at the embedded server.
            Tap(window, GiftCodeX, GiftCodeY);
            var empty = WaitFor(window, "gift-3-window-again.png", s => Count(s, BuyGreen, 295, 548, 455, 606) > 4000);
            Tap(window, CodeX, CodeY);
            Xdo("type", "--window", window, "--delay", "120", "TEST");
            WaitFor(window, "gift-4-typed.png", s => Count(s, White, 70, 428, 470, 495) > Count(empty, White, 70, 428, 470, 495) + 100);
            Tap(window, ConfirmX, ConfirmY);
            // The reward window: a diamond and a star cell over its blue OK; the strip shows 250 diamonds and 1000 stars.
            WaitFor(window, "gift-5-reward.png", s => Count(s, BuyGreen, 295, 548, 455, 606) < 500 && Count(s, GuestBlue, 170, 665, 370, 730) > 10_000);
            Tap(window, RewardOkX, RewardOkY);
            // The settings' own gift-code button shows undimmed again.
            WaitFor(window, "gift-6-reward-closed.png", s => Count(s, GuestBlue, 57, 398, 258, 461) > 8000);
            WaitGameTime(TimeSpan.FromMilliseconds(1000));
            EndGame(window);
        });
        string text = File.ReadAllText(log);
        var record = PlatformLines.Read(Path.Combine(data, "analytics.jsonl"));
        Assert.True(record.Any(e => e.Name == "diamond_consume" && e.Prop("change_reason") == "buyEnergy"), "no diamonds spent on energy\n" + run.Describe());
        Assert.True(record.Any(e => e.Name == "resource_get" && e.Prop("change_reason") == "buyUseDiamond" && e.Prop("resource_type") == "energy"), "no energy added for diamonds\n" + run.Describe());
        Assert.Equal(["watched"], record.Where(e => e.Service == "ads" && e.Kind == "closed").Select(e => e.Name));
        // The video watched to its end reported its reward.
        Assert.Single(record, e => e.Name == "OnRoguelike");
        Assert.Contains("OpenWindow SettingView", text, StringComparison.Ordinal);
        Assert.Contains("OpenWindow SpreeCodeView", text, StringComparison.Ordinal);
        // The code "TEST" of the embedded server: 100 diamonds and 500 stars, shown in the reward window.
        Assert.True(record.Any(e => e.Name == "diamond_get" && e.Prop("change_reason") == "ShopBuy" && e.Prop("diamond__get_amount") == "100")
            && record.Any(e => e.Service == "game-analytics" && e.Kind == "resource" && e.Prop("currency") == "star" && e.Prop("amount") == "500"), "the gift code granted nothing\n" + run.Describe());
        Assert.Contains("OpenWindow GetRewardView", text, StringComparison.Ordinal);
    }
}
