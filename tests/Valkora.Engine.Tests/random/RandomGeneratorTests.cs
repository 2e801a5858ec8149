/*
 * Pins down the ranges, the seeding and the state handling of RandomGenerator, and shows that the
 * static GameRandom passes its calls on to one. Edge values are reached by setting a crafted
 * RandomState whose next word is known; the spread of values is checked by many draws from a fixed
 * seed, so a run gives the same result each time. A draw moves the state on, so a test that needs
 * a crafted word again must set the state again.
 */
using System.Numerics;
using Valkora.Engine.Tests.Logging;

namespace Valkora.Engine.Tests.Rng;

public sealed class RandomGeneratorTests
{
    // s0 = 0 makes the mixed-in word 0, and s3 = F ^ (F >> 19) makes the next output F = uint.MaxValue.
    private static readonly RandomState NextIsMax = new(0, 1, 2, 0xFFFFFFFFu ^ (0xFFFFFFFFu >> 19));
    /// <summary>
    /// With s0 and s3 both 0, each term of the next word is 0. The words 1 and 2 play no part in
    /// that output but keep this from being the all-zero state, which has its own test.
    /// </summary>
    private static readonly RandomState NextIsZero = new(0, 1, 2, 0);

    [Theory]
    [InlineData(0, 10)]
    [InlineData(-5, 5)]
    [InlineData(3, 4)]
    [InlineData(-3, -1)]
    public void Int_range_excludes_the_upper_bound_and_reaches_every_other_value(int min, int max)
    {
        var random = new RandomGenerator(1234);
        var seen = new HashSet<int>();

        for (int i = 0; i < 20000; i++)
        {
            int value = random.Range(min, max);
            Assert.InRange(value, min, max - 1);
            seen.Add(value);
        }

        // Every value has to turn up: -5 to 5 gives the 10 values -5 to 4, and 3 to 4 gives only
        // 3. With at most 10 values, 20000 draws leave practically no chance of a gap.
        Assert.Equal(max - min, seen.Count);
    }

    /// <summary>
    /// Min stays included and max excluded when the bounds are reversed: 10 and 5 give 6 to 10,
    /// five values, and 0 and -3 give -2 to 0.
    /// </summary>
    [Theory]
    [InlineData(10, 5)]
    [InlineData(0, -3)]
    public void Int_range_with_reversed_bounds_gives_values_above_max_up_to_min(int min, int max)
    {
        var random = new RandomGenerator(99);
        var seen = new HashSet<int>();

        for (int i = 0; i < 20000; i++)
        {
            int value = random.Range(min, max);
            Assert.InRange(value, max + 1, min);
            seen.Add(value);
        }

        Assert.Equal(min - max, seen.Count);
    }

    /// <summary>
    /// An empty range returns the bound itself instead of throwing or dividing by zero.
    /// </summary>
    [Theory]
    [InlineData(7)]
    [InlineData(-7)]
    [InlineData(int.MaxValue)]
    public void Int_range_with_equal_bounds_returns_min(int bound)
    {
        var random = new RandomGenerator(5);
        Assert.Equal(bound, random.Range(bound, bound));
    }

    [Fact]
    public void Int_range_over_the_whole_int_span_does_not_overflow()
    {
        // The span is 4294967295, more than an int can hold, so the width has to be computed in a
        // wider or unsigned type.
        var random = new RandomGenerator(3);
        for (int i = 0; i < 1000; i++)
        {
            Assert.NotEqual(int.MaxValue, random.Range(int.MinValue, int.MaxValue));
        }
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-2.5f, 4f)]
    [InlineData(10f, 20f)]
    public void Float_range_includes_both_bounds(float min, float max)
    {
        var random = new RandomGenerator(0) { State = NextIsMax };
        Assert.Equal(uint.MaxValue, random.NextUInt());
        // The check above used up the crafted word, so the state is set again before the draw
        // under test. The largest word must give max exactly, and the zero word min.
        random.State = NextIsMax;
        Assert.Equal(max, random.Range(min, max));

        random.State = NextIsZero;
        Assert.Equal(min, random.Range(min, max));

        random.InitState(42);
        for (int i = 0; i < 5000; i++)
        {
            Assert.InRange(random.Range(min, max), min, max);
        }
    }

    [Fact]
    public void Value_is_one_for_the_largest_word_and_never_above()
    {
        var random = new RandomGenerator(0) { State = NextIsMax };
        Assert.Equal(1f, random.Value);

        random.InitState(8);
        for (int i = 0; i < 5000; i++)
        {
            Assert.InRange(random.Value, 0f, 1f);
        }
    }

    [Fact]
    public void Seed_words_follow_the_engine_formula()
    {
        var random = new RandomGenerator(1);
        // Each word is the one before times 1812433253 plus 1, wrapped to 32 bits. Seed 1 is s0
        // itself, so s1 = 1812433253 + 1 = 1812433254.
        Assert.Equal(new RandomState(1u, 1812433254u, 1900727103u, 3690981084u), random.State);

        // A negative seed keeps its bits: -1 becomes 0xFFFFFFFF.
        random.InitState(-1);
        Assert.Equal(uint.MaxValue, random.State.s0);
    }

    [Fact]
    public void Same_seed_gives_the_same_sequence_and_other_seeds_differ()
    {
        var a = new RandomGenerator(2024);
        var b = new RandomGenerator(2024);
        var c = new RandomGenerator(2025);

        uint[] first = Draw(a, 50);
        Assert.Equal(first, Draw(b, 50));
        Assert.NotEqual(first, Draw(c, 50));

        a.InitState(2024);
        Assert.Equal(first, Draw(a, 50));
    }

    [Fact]
    public void Restoring_a_saved_state_replays_every_kind_of_draw()
    {
        var random = new RandomGenerator(77);
        // One draw first, so the saved state is one from mid-sequence and not just what the seed
        // gives.
        random.Range(0, 100);
        RandomState saved = random.State;

        // Tuple items are evaluated from left to right, so both tuples draw in the same order. A
        // kind of draw that kept anything outside State would differ the second time.
        var before = (random.Range(0, 1000), random.Range(-1f, 1f), random.Value, random.InsideUnitCircle, random.OnUnitSphere, random.InsideUnitSphere);
        random.State = saved;
        var after = (random.Range(0, 1000), random.Range(-1f, 1f), random.Value, random.InsideUnitCircle, random.OnUnitSphere, random.InsideUnitSphere);

        Assert.Equal(before, after);
    }

    [Fact]
    public void All_zero_state_does_not_stick_at_zero()
    {
        var random = new RandomGenerator(1) { State = default };
        // A plain xorshift step turns four zero words into zero again and would repeat that
        // forever, so the generator must treat this state specially.
        Assert.Contains(Draw(random, 8), word => word != 0);
    }

    [Fact]
    public void Circle_and_sphere_points_stay_in_their_shapes()
    {
        var random = new RandomGenerator(11);
        for (int i = 0; i < 2000; i++)
        {
            // The small margins allow for float rounding near the edge.
            Assert.True(random.InsideUnitCircle.Length() <= 1.0001f);
            Assert.True(random.InsideUnitSphere.Length() <= 1.0001f);
            Assert.InRange(random.OnUnitSphere.Length(), 0.999f, 1.001f);
        }
    }

    [Fact]
    public void Circle_points_cover_all_four_quadrants()
    {
        var random = new RandomGenerator(12);
        var quadrants = new HashSet<(bool, bool)>();
        for (int i = 0; i < 200; i++)
        {
            Vector2 p = random.InsideUnitCircle;
            // The pair of signs names the quadrant. A disc filled on one side only, for example
            // from unsigned coordinates, would leave the set short of four.
            quadrants.Add((p.X >= 0, p.Y >= 0));
        }

        Assert.Equal(4, quadrants.Count);
    }

    /// <summary>
    /// Moves the given generator on by count words, so a second call continues the sequence unless
    /// the generator is seeded again.
    /// </summary>
    private static uint[] Draw(RandomGenerator random, int count)
    {
        var words = new uint[count];
        for (int i = 0; i < count; i++)
        {
            words[i] = random.NextUInt();
        }

        return words;
    }
}

public sealed class GameRandomTests : IDisposable
{
    private readonly OwnEngineContext context = new();

    public void Dispose() => context.Dispose();

    [Fact]
    public void Facade_draws_from_the_injected_generator()
    {
        RandomGenerator original = GameRandom.Generator;
        try
        {
            GameRandom.Generator = new RandomGenerator(500);
            // Same seed as the injected generator, and the calls below come in the same order on
            // both, so they stay in step. The final state comparison also catches a facade call
            // that draws more words than it should.
            var reference = new RandomGenerator(500);

            Assert.Equal(reference.Range(0, 1000), GameRandom.Range(0, 1000));
            Assert.Equal(reference.Range(0f, 5f), GameRandom.Range(0f, 5f));
            Assert.Equal(reference.Value, GameRandom.Value);
            Assert.Equal(reference.InsideUnitCircle, GameRandom.InsideUnitCircle);
            Assert.Equal(reference.InsideUnitSphere, GameRandom.InsideUnitSphere);
            Assert.Equal(reference.OnUnitSphere, GameRandom.OnUnitSphere);
            Assert.Equal(reference.State, GameRandom.State);

            GameRandom.InitState(9);
            Assert.Equal(new RandomGenerator(9).State, GameRandom.Generator.State);
        }
        finally
        {
            // The generator is static state, so it is put back even when an assertion throws.
            GameRandom.Generator = original;
        }
    }
}
