using Valkora.Engine;

namespace Valkora.Core;

/// <summary>The game's logging facade: every game log line goes through one of these three callbacks.</summary>
/// <remarks>Replacing a field redirects every game line of that level; nothing in the game does.</remarks>
public static class Debug
{
    /// <summary>Information line: the platform log at information level.</summary>
    public static Action<object?> Log = static message => PlatformLog.Info(message);

    /// <summary>Error line: the platform log at error level.</summary>
    public static Action<object?> LogError = static message => PlatformLog.Error(message);

    /// <summary>Warning line: the platform log at warning level.</summary>
    public static Action<object?> LogWarning = static message => PlatformLog.Warning(message);
}
