/*
 * Drives StoreStandIn through buying, confirming, cancelling and failing, and checks the diamonds,
 * the granted ids and the pending list after each. The store reaches the game through
 * PlatformServices.Host, where the nested StoreHost logs window and tip calls and passes grants to
 * the fixture's game. A purchase is pending from its confirmation until its grant has gone
 * through, and the game's record of granted ids stops a second grant of the same one. The crash
 * tests interrupt that sequence at two points and then call GrantPending, as a new start would.
 */
using Tamsel.UIFramework;
using Valkora.App;
using Valkora.Engine;
using Valkora.Platform;
using Valkora.UI.Frame;

namespace Valkora.Tests.App;

/// <summary>Purchases through the stand-in store: confirmed ones granted once, also across a crash; others grant nothing.</summary>
public sealed class StorePurchaseTests : HomeFixture
{
    private readonly StoreHost store = new();

    public StorePurchaseTests()
    {
        UIManagerMaster.Inst.Init();
        // StoreHost passes grants to this game, so it must be set before a test confirms a
        // purchase.
        store.Game = game;
        PlatformServices.Host = store;
    }

    protected override void Dispose(bool disposing)
    {
        UIManagerMaster.Inst.Clear();
        base.Dispose(disposing);
    }

    private static StoreStandIn Store => StoreStandIn.Instance;

    /// <summary>
    /// Asserts that the sheet opened, so a test that goes on to confirm or cancel is known to have
    /// one showing.
    /// </summary>
    private static void Buy80() => Assert.True(Store.Buy("diamonds80", "80 Diamonds", "0.99"));

    [Fact]
    public void A_confirmed_purchase_is_granted_once_and_leaves_nothing_pending()
    {
        int before = records.DiamondCount;
        Buy80();
        Assert.Equal(["open StoreView"], store.Calls);
        Assert.Equal("purchase-1", Store.Showing!.Id);

        Store.Confirm();

        // The first purchase of a diamond pack doubles it.
        Assert.Equal(before + 160, records.DiamondCount);
        Assert.Equal(["purchase-1"], records.corePrstData.grantedPurchases);
        Assert.Empty(StoreStandIn.Pending());
        Assert.Null(Store.Showing);
        Assert.Contains("close StoreView", store.Calls);
        // With no sheet showing, a second confirmation has nothing to act on and the count stays
        // at the doubled 2 x 80 = 160.
        Store.Confirm();
        Assert.Equal(before + 160, records.DiamondCount);
    }

    [Theory]
    [InlineData(false, "store_cancelled")]
    [InlineData(true, "store_failed")]
    public void A_cancelled_or_failed_purchase_grants_nothing_and_says_so(bool fail, string tip)
    {
        int before = records.DiamondCount;
        // The mode decides what confirming leads to, so the failing case still presses Confirm
        // while the other one presses Cancel.
        if (fail) Store.Mode = StoreStandIn.Behaviour.Fail;
        Buy80();

        if (fail) Store.Confirm();
        else Store.Cancel();

        Assert.Equal(before, records.DiamondCount);
        Assert.Empty(records.corePrstData.grantedPurchases);
        Assert.Empty(StoreStandIn.Pending());
        Assert.Contains("tip " + tip, store.Calls);
        Assert.Contains("close StoreView", store.Calls);
        Assert.Null(Store.Showing);
    }

    [Fact]
    public void One_sheet_at_a_time_and_each_purchase_gets_its_own_id()
    {
        Buy80();
        // Refused because the first sheet is still showing. The refusal uses up no id: the next
        // accepted purchase is purchase-2, not purchase-3.
        Assert.False(Store.Buy("diamonds1200", "1200 Diamonds", "9.99"));
        Store.Cancel();
        Assert.True(Store.Buy("diamonds1200", "1200 Diamonds", "9.99"));
        Assert.Equal("purchase-2", Store.Showing!.Id);
    }

    [Fact]
    public void A_purchase_confirmed_when_the_game_died_is_granted_at_the_next_start_once()
    {
        int before = records.DiamondCount;
        store.DieOnGrant = true;
        Buy80();
        // The host's exception comes out through Confirm. The purchase must already be on the
        // pending list by then, or the paid diamonds would be lost with the game.
        Assert.Throws<InvalidOperationException>(Store.Confirm);
        Assert.Equal(before, records.DiamondCount);
        Assert.Equal([("purchase-1", "diamonds80")], StoreStandIn.Pending());

        // The next start.
        store.DieOnGrant = false;
        Store.GrantPending();
        // The first call grants the purchase and empties the list, so this second one must add
        // nothing: the total stays at 160 more, not 240 or 320.
        Store.GrantPending();

        Assert.Equal(before + 160, records.DiamondCount);
        Assert.Empty(StoreStandIn.Pending());
    }

    [Fact]
    public void A_purchase_granted_but_not_struck_out_before_a_crash_is_not_granted_again()
    {
        int before = records.DiamondCount;
        Buy80();
        Store.Confirm();
        // The game died after the grant was saved and before the store struck the purchase out.
        StoredSettings.SetString(StoreStandIn.PendingKey, "purchase-1 diamonds80\n");

        Store.GrantPending();

        Assert.Equal(before + 160, records.DiamondCount);
        Assert.Empty(StoreStandIn.Pending());
    }

    [Fact]
    public void Without_a_window_for_the_sheet_nothing_is_bought()
    {
        // OpenWindow now returns false, which Buy must turn into a refusal that leaves no sheet
        // showing, so the Confirm below grants nothing.
        store.HasFrame = false;
        Assert.False(Store.Buy("diamonds80", "80 Diamonds", "0.99"));
        Assert.Null(Store.Showing);
        Store.Confirm();
        Assert.Empty(records.corePrstData.grantedPurchases);
    }

    /// <summary>
    /// A host that journals its calls as "open", "close" or "tip" plus a name, with switches for a
    /// crash and for a missing window.
    /// </summary>
    private sealed class StoreHost : IPlatformHost
    {
        public readonly List<string> Calls = new();
        public GameController? Game;
        public bool DieOnGrant;
        public bool HasFrame = true;

        public string UserId => "u-1";

        public void ShowAdError(Action? onConfirm)
        {
        }

        public void StopMusic()
        {
        }

        public void ResumeMusic()
        {
        }

        /// <summary>
        /// Does nothing, so the diamonds the tests count can come only from GrantPurchase.
        /// </summary>
        public void GrantDiamonds(int amount)
        {
        }

        public bool IsWindowOpen(string screenId) => false;

        public bool OpenWindow(string screenId, WindowProperties properties)
        {
            // Logged before the answer is given, so a refused window also leaves an entry.
            Calls.Add("open " + screenId);
            return HasFrame;
        }

        public void CloseWindow(string screenId) => Calls.Add("close " + screenId);

        public void GrantPurchase(string purchaseId, string productId)
        {
            // Throws before the game is reached, so the crash falls after the confirmation and
            // before anything is granted.
            if (DieOnGrant) throw new InvalidOperationException("the game died");
            Game!.GrantPurchase(purchaseId, productId);
        }

        public void ShowTip(string key) => Calls.Add("tip " + key);
    }
}
