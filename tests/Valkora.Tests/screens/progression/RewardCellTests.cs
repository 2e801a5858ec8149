/*
 * Checks how a single reward cell looks for each kind of bundle, and that rewards are granted by
 * the shop path and not by drawing. Most tests go through Show, which opens the real reward window
 * with one bundle and returns its only cell. The last test calls GetShopGift directly, to contrast
 * granting with drawing.
 */
using System.Numerics;
using Valkora.App;
using Valkora.Battle.Mechanics;
using Valkora.Core;
using Valkora.Screens.Progression;
using Valkora.Tests.Screens.Battle;
using Valkora.UI.Frame;

namespace Valkora.Tests.Screens.Progression;

/// <summary>
/// The reward cell draws a bundle by its kind (chests and the season pass by display id, equipment with its stars,
/// items at their native size, the endless ticket at a fixed size) and grants nothing by being drawn.
/// </summary>
public sealed class RewardCellTests : IDisposable
{
    private readonly BattleWindowFixture ui = new();

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// May be called repeatedly in one test: a reward window left open is closed first and given
    /// half a second to go, so the cell returned belongs to the new bundle. Fails unless the window
    /// has exactly one cell.
    /// </summary>
    private RewardViewItemInfo Show(ItemDropBundle bundle)
    {
        if (ui.Current?.ScreenId == ViewConst.VIEW_GETREWARD)
        {
            ui.Frame.CloseCurrentWindow();
            ui.Host.RunSeconds(0.5f);
        }

        GameController.ShowRewardWindow([bundle], 0, 0);
        ui.Host.RunSeconds(0.5f);
        Assert.Equal(ViewConst.VIEW_GETREWARD, ui.Current?.ScreenId);
        return Assert.Single(ui.Screen<GetRewardVC>().cells);
    }

    /// <summary>
    /// Each row gives the id, the sprite, the icon's width and height, then its local x and y. Id
    /// 10000, for instance, is drawn 132 by 101 at (-10, -120).
    /// </summary>
    [Theory]
    [InlineData(10000, "high_box_open", 132, 101, -10, -120)]
    [InlineData(20000, "battlePass", 120, 130, 0, -128)]
    [InlineData(30000, "openBox5", 132, 132, -10, -120)]
    [InlineData(40000, "openBox6", 132, 132, -10, -120)]
    [InlineData(80000, "openBox7", 140, 126, -10, -120)]
    public void Display_ids_take_their_goods_sprite_size_and_place(int itemId, string sprite, int w, int h, int x, int y)
    {
        RewardViewItemInfo cell = Show(new ItemDropBundle(itemId, 1));

        Assert.Equal(sprite, cell.m_IconImage!.Sprite?.Name);
        Assert.Equal(new Vector2(w, h), cell.m_IconImage.RectTransform.SizeDelta);
        Assert.Equal(new Vector3(x, y, 0), cell.m_IconImage.Transform.LocalPosition);
        Assert.Equal("+1", cell.m_CountText!.Value);
        Assert.False(cell.m_StarGroup!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Equipment_shows_its_component_icon_and_with_a_level_the_stars_of_its_rating()
    {
        EquipData.CompDef def = DataManager.Instance.equipConfig!.GetCompDef(120)!;
        // With no equipLv set, the cell uses iconRes and hides the stars; with a level it switches
        // to iconRes2 and shows them.
        RewardViewItemInfo plain = Show(new ItemDropBundle { itemId = 8, equipId = 120, itemCount = 2 });
        Assert.Equal(def.iconRes, plain.m_IconImage!.Sprite?.Name);
        Assert.Equal(RewardViewItemInfo.EquipIconSize, plain.m_IconImage.RectTransform.SizeDelta);
        Assert.False(plain.m_StarGroup!.GameObject.ActiveSelf);
        Assert.Equal("+2", plain.m_CountText!.Value);

        // The first level of the third rating band.
        int level = def.attrLevels!.First(l => l.stage == 3).levelValue;
        RewardViewItemInfo rated = Show(new ItemDropBundle { itemId = 8, equipId = 120, equipLv = level, itemCount = 1 });
        Assert.True(rated.m_StarGroup!.GameObject.ActiveSelf);
        // The star group keeps its children and lights them by activating, so the active ones are
        // counted: three for stage 3.
        Assert.Equal(3, Enumerable.Range(0, rated.m_StarGroup.ChildCount).Count(i => rated.m_StarGroup.GetChild(i).GameObject.ActiveSelf));
        Assert.Equal(def.iconRes2, rated.m_IconImage!.Sprite?.Name);
    }

    [Fact]
    public void Items_keep_their_native_size_and_the_endless_ticket_takes_its_fixed_one()
    {
        ItemDef star = DataManager.Instance.GetItemDef(ItemType.Star);
        RewardViewItemInfo stars = Show(new ItemDropBundle(star.id, 5));
        Assert.Equal(stars.m_IconImage!.NativeSize, stars.m_IconImage.RectTransform.SizeDelta);
        // Makes sure the star's own size differs from the ticket's fixed one; otherwise the check
        // above could not tell the two rules apart.
        Assert.NotEqual(RewardViewItemInfo.TicketIconSize, stars.m_IconImage.NativeSize);

        ItemDef ticket = DataManager.Instance.GetItemDef(ItemType.EndlessModeTicket);
        RewardViewItemInfo tickets = Show(new ItemDropBundle(ticket.id, 1));
        Assert.Equal(RewardViewItemInfo.TicketIconSize, tickets.m_IconImage!.RectTransform.SizeDelta);
    }

    [Fact]
    public void Drawing_a_ticket_or_the_season_pass_grants_neither()
    {
        // Compared with the count after drawing, so the test does not depend on how many tickets
        // the fixture starts with.
        int ticketsBefore = ui.Records.GetItemCount((int)ItemType.EndlessModeTicket);
        ItemDef ticket = DataManager.Instance.GetItemDef(ItemType.EndlessModeTicket);
        Show(new ItemDropBundle(ticket.id, 3));
        Show(new ItemDropBundle(20000, 1));

        Assert.Equal(ticketsBefore, ui.Records.GetItemCount((int)ItemType.EndlessModeTicket));
        Assert.False(ui.Records.IsBattlePassVip);
    }

    [Fact]
    public void The_season_pass_goods_grant_the_paid_track_and_list_the_pass_cell()
    {
        ui.Frame.CloseCurrentWindow();
        // Turning goods into bundles is the step that grants: the pass becomes active here, while
        // merely drawing item 20000 leaves it inactive.
        List<ItemDropBundle> shown = GameController.instance!.GetShopGift([new Goods(7, 1)], false, 0, 0);

        Assert.True(ui.Records.IsBattlePassVip);
        // The returned bundle carries the display id that the cell draws with the battlePass
        // sprite.
        Assert.Equal(20000, Assert.Single(shown).itemId);
    }
}
