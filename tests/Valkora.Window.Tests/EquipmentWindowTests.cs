namespace Valkora.Window.Tests;

/// <summary>
/// The home's equipment tab in the real window with real mouse events: the screen with its loadout, the developer
/// kit granted, a missile opened, upgraded and equipped, and the loadout and the attack total changed (the merge
/// and the reward chests are played headless in EquipmentScreenTests); a long piece list scrolled with the wheel, the whole screen moving as one. The loadout shows the flown fighter's
/// live preview, and its share button hands a screenshot of the screen to the share stand-in.
/// </summary>
public sealed class EquipmentWindowTests : WindowSession
{
    // Window pixels of the 540 x 960 window (0.75 of the 720 x 1280 design).
    private const int AgreeX = 270, AgreeY = 665;
    private const int GuestX = 97, GuestY = 727;
    private const int EquipTabX = 54, EquipTabY = 905;
    private const int FirstCellX = 63, FirstCellY = 705;
    private const int UpgradeX = 270, UpgradeY = 595;
    private const int EquipX = 270, EquipY = 758;
    private const int ShareX = 472, ShareY = 210;

    private static bool Green(byte r, byte g, byte b) => r < 110 && g > 170 && b < 120;
    private static bool Red(byte r, byte g, byte b) => r > 150 && g < 120 && b < 120;
    private static bool Light(byte r, byte g, byte b) => r + g + b > 300;
    private static bool Blue(byte r, byte g, byte b) => r < 110 && g > 130 && b > 200;

    // The upgrade's warm sparks.
    private static bool Spark(byte r, byte g, byte b) => r > 230 && g > 170 && b < 140;

    // The equipment screen: its green merge button beside the sort and filter buttons.
    private static bool Screen(PngImage s) => Count(s, Green, 370, 600, 515, 640) > 3000;

    // The falcon's blue hull paint, in the loadout's fighter preview.
    private static bool FalconBlue(byte r, byte g, byte b) => b > 200 && r < 110 && g > 100 && g < 190;
    private static int Preview(PngImage s) => Count(s, FalconBlue, 190, 175, 350, 342);

    // The slate-grey share button at the top right of the loadout, also in its darker pressed look.
    private static bool Slate(byte r, byte g, byte b) => r is >= 60 and <= 110 && g is >= 65 and <= 115 && b is >= 80 and <= 130 && b > r + 10;
    private static bool ShareShown(PngImage s) => Count(s, Slate, 430, 190, 515, 230) > 1500;

    // The missile slot (third of the loadout's first row) holds a piece: its red missile icon.
    private static bool MissileSlotFilled(PngImage s) => Count(s, Red, 382, 345, 488, 442) > 800;

    // The list of unequipped pieces shows cells.
    private static bool ListFilled(PngImage s) => Count(s, Light, 15, 660, 525, 760) > 3000;

    // The detail popup: its green upgrade button and its blue equip button.
    private static bool Detail(PngImage s) => Count(s, Green, 160, 565, 380, 628) > 6000 && Count(s, Blue, 160, 730, 380, 790) > 6000;

    // Pixels spark-coloured now that were not before.
    private static int NewSparks(PngImage before, PngImage now, int left, int top, int right, int bottom)
    {
        int n = 0;
        for (int y = top; y < bottom; y++)
        {
            for (int x = left; x < right; x++)
            {
                (byte r, byte g, byte b, _) = now[x, y];
                (byte r0, byte g0, byte b0, _) = before[x, y];
                if (Spark(r, g, b) && !Spark(r0, g0, b0)) n++;
            }
        }

        return n;
    }

    private static string? SharedPicture(string data) =>
        Directory.Exists(data) ? Directory.GetFiles(data, "Screenshot.png", SearchOption.AllDirectories).FirstOrDefault() : null;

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

    [SkippableFact]
    public void The_equipment_tab_upgrades_and_equips_a_piece_and_the_loadout_and_attack_change()
    {
        string? reason = WhyNoInput();
        Skip.If(reason is not null, reason);
        string data = Path.Combine(Temp, "data");
        string log = Path.Combine(data, "valkora.log");
        PngImage? before = null, after = null, sparks = null, scrolled = null, shared = null;

        // On a fixed step the upgrade's short sparks last a fixed number of frames, however slowly a busy machine
        // draws them, so the screenshots can catch them.
        DesktopProcess.Result run = DesktopProcess.Run(["--data", data, "--fixed-step"], withDisplay: true, () =>
        {
            string window = GameWindow();
            WaitFor(window, "equip-1-privacy.png", s => Count(s, HomeMap.Orange, 140, 635, 400, 700) > 10_000);
            Tap(window, AgreeX, AgreeY);
            WaitFor(window, "equip-2-start.png", s => Count(s, HomeMap.ButtonBlue, 25, 695, 170, 760) > 5000);
            Tap(window, GuestX, GuestY);
            WaitFor(window, "equip-3-guide.png", BattleHud.Battle);
            LeaveBattle(window, "equip-4");
            WaitFor(window, "equip-5-home.png", HomeMap.Shown);

            Tap(window, EquipTabX, EquipTabY);
            // A new player's screen: the default guns equipped, no missile, nothing unequipped.
            WaitFor(window, "equip-6-screen.png", s => Screen(s) && !MissileSlotFilled(s) && !ListFilled(s) && Preview(s) > 600 && ShareShown(s));

            // Share: the game's own screenshot of the screen goes to the share stand-in, and the button comes back.
            Tap(window, ShareX, ShareY);
            WaitFor(window, "equip-6-shared.png", s => Screen(s) && ShareShown(s) && SharedPicture(data) is not null
                && File.ReadAllText(log).Contains("Share requested: Space Valkora", StringComparison.Ordinal));
            string picture = SharedPicture(data)!;
            Keep(picture, "equip-6-shared-picture.png");
            shared = PngImage.Read(File.ReadAllBytes(picture));
            Press(window, "F8");
            before = WaitFor(window, "equip-7-granted.png", s => Screen(s) && ListFilled(s));

            Tap(window, FirstCellX, FirstCellY);
            PngImage detail = WaitFor(window, "equip-8-detail.png", Detail);
            // The upgrade's sparks around the piece's icon. They last a moment of game time, which a loaded machine's
            // screenshots can miss: the piece is upgraded again (there are stars for three) until a screenshot holds them.
            for (int attempt = 1; ; attempt++)
            {
                Tap(window, UpgradeX, UpgradeY);
                try
                {
                    sparks = WaitFor(window, "equip-8b-upgraded.png", s => Detail(s) && NewSparks(detail, s, 30, 110, 260, 330) > 60, 5);
                    break;
                }
                catch (TimeoutException) when (attempt < 3)
                {
                }
            }

            WaitForButtonStill(window, "equip-8c-equip-button.png", Detail, EquipX, EquipY);
            Tap(window, EquipX, EquipY);
            // The popup closes by itself; the missile sits in its slot.
            WaitFor(window, "equip-9-equipped.png", s => Screen(s) && !Detail(s) && MissileSlotFilled(s));
            // The totals the checks below compare are read once they stand still (the fighter's flame never does).
            after = WaitForStill(window, "equip-9-settled.png", Screen, 20, 550, 520, 600);

            // The merge screen, the reward chests and the ten-chest screen are played headless in EquipmentScreenTests.

            // A long list: the whole screen scrolls, the loadout and its fighter go up and out, the piece cells follow into view.
            Press(window, "F7");
            WaitFor(window, "scroll-1-long.png", s => Screen(s) && ListFilled(s));
            PointAt(window, 270, 600);
            for (int i = 0; i < 12; i++)
            {
                Xdo("click", "5");
                WaitGameTime(TimeSpan.FromMilliseconds(120));
            }

            scrolled = WaitFor(window, "scroll-2-down.png", s => !Screen(s) && Preview(s) < 100 && Count(s, Light, 15, 200, 525, 400) > 6000);
            for (int i = 0; i < 12; i++)
            {
                Xdo("click", "4");
                WaitGameTime(TimeSpan.FromMilliseconds(120));
            }

            WaitFor(window, "scroll-3-up.png", s => Screen(s) && MissileSlotFilled(s));
            EndGame(window);
        });

        Assert.True(before is not null && after is not null && sparks is not null && scrolled is not null && shared is not null, run.Describe());
        // The picture shared is the screen with the fighter, taken while the share button was away.
        Assert.True(Preview(shared!) > 600, "the shared picture lacks the fighter: " + Preview(shared!));
        Assert.True(Screen(shared!) && !ShareShown(shared!), "the shared picture is not the screen without its share button");
        // The attack total's text changed; the hit-point total did not.
        Assert.True(Differing(before!, after!, 95, 560, 190, 590) > 20, "the attack total did not change");
        Assert.True(Differing(before!, after!, 350, 560, 450, 590) == 0, "the hit-point total changed");
        string text = File.ReadAllText(log);
        Assert.Contains("OpenWindow EquipCompView", text, StringComparison.Ordinal);
        Assert.Contains("OpenWindow EquipDetailView", text, StringComparison.Ordinal);
        Assert.DoesNotContain("NotAvailableView", text, StringComparison.Ordinal);
        var record = PlatformLines.Read(Path.Combine(data, "analytics.jsonl"));
        Assert.Single(record, e => e.Name == "devprogressstatus");
    }
}
