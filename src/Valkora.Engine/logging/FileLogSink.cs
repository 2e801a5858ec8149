using System.Globalization;
using System.Text;

namespace Valkora.Engine;

/// <summary>
/// Appends one line per entry (UTC timestamp, level, text) to a file, flushed at once. A file deleted or replaced
/// while the game runs is noticed at the next entry: that is told once on standard error and through
/// <see cref="FileLost"/>, and the file is made again, so no later line goes to a file nobody can read.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly object _gate = new();
    private readonly string _fullPath;
    private FileStream? _stream;
    private string? _openedAs;
    private StreamWriter? _writer;
    private bool _lossTold;
    private bool _disposed;

    public FileLogSink(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        FilePath = path;
        _fullPath = Path.GetFullPath(path);
        Open();
    }

    public string FilePath { get; }

    /// <summary>
    /// Raised once for each loss of the file, with the line told on standard error, after the sink has tried to make
    /// the file again. Raised outside the sink's lock but inside the log's, so a handler must not log.
    /// </summary>
    public event Action<string>? FileLost;

    public void Write(LogLevel level, string text, object? context)
    {
        string stamp = Stamp();
        string? lost;
        lock (_gate)
        {
            if (_disposed)
            {
                return;
            }

            lost = CheckFile(stamp);
            _writer?.WriteLine($"{stamp} [{LogFormat.LevelName(level)}] {text}");
        }

        if (lost is not null)
        {
            FileLost?.Invoke(lost);
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            Close();
        }
    }

    private static string Stamp() => WallClock.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);

    private void Open()
    {
        string? folder = Path.GetDirectoryName(_fullPath);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        _stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        _writer = new StreamWriter(_stream, new UTF8Encoding(false)) { AutoFlush = true };
        // The name as the system resolves it (links followed), to compare the handle with later.
        _openedAs = HandleTarget();
    }

    private void Close()
    {
        _writer?.Dispose();
        _writer = null;
        _stream = null;
    }

    /// <summary>
    /// Makes the file again when the path no longer names the one written to; gives the line to tell when this is a
    /// loss not told yet, else null.
    /// </summary>
    private string? CheckFile(string stamp)
    {
        if (_stream is not null && StillNamesOurFile())
        {
            return null;
        }

        Close();
        try
        {
            Open();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Tell($"The log file {FilePath} is gone and cannot be made again ({e.Message.TrimEnd('.')}); log lines go to the console only.");
        }

        string line = $"The log file {FilePath} was deleted, moved or replaced while the game ran; it was made again.";
        _writer!.WriteLine($"{stamp} [Warning] {line}");
        string? told = Tell(line);
        _lossTold = false;
        return told;
    }

    // Where the system tells which file an open handle names (Linux), the handle is asked: a deleted, moved or
    // replaced file shows as another name there. Elsewhere the path is only checked to exist.
    private bool StillNamesOurFile()
    {
        try
        {
            return _openedAs is not null && HandleTarget() is { } target ? target == _openedAs : File.Exists(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private string? HandleTarget()
    {
        try
        {
            var handle = new FileInfo("/proc/self/fd/" + _stream!.SafeFileHandle.DangerousGetHandle().ToString(CultureInfo.InvariantCulture));
            return handle.Exists ? handle.LinkTarget : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private string? Tell(string line)
    {
        if (_lossTold)
        {
            return null;
        }

        _lossTold = true;
        try
        {
            Console.Error.WriteLine($"[Warning] {line}");
        }
        catch (IOException)
        {
            // A closed console has nobody to tell.
        }

        return line;
    }
}
