using Valkora.Core;
using Valkora.Engine;

namespace Valkora.Modes;

/// <summary>An event mode: a row of event_config (1 endless, 2 boss).</summary>
public class OtherBattleInfo
{
    public int id;
    public string name = "";

    /// <summary>The most tickets a player holds.</summary>
    public int ticket;

    /// <summary>Seconds of the refill period shown on the endless card.</summary>
    public int cooldown;
}

/// <summary>A wave milestone of an event: a row of event_reward_config.</summary>
public class OtherBattleReward
{
    public int id;
    public Goods[]? item_normal;
    public int event_id;
    [ValueRange(0, ValueRangeAttribute.Amount)]
    public int waves;
}

/// <summary>The event modes and their wave milestones.</summary>
public class OtherBattleConfig
{
    public const int EndlessEventId = 1;
    public const int BossEventId = 2;

    public class OtherBattleInfoArray { public OtherBattleInfo[]? array; }
    public class OtherBattleRewardArray { public OtherBattleReward[]? array; }

    public readonly Dictionary<int, OtherBattleInfo> otherBattleInfoDic = [];
    public readonly Dictionary<int, OtherBattleReward> otherBattleRewardDic = [];

    /// <summary>The endless milestones (event 1), in table order.</summary>
    public readonly Dictionary<int, OtherBattleReward> endlessBattleRewardDic = [];

    /// <summary>Reads event_config then event_reward_config; a repeated id fails the load.</summary>
    public void FromJson(string eventJson, string rewardJson)
    {
        OtherBattleInfoArray infos = TableText.Read<OtherBattleInfoArray>("event_config", eventJson);
        OtherBattleRewardArray rewards = TableText.Read<OtherBattleRewardArray>("event_reward_config", rewardJson);
        otherBattleInfoDic.Clear();
        otherBattleRewardDic.Clear();
        endlessBattleRewardDic.Clear();
        int row = 0;
        foreach (OtherBattleInfo info in infos.array ?? [])
        {
            // The refill display divides the time since the last refill by it.
            TableText.RequireAboveZero("event_config", row++, "cooldown", info.cooldown);
            TableText.Add("event_config", otherBattleInfoDic, info.id, info);
        }

        foreach (OtherBattleReward reward in rewards.array ?? [])
        {
            TableText.Add("event_reward_config", otherBattleRewardDic, reward.id, reward);
            if (reward.event_id == EndlessEventId)
            {
                endlessBattleRewardDic.Add(reward.id, reward);
            }
        }
    }

    public OtherBattleInfo? GetOtherBattleInfoByID(int id) =>
        otherBattleInfoDic.TryGetValue(id, out OtherBattleInfo? info) ? info : null;

    public OtherBattleReward? GetOtherBattleRewardByID(int id) =>
        otherBattleRewardDic.TryGetValue(id, out OtherBattleReward? reward) ? reward : null;
}
