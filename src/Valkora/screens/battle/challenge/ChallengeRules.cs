using System.Globalization;
using Valkora.Modes;

namespace Valkora.Screens.Battle;

/// <summary>The challenge screens' figures that do not need a window: milestone bars and rank sprites.</summary>
public static class ChallengeRules
{
    /// <summary>
    /// The fill of a milestone's bar at a kill count. Below the threshold the lower half fills from the midpoint
    /// between the previous threshold and this one; at or above it the upper half fills towards the midpoint to the
    /// next threshold (the last two rows fill whole once reached).
    /// </summary>
    public static float BarFill(ChallengeBattleConfig table, int id, int kills)
    {
        ArgumentNullException.ThrowIfNull(table);
        if (table.GetChallengeBattleRewardByID(id) is not { } row) return 0f;
        ChallengeBattleReward? next = id < table.challengeBattleRewardDic.Count - 1 ? table.GetChallengeBattleRewardByID(id + 1) : null;
        return BarFill(row.waves, kills, id == 1, table.GetChallengeBattleRewardByID(id - 1)?.waves ?? 0, next is not null, next?.waves ?? 0);
    }

    /// <summary>
    /// The milestone bar's rule on bare numbers, shared by the kill and the wave milestones: the first milestone's
    /// lower half fills from 0; a later one's from the midpoint to the <paramref name="previous"/> threshold; once
    /// reached, the upper half fills towards the midpoint to the <paramref name="next"/> one when there is one.
    /// </summary>
    public static float BarFill(float threshold, float achieved, bool first, float previous, bool hasNext, float next)
    {
        float w = threshold;
        if (achieved < w)
        {
            if (first) return w <= 0 ? 0f : achieved / w * 0.5f;
            float d = w - previous;
            if (d <= 0f || achieved < w - (d / 2f)) return 0f;
            return ((achieved - w) / d) + 0.5f;
        }

        if (hasNext)
        {
            float d = next - w;
            if (d <= 0f || achieved >= w + (d / 2f)) return 1f;
            return ((achieved - w) / d) + 0.5f;
        }

        return 1f;
    }

    /// <summary>Which of the three rank sprites a position shows.</summary>
    public static int RankSpriteIndex(int number) => ((number % 3) + 3) % 3;

    /// <summary>A milestone's title: the threshold and " kills".</summary>
    public static string Title(int waves) => waves.ToString(CultureInfo.InvariantCulture) + " kills";
}
