/*
 * Opens the shop screen through a shared UI fixture and checks which objects and texts it shows. A
 * test first sets the player records the screen reads, then opens it and either runs host frames
 * or calls a handler directly. Time is simulated: the constructor makes the game clock read a
 * field, so a test moves a countdown by assigning that field and then running frames. The clock
 * hook and the controller's last tip are static state, so the clock is reset on disposal. The
 * split and price text tests call static helpers and open no window.
 */
using Valkora.App;
using Valkora.Core;
using Valkora.Net;
using Valkora.Screens.Shop;
using Valkora.Tests.Screens.Battle;
using Valkora.UI.Frame;

namespace Valkora.Tests.Screens.Shop;

/// <summary>The shop window's chest countdowns, its starter or daily pack, and the monthly packs' purchase counts.</summary>
public sealed class ShopWindowTests : IDisposable
{
    /// <summary>
    /// A fixed instant keeps the countdowns repeatable. xUnit builds a new instance for each test,
    /// so the clock starts here every time.
    /// </summary>
    private static readonly DateTime Start = new(2027, 6, 10, 12, 0, 0, DateTimeKind.Local);

    private readonly BattleWindowFixture ui = new();
    private DateTime now = Start;
    /// <summary>
    /// Counts calls of the reset callback, so a test can tell one reset from a repeated one.
    /// </summary>
    private int lowResets;

    public ShopWindowTests()
    {
        // The lambda reads the field at each call, so assigning `now` later moves the clock
        // without installing it again.
        GameClock.Local = () => now;
        _ = GameController.instance;
        NetworkManager.Instance.IsNewServerTime = true;
    }

    public void Dispose()
    {
        // The clock is static; without this, later tests would go on reading this instance's
        // `now`.
        GameClock.Reset();
        ui.Dispose();
    }

    private long Server => NetworkManager.Instance.GetServerTime();

    private ShopVC Open()
    {
        // The screen gets the fixture's own records object, so a test can change or check the
        // records after opening. The callback zeroes the timestamp, which ends the cool-down, and
        // counts the call.
        var shop = new ShopViewProperties
        {
            userData = ui.Records,
            resetLastFreeEquipTime = () =>
            {
                lowResets++;
                ui.Records.LastFreeEquipTime = 0;
            },
        };
        return ui.Open<ShopVC>(ViewConst.VIEW_SHOP, shop);
    }

    /// <summary>
    /// With hours, 3661 gives 1, 1, 1 and 172800 gives 48 hours, because hours do not roll over
    /// into days. Negative input gives three zeros rather than negative parts.
    /// </summary>
    [Theory]
    [InlineData(75, false, 0, 1, 15)]
    [InlineData(300, false, 0, 5, 0)]
    [InlineData(0, false, 0, 0, 0)]
    [InlineData(-7, false, 0, 0, 0)]
    [InlineData(3661, true, 1, 1, 1)]
    [InlineData(172800, true, 48, 0, 0)]
    [InlineData(-3601, true, 0, 0, 0)]
    public void Countdowns_split_into_parts_and_show_nothing_below_zero(long remaining, bool withHours, long h, long m, long s)
    {
        Assert.Equal((h, m, s), ShopVC.Split(remaining, withHours));
    }

    [Fact]
    public void The_low_chest_countdown_shows_minutes_and_seconds_and_a_skipped_last_second_still_frees_the_chest()
    {
        ui.Records.FreeEquipBoxCount = 4;
        // Puts the last free chest far enough back that exactly 75 s of the interval remain, shown
        // as 01:15.
        ui.Records.LastFreeEquipTime = (int)(Server - GameConst.FREE_LOW_EQUIP_INTERVAL_TIME + 75);
        ShopVC shop = Open();

        Assert.Equal("01:15", shop.m_FreeEquipTimeText!.Value);
        Assert.True(shop.m_FreeEquipTimeText.GameObject.ActiveSelf);
        Assert.False(shop.m_LowFreeBox!.ActiveSelf);
        Assert.True(shop.m_LowDiamondBox!.ActiveSelf);

        // A long pause: the clock jumps from 2 s left straight past the end.
        now = Start.AddSeconds(73);
        // 75 - 73 leaves 2 s. Running frames does not move `now`; it only lets the screen read the
        // new time.
        ui.Host.RunSeconds(0.1f);
        Assert.Equal("00:02", shop.m_FreeEquipTimeText.Value);
        // This is 5 s past the end, so the screen never sees a remainder of exactly zero and has
        // to treat a negative one as finished.
        now = Start.AddSeconds(80);
        ui.Host.RunSeconds(0.1f);

        Assert.Equal(1, lowResets);
        Assert.Equal(0, ui.Records.LastFreeEquipTime);
        Assert.True(shop.m_LowFreeBox.ActiveSelf);
        Assert.True(shop.m_FreeRedDot!.ActiveSelf);
        Assert.False(shop.m_LowDiamondBox.ActiveSelf);
        Assert.False(shop.m_FreeEquipTimeText.GameObject.ActiveSelf);
        // Further frames after the reset must not call the callback again, although the end time
        // still lies in the past.
        ui.Host.RunSeconds(0.2f);
        Assert.Equal(1, lowResets);
    }

    [Fact]
    public void Without_free_chests_left_the_low_chest_costs_diamonds_even_without_a_cool_down()
    {
        ui.Records.FreeEquipBoxCount = 0;
        // With no timestamp there is no cool-down to blame, so the free count alone decides that
        // the diamond box shows.
        ui.Records.LastFreeEquipTime = 0;
        ShopVC shop = Open();

        Assert.False(shop.m_LowFreeBox!.ActiveSelf);
        Assert.True(shop.m_LowDiamondBox!.ActiveSelf);
        Assert.Equal(GameConst.LOW_EQUIP_BOX_DIAMOND.ToString(System.Globalization.CultureInfo.InvariantCulture), shop.m_LowDiamondText!.Value);
    }

    [Fact]
    public void After_the_starter_pack_the_daily_pack_shows_and_once_bought_only_tells_so()
    {
        ui.Records.IsFirstRecharge = true;
        ui.Records.IsBuyDayGift = true;
        ShopVC shop = Open();

        Assert.False(shop.m_FirstRechargeObj!.ActiveSelf);
        Assert.True(shop.m_DayGiftObj!.ActiveSelf);
        // The first number is what is left to buy, so a bought daily pack reads 0 of 1.
        Assert.EndsWith(" (0/1)", shop.m_DayGiftPrice!.Value, StringComparison.Ordinal);

        shop.OnDayGiftBuy();
        Assert.Equal("dailypack_info", GameController.LastTip);
        // Nothing showing in the store means the handler stopped at the tip and started no
        // purchase.
        Assert.Null(Valkora.Platform.StoreStandIn.Instance.Showing);
    }

    [Fact]
    public void A_diamond_pack_bought_once_loses_its_double_marker_at_the_next_refresh()
    {
        ShopVC shop = Open();
        // Child 0 is the offerwall cell, so child 1 is the first diamond product.
        var cell = shop.m_DiamondList!.GetChild(1).GameObject;
        Assert.True(cell.Transform.Find("First")!.GameObject.ActiveSelf);

        // Only the record changes here; the cell follows when `UpdateInfo` reads it again.
        ui.Records.SetDiamondTypeFinishFirstBuy(DataManager.Instance.inAppPurchaseConfig!.GetDiamondInfo()!.id);
        shop.UpdateInfo();

        // The cell was fetched before the refresh, so this also needs the refresh to update cells
        // in place instead of replacing them.
        Assert.False(cell.Transform.Find("First")!.GameObject.ActiveSelf);
        // The offerwall cell stays first and every product has one cell.
        Assert.Equal(1 + DataManager.Instance.inAppPurchaseConfig!.GetAllDiamondInfo().Count, shop.m_DiamondList.ChildCount);
    }

    [Fact]
    public void Opened_from_the_diamond_plus_the_shop_shows_its_diamonds()
    {
        var properties = new ShopViewProperties { userData = ui.Records, isFromDiamondAdd = true };
        ShopVC shop = ui.Open<ShopVC>(ViewConst.VIEW_SHOP, properties);
        // Gives the screen frames to lay out and scroll before world positions are read.
        ui.Host.RunSeconds(0.3f);

        Valkora.Engine.Rect view = ((Valkora.Engine.RectTransform)shop.m_Scrollview!.Transform).WorldRect;
        // The diamond panel's first row of cells is in view.
        Valkora.Engine.Rect firstCell = ((Valkora.Engine.RectTransform)shop.m_DiamondList!.GetChild(0)).WorldRect;
        // The whole cell has to lie inside the view; a partly visible one fails.
        Assert.True(firstCell.Y >= view.Y && firstCell.YMax <= view.YMax,
            $"the first diamond cell spans {firstCell.Y:F0}..{firstCell.YMax:F0}, the view {view.Y:F0}..{view.YMax:F0}");
    }

    [Fact]
    public void Every_diamond_cell_lies_inside_the_diamond_panel_and_the_monthly_pack_below_it()
    {
        ShopVC shop = Open();
        ui.Host.RunFrames(2);

        var panel = (Valkora.Engine.RectTransform)shop.m_DiamondObj!.Transform;
        Valkora.Engine.Rect box = panel.WorldRect;
        // Guards the test itself: with fewer cells the third row, the likeliest to spill out of
        // the panel, would go unchecked.
        Assert.True(shop.m_DiamondList!.ChildCount > 6, "the catalogue no longer fills a third row");
        for (int i = 0; i < shop.m_DiamondList.ChildCount; i++)
        {
            Valkora.Engine.Rect cell = ((Valkora.Engine.RectTransform)shop.m_DiamondList.GetChild(i)).WorldRect;
            // Half a unit of slack absorbs rounding in the layout.
            Assert.True(cell.Y >= box.Y - 0.5f && cell.YMax <= box.YMax + 0.5f,
                $"diamond cell {i} spans {cell.Y:F0}..{cell.YMax:F0}, its panel {box.Y:F0}..{box.YMax:F0}");
        }

        Valkora.Engine.Rect monthly = ((Valkora.Engine.RectTransform)shop.m_ShopMonthlyPackItemList[0]!.Transform).WorldRect;
        // Passes when the pack lies entirely on either side of the panel; only an overlap fails.
        Assert.True(monthly.YMax <= box.Y + 0.5f || monthly.Y >= box.YMax - 0.5f, "the monthly pack overlaps the diamond panel");
    }

    /// <summary>
    /// The first number is the limit minus the purchases made: 3 - 1 gives (2/3).
    /// </summary>
    [Theory]
    [InlineData(3, 0, "$29.99(3/3)")]
    [InlineData(3, 1, "$29.99(2/3)")]
    [InlineData(3, 3, "$29.99(0/3)")]
    public void A_monthly_pack_shows_the_purchases_left_this_month(int times, int bought, string text)
    {
        var product = new InAppPurchase { price = "29.99", times = times };
        Assert.Equal(text, ShopMonthlyPackItem.PriceText(product, bought));
    }

    [Fact]
    public void A_monthly_pack_sold_out_this_month_tells_so_instead_of_opening_the_store()
    {
        InAppPurchaseConfig catalogue = DataManager.Instance.inAppPurchaseConfig!;
        InAppPurchase first = catalogue.GetMonthlyPackInfo(1)!;
        // Records as many purchases as the product allows, before opening, so the cell is built
        // with none left.
        ui.Records.corePrstData.shopMonthlyPackBuyData.ChangeShopMonthlyPackBuyData(catalogue, first.id, first.times);
        ShopVC shop = Open();
        ShopMonthlyPackItem cell = shop.m_ShopMonthlyPackItemList[0];

        cell.OnPayBtnClick();

        Assert.Equal("monthlypack_info", GameController.LastTip);
        Assert.Null(Valkora.Platform.StoreStandIn.Instance.Showing);
        Assert.EndsWith("(0/" + first.times + ")", PriceOf(shop, 0), StringComparison.Ordinal);
    }

    /// <summary>
    /// Reads the price as displayed, by child name; renaming `BuyBtn` or `Price` in the cell breaks
    /// this lookup.
    /// </summary>
    private static string PriceOf(ShopVC shop, int monthly) =>
        shop.m_ShopMonthlyPackItemList[monthly].Transform.Find("BuyBtn")!.Find("Price")!.GameObject.GetComponent<Valkora.Engine.Text>()!.Value;
}
