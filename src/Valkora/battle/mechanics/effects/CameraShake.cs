using System.Numerics;
using Valkora.Core;
using Valkora.Engine;

namespace Valkora.Battle.Mechanics;

/// <summary>
/// Shakes every camera under its node by taking over their view matrices with a noise-driven offset and tilt
/// whose strength eases out over the shake's duration.
/// </summary>
public sealed class CameraShake : Behaviour
{
    public enum ShakeType { Constant = 0, EaseIn = 1, EaseOut = 2, EaseInOut = 3 }

    public enum NoiseType { Perlin = 0, Sin = 1 }

    public const float kTransitionDuration = 1f;
    public const float kSeedRange = 1000f;

    public ShakeType Shake = ShakeType.EaseOut;
    public NoiseType Noise = NoiseType.Perlin;
    public Vector3 MoveExtents;
    public Vector3 RotateExtents;
    public float Speed;
    public float Duration;
    public Camera[] m_Camera = [];
    public Vector3 m_seed;
    public float m_startTime;
    public float m_duringTime;
    public bool m_loop;

    // Done shakes hand the cameras back once; after that the late step leaves them alone.
    private bool m_overriding;

    protected override void Awake() => m_Camera = GetComponentsInChildren<Camera>(true);

    public void Play(float duration, CameraShakeLevel level) => Play(duration, GameUtil.ToFinalLevel(level));

    public void Play(float duration, float level)
    {
        Duration = duration;
        RotateExtents = new Vector3(5f, 0f, 5f) * level;
        m_duringTime = 0f;
        m_seed = new Vector3(GameRandom.Range(0f, kSeedRange), GameRandom.Range(0f, kSeedRange), GameRandom.Range(0f, kSeedRange));
        m_loop = duration == -1f;
        if (m_loop) Duration = 1f;
        m_overriding = true;
    }

    public void UpdateTime(float dt) => m_duringTime += dt;

    public bool IsDone() => !m_loop && GetT() >= 1f;

    public void Finish(bool immediate)
    {
        if (!m_loop && Duration <= kTransitionDuration) return;
        Shake = ShakeType.EaseOut;
        m_loop = false;
        Duration = kTransitionDuration;
        if (immediate)
        {
            m_startTime = Time.Elapsed - Duration;
            m_duringTime = Duration;
        }
        else
        {
            m_startTime = Time.Elapsed;
            m_duringTime = 0f;
        }
    }

    /// <summary>Progress 0 to 1, fastest at the start.</summary>
    public float GetT() => Duration <= 0f ? 1f : MathF.Sin(Math.Clamp(m_duringTime / Duration, 0f, 1f) * MathF.PI * 0.5f);

    public static float ApplyEaseOutSin(float start, float end, float value) => ((end - start) * MathF.Sin(value * 1.5707964f)) + start;

    /// <summary>The strength now; with one end zero the spherical interpolation is a plain scale.</summary>
    public Vector3 AdjustExtents(Vector3 extents, ShakeType type)
    {
        float t = GetT();
        return type switch
        {
            ShakeType.Constant => extents,
            ShakeType.EaseIn => extents * t,
            ShakeType.EaseOut => extents * (1f - t),
            ShakeType.EaseInOut => t < 0.5f ? extents * t : extents * (1f - t),
            _ => extents,
        };
    }

    public Vector3 ApplyNoise(Vector3 target, Vector3 amplitude) => Noise switch
    {
        NoiseType.Perlin => new Vector3(
            2f * amplitude.X * (Motion.PerlinNoise(target.X, target.X) - 0.5f),
            2f * amplitude.Y * (Motion.PerlinNoise(target.Y, target.Y) - 0.5f),
            2f * amplitude.Z * (Motion.PerlinNoise(target.Z, target.Z) - 0.5f)),
        NoiseType.Sin => new Vector3(amplitude.X * MathF.Sin(target.X), amplitude.Y * MathF.Sin(target.Y), amplitude.Z * MathF.Sin(target.Z)),
        _ => target,
    };

    /// <summary>The shake's offset and tilt as one matrix (row vectors: scale, then tilt, then offset).</summary>
    public Matrix4x4 ComputeMatrix()
    {
        float t = Time.Elapsed;
        var noiseAt = (new Vector3(t) + m_seed) * Speed;
        var offset = MoveExtents != Vector3.Zero ? ApplyNoise(noiseAt, AdjustExtents(MoveExtents, Shake)) : Vector3.Zero;
        var tilt = RotateExtents != Vector3.Zero ? EulerMath.FromEuler(ApplyNoise(noiseAt, AdjustExtents(RotateExtents, Shake))) : Quaternion.Identity;
        return Matrix4x4.CreateFromQuaternion(tilt) * Matrix4x4.CreateTranslation(offset);
    }

    protected override void LateUpdate()
    {
        if (!m_overriding) return;
        if (!m_loop && GetT() >= 1f)
        {
            foreach (var cam in m_Camera)
                if (IsAlive(cam)) cam.ResetWorldToCameraMatrix();
            m_overriding = false;
            return;
        }
        // Each camera keeps its own place and aim under the shaker (the stage camera hangs below it at a height).
        var shake = Matrix4x4.CreateScale(1f, 1f, -1f) * ComputeMatrix();
        foreach (var cam in m_Camera)
            if (IsAlive(cam)) cam.WorldToCameraMatrix = cam.Transform.WorldToLocalMatrix * shake;
    }
}
