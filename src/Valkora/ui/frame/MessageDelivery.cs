using System.Reflection;
using Valkora.Engine;

namespace Valkora.UI.Frame;

/// <summary>Delivers a named message to every component of an object that has a method of that name.</summary>
/// <remarks>Used for the list views' "OnCommitData", "OnItemSelect" and "OnItemDeselect"; a component without the method ignores it.</remarks>
public static class MessageDelivery
{
    private static readonly Dictionary<(Type, string, int), MethodInfo?> Cache = new();

    /// <summary>Calls the method without arguments on each component that has one.</summary>
    public static void Send(GameObject go, string methodName) => Deliver(go, methodName, null, 0);

    /// <summary>Calls the method with one argument on each component that has one.</summary>
    public static void Send(GameObject go, string methodName, object? argument) => Deliver(go, methodName, [argument], 1);

    private static void Deliver(GameObject go, string methodName, object?[]? args, int argc)
    {
        if (go.IsDestroyed || string.IsNullOrEmpty(methodName)) return;
        foreach (Component c in go.GetComponents<Component>())
        {
            MethodInfo? method = Find(c.GetType(), methodName, argc);
            if (method == null) continue;
            try
            {
                method.Invoke(c, args);
            }
            catch (TargetInvocationException e)
            {
                PlatformLog.Error($"{methodName} of {c.GetType().Name} on '{go.Name}' failed: {e.InnerException}", c);
            }
        }
    }

    private static MethodInfo? Find(Type type, string name, int argc)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue((type, name, argc), out MethodInfo? cached)) return cached;
            MethodInfo? found = null;
            for (Type? t = type; t != null && found == null; t = t.BaseType)
            {
                foreach (MethodInfo m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (m.Name == name && m.GetParameters().Length == argc && !m.IsGenericMethodDefinition)
                    {
                        found = m;
                        break;
                    }
                }
            }

            Cache[(type, name, argc)] = found;
            return found;
        }
    }
}
