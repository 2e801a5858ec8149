using System.Numerics;

namespace Valkora.Engine;

/// <summary>
/// The engine's xorshift128 generator. Integer ranges exclude the upper bound, float ranges include both bounds.
/// </summary>
public sealed class RandomGenerator
{
    private RandomState _state;

    public RandomGenerator(int seed) => InitState(seed);

    /// <summary>The generator's words; setting a saved _state replays the numbers drawn after it.</summary>
    public RandomState State
    {
        get => _state;
        set
        {
            // xorshift sticks at zero for ever; an all-zero _state would make every draw 0.
            _state = value.s0 == 0 && value.s1 == 0 && value.s2 == 0 && value.s3 == 0 ? Seeded(0) : value;
        }
    }

    /// <summary>A float in [0, 1], both ends reachable.</summary>
    public float Value => MathF.Min(NextUInt() / (float)uint.MaxValue, 1f);

    /// <summary>A uniform point inside the unit circle.</summary>
    public Vector2 InsideUnitCircle
    {
        get
        {
            float angle = Value * 2f * MathF.PI;
            float radius = MathF.Sqrt(Value);
            return new Vector2(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius);
        }
    }

    /// <summary>A uniform point inside the unit sphere.</summary>
    public Vector3 InsideUnitSphere => OnUnitSphere * MathF.Cbrt(Value);

    /// <summary>A uniform point on the unit sphere's surface.</summary>
    public Vector3 OnUnitSphere
    {
        get
        {
            float z = (Value * 2f) - 1f;
            float angle = Value * 2f * MathF.PI;
            float ring = MathF.Sqrt(MathF.Max(0f, 1f - (z * z)));
            return new Vector3(MathF.Cos(angle) * ring, MathF.Sin(angle) * ring, z);
        }
    }

    /// <summary>Seeds the four words from one integer (the same seed always gives the same sequence).</summary>
    public void InitState(int seed) => _state = Seeded(seed);

    /// <summary>The next raw 32-bit word.</summary>
    public uint NextUInt()
    {
        uint t = _state.s0;
        t ^= t << 11;
        t ^= t >> 8;
        _state.s0 = _state.s1;
        _state.s1 = _state.s2;
        _state.s2 = _state.s3;
        _state.s3 = _state.s3 ^ (_state.s3 >> 19) ^ t;
        return _state.s3;
    }

    /// <summary>
    /// An integer in [min, max); equal bounds give min; with min greater than max the result is in (max, min].
    /// </summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (minInclusive == maxExclusive)
        {
            return minInclusive;
        }

        if (minInclusive < maxExclusive)
        {
            ulong span = (ulong)((long)maxExclusive - minInclusive);
            return (int)(minInclusive + (long)(NextUInt() % span));
        }

        ulong reversed = (ulong)((long)minInclusive - maxExclusive);
        return (int)(minInclusive - (long)(NextUInt() % reversed));
    }

    private static RandomState Seeded(int seed)
    {
        uint s0 = unchecked((uint)seed);
        uint s1 = unchecked((s0 * 1812433253u) + 1u);
        uint s2 = unchecked((s1 * 1812433253u) + 1u);
        uint s3 = unchecked((s2 * 1812433253u) + 1u);
        return new RandomState(s0, s1, s2, s3);
    }

    /// <summary>A float in [min, max], both bounds included.</summary>
    public float Range(float minInclusive, float maxInclusive) => minInclusive + ((maxInclusive - minInclusive) * Value);
}
