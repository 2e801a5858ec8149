/*
 * Opens the reward window with one diamond bundle and one star bundle and compares each cell's
 * background with the theme's sprite for that kind. The cells follow the order of the bundles, so
 * index 0 is the diamonds and index 1 the stars.
 */
using Valkora.App;
using Valkora.Battle.Mechanics;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Screens.Progression;
using Valkora.Tests.Screens.Battle;
using Valkora.UI.Frame;
using Valkora.UI.Widgets;

namespace Valkora.Tests.Screens.Progression;

/// <summary>The reward list's cells stand on the theme's reward backgrounds: diamonds on theirs, other items on the common one.</summary>
public sealed class RewardCellBackgroundTests : IDisposable
{
    private readonly BattleWindowFixture ui = new();

    public void Dispose() => ui.Dispose();

    [Fact]
    public void Diamonds_and_other_items_each_stand_on_the_background_of_their_kind()
    {
        int diamond = DataManager.Instance.GetItemDef(ItemType.Diamond).id, star = DataManager.Instance.GetItemDef(ItemType.Star).id;
        GameController.ShowRewardWindow([new ItemDropBundle(diamond, 30), new ItemDropBundle(star, 120)], 0, 10001);
        // Gives the window time to open and fill its cells before they are read.
        ui.Host.RunSeconds(0.5f);
        Assert.Equal(ViewConst.VIEW_GETREWARD, ui.Current?.ScreenId);
        GetRewardVC window = ui.Screen<GetRewardVC>();

        Sprite? Theme(string key) => Sprites.TryLoad(UiTheme.Shipped.SpriteName(key));
        Sprite? Background(int i) => window.cells[i].m_BgImage!.Sprite;
        // Without this check a missing sprite could go unnoticed, since two nulls would count as
        // the same object.
        Assert.NotNull(Theme("rewardCellDiamond"));
        Assert.Same(Theme("rewardCellDiamond"), Background(0));
        Assert.Same(Theme("rewardCell"), Background(1));
    }
}
