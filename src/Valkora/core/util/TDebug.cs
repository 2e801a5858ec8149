using System.Globalization;
using Valkora.Engine;

namespace Valkora.Core;

/// <summary>A log that can be switched off as a whole: it passes messages on only while <see cref="enableLog"/> is set.</summary>
public static class TDebug
{
    private static readonly EngineLocal<bool> s_enableLog = new(resetsWithEngine: false);

    /// <summary>Off unless a developer sets it; nothing in the game does.</summary>
    public static bool enableLog { get => s_enableLog.Value; set => s_enableLog.Value = value; }

    public static void Log(object? message, object? context = null)
    {
        if (enableLog) PlatformLog.Info(message, context);
    }

    public static void LogError(object? message, object? context = null)
    {
        if (enableLog) PlatformLog.Error(message, context);
    }

    public static void LogWarning(object? message, object? context = null)
    {
        if (enableLog) PlatformLog.Warning(message, context);
    }

    /// <summary>The local time as "yyyy-MM-dd HH:mm:ss:ffff".</summary>
    public static string Now() => WallClock.LocalNow.ToString("yyyy-MM-dd HH:mm:ss:ffff", CultureInfo.InvariantCulture);
}
