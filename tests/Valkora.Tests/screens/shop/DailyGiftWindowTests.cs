/*
 * Exercises the daily gift cells through the window and through their static helpers for text and
 * ad points. Open returns the cells that hold a gift, and the tests call GetReward with the
 * video's outcome instead of playing one. The opening count per gift and the single time of the
 * last gift live in the fixture's records, so a test that needs a given state writes it there
 * before calling Open.
 */
using Valkora.App;
using Valkora.Core;
using Valkora.Net;
using Valkora.Platform;
using Valkora.Screens.Shop;
using Valkora.Tests.Screens.Battle;
using Valkora.UI.Frame;

namespace Valkora.Tests.Screens.Shop;

/// <summary>The daily gift window: openings left, the shared cool-down, and the video button's rules.</summary>
public sealed class DailyGiftWindowTests : IDisposable
{
    private readonly BattleWindowFixture ui = new();

    public DailyGiftWindowTests() => _ = GameController.instance;

    public void Dispose() => ui.Dispose();

    private List<DailyItemInfo> Open()
    {
        var gifts = new DailyGiftProperties { dailyGiftConfig = DataManager.Instance.dailyGiftConfig, userData = ui.Records };
        DailyGiftVC window = ui.Open<DailyGiftVC>(ViewConst.VIEW_DAILYGIFT, gifts);
        // Cells without a gift row are dropped, so the count and the indexes used by the tests
        // refer to real gifts.
        return window.m_GiftListView!.GameObject.GetComponentsInChildren<DailyItemInfo>(false).Where(c => c.curDailyGiftTemp is not null).ToList();
    }

    /// <summary>
    /// 75 seconds is 1 x 60 + 15, hence 01:15; 9 and 0 show that both parts are padded with zeros.
    /// </summary>
    [Theory]
    [InlineData(75, "01:15")]
    [InlineData(300, "05:00")]
    [InlineData(9, "00:09")]
    [InlineData(0, "00:00")]
    public void The_cool_down_shows_minutes_and_seconds_of_two_digits(int seconds, string text)
    {
        Assert.Equal(text, DailyItemInfo.CoolDownText(seconds));
    }

    /// <summary>
    /// The cast value 9 covers the fallback: a type other than the three listed gets the star ad
    /// point.
    /// </summary>
    [Theory]
    [InlineData(DailyGiftType.star, AdPoint.DailyGiftStar)]
    [InlineData(DailyGiftType.resource, AdPoint.DailyGiftResource)]
    [InlineData(DailyGiftType.diamond, AdPoint.DailyGiftDiamond)]
    [InlineData((DailyGiftType)9, AdPoint.DailyGiftStar)]
    public void Each_gift_type_asks_its_video_at_its_ad_point(DailyGiftType type, AdPoint point)
    {
        Assert.Equal(point, DailyItemInfo.GetCurAdPoint(type));
    }

    [Fact]
    public void One_opening_starts_the_cool_down_on_every_cell()
    {
        // The device clock stands still, so the tick's reading and the grant's fall in one second.
        Func<DateTime> clock = GameClock.Local;
        // The clock is static and shared, so the previous one is put back in the finally block
        // even when an assertion throws.
        GameClock.Local = static () => new DateTime(2026, 12, 29, 12, 0, 0, 500, DateTimeKind.Local);
        try
        {
            List<DailyItemInfo> cells = Open();
            Assert.Equal(DataManager.Instance.dailyGiftConfig!.dailyGiftDic.Count, cells.Count);
            Assert.All(cells, c => Assert.True(c.m_GetObj!.ActiveSelf));

            // The controller's clock, as its once-a-second tick keeps it.
            GameController.instance!.nowUtcSec = (int)NetworkManager.Instance.GetServerTime();
            cells[0].GetReward(true);

            // Only the first cell was rewarded, yet all of them lose the get control, because the
            // cool-down is common to the gifts while the opening count is kept per gift.
            Assert.All(cells, c => Assert.False(c.m_GetObj!.ActiveSelf));
            // The full 300 seconds are shown because the clock is frozen; one second of drift
            // would give 04:59.
            Assert.All(cells, c => Assert.Equal("Next in 05:00", c.m_CantGetText!.Value));
            Assert.Equal(cells[0].curDailyGiftTemp!.openCount - 1, cells[0].leftCount);
            Assert.Equal(1, ui.Records.GetDailyGiftOpenCount(cells[0].curDailyGiftTemp!.id));
        }
        finally
        {
            GameClock.Local = clock;
        }
    }

    [Fact]
    public void A_failed_video_grants_nothing_and_starts_no_cool_down()
    {
        List<DailyItemInfo> cells = Open();

        cells[0].GetReward(false);

        // Zero means no gift time was recorded, so no cool-down can be derived from it.
        Assert.Equal(0, ui.Records.LastDailyGiftTime);
        Assert.Equal(0, ui.Records.GetDailyGiftOpenCount(cells[0].curDailyGiftTemp!.id));
        Assert.True(cells[0].m_GetObj!.ActiveSelf);
    }

    [Fact]
    public void A_gift_opened_up_today_says_so_and_ignores_its_button_even_after_the_cool_down()
    {
        DailyGiftTemplate first = DataManager.Instance.dailyGiftConfig!.dailyGiftDic.Values.First();
        ui.Records.SetDailyGiftOpenCount(first.id, first.openCount);
        // With no earlier gift time there is no cool-down to blame, so the used-up count alone
        // must disable the cell. Both values are written before Open because the cells are checked
        // straight after it.
        ui.Records.LastDailyGiftTime = 0;
        List<DailyItemInfo> cells = Open();

        Assert.Equal(0, cells[0].leftCount);
        Assert.False(cells[0].m_GetObj!.ActiveSelf);
        Assert.Equal(DataManager.Instance.Localization("daily_count_exhausted"), cells[0].m_CantGetText!.Value);
        Assert.True(cells[1].m_GetObj!.ActiveSelf);

        int shown = RewardedVideoStandIn.Current?.Shown ?? 0;
        cells[0].OnBtnClick();
        Assert.Equal(shown, RewardedVideoStandIn.Current?.Shown ?? 0);
    }
}
