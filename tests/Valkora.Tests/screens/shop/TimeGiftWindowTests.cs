/*
 * Tests the time-limited gifts from their arithmetic up to the purchase. Static methods cover page
 * width, strip position and remaining time; the other tests open gifts in the records, then open
 * the window and read its pages, dots and arrows. ServerNow fixes the server and device clocks at
 * one second, so remaining time follows from the begin time given to OpenGift. Running the host
 * moves slides and countdowns, but the fixed clock moves only through another ServerNow. Purchases
 * end at the store object, where a test confirms them or checks that none was started.
 */
using Valkora.App;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Net;
using Valkora.Platform;
using Valkora.Screens.Shop;
using Valkora.Tests.Screens.Battle;
using Quorvane.UI;
using Valkora.UI.Frame;

namespace Valkora.Tests.Screens.Shop;

/// <summary>The time-limited gifts: the page strip and its paging, the countdown and its expiry, buying a page.</summary>
public sealed class TimeGiftWindowTests : IDisposable
{
    /// <summary>
    /// The server second at which tests start. Begin times are written relative to it: a gift begun
    /// at Begin - 86_400 + 3 has three seconds left.
    /// </summary>
    private const long Begin = 1_000_000;
    private static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    private readonly BattleWindowFixture ui = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this keeps the clock as it was before
    /// ServerNow replaces it.
    /// </summary>
    private readonly Func<DateTime> previousNow = GameClock.Local;

    public TimeGiftWindowTests()
    {
        _ = GameController.instance;
        // With the clock at Begin, a gift opened with the default begin time has its whole
        // duration left.
        ServerNow(Begin);
    }

    public void Dispose()
    {
        GameClock.Local = previousNow;
        ui.Dispose();
    }

    private static InAppPurchaseConfig Catalogue => DataManager.Instance.inAppPurchaseConfig!;

    // The server clock and the device clock both at that server second; the device clock stands still.
    private static void ServerNow(long seconds)
    {
        DateTime utc = Epoch.AddSeconds(seconds);
        GameClock.Local = () => utc.ToLocalTime();
        NetworkManager net = NetworkManager.Instance;
        net.serverBeginTime = seconds;
        // Must follow the change of the clock, so that the stored update time and the device time
        // are the same instant and no time has passed between them.
        net.lastUpdateTime = GameClock.LocalNow;
    }

    // Opens the gift of that type as begun at that server second.
    private void OpenGift(TimeGiftType type, long begunAt = Begin)
    {
        // Each kind of gift has its own flag and begin time, and both are set. None has no case
        // here and opens nothing.
        switch (type)
        {
            case TimeGiftType.EquipmentGift: ui.Records.IsTimeGiftEquip = true; ui.Records.corePrstData.TimeGiftEquipBeginTime = begunAt; break;
            case TimeGiftType.DiamondGift: ui.Records.IsTimeGiftDiamond = true; ui.Records.corePrstData.TimeGiftDiamondBeginTime = begunAt; break;
            case TimeGiftType.MaterialGift: ui.Records.IsTimeGiftMaterial = true; ui.Records.corePrstData.TimeGiftMaterialBeginTime = begunAt; break;
            case TimeGiftType.EquipmentChooseGift: ui.Records.IsTimeGiftChooseEquip = true; ui.Records.corePrstData.TimeGiftChooseEquipBeginTime = begunAt; break;
        }
    }

    /// <summary>
    /// Kept so that a test can see the window clear timeGiftType once the asked page has been
    /// shown.
    /// </summary>
    private TimeGiftProperties? opened;

    private TimeGiftVC Open(TimeGiftType first = TimeGiftType.EquipmentGift)
    {
        opened = new TimeGiftProperties { timeGiftType = first };
        return ui.Open<TimeGiftVC>(ViewConst.VIEW_TIMEGIFTVIEW, opened, 0.1f);
    }

    /// <summary>
    /// Active pages only, in hierarchy order, which the tests compare with the expected page order.
    /// </summary>
    private static List<TimeGift> ShownPages(TimeGiftVC window) =>
        window.m_TimeGiftParent!.GameObject.GetComponentsInChildren<TimeGift>(false).ToList();

    /// <summary>
    /// Searches inactive pages too, so a page is found by its type whether or not it is on show.
    /// </summary>
    private static TimeGift Page(TimeGiftVC window, TimeGiftType type) =>
        window.m_TimeGiftParent!.GameObject.GetComponentsInChildren<TimeGift>(true).First(p => p.m_TimeGiftType == type);

    /// <summary>
    /// The width is 1920 times the aspect, but at least 1080. 1440 x 1920 gives 1440 and 1280 x 720
    /// gives 3413.33, while the taller 1080 x 2160 would give 960 and stays at 1080.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 1080f)]
    [InlineData(1080, 2160, 1080f)]
    [InlineData(1440, 1920, 1440f)]
    [InlineData(720, 1280, 1080f)]
    [InlineData(1280, 720, 3413.333f)]
    public void A_page_is_as_wide_as_a_portrait_screen_widened_by_a_wider_aspect(int width, int height, float page)
    {
        Assert.Equal(page, TimeGiftVC.PageWidthFor(width, height), 2);
    }

    /// <summary>
    /// The position is minus the index plus a half, times the page width: index 3 at 1080 gives
    /// -3.5 x 1080 = -3780.
    /// </summary>
    [Theory]
    [InlineData(0, 1080f, -540f)]
    [InlineData(1, 1080f, -1620f)]
    [InlineData(3, 1080f, -3780f)]
    [InlineData(1, 1440f, -2160f)]
    public void The_strip_puts_the_shown_page_in_the_middle(int index, float page, float x)
    {
        Assert.Equal(x, TimeGiftVC.StripX(index, page), 2);
    }

    /// <summary>
    /// Hours run past 24 without turning into days, so 432,000 seconds read as 120 hours.
    /// </summary>
    [Theory]
    [InlineData(86_400, "24:00:00")]
    [InlineData(86_399, "23:59:59")]
    [InlineData(432_000, "120:00:00")]
    [InlineData(3_661, "01:01:01")]
    [InlineData(59, "00:00:59")]
    public void The_countdown_reads_hours_minutes_seconds(long left, string text)
    {
        Assert.Equal(text, TimeGift.LeftTimeText(left));
    }

    /// <summary>
    /// The duration is in hours and the clock in seconds: 24 hours are 86,400 seconds, and exactly
    /// that long after the start nothing is left.
    /// </summary>
    [Theory]
    [InlineData(1_000_000, 86_400)]
    [InlineData(1_000_001, 86_399)]
    [InlineData(1_086_400, 0)]
    public void A_day_long_gift_runs_out_a_day_after_it_began(long now, long left)
    {
        Assert.Equal(left, TimeGift.SecondsLeft(Begin, 24, now));
    }

    [Fact]
    public void Two_open_gifts_make_two_pages_and_the_asked_one_is_shown_first()
    {
        OpenGift(TimeGiftType.EquipmentGift);
        OpenGift(TimeGiftType.MaterialGift);

        TimeGiftVC window = Open(TimeGiftType.MaterialGift);

        Assert.Equal([TimeGiftType.EquipmentGift, TimeGiftType.MaterialGift], ShownPages(window).Select(p => p.m_TimeGiftType));
        // m_MaxIndex holds the number of pages, while m_NowIndex counts from 0, so the second of
        // two pages reads as 2 and 1.
        Assert.Equal((2, 1), (window.m_MaxIndex, window.m_NowIndex));
        Assert.Equal(1080f, window.screenWeight);
        // The strip is as wide as its two pages of 1080.
        Assert.Equal(2160f, ((RectTransform)window.m_TimeGiftParent!).SizeDelta.X);
        Assert.Equal(-1620f, window.m_TimeGiftParent.LocalPosition.X);
        // There are four dots, and those without a page are switched off.
        Assert.Equal([true, true, false, false], window.m_ToggleList.Select(t => t.GameObject.ActiveSelf));
        Assert.Equal([false, true], window.m_ToggleList.Take(2).Select(t => t.IsOn));
        Assert.True(window.m_LeftBtn!.GameObject.ActiveSelf);
        Assert.False(window.m_RightBtn!.GameObject.ActiveSelf);

        // The asked gift is used once; the next reload keeps the page shown.
        window.LoadTimeGiftInfo();
        Assert.Equal(1, window.m_NowIndex);
        // The request is cleared after use; otherwise a later reload would jump back to the asked
        // gift.
        Assert.Equal(TimeGiftType.None, opened!.timeGiftType);
    }

    [Fact]
    public void The_arrows_slide_one_page_and_stop_at_the_ends()
    {
        OpenGift(TimeGiftType.EquipmentGift);
        OpenGift(TimeGiftType.DiamondGift);
        OpenGift(TimeGiftType.MaterialGift);
        TimeGiftVC window = Open();
        Assert.Equal(-540f, window.m_TimeGiftParent!.LocalPosition.X);

        // Already on the first page, so this click must do nothing and the next one must still
        // reach page 1.
        window.OnLeftBtnClick();
        window.OnRightBtnClick();
        // Long enough for the slide to finish; the positions are compared to one decimal.
        ui.Host.RunSeconds(0.3f);

        Assert.Equal(1, window.m_NowIndex);
        Assert.Equal(-1620f, window.m_TimeGiftParent.LocalPosition.X, 1);
        Assert.True(window.m_ToggleList[1].IsOn);
        Assert.False(window.m_ToggleList[0].IsOn);

        window.OnRightBtnClick();
        ui.Host.RunSeconds(0.3f);
        // Already on the last of three pages, so the index stays at 2 and the strip at -2.5 x 1080
        // = -2700.
        window.OnRightBtnClick();
        ui.Host.RunSeconds(0.3f);

        Assert.Equal(2, window.m_NowIndex);
        Assert.Equal(-2700f, window.m_TimeGiftParent.LocalPosition.X, 1);
        Assert.False(window.m_RightBtn!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_dot_jumps_to_its_page()
    {
        OpenGift(TimeGiftType.EquipmentGift);
        OpenGift(TimeGiftType.DiamondGift);
        OpenGift(TimeGiftType.EquipmentChooseGift);
        TimeGiftVC window = Open();

        // Setting the toggle raises its change event, as a tap would. No host time runs before the
        // checks, so the strip has to jump at once and not slide.
        window.m_ToggleList[2].IsOn = true;

        Assert.Equal(2, window.m_NowIndex);
        Assert.Equal(-2700f, window.m_TimeGiftParent!.LocalPosition.X);
        Assert.False(window.m_RightBtn!.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_countdown_starts_from_the_server_clock_and_counts_each_second()
    {
        OpenGift(TimeGiftType.EquipmentGift);
        TimeGiftVC window = Open();
        TimeGift page = Page(window, TimeGiftType.EquipmentGift);
        Assert.Equal("24:00:00", page.m_LeftTimeText!.Value);

        // The device clock stands still, so the second that disappears comes from the page's own
        // counting on host time.
        ui.Host.RunSeconds(1f);

        Assert.Equal("23:59:59", page.m_LeftTimeText.Value);
        Assert.Equal("$ " + Catalogue.GetTimeGiftInfoByType(TimeGiftType.EquipmentGift)!.price, page.m_PriceText!.Value);
        Assert.Equal(Catalogue.GetTimeGiftInfoByType(TimeGiftType.EquipmentGift)!.goods!.Length, page.m_GoodsItemList.Count);
    }

    [Fact]
    public void The_last_gift_running_out_closes_the_window()
    {
        // Begun a day ago less three seconds: 00:00:03 left.
        OpenGift(TimeGiftType.EquipmentGift, Begin - 86_400 + 3);
        TimeGiftVC window = Open();
        Assert.Equal("00:00:03", Page(window, TimeGiftType.EquipmentGift).m_LeftTimeText!.Value);
        // Moves the server time to the moment of expiry. Without it the server clock would still
        // show three seconds left when the page's count ends.
        ServerNow(Begin + 3);

        // Three seconds of counting and a half second for the window to close.
        ui.Host.RunSeconds(3.5f);

        Assert.False(ui.Records.IsTimeGiftEquip);
        Assert.NotSame(window, ui.Current);
    }

    [Fact]
    public void A_gift_running_out_beside_another_leaves_the_other_page()
    {
        // Two seconds left for this gift and a full day for the other.
        OpenGift(TimeGiftType.EquipmentGift, Begin - 86_400 + 2);
        OpenGift(TimeGiftType.DiamondGift);
        TimeGiftVC window = Open(TimeGiftType.DiamondGift);
        ServerNow(Begin + 2);

        ui.Host.RunSeconds(2.5f);

        Assert.Same(window, ui.Current);
        Assert.Equal([TimeGiftType.DiamondGift], ShownPages(window).Select(p => p.m_TimeGiftType));
        // The page that remains moves from index 1 to 0, and the strip must move with it, back to
        // -540.
        Assert.Equal((1, 0), (window.m_MaxIndex, window.m_NowIndex));
        Assert.Equal(-540f, window.m_TimeGiftParent!.LocalPosition.X);
    }

    [Fact]
    public void A_gift_over_before_opening_is_not_shown_and_no_gift_closes_the_window()
    {
        // Begun exactly one day ago, so zero seconds are left, which already counts as over.
        OpenGift(TimeGiftType.EquipmentGift, Begin - 86_400);

        TimeGiftVC window = Open();

        Assert.False(ui.Records.IsTimeGiftEquip);
        Assert.NotSame(window, ui.Current);
    }

    [Fact]
    public void A_page_buys_its_product_through_the_store_and_the_grant_closes_the_gift()
    {
        OpenGift(TimeGiftType.DiamondGift);
        TimeGiftVC window = Open(TimeGiftType.DiamondGift);
        int diamonds = ui.Records.DiamondCount;

        UIButton buy = Page(window, TimeGiftType.DiamondGift).m_BuyBtn!;
        // Goes through the button's own event, so the test also covers the handler being attached.
        buy.onClick.Invoke(buy);
        Assert.Equal("diamonds499", StoreStandIn.Instance.Showing?.ProductId);
        // Opening the store grants nothing yet; the diamonds and the end of the gift follow from
        // this confirmation.
        StoreStandIn.Instance.Confirm();

        Assert.False(ui.Records.IsTimeGiftDiamond);
        Assert.Equal(diamonds + 1000, ui.Records.DiamondCount);
    }

    [Fact]
    public void The_choice_gift_buys_only_with_all_four_slots_picked_and_shows_the_picks()
    {
        OpenGift(TimeGiftType.EquipmentChooseGift);
        TimeGiftVC window = Open(TimeGiftType.EquipmentChooseGift);
        var page = (TimeChooseGift)Page(window, TimeGiftType.EquipmentChooseGift);
        Goods[] goods = Catalogue.GetTimeGiftInfoByType(TimeGiftType.EquipmentChooseGift)!.goods!;
        // The first three goods are equipment packs and the fourth a material pack, each with a
        // slot to pick from. The remaining goods are fixed and appear as ordinary cells.
        Assert.Equal(goods.Take(3).Select(g => g.type), page.m_choosePackEquipList);
        Assert.Equal([goods[3].type], page.m_choosePackMaterialList);
        Assert.Equal(goods.Length - 4, page.m_GoodsItemList.Count);

        // Picks the first choice, index 0, for the three equipment packs and leaves the material
        // slot empty, so the purchase below must not reach the store.
        for (int i = 0; i < 3; i++) Catalogue.SaveSelectedPackInfo(goods[i].type, 0);
        page.BuyGoods();
        Assert.Null(StoreStandIn.Instance.Showing);

        Catalogue.SaveSelectedPackInfo(goods[3].type, 1);
        // The picks are saved in the catalogue; the page shows them only after a reload.
        window.LoadTimeGiftInfo();
        Assert.True(page.m_ChooseMaterialBtn!.Transform.GetChild(1).GameObject.ActiveSelf);
        page.BuyGoods();

        Assert.Equal("fourstars2599", StoreStandIn.Instance.Showing?.ProductId);
    }

    [Fact]
    public void A_slot_opens_the_choice_window_on_its_own_pack()
    {
        OpenGift(TimeGiftType.EquipmentChooseGift);
        TimeGiftVC window = Open(TimeGiftType.EquipmentChooseGift);
        var page = (TimeChooseGift)Page(window, TimeGiftType.EquipmentChooseGift);

        // Slot 2 is the third equipment pack, so the choices on show must have the type at index 2
        // of the page's list.
        page.OpenChooseEquipView(2);
        ui.Host.RunSeconds(0.5f);

        var chooser = ui.Current as ShopChooseGoodsVC;
        Assert.NotNull(chooser);
        Assert.Equal(page.m_choosePackEquipList, chooser.Slots.Select(s => s.GetPackType()));
        Assert.All(chooser.Choices.Where(c => c.GameObject.ActiveSelf), c => Assert.Equal(page.m_choosePackEquipList[2], c.GetPackType()));
    }
}
