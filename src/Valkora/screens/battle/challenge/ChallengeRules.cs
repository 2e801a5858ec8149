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
        float w = row.waves;
        if (kills < row.waves)
        {
            if (id == 1) return w <= 0 ? 0f : kills / w * 0.5f;
            float p = table.GetChallengeBattleRewardByID(id - 1)?.waves ?? 0;
            float d = w - p;
            if (d <= 0f || kills < w - (d / 2f)) return 0f;
            return ((kills - w) / d) + 0.5f;
        }

        if (id < table.challengeBattleRewardDic.Count - 1 && table.GetChallengeBattleRewardByID(id + 1) is { } next)
        {
            float d = next.waves - w;
            if (d <= 0f || kills >= w + (d / 2f)) return 1f;
            return ((kills - w) / d) + 0.5f;
        }

        return 1f;
    }

    /// <summary>Which of the three rank sprites a position shows.</summary>
    public static int RankSpriteIndex(int number) => ((number % 3) + 3) % 3;

    /// <summary>A milestone's title: the threshold and " kills".</summary>
    public static string Title(int waves) => waves.ToString(CultureInfo.InvariantCulture) + " kills";
}
