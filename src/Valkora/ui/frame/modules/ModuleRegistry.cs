using Valkora.Core;

namespace Valkora.UI.Frame;

/// <summary>Feature modules by exact run-time type: what the data and the manager registries keep alike.</summary>
internal sealed class ModuleRegistry<TModule>(string duplicateFormat) where TModule : class
{
    private readonly Dictionary<Type, TModule> m_modules = new();

    public int Count => m_modules.Count;

    /// <summary>Empties the registry and adds a fresh module from every factory, in order, through add.</summary>
    public void Refill(Func<TModule>[] factories, Action<TModule> add)
    {
        Clear();
        foreach (Func<TModule> create in factories) add(create());
    }

    /// <summary>Registers a module under its run-time type; one of the same type is replaced (logged).</summary>
    public void Add(TModule module)
    {
        ArgumentNullException.ThrowIfNull(module);
        Type key = module.GetType();
        if (m_modules.Remove(key)) Debug.LogError(string.Format(null, duplicateFormat, key.Name));
        m_modules.Add(key, module);
    }

    /// <summary>The module registered under exactly T, or null.</summary>
    public T? Find<T>() where T : class, TModule => m_modules.TryGetValue(typeof(T), out TModule? module) ? (T)module : null;

    public void Clear() => m_modules.Clear();
}
