using System.Reflection;
using Valkora.Engine;

namespace Valkora.Core;

/// <summary>
/// Static bus of events named by text keys. A trigger reaches every handler of the key that takes exactly as many
/// arguments as it passes, in registration order.
/// </summary>
public static class EventManager
{
    private static readonly EngineLocal<Dictionary<string, List<Events>>> s_funcDict = new(static () => new(), resetsWithEngine: false);

    /// <summary>Handlers per key in registration order; a key's list stays once made, possibly empty.</summary>
    public static Dictionary<string, List<Events>> FuncDict => s_funcDict.Value;

    private static readonly object?[] NoValues = [];

    public static void Add(string key, Action handler) => Add(key, handler.Target, handler.Method, 0);
    public static void Add<T1>(string key, Action<T1> handler) => Add(key, handler.Target, handler.Method, 1);
    public static void Add<T1, T2>(string key, Action<T1, T2> handler) => Add(key, handler.Target, handler.Method, 2);
    public static void Add<T1, T2, T3>(string key, Action<T1, T2, T3> handler) => Add(key, handler.Target, handler.Method, 3);
    public static void Add<T1, T2, T3, T4>(string key, Action<T1, T2, T3, T4> handler) => Add(key, handler.Target, handler.Method, 4);

    /// <summary>Registers the method on the receiver under key; each registration is a separate entry.</summary>
    public static void Add(string key, object? receiver, MethodInfo method, int paramNum)
    {
        if (!FuncDict.TryGetValue(key, out List<Events>? list))
        {
            list = new List<Events>();
            FuncDict[key] = list;
        }

        list.Add(new Events(method, receiver, paramNum));
    }

    public static void Remove(string key, Action handler) => Remove(key, handler.Target, handler.Method, 0);
    public static void Remove<T1>(string key, Action<T1> handler) => Remove(key, handler.Target, handler.Method, 1);
    public static void Remove<T1, T2>(string key, Action<T1, T2> handler) => Remove(key, handler.Target, handler.Method, 2);
    public static void Remove<T1, T2, T3>(string key, Action<T1, T2, T3> handler) => Remove(key, handler.Target, handler.Method, 3);
    public static void Remove<T1, T2, T3, T4>(string key, Action<T1, T2, T3, T4> handler) => Remove(key, handler.Target, handler.Method, 4);

    /// <summary>Removes every registration of the method on the receiver with that argument count.</summary>
    public static void Remove(string key, object? receiver, MethodInfo method, int paramNum)
    {
        if (!FuncDict.TryGetValue(key, out List<Events>? list)) return;
        var gone = new Events(method, receiver, paramNum);
        list.RemoveAll(e => e == gone);
    }

    public static void Trigger(string key) => TriggerFinal(key, NoValues);
    public static void Trigger(string key, object? a) => TriggerFinal(key, [a]);
    public static void Trigger(string key, object? a, object? b) => TriggerFinal(key, [a, b]);
    public static void Trigger(string key, object? a, object? b, object? c) => TriggerFinal(key, [a, b, c]);
    public static void Trigger(string key, object? a, object? b, object? c, object? d) => TriggerFinal(key, [a, b, c, d]);

    /// <summary>
    /// Calls every handler of key whose argument count matches. A failing handler ends the trigger and its failure
    /// passes to the caller.
    /// </summary>
    public static void TriggerFinal(string key, object?[] values)
    {
        if (!FuncDict.TryGetValue(key, out List<Events>? list) || list.Count == 0) return;
        // Handlers open and close screens that add or remove handlers of this key: walk a copy, and skip
        // entries removed meanwhile so a closed screen is never called.
        Events[] snapshot = list.ToArray();
        foreach (Events entry in snapshot)
        {
            if (entry.ParamCount != values.Length) continue;
            if (!list.Contains(entry)) continue;
            entry.Trigger(values);
        }
    }
}
