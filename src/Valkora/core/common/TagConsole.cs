using System.Globalization;
using System.Text;
using Valkora.Engine;

namespace Quorvane.Common;

/// <summary>Tagged logger: every line reads "[tag]:message". Writes straight to the platform log.</summary>
public static class TagConsole
{
    private static readonly CompositeFormat s_lineFormat = CompositeFormat.Parse("[{0}]:{1}");

    /// <summary>Information line "[tag]:message".</summary>
    public static void Log(string tag, object? message) => PlatformLog.Info(Line(tag, message));

    /// <summary>Information line linked to a context object.</summary>
    public static void Log(string tag, object? message, object? context) => PlatformLog.Info(Line(tag, message), context);

    /// <summary>Error line "[tag]:message".</summary>
    public static void LogError(string tag, object? message) => PlatformLog.Error(Line(tag, message));

    /// <summary>Error line linked to a context object.</summary>
    public static void LogError(string tag, object? message, object? context) => PlatformLog.Error(Line(tag, message), context);

    /// <summary>Information line of a filled format.</summary>
    public static void LogFormat(string tag, string format, params object?[] args)
        => Log(tag, string.Format(CultureInfo.InvariantCulture, format, args));

    /// <summary>Error line of a filled format.</summary>
    public static void LogErrorFormat(string tag, string format, params object?[] args)
        => LogError(tag, string.Format(CultureInfo.InvariantCulture, format, args));

    private static string Line(string tag, object? message)
        => string.Format(CultureInfo.InvariantCulture, s_lineFormat, tag, message);
}
