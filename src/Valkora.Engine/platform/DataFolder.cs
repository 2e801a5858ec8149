namespace Valkora.Engine;

/// <summary>
/// Finds (and creates) the data folder: the given folder, else $XDG_DATA_HOME/NAME, else ~/.local/share/NAME, where
/// NAME is the host's folder name.
/// </summary>
public static class DataFolder
{
    public static string Resolve(string? dataArgument, string? folderName) =>
        Resolve(dataArgument, folderName, Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    internal static string Resolve(string? dataArgument, string? folderName, Func<string, string?> environment, string home)
    {
        string folder;
        if (!string.IsNullOrWhiteSpace(dataArgument))
        {
            folder = dataArgument;
        }
        else
        {
            if (string.IsNullOrWhiteSpace(folderName) || folderName.IndexOfAny(['/', '\\']) >= 0 || folderName is "." or "..")
                throw new ArgumentException($"No usable data folder name was given (\"{folderName}\")", nameof(folderName));
            // The base-directory rules ignore a relative XDG_DATA_HOME.
            string? xdg = environment("XDG_DATA_HOME");
            folder = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
                ? Path.Combine(xdg, folderName)
                : Path.Combine(home, ".local", "share", folderName);
        }

        folder = Path.GetFullPath(folder);
        Directory.CreateDirectory(folder);
        return folder;
    }
}
