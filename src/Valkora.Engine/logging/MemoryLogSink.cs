namespace Valkora.Engine;

/// <summary>One entry kept by <see cref="MemoryLogSink"/>.</summary>
public readonly record struct LogEntry(LogLevel Level, string Text, object? Context);

/// <summary>Keeps _entries in memory; used by tests to assert what was logged.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly object _gate = new();
    private readonly List<LogEntry> _entries = [];

    /// <summary>A snapshot of the _entries written so far.</summary>
    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (_gate)
            {
                return _entries.ToArray();
            }
        }
    }

    public void Write(LogLevel level, string text, object? context)
    {
        lock (_gate)
        {
            _entries.Add(new LogEntry(level, text, context));
        }
    }

    public void Clear()
    {
        lock (_gate)
        {
            _entries.Clear();
        }
    }

    /// <summary>True when an entry of this level contains the text (ordinal comparison).</summary>
    public bool Contains(LogLevel level, string substring)
    {
        lock (_gate)
        {
            foreach (LogEntry entry in _entries)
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
