namespace Valkora.Kit;

internal static class KitTime
{
    // Frame steps add up in floats: 18 steps of 1/60 s may come to a hair under 0.3 s.
    private const float Slack = 1e-4f;

    /// <summary>Whether an elapsed time has reached a span, allowing for the rounding of summed frame steps.</summary>
    public static bool Reached(float elapsed, float span) => elapsed + Slack >= span;
}
