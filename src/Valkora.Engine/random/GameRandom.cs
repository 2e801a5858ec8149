using System.Numerics;

namespace Valkora.Engine;

/// <summary>The engine's shared random s_generator; tests replace <see cref="Generator"/> with a seeded one.</summary>
public static class GameRandom
{
    private static readonly EngineLocal<RandomGenerator> s_generator =
        new(static () => new RandomGenerator(unchecked((int)WallClock.UtcNow.Ticks ^ Environment.ProcessId)), resetsWithEngine: false);

    public static RandomGenerator Generator
    {
        get => s_generator.Value;
        set => s_generator.Value = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static RandomState State
    {
        get => s_generator.Value.State;
        set => s_generator.Value.State = value;
    }

    public static float Value => s_generator.Value.Value;

    public static Vector2 InsideUnitCircle => s_generator.Value.InsideUnitCircle;

    public static Vector3 InsideUnitSphere => s_generator.Value.InsideUnitSphere;

    public static Vector3 OnUnitSphere => s_generator.Value.OnUnitSphere;

    public static void InitState(int seed) => s_generator.Value.InitState(seed);

    /// <summary>An integer in [min, max): the upper bound is excluded.</summary>
    public static int Range(int minInclusive, int maxExclusive) => s_generator.Value.Range(minInclusive, maxExclusive);

    /// <summary>A float in [min, max]: both bounds are included.</summary>
    public static float Range(float minInclusive, float maxInclusive) => s_generator.Value.Range(minInclusive, maxInclusive);
}
