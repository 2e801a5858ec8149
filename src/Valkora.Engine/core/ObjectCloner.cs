/*
 * Copies an object tree in phases whose order matters. CloneStructure first builds every object
 * and component and records each source and its copy in map; only then are placements and fields
 * copied, because CopyValue can redirect a reference only if its target is already in map. The
 * root is then placed or parented, and ActivateTree finally hands the behaviours to Lifecycle.
 * PlanFor decides which fields are copied and caches the answer per type in s_plans, the one state
 * kept between calls.
 */
using System.Collections;
using System.Reflection;

// [NonSerialized] and [Serializable] mark what a copy carries; no formatter is involved.
#pragma warning disable SYSLIB0050

namespace Valkora.Engine;

/// <summary>
/// Copies object trees. Each component of the copy is made with its type's constructor (so private state starts
/// fresh), then its serialized fields are copied: public fields and fields marked [SerializeField]. References to
/// objects and components inside the copied tree point to their copies; references outside it, and assets, are
/// shared; [Serializable] plain records, arrays and lists are copied deeply. Callbacks run once the whole tree exists.
/// </summary>
internal static class ObjectCloner
{
    private static readonly Dictionary<Type, FieldInfo[]> s_plans = new();

    /// <summary>
    /// Given a component, it copies that component's whole object with its children and returns the
    /// matching component of the copy, found through map.
    /// </summary>
    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed) throw new ArgumentException($"Cannot instantiate destroyed {original.Name}");
        var engine = GameEngine.Require;
        var sourceRoot = original switch
        {
            GameObject g => g,
            Component c => c.GameObject,
            _ => throw new ArgumentException($"Cannot instantiate {original.GetType().Name}"),
        };

        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var cloneRoot = CloneStructure(sourceRoot, map, engine.Scenes.ActiveScene, isRoot: true);
        cloneRoot.Name = sourceRoot.Name + "(Clone)";

        // Transforms are tested first because they are components too and would otherwise go
        // through CopyFields. Pairs of GameObjects match neither branch; CloneStructure has
        // already set their values.
        foreach (var (src, dst) in map)
        {
            if (src is Transform st && dst is Transform dt)
            {
                dt.CopyPlacementFrom(st);
                dt.AfterCloned(st); // rect transforms copy their anchors here
            }
            else if (src is Component sc && dst is Component dc)
            {
                CopyFields(sc, dc, map, 0);
                dc.AfterCloned(sc);
            }
        }

        var rootTransform = cloneRoot.Transform;
        if (parent is not null)
        {
            if (worldPositionStays)
            {
                // The copy is still a root but carries the source's local placement, so it takes
                // the world placement before it is parented. For an unrotated, unscaled parent at
                // x = 3 and a source at local x = 2, the copy moves from 2 to 5.
                rootTransform.Position = sourceRoot.Transform.Position;
                rootTransform.Rotation = sourceRoot.Transform.Rotation;
                rootTransform.SetParent(parent, true);
            }
            else
            {
                SetParentSilently(rootTransform, parent);
            }
        }
        else
        {
            rootTransform.Position = sourceRoot.Transform.Position;
            rootTransform.Rotation = sourceRoot.Transform.Rotation;
        }

        // Comes last so that Awake and OnEnable see copied fields, the final placement and the
        // parent, whose activity also decides whether the copy is active.
        ActivateTree(engine, cloneRoot);
        return (T)map[original];
    }

    private static void SetParentSilently(Transform child, Transform parent)
    {
        // Keeps local values; the tree has no live behaviours yet, so no callbacks fire here.
        child.SetParent(parent, false);
    }

    private static GameObject CloneStructure(GameObject src, Dictionary<EngineObject, EngineObject> map, Scene scene, bool isRoot)
    {
        // Uses the source transform's own type, so a RectTransform stays one. The GameObject
        // constructor attaches it and adds it to Components, which is why the loop below skips
        // transforms.
        var dst = new GameObject(src.Name, scene, (Transform)Activator.CreateInstance(src.Transform.GetType(), nonPublic: true)!) { Layer = src.Layer, Tag = src.Tag };
        dst.SetActiveWithoutCallbacks(src.ActiveSelf);
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        foreach (var c in src.Components)
        {
            if (c is Transform || c.IsDestroyed) continue;
            var copy = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            // Attached by hand because AddComponent would call Lifecycle.OnAdded and run Awake
            // before the fields are copied.
            copy.Attach(dst);
            dst.Components.Add(copy);
            // PlanFor stops before Behaviour, so CopyFields would not carry the enabled flag over.
            if (copy is Behaviour cb && c is Behaviour ob) cb.SetEnabledWithoutCallbacks(ob.Enabled);
            map[c] = copy;
        }
        foreach (var child in src.Transform.ChildrenList)
        {
            var childCopy = CloneStructure(child.GameObject, map, scene, isRoot: false);
            // The constructor registered the child as a scene root. That is undone here, since
            // only the root of a tree holds the OwnerScene that GameObject.Scene reads.
            scene.RemoveRoot(childCopy);
            childCopy.OwnerScene = null;
            childCopy.Transform.AttachToParentSilently(dst.Transform);
        }
        return dst;
    }

    private static void ActivateTree(GameEngine engine, GameObject go)
    {
        // Works on snapshots because callbacks may add components or children. Behaviours on
        // inactive objects are ignored by OnAdded and wake when their object is activated.
        foreach (var c in go.Components.ToArray())
            if (c is Behaviour b && !b.IsDestroyed) engine.Lifecycle.OnAdded(b);
        foreach (var child in go.Transform.ChildrenList.ToArray()) ActivateTree(engine, child.GameObject);
    }

    private static FieldInfo[] PlanFor(Type type)
    {
        lock (s_plans)
        {
            if (s_plans.TryGetValue(type, out var plan)) return plan;
            var fields = new List<FieldInfo>();
            // Goes up the base types one at a time, because GetFields on a derived type does not
            // return private fields of its bases. Stopping at Component and Behaviour keeps their
            // internal state, such as owner and live flags, out of the copy.
            for (var t = type; t is not null && t != typeof(Component) && t != typeof(Behaviour) && t != typeof(object); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsInitOnly || (f.Attributes & FieldAttributes.NotSerialized) != 0) continue;
                    if (!f.IsPublic && f.GetCustomAttribute<SerializeFieldAttribute>() is null && !IsSettableAutoProperty(t, f)) continue;
                    // A public delegate field keeps what the copy's constructor gave it, so the
                    // copy does not take over the original's handlers.
                    if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                    fields.Add(f);
                }
            }
            plan = fields.ToArray();
            s_plans[type] = plan;
            return plan;
        }
    }

    /// <summary>The hidden field of an auto-property with a public setter: a setting like a public field.</summary>
    private static bool IsSettableAutoProperty(Type declaring, FieldInfo f)
    {
        if (!f.Name.StartsWith('<') || !f.Name.EndsWith(">k__BackingField", StringComparison.Ordinal)) return false;
        // Cuts out the property name: "<Speed>k__BackingField" gives "Speed". A property with a
        // private setter is then turned down.
        var name = f.Name[1..f.Name.IndexOf('>')];
        var p = declaring.GetProperty(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly);
        return p?.SetMethod is { IsPublic: true };
    }

    private static void CopyFields(object src, object dst, Dictionary<EngineObject, EngineObject> map, int depth)
    {
        foreach (var f in PlanFor(src.GetType()))
            f.SetValue(dst, CopyValue(f.GetValue(src), map, depth));
    }

    /// <summary>
    /// Nothing but engine objects is looked up in map, so two fields that share one list or record
    /// end up with separate copies.
    /// </summary>
    private static object? CopyValue(object? value, Dictionary<EngineObject, EngineObject> map, int depth)
    {
        switch (value)
        {
            case null:
                return null;
            case string:
                return value;
            case EngineObject eo:
                return map.TryGetValue(eo, out var mapped) ? mapped : eo;
        }
        var type = value.GetType();
        if (type.IsValueType) return value; // structs of plain values
        // Component fields start at depth 0 and each array, list or record adds one. Beyond 16 the
        // reference is shared, which ends the recursion when records point to each other in a
        // circle.
        if (depth > 16) return value;
        if (value is Array array)
        {
            var copy = Array.CreateInstance(type.GetElementType()!, array.Length);
            for (int i = 0; i < array.Length; i++) copy.SetValue(CopyValue(array.GetValue(i), map, depth + 1), i);
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in (IList)value) list.Add(CopyValue(item, map, depth + 1));
            return list;
        }
        // Needs both [Serializable] and a parameterless constructor, public or not; an object
        // lacking either is shared with the original.
        if ((type.Attributes & TypeAttributes.Serializable) != 0 && !typeof(Delegate).IsAssignableFrom(type) && type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null)
        {
            var copy = Activator.CreateInstance(type, nonPublic: true)!;
            CopyFields(value, copy, map, depth + 1);
            return copy;
        }
        return value; // assets and other shared references
    }
}
