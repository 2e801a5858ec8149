using Valkora.Engine;

namespace Valkora.Core;

/// <summary>Integer splitting of game amounts.</summary>
public static class MathUtil
{
    private static readonly EngineLocal<Func<int, int>> s_rewardScale = new(static () => Unscaled, resetsWithEngine: false);

    /// <summary>
    /// Scales a reward total by the current difficulty's reward factor; the difficulty module installs its
    /// scaling here, the default leaves the total as it is.
    /// </summary>
    public static Func<int, int> RewardScale { get => s_rewardScale.Value; set => s_rewardScale.Value = value; }

    // A new engine starts without the difficulty module's scaling.
    static MathUtil() => EngineStatics.RegisterReset(static () => RewardScale = Unscaled);

    private static int Unscaled(int total) => total;

    /// <summary>
    /// Splits the difficulty-scaled total over the weights: each index gets its truncated share, and the units left
    /// over go one each to randomly drawn indices. Weights summing below 1 give zeros.
    /// </summary>
    public static int[] DistributeToInt(int total, int[] weights)
    {
        int scaled = RewardScale(total);
        var result = new int[weights.Length];
        int sum = 0;
        foreach (int w in weights)
        {
            sum += w;
        }

        if (sum < 1)
        {
            return result;
        }

        int given = 0;
        for (int i = 0; i < weights.Length; i++)
        {
            float share = (float)scaled * weights[i] / sum;
            result[i] = (int)share;
            given += result[i];
        }

        int rest = scaled - given;
        var candidates = new List<int>(weights.Length);
        for (int i = 0; i < weights.Length; i++)
        {
            candidates.Add(i);
        }

        while (rest > 0 && candidates.Count > 0)
        {
            int pick = GameRandom.Range(0, candidates.Count);
            result[candidates[pick]]++;
            candidates.RemoveAt(pick);
            rest--;
        }

        return result;
    }
}
