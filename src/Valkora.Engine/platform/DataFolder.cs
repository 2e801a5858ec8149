namespace Valkora.Engine;

/// <summary>Finds (and creates) the data folder: --data DIR, else $XDG_DATA_HOME/valkora, else ~/.local/share/valkora.</summary>
public static class DataFolder
{
    public const string FolderName = "valkora";

    public static string Resolve(string? dataArgument) =>
        Resolve(dataArgument, Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    internal static string Resolve(string? dataArgument, Func<string, string?> environment, string home)
    {
        string folder;
        if (!string.IsNullOrWhiteSpace(dataArgument))
        {
            folder = dataArgument;
        }
        else
        {
            // The base-directory rules ignore a relative XDG_DATA_HOME.
            string? xdg = environment("XDG_DATA_HOME");
            folder = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
                ? Path.Combine(xdg, FolderName)
                : Path.Combine(home, ".local", "share", FolderName);
        }

        folder = Path.GetFullPath(folder);
        Directory.CreateDirectory(folder);
        return folder;
    }
}
