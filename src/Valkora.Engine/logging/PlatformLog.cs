namespace Valkora.Engine;

/// <summary>The engine's log: messages go to every installed sink. The host installs the sinks; none by default.</summary>
public static class PlatformLog
{
    // Each host has its own sinks, so a test's log holds its own messages only.
    private static readonly EngineLocal<Sinks> s_state = new(static () => new Sinks(), resetsWithEngine: false);

    public static void Info(object? message, object? context = null) => Write(LogLevel.Info, message, context);

    public static void Warning(object? message, object? context = null) => Write(LogLevel.Warning, message, context);

    public static void Error(object? message, object? context = null) => Write(LogLevel.Error, message, context);

    /// <summary>Writes the message's text form ("Null" for null) to every sink.</summary>
    public static void Write(LogLevel level, object? message, object? context)
    {
        string text = message?.ToString() ?? "Null";
        var state = s_state.Value;
        lock (state)
        {
            foreach (ILogSink sink in state.All)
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
        var state = s_state.Value;
        lock (state)
        {
            if (Array.IndexOf(state.All, sink) < 0)
            {
                state.All = [.. state.All, sink];
            }
        }
    }

    public static void RemoveSink(ILogSink sink)
    {
        var state = s_state.Value;
        lock (state)
        {
            state.All = Array.FindAll(state.All, s => !ReferenceEquals(s, sink));
        }
    }

    public static void ClearSinks()
    {
        var state = s_state.Value;
        lock (state)
        {
            state.All = [];
        }
    }

    private sealed class Sinks
    {
        public ILogSink[] All = [];
    }
}
