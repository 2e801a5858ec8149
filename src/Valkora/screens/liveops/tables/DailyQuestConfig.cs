using Valkora.Core;
using Valkora.Screens.Shop;

namespace Valkora.Screens.Liveops;

/// <summary>One quest of "daiy_quest_config": a target count and the score points claiming it adds.</summary>
public sealed class DailyQuest
{
    public int id;
    public string? name;
    [ValueRange(0, ValueRangeAttribute.Amount)]
    public int quantity;
    [ValueRange(0, ValueRangeAttribute.Amount)]
    public int exp;
}

/// <summary>The daily quests by id, in table order.</summary>
public sealed class DailyQuestConfig
{
    // The table name is spelled so in the content set.
    public const string Table = "daiy_quest_config";

    public sealed class DailyQuestArray
    {
        public DailyQuest?[]? array;
    }

    public readonly Dictionary<int, DailyQuest> compDefDic = new();

    public void FromJson(string json)
    {
        var holder = TableText.Read<DailyQuestArray>(Table, json);
        compDefDic.Clear();
        foreach (DailyQuest row in TableText.RowsOf(holder.array, Table))
        {
            TableText.Add(Table, compDefDic, row.id, row);
        }
    }

    public DailyQuest? GetDailyQuestByID(int id) => compDefDic.GetValueOrDefault(id);
}

/// <summary>A player's progress on one daily quest today, kept in the core record.</summary>
public sealed class DailyQuestData
{
    public int id;
    public int progress;
    public bool isGetReward;
}
