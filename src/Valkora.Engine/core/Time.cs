namespace Valkora.Engine;

/// <summary>The engine's clock: frame times, time since start and the time scale.</summary>
internal sealed class EngineClock
{
    public float DeltaTime;
    public float UnscaledDeltaTime;
    public double ScaledTime;
    public double UnscaledTime;
    public double RealTime;
    public long FrameCount;
    public float TimeScale = 1f;
    public float MaximumDeltaTime = 1f / 3f;
    /// <summary>When set, every frame lasts exactly this long (tests, replays).</summary>
    public float? FixedStep;
    private double _lastReal = double.NaN;

    public void BeginFrame(double realNow)
    {
        RealTime = realNow;
        float dt;
        if (FixedStep is float step) dt = step;
        else
        {
            dt = double.IsNaN(_lastReal) ? 0f : (float)Math.Min(realNow - _lastReal, MaximumDeltaTime);
            if (dt < 0f) dt = 0f;
        }
        _lastReal = realNow;
        FrameCount++;
        UnscaledDeltaTime = dt;
        DeltaTime = dt * TimeScale;
        UnscaledTime += dt;
        ScaledTime += DeltaTime;
    }
}

/// <summary>Frame times of the running engine. Scaled values follow <see cref="TimeScale"/>; unscaled ones do not.</summary>
public static class Time
{
    private static EngineClock Clock => GameEngine.Require.Clock;

    /// <summary>Scaled seconds the current frame lasted.</summary>
    public static float DeltaTime => Clock.DeltaTime;

    /// <summary>Real seconds the current frame lasted, whatever the time scale.</summary>
    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;

    /// <summary>Scaled seconds since start, at the beginning of this frame.</summary>
    public static float Elapsed => (float)Clock.ScaledTime;

    public static double ElapsedAsDouble => Clock.ScaledTime;

    /// <summary>Unscaled seconds since start, at the beginning of this frame.</summary>
    public static float UnscaledElapsed => (float)Clock.UnscaledTime;

    public static double UnscaledElapsedAsDouble => Clock.UnscaledTime;

    /// <summary>Seconds of the backend's real clock (moves within a frame too; fixed in fixed-step mode).</summary>
    public static float RealtimeSinceStartup => Clock.FixedStep is null ? (float)GameEngine.Require.Backend.RealTimeSeconds : (float)Clock.UnscaledTime;

    /// <summary>Frames begun since start (1 in the first frame).</summary>
    public static int FrameCount => (int)Clock.FrameCount;

    public static float TimeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = value < 0f ? 0f : value;
    }

    /// <summary>The longest frame the scaled clock accepts; longer real frames are cut to it.</summary>
    public static float MaximumDeltaTime
    {
        get => Clock.MaximumDeltaTime;
        set => Clock.MaximumDeltaTime = value;
    }

    /// <summary>Set when frames have a fixed length (tests).</summary>
    public static float? FixedStep => Clock.FixedStep;
}
