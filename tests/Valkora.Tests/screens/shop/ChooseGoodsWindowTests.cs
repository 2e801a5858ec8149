/*
 * Tests the window where the player fills the slots of a choose pack, and the shop's pay button
 * that leads to it. Picks live at two levels: SelectGoods changes only the open window, and
 * ConfirmBtnClick writes the picks to the shared purchase catalogue, where GetSelectedPackIndex
 * finds them. An index of -1 means that a pack type has no pick yet. The last test writes to the
 * catalogue directly to bring the shop into a half-chosen state.
 */
using Valkora.App;
using Valkora.Core;
using Valkora.Platform;
using Valkora.Screens.Shop;
using Valkora.Tests.Screens.Battle;
using Valkora.UI.Frame;

namespace Valkora.Tests.Screens.Shop;

/// <summary>The goods choice window over the shop's choose packs: slots, choices, confirm and close.</summary>
public sealed class ChooseGoodsWindowTests : IDisposable
{
    private readonly BattleWindowFixture ui = new();

    public ChooseGoodsWindowTests() => _ = GameController.instance;

    public void Dispose() => ui.Dispose();

    private static InAppPurchaseConfig Catalogue => DataManager.Instance.inAppPurchaseConfig!;

    /// <summary>
    /// The list holds one pack type per slot and may repeat a type; first is the type to edit on
    /// opening.
    /// </summary>
    private ShopChooseGoodsVC Open(List<int> types, int first) =>
        ui.Open<ShopChooseGoodsVC>(ViewConst.VIEW_CHOOSEGOODSVIEW, new ShopChooseGoodsProperties { packTypeList = types, choosedPackType = first });

    /// <summary>
    /// Counts active cells only, because the window keeps surplus cells in Choices and switches
    /// them off.
    /// </summary>
    private static int ActiveChoices(ShopChooseGoodsVC window) => window.Choices.Count(c => c.GameObject.ActiveSelf);

    [Theory]
    [InlineData(-1, 33)]
    [InlineData(0, 33)]
    [InlineData(35, 35)]
    public void The_window_edits_the_asked_slot_or_the_first(int asked, int edited)
    {
        // Neither -1 nor 0 is in the list, so the window falls back to its first type, 33. Type 35
        // is in the list and is edited as asked.
        ShopChooseGoodsVC window = Open([33, 34, 35], asked);

        Assert.Equal(3, window.Slots.Count);
        Assert.Equal(Catalogue.GetSelectionPackOfType(edited)!.goods!.Length, ActiveChoices(window));
        Assert.All(window.Choices.Where(c => c.GameObject.ActiveSelf), c => Assert.Equal(edited, c.GetPackType()));
    }

    [Fact]
    public void A_smaller_pool_switches_the_extra_choice_cells_off()
    {
        // Pool 34 has five choices, pool 33 three.
        ShopChooseGoodsVC window = Open([33, 34], 34);
        Assert.Equal(5, ActiveChoices(window));

        window.ShowChooseGoodsList(33);

        // The five cells made for pool 34 are kept, and two of them are inactive, so code that
        // walks Choices must check the active state.
        Assert.Equal(5, window.Choices.Count);
        Assert.Equal(3, ActiveChoices(window));
    }

    [Fact]
    public void A_confirmed_pick_is_kept_and_a_closed_one_is_not()
    {
        ShopChooseGoodsVC window = Open([33, 34], -1);
        window.SelectGoods(33, 2, null);
        window.ConfirmBtnClick();
        Assert.Equal(2, Catalogue.GetSelectedPackIndex(33));
        // Confirming with slot 34 still empty leaves its index at -1.
        Assert.Equal(-1, Catalogue.GetSelectedPackIndex(34));

        window = Open([33, 34], -1);
        window.SelectGoods(33, 0, null);
        window.SelectGoods(34, 4, null);
        // Closes without confirming, so the picks 0 and 4 must be lost: type 33 keeps the 2
        // confirmed before and type 34 stays without a pick.
        window.Close();
        ui.Host.RunSeconds(0.5f);

        Assert.Equal(2, Catalogue.GetSelectedPackIndex(33));
        Assert.Equal(-1, Catalogue.GetSelectedPackIndex(34));
    }

    [Fact]
    public void Two_slots_of_one_pack_type_both_show_the_pick_and_only_the_picked_choice_is_ticked()
    {
        ShopChooseGoodsVC window = Open([33, 33], -1);

        window.SelectGoods(33, 1, null);

        // The pick is held per pack type and not per slot, so both slots of type 33 move to index
        // 1 together.
        Assert.All(window.Slots, s => Assert.Equal(1, s.GetIndex()));
        Assert.Equal([false, true, false], window.Choices.Select(c => c.Transform.Find("Tick")!.GameObject.ActiveSelf));
    }

    [Fact]
    public void A_choose_pack_opens_the_choice_window_until_every_slot_has_a_pick_then_buys()
    {
        var shop = new ShopViewProperties { userData = ui.Records };
        ShopVC view = ui.Open<ShopVC>(ViewConst.VIEW_SHOP, shop);
        ShopChoosePackItem pack = view.m_ShopChoosePackItemList[0];
        // Only one of the pack's two slot types gets a pick. With 32 still open, paying must lead
        // to the choice window and not to the store.
        Catalogue.SaveSelectedPackInfo(31, 1);

        pack.PayBtnClick();
        ui.Host.RunSeconds(0.5f);
        Assert.Equal(ViewConst.VIEW_CHOOSEGOODSVIEW, ui.Current?.ScreenId);
        Assert.Null(StoreStandIn.Instance.Showing);

        // Index 0 is a real pick, distinct from the -1 of an empty slot, so the second click may
        // go on to the store.
        Catalogue.SaveSelectedPackInfo(32, 0);
        pack.PayBtnClick();

        Assert.Equal("optionalpack899", StoreStandIn.Instance.Showing?.ProductId);
    }
}
