using Valkora.App;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Platform;
using Valkora.Tests.Net;
using Valkora.UI.Frame;

namespace Valkora.Tests.Harness;

/// <summary>
/// The first-purchase offer on the home map once stage 2 is won, driven by taps: a piece picked, the pack bought
/// on the store sheet and the picked piece granted; never offered again.
/// </summary>
public sealed class OfferScreenTests
{
    [Fact]
    public async Task Winning_stage_2_brings_the_first_purchase_offer_to_the_home_map_once()
    {
        await using var server = await ServerFixture.StartAsync();
        string settings = Path.Combine(server.Folder, "settings.db");

        // Stage 1 won: the guide battle, its card taken.
        await using (var game = await ScreenHarness.StartAsync(BattleTestMode.Win, server, settings))
        {
            Roads.ToGuideBattle(game);
            Roads.WinWithACard(game, 10001);
        }

        await using (var game = await ScreenHarness.StartAsync(BattleTestMode.Win, server, settings))
        {
            Roads.PastNotices(game);
            game.WaitForTop(ViewConst.VIEW_LEVEL);
            Assert.False(game.Logged("OpenWindow FirstRechargeView"), "the offer came before stage 2 was won");
            game.Click("LevelView/SureBtn");
            Roads.WinWithACard(game, 10002);
        }

        await using (var game = await ScreenHarness.StartAsync(server: server, settingsFile: settings))
        {
            Roads.PastNotices(game, until: ViewConst.VIEW_FIRSTRECHARGEVIEW);
            // The offer itself: the first of three pieces picked, then the third.
            Assert.True(Selected(0) && !Selected(2), game.Describe());
            game.Click("FirstRechargeView/Choices/[2]");
            Assert.True(Selected(2) && !Selected(0), game.Describe());
            game.Click("FirstRechargeView/BuyBtn");
            game.WaitForTop(StoreStandIn.ViewId);
            game.Click("StoreView/BuyBtn");
            game.WaitForTop(ViewConst.VIEW_GETREWARD);
            game.Click("GetRewardView/CloseBtn");
            game.WaitUntil(() => game.Top is not (ViewConst.VIEW_GETREWARD or ViewConst.VIEW_FIRSTRECHARGEVIEW), "the offer and its reward closed");
            Assert.False(game.Logged("NotAvailableView"), game.Describe());
            Assert.Contains(PlatformRecord.Entries, e => e.Name == "payment" && (string?)e["payment_id"] == "shouchong1");
        }

        await using (var game = await ScreenHarness.StartAsync(server: server, settingsFile: settings))
        {
            Roads.PastNotices(game);
            game.WaitForLog("OpenWindow LevelView");
            // The offer would open within moments of the map, as it did at the start before.
            game.Run(3);
            Assert.False(game.Logged("OpenWindow FirstRechargeView"), "the offer came again");
        }
    }

    private static bool Selected(int choice) => ScreenHarness.Find($"FirstRechargeView/Choices/[{choice}]/Selected") is { ActiveInHierarchy: true };
}
