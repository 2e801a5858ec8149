namespace Valkora.Desktop;

/// <summary>
/// The lines the banner shows: ones that hold for the whole session, and the full-disk line that comes and goes.
/// Written from any thread, read by the banner each frame through <see cref="Version"/>.
/// </summary>
internal sealed class SessionWarnings
{
    private readonly object _gate = new();
    private readonly List<string> _lasting = [];
    private string? _disk;

    /// <summary>Changes whenever the lines do.</summary>
    public int Version { get; private set; }

    public int Count
    {
        get
        {
            lock (_gate)
            {
                return _lasting.Count + (_disk is null ? 0 : 1);
            }
        }
    }

    public void Add(string line)
    {
        lock (_gate)
        {
            _lasting.Add(line);
            Version++;
        }
    }

    /// <summary>The line about the disk, or null to take it away.</summary>
    public void SetDisk(string? line)
    {
        lock (_gate)
        {
            if (_disk == line)
            {
                return;
            }

            _disk = line;
            Version++;
        }
    }

    public List<string> Lines()
    {
        lock (_gate)
        {
            var lines = new List<string>(_lasting);
            if (_disk is not null)
            {
                lines.Add(_disk);
            }

            return lines;
        }
    }
}
