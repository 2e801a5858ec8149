using Valkora.Engine;

namespace Valkora.Core;

/// <summary>
/// The game's one clock for dates: the network's update stamps, the day-change detector and the time texts all
/// read it, so a test moves them together by replacing it.
/// </summary>
public static class GameClock
{
    private static readonly Func<DateTime> SystemUtc = static () => WallClock.UtcNow;
    private static readonly Func<DateTime> SystemLocal = static () => WallClock.LocalNow;

    static GameClock() => EngineStatics.RegisterReset(Reset);

    private static readonly EngineLocal<Func<DateTime>> s_utc = new(static () => SystemUtc, resetsWithEngine: false);

    /// <summary>The readings in use; tests replace them, <see cref="Reset"/> puts the system clock back.</summary>
    internal static Func<DateTime> Utc { get => s_utc.Value; set => s_utc.Value = value; }

    private static readonly EngineLocal<Func<DateTime>> s_local = new(static () => SystemLocal, resetsWithEngine: false);
    internal static Func<DateTime> Local { get => s_local.Value; set => s_local.Value = value; }

    public static DateTime UtcNow => Utc();

    public static DateTime LocalNow => Local();

    /// <summary>The device clock reads <paramref name="now"/> from this moment on and runs on with the machine's.</summary>
    public static void SetLocalNow(DateTime now)
    {
        TimeSpan offset = now - WallClock.LocalNow;
        Local = () => WallClock.LocalNow + offset;
    }

    public static void Reset()
    {
        Utc = SystemUtc;
        Local = SystemLocal;
    }
}
