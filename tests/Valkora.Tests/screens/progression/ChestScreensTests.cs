/*
 * Runs the chest windows and the reward list as plain components on fresh player records, and
 * checks prices, drawn pieces and the order in which windows follow each other. Showing a chest
 * window draws its pieces unless it comes from the history or the pieces were drawn at the grant.
 * The game asks for windows through AppMain.WindowOpened; the chain tests queue those requests,
 * show and close each window, and so let the next one be asked for. Most tests compare ownedComps
 * before and after to prove that no piece is lost or drawn twice.
 */
using Valkora.App;
using Valkora.Battle.Mechanics;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Screens.Progression;
using Valkora.Screens.Shop;
using Valkora.Tests.PlayerData;
using Tamsel.UIFramework;
using Valkora.UI.Frame;

namespace Valkora.Tests.Screens.Progression;

/// <summary>The chest screens and the reward list on the real tables and fresh records, without a window.</summary>
public sealed class ChestScreensTests : RecordsFixture
{
    /// <summary>
    /// Each test starts from a new player. The two managers go into the shared UIManagerMaster
    /// before a screen is shown, and Dispose clears it so that later tests do not find them.
    /// </summary>
    public ChestScreensTests()
    {
        records.NewUser();
        UI.Frame.UIManagerMaster.Inst.Add(new Valkora.Screens.Liveops.Achievement_UIManager());
        UI.Frame.UIManagerMaster.Inst.Add(new Valkora.Screens.Liveops.ActivityDailyTask_UIManager());
    }

    protected override void Dispose(bool disposing)
    {
        UI.Frame.UIManagerMaster.Inst.Clear();
        base.Dispose(disposing);
    }

    private GetEquipVC Single(OpenChestType kind, ShowSource source = ShowSource.Normal, List<int>? rewardChests = null)
    {
        GetEquipVC screen = new GameObject("chest").AddComponent<GetEquipVC>();
        // The source must be set before Show, since Show draws at once and skips the draw only for
        // History.
        screen.showSource = source;
        screen.Show(new GetEquipProperties { openChestType = kind, userData = records, mEquipBoxList = rewardChests });
        return screen;
    }

    [Theory]
    [InlineData(OpenChestType.FreeLowEquip, new[] { 60, 50, 50 })]
    [InlineData(OpenChestType.FreeHighEquip, new[] { 300, 280, 260 })]
    [InlineData(OpenChestType.DiamondHighEquip, new[] { 280, 260, 260 })]
    public void Buy_again_charges_the_price_shown_and_each_buy_draws_one_piece(OpenChestType kind, int[] charges)
    {
        records.DiamondCount = 10_000;
        GetEquipVC screen = Single(kind);
        // Counted after Single, because showing the window has already added one piece; the test
        // is only about the pieces bought again.
        int owned = records.equipPrstData.ownedComps.Count;

        var charged = new List<int>();
        foreach (int _ in charges)
        {
            int before = records.DiamondCount;
            screen.LotteryAgain();
            // The balance is read around each buy, so a price that falls shows up step by step:
            // the high chest costs 300, then 280, then 260. The balance of 10,000 covers every
            // buy.
            charged.Add(before - records.DiamondCount);
        }

        Assert.Equal(charges, charged);
        Assert.Equal(owned + charges.Length, records.equipPrstData.ownedComps.Count);
    }

    [Fact]
    public void Without_the_diamonds_buy_again_spends_and_draws_nothing()
    {
        // One diamond short of the first price, 60.
        records.DiamondCount = 59;
        GetEquipVC screen = Single(OpenChestType.FreeLowEquip);
        int owned = records.equipPrstData.ownedComps.Count;

        screen.LotteryAgain();

        Assert.Equal(59, records.DiamondCount);
        Assert.Equal(owned, records.equipPrstData.ownedComps.Count);
    }

    [Fact]
    public void A_showing_draws_one_piece_into_the_inventory_and_a_showing_from_the_history_draws_nothing()
    {
        int owned = records.equipPrstData.ownedComps.Count;

        GetEquipVC shown = Single(OpenChestType.FreeHighEquip);
        // Same kind and same records as the showing above; only the source differs, so an extra
        // piece could come only from ignoring it.
        Single(OpenChestType.FreeHighEquip, ShowSource.History);

        Assert.Equal(owned + 1, records.equipPrstData.ownedComps.Count);
        Assert.Contains(shown.curPiece!, records.equipPrstData.ownedComps);

        GetEquipTenVC ten = new GameObject("ten").AddComponent<GetEquipTenVC>();
        ten.showSource = ShowSource.History;
        // The window has no cells here, as a showing from the history is expected to leave the
        // inventory alone.
        ten.Show(new GetEquipTenProperties { openChestType = OpenChestType.DiamondHighEquip10, userData = records });

        Assert.Equal(owned + 1, records.equipPrstData.ownedComps.Count);
    }

    [Theory]
    [InlineData(0, 10, 10, 0)]
    [InlineData(3, 10, 3, 0)]
    [InlineData(10, 10, 10, 0)]
    [InlineData(13, 10, 10, 3)]
    [InlineData(25, 10, 10, 15)]
    public void More_chests_than_cells_open_in_further_rounds(int equipNum, int cells, int now, int later)
    {
        // A round takes as many chests as there are cells and leaves the rest: 13 gives 10 now and
        // 3 later. A count of 0 stands for a full round of 10, not for an empty one.
        Assert.Equal((now, later), GetEquipTenVC.Rounds(equipNum, cells));
    }

    [Theory]
    [InlineData(10000, OpenChestType.FreeHighEquip)]
    [InlineData(40000, OpenChestType.FreeLowEquip)]
    [InlineData(30000, OpenChestType.FreeFourStarEquip)]
    [InlineData(80000, OpenChestType.FreeOneStarEquip)]
    [InlineData(20000, OpenChestType.None)]
    public void Reward_chest_ids_open_as_their_kind(int displayId, OpenChestType kind)
    {
        // 20000 maps to None: it appears among reward ids but is not a chest to open.
        Assert.Equal(kind, ChestDraw.KindOfRewardChest(displayId));
    }

    // Opens every chest window the game asks for, as the frame would, and closes it; each entry names the window, the
    // kind it opened and how many pieces it drew.
    private List<string> OpenChain(List<int> chests)
    {
        var asked = new Queue<(string Id, WindowProperties? Properties)>();
        // Subscribed before the call below, because the first window may be asked for during that
        // call.
        AppMain.WindowOpened += (id, p) => asked.Enqueue((id, p));
        GameController.instance!.FreeOpenBigEquipBox(chests);
        var opened = new List<string>();
        // The limit of 20 windows ends the test with a wrong list, instead of a hang, if closing a
        // window keeps asking for another.
        while (asked.Count > 0 && opened.Count < 20)
        {
            (string id, WindowProperties? props) = asked.Dequeue();
            if (props is GetEquipProperties single)
            {
                // The remaining chests travel in mEquipBoxList; they are handed on so that closing
                // this window can ask for the next one.
                GetEquipVC screen = Single(single.openChestType, rewardChests: single.mEquipBoxList);
                opened.Add($"{id} {single.openChestType} {(screen.curPiece is null ? 0 : 1)}");
                screen.OnCloseBtnClick();
            }
            else if (props is GetEquipTenProperties many)
            {
                GetEquipTenVC ten = new GameObject("ten").AddComponent<GetEquipTenVC>();
                // The number of cells limits a round, so the window needs its ten before Show;
                // fewer would split the chests differently.
                for (int i = 0; i < 10; i++)
                {
                    var cell = new GameObject("cell" + i);
                    cell.Transform.SetParent(ten.Transform);
                    ten.m_LotteryEquipViews.Add(cell.AddComponent<LotteryEquipView>());
                }

                ten.Show(many);
                opened.Add($"{id} {many.openChestType} {ten.drawn.Count}");
                ten.OnCloseBtnClick();
            }
        }

        return opened;
    }

    [Theory]
    [InlineData(new[] { 40000, 10000 }, new[] { "GetEquipView FreeLowEquip 1", "GetEquipView FreeHighEquip 1" })]
    [InlineData(new[] { 10000, 10000, 10000, 40000 }, new[] { "Get10EquipView FreeHighEquip 3", "GetEquipView FreeLowEquip 1" })]
    [InlineData(new[] { 40000, 10000, 40000, 80000, 10000, 30000 },
        new[] { "Get10EquipView FreeLowEquip 2", "Get10EquipView FreeHighEquip 2", "GetEquipView FreeOneStarEquip 1", "GetEquipView FreeFourStarEquip 1" })]
    [InlineData(new[] { 80000, 10000, 10000, 10000, 10000, 10000, 10000, 10000, 10000, 10000, 10000, 10000, 10000 },
        new[] { "GetEquipView FreeOneStarEquip 1", "Get10EquipView FreeHighEquip 10", "Get10EquipView FreeHighEquip 2" })]
    [InlineData(new[] { 10000, 10000, 10000 }, new[] { "Get10EquipView FreeHighEquip 3" })]
    public void Reward_chests_of_mixed_kinds_each_open_as_their_own_kind_and_none_is_lost(int[] chests, string[] windows)
    {
        int owned = records.equipPrstData.ownedComps.Count;

        List<string> opened = OpenChain([.. chests]);

        // Chests are grouped by kind in the order each kind first appears, and a lone chest gets
        // the single window. For 80000 followed by twelve 10000, that makes one window with 1
        // piece, then 10, then the remaining 2.
        Assert.Equal(windows, opened);
        // The window list alone could hide a second draw, so the inventory must grow by exactly
        // one piece per chest.
        Assert.Equal(owned + chests.Length, records.equipPrstData.ownedComps.Count);
    }

    [Fact]
    public void Chests_granted_as_goods_are_drawn_at_the_grant_and_their_windows_only_show_those_pieces()
    {
        var asked = new Queue<(string Id, WindowProperties? Properties)>();
        AppMain.WindowOpened += (id, p) => asked.Enqueue((id, p));
        int owned = records.equipPrstData.ownedComps.Count;

        GameController.instance!.GetShopGift([new Goods(6, 1), new Goods(2, 2)], false, 0, 0);

        // The pieces are the player's before any window closes.
        List<EquipData.CompEntity> drawn = [.. records.equipPrstData.ownedComps.Skip(owned)];
        Assert.Equal(3, drawn.Count);
        (string rewardId, WindowProperties? rewardProps) = asked.Dequeue();
        // The reward list has to be the first window asked for; the chest windows are worked
        // through after it has been closed.
        Assert.Equal(ViewConst.VIEW_GETREWARD, rewardId);
        GetRewardVC list = new GameObject("rewards").AddComponent<GetRewardVC>();
        list.Show((GetRewardProperties)rewardProps!);
        list.CloseWindow();

        var shown = new List<EquipData.CompEntity>();
        while (asked.Count > 0 && shown.Count < 10)
        {
            (string _, WindowProperties? props) = asked.Dequeue();
            if (props is GetEquipProperties single)
            {
                GetEquipVC screen = new GameObject("chest").AddComponent<GetEquipVC>();
                // The game's own properties are shown unchanged. Single would build new ones from
                // the kind alone and lose the pieces drawn at the grant.
                screen.Show(single);
                shown.Add(screen.curPiece!);
                screen.OnCloseBtnClick();
            }
            else if (props is GetEquipTenProperties many)
            {
                GetEquipTenVC ten = new GameObject("ten").AddComponent<GetEquipTenVC>();
                for (int i = 0; i < 10; i++)
                {
                    var cell = new GameObject("cell" + i);
                    cell.Transform.SetParent(ten.Transform);
                    ten.m_LotteryEquipViews.Add(cell.AddComponent<LotteryEquipView>());
                }

                ten.Show(many);
                shown.AddRange(ten.drawn);
                ten.OnCloseBtnClick();
            }
        }

        // The low chest alone, then the two high chests together: the same pieces, none drawn again.
        Assert.Equal(drawn, shown);
        Assert.Equal(owned + 3, records.equipPrstData.ownedComps.Count);
    }

    [Theory]
    [InlineData(1, 422f)]
    [InlineData(3, 422f)]
    [InlineData(4, 844f)]
    [InlineData(5, 844f)]
    [InlineData(7, 844f)]
    [InlineData(8, 1266f)]
    public void The_reward_grid_is_a_row_high_per_four_bundles_started_and_one_row_more(int bundles, float height)
    {
        // The heights fit 422 times (bundles / 4 + 1) in whole-number division: 3 bundles give
        // 422, 4 already give 844 and 8 give 1266.
        Assert.Equal(height, GetRewardVC.ContentHeight(bundles));

        GetRewardVC list = new GameObject("rewards").AddComponent<GetRewardVC>();
        // Show sets the size of this content area, so it must be assigned first.
        list.m_Cont = new GameObject("cont").AddComponent<RectTransform>();
        list.Show(new GetRewardProperties { bundles = [.. Enumerable.Range(0, bundles).Select(_ => new ItemDropBundle(1, 5))] });

        // Compared to three decimals, since scaling by PictureScale can leave a rounding
        // difference.
        Assert.Equal(height * GetRewardVC.PictureScale, list.m_Cont.SizeDelta.Y, 3);
    }

    [Fact]
    public void The_reward_list_keeps_one_entry_per_granted_chest_and_shows_the_season_pass_id_without_opening_it()
    {
        GetRewardVC list = new GameObject("rewards").AddComponent<GetRewardVC>();

        list.Show(new GetRewardProperties
        {
            bundles = [new ItemDropBundle(40000, 1), new ItemDropBundle(20000, 1), new ItemDropBundle(10000, 3), new ItemDropBundle(1, 500)],
        });

        // Three chests of 10000 become three entries, so each is opened. 20000 is left out
        // although it is shown, and the 500 of id 1 are not chests.
        Assert.Equal([40000, 10000, 10000, 10000], list.m_EquipBoxList);
    }
}
