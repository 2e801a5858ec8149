using Valkora.Core;
using Valkora.Engine;

namespace Valkora.Desktop;

/// <summary>
/// The data folder and what lives in it (the log file, the stored settings). A folder that cannot be used — a path
/// that is a file, no permission to write, a full disk — never stops the game: the settings are kept in memory for
/// the session, <see cref="Problem"/> says which folder and why, and nothing already in the folder is touched.
/// </summary>
internal sealed class DataStorage : IDisposable
{
    private const int ProbeBytes = 64 * 1024;
    private const int NoSpace = 28;
    private const int ReadOnlyFileSystem = 30;

    private readonly string? _sessionFolder;

    private DataStorage(string folder, bool usable, string? problem, FileLogSink? log, ISettingsStore settings, string? sessionFolder)
    {
        Folder = folder;
        Usable = usable;
        Problem = problem;
        Log = log;
        Settings = settings;
        _sessionFolder = sessionFolder;
    }

    /// <summary>The data folder asked for (full path), usable or not.</summary>
    public string Folder { get; }

    /// <summary>False when the folder cannot be written: nothing is stored there this session.</summary>
    public bool Usable { get; }

    /// <summary>One line for the player and the log when the folder cannot be used; null when all is well.</summary>
    public string? Problem { get; }

    public FileLogSink? Log { get; }

    public ISettingsStore Settings { get; }

    /// <summary>Where the device's own files go this session: the data folder, or a temporary one in its place.</summary>
    public string DevicePath => _sessionFolder ?? (Usable ? Folder : Path.GetTempPath());

    public static DataStorage Open(string? dataArgument)
    {
        string folder = DataFolderPath(dataArgument);
        string? why = CheckFolder(folder);
        if (why is not null)
        {
            string problem = $"The data folder {folder} cannot be used ({why}); settings are kept in memory until the game closes.";
            // What the folder already holds is read (never written), so the player keeps their progress this session.
            ISettingsStore settings = SqliteSettingsStore.ReadOnlyCopy(Path.Combine(folder, "settings.db"));
            return new DataStorage(folder, false, problem, null, settings, SessionFolder());
        }

        // Without a file the console still gets every line.
        FileLogSink? log = LogWriter.instance.InitWriter(folder);

        return new DataStorage(folder, true, null, log, new SqliteSettingsStore(Path.Combine(folder, "settings.db")), null);
    }

    /// <summary>The folder the arguments and environment name, as a full path, without creating it.</summary>
    private static string DataFolderPath(string? dataArgument)
    {
        try
        {
            return DataFolder.Resolve(dataArgument, GameIdentity.DataFolderName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            if (!string.IsNullOrWhiteSpace(dataArgument))
            {
                return Path.GetFullPath(dataArgument);
            }

            string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            return Path.GetFullPath(!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
                ? Path.Combine(xdg, GameIdentity.DataFolderName)
                : Path.Combine(home, ".local", "share", GameIdentity.DataFolderName));
        }
    }

    /// <summary>Why the folder cannot hold the game's files, or null when a file can be written and flushed there.</summary>
    internal static string? CheckFolder(string folder)
    {
        if (File.Exists(folder))
        {
            return "it is a file, not a folder";
        }

        if (!Directory.Exists(folder))
        {
            return "it cannot be created";
        }

        string probe = Path.Combine(folder, ".write-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var stream = new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 4096, FileOptions.DeleteOnClose);
            stream.Write(new byte[ProbeBytes]);
            stream.Flush(flushToDisk: true);
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return "no permission to write there";
        }
        catch (IOException e) when (e.HResult == NoSpace || e.Message.Contains("No space left", StringComparison.OrdinalIgnoreCase))
        {
            return "the disk is full";
        }
        catch (IOException e) when (e.HResult == ReadOnlyFileSystem || e.Message.Contains("Read-only file system", StringComparison.OrdinalIgnoreCase))
        {
            return "it is on a read-only file system";
        }
        catch (IOException e)
        {
            return e.Message.TrimEnd('.');
        }
        finally
        {
            TryDelete(probe);
        }
    }

    private static string? SessionFolder()
    {
        try
        {
            return Directory.CreateTempSubdirectory("valkora-session-").FullName;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static void TryDelete(string file)
    {
        try
        {
            if (File.Exists(file))
            {
                File.Delete(file);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    public void Dispose()
    {
        Settings.Dispose();
        Log?.Dispose();
        if (_sessionFolder is not null)
        {
            try
            {
                Directory.Delete(_sessionFolder, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }
    }
}
