using System.Globalization;
using Valkora.Engine;

namespace Valkora.Core;

/// <summary>
/// The game's log file in the data folder: every message of the engine's log appended with a local time stamp and
/// its kind ("[2026-12-29 10:15:02:1234]Log：text"; warnings and errors followed by the call stack), secrets
/// masked first (<see cref="LogMask"/>). The file is kept below <see cref="MaxBytes"/> by moving a full one aside.
/// The writer never logs about itself: a file lost or unwritable is told by the file sink once, on standard error
/// and through its own event, so no message about the file can come back into the writer.
/// </summary>
public sealed class LogWriter
{
    public const string DefaultLogName = "valkora";

    public const string Extension = ".log";

    /// <summary>How large the file may grow before it is moved aside ("valkora.log.1").</summary>
    public const long MaxBytes = 8L * 1024 * 1024;

    /// <summary>The full-width colon between kind and message.</summary>
    public const char KindSeparator = '：';

    private static readonly EngineLocal<LogWriter> s_instance = new(static () => new LogWriter(), resetsWithEngine: false);

    public static LogWriter instance => s_instance.Value;

    private string? m_logPath;

    public string? logPath => m_logPath;

    /// <summary>
    /// Starts the log file "NAME.log" in the folder and gives its sink, which the host adds to the engine's log.
    /// A file that cannot be made fails with the system's error and leaves no path set.
    /// </summary>
    public FileLogSink InitWriter(string folder, string logName = DefaultLogName)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        string path = GetLogPath(folder, logName);
        var sink = new FileLogSink(path) { Format = Entry, MaxBytes = MaxBytes };
        m_logPath = path;
        return sink;
    }

    public static string GetLogPath(string folder, string logName) => Path.Combine(folder, logName + Extension);

    /// <summary>The stamp: local time as "[yyyy-MM-dd HH:mm:ss:ffff]".</summary>
    public static string Now() => Now(WallClock.LocalNow);

    public static string Now(DateTime time) => "[" + time.ToString("yyyy-MM-dd HH:mm:ss:ffff", CultureInfo.InvariantCulture) + "]";

    /// <summary>The kind's name in the file: Log, Warning or Error.</summary>
    public static string KindName(LogLevel level) => level switch
    {
        LogLevel.Info => "Log",
        LogLevel.Warning => "Warning",
        LogLevel.Error => "Error",
        _ => level.ToString(),
    };

    /// <summary>The entry written for a message now, with the current call stack under a warning or an error.</summary>
    public static string Entry(LogLevel level, string message) =>
        Entry(WallClock.LocalNow, level, message, level == LogLevel.Info ? null : Environment.StackTrace);

    /// <summary>
    /// The entry: stamp, kind, "：", the masked message and a line end; a warning or an error has the stack on the
    /// lines after it and one more line end.
    /// </summary>
    public static string Entry(DateTime time, LogLevel level, string message, string? stack)
    {
        string head = Now(time) + KindName(level) + KindSeparator + LogMask.Mask(message) + "\n";
        return level == LogLevel.Info ? head : head + (stack ?? string.Empty) + "\n";
    }
}
