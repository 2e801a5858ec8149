using System.Numerics;

namespace Valkora.Engine;

/// <summary>The engine's shared random s_generator; tests replace <see cref="Generator"/> with a seeded one.</summary>
public static class GameRandom
{
    private static RandomGenerator s_generator = new(unchecked((int)WallClock.UtcNow.Ticks ^ Environment.ProcessId));

    public static RandomGenerator Generator
    {
        get => s_generator;
        set => s_generator = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static RandomState State
    {
        get => s_generator.State;
        set => s_generator.State = value;
    }

    public static float Value => s_generator.Value;

    public static Vector2 InsideUnitCircle => s_generator.InsideUnitCircle;

    public static Vector3 InsideUnitSphere => s_generator.InsideUnitSphere;

    public static Vector3 OnUnitSphere => s_generator.OnUnitSphere;

    public static void InitState(int seed) => s_generator.InitState(seed);

    /// <summary>An integer in [min, max): the upper bound is excluded.</summary>
    public static int Range(int minInclusive, int maxExclusive) => s_generator.Range(minInclusive, maxExclusive);

    /// <summary>A float in [min, max]: both bounds are included.</summary>
    public static float Range(float minInclusive, float maxInclusive) => s_generator.Range(minInclusive, maxInclusive);
}
