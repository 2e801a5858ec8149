using Valkora.App;
using Valkora.Core;
using Valkora.Platform;
using Valkora.PlayerData;
using Valkora.UI.Frame;

namespace Valkora.Tests.Harness;

/// <summary>
/// The home's energy plus driven by taps: energy bought with diamonds, a video closed early that earns nothing,
/// one watched to its end that earns its energy once; each purchase closes the energy window. And the gift-code
/// window's cancel, which closes it over the settings.
/// </summary>
public sealed class HomeEconomyScreenTests
{
    private static UserData Records => DataManager.Instance.userData!;

    [Fact]
    public async Task The_energy_plus_sells_energy_for_diamonds_and_for_a_video_watched_to_its_end()
    {
        await using var game = await ScreenHarness.StartAsync();
        Roads.ToGuideBattle(game);
        Roads.LeaveBattle(game);
        game.WaitForTop(ViewConst.VIEW_LEVEL);

        (int energy, int diamonds) = (Records.EnergyCount, Records.DiamondCount);
        OpenEnergy(game);
        // The price is written on the diamond button.
        Assert.Contains(GameConst.ENERGY_DIAMOND_COST.ToString(System.Globalization.CultureInfo.InvariantCulture), game.Picture.TextsUnder("BuyEnergyView/Box/DiamondBtn"));
        game.Click("BuyEnergyView/Box/DiamondBtn");
        game.WaitUntil(() => game.Top != ViewConst.VIEW_BUY_ENERGY, "the energy window closed by the purchase");
        Assert.Equal((energy + GameConst.ENERGY_DIAMOND_COUNT, diamonds - GameConst.ENERGY_DIAMOND_COST), (Records.EnergyCount, Records.DiamondCount));

        // The video closed early earns nothing: the energy window is back and its buttons still work.
        energy = Records.EnergyCount;
        OpenEnergy(game);
        game.Click("BuyEnergyView/Box/WatchAdBtn");
        game.WaitForTop(RewardedVideoStandIn.ViewId);
        game.Click("RewardedVideoView/CloseBtn");
        game.WaitForStill(ViewConst.VIEW_BUY_ENERGY, () => game.Top == ViewConst.VIEW_BUY_ENERGY, "the energy window back after the early close");
        Assert.Equal(energy, Records.EnergyCount);

        // Watched to its end, the video gives its energy once and the energy window closes.
        game.Click("BuyEnergyView/Box/WatchAdBtn");
        game.WaitForTop(RewardedVideoStandIn.ViewId);
        game.WaitUntil(() => RewardedVideoStandIn.Current is { ReachedEnd: true }, "the video at its end", 10);
        game.Click("RewardedVideoView/CloseBtn");
        game.WaitUntil(() => game.Top == ViewConst.VIEW_LEVEL, "the home after the paid video");
        game.Run(1);
        Assert.Equal(energy + GameController.FreeEnergyPerVideo, Records.EnergyCount);
        Assert.Equal(["closed early", "watched"], PlatformRecord.Entries.Where(e => e.Service == "ads" && e.Kind == "closed").Select(e => e.Name));
        Assert.Single(PlatformRecord.Entries, e => e.Name == "OnRoguelike");

        // The gift-code window opens from the settings and its cancel closes it, redeeming nothing.
        game.Click("NavigationBar/InfoRoot/Setting");
        game.WaitForStill(ViewConst.VIEW_SETTING, () => game.Top == ViewConst.VIEW_SETTING, "the settings window");
        diamonds = Records.DiamondCount;
        game.Click("SettingView/Box/SpreeCodeBtn");
        game.WaitForStill(ViewConst.VIEW_SPREECODE, () => game.Top == ViewConst.VIEW_SPREECODE, "the gift-code window");
        game.Click("SpreeCodeView/Box/CancelBtn");
        game.WaitForTop(ViewConst.VIEW_SETTING);
        game.Settle();
        Assert.Equal(diamonds, Records.DiamondCount);
        Assert.False(game.Logged("OpenWindow GetRewardView"));
    }

    private static void OpenEnergy(ScreenHarness game)
    {
        game.Click("NavigationBar/InfoRoot/EnergyPlus");
        game.WaitForStill(ViewConst.VIEW_BUY_ENERGY, () => game.Top == ViewConst.VIEW_BUY_ENERGY, "the energy window");
    }
}
