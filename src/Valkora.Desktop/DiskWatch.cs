using Valkora.Engine;

namespace Valkora.Desktop;

/// <summary>
/// Tells the player when the disk of the data folder fills up during a session: a stored-settings write that fails
/// for lack of room, or a look at the free space every few seconds. The line goes away once there is room again and
/// no write has failed since the last look.
/// </summary>
internal sealed class DiskWatch : Behaviour
{
    /// <summary>Below this much free space a save may not fit: a record is written whole each time.</summary>
    public const long LowSpaceBytes = 256 * 1024;

    private const float LookSeconds = 3f;

    private SessionWarnings _warnings = new();
    private string _folder = string.Empty;
    private Func<string, long?> _freeBytes = FreeBytes;
    private readonly object _gate = new();
    private volatile bool _failedSinceLook;
    private string? _shown;
    private float _untilLook;

    public static DiskWatch Start(string folder, SessionWarnings warnings, SqliteSettingsStore? settings, Func<string, long?>? freeBytes = null)
    {
        var go = new GameObject("[DiskWatch]");
        EngineObject.DontDestroyOnLoad(go);
        DiskWatch watch = go.AddComponent<DiskWatch>();
        watch._folder = folder;
        watch._warnings = warnings;
        watch._freeBytes = freeBytes ?? FreeBytes;
        if (settings is not null)
        {
            settings.WriteFailed += watch.OnWriteFailed;
        }

        return watch;
    }

    /// <summary>The line shown while the disk is full.</summary>
    public static string FullLine(string folder) =>
        $"The disk of the data folder {folder} is full: progress is not saved until there is room again.";

    public void OnWriteFailed(string reason, bool diskFull)
    {
        _failedSinceLook = true;
        Show(diskFull
            ? FullLine(_folder)
            : $"Saving to the data folder {_folder} failed ({reason.TrimEnd('.')}): progress may not be kept.");
    }

    // Called from the frame and from whichever thread wrote the settings.
    private void Show(string? line)
    {
        lock (_gate)
        {
            if (line == _shown)
            {
                return;
            }

            _shown = line;
        }

        if (line is not null)
        {
            PlatformLog.Error(line);
        }
        else
        {
            PlatformLog.Info($"The disk of the data folder {_folder} has room again.");
        }

        _warnings.SetDisk(line);
    }

    protected override void Update()
    {
        _untilLook -= Time.UnscaledDeltaTime;
        if (_untilLook > 0f)
        {
            return;
        }

        _untilLook = LookSeconds;
        Look();
    }

    /// <summary>Looks at the free space now.</summary>
    public void Look()
    {
        bool failed = _failedSinceLook;
        _failedSinceLook = false;
        long? free = _freeBytes(_folder);
        if (free < LowSpaceBytes)
        {
            Show(FullLine(_folder));
        }
        else if (!failed)
        {
            Show(null);
        }
    }

    private static long? FreeBytes(string folder)
    {
        try
        {
            return new DriveInfo(folder).AvailableFreeSpace;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
    }
}
