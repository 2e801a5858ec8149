/*
 * Follows the first-purchase offer from listing its choices to granting the picked piece. The pick
 * is held in the shared catalogue as FirstChooseGoodsIndex, which the cells set and PurchaseReward
 * reads when the store confirms. IsFirstRechargeEquip in the player records marks the offer as
 * taken: the grant sets it, and a window opened with it set closes itself. The constructor makes
 * the offer due by finishing two stages and clearing that flag, so it has to run before any window
 * opens.
 */
using Valkora.App;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Platform;
using Valkora.PlayerData;
using Valkora.Screens.Progression;
using Valkora.Screens.Shop;
using Valkora.Tests.Platform;
using Valkora.Tests.Screens.Battle;
using Valkora.UI.Frame;

namespace Valkora.Tests.Screens.Shop;

/// <summary>The first-purchase offer in the real frame: its choices, the pick, the price, the purchase and its grant.</summary>
public sealed class FirstRechargeWindowTests : IDisposable
{
    /// <summary>
    /// The same id is expected in the store, in the sent payment and in the direct grant.
    /// </summary>
    private const string Product = "shouchong1";
    private readonly BattleWindowFixture ui = new();

    public FirstRechargeWindowTests()
    {
        _ = GameController.instance;
        UIManagerMaster.Inst.Add(new Valkora.Screens.Liveops.ActivityDailyTask_UIManager());
        // Stage 2 won: the offer is due.
        foreach (int stage in new[] { 10001, 10002 })
        {
            ui.Records.SetStageRecord(new StageRecord { stageID = stage, isFinished = true, topStarRating = 3 });
        }

        // The returned stage id is not used. The call comes after the stage records are written,
        // so that it works on the finished stages.
        ui.Records.GetCurMaxStageId_Finish();
        ui.Records.IsFirstRechargeEquip = false;
    }

    public void Dispose() => ui.Dispose();

    private static InAppPurchaseConfig Catalogue => DataManager.Instance.inAppPurchaseConfig!;

    /// <summary>
    /// Takes two lookups: the first goods entry of the offer names a pack type, and the selection
    /// pack of that type holds the actual choices.
    /// </summary>
    private static Goods[] Choices => Catalogue.GetSelectionPackOfType(Catalogue.GetFirstRechargeEquipInfo()!.goods![0].type)!.goods!;

    private FirstRechargeVC Open() => ui.Open<FirstRechargeVC>(ViewConst.VIEW_FIRSTRECHARGEVIEW, new FirstRechargeProperties());

    /// <summary>
    /// Searches the window afresh on each call, so cells added or removed by a reopening would show
    /// up in the count.
    /// </summary>
    private static List<EquipItem> Cells(FirstRechargeVC offer) => offer.m_equipListTrans!.GetComponentsInChildren<EquipItem>(false).ToList();

    [Fact]
    public void The_offer_lists_one_cell_per_choice_selects_and_describes_the_first_and_shows_the_extras_and_prices()
    {
        FirstRechargeVC offer = Open();

        List<EquipItem> cells = Cells(offer);
        // In a choice, type is the id of the equipment piece and num its level.
        Assert.Equal(Choices.Select(g => (g.type, g.num)), cells.Select(c => (c.GetEquipInfo()!.compId, c.GetEquipInfo()!.level)));
        // The cells number their pieces from 1, while FirstChooseGoodsIndex counts from 0, so the
        // piece with id 1 is index 0.
        Assert.Equal([1, 2, 3], cells.Select(c => c.GetEquipInfo()!.id));
        Assert.Equal([true, false, false], cells.Select(c => c.m_SelectionSprite!.ActiveSelf));
        Assert.Equal(0, Catalogue.FirstChooseGoodsIndex);
        Assert.Equal(DataManager.Instance.Localization(cells[0].GetEquipInfo()!.GetDesc()), offer.m_DesText!.Value);
        Assert.Equal(2, offer.m_RewardListTrans!.GetComponentsInChildren<GoodsItem>(false).Length);
        Assert.Equal("$4.99", offer.m_PrriceText!.Value);
        Assert.Equal("$19.99", offer.m_OldPrriceText!.Value);
        // 4.99 is about 25% of 19.99, which leaves 75% off.
        Assert.Equal("75%", offer.m_OffText!.Value);
        Assert.Equal(ViewConst.VIEW_FIRSTRECHARGEVIEW, ui.Current?.ScreenId);
    }

    [Fact]
    public void Picking_the_third_marks_only_it_shows_it_large_and_the_pick_survives_closing_and_reopening()
    {
        FirstRechargeVC offer = Open();
        EquipItem third = Cells(offer)[2];

        // Uses the button's click event here to cover its wiring; later picks call the handler
        // directly.
        third.m_SelectBtn!.onClick.Invoke(third.m_SelectBtn);

        Assert.Equal(2, Catalogue.FirstChooseGoodsIndex);
        Assert.Equal([false, false, true], Cells(offer).Select(c => c.m_SelectionSprite!.ActiveSelf));
        Assert.Equal(third.m_IconImage!.Sprite, offer.m_equipBigIcon!.Sprite);
        Assert.Equal(DataManager.Instance.Localization(third.GetEquipInfo()!.GetDesc()), offer.m_DesText!.Value);

        offer.OnCloseBtnClick();
        ui.Host.RunSeconds(0.5f);
        FirstRechargeVC again = Open();

        // The frame hands back the same window object, so its old cells still exist. Three cells
        // and not six prove that reopening does not add a second set.
        Assert.Same(offer, again);
        Assert.Equal(3, Cells(again).Count);
        Assert.Equal(2, Catalogue.FirstChooseGoodsIndex);
        Assert.Equal([false, false, true], Cells(again).Select(c => c.m_SelectionSprite!.ActiveSelf));

        // Another pick after the reopening shows that the cells still respond and that the old
        // mark is removed.
        Cells(again)[1].OnSelectBtnClick();

        Assert.Equal(1, Catalogue.FirstChooseGoodsIndex);
        Assert.Equal([false, true, false], Cells(again).Select(c => c.m_SelectionSprite!.ActiveSelf));
    }

    [Fact]
    public void Buying_grants_the_picked_piece_and_the_extras_once_and_the_offer_then_closes_itself_when_opened()
    {
        FirstRechargeVC offer = Open();
        Cells(offer)[1].OnSelectBtnClick();
        // Piece count and diamonds are noted before the purchase, so the checks measure only what
        // it adds.
        int owned = ui.Records.equipPrstData.ownedComps.Count;
        int diamonds = ui.Records.DiamondCount;

        offer.m_BuyBtn!.onClick.Invoke(offer.m_BuyBtn);
        Assert.Equal(Product, StoreStandIn.Instance.Showing?.ProductId);
        // Clicking buy only brings the product up in the store; the grant follows from this
        // confirmation.
        StoreStandIn.Instance.Confirm();

        Assert.True(ui.Records.IsFirstRechargeEquip);
        Assert.Equal(owned + 1, ui.Records.equipPrstData.ownedComps.Count);
        // New pieces are appended, so the last entry is the one just granted.
        EquipData.CompEntity granted = ui.Records.equipPrstData.ownedComps[^1];
        Assert.Equal((Choices[1].type, Choices[1].num), (granted.compId, granted.level));
        Assert.Equal(diamonds + 200, ui.Records.DiamondCount);
        Assert.Equal((0, 5, Product), Assert.Single(SentPayments.All));
        // With the purchase already completed, a second confirmation must grant nothing, so the
        // count stays one above the start.
        StoreStandIn.Instance.Confirm();
        Assert.Equal(owned + 1, ui.Records.equipPrstData.ownedComps.Count);

        // The reward window and the offer are both closed before the reopening, so the last check
        // sees what the new opening does by itself.
        ui.Frame.CloseWindow(ViewConst.VIEW_GETREWARD);
        ui.Frame.CloseWindow(ViewConst.VIEW_FIRSTRECHARGEVIEW);
        ui.Host.RunSeconds(0.5f);
        ui.Frame.OpenWindow(ViewConst.VIEW_FIRSTRECHARGEVIEW, new FirstRechargeProperties());
        ui.Host.RunSeconds(0.5f);

        Assert.NotEqual(ViewConst.VIEW_FIRSTRECHARGEVIEW, ui.Current?.ScreenId);
    }

    [Fact]
    public void An_offer_already_taken_builds_nothing_and_closes_at_the_end_of_its_first_frame()
    {
        // Overrides the constructor's false, and must come before Open because the window looks at
        // the flag as it opens.
        ui.Records.IsFirstRechargeEquip = true;

        FirstRechargeVC offer = Open();

        Assert.False(offer.m_IsLoadedData);
        Assert.Empty(Cells(offer));
        Assert.NotEqual(ViewConst.VIEW_FIRSTRECHARGEVIEW, ui.Current?.ScreenId);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void The_first_purchase_product_sets_its_flag_and_grants_the_recorded_choice(int index)
    {
        // Sets the pick directly and skips window and store, so this covers the grant alone.
        // Indexes 0 and 2 are the first and last of the three choices.
        Catalogue.FirstChooseGoodsIndex = index;
        int owned = ui.Records.equipPrstData.ownedComps.Count;

        GameController.instance!.PurchaseReward(Product);

        Assert.True(ui.Records.IsFirstRechargeEquip);
        EquipData.CompEntity granted = ui.Records.equipPrstData.ownedComps[^1];
        Assert.Equal(owned + 1, ui.Records.equipPrstData.ownedComps.Count);
        Assert.Equal((Choices[index].type, Choices[index].num), (granted.compId, granted.level));
    }
}
