/*
 * Checks when the numbered tab dots of the navigation bar are lit. The constructor makes a fresh
 * player and a bar with five plain dots, and Show hands both the records and the current talent
 * table to that bar. A test then sets records or tables, shows the bar, and reads the dot; where
 * an event matters, it changes the data and raises the event without showing again, so only the
 * bar's own listener can update the dot.
 */
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Net;
using Valkora.PlayerData;
using Valkora.Screens.Progression;
using Valkora.Screens.Shop;
using Valkora.Tests.PlayerData;

namespace Valkora.Tests.Screens.Progression;

/// <summary>The tabs' red dots and the events that refresh them.</summary>
public sealed class NavigationRedDotTests : RecordsFixture
{
    private readonly DottedBar bar;

    /// <summary>
    /// Assigning tabBadges from a subclass lets the tests supply the dots without loading a bar
    /// template.
    /// </summary>
    private sealed class DottedBar : NavigationBar
    {
        public void Badges(IEnumerable<GameObject> dots) => tabBadges = dots.ToList();
    }

    public NavigationRedDotTests()
    {
        records.NewUser();
        bar = new GameObject("bar").AddComponent<DottedBar>();
        // Five dots are needed because the tests ask for badge numbers up to 5.
        bar.Badges(Enumerable.Range(1, 5).Select(i => new GameObject("dot" + i)));
    }

    private void Show() => bar.Show(new NavigationProperties { usrData = records, talentDefDic = DataManager.Instance.talentDefDic });

    [Fact]
    public void The_shop_dot_shows_while_a_free_chest_is_ready_and_follows_the_chest_events()
    {
        records.FreeEquipBoxCount = 0;
        // Two kinds of free chest feed this one dot, so both must be unavailable for it to start
        // dark.
        records.RemainFreeHighEquipTime = 1_800_000_000;
        Show();
        Assert.False(bar.IsBadgeShown(4));

        records.FreeEquipBoxCount = 2;
        records.LastFreeEquipTime = 0;
        records.RaiseFreeEquipTimeChanged();
        Assert.True(bar.IsBadgeShown(4));

        // The count is still 2 here, so the later time alone darkens the dot.
        records.LastFreeEquipTime = 1_800_000_000;
        records.RaiseFreeEquipTimeChanged();
        Assert.False(bar.IsBadgeShown(4));
        records.RemainFreeHighEquipTime = 0;
        records.RaiseHighFreeEquipTimeChanged();
        Assert.True(bar.IsBadgeShown(4));
    }

    [Fact]
    public void The_map_dot_follows_the_daily_gift_and_its_refresh_event()
    {
        DailyGiftConfig gifts = DataManager.Instance.dailyGiftConfig!;
        gifts.dailyGiftDic.Clear();
        gifts.dailyGiftDic.Add(1, new DailyGiftTemplate { id = 1, openCount = 1 });
        records.LastDailyGiftTime = 0;
        Show();
        Assert.True(bar.IsBadgeShown(2));

        // One opening reaches the row's openCount of 1, which leaves nothing to claim.
        records.SetDailyGiftOpenCount(1, 1);
        records.RaiseRefreshLevelBtnRedDot();
        Assert.False(bar.IsBadgeShown(2));
    }

    /// <summary>
    /// Level 5 and 100 stars meet both limits exactly, so equality is enough; one short on either
    /// side keeps the dot dark.
    /// </summary>
    [Theory]
    [InlineData(5, 100, 100, true)]
    [InlineData(4, 100, 100, false)]
    [InlineData(5, 100, 99, false)]
    public void The_talent_dot_needs_the_next_upgrades_level_and_stars(int level, int cost, int stars, bool shown)
    {
        DataManager.Instance.talentDefDic = new Dictionary<int, TalentDefTemplate> { [1] = new() { id = 1, levelNeed = 5, costStars = cost } };
        records.corePrstData.currLevel = level;
        records.StarCount = stars;
        Show();
        Assert.Equal(shown, bar.IsBadgeShown(3));
    }

    [Fact]
    public void The_hangar_dot_shows_while_a_fighter_is_not_owned_and_follows_its_event()
    {
        Show();
        Show();
        bool missing = records.IsHaveGetAllHangar;
        Assert.Equal(missing, bar.IsBadgeShown(5));
        // Owning each fighter in the table removes the cause, and the event must then darken the
        // dot.
        foreach (int id in DataManager.Instance.unitConfig!.fighterDic.Keys) records.AddPlayerPlane(id);
        records.RaiseRefreshHangarRedDot();
        Assert.False(bar.IsBadgeShown(5));
    }
}
