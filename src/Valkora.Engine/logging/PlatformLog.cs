namespace Valkora.Engine;

/// <summary>The engine's log: messages go to every installed sink. The host installs the s_sinks; none by default.</summary>
public static class PlatformLog
{
    private static readonly object Gate = new();
    private static ILogSink[] s_sinks = [];

    public static void Info(object? message, object? context = null) => Write(LogLevel.Info, message, context);

    public static void Warning(object? message, object? context = null) => Write(LogLevel.Warning, message, context);

    public static void Error(object? message, object? context = null) => Write(LogLevel.Error, message, context);

    /// <summary>Writes the message's text form ("Null" for null) to every sink.</summary>
    public static void Write(LogLevel level, object? message, object? context)
    {
        string text = message?.ToString() ?? "Null";
        lock (Gate)
        {
            foreach (ILogSink sink in s_sinks)
            {
                try
                {
                    sink.Write(level, text, context);
                }
                catch (Exception)
                {
                    // A broken sink (full disk, closed console) must never take the game down with it.
                }
            }
        }
    }

    public static void AddSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        lock (Gate)
        {
            if (Array.IndexOf(s_sinks, sink) < 0)
            {
                s_sinks = [.. s_sinks, sink];
            }
        }
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate)
        {
            s_sinks = Array.FindAll(s_sinks, s => !ReferenceEquals(s, sink));
        }
    }

    public static void ClearSinks()
    {
        lock (Gate)
        {
            s_sinks = [];
        }
    }
}
