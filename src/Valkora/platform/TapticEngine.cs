using Valkora.Engine;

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
    private static readonly EngineLocal<Queue<ImpactFeedback>> s_recent = new(static () => new(Kept), resetsWithEngine: false);

    private static readonly EngineLocal<int> s_impactCount = new(resetsWithEngine: false);

    /// <summary>Impacts given since start.</summary>
    public static int ImpactCount { get => s_impactCount.Value; private set => s_impactCount.Value = value; }

    /// <summary>The most recent impacts, oldest first.</summary>
    public static IReadOnlyCollection<ImpactFeedback> Recent => s_recent.Value;

    static TapticEngine() => Valkora.Engine.EngineStatics.RegisterReset(Reset);

    private static readonly EngineLocal<bool> s_enable = new(static () => true, resetsWithEngine: false);

    /// <summary>The player's vibration switch; while off, impacts do nothing.</summary>
    public static bool enable { get => s_enable.Value; set => s_enable.Value = value; }

    public static void Impact(ImpactFeedback feedback)
    {
        if (!enable) return;
        if (s_recent.Value.Count == Kept) s_recent.Value.Dequeue();
        s_recent.Value.Enqueue(feedback);
        ImpactCount++;
    }

    public static void Reset()
    {
        enable = true;
        s_recent.Value.Clear();
        ImpactCount = 0;
    }
}
