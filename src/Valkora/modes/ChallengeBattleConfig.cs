using Valkora.Core;
using Valkora.Engine;

namespace Valkora.Modes;

/// <summary>A challenge kill milestone: a row of tournament_reward_config.</summary>
public class ChallengeBattleReward
{
    public int id;
    public Goods[]? item_normal;
    public int season_id;

    /// <summary>Kill threshold: reached when the accumulated kills are at least this value.</summary>
    [ValueRange(0, ValueRangeAttribute.Amount)]
    public int waves;
}

/// <summary>The challenge kill milestones, in table order.</summary>
public class ChallengeBattleConfig
{
    public class ChallengeBattleRewardArray { public ChallengeBattleReward[]? array; }

    public readonly Dictionary<int, ChallengeBattleReward> challengeBattleRewardDic = [];

    public void FromJson(string json)
    {
        ChallengeBattleRewardArray rows = TableText.Read<ChallengeBattleRewardArray>("tournament_reward_config", json);
        challengeBattleRewardDic.Clear();
        foreach (ChallengeBattleReward row in rows.array ?? [])
        {
            challengeBattleRewardDic.Add(row.id, row);
        }
    }

    public ChallengeBattleReward? GetChallengeBattleRewardByID(int id) =>
        challengeBattleRewardDic.TryGetValue(id, out ChallengeBattleReward? row) ? row : null;
}
