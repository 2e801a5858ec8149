/*
 * Holds the generator's four words as a plain value compared word by word, so a copy taken from
 * RandomGenerator.State is a snapshot that later draws don't change.
 */
namespace Valkora.Engine;

/// <summary>The four words of a <see cref="RandomGenerator"/>; saving and restoring it replays the sequence.</summary>
public struct RandomState : IEquatable<RandomState>
{
    public uint s0;
    public uint s1;
    public uint s2;
    public uint s3;

    /// <summary>
    /// Accepts four zeros, but RandomGenerator.State swaps such a value for the seed 0 state.
    /// </summary>
    public RandomState(uint s0, uint s1, uint s2, uint s3)
    {
        this.s0 = s0;
        this.s1 = s1;
        this.s2 = s2;
        this.s3 = s3;
    }

    public static bool operator ==(RandomState x, RandomState y) => x.Equals(y);

    public static bool operator !=(RandomState x, RandomState y) => !x.Equals(y);

    public readonly bool Equals(RandomState other) =>
        s0 == other.s0 && s1 == other.s1 && s2 == other.s2 && s3 == other.s3;

    public override readonly bool Equals(object? obj) => obj is RandomState other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(s0, s1, s2, s3);
}
