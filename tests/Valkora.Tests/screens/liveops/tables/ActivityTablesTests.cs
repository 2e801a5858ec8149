/*
 * Checks how event period times are read from text and how the period and daily task tables are
 * looked up by id. Periods keep StartTime and EndTime as text, and
 * To_ActivityOpenTimeTable_DateTime turns them into dates when they are needed.
 */
using Valkora.Screens.Liveops;

namespace Valkora.Tests.Screens.Liveops;

public class ActivityTablesTests
{
    /// <summary>
    /// The whole part counts days from 30 December 1899 and the fraction is the time of day: 0.5 is
    /// noon and 0.25 is 6:00. The row ending in .4166666667 lies a few microseconds past 10:00, so
    /// it passes only because the conversion rounds to milliseconds.
    /// </summary>
    public static TheoryData<string, DateTime> OaDates => new()
    {
        { "0", new DateTime(1899, 12, 30) },
        { "1", new DateTime(1899, 12, 31) },
        { "44317", new DateTime(2021, 5, 1) },
        { "44317.5", new DateTime(2021, 5, 1, 12, 0, 0) },
        { "44317.4166666667", new DateTime(2021, 5, 1, 10, 0, 0) },
        { "45658.25", new DateTime(2025, 1, 1, 6, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(OaDates))]
    public void Period_times_are_ole_automation_days_since_the_end_of_1899(string text, DateTime expected)
    {
        DateTime value = text.To_ActivityOpenTimeTable_DateTime();

        Assert.Equal(expected, value);
        // DateTime equality ignores the kind, so it needs its own check.
        Assert.Equal(DateTimeKind.Unspecified, value.Kind);
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("2021/5/1")]
    [InlineData("44317,5")]
    public void Period_times_that_are_not_decimal_numbers_are_refused(string? text)
    {
        // The comma in "44317,5" must be refused, not read as a decimal or grouping sign, whatever
        // the machine's culture.
        Assert.Throws<FormatException>(() => text.To_ActivityOpenTimeTable_DateTime());
    }

    [Fact]
    public void Periods_and_tasks_are_indexed_by_id_in_table_order()
    {
        var periods = new ActivityOpentimeConfig();
        var tasks = new ActivityDailyTaskConfig();

        periods.FromJson("""{"array": [{"id": 2, "StartTime": "44317", "EndTime": "44324", "activityID": 1}]}""");
        tasks.FromJson("""
            {"array": [
              {"id": 11, "day": 1, "name": "Watch a video", "languageID": "act_task_video", "type": 1, "target": -1, "time": 1, "reward": 10, "activityID": 1},
              {"id": 10, "day": 1, "type": 13, "target": 5, "time": 2, "reward": 30, "activityID": 1}
            ]}
            """);

        Assert.Equal(1, periods.GetElement(2)!.activityID);
        Assert.Null(periods.GetElement(1));
        // The file order 11, 10 is kept, not sorted.
        Assert.Equal([11, 10], tasks.GetDateCurrentSeason().Keys);
        ActivityDailyTask_element nightmare = tasks.GetElement(10)!;
        Assert.Equal((13, 5, 2, 30), (nightmare.type, nightmare.target, nightmare.time, nightmare.reward));
        Assert.Null(tasks.GetElement(12));
    }
}
