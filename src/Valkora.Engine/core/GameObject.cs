namespace Valkora.Engine;

/// <summary>A scene object: a name, an active flag, a layer and tag, a transform and a list of components.</summary>
public sealed class GameObject : EngineObject
{
    private string _name;
    private bool _activeSelf = true;
    internal readonly List<Component> Components = new();
    internal Scene? OwnerScene;

    /// <summary>Creates an object in the active scene.</summary>
    public GameObject(string name = "GameObject") : this(name, GameEngine.Require.Scenes.ActiveScene) { }

    public GameObject(string name, params Type[] components) : this(name)
    {
        foreach (var type in components) AddComponent(type);
    }

    internal GameObject(string name, Scene scene) : this(name, scene, new Transform()) { }

    // UI hook: lets an object be born with a RectTransform (the only other transform kind).
    internal GameObject(string name, Scene scene, Transform transform)
    {
        _name = name;
        Transform = transform;
        Transform.Attach(this);
        Components.Add(Transform);
        OwnerScene = scene;
        scene.AddRoot(this);
    }

    /// <summary>Creates a UI object: its transform is a <see cref="RectTransform"/>; parented without moving (local values kept).</summary>
    public static GameObject CreateUI(string name, Transform? parent = null)
    {
        var go = new GameObject(name, GameEngine.Require.Scenes.ActiveScene, new RectTransform());
        if (parent is not null) go.Transform.SetParent(parent, false);
        return go;
    }

    public override string Name { get => _name; set => _name = value ?? string.Empty; }

    public Transform Transform { get; }

    public int Layer { get; set; }

    public string Tag { get; set; } = "Untagged";

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>The object's own flag, whatever its parents say.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every parent active.</summary>
    public bool ActiveInHierarchy => !IsDestroyed && _activeSelf && (Transform.Parent is null || Transform.Parent.GameObject.ActiveInHierarchy);

    /// <summary>The scene the object's tree belongs to.</summary>
    public Scene Scene => Transform.Root.GameObject.OwnerScene ?? GameEngine.Require.Scenes.ActiveScene;

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        _activeSelf = value;
        GameEngine.Current?.Lifecycle.RefreshTree(this);
    }

    internal void SetActiveWithoutCallbacks(bool value) => _activeSelf = value;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T), new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type", nameof(type));
        if (typeof(Transform).IsAssignableFrom(type)) throw new ArgumentException("An object has exactly one transform", nameof(type));
        return AddComponent(type, (Component)Activator.CreateInstance(type)!);
    }

    internal Component AddComponent(Type type, Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add {type.Name} to destroyed object {Name}");
        component.Attach(this);
        Components.Add(component);
        if (component is Behaviour b) GameEngine.Require.Lifecycle.OnAdded(b);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in Components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in Components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var found = GetComponent<T>();
        component = found!;
        return found is not null;
    }

    public T GetOrAddComponent<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in Components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list.ToArray();
    }

    /// <summary>Fills a caller's list (no allocation on hot paths).</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        foreach (var c in Components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    /// <summary>Depth first, this object first; inactive objects are skipped unless asked for.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.ChildrenList)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in Components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in Transform.ChildrenList)
            child.GameObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>This object first, then each parent up to the root.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (!includeInactive && !t.GameObject.ActiveInHierarchy) continue;
            var found = t.GameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>The first active root object of the loaded scenes with this name, or null.</summary>
    public static GameObject? Find(string name) => GameEngine.Require.Scenes.FindRoot(name);
}
