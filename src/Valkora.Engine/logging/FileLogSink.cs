using System.Globalization;
using System.Text;

namespace Valkora.Engine;

/// <summary>
/// Appends one entry per message (by default a line of UTC timestamp, level and text; <see cref="Format"/> makes it
/// otherwise) to a file, flushed at once. A file deleted or replaced while the game runs is noticed at the next
/// entry: that is told once on standard error and through <see cref="FileLost"/> (in the host's words when it gives
/// <see cref="LossLine"/>), and the file is made again, so no later line goes to a file nobody can read. With <see cref="MaxBytes"/> set, a file that would grow past it is
/// moved aside to the same name with ".1" (replacing the one before) and a new one begun.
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

    /// <summary>The whole entry written for a message, line end included; null for the default line.</summary>
    public Func<LogLevel, string, string>? Format { get; init; }

    /// <summary>The line told when the file is found lost, given its path; null for the engine's own words.</summary>
    public Func<string, string>? LossLine { get; init; }

    /// <summary>The level the loss is told at, on standard error and in the file made again.</summary>
    public LogLevel LossLevel { get; init; } = LogLevel.Warning;

    /// <summary>The size a file may reach before it is moved aside; 0 for no limit.</summary>
    public long MaxBytes { get; init; }

    /// <summary>Where a full file is moved.</summary>
    public string RotatedPath => FilePath + ".1";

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
            string entry = Entry(level, text, stamp);
            Rotate(entry);
            _writer?.Write(entry);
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

    private string Entry(LogLevel level, string text, string stamp) =>
        Format is { } format ? format(level, text) : $"{stamp} [{LogFormat.LevelName(level)}] {text}{Environment.NewLine}";

    // A file the entry would take past the limit is moved aside before the entry is written.
    private void Rotate(string entry)
    {
        if (MaxBytes <= 0 || _stream is null || _writer is null || _stream.Length == 0 || _stream.Length + Encoding.UTF8.GetByteCount(entry) <= MaxBytes)
        {
            return;
        }

        Close();
        try
        {
            try
            {
                File.Move(FilePath, RotatedPath, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A file that cannot be moved aside is begun again in place, so it still cannot grow without bound.
                File.WriteAllBytes(FilePath, []);
            }

            Open();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left closed: the next entry finds no file and tells it the usual way.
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
            return Tell(LossLine?.Invoke(FilePath) ?? $"The log file {FilePath} is gone and cannot be made again ({e.Message.TrimEnd('.')}); log lines go to the console only.");
        }

        string line = LossLine?.Invoke(FilePath) ?? $"The log file {FilePath} was deleted, moved or replaced while the game ran; it was made again.";
        _writer!.Write(Entry(LossLevel, line, stamp));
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
            Console.Error.WriteLine($"[{LogFormat.LevelName(LossLevel)}] {line}");
        }
        catch (IOException)
        {
            // A closed console has nobody to tell.
        }

        return line;
    }
}
