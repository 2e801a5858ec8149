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
        UIManagerMaster.Inst.Add(new Valkora.Screens.Liveops.ActivityDailyTask_UIManager());
        ui.Records.ResetDailyQuestData();
        // A day inside the first season.
        BattlePassSeasonItem first = DataManager.Instance.battlePassSeasonConfig!.compDefDic.Values.First();
        DateTime start = DateTime.ParseExact(first.starttime!, "yyyy/M/d", System.Globalization.CultureInfo.InvariantCulture);
        GameClock.Local = () => DateTime.SpecifyKind(start.AddDays(2), DateTimeKind.Local);
    }

    public void Dispose()
    {
        GameClock.Reset();
        ui.Dispose();
    }

    private static BattlePassConfig Pass => DataManager.Instance.battlePassConfig!;

    private AchievementVC? window;

    // The rows the list has made (it makes the ones in view), by level.
    private List<AchievementItem> Open()
    {
        window = ui.Open<AchievementVC>(ViewConst.VIEW_SCOREACHIEVE, new AchievementProperties());
        return window.m_AchievementListView!.GameObject.GetComponentsInChildren<AchievementItem>(false).Where(r => r.passItem is not null).OrderBy(r => r.passItem!.level).ToList();
    }

    // Experience enough to complete the first n regular levels.
    private static long ExpFor(int levels) => Pass.GetDateCurrentSeason(AchievementVC.Season()).Values.Take(levels).Sum(r => (long)r.exp);

    [Fact]
    public void Without_the_paid_track_every_paid_side_is_locked_and_only_reached_free_rewards_can_be_claimed()
    {
        ui.Records.BattlePassExpTotal = ExpFor(4);
        List<AchievementItem> rows = Open();

        Assert.Equal(Pass.GetDateCurrentSeason(AchievementVC.Season()).Count, window!.m_AchievementListView!.ItemCount);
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
        row.GetGraticBtnClick();
        row.GetTokenBtnClick();
        row.GetTokenBtnClick();

        Assert.True(ui.Records.IsBattlePassNormalBuyLv(1));
        Assert.True(ui.Records.IsBattlePassVipBuyLv(1));
        Assert.False(row.getGraticBtn!.GameObject.ActiveSelf);
        Assert.False(row.getTokenBtn!.GameObject.ActiveSelf);
        Assert.True(row.gratisRightIcon!.ActiveSelf);
        Assert.True(row.tokenRightIcon!.ActiveSelf);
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
        ui.Records.DiamondCount = row.passItem!.unlockDiam - 1;
        bool shopOpened = false;
        Pass.action = () => shopOpened = true;

        row.ConsumeBtnClick();

        Assert.Equal("diamond_not_enough", GameController.LastTip);
        Assert.True(shopOpened);
        Assert.Equal(ViewConst.VIEW_SCOREACHIEVE, ui.Current?.ScreenId);
    }

    [Fact]
    public void The_unlock_takes_its_price_counts_it_and_completes_exactly_one_level()
    {
        ui.Records.BattlePassExpTotal = ExpFor(1) + 5;
        ui.Records.DiamondCount = 120;
        var unlock = ui.Open<BattlePassPreUnlockVC>(ViewConst.VIEW_BATTLEPASSPREUNLOCK, new BattlePassPreUnlockProperties { diamondPrice = 50 });

        unlock.BuyBattlePass();

        Assert.Equal(70, ui.Records.DiamondCount);
        Assert.Equal(ExpFor(2), ui.Records.BattlePassExpTotal);
        Assert.Equal(50, ui.Records.GetDailyQuest(6)!.progress);
    }
}
