using Valkora.App;
using Valkora.Engine;
using Valkora.Platform;
using Valkora.Screens.Shop;
using Valkora.UI.Frame;

namespace Valkora.Tests.Harness;

/// <summary>
/// The home's shop tab driven by taps: a free chest for a watched video, a diamond pack bought through the store
/// sheet, one cancelled there, which grants nothing, a choose pack whose choice window is filled slot by slot
/// before it is bought, and two more chests for diamonds, the day's third bringing the time-limited gift.
/// </summary>
public sealed class ShopScreenTests
{
    private const string Shop = ViewConst.VIEW_SHOP;

    [Fact]
    public async Task The_shop_tab_gives_a_free_chest_for_a_video_and_sells_diamonds_through_the_store_sheet()
    {
        await using var game = await ScreenHarness.StartAsync();
        Roads.ToGuideBattle(game);
        Roads.LeaveBattle(game);
        game.WaitForTop(ViewConst.VIEW_LEVEL);

        game.Click("NavigationBar/NavRoot/Tab4");
        game.WaitUntil(() => game.Top == Shop && FreeChestWaits(), "the shop with a free chest waiting");

        // The free low chest plays a video; watched to its end, the chest opens and the next one waits its cool-down.
        game.Click("ShopView/Chests/Low/Btn");
        WatchVideo(game);
        // The chest's own window is in front with what it gave; its back button closes it.
        game.WaitForTop(ViewConst.VIEW_GETEQUIP);
        game.Click("GetEquipView/Back");
        game.WaitUntil(() => game.Top == Shop && !FreeChestWaits(), "the shop with the free chest used");

        // The 80-diamond pack through the store sheet.
        string pack = DiamondCell("80");
        game.Click(pack);
        game.WaitForTop(StoreStandIn.ViewId);
        game.Click("StoreView/BuyBtn");
        game.WaitForTop(ViewConst.VIEW_GETREWARD);
        game.Click("GetRewardView/CloseBtn");
        game.WaitForTop(Shop);

        // The same pack again, cancelled on the sheet: nothing is granted.
        game.Click(pack);
        game.WaitForTop(StoreStandIn.ViewId);
        game.Click("StoreView/CancelBtn");
        game.WaitForTop(Shop);
        game.Run(1);
        Assert.NotEqual(ViewConst.VIEW_GETREWARD, game.Top);

        // A choose pack: its choice window filled slot by slot, confirmed, then bought on the sheet.
        game.Click("ShopView/Choose2/List/[0]");
        game.WaitForTop(ViewConst.VIEW_CHOOSEGOODSVIEW);
        game.Click("ShopChooseGoodsView/Choices/Grid/[0]");
        game.Click("ShopChooseGoodsView/Slots/[1]");
        game.Click("ShopChooseGoodsView/Choices/Grid/[1]");
        game.Click("ShopChooseGoodsView/Slots/[2]");
        game.Click("ShopChooseGoodsView/Choices/Grid/[0]");
        game.Click("ShopChooseGoodsView/ConfirmBtn");
        game.WaitForTop(Shop);
        game.Click("ShopView/Choose2/BuyBtn");
        game.WaitForTop(StoreStandIn.ViewId);
        game.Click("StoreView/BuyBtn");
        game.WaitForTop(ViewConst.VIEW_GETREWARD);
        game.Click("GetRewardView/CloseBtn");
        // The pack's piece of equipment is shown in the chest window after the list.
        game.WaitForTop(ViewConst.VIEW_GETEQUIP);
        game.Click("GetEquipView/Back");
        game.WaitForTop(Shop);

        // Two more low chests, for diamonds: the day's third chest brings the time-limited diamond gift.
        for (int chest = 1; chest <= 2; chest++)
        {
            game.Click("ShopView/Chests/Low/Btn");
            game.WaitForTop(ViewConst.VIEW_GETEQUIP);
            game.Click("GetEquipView/Back");
            game.WaitForTop(Shop);
        }

        // The home map opens the gift: a single page, no arrows.
        game.Click("NavigationBar/NavRoot/Tab2");
        game.WaitForStill(ViewConst.VIEW_TIMEGIFTVIEW, () => game.Top == ViewConst.VIEW_TIMEGIFTVIEW && Arrows(game) == (false, false), "the gift's one page");
        // The developer key opens the other three gifts: four pages, paged by the arrows and the dots.
        game.Key(KeyCode.F8);
        game.WaitUntil(() => Arrows(game) == (false, true), "four gift pages, on the first");
        for (int page = 1; page <= 3; page++) game.Click("TimeGiftView/RightBtn");
        game.WaitForStill(ViewConst.VIEW_TIMEGIFTVIEW, () => Arrows(game) == (true, false), "the last gift page");
        // Its first slot picked in the choice window: back on the page, the slot shows the piece.
        string page4 = PageShown(game);
        string slot = page4 + "/Card/Equip1";
        var emptySlot = SpritesUnder(game, slot);
        game.Click(slot);
        game.WaitForTop(ViewConst.VIEW_CHOOSEGOODSVIEW);
        game.Click("ShopChooseGoodsView/Choices/Grid/[0]");
        game.Click("ShopChooseGoodsView/ConfirmBtn");
        game.WaitForTop(ViewConst.VIEW_TIMEGIFTVIEW);
        Assert.NotEqual(emptySlot, SpritesUnder(game, slot));
        Assert.Equal((true, false), Arrows(game));
        game.Click("TimeGiftView/Dots/Dot1");
        game.WaitForStill(ViewConst.VIEW_TIMEGIFTVIEW, () => Arrows(game) == (true, true), "the second gift page");
        string bought = PageShown(game);
        game.Click(bought + "/Card/BuyBtn");
        game.WaitForTop(StoreStandIn.ViewId);
        game.Click("StoreView/BuyBtn");
        game.WaitForTop(ViewConst.VIEW_GETREWARD);
        game.Click("GetRewardView/CloseBtn");
        // The bought gift's page is gone; the three others stay until the window is closed.
        game.WaitForStill(ViewConst.VIEW_TIMEGIFTVIEW, () => game.Top == ViewConst.VIEW_TIMEGIFTVIEW && Arrows(game) == (true, true), "three gift pages left");
        Assert.Equal(3, Enumerable.Range(0, 4).Count(i => ScreenHarness.Find($"TimeGiftView/Strip/Page{i}") is { ActiveInHierarchy: true }));
        Assert.False(ScreenHarness.Find(bought) is { ActiveInHierarchy: true }, "the bought gift's page is still there");
        game.Click("TimeGiftView/CloseBtn");
        game.WaitForTop(ViewConst.VIEW_LEVEL);

        // The season pass: the paid track bought through the store sheet, then the first level's two claims.
        // A new player's pass is at level 0; the developer key completes level 1.
        game.Click("LevelView/ScoreAchieveBtn");
        game.WaitForStill(ViewConst.VIEW_SCOREACHIEVE, () => PassRow(1) is not null && !Claimable(game, Free), "the pass at level 0");
        game.Key(KeyCode.F8);
        game.WaitUntil(() => Claimable(game, Free) && !Claimable(game, Paid), "level 1's free reward claimable");
        game.Click("AchievementView/Body/BuyBtn");
        game.WaitForTop(ViewConst.VIEW_BATTLEPASSBUY);
        game.Click("BattlePassBuyView/BuyBtn");
        game.WaitForTop(StoreStandIn.ViewId);
        game.Click("StoreView/BuyBtn");
        game.WaitForTop(ViewConst.VIEW_GETREWARD);
        game.Click("GetRewardView/CloseBtn");
        game.WaitUntil(() => game.Top == ViewConst.VIEW_SCOREACHIEVE && Claimable(game, Free) && Claimable(game, Paid), "both claims open on the paid track");
        Assert.False(game.Picture.Showing("AchievementView/Body/BuyBtn"), "the paid track is still offered");
        game.Click(ScreenHarness.PathOf(PassRow(1)!.getGraticBtn!.GameObject));
        game.WaitForTop(ViewConst.VIEW_GETREWARD);
        game.Click("GetRewardView/CloseBtn");
        game.WaitUntil(() => game.Top == ViewConst.VIEW_SCOREACHIEVE && !Claimable(game, Free) && Claimable(game, Paid), "the free reward claimed");
        game.Click(ScreenHarness.PathOf(PassRow(1)!.getTokenBtn!.GameObject));
        game.WaitForTop(ViewConst.VIEW_GETREWARD);
        game.Click("GetRewardView/CloseBtn");
        game.WaitUntil(() => game.Top == ViewConst.VIEW_SCOREACHIEVE && !Claimable(game, Free) && !Claimable(game, Paid), "the paid reward claimed");
        // Under the thirty rows, the extra box cannot be claimed yet: a tap lists what it holds, and a tap
        // anywhere closes the list.
        game.Click("AchievementView/Bottom/Panel/Icon", seconds: 30);
        game.WaitUntil(() => game.Picture.Showing(ViewConst.VIEW_BATTLEPASSDETAILS), "the box's details");
        Assert.Contains(game.Picture.Drawn, d => d.Path.Contains(ViewConst.VIEW_BATTLEPASSDETAILS + "/", StringComparison.Ordinal) && d.Path.Contains("GoodsItem", StringComparison.Ordinal));
        game.ClickAt(533, 747);
        game.WaitUntil(() => !game.Picture.Showing(ViewConst.VIEW_BATTLEPASSDETAILS), "the box's details closed");
        game.Click("AchievementView/Body/CloseBtn");
        game.WaitForTop(ViewConst.VIEW_LEVEL);
        game.Settle();

        Assert.True(game.Logged("OpenWindow ShopView"));
        Assert.True(game.Logged("OpenWindow TimeGiftView"));
        Assert.True(game.Logged("OpenWindow AchievementView"));
        var record = PlatformRecord.Entries;
        Assert.Equal(["watched"], record.Where(e => e.Service == "ads" && e.Kind == "closed").Select(e => e.Name));
        Assert.Contains(record, e => e.Name == "GALoadISLowLevelBox");
        Assert.Equal(["sheet diamonds80", "confirmed diamonds80", "sheet diamonds80", "cancelled diamonds80", "sheet optionalpack2499", "confirmed optionalpack2499",
            "sheet diamonds499", "confirmed diamonds499", "sheet battlepass001", "confirmed battlepass001"],
            record.Where(e => e.Service == "store").Select(e => e.Kind + " " + e.Name));
        // The first purchase of the pack is doubled: 160 diamonds, once; the cancelled one gave nothing.
        Assert.Single(record, e => e.Name == "diamond_get" && Prop(e, "diamond__get_amount") == "160");
        Assert.DoesNotContain(record, e => e.Name == "diamond_get" && Prop(e, "diamond__get_amount") == "80");
        // Only the confirmed purchases reached the grant; the cancelled purchase-2 did not.
        Assert.Equal(["purchase-1", "purchase-3", "purchase-4", "purchase-5"], record.Where(e => e.Service == "store" && e.Kind == "confirmed").Select(e => Prop(e, "purchase")));
        Assert.Equal(["purchase-2"], record.Where(e => e.Service == "store" && e.Kind == "cancelled").Select(e => Prop(e, "purchase")));
    }

    private const bool Free = false, Paid = true;

    private static AchievementItem? PassRow(int level) =>
        EngineObject.FindObjectsOfType<AchievementItem>().FirstOrDefault(r => r.passItem?.level == level && r.GameObject.ActiveInHierarchy);

    // A claim button of the first row shows while its reward can be claimed.
    private static bool Claimable(ScreenHarness game, bool paid) =>
        PassRow(1) is { } row && (paid ? row.getTokenBtn : row.getGraticBtn) is { } button && game.Picture.Showing(ScreenHarness.PathOf(button.GameObject));

    // Whether the gift window's left and right arrows show.
    private static (bool Left, bool Right) Arrows(ScreenHarness game)
    {
        UiPicture shown = game.Picture;
        return (shown.Showing("TimeGiftView/LeftBtn"), shown.Showing("TimeGiftView/RightBtn"));
    }

    // The gift page in view: the strip's page whose centre is on the screen.
    private static string PageShown(ScreenHarness game)
    {
        for (int i = 0; i < 4; i++)
        {
            if (ScreenHarness.Find($"TimeGiftView/Strip/Page{i}") is { ActiveInHierarchy: true } page && ScreenHarness.CentreOf(page).X is > 0 and < ScreenHarness.Width)
                return ScreenHarness.PathOf(page);
        }

        throw new InvalidOperationException("no gift page in view\n" + game.Describe());
    }

    private static List<string> SpritesUnder(ScreenHarness game, string path) =>
        game.Picture.Drawn.Where(d => d.Sprite is not null && d.Path.StartsWith(path, StringComparison.Ordinal)).Select(d => d.Sprite!).ToList();

    private static string? Prop(PlatformEntry e, string name) => e[name]?.ToString();

    // The low chest's red dot shows while a free chest waits.
    private static bool FreeChestWaits() =>
        ScreenHarness.Find(ViewConst.VIEW_SHOP)?.GetComponent<Valkora.Screens.Shop.ShopVC>()?.m_FreeRedDot is { } dot && UiPicture.Take().Showing(ScreenHarness.PathOf(dot));

    /// <summary>The diamond cell whose count reads so.</summary>
    private static string DiamondCell(string count)
    {
        GameObject list = ScreenHarness.Require("ShopView/Diamonds/List");
        for (int i = 0; i < list.Transform.ChildCount; i++)
        {
            GameObject cell = list.Transform.GetChild(i).GameObject;
            if (cell.ActiveSelf && cell.Transform.Find("Num")?.GameObject.GetComponent<Text>()?.Value == count) return ScreenHarness.PathOf(cell) + "/BuyBtn";
        }

        throw new InvalidOperationException("no diamond cell of " + count);
    }

    /// <summary>Waits the stand-in video out (its bar full) and closes it, as a player who wants the reward does.</summary>
    private static void WatchVideo(ScreenHarness game)
    {
        game.WaitForTop(RewardedVideoStandIn.ViewId);
        game.WaitUntil(() => RewardedVideoStandIn.Current is { ReachedEnd: true }, "the video at its end", 10);
        game.Click("RewardedVideoView/CloseBtn");
    }
}
