using Valkora.Core;
using Valkora.Screens.Shop;

namespace Valkora.Screens.Liveops;

/// <summary>One score box of "daily_quest_reward_config".</summary>
public sealed class DailyQuestReward
{
    public int id;
    [ValueRange(0, ValueRangeAttribute.Amount)]
    public int exp;
    public Goods[]? reward;
}

/// <summary>The daily score boxes by id, box 1 first.</summary>
public sealed class DailyQuestRewardConfig
{
    public const string Table = "daily_quest_reward_config";

    public sealed class DailyQuestRewardArray
    {
        public DailyQuestReward?[]? array;
    }

    public readonly Dictionary<int, DailyQuestReward> compDefDic = new();

    public void FromJson(string json)
    {
        var holder = TableText.Read<DailyQuestRewardArray>(Table, json);
        compDefDic.Clear();
        foreach (DailyQuestReward row in TableText.RowsOf(holder.array, Table))
        {
            TableText.Add(Table, compDefDic, row.id, row);
        }
    }

    public DailyQuestReward? GetDailyQuestRewardByID(int id) => compDefDic.GetValueOrDefault(id);

    /// <summary>
    /// Something waits to be taken: a box past the highest opened one (boxes count from 1 in table order) whose
    /// threshold the day's score reaches, or a finished quest that is not claimed.
    /// </summary>
    public bool IsHaveRewardCanGet(int score, int boxRewardGetIndex, DailyQuestConfig quests, Func<int, DailyQuestData?> getDailyQuest)
    {
        int i = 0;
        foreach (DailyQuestReward box in compDefDic.Values)
        {
            i++;
            if (i > boxRewardGetIndex && score >= box.exp)
            {
                return true;
            }
        }

        foreach (DailyQuest quest in quests.compDefDic.Values)
        {
            DailyQuestData? data = getDailyQuest(quest.id);
            if (data != null && data.progress >= quest.quantity && !data.isGetReward)
            {
                return true;
            }
        }

        return false;
    }
}
