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

    public float FixedDeltaTime = 0.02f;
    public int MaximumFixedSteps = 10;
    /// <summary>Scaled seconds not yet covered by a fixed step.</summary>
    public double FixedRemainder;
    /// <summary>Scaled seconds of the fixed steps run so far, the current one included.</summary>
    public double FixedTime;
    public long FixedStepCount;
    public bool InFixedStep;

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

    /// <summary>
    /// Adds this frame's scaled time to what fixed steps have not yet covered and returns how many steps are due. A
    /// frame owing more than <see cref="MaximumFixedSteps"/> runs that many and forgets the rest, so a slow frame does
    /// not make the next one slower still.
    /// </summary>
    public int TakeFixedSteps()
    {
        double step = FixedDeltaTime;
        FixedRemainder += DeltaTime;
        // A step is due when the remainder reaches it up to float rounding of the frame times.
        double due = step * (1.0 - 1e-6);
        int n = 0;
        while (FixedRemainder >= due && n < MaximumFixedSteps)
        {
            FixedRemainder -= step;
            n++;
        }
        if (FixedRemainder < 0.0) FixedRemainder = 0.0;
        if (FixedRemainder >= due) FixedRemainder %= step;
        return n;
    }

    public void BeginFixedStep()
    {
        InFixedStep = true;
        FixedStepCount++;
        FixedTime += FixedDeltaTime;
    }

    public void EndFixedStep() => InFixedStep = false;
}

/// <summary>Frame times of the running engine. Scaled values follow <see cref="TimeScale"/>; unscaled ones do not.</summary>
public static class Time
{
    private static EngineClock Clock => GameEngine.Require.Clock;

    /// <summary>Scaled seconds the current frame lasted; inside a fixed step, <see cref="FixedDeltaTime"/>.</summary>
    public static float DeltaTime => Clock.InFixedStep ? Clock.FixedDeltaTime : Clock.DeltaTime;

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

    /// <summary>
    /// Scaled seconds of one fixed step (0.02 by default): FixedUpdate and the bodies' motion run once for each such
    /// span of the frames' scaled time, so zero, one or several times in a frame.
    /// </summary>
    public static float FixedDeltaTime
    {
        get => Clock.FixedDeltaTime;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "The fixed step must be positive");
            Clock.FixedDeltaTime = value;
        }
    }

    /// <summary>The most fixed steps one frame runs; the time a slower frame owes beyond them is dropped.</summary>
    public static int MaximumFixedSteps
    {
        get => Clock.MaximumFixedSteps;
        set => Clock.MaximumFixedSteps = Math.Max(1, value);
    }

    /// <summary>Scaled seconds of the fixed steps run so far (the current one included while it runs).</summary>
    public static float FixedTime => (float)Clock.FixedTime;

    /// <summary>Fixed steps run since start.</summary>
    public static long FixedStepCount => Clock.FixedStepCount;

    /// <summary>True while FixedUpdate and the bodies' motion of a fixed step run.</summary>
    public static bool InFixedTimeStep => Clock.InFixedStep;

    /// <summary>Set when frames have a fixed length (tests).</summary>
    public static float? FixedStep => Clock.FixedStep;
}
