using Tamsel.UIFramework;
using Valkora.Battle.Mechanics;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Kit.L10N;
using Valkora.UI.Frame;
using Valkora.UI.Widgets;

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
        ("Kit/L10N", (path, text) => L10NSetting.Read(path, text)),
    ];

    /// <summary>The settings assets the window frames are built from.</summary>
    public static readonly IReadOnlyList<string> UiSettings = [AppMain.SettingsPath, UiDemoScene.SettingsPath];

    /// <summary>
    /// Reads all the shipped content strictly, each part on its own so that one broken file hides no other: the
    /// language and design tables, every file of <see cref="Folders"/>, every object template under "Prefabs", the
    /// UI theme and the UI settings; then follows every declared reference and every language key. Each problem is
    /// one line naming the file and, where known, the place; empty when the content is clean. Needs an engine (a
    /// headless one will do) with the store as its resources and the template library installed.
    /// </summary>
    public static List<string> FindProblems(ResourceStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        var problems = new List<string>();
        var errors = new List<ContentException>();
        using ContentReading.Scope strict = ContentReading.Strictly();

        // The tables are read into a manager of the check's own, so whatever loaded before stays as it was.
        DataManager? before = DataManager.ins;
        var manager = new DataManager();
        DataManager.ins = manager;
        bool language;
        try
        {
            language = Try(errors, manager.InitLocalization);
            manager.InitCollecting(errors);
        }
        finally
        {
            DataManager.ins = before;
        }

        foreach ((string folder, Func<string, string, object> read) in Folders)
        {
            foreach (string path in FilesUnder(store, folder))
            {
                if (store.LoadText(path) is { } text)
                {
                    Try(errors, () => read(path, text));
                }
            }
        }

        var templates = new List<(string File, string Text)>();
        foreach (string path in FilesUnder(store, "Prefabs"))
        {
#if !DEVELOPER_BUILD
            // Their controllers exist only in a developer build.
            if (AppMain.DeveloperScreenPaths.Contains(path, StringComparer.Ordinal)) continue;
#endif
            if (store.LoadText(path) is { } text)
            {
                Try(errors, () => TemplateLibrary.Read(store, path));
                if (Json.TryParse(text) is not null)
                {
                    templates.Add((path + ".json", text));
                }
            }
        }

        Try(errors, () => UiTheme.Parse(
            store.LoadText(UiTheme.ResourcePath) ?? throw new ContentException(UiTheme.ShippedFile, null, "the theme is not shipped"), UiTheme.ShippedFile));
        foreach (string path in UiSettings)
        {
            Try(errors, () => UISettings.Read(path, store.LoadText(path) ?? throw new ContentException(path + ".json", null, "the settings asset is not shipped")));
        }

        problems.AddRange(errors.Select(Describe));
        problems.AddRange(ContentReferences.FindBroken(strict.Log, store));
        if (language)
        {
            problems.AddRange(LanguageKeys.FindMissing(manager.languageDic, strict.Log, templates)
                .Select(missing => missing + " (a key the language table lacks)"));
        }

        return problems;
    }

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

    private static bool Try(List<ContentException> errors, Action read)
    {
        try
        {
            read();
            return true;
        }
        catch (ContentException e)
        {
            errors.Add(e);
            return false;
        }
    }

    // The error as "file place: message"; a message that starts with its file already names both.
    private static string Describe(ContentException e) =>
        e.File is null || e.Message.StartsWith(e.File + ":", StringComparison.Ordinal)
            ? e.Message
            : e.File + (e.Place is null ? string.Empty : " " + e.Place) + ": " + e.Message;
}
