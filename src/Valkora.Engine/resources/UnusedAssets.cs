using System.Reflection;

namespace Valkora.Engine;

/// <summary>
/// Finds the textures something still uses, for <see cref="Resources.UnloadUnusedAssets"/>: every field of every
/// component of the loaded scenes (the active one and the kept one, which holds the built templates), followed
/// through records, lists, arrays and dictionaries, and whatever the registered holders (caches outside the scenes)
/// name. A sprite or an atlas uses its texture.
/// </summary>
public static class UnusedAssets
{
    private static readonly List<Func<IEnumerable<object?>>> s_holders = new();
    private static readonly Dictionary<Type, FieldInfo[]> s_fields = new();

    /// <summary>
    /// Registers a cache outside the scenes whose assets must survive an unload; it is asked each time, in the
    /// engine context of the unload. Registered once at start-up, like the component types.
    /// </summary>
    public static void RegisterHolder(Func<IEnumerable<object?>> holder)
    {
        ArgumentNullException.ThrowIfNull(holder);
        lock (s_holders) s_holders.Add(holder);
    }

    /// <summary>The textures the live objects and the holders refer to.</summary>
    internal static HashSet<Texture2D> InUse(GameEngine engine)
    {
        var used = new HashSet<Texture2D>(ReferenceEqualityComparer.Instance);
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        var pending = new Stack<object>();
        var components = new List<Component>();
        foreach (var root in engine.Scenes.AllRoots())
        {
            components.Clear();
            root.GetComponentsInChildren(true, components);
            foreach (var c in components)
                if (!c.IsDestroyed) Fields(c, pending);
        }

        Func<IEnumerable<object?>>[] holders;
        lock (s_holders) holders = s_holders.ToArray();
        foreach (var holder in holders)
            foreach (var held in holder())
                if (held is not null) pending.Push(held);

        while (pending.Count > 0)
        {
            object value = pending.Pop();
            switch (value)
            {
                case Texture2D texture:
                    used.Add(texture);
                    continue;
                case Sprite sprite:
                    used.Add(sprite.Texture);
                    continue;
                case SpriteAtlas atlas:
                    used.Add(atlas.Texture);
                    continue;
                // Live objects are walked from their scenes; a destroyed one uses nothing. The store's own cache
                // and the engine are what is being trimmed and what runs it.
                case EngineObject or ResourceStore or GameEngine or string or Type or Delegate or MemberInfo:
                    continue;
            }
            if (!seen.Add(value)) continue;
            if (value is Array array)
            {
                if (Skipped(array.GetType().GetElementType()!)) continue;
                foreach (object? item in array)
                    if (item is not null) pending.Push(item);
                continue;
            }
            Fields(value, pending);
        }
        return used;
    }

    private static void Fields(object owner, Stack<object> pending)
    {
        foreach (var field in FieldsOf(owner.GetType()))
            if (field.GetValue(owner) is { } value) pending.Push(value);
    }

    private static FieldInfo[] FieldsOf(Type type)
    {
        lock (s_fields)
        {
            if (s_fields.TryGetValue(type, out var known)) return known;
            var fields = new List<FieldInfo>();
            for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!Skipped(f.FieldType) && !(f.FieldType.IsValueType && f.FieldType != type && FieldsOf(f.FieldType).Length == 0)) fields.Add(f);
            return s_fields[type] = fields.ToArray();
        }
    }

    // Values that can hold no reference to an asset.
    private static bool Skipped(Type type) =>
        type.IsPrimitive || type.IsEnum || type.IsPointer || type == typeof(string) || type == typeof(decimal)
        || type.IsByRefLike || typeof(Delegate).IsAssignableFrom(type);
}
