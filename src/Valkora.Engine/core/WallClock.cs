namespace Valkora.Engine;

/// <summary>
/// The engine's one reading of the wall clock (dates, not frame time: that is <see cref="Time"/>). Everything
/// else reads dates from here or, in the game, from its replaceable clock built on this one.
/// </summary>
public static class WallClock
{
#pragma warning disable RS0030 // The one place allowed to read the system clock.
    public static DateTime UtcNow => DateTime.UtcNow;

    public static DateTime LocalNow => DateTime.Now;
#pragma warning restore RS0030
}
