/*
 * Loads achievement goals from JSON into a dictionary by id, whose keys
 * Achievement_NetworkDiskData.MargeData walks to align a player's stored cells, and which
 * Achievement_UIData.Load queries to pair each cell with its row.
 */
using Valkora.Core;
using Valkora.Screens.Shop;

namespace Valkora.Screens.Liveops;

/// <summary>One goal of "achievement_config" with its reward.</summary>
public sealed class Achievement
{
    public int id;
    public string? info;
    public int type;
    [ValueRange(0, ValueRangeAttribute.Amount)]
    public int quantity;
    /// <summary>
    /// Compared with a reported number, as an exact match or a minimum; the counting kinds, types 5
    /// and 6, are reached by quantity instead.
    /// </summary>
    public int keyNumber;
    public Goods[]? reward;
}

/// <summary>The achievements by id, in table order.</summary>
public sealed class AchievementConfig
{
    public const string Table = "achievement_config";

    public sealed class AchievementArray
    {
        public Achievement?[]? array;
    }

    public readonly Dictionary<int, Achievement> compDefDic = new();

    public void FromJson(string json)
    {
        var holder = TableText.Read<AchievementArray>(Table, json);
        // Cleared only once Read has returned, so an exception there leaves the earlier rows in
        // place.
        compDefDic.Clear();
        foreach (Achievement row in TableText.RowsOf(holder.array, Table))
        {
            TableText.Add(Table, compDefDic, row.id, row);
        }
    }

    public Achievement? GetAchievementByID(int id) => compDefDic.GetValueOrDefault(id);

    /// <summary>Every achievement, in table order.</summary>
    public Dictionary<int, Achievement> GetDateCurrentSeason() => compDefDic;
}
