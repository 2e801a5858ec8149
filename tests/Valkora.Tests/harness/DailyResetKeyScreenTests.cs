/*
 * Plays through to the home, marks the day gift as bought, presses Q, then judges from the log and
 * that mark whether the reset ran.
 */
using Valkora.Core;
using Valkora.Engine;
using Valkora.PlayerData;
using Valkora.Screens.Common;
using Valkora.UI.Frame;

namespace Valkora.Tests.Harness;

/// <summary>Q on the home of a developer build repeats the daily reset; a player's build ignores the key.</summary>
public sealed class DailyResetKeyScreenTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Q_on_the_home_repeats_the_daily_reset_only_in_a_developer_build(bool developer)
    {
        await using var game = await ScreenHarness.StartAsync();
        Roads.ToGuideBattle(game);
        Roads.LeaveBattle(game);
        Roads.PastNotices(game);
        game.WaitForTop(ViewConst.VIEW_LEVEL);
        Valkora.Tests.DevTools.DeveloperBuildScope.Set(developer);
        UserData records = DataManager.Instance.userData!;
        records.corePrstData.IsBuyDayGift = 1;

        // The mark has to be 1 before the key, or a reset to 0 would show no change.
        game.Key(KeyCode.Q);
        game.Step();

        // For true the start is logged and 1 drops to 0; for false neither happens.
        Assert.Equal(developer, game.Logged(作弊.Started));
        Assert.Equal(developer ? 0 : 1, records.corePrstData.IsBuyDayGift);
    }
}
