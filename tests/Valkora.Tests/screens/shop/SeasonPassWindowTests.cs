/*
 * Tests the season pass window, its rows, the level unlock dialog and the details bubble that
 * lists a reward's goods. The constructor moves the shared clock into the first season, because
 * the rows and experience sums come from the season current at that time, and Dispose resets it.
 * Most tests set the total experience through ExpFor, open the window, and then call a row's click
 * methods directly. Results are read from the fixture's records and from which parts of the row
 * are active. Bubble tests call its static Show and let the host run briefly before looking.
 */
using Valkora.App;
using Valkora.Core;
using Valkora.Net;
using Valkora.Screens.Shop;
using Valkora.Tests.Screens.Battle;
using Valkora.UI.Frame;

namespace Valkora.Tests.Screens.Shop;

/// <summary>The season pass window's rows: claims on both tracks, the locks, and the level unlock for diamonds.</summary>
public sealed class SeasonPassWindowTests : IDisposable
{
    private readonly BattlePassSeasonConfig seasons = DataManager.Instance.battlePassSeasonConfig!;
    private readonly BattleWindowFixture ui = new();

    public SeasonPassWindowTests()
    {
        _ = GameController.instance;
        // The daily task manager is registered before any window opens, since spending diamonds
        // here is also expected to advance a daily quest.
        UIManagerMaster.Inst.Add(new Valkora.Screens.Liveops.ActivityDailyTask_UIManager());
        ui.Records.ResetDailyQuestData();
        // A day inside the first season.
        BattlePassSeasonItem first = DataManager.Instance.battlePassSeasonConfig!.compDefDic.Values.First();
        // The exact format accepts months and days of one or two digits, and the invariant culture
        // keeps the parse independent of the machine's settings.
        DateTime start = DateTime.ParseExact(first.starttime!, "yyyy/M/d", System.Globalization.CultureInfo.InvariantCulture);
        GameClock.Local = () => DateTime.SpecifyKind(start.AddDays(2), DateTimeKind.Local);
    }

    public void Dispose()
    {
        // The clock is static, so leaving it set would carry this season's date into later tests.
        GameClock.Reset();
        ui.Dispose();
    }

    private static BattlePassConfig Pass => DataManager.Instance.battlePassConfig!;

    /// <summary>
    /// Filled by Open and null until then, so tests read it only after calling Open.
    /// </summary>
    private AchievementVC? window;

    // The rows the list has made (it makes the ones in view), by level.
    private List<AchievementItem> Open()
    {
        window = ui.Open<AchievementVC>(ViewConst.VIEW_SCOREACHIEVE, new AchievementProperties());
        // Rows without a pass item are left out, and sorting by level makes index 0 the lowest
        // level whatever order the list created them in.
        return window.m_AchievementListView!.GameObject.GetComponentsInChildren<AchievementItem>(false).Where(r => r.passItem is not null).OrderBy(r => r.passItem!.level).ToList();
    }

    // Experience enough to complete the first n regular levels.
    private static long ExpFor(int levels) => Pass.GetDateCurrentSeason(AchievementVC.Season(DataManager.Instance)).Values.Take(levels).Sum(r => (long)r.exp);

    [Fact]
    public void Without_the_paid_track_every_paid_side_is_locked_and_only_reached_free_rewards_can_be_claimed()
    {
        // Levels 1 to 4 are complete and level 5 is in progress, which gives the four claimable
        // free rewards, the unlock control on level 4 and the level text 5 checked below.
        ui.Records.BattlePassExpTotal = ExpFor(4);
        List<AchievementItem> rows = Open();

        Assert.Equal(Pass.GetDateCurrentSeason(AchievementVC.Season(DataManager.Instance)).Count, window!.m_AchievementListView!.ItemCount);
        // Guards the Take(5) comparison, which needs the first unreached row as well as the four
        // reached ones.
        Assert.True(rows.Count >= 5);
        Assert.All(rows, r => Assert.True(r.tokenLockIcon!.ActiveSelf));
        Assert.All(rows, r => Assert.False(r.getTokenBtn!.GameObject.ActiveSelf));
        Assert.Equal([true, true, true, true, false], rows.Take(5).Select(r => r.getGraticBtn!.GameObject.ActiveSelf));
        // The unlock control sits on the last completed level only.
        Assert.Equal([4], rows.Where(r => r.consumBg!.ActiveSelf).Select(r => r.passItem!.level));
        Assert.True(window.m_BattlePassBtn!.GameObject.ActiveSelf);
        Assert.Equal("5", window.m_LvTxt!.Value);
    }

    [Fact]
    public void A_claim_grants_once_and_redraws_at_once_on_both_tracks()
    {
        ui.Records.BattlePassExpTotal = ExpFor(2);
        ui.Records.IsBattlePassVip = true;
        AchievementItem row = Open()[0];
        int diamonds = ui.Records.DiamondCount;
        int stars = ui.Records.StarCount;

        row.GetGraticBtnClick();
        // Each claim is called twice in a row, so a double grant on either track would show up in
        // the totals.
        row.GetGraticBtnClick();
        row.GetTokenBtnClick();
        row.GetTokenBtnClick();

        Assert.True(ui.Records.IsBattlePassNormalBuyLv(1));
        Assert.True(ui.Records.IsBattlePassVipBuyLv(1));
        Assert.False(row.getGraticBtn!.GameObject.ActiveSelf);
        Assert.False(row.getTokenBtn!.GameObject.ActiveSelf);
        Assert.True(row.gratisRightIcon!.ActiveSelf);
        Assert.True(row.tokenRightIcon!.ActiveSelf);
        // Goods of type 1 are summed as diamonds and type 4 as stars over both tracks. A track
        // without goods is null and counts as empty, and other types are not compared.
        int granted = (row.passItem!.item_normal ?? []).Concat(row.passItem.item_vip ?? []).Where(g => g.type == 1).Sum(g => g.num);
        int grantedStars = (row.passItem.item_normal ?? []).Concat(row.passItem.item_vip ?? []).Where(g => g.type == 4).Sum(g => g.num);
        Assert.Equal(diamonds + granted, ui.Records.DiamondCount);
        Assert.Equal(stars + grantedStars, ui.Records.StarCount);
    }

    [Fact]
    public void An_unlock_without_the_diamonds_tells_so_and_opens_no_window()
    {
        ui.Records.BattlePassExpTotal = ExpFor(1);
        AchievementItem row = Open()[0];
        // One diamond less than this row's price. It is set after Open because the price is read
        // from the row.
        ui.Records.DiamondCount = row.passItem!.unlockDiam - 1;
        bool shopOpened = false;
        // The callback only raises a flag, so the refusal's attempt to lead to the shop can be
        // seen without another window.
        Pass.action = () => shopOpened = true;

        row.ConsumeBtnClick();

        Assert.Equal("diamond_not_enough", GameController.LastTip);
        Assert.True(shopOpened);
        // The pass window is still the current one, so the unlock dialog was not opened.
        Assert.Equal(ViewConst.VIEW_SCOREACHIEVE, ui.Current?.ScreenId);
    }

    [Fact]
    public void The_unlock_takes_its_price_counts_it_and_completes_exactly_one_level()
    {
        // The 5 points are partial progress into level 2. The unlock tops the total up to exactly
        // ExpFor(2), so they count towards that level and are not carried beyond it.
        ui.Records.BattlePassExpTotal = ExpFor(1) + 5;
        ui.Records.DiamondCount = 120;
        var unlock = ui.Open<BattlePassPreUnlockVC>(ViewConst.VIEW_BATTLEPASSPREUNLOCK, new BattlePassPreUnlockProperties { diamondPrice = 50 });

        unlock.BuyBattlePass();

        // 120 - 50 = 70, and the same 50 appears as progress of quest 6, which the constructor had
        // reset.
        Assert.Equal(70, ui.Records.DiamondCount);
        Assert.Equal(ExpFor(2), ui.Records.BattlePassExpTotal);
        Assert.Equal(50, ui.Records.GetDailyQuest(6)!.progress);
    }
    /// <summary>
    /// Inactive objects are included in the search, so the bubble can be found while it is hidden.
    /// </summary>
    private BattlePassDetailsVC Details() => ui.Frame.GameObject.GetComponentInChildren<BattlePassDetailsVC>(true)!;

    /// <summary>
    /// Cells stay in the list after use, so only the active ones tell how many goods are on
    /// display.
    /// </summary>
    private static int ShownCells(BattlePassDetailsVC details) => details.m_GoodsItemList.Count(c => c.GameObject.ActiveSelf);

    /// <summary>
    /// Every good gets the amount 10, since only the types and their number matter to these tests.
    /// </summary>
    private static Goods[] GoodsOf(params int[] types) => types.Select(t => new Goods(t, 10)).ToArray();

    // The interface's world starts at the lower left corner of the 720 x 1280 screen.
    [Theory]
    [InlineData(40f, true)]
    [InlineData(359.99f, true)]
    [InlineData(360f, false)]
    [InlineData(610f, false)]
    public void The_bubble_opens_on_the_side_away_from_the_screen_edge(float x, bool left)
    {
        // The dividing line is half the 720 width: 359.99 still uses the left object, while 360
        // itself already uses the right one.
        BattlePassDetailsVC.Show(new System.Numerics.Vector3(x, 40f, 0f), GoodsOf(1, 4));
        ui.Host.RunSeconds(0.1f);
        BattlePassDetailsVC details = Details();

        Assert.Equal(left, details.m_LeftObj!.GameObject.ActiveSelf);
        Assert.Equal(!left, details.m_RightObj!.GameObject.ActiveSelf);
        // Position is checked on both objects, including the one that is switched off.
        Assert.Equal(x, details.m_LeftObj.Position.X, 2);
        Assert.Equal(40f, details.m_RightObj.Position.Y, 2);
        // Cells in use must hang under the container of the visible side, or they would be hidden
        // with the other one.
        Assert.All(details.m_GoodsItemList.Where(c => c.GameObject.ActiveSelf), c => Assert.Same(left ? details.m_LeftParent : details.m_RightParent, c.Transform.Parent));
    }

    [Theory]
    [InlineData(4, 400f)]
    [InlineData(5, 600f)]
    public void Four_goods_make_a_narrow_bubble_and_five_a_wide_one(int count, float width)
    {
        BattlePassDetailsVC.Show(System.Numerics.Vector3.Zero, GoodsOf(Enumerable.Repeat(1, count).ToArray()));
        ui.Host.RunSeconds(0.1f);

        // Both sides get the same width, whichever is visible.
        Assert.Equal(width, ((Valkora.Engine.RectTransform)Details().m_RightObj!).SizeDelta.X);
        Assert.Equal(width, ((Valkora.Engine.RectTransform)Details().m_LeftObj!).SizeDelta.X);
    }

    [Fact]
    public void A_second_bubble_reuses_the_cells_and_switches_the_rest_off()
    {
        BattlePassDetailsVC.Show(System.Numerics.Vector3.Zero, GoodsOf(1, 2, 3, 4, 5, 6));
        ui.Host.RunSeconds(0.1f);
        List<ShopGoodsItemView> first = Details().m_GoodsItemList.ToList();
        Assert.Equal(6, ShownCells(Details()));

        BattlePassDetailsVC.Show(new System.Numerics.Vector3(100f, 0f, 0f), GoodsOf(1, 4));
        ui.Host.RunSeconds(0.1f);

        // The list still holds the same six cells in the same order; four are merely switched off,
        // none removed or added.
        Assert.Equal(first, Details().m_GoodsItemList);
        Assert.Equal(2, ShownCells(Details()));
    }

    /// <summary>
    /// A lone good of type 5 has details by its type, and the pair 6 and 1 has them by its count;
    /// lone goods of types 1 and 2 have neither reason.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1 }, false)]
    [InlineData(new[] { 5 }, true)]
    [InlineData(new[] { 2 }, false)]
    [InlineData(new[] { 6, 1 }, true)]
    public void Only_a_chest_or_several_goods_have_details(int[] types, bool details)
    {
        Assert.Equal(details, AchievementItem.HasDetails(GoodsOf(types)));
    }

    [Fact]
    public void A_locked_paid_reward_of_several_goods_shows_its_details_and_a_single_count_does_nothing()
    {
        ui.Records.BattlePassExpTotal = 0;
        List<AchievementItem> rows = Open();
        // Picks a paid reward of one good that is not a chest, the case in which a tap must leave
        // the bubble hidden.
        AchievementItem single = rows.First(r => r.passItem!.item_vip is { Length: 1 } g && g[0].type != 5);

        single.TokenBtnClick();
        ui.Host.RunSeconds(0.1f);
        Assert.False(Details().GameObject.ActiveSelf);

        // The chest is also a single good, so its type and not its count is what opens the bubble.
        AchievementItem chest = rows.First(r => r.passItem!.item_vip is { Length: 1 } g && g[0].type == 5);
        chest.TokenBtnClick();
        ui.Host.RunSeconds(0.1f);

        Assert.True(Details().GameObject.ActiveSelf);
        Assert.Equal(1, ShownCells(Details()));
        // Showing the details must not claim the reward.
        Assert.False(ui.Records.IsBattlePassVipBuyLv(chest.passItem!.level));
    }

    [Fact]
    public void An_unclaimable_extra_box_shows_what_it_holds()
    {
        AchievementVC pass = ui.Open<AchievementVC>(ViewConst.VIEW_SCOREACHIEVE, new AchievementProperties());
        BattlePassItem box = Pass.GetLastBoxCurrentSeasonItem(AchievementVC.Season(DataManager.Instance))!;

        pass.OnBottomAwardIconClick();
        ui.Host.RunSeconds(0.1f);

        // One cell per good of the box, while the number of boxes taken stays at zero and the
        // claim button is hidden with its tween stopped.
        Assert.Equal(box.item_normal!.Length, ShownCells(Details()));
        Assert.Equal(0, ui.Records.BattlePaseLastBoxBuyNum);
        Assert.False(pass.m_BottomGetAwardBtn!.GameObject.ActiveSelf);
        Assert.False(pass.bottomGetTweener!.IsPlaying);
    }

    [Fact]
    public void The_claim_button_bobs_twelve_up_and_back_while_the_extra_box_can_be_claimed()
    {
        // Every one of the thirty levels claimed on both tracks, and one extra level reached.
        int regular = Pass.GetDateCurrentSeason(AchievementVC.Season(DataManager.Instance)).Count;
        ui.Records.IsBattlePassVip = true;
        // Levels count from 1, and the loop includes the last regular one because both tracks are
        // marked claimed throughout.
        for (int level = 1; level <= regular; level++)
        {
            ui.Records.SetBattlePassNormalBuyLv(level, 1);
            ui.Records.SetBattlePassVipBuyLv(level, 1);
        }

        // The result is discarded; the call runs before the next statement reads the current
        // season's info.
        AchievementVC.Season(DataManager.Instance);
        // The regular levels' sum plus one specialExp is exactly one extra level, the smallest
        // total that offers a box.
        ui.Records.BattlePassExpTotal = ExpFor(regular) + DataManager.Instance.battlePassSeasonConfig!.GetCurrentSeasonInfo()!.specialExp;
        AchievementVC pass = ui.Open<AchievementVC>(ViewConst.VIEW_SCOREACHIEVE, new AchievementProperties(), 0.01f);
        var button = (Valkora.Engine.RectTransform)pass.m_BottomGetAwardBtn!.Transform;
        // Read right after the short opening, this height is the base for the later readings,
        // which are compared as offsets from it.
        float rest = button.AnchoredPosition.Y;
        Assert.True(pass.IsOpenBottomAwardGet);

        ui.Host.RunSeconds(0.5f);
        float half = button.AnchoredPosition.Y;
        ui.Host.RunSeconds(0.5f);
        float top = button.AnchoredPosition.Y;
        ui.Host.RunSeconds(1f);

        Assert.True(pass.bottomGetTweener!.IsPlaying);
        // After 0.5 s the button is about 6 up, after 1 s close to 12, and after 2 s back near its
        // start, so each leg lasts one second. The ranges absorb the little time the tween has
        // already run.
        Assert.InRange(half - rest, 5f, 7f);
        Assert.InRange(top - rest, 11.5f, 12f);
        Assert.InRange(button.AnchoredPosition.Y - rest, -0.5f, 0.5f);
    }

    [Fact]
    public void The_connector_line_runs_below_every_level_but_the_last()
    {
        ui.Records.BattlePassExpTotal = 0;
        List<AchievementItem> rows = Open();
        int last = Pass.GetDateCurrentSeason(AchievementVC.Season(DataManager.Instance)).Count;

        // The list has made a row for every level, so the checks below reach the last one too.
        Assert.Equal(last, rows.Count);
        Assert.All(rows, r => Assert.Equal(r.passItem!.level != last, r.bottomIcon!.ActiveSelf));
        Assert.All(rows, r => Assert.False(r.topIcon!.ActiveSelf));
    }
    [Fact]
    public void Every_opening_shows_the_list_from_its_first_level()
    {
        Open();
        // Vertical position 0 is the end of the list and 1 its start, so this leaves the list at
        // the bottom before it is opened again.
        window!.m_AchievementListView!.ScrollTo(0f, 0f);
        ui.Host.RunSeconds(0.5f);

        List<AchievementItem> rows = Open();

        Assert.Equal(1f, window.m_AchievementListView.NormalizedPosition.Y);
        Assert.Equal(1, rows[0].passItem!.level);
    }
    [Fact]
    public void The_main_view_scrolls_every_row_and_the_extra_box_panel_under_them()
    {
        List<AchievementItem> rows = Open();
        // For thirty levels this comes to 20 + 30 x 150 + 29 x 24 = 5216.
        float list = window!.m_AchievementListView!.ContentSize.Y;
        int levels = Pass.GetDateCurrentSeason(AchievementVC.Season(DataManager.Instance)).Count;

        // Ten of padding above and below, the rows and the gaps between them.
        Assert.Equal(20f + (levels * 150f) + ((levels - 1) * 24f), list);
        // The layout element must repeat the list's full height, or the outer scroll content would
        // be laid out for a different size.
        Assert.Equal(list, window.m_AchievementLayoutElement!.PreferredHeight);
        // The extra 150 is room for the box panel under the rows, 5366 in all for thirty levels.
        Assert.Equal(list + 150f, window.m_MainScrollRect!.Content!.SizeDelta.Y);
        Assert.Equal(levels, rows.Count);
        Assert.Same(window.m_MainScrollRect.Transform, window.mainViewRect);
    }
}
