/*
 * Sets the diamond count up, down and to the same value, and checks how far a daily task of type
 * 10 advances. The task table must be in place before Login.
 */
using Valkora.Core;
using Valkora.Screens.Liveops;
using Valkora.Tests.Screens.Liveops;

namespace Valkora.Tests.PlayerData;

/// <summary>Only diamonds going down count for the dated daily-task event "diamonds spent", once per decrease.</summary>
public sealed class DiamondEventTests : DailyTaskEventFixture
{
    public DiamondEventTests()
    {
        var tasks = new ActivityDailyTaskConfig();
        tasks.FromJson("""{"array": [{"id": 1, "day": 1, "name": "Spend", "type": 10, "target": -1, "time": 3, "reward": 5, "activityID": 1}]}""");
        DataManager.Instance.activityDailyTaskConfig = tasks;
        Login();
    }

    [Theory]
    [InlineData(-1, 1)]
    [InlineData(-60, 1)]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    public void Setting_the_diamonds_reports_the_event_only_when_they_go_down(int change, int reported)
    {
        // A baseline that must not count itself, or the rows expecting 0 would fail.
        records.DiamondCount = 100;

        records.DiamondCount = 100 + change;

        // Spending 60 counts as one event, not 60. The stored record may have no cell until
        // something is reported, which reads as 0.
        Assert.Equal(reported, data.cellDic[1].curTime);
        Assert.Equal(reported, records.corePrstData.activityDailyTaskData.GetCur(1).cells.SingleOrDefault()?.curTime ?? 0);
    }
}
