using System.Reflection;

namespace Valkora.Engine;

/// <summary>The component types object templates may name. Templates naming anything else are refused.</summary>
public static class ComponentRegistry
{
    private static readonly Dictionary<string, Type> s_byName = new(StringComparer.Ordinal);
    private static readonly HashSet<Type> s_ambiguous = new();

    static ComponentRegistry() => RegisterAssembly(typeof(ComponentRegistry).Assembly);

    /// <summary>Registers one type under its short name and its full name.</summary>
    public static void Register(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || typeof(Transform).IsAssignableFrom(type))
            throw new ArgumentException($"{type.FullName} cannot be named in a template");
        lock (s_byName)
        {
            s_byName[type.FullName!] = type;
            if (s_byName.TryGetValue(type.Name, out var other) && other != type) s_ambiguous.Add(other);
            else s_byName[type.Name] = type;
        }
    }

    public static void Register<T>() where T : Component => Register(typeof(T));

    /// <summary>Registers every concrete component type of an assembly that has a parameterless constructor.</summary>
    public static void RegisterAssembly(Assembly assembly)
    {
        foreach (var t in assembly.GetTypes())
            if (typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && !t.IsGenericTypeDefinition && !typeof(Transform).IsAssignableFrom(t)
                && !t.IsNested && t.GetConstructor(Type.EmptyTypes) is not null)
                Register(t);
    }

    public static Type? Find(string name)
    {
        lock (s_byName)
        {
            if (!s_byName.TryGetValue(name, out var t)) return null;
            // A short name two registered types share must be written in full.
            return s_ambiguous.Contains(t) && name == t.Name ? null : t;
        }
    }
}
