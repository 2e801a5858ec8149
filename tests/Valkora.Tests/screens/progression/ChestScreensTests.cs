using Valkora.App;
using Valkora.Battle.Mechanics;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Screens.Progression;
using Valkora.Screens.Shop;
using Valkora.Tests.PlayerData;
using Tamsel.UIFramework;

namespace Valkora.Tests.Screens.Progression;

/// <summary>The chest screens and the reward list on the real tables and fresh records, without a window.</summary>
public sealed class ChestScreensTests : RecordsFixture
{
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
        int owned = records.equipPrstData.ownedComps.Count;

        var charged = new List<int>();
        foreach (int _ in charges)
        {
            int before = records.DiamondCount;
            screen.LotteryAgain();
            charged.Add(before - records.DiamondCount);
        }

        Assert.Equal(charges, charged);
        Assert.Equal(owned + charges.Length, records.equipPrstData.ownedComps.Count);
    }

    [Fact]
    public void Without_the_diamonds_buy_again_spends_and_draws_nothing()
    {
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
        Single(OpenChestType.FreeHighEquip, ShowSource.History);

        Assert.Equal(owned + 1, records.equipPrstData.ownedComps.Count);
        Assert.Contains(shown.curPiece!, records.equipPrstData.ownedComps);

        GetEquipTenVC ten = new GameObject("ten").AddComponent<GetEquipTenVC>();
        ten.showSource = ShowSource.History;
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
        Assert.Equal(kind, ChestDraw.KindOfRewardChest(displayId));
    }

    [Fact]
    public void The_reward_list_keeps_one_entry_per_granted_chest_and_shows_the_season_pass_id_without_opening_it()
    {
        GetRewardVC list = new GameObject("rewards").AddComponent<GetRewardVC>();

        list.Show(new GetRewardProperties
        {
            bundles = [new ItemDropBundle(40000, 1), new ItemDropBundle(20000, 1), new ItemDropBundle(10000, 3), new ItemDropBundle(1, 500)],
        });

        Assert.Equal([40000, 10000, 10000, 10000], list.m_EquipBoxList);
    }
}
