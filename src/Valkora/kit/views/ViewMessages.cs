using System.Reflection;
using Valkora.Engine;

namespace Valkora.Kit;

/// <summary>
/// Delivers a named message to an object: every component on it with an instance operation of exactly that name
/// taking no argument runs it; when none has one nothing happens. Look-ups are kept per type and name.
/// </summary>
public static class ViewMessages
{
    private static readonly Dictionary<(Type, string), MethodInfo?> s_methods = new();
    private static readonly Lock s_lock = new();
    private static readonly System.Text.CompositeFormat s_clickFormat = System.Text.CompositeFormat.Parse(UIConsts.BUTTON_CLICK_MESSAGE);
    [ThreadStatic] private static List<Component>? t_components;

    public static void Send(GameObject target, string message)
    {
        var comps = t_components ??= new List<Component>();
        target.GetComponents(comps);
        var snapshot = comps.ToArray();
        comps.Clear();
        foreach (var c in snapshot)
        {
            if (c.IsDestroyed) continue;
            Find(c.GetType(), message)?.Invoke(c, null);
        }
    }

    private static MethodInfo? Find(Type type, string name)
    {
        lock (s_lock)
        {
            if (s_methods.TryGetValue((type, name), out var known)) return known;
            MethodInfo? found = null;
            for (var t = type; t is not null && found is null; t = t.BaseType)
            {
                foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (m.Name == name && m.GetParameters().Length == 0) { found = m; break; }
            }
            s_methods[(type, name)] = found;
            return found;
        }
    }

    /// <summary>
    /// The message an action button sends: its name without a leading "btn_" or "btn" (any case), every "btn" and
    /// "Btn" removed from the rest, the first letter upper-cased, in "OnBtn{0}Click".
    /// </summary>
    public static string ClickMessage(string buttonName)
    {
        string rest = buttonName;
        if (rest.Length >= 4 && rest.StartsWith("btn_", StringComparison.OrdinalIgnoreCase)) rest = rest[4..];
        else if (rest.Length >= 3 && rest.StartsWith("btn", StringComparison.OrdinalIgnoreCase)) rest = rest[3..];
        rest = rest.Replace("btn", "", StringComparison.Ordinal).Replace("Btn", "", StringComparison.Ordinal);
        if (rest.Length > 0) rest = char.ToUpperInvariant(rest[0]) + rest[1..];
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, s_clickFormat, rest);
    }
}
