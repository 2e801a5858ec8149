/*
 * Steps values towards a target, samples repeatable 2D noise and evaluates keyframed curves. The
 * SmoothDamp overloads keep no state, so the caller passes the returned value and the same
 * velocity variable into the next call. PerlinNoise reads s_perm, a table filled once at type
 * initialisation. AnimationCurve uses nothing from Motion; its params constructor sorts the keys
 * by time and Evaluate depends on that order, so code that assigns the public array must keep it
 * sorted.
 */
using System.Numerics;

namespace Valkora.Engine;

/// <summary>Smoothing, noise and angle helpers of the engine.</summary>
public static class Motion
{
    /// <summary>
    /// Critically damped spring towards target: reaches it in about smoothTime without overshoot; velocity is kept
    /// by the caller between frames.
    /// </summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        // Approximates e^-x and stays within 0..1 for non-negative steps, so long frames remain
        // stable. With smoothTime 0.5 and deltaTime 0.25, x is 1 and the result 1 / 2.715, about
        // 0.368.
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float originalTo = target;
        float maxChange = maxSpeed * smoothTime;
        // Limiting the distance the spring sees limits its speed: maxSpeed 10 with smoothTime 0.5
        // allows 5 units. The target then moves to match, hence the saved originalTo.
        change = Math.Clamp(change, -maxChange, maxChange);
        target = current - change;
        float temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        // Equal answers catch a step past the real target: going from 0 to 10, an output of 10.2
        // makes both sides true, so 10 is returned with zero velocity.
        if (originalTo - current > 0f == output > originalTo)
        {
            output = originalTo;
            velocity = deltaTime > 0f ? (output - originalTo) / deltaTime : 0f;
        }
        return output;
    }

    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var originalTo = target;
        float maxChange = maxSpeed * smoothTime;
        float sq = change.LengthSquared();
        // Shortens the whole vector rather than each axis, so the limit does not bend the path; an
        // infinite maxSpeed skips the branch.
        if (sq > maxChange * maxChange) change = change / MathF.Sqrt(sq) * maxChange;
        target = current - change;
        var temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        var output = target + (change + temp) * exp;
        if (Vector3.Dot(originalTo - current, output - originalTo) > 0f)
        {
            output = originalTo;
            velocity = deltaTime > 0f ? (output - originalTo) / deltaTime : Vector3.Zero;
        }
        return output;
    }

    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime)
        => SmoothDamp(current, target, ref velocity, smoothTime, float.PositiveInfinity, Time.DeltaTime);

    private static readonly int[] s_perm = BuildPermutation();

    /// <summary>
    /// Shuffles 0..255 and stores the result twice, because PerlinNoise adds two values of up to
    /// 255 plus 1 and so indexes up to 511.
    /// </summary>
    private static int[] BuildPermutation()
    {
        // A fixed table so noise is the same on every run.
        var p = new int[512];
        var rng = new RandomGenerator(1337);
        var baseTable = Enumerable.Range(0, 256).ToArray();
        for (int i = 255; i > 0; i--)
        {
            int j = rng.Range(0, i + 1);
            (baseTable[i], baseTable[j]) = (baseTable[j], baseTable[i]);
        }
        for (int i = 0; i < 512; i++) p[i] = baseTable[i & 255];
        return p;
    }

    /// <summary>2D gradient noise in 0..1 (0.5 on integer lattice points).</summary>
    public static float PerlinNoise(float x, float y)
    {
        // Masking repeats the pattern every 256 units and covers negatives: x = -0.5 floors to -1,
        // which becomes cell 255 with xf 0.5.
        int xi = (int)MathF.Floor(x) & 255, yi = (int)MathF.Floor(y) & 255;
        float xf = x - MathF.Floor(x), yf = y - MathF.Floor(y);
        float u = Fade(xf), v = Fade(yf);
        int aa = s_perm[s_perm[xi] + yi], ab = s_perm[s_perm[xi] + yi + 1];
        int ba = s_perm[s_perm[xi + 1] + yi], bb = s_perm[s_perm[xi + 1] + yi + 1];
        float x1 = Lerp(Grad(aa, xf, yf), Grad(ba, xf - 1, yf), u);
        float x2 = Lerp(Grad(ab, xf, yf - 1), Grad(bb, xf - 1, yf - 1), u);
        float n = Lerp(x1, x2, v); // about -0.7..0.7
        return Math.Clamp(0.5f + n * 0.7071f, 0f, 1f);
    }

    /// <summary>
    /// Slope and curvature are zero at 0 and 1, so neighbouring cells join without creases.
    /// </summary>
    private static float Fade(float t) => t * t * t * (t * (t * 6 - 15) + 10);
    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>
    /// The low three bits pick one of eight directions; the result is its dot product with the
    /// offset from the corner.
    /// </summary>
    private static float Grad(int hash, float x, float y) => (hash & 7) switch
    {
        0 => x + y, 1 => -x + y, 2 => x - y, 3 => -x - y,
        4 => x, 5 => -x, 6 => y, _ => -y,
    };
}

/// <summary>One key of a curve: time, value and the in and out slopes.</summary>
[Serializable]
public struct Keyframe
{
    public float time;
    public float value;
    public float inTangent;
    public float outTangent;

    public Keyframe(float time, float value, float inTangent = 0f, float outTangent = 0f)
    {
        this.time = time;
        this.value = value;
        this.inTangent = inTangent;
        this.outTangent = outTangent;
    }
}

/// <summary>A keyframed curve evaluated with cubic Hermite segments; outside the keys it holds the end values.</summary>
[Serializable]
public sealed class AnimationCurve
{
    public Keyframe[] keys = Array.Empty<Keyframe>();

    public AnimationCurve() { }
    public AnimationCurve(params Keyframe[] keys) => this.keys = keys.OrderBy(k => k.time).ToArray();

    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        float slope = t1 == t0 ? 0f : (v1 - v0) / (t1 - t0);
        return new AnimationCurve(new Keyframe(t0, v0, 0, slope), new Keyframe(t1, v1, slope, 0));
    }

    /// <summary>
    /// Zero tangents make the curve leave and arrive flat: from 0 to 1, a quarter of the time gives
    /// about 0.156.
    /// </summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1)
        => new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    public int Length => keys.Length;

    public float Evaluate(float t)
    {
        if (keys.Length == 0) return 0f;
        if (t <= keys[0].time) return keys[0].value;
        if (t >= keys[^1].time) return keys[^1].value;
        // The end checks leave t between the first and last key, so two keys exist; stopping at
        // Length - 2 keeps keys[i + 1] in range.
        int i = 0;
        while (i < keys.Length - 2 && t > keys[i + 1].time) i++;
        var a = keys[i];
        var b = keys[i + 1];
        float dt = b.time - a.time;
        if (dt <= 0f) return b.value;
        float s = (t - a.time) / dt;
        float s2 = s * s, s3 = s2 * s;
        // Tangents are slopes per unit of time while s runs 0..1, hence the factor dt on their
        // terms.
        float h00 = 2 * s3 - 3 * s2 + 1, h10 = s3 - 2 * s2 + s, h01 = -2 * s3 + 3 * s2, h11 = s3 - s2;
        return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
    }
}
