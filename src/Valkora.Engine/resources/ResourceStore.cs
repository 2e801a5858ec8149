using System.Text;

namespace Valkora.Engine;

/// <summary>
/// Resources by path relative to the content root ("Config/stage_config", with or without an extension), and a
/// registry of typed _loaders that later subsystems plug in (templates, sprites, clips), cached per type and path.
/// </summary>
public sealed class ResourceStore
{
    private static readonly string[] TextExtensions = ["", ".json", ".txt", ".csv", ".bytes"];
    private static readonly HashSet<string> OtherTextExtensions =
        new([".xml", ".yaml", ".yml", ".html", ".htm", ".md"], StringComparer.OrdinalIgnoreCase);

    private readonly object _gate = new();
    private readonly Dictionary<Type, Func<ResourceStore, string, object?>> _loaders = [];
    private readonly Dictionary<(Type Type, string Path), object> _cache = [];
    private Dictionary<string, List<IndexedFile>>? _index;
    private Dictionary<string, SortedSet<string>>? _folders;

    public ResourceStore(string contentRoot)
    {
        ArgumentException.ThrowIfNullOrEmpty(contentRoot);
        ContentRoot = Path.GetFullPath(contentRoot);
    }

    /// <summary>The content folder beside the running binaries.</summary>
    public static string DefaultContentRoot => Path.Combine(AppContext.BaseDirectory, "content");

    public string ContentRoot { get; }

    /// <summary>The object templates read from this store (<see cref="TemplateLibrary"/> keeps them).</summary>
    internal TemplateCache Templates { get; } = new();

    /// <summary>
    /// True for a relative forward-slash path that stays inside the content root: not empty, not rooted, no drive
    /// letter, no "..", no backslash, no NUL, no leading "/".
    /// </summary>
    public static bool IsValidPath(string? path)
    {
        if (string.IsNullOrEmpty(path) || path[0] == '/' || path.Contains('\\') || path.Contains('\0'))
        {
            return false;
        }

        if (path.Length >= 2 && path[1] == ':' && char.IsAsciiLetter(path[0]))
        {
            return false;
        }

        if (Path.IsPathRooted(path))
        {
            return false;
        }

        foreach (string segment in path.Split('/'))
        {
            if (segment == "..")
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// The full path of the file for a resource path: an exact match first, then the first preferred extension
    /// ("" is a file without one) that exists, then any file with that stem. Null when missing or refused.
    /// </summary>
    public string? ResolveFile(string path, params string[] preferredExtensions)
    {
        if (!CheckPath(path))
        {
            return null;
        }

        List<IndexedFile>? candidates = Candidates(path);
        if (candidates is null)
        {
            return null;
        }

        return Pick(path, candidates, preferredExtensions, anyFallback: true)?.FullPath;
    }

    /// <summary>
    /// A text resource as UTF-8 (a BOM is dropped); prefers no extension, .json, .txt, .csv, .bytes. Invalid bytes
    /// read as replacement characters; <see cref="LoadTextBytes"/> gives the bytes to check them.
    /// </summary>
    public string? LoadText(string path)
    {
        byte[]? bytes = LoadTextBytes(path);
        return bytes is null ? null : Encoding.UTF8.GetString(bytes);
    }

    /// <summary>The bytes of the file <see cref="LoadText"/> reads, without a UTF-8 BOM; null when missing.</summary>
    public byte[]? LoadTextBytes(string path)
    {
        if (!CheckPath(path))
        {
            return null;
        }

        List<IndexedFile>? candidates = Candidates(path);
        if (candidates is null)
        {
            return null;
        }

        IndexedFile? file = Pick(path, candidates, TextExtensions, anyFallback: false);
        if (file is null)
        {
            foreach (IndexedFile candidate in candidates)
            {
                if (OtherTextExtensions.Contains(candidate.Extension))
                {
                    file = candidate;
                    break;
                }
            }
        }

        if (file is null)
        {
            return null;
        }

        byte[] bytes = File.ReadAllBytes(file.FullPath);
        return bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble) ? bytes[Encoding.UTF8.Preamble.Length..] : bytes;
    }

    /// <summary>A resource's raw bytes; prefers a .bytes file, then any file of that path.</summary>
    public byte[]? LoadBytes(string path)
    {
        string? file = ResolveFile(path, ".bytes");
        return file is null ? null : File.ReadAllBytes(file);
    }

    public bool Exists(string path) => IsValidPath(path) && Candidates(path) is not null;

    /// <summary>The resource paths (without extension) of the files directly in a folder, sorted; "" is the root.</summary>
    public IEnumerable<string> List(string folder)
    {
        folder = (folder ?? "").TrimEnd('/');
        if (folder.Length > 0 && !CheckPath(folder))
        {
            return [];
        }

        EnsureIndex();
        lock (_gate)
        {
            return _folders!.TryGetValue(folder, out SortedSet<string>? names) ? [.. names] : [];
        }
    }

    /// <summary>Plugs in the loader for a resource type; the loader returns null for a missing resource.</summary>
    public void RegisterLoader<T>(Func<ResourceStore, string, T?> loader)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(loader);
        lock (_gate)
        {
            _loaders[typeof(T)] = (store, path) => loader(store, path);
        }
    }

    /// <summary>
    /// A resource through its type's loader, cached per type and path. Null when missing, refused, when no loader
    /// is registered for T, or when the loader fails (the last two are logged). Object templates come from
    /// <see cref="TemplateLibrary"/>.
    /// </summary>
    public T? Load<T>(string path)
        where T : class
    {
        if (!CheckPath(path))
        {
            return null;
        }

        if (typeof(T) == typeof(GameObject))
        {
            return (T?)(object?)TemplateLibrary.Load(this, path);
        }

        if (typeof(T) == typeof(ObjectTemplate))
        {
            return (T?)(object?)TemplateLibrary.LoadTree(this, path);
        }

        Func<ResourceStore, string, object?>? loader;
        lock (_gate)
        {
            // An engine object of an engine that has since shut down is gone: load it again.
            if (_cache.TryGetValue((typeof(T), path), out object? cached) && cached is not EngineObject { IsDestroyed: true })
            {
                return (T)cached;
            }

            if (!_loaders.TryGetValue(typeof(T), out loader))
            {
                PlatformLog.Error($"No resource loader for type {typeof(T).Name} (loading \"{path}\").");
                return null;
            }
        }

        T? value;
        try
        {
            value = (T?)loader(this, path);
        }
        catch (Exception e)
        {
            PlatformLog.Error($"Failed to load resource \"{path}\" as {typeof(T).Name}: {e.Message}");
            return null;
        }

        if (value is not null)
        {
            lock (_gate)
            {
                // Another thread may have loaded it meanwhile; keep the first so every caller shares one object.
                if (_cache.TryGetValue((typeof(T), path), out object? first) && first is not EngineObject { IsDestroyed: true })
                {
                    return (T)first;
                }

                _cache[(typeof(T), path)] = value;
            }
        }

        return value;
    }

    /// <summary>Drops the cached objects of this path (of every type).</summary>
    public void Unload(string path)
    {
        lock (_gate)
        {
            foreach ((Type Type, string Path) key in _cache.Keys.ToArray())
            {
                if (key.Path == path)
                {
                    _cache.Remove(key);
                }
            }
        }

        Templates.Remove(path);
    }

    /// <summary>
    /// Releases the cached textures outside <paramref name="used"/>, with the atlases cut from them, and forgets
    /// them, so the next load reads the file again; the number of textures released.
    /// </summary>
    internal int ReleaseTextures(HashSet<Texture2D> used)
    {
        var released = new List<Texture2D>();
        lock (_gate)
        {
            foreach (((Type Type, string Path) key, object value) in _cache.ToArray())
            {
                Texture2D? texture = value switch
                {
                    Texture2D t => t,
                    SpriteAtlas a => a.Texture,
                    _ => null,
                };
                if (texture is null || used.Contains(texture))
                {
                    continue;
                }

                _cache.Remove(key);
                if (value is Texture2D t2)
                {
                    released.Add(t2);
                }
            }
        }

        foreach (Texture2D texture in released)
        {
            texture.Release();
        }

        return released.Count;
    }

    public void UnloadAll()
    {
        lock (_gate)
        {
            _cache.Clear();
        }

        Templates.Clear();
    }

    private static bool CheckPath(string path)
    {
        if (IsValidPath(path))
        {
            return true;
        }

        PlatformLog.Error($"Refused resource path: {path?.Replace("\0", "\\0", StringComparison.Ordinal)}");
        return false;
    }

    private static IndexedFile? Pick(string path, List<IndexedFile> candidates, string[] preferred, bool anyFallback)
    {
        foreach (IndexedFile candidate in candidates)
        {
            if (candidate.RelativePath == path)
            {
                return candidate;
            }
        }

        foreach (string extension in preferred)
        {
            string wanted = extension.Length == 0 || extension[0] == '.' ? extension : "." + extension;
            foreach (IndexedFile candidate in candidates)
            {
                if (string.Equals(candidate.Extension, wanted, StringComparison.OrdinalIgnoreCase))
                {
                    return candidate;
                }
            }
        }

        return anyFallback && candidates.Count > 0 ? candidates[0] : null;
    }

    private List<IndexedFile>? Candidates(string path)
    {
        EnsureIndex();
        lock (_gate)
        {
            return _index!.TryGetValue(path, out List<IndexedFile>? files) ? files : null;
        }
    }

    private void EnsureIndex()
    {
        lock (_gate)
        {
            if (_index is not null)
            {
                return;
            }

            var built = new Dictionary<string, List<IndexedFile>>(StringComparer.Ordinal);
            var builtFolders = new Dictionary<string, SortedSet<string>>(StringComparer.Ordinal);
            if (Directory.Exists(ContentRoot))
            {
                var files = new List<IndexedFile>();
                foreach (string full in Directory.EnumerateFiles(ContentRoot, "*", SearchOption.AllDirectories))
                {
                    string relative = Path.GetRelativePath(ContentRoot, full).Replace(Path.DirectorySeparatorChar, '/');
                    if (relative.Split('/').Any(part => part.StartsWith('.')))
                    {
                        continue;
                    }

                    files.Add(new IndexedFile(relative, full));
                }

                // Sorted so that "any file" picks are the same on every machine.
                files.Sort((x, y) => string.CompareOrdinal(x.RelativePath, y.RelativePath));
                foreach (IndexedFile file in files)
                {
                    Add(built, file.RelativePath, file);
                    if (file.Stem != file.RelativePath)
                    {
                        Add(built, file.Stem, file);
                    }

                    int slash = file.Stem.LastIndexOf('/');
                    string folder = slash < 0 ? "" : file.Stem[..slash];
                    if (!builtFolders.TryGetValue(folder, out SortedSet<string>? names))
                    {
                        names = new SortedSet<string>(StringComparer.Ordinal);
                        builtFolders[folder] = names;
                    }

                    names.Add(file.Stem);
                }
            }

            _index = built;
            _folders = builtFolders;
        }
    }

    private static void Add(Dictionary<string, List<IndexedFile>> map, string key, IndexedFile file)
    {
        if (!map.TryGetValue(key, out List<IndexedFile>? list))
        {
            list = [];
            map[key] = list;
        }

        list.Add(file);
    }

    private sealed class IndexedFile
    {
        public IndexedFile(string relativePath, string fullPath)
        {
            RelativePath = relativePath;
            FullPath = fullPath;
            int slash = relativePath.LastIndexOf('/');
            int dot = relativePath.LastIndexOf('.');
            // A dot in a folder name, or a name like ".x", is not an extension.
            if (dot > slash + 1)
            {
                Stem = relativePath[..dot];
                Extension = relativePath[dot..];
            }
            else
            {
                Stem = relativePath;
                Extension = "";
            }
        }

        public string RelativePath { get; }

        public string FullPath { get; }

        public string Stem { get; }

        public string Extension { get; }
    }
}
