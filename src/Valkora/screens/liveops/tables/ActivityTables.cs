using System.Globalization;
using Valkora.Core;
using Valkora.Screens.Shop;

namespace Valkora.Screens.Liveops;

/// <summary>One period of the dated daily-task event ("activity_opentime"); times are OLE Automation dates.</summary>
public sealed class ActivityOpentime_element
{
    public int id;
    public string? StartTime;
    public string? EndTime;
    public int activityID;
}

/// <summary>One task of the dated daily-task event ("activity_dailytask_config").</summary>
public sealed class ActivityDailyTask_element
{
    public int id;
    [ValueRange(0, ValueRangeAttribute.Amount)]
    public int day;
    public string? name;
    public string? languageID;
    public int type;
    public int target;
    [ValueRange(0, ValueRangeAttribute.Amount)]
    public int time;
    [ValueRange(0, ValueRangeAttribute.Amount)]
    public int reward;
    public int activityID;
}

/// <summary>The event periods by id, in table order.</summary>
public sealed class ActivityOpentimeConfig
{
    public const string Table = "activity_opentime";

    public sealed class ActivityOpentimeArray
    {
        public ActivityOpentime_element?[]? array;
    }

    public readonly Dictionary<int, ActivityOpentime_element> compDefDic = new();

    public void FromJson(string json)
    {
        var holder = TableText.Read<ActivityOpentimeArray>(Table, json);
        compDefDic.Clear();
        foreach (ActivityOpentime_element row in TableText.RowsOf(holder.array, Table))
        {
            TableText.Add(Table, compDefDic, row.id, row);
        }
    }

    public ActivityOpentime_element? GetElement(int id) => compDefDic.GetValueOrDefault(id);

    public Dictionary<int, ActivityOpentime_element> GetDateCurrentSeason() => compDefDic;
}

/// <summary>The event tasks by id, in table order.</summary>
public sealed class ActivityDailyTaskConfig
{
    public const string Table = "activity_dailytask_config";

    public sealed class ActivityDailyTaskArray
    {
        public ActivityDailyTask_element?[]? array;
    }

    public readonly Dictionary<int, ActivityDailyTask_element> compDefDic = new();

    public void FromJson(string json)
    {
        var holder = TableText.Read<ActivityDailyTaskArray>(Table, json);
        compDefDic.Clear();
        foreach (ActivityDailyTask_element row in TableText.RowsOf(holder.array, Table))
        {
            TableText.Add(Table, compDefDic, row.id, row);
        }
    }

    public ActivityDailyTask_element? GetElement(int id) => compDefDic.GetValueOrDefault(id);

    public Dictionary<int, ActivityDailyTask_element> GetDateCurrentSeason() => compDefDic;
}

/// <summary>The date rule of the event period table.</summary>
public static class ActivityOpenTimeTableExtend
{
    /// <summary>
    /// Reads an OLE Automation date written as a decimal number (days since 1899-12-30 00:00, the fraction the
    /// time of day) as a wall-clock date-time without a time zone.
    /// </summary>
    public static DateTime To_ActivityOpenTimeTable_DateTime(this string? text)
    {
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double oaDate))
        {
            throw new FormatException($"{ActivityOpentimeConfig.Table}: \"{text}\" is not a decimal date");
        }

        return DateTime.FromOADate(oaDate);
    }
}
