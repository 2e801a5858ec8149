using System.Globalization;
using System.Text;

namespace Valkora.Engine;

/// <summary>Appends one line per entry (UTC timestamp, level, text) to a file, flushed at once.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly object _gate = new();
    private StreamWriter? _writer;

    public FileLogSink(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        _writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
        FilePath = path;
    }

    public string FilePath { get; }

    public void Write(LogLevel level, string text, object? context)
    {
        string stamp = WallClock.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
        lock (_gate)
        {
            _writer?.WriteLine($"{stamp} [{LogFormat.LevelName(level)}] {text}");
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _writer?.Dispose();
            _writer = null;
        }
    }
}
