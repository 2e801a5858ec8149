namespace Valkora.Engine;

/// <summary>The engine's log: messages go to every installed sink. The host installs the sinks; none by default.</summary>
public static class PlatformLog
{
    private static readonly object Gate = new();
    private static ILogSink[] sinks = [];

    public static void Info(object? message, object? context = null) => Write(LogLevel.Info, message, context);

    public static void Warning(object? message, object? context = null) => Write(LogLevel.Warning, message, context);

    public static void Error(object? message, object? context = null) => Write(LogLevel.Error, message, context);

    /// <summary>Writes the message's text form ("Null" for null) to every sink.</summary>
    public static void Write(LogLevel level, object? message, object? context)
    {
        string text = message?.ToString() ?? "Null";
        lock (Gate)
        {
            foreach (ILogSink sink in sinks)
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
            if (Array.IndexOf(sinks, sink) < 0)
            {
                sinks = [.. sinks, sink];
            }
        }
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate)
        {
            sinks = Array.FindAll(sinks, s => !ReferenceEquals(s, sink));
        }
    }

    public static void ClearSinks()
    {
        lock (Gate)
        {
            sinks = [];
        }
    }
}
