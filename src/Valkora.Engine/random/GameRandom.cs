using System.Numerics;

namespace Valkora.Engine;

/// <summary>The engine's shared random generator; tests replace <see cref="Generator"/> with a seeded one.</summary>
public static class GameRandom
{
    private static RandomGenerator generator = new(unchecked((int)DateTime.UtcNow.Ticks ^ Environment.ProcessId));

    public static RandomGenerator Generator
    {
        get => generator;
        set => generator = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static RandomState State
    {
        get => generator.State;
        set => generator.State = value;
    }

    public static float Value => generator.Value;

    public static Vector2 InsideUnitCircle => generator.InsideUnitCircle;

    public static Vector3 InsideUnitSphere => generator.InsideUnitSphere;

    public static Vector3 OnUnitSphere => generator.OnUnitSphere;

    public static void InitState(int seed) => generator.InitState(seed);

    /// <summary>An integer in [min, max): the upper bound is excluded.</summary>
    public static int Range(int minInclusive, int maxExclusive) => generator.Range(minInclusive, maxExclusive);

    /// <summary>A float in [min, max]: both bounds are included.</summary>
    public static float Range(float minInclusive, float maxInclusive) => generator.Range(minInclusive, maxInclusive);
}
