using System.Text;
using System.Text.Json.Nodes;

namespace Valkora.Window.Tests;

/// <summary>
/// A pack with a chest bought in the shop with real taps, and the game stopped by SIGTERM while its reward window is
/// up: the chest's piece is the player's already, in the stored records then and at the next start.
/// </summary>
public sealed class PackChestWindowTests : GuestRoadSession
{
    // Window pixels of the 540 x 960 window.
    private const int ShopTabX = 377, ShopTabY = 905, StarterBuyX = 270, StarterBuyY = 758, SheetBuyX = 382, SheetBuyY = 874;
    private const int NewStageOkX = 270, NewStageOkY = 566;

    private static bool BuyGreen(byte r, byte g, byte b) => r < 70 && g > 160 && g < 195 && b > 70 && b < 110;

    private static bool SheetGrey(byte r, byte g, byte b) => Math.Abs(r - 89) <= 10 && Math.Abs(g - 94) <= 10 && Math.Abs(b - 115) <= 10;

    private static bool NewStage(PngImage s) => Count(s, HomeMap.ButtonBlue, 175, 535, 365, 600) > 8000;

    // The shop tab selected, the starter pack's green price under its three goods.
    private static bool Shop(PngImage s) => Count(s, HomeMap.Orange, 330, 860, 425, 955) > 3000 && Count(s, BuyGreen, 165, 735, 375, 785) > 6000;

    private static bool Sheet(PngImage s) => Count(s, SheetGrey, 65, 845, 250, 905) > 5000 && Count(s, BuyGreen, 290, 845, 475, 905) > 5000;

    // The reward window's blue OK.
    private static bool Reward(PngImage s) => Count(s, HomeMap.ButtonBlue, 170, 665, 370, 730) > 10_000;

    [SkippableFact]
    public void A_chest_bought_in_a_pack_is_in_the_records_when_the_game_is_stopped_with_its_reward_window_up()
    {
        string? reason = WhyNoInput();
        Skip.If(reason is not null, reason);
        string data = Path.Combine(Temp, "data");
        CopyGuideBattleWon(data);
        string settings = Path.Combine(data, "settings.db");

        using (var game = new RunningDesktop(["--data", data]))
        {
            string uid = ReachSession(game, firstStart: false);
            int pieces = Pieces(settings, uid);
            string window = GameWindow(game);
            WaitFor(window, "pack-1-notice.png", HomeMap.Notice, 30);
            Tap(window, HomeMap.NoticeOkX, HomeMap.NoticeOkY);
            WaitFor(window, "pack-2-new-stage.png", NewStage);
            Tap(window, NewStageOkX, NewStageOkY);
            WaitFor(window, "pack-2-new-stage-closed.png", s => !NewStage(s));
            // A tap while the popup still fades is not taken: the tab is tapped again until the shop shows.
            Tap(window, ShopTabX, ShopTabY);
            var sinceTab = System.Diagnostics.Stopwatch.StartNew();
            WaitFor(window, "pack-3-shop.png", s =>
            {
                if (Shop(s)) return true;
                if (sinceTab.Elapsed.TotalSeconds > 2)
                {
                    Tap(window, ShopTabX, ShopTabY);
                    sinceTab.Restart();
                }

                return false;
            });
            Tap(window, StarterBuyX, StarterBuyY);
            WaitFor(window, "pack-4-sheet.png", Sheet);
            Tap(window, SheetBuyX, SheetBuyY);
            // The reward window lists the diamonds, the modules and the chest; it is not closed.
            WaitFor(window, "pack-5-reward.png", s => Reward(s) && !Sheet(s));
            Quit(game);

            Assert.Contains("purchase-", Core(settings, uid)["grantedPurchases"]!.ToJsonString(), StringComparison.Ordinal);
            Assert.Equal(1, (int)Core(settings, uid)["IsFirstRecharge"]!);
            Assert.Equal(pieces + 1, Pieces(settings, uid));
            Assert.DoesNotContain("Exception", game.Output + game.Error, StringComparison.Ordinal);

            // The next start keeps it: the login's merge and the session start take nothing back.
            using var again = new RunningDesktop(["--data", data]);
            Assert.Equal(uid, ReachSession(again, firstStart: false));
            WaitFor(GameWindow(again), "pack-6-next-start.png", s => Count(s, HomeMap.Orange, 110, 860, 215, 955) > 3000, 30);
            Quit(again);
            Assert.Equal(pieces + 1, Pieces(settings, uid));
        }
    }

    private static JsonNode Record(string settings, string uid, string name) =>
        JsonNode.Parse(Encoding.UTF8.GetString(Convert.FromBase64String(ShutdownWindowTests.Query(settings, $"SELECT value FROM settings WHERE key = '{uid}{name}'"))))!;

    private static JsonNode Core(string settings, string uid) => Record(settings, uid, "core");

    private static int Pieces(string settings, string uid) => Record(settings, uid, "equip")["ownedComps"]!.AsArray().Count;
}
