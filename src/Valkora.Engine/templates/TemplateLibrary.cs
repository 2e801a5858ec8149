using System.Reflection;
using System.Runtime.ExceptionServices;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Valkora.Engine;

/// <summary>
/// A way of writing object templates besides the engine's object trees. A file is of this format when its root
/// object has the member the format declares.
/// </summary>
public interface ITemplateFormat
{
    /// <summary>The root member that marks a file of this format ("kind").</summary>
    string DeclaringMember { get; }

    /// <summary>
    /// Builds the template object of a file under the holder. Templates it names load through
    /// <see cref="TemplateLibrary.Read(string)"/>; errors are <see cref="TemplateException"/>s naming the file and the member.
    /// </summary>
    GameObject Build(string path, JObject root, Transform holder);
}

/// <summary>What the game hands the template library at start-up.</summary>
public sealed class TemplateInstallation
{
    /// <summary>Assemblies whose component types templates may name (the engine's own are always known).</summary>
    public IReadOnlyList<Assembly> ComponentAssemblies { get; init; } = [];

    /// <summary>The formats besides the engine's object trees, each with a root member of its own.</summary>
    public IReadOnlyList<ITemplateFormat> Formats { get; init; } = [];
}

/// <summary>
/// The one place object templates are read, built and kept. A template is read once per resource store and built
/// once, switched off under a hidden holder so it never runs; pools and Instantiate make the live copies.
/// <c>Resources.Load&lt;GameObject&gt;</c> and the game's loads come here, so they share each object. The application
/// installs the library at start-up; loading a template before that is an error, not a miss.
/// </summary>
public static class TemplateLibrary
{
    private static TemplateInstallation? s_installation;

    static TemplateLibrary() => EngineStatics.RegisterReset(static () => Resources.Current.Templates.Clear());

    public static bool IsInstalled => s_installation is not null;

    /// <summary>Registers the component types and formats; a later installation replaces an earlier one.</summary>
    public static void Install(TemplateInstallation installation)
    {
        ArgumentNullException.ThrowIfNull(installation);
        var members = new HashSet<string>(StringComparer.Ordinal);
        foreach (ITemplateFormat format in installation.Formats)
        {
            if (!members.Add(format.DeclaringMember))
                throw new ArgumentException($"Two template formats are declared by the member '{format.DeclaringMember}'", nameof(installation));
        }

        foreach (Assembly assembly in installation.ComponentAssemblies) ComponentRegistry.RegisterAssembly(assembly);
        s_installation = installation;
    }

    /// <summary>The template at the path; null when there is no such file. A broken file is logged once and loads as null.</summary>
    public static GameObject? Load(string path) => Load(Resources.Current, path);

    /// <summary>Like <see cref="Load(string)"/> but a broken file throws <see cref="TemplateException"/>.</summary>
    public static GameObject? Read(string path) => Read(Resources.Current, path);

    /// <summary>The object tree of an engine template, to build live copies from directly; null (logged) when missing or broken.</summary>
    public static ObjectTemplate? LoadTree(string path) => LoadTree(Resources.Current, path);

    public static GameObject? Load(ResourceStore store, string path)
    {
        ArgumentNullException.ThrowIfNull(store);
        try
        {
            return store.Templates.Object(Installation, store, path);
        }
        catch (TemplateException e)
        {
            if (!store.Templates.Reported(path)) PlatformLog.Error(e.Message);
            return null;
        }
    }

    public static GameObject? Read(ResourceStore store, string path)
    {
        ArgumentNullException.ThrowIfNull(store);
        return store.Templates.Object(Installation, store, path);
    }

    public static ObjectTemplate? LoadTree(ResourceStore store, string path)
    {
        ArgumentNullException.ThrowIfNull(store);
        TemplateInstallation installation = Installation;
        try
        {
            if (store.Templates.Entry(installation, store, path) is not { } entry)
            {
                PlatformLog.Error($"Object template not found: {path}");
                return null;
            }

            return entry.Tree ?? throw new TemplateException(path + ".json", null, $"{path}.json: not an object tree (its root declares another format)", null);
        }
        catch (TemplateException e)
        {
            PlatformLog.Error($"Object template broken: {e.Message}");
            return null;
        }
    }

    private static TemplateInstallation Installation => s_installation ?? throw new InvalidOperationException(
        "Object templates are loaded before the template library was installed: the application calls TemplateLibrary.Install at start-up.");

    /// <summary>The format whose declaring member the root has; null for an engine object tree.</summary>
    internal static ITemplateFormat? FormatOf(TemplateInstallation installation, JObject root)
    {
        foreach (ITemplateFormat format in installation.Formats)
        {
            if (root.ContainsKey(format.DeclaringMember)) return format;
        }

        return null;
    }

    /// <summary>Drops the installation, for tests of what an application that forgot it sees.</summary>
    internal static TemplateInstallation? Uninstall()
    {
        var previous = s_installation;
        s_installation = null;
        return previous;
    }

    internal static void Reinstall(TemplateInstallation? installation) => s_installation = installation;
}

/// <summary>The templates of one resource store: each file read once, its object built once, misses remembered.</summary>
internal sealed class TemplateCache
{
    private readonly Dictionary<string, TemplateEntry?> _entries = new(StringComparer.Ordinal);
    private readonly HashSet<string> _building = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private GameObject? _holder;

    public void Clear()
    {
        _entries.Clear();
        _building.Clear();
        _reported.Clear();
        _holder = null;
    }

    public void Remove(string path)
    {
        _entries.Remove(path);
        _reported.Remove(path);
    }

    /// <summary>True when the error of this path was logged before; marks it logged.</summary>
    public bool Reported(string path) => !_reported.Add(path);

    public TemplateEntry? Entry(TemplateInstallation installation, ResourceStore store, string path)
    {
        if (_entries.TryGetValue(path, out TemplateEntry? known))
        {
            if (known?.Error is { } error) ExceptionDispatchInfo.Throw(error);
            return known;
        }

        TemplateEntry? entry;
        try
        {
            entry = Parse(installation, store, path);
        }
        catch (Exception e)
        {
            TemplateException error = AsTemplateError(path, e);
            _entries[path] = new TemplateEntry(null, null) { Error = error };
            if (error == e) throw;
            throw error;
        }

        _entries[path] = entry;
        return entry;
    }

    public GameObject? Object(TemplateInstallation installation, ResourceStore store, string path)
    {
        TemplateEntry? entry = Entry(installation, store, path);
        if (entry is null) return null;
        if (entry.Built is { IsDestroyed: false } built) return built;
        if (!_building.Add(path)) throw new TemplateException(path + ".json", null, $"{path}.json: the template refers to itself", null);
        try
        {
            entry.Built = entry.Tree is { } tree ? tree.Instantiate(Holder) : entry.Format!.Build(path, entry.Root!, Holder);
            return entry.Built;
        }
        catch (Exception e)
        {
            TemplateException error = AsTemplateError(path, e);
            entry.Error = error;
            if (error == e) throw;
            throw error;
        }
        finally
        {
            _building.Remove(path);
        }
    }

    // A reader's slip that is not a template error of its own (a member of the wrong type) still names the file.
    private static TemplateException AsTemplateError(string path, Exception e) =>
        e as TemplateException ?? new TemplateException(path + ".json", null, $"{path}.json: {e.Message}", e);

    private static TemplateEntry? Parse(TemplateInstallation installation, ResourceStore store, string path)
    {
        string? text = store.LoadText(path);
        if (text is null) return null;
        JObject root;
        try
        {
            root = JObject.Parse(text);
        }
        catch (JsonException e)
        {
            throw new TemplateException(path + ".json", null, $"{path}.json: not valid JSON: {e.Message}", e);
        }

        ITemplateFormat? format = TemplateLibrary.FormatOf(installation, root);
        return format is null
            ? new TemplateEntry(ObjectTemplate.FromRoot(store, path, root), null)
            : new TemplateEntry(null, format) { Root = root };
    }

    private Transform Holder
    {
        get
        {
            if (!EngineObject.IsAlive(_holder))
            {
                _holder = new GameObject("[Templates]");
                _holder.SetActive(false);
                EngineObject.DontDestroyOnLoad(_holder);
            }

            return _holder.Transform;
        }
    }
}

/// <summary>One template file: an engine object tree, or the root of a file of another format; its built object.</summary>
internal sealed class TemplateEntry(ObjectTemplate? tree, ITemplateFormat? format)
{
    public ObjectTemplate? Tree { get; } = tree;
    public ITemplateFormat? Format { get; } = format;
    public JObject? Root { get; init; }
    public GameObject? Built { get; set; }
    public TemplateException? Error { get; set; }
}
