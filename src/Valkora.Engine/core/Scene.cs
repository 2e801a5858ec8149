namespace Valkora.Engine;

/// <summary>A set of root objects. The engine has one active scene and one scene of objects kept across loads.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();

    internal Scene(string name, bool persistent)
    {
        Name = name;
        IsPersistent = persistent;
    }

    public string Name { get; }

    /// <summary>The scene of objects marked to survive scene loads.</summary>
    public bool IsPersistent { get; }

    public bool IsLoaded { get; internal set; } = true;

    public int RootCount => _roots.Count;

    public GameObject[] GetRootGameObjects() => _roots.ToArray();

    internal IReadOnlyList<GameObject> Roots => _roots;

    internal void AddRoot(GameObject go)
    {
        if (!_roots.Contains(go)) _roots.Add(go);
    }

    internal void RemoveRoot(GameObject go) => _roots.Remove(go);

    internal int RootIndexOf(GameObject go) => _roots.IndexOf(go);

    internal void MoveRoot(GameObject go, int index)
    {
        if (!_roots.Remove(go)) return;
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), go);
    }

    public override string ToString() => Name;
}

/// <summary>Loads scenes by name. A scene is built by code registered under its name; loading happens at the end of the frame.</summary>
public static class SceneManager
{
    public static Scene ActiveScene => GameEngine.Require.Scenes.ActiveScene;

    /// <summary>Registers how to build a scene; the builder creates the scene's objects.</summary>
    public static void RegisterScene(string name, Action<Scene> build) => GameEngine.Require.Scenes.Register(name, build);

    public static bool HasScene(string name) => GameEngine.Require.Scenes.Has(name);

    /// <summary>Unloads the active scene (objects kept across loads survive) and builds the named one, at the end of this frame.</summary>
    public static void LoadScene(string name) => GameEngine.Require.Scenes.RequestLoad(name);

    /// <summary>Raised after a scene was built.</summary>
    public static event Action<Scene>? SceneLoaded
    {
        add => GameEngine.Require.Scenes.SceneLoaded += value;
        remove => GameEngine.Require.Scenes.SceneLoaded -= value;
    }
}

internal sealed class SceneRegistry
{
    private readonly GameEngine _engine;
    private readonly Dictionary<string, Action<Scene>> _builders = new();
    private string? _pendingLoad;

    public SceneRegistry(GameEngine engine)
    {
        _engine = engine;
        ActiveScene = new Scene("Main", false);
        PersistentScene = new Scene("DontDestroyOnLoad", true);
    }

    public Scene ActiveScene { get; private set; }
    public Scene PersistentScene { get; }
    public event Action<Scene>? SceneLoaded;

    public void Register(string name, Action<Scene> build) => _builders[name] = build;
    public bool Has(string name) => _builders.ContainsKey(name);

    public void RequestLoad(string name)
    {
        if (!_builders.ContainsKey(name))
        {
            PlatformLog.Error($"Scene '{name}' couldn't be loaded because it has not been registered");
            return;
        }
        _pendingLoad = name;
    }

    /// <summary>Runs a requested load; part of the end of the frame.</summary>
    public void ProcessPendingLoad()
    {
        if (_pendingLoad is null) return;
        var name = _pendingLoad;
        _pendingLoad = null;
        LoadNow(name);
    }

    public void LoadNow(string name)
    {
        var old = ActiveScene;
        foreach (var root in old.GetRootGameObjects())
            _engine.Objects.DestroyNow(root);
        old.IsLoaded = false;
        var scene = new Scene(name, false);
        ActiveScene = scene;
        if (_builders.TryGetValue(name, out var build))
        {
            try { build(scene); }
            catch (Exception e) { PlatformLog.Error($"Building scene '{name}' failed: {e}"); }
        }
        SceneLoaded?.Invoke(scene);
    }

    public void MoveToPersistent(GameObject root)
    {
        if (root.Transform.Parent is not null)
        {
            PlatformLog.Warning("DontDestroyOnLoad only works for root objects", root);
            return;
        }
        var scene = root.Scene;
        if (scene == PersistentScene) return;
        scene.RemoveRoot(root);
        root.OwnerScene = PersistentScene;
        PersistentScene.AddRoot(root);
    }

    public IEnumerable<GameObject> AllRoots()
    {
        foreach (var r in ActiveScene.GetRootGameObjects()) yield return r;
        foreach (var r in PersistentScene.GetRootGameObjects()) yield return r;
    }

    public T? FindObjectOfType<T>(bool includeInactive) where T : Component
    {
        foreach (var root in AllRoots())
        {
            var found = root.GetComponentInChildren<T>(includeInactive);
            if (found is null) continue;
            if (!includeInactive && found is Behaviour b && !b.Enabled)
            {
                // An enabled one may sit further down the same tree.
                foreach (var candidate in root.GetComponentsInChildren<T>(false))
                    if (candidate is not Behaviour cb || cb.Enabled) return candidate;
                continue;
            }
            return found;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive) where T : Component
    {
        var list = new List<T>();
        foreach (var root in AllRoots())
            foreach (var c in root.GetComponentsInChildren<T>(includeInactive))
                if (includeInactive || c is not Behaviour b || b.Enabled) list.Add(c);
        return list;
    }

    public GameObject? FindRoot(string name)
    {
        foreach (var root in AllRoots())
            if (root.Name == name && root.ActiveInHierarchy) return root;
        return null;
    }
}
