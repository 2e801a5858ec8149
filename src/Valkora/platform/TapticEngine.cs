namespace Valkora.Platform;

/// <summary>Strength of a haptic impact.</summary>
public enum ImpactFeedback
{
    Light = 0,
    Medium = 1,
    Heavy = 2,
}

/// <summary>
/// The device's haptic motor. A desktop has none, so an impact is only recorded (the last few, for the developer
/// tools and tests) and nothing else happens.
/// </summary>
public static class TapticEngine
{
    private const int Kept = 32;
    private static readonly Queue<ImpactFeedback> s_recent = new(Kept);

    /// <summary>Impacts given since start.</summary>
    public static int ImpactCount { get; private set; }

    /// <summary>The most recent impacts, oldest first.</summary>
    public static IReadOnlyCollection<ImpactFeedback> Recent => s_recent;

    static TapticEngine() => Valkora.Engine.EngineStatics.RegisterReset(Reset);

    /// <summary>The player's vibration switch; while off, impacts do nothing.</summary>
    public static bool enable { get; set; } = true;

    public static void Impact(ImpactFeedback feedback)
    {
        if (!enable) return;
        if (s_recent.Count == Kept) s_recent.Dequeue();
        s_recent.Enqueue(feedback);
        ImpactCount++;
    }

    public static void Reset()
    {
        enable = true;
        s_recent.Clear();
        ImpactCount = 0;
    }
}
