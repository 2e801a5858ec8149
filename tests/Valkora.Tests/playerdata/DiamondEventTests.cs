using Valkora.Screens.Liveops;
using Valkora.UI.Frame;

namespace Valkora.Tests.PlayerData;

/// <summary>Only diamonds going down count for the dated daily-task event "diamonds decreased".</summary>
public sealed class DiamondEventTests : RecordsFixture
{
    public DiamondEventTests() => UIManagerMaster.Inst.Add(new ActivityDailyTask_UIManager());

    protected override void Dispose(bool disposing)
    {
        UIManagerMaster.Inst.Clear();
        base.Dispose(disposing);
    }

    [Theory]
    [InlineData(-1, 1)]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    public void Setting_the_diamonds_reports_the_event_only_when_they_go_down(int change, int reported)
    {
        records.DiamondCount = 100;
        Log.Clear();

        records.DiamondCount = 100 + change;

        Assert.Equal(reported, Log.Entries.Count(e => e.Text.StartsWith("ActivityDailyTask: event 10 ", StringComparison.Ordinal)));
    }
}
