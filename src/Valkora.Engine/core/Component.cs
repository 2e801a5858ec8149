namespace Valkora.Engine;

/// <summary>Something attached to a <see cref="Engine.GameObject"/>. Plain components have no callbacks; see <see cref="Behaviour"/>.</summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;

    /// <summary>The object this component is attached to.</summary>
    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");

    public Transform Transform => GameObject.Transform;

    public override string Name
    {
        get => _gameObject?.Name ?? GetType().Name;
        set { if (_gameObject is not null) _gameObject.Name = value; }
    }

    public string Tag { get => GameObject.Tag; set => GameObject.Tag = value; }

    public bool CompareTag(string tag) => GameObject.Tag == tag;

    internal void Attach(GameObject owner)
    {
        _gameObject = owner;
        OnAttached();
    }

    /// <summary>Runs once the component belongs to its object (added or copied), before any callback.</summary>
    internal virtual void OnAttached() { }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => GameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInParent<T>(includeInactive);
    public T AddComponent<T>() where T : Component, new() => GameObject.AddComponent<T>();

    /// <summary>Runs when the component is destroyed (plain components only need this to release resources).</summary>
    internal virtual void OnComponentDestroyed() { }

    /// <summary>Copies serialized state from the original after <see cref="EngineObject.Instantiate{T}"/> made this component.</summary>
    internal virtual void AfterCloned(Component original) { }
}
