/*
 * Stateless scalar helpers that build on each other: Lerp limits its factor with Clamp01, while
 * PingPong folds the wrapped value from Repeat.
 */
namespace Valkora.Engine;

/// <summary>Scalar helpers with the game engine's conventions (angles in degrees).</summary>
public static class MathUtil
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    /// <summary>
    /// NaN fails both comparisons and comes back unchanged.
    /// </summary>
    public static float Clamp(float value, float min, float max) => value < min ? min : value > max ? max : value;

    public static int Clamp(int value, int min, int max) => value < min ? min : value > max ? max : value;

    public static float Clamp01(float value) => value < 0f ? 0f : value > 1f ? 1f : value;

    public static float Lerp(float a, float b, float t) => a + ((b - a) * Clamp01(t));

    /// <summary>
    /// Landing on target once within maxDelta prevents overshoot: from 9 towards 10 by 3 gives 10.
    /// A negative maxDelta moves away.
    /// </summary>
    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + (Sign(target - current) * maxDelta);

    /// <summary>Wraps t into [0, length).</summary>
    public static float Repeat(float t, float length) => Clamp(t - (MathF.Floor(t / length) * length), 0f, length);

    public static float PingPong(float t, float length)
    {
        t = Repeat(t, length * 2f);
        // Folds the second half back down: t = 5, length = 3 gives 3 - |5 - 3| = 1.
        return length - MathF.Abs(t - length);
    }

    /// <summary>1 for zero and positive values, -1 for negative ones.</summary>
    public static float Sign(float f) => f >= 0f ? 1f : -1f;
}
