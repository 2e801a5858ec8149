using System.Globalization;
using Valkora.Engine;

namespace Valkora.Core;

/// <summary>
/// The game's log file in the data folder: every message of the engine's log appended with a local time stamp and
/// its kind ("[2026-12-29 10:15:02:1234]Log：text"; warnings and errors followed by the call stack), secrets
/// masked first (<see cref="LogMask"/>). The file is kept below <see cref="MaxBytes"/> by moving a full one aside.
/// The writer never logs about itself: a file lost is told by the file sink once, as the error "not Exists File =
/// PATH ！", on standard error, through its own event and in the file it makes again, so no message about the file
/// can come back into the writer.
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
    /// Starts the log file "NAME.log" in the folder and gives its sink, which the host adds to the engine's log; a
    /// new file is told ("Create file = PATH"). A file that cannot be made is told as an error ("can't Create file
    /// = PATH,") with the system's reason, and gives no sink and no path.
    /// </summary>
    public FileLogSink? InitWriter(string folder, string logName = DefaultLogName)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        string path = GetLogPath(folder, logName);
        bool existed = File.Exists(path);
        FileLogSink sink;
        try
        {
            sink = new FileLogSink(path) { Format = Entry, MaxBytes = MaxBytes, LossLine = NotExistsLine, LossLevel = LogLevel.Error };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            CannotCreate(path, e);
            return null;
        }

        m_logPath = path;
        if (!existed) Debug.Log(string.Format(CultureInfo.InvariantCulture, "Create file = {0}", path));
        return sink;
    }

    /// <summary>Tells, once the sink writes, that the logger started: the time, the engine's version and the system.</summary>
    public void OutputSystemInfo()
    {
        try
        {
            string start = string.Format(CultureInfo.InvariantCulture, "logger Start, time: {0}, version: {1}.", Now(), EngineVersion);
            Debug.Log(string.Format(CultureInfo.InvariantCulture, "{0}\n\n{1}", start, SystemLine()));
        }
        catch (Exception e) when (e is InvalidOperationException or PlatformNotSupportedException or IOException)
        {
            CannotCreate(m_logPath ?? string.Empty, e);
        }
    }

    /// <summary>What a lost file is told as.</summary>
    public static string NotExistsLine(string path) => string.Format(CultureInfo.InvariantCulture, "not Exists File = {0} ！", path);

    private static void CannotCreate(string path, Exception e) =>
        Debug.LogError(string.Format(CultureInfo.InvariantCulture, "can't Create file = {0},\n{1}", path, e));

    /// <summary>The version of the engine the game runs on.</summary>
    public static string EngineVersion => typeof(GameEngine).Assembly.GetName().Version?.ToString() ?? "0.0.0.0";

    /// <summary>
    /// The system line: operating system, processor, processor count, memory in megabytes, then the graphics device,
    /// its vendor, its memory and its interface version. The engine draws through Raylib and reads no graphics
    /// figures, so those name Raylib and stand at "unknown" and 0.
    /// </summary>
    public static string SystemLine()
    {
        CultureInfo c = CultureInfo.InvariantCulture;
        long memoryMb = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024);
        return System.Runtime.InteropServices.RuntimeInformation.OSDescription + " "
            + System.Runtime.InteropServices.RuntimeInformation.ProcessArchitecture.ToString() + " "
            + Environment.ProcessorCount.ToString(c) + " memorySize:" + memoryMb.ToString(c)
            + " Graphics: " + GraphicsDeviceName + " vendor: " + UnknownFigure + " memorySize: 0 " + UnknownFigure;
    }

    private const string GraphicsDeviceName = "Raylib";

    private const string UnknownFigure = "unknown";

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
