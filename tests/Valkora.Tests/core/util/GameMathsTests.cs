/*
 * Pins the numeric behaviour of GameUtil and the Valkora MathUtil: spline sampling, path
 * smoothing, shake strengths, weighted picks, signed angles and splitting a total into whole
 * shares. Expected values are worked out by hand from small inputs. Random methods draw from the
 * static GameRandom.Generator, so their tests open a CoreTestState, and those that study the draws
 * replace the generator with a seeded one. Where the result may vary, a test loops over many seeds
 * or checks a range.
 */
using System.Numerics;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;
using MathUtil = Valkora.Core.MathUtil;

namespace Valkora.Tests.Core;

public class GameMathsTests
{
    /// <summary>
    /// The first and last points only shape the curve, which runs from the second to the fourth.
    /// Five points therefore give two sections, and t = 0.5 falls on the middle point (2, 1, 0).
    /// </summary>
    private static readonly Vector3[] Points =
    [
        new(0, 0, 0), new(1, 0, 0), new(2, 1, 0), new(4, 1, 0), new(5, 0, 0),
    ];

    public static TheoryData<float, Vector3> SplinePoints => new()
    {
        { 0f, new Vector3(1, 0, 0) },
        { -1f, new Vector3(1, 0, 0) },
        // Section 0 at u = 0.5: 0.5 * ((1, -2)/8 + (-1, 3)/4 + (2, 1)/2 + (2, 0)).
        { 0.25f, new Vector3(1.4375f, 0.5f, 0) },
        { 0.5f, new Vector3(2, 1, 0) },
        // Section 1 at u = 0.5: 0.5 * ((-2, 0)/8 + (3, -1)/4 + (3, 1)/2 + (4, 2)).
        { 0.75f, new Vector3(3, 1.125f, 0) },
        { 1f, new Vector3(4, 1, 0) },
    };

    [Theory]
    [MemberData(nameof(SplinePoints))]
    public void Interp3D_is_the_catmull_rom_spline_through_the_inner_points(float t, Vector3 expected)
    {
        Vector3 p = GameUtil.Interp3D(Points, t);

        Assert.Equal(expected.X, p.X, 4);
        Assert.Equal(expected.Y, p.Y, 4);
        Assert.Equal(expected.Z, p.Z, 4);
    }

    /// <summary>
    /// The last two values are not named levels; they fall back to 0.05, the same as VeryLight.
    /// </summary>
    [Theory]
    [InlineData(CameraShakeLevel.VeryLight, 0.05f)]
    [InlineData(CameraShakeLevel.Light, 0.1f)]
    [InlineData(CameraShakeLevel.Medium, 0.2f)]
    [InlineData(CameraShakeLevel.Heavy, 0.3f)]
    [InlineData(CameraShakeLevel.VeryHeavy, 0.5f)]
    [InlineData((CameraShakeLevel)0, 0.05f)]
    [InlineData((CameraShakeLevel)9, 0.05f)]
    public void Shake_levels_map_to_their_strengths(CameraShakeLevel level, float strength)
        => Assert.Equal(strength, GameUtil.ToFinalLevel(level));

    /// <summary>
    /// Values of t from 1 to 2 still move the result, so callers that want to stop at the last
    /// inner point must limit t to 1 themselves. Above 2 the result no longer changes: 7 gives the
    /// same point as 2.
    /// </summary>
    [Fact]
    public void Interp3D_clamps_t_to_2_not_1()
    {
        Assert.Equal(GameUtil.Interp3D(Points, 2f), GameUtil.Interp3D(Points, 7f));
        Assert.NotEqual(GameUtil.Interp3D(Points, 1f), GameUtil.Interp3D(Points, 1.5f));
    }

    [Fact]
    public void PathControlPointGenerator_samples_n_times_smooth_points_from_first_to_last()
    {
        Vector3[] path = [new(0, 0, 0), new(1, 2, 0), new(3, 2, 1)];

        Vector3[] smooth = GameUtil.PathControlPointGenerator(path, 4);

        // Three points times a smoothing of 4 give 12 samples, with both ends of the path
        // included.
        Assert.Equal(12, smooth.Length);
        Assert.Equal(path[0], smooth[0]);
        Assert.Equal(path[2].X, smooth[^1].X, 4);
        Assert.Equal(path[2].Y, smooth[^1].Y, 4);
        Assert.Equal(path[2].Z, smooth[^1].Z, 4);
    }

    /// <summary>
    /// The first case has enough points but a smoothing of 1; the other two have fewer than three
    /// points. Either is enough to get the points back unsmoothed, in a new array that the caller
    /// may change freely.
    /// </summary>
    [Theory]
    [InlineData(3, 1)]
    [InlineData(2, 5)]
    [InlineData(1, 5)]
    public void PathControlPointGenerator_copies_short_paths_and_unsmoothed_ones(int count, int smooth)
    {
        Vector3[] path = Points[..count];

        Vector3[] result = GameUtil.PathControlPointGenerator(path, smooth);

        Assert.Equal(path, result);
        Assert.NotSame(path, result);
        Assert.Empty(GameUtil.PathControlPointGenerator([], 4));
    }

    [Fact]
    public void RandomWithWeight_of_one_weight_is_0_without_a_draw()
    {
        using var state = new CoreTestState();
        int[] weights = [5];
        RandomState before = GameRandom.State;

        Assert.Equal(0, GameUtil.RandomWithWeight(weights));
        // An equal generator state before and after proves that no random number was used up, so a
        // one-entry list does not shift later draws.
        Assert.Equal(before, GameRandom.State);
        Assert.Equal([5], weights);
    }

    [Fact]
    public void RandomWithWeight_raises_weights_below_1_in_the_callers_array()
    {
        using var state = new CoreTestState();
        int[] weights = [0, 0];
        BatchTriggerWeight[] groups = [new() { group = 1, weight = -3 }, new() { group = 2, weight = 4 }];

        var picked = new HashSet<int>();
        for (int seed = 0; seed < 64; seed++)
        {
            // A new seed for each round varies the draw. With both weights raised to 1, each index
            // has an even chance, and 64 rounds must show both.
            GameRandom.Generator = new RandomGenerator(seed);
            picked.Add(GameUtil.RandomWithWeight(weights));
        }

        GameUtil.RandomWithWeight(groups);

        Assert.Equal([1, 1], weights);
        Assert.Equal([0, 1], picked.Order());
        // The overload for trigger groups also writes into the caller's objects: -3 becomes 1.
        Assert.Equal(1, groups[0].weight);
    }

    [Fact]
    public void RandomWithWeight_maps_each_draw_to_the_first_index_whose_weight_covers_it()
    {
        using var state = new CoreTestState();
        // The weights 1, 3 and 2 add up to 6, with running sums 1, 4 and 6. A draw of 1 gives
        // index 0, draws 2 to 4 give index 1, and 5 or 6 give index 2.
        int[] expected = [0, 1, 1, 1, 2, 2];
        for (int seed = 0; seed < 200; seed++)
        {
            // A second generator with the same seed predicts the draw that RandomWithWeight will
            // make. The upper bound is exclusive, so r runs from 1 to 6.
            int r = new RandomGenerator(seed).Range(1, 7);
            GameRandom.Generator = new RandomGenerator(seed);
            Assert.Equal(expected[r - 1], GameUtil.RandomWithWeight([1, 3, 2]));
        }
    }

    /// <summary>
    /// Turning from +Z to +X gives a cross product along +Y and a positive angle; turning to -X
    /// flips both. For opposite vectors the cross product is zero and the angle stays +180. The
    /// targets are int arrays because attribute arguments cannot hold a Vector3.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 0, 0 }, 90f)]
    [InlineData(new[] { -1, 0, 0 }, -90f)]
    [InlineData(new[] { 0, 0, 1 }, 0f)]
    [InlineData(new[] { 0, 0, -1 }, 180f)]
    public void AngleSigned_is_negative_when_the_cross_product_points_down(int[] to, float expected)
    {
        float angle = GameUtil.AngleSigned(new Vector3(0, 0, 1), new Vector3(to[0], to[1], to[2]));

        Assert.Equal(expected, angle, 3);
    }

    [Fact]
    public void DistributeToInt_gives_truncated_shares_and_one_extra_unit_to_a_random_index()
    {
        using var state = new CoreTestState();
        var extraIndices = new HashSet<int>();
        for (int seed = 0; seed < 64; seed++)
        {
            GameRandom.Generator = new RandomGenerator(seed);
            int[] split = MathUtil.DistributeToInt(10, [1, 1, 1]);

            Assert.Equal(10, split.Sum());
            // 10 split three ways is 3.33 each, cut to 3. That leaves 1 unit, so one index gets 4
            // and the other two keep 3.
            Assert.Equal(2, split.Count(v => v == 3));
            extraIndices.Add(Array.IndexOf(split, 4));
        }

        Assert.Equal([0, 1, 2], extraIndices.Order());
    }

    /// <summary>
    /// For 7 with weights 2, 1 and 0 the exact shares are 4.67, 2.33 and 0, cut to 4, 2 and 0, with
    /// 1 unit left over. When the weights sum to 0 nothing is handed out, and an empty list gives
    /// an empty result.
    /// </summary>
    [Theory]
    [InlineData(7, new[] { 2, 1, 0 }, new[] { 4, 2, 0 }, 1)]
    [InlineData(9, new[] { 3, 0 }, new[] { 9, 0 }, 0)]
    [InlineData(5, new[] { 0, 0 }, new[] { 0, 0 }, 0)]
    [InlineData(5, new int[0], new int[0], 0)]
    public void DistributeToInt_splits_by_weight(int total, int[] weights, int[] bases, int extras)
    {
        using var state = new CoreTestState();

        int[] split = MathUtil.DistributeToInt(total, weights);

        Assert.Equal(weights.Length, split.Length);
        Assert.Equal(bases.Sum() + extras, split.Sum());
        for (int i = 0; i < split.Length; i++)
        {
            // The index that gets the extra unit is random, so each share may be its base or one
            // more; the sum above fixes how many extras there are.
            Assert.InRange(split[i], bases[i], bases[i] + 1);
        }
    }

    [Fact]
    public void DistributeToInt_splits_the_reward_scaled_total()
    {
        using var state = new CoreTestState();
        // The hook is static and is applied to the total before the split: 6 becomes 12, shared as
        // 6 and 6.
        MathUtil.RewardScale = total => total * 2;

        Assert.Equal([6, 6], MathUtil.DistributeToInt(6, [1, 1]));
    }
}
