/*
 * Loads the daily gift rows into a dictionary keyed by id and hands them out one at a time.
 * FromJson has to run before the lookup finds anything, and calling it again replaces the earlier
 * rows. An id without a row gives null, which callers must handle.
 */
using Valkora.Core;

namespace Valkora.Screens.Shop;

/// <summary>What a daily gift gives.</summary>
public enum DailyGiftType
{
    star = 1,
    resource = 2,
    diamond = 3,
}

/// <summary>One gift of "daily_gift_config".</summary>
public sealed class DailyGiftTemplate
{
    public int id;
    /// <summary>
    /// The enum starts at 1, so a row that sets no type keeps 0, which matches none of its names.
    /// </summary>
    public DailyGiftType type;
    public string? name_key;
    public string? iconRes;
    [ValueRange(0, ValueRangeAttribute.Amount)]
    public int openCount;
    [RefersTo("item_drop_group")]
    public int[]? dropgroupid;
    [ValueRange(0, ValueRangeAttribute.Amount)]
    public int Outputcoefficient;
}

/// <summary>The daily gifts by id, in table order.</summary>
public sealed class DailyGiftConfig
{
    public const string Table = "daily_gift_config";

    public sealed class DailyGiftTemplateArray
    {
        public DailyGiftTemplate?[]? array;
    }

    public readonly Dictionary<int, DailyGiftTemplate> dailyGiftDic = new();

    public void FromJson(string json)
    {
        var holder = TableText.Read<DailyGiftTemplateArray>(Table, json);
        // Cleared only after Read has returned, so an exception from Read leaves the earlier gifts
        // in place.
        dailyGiftDic.Clear();
        foreach (DailyGiftTemplate row in TableText.RowsOf(holder.array, Table))
        {
            TableText.Add(Table, dailyGiftDic, row.id, row);
        }
    }

    public DailyGiftTemplate? GetDailyGiftTemplate(int id) => dailyGiftDic.GetValueOrDefault(id);
}
