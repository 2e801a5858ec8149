namespace Valkora.Engine;

/// <summary>One entry kept by <see cref="MemoryLogSink"/>.</summary>
public readonly record struct LogEntry(LogLevel Level, string Text, object? Context);

/// <summary>Keeps entries in memory; used by tests to assert what was logged.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly object gate = new();
    private readonly List<LogEntry> entries = [];

    /// <summary>A snapshot of the entries written so far.</summary>
    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (gate)
            {
                return entries.ToArray();
            }
        }
    }

    public void Write(LogLevel level, string text, object? context)
    {
        lock (gate)
        {
            entries.Add(new LogEntry(level, text, context));
        }
    }

    public void Clear()
    {
        lock (gate)
        {
            entries.Clear();
        }
    }

    /// <summary>True when an entry of this level contains the text (ordinal comparison).</summary>
    public bool Contains(LogLevel level, string substring)
    {
        lock (gate)
        {
            foreach (LogEntry entry in entries)
            {
                if (entry.Level == level && entry.Text.Contains(substring, StringComparison.Ordinal))
                {
                    return true;
                }
            }

            return false;
        }
    }
}
