using Valkora.Engine;

namespace Valkora.Core;

/// <summary>The game's logging facade: every game log line goes through one of these three callbacks.</summary>
/// <remarks>Replacing a field redirects every game line of that level; nothing in the game does.</remarks>
public static class Debug
{
    private static readonly EngineLocal<Action<object?>> s_log = new(static () => static message => PlatformLog.Info(message), resetsWithEngine: false);

    /// <summary>Information line: the platform log at information level.</summary>
    public static Action<object?> Log { get => s_log.Value; set => s_log.Value = value; }

    private static readonly EngineLocal<Action<object?>> s_logError = new(static () => static message => PlatformLog.Error(message), resetsWithEngine: false);

    /// <summary>Error line: the platform log at error level.</summary>
    public static Action<object?> LogError { get => s_logError.Value; set => s_logError.Value = value; }

    private static readonly EngineLocal<Action<object?>> s_logWarning = new(static () => static message => PlatformLog.Warning(message), resetsWithEngine: false);

    /// <summary>Warning line: the platform log at warning level.</summary>
    public static Action<object?> LogWarning { get => s_logWarning.Value; set => s_logWarning.Value = value; }
}
