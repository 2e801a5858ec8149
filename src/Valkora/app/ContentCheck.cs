using Valkora.Battle.Mechanics;
using Valkora.Core;
using Valkora.Engine;

namespace Valkora.App;

/// <summary>
/// The shipped content the game reads apart from the design tables (read by <see cref="DataManager"/>) and the
/// object templates: each folder with the record its files are read as. <see cref="ReadAll"/> reads every file,
/// strictly when called inside <see cref="ContentReading.Strictly"/>, as a developer build's start-up does.
/// </summary>
public static class ContentCheck
{
    /// <summary>The folders, each with its reader (resource path, text) -> record.</summary>
    public static readonly IReadOnlyList<(string Folder, Func<string, string, object> Read)> Folders =
    [
        ("DanmakuData", (path, text) => EmittingPresetReader.Read(path, text)),
        ("PathData", (path, text) => ContentReading.Read(typeof(BezierPath), path + ".json", text)),
        ("Animations", (path, text) => ContentReading.Read(typeof(AnimationClip), path + ".json", text)),
        ("Atlases", (path, text) => ContentReading.Read(typeof(AtlasDescription), path + ".json", text)),
        ("UISprite", (path, text) => ContentReading.Read(typeof(AtlasDescription), path + ".json", text)),
    ];

    /// <summary>Reads every file of every folder; the first that cannot be read stops with a <see cref="ContentException"/>.</summary>
    public static void ReadAll(ResourceStore store)
    {
        foreach ((string folder, Func<string, string, object> read) in Folders)
        {
            foreach (string path in FilesUnder(store, folder))
            {
                if (store.LoadText(path) is { } text)
                {
                    read(path, text);
                }
            }
        }
    }

    // The store lists one folder's files; sub-folders (the blast patterns under "DanmakuData/Blast") are walked here.
    private static IEnumerable<string> FilesUnder(ResourceStore store, string folder)
    {
        IEnumerable<string> files = store.List(folder);
        string root = Path.Combine(store.ContentRoot, folder);
        if (!Directory.Exists(root))
        {
            return files;
        }

        foreach (string sub in Directory.EnumerateDirectories(root, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            files = files.Concat(store.List(folder + "/" + Path.GetRelativePath(root, sub).Replace('\\', '/')));
        }

        return files;
    }
}
