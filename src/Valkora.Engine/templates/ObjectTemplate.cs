/*
 * Turns JSON object descriptions into live object trees in two phases. Reading walks the JSON into
 * a tree of nodes, refuses unknown members and converts plain field values once as a check;
 * FromRoot then splices in the templates that children name. Instantiate builds every object
 * asleep, fills a map from tree path to object, applies the component fields through that map, and
 * only then attaches and wakes the root. The tree path given to a node while reading is therefore
 * the key that "#" links are looked up by while building. Nodes are not changed after reading, so
 * one template can be instantiated many times.
 */
using System.Numerics;
using System.Reflection;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Valkora.Engine;

/// <summary>
/// An object tree described as data ("Prefabs/Bullets/red" is content/Prefabs/Bullets/red.json), instantiated
/// under a parent. A node has a name, active flag, layer, tag, local placement, components with field values and
/// children (nodes, or {"template": path} to nest another template).
/// </summary>
/// <remarks>
/// Field values: plain JSON for numbers, texts, flags, enums, vectors {"x","y","z"} and colours {"r","g","b","a"};
/// a path text for assets (sprites "Atlases/x:frame", clips, animators, paths, sounds, shaders "Shaders/UI/Blur") and for nested templates
/// (fields of type <see cref="ObjectTemplate"/>); "#child/path" for an object of the same tree, and
/// "#child/path:Type" for a component on it ("#" alone is the root). Inside a nested template these name objects
/// from that file's own root, so a file links the same whether it is loaded alone or nested.
/// A node with "ui": true or a "rect" {anchorMin, anchorMax, pivot, sizeDelta, anchoredPosition} is a UI object
/// (its transform is a RectTransform), and so is every node below it.
/// </remarks>
public sealed class ObjectTemplate
{
    /// <summary>
    /// The head of the node tree, whose tree path is the empty string. Paths below it start at its
    /// children, so the root's own name is no part of a link.
    /// </summary>
    private readonly Node _root;

    private ObjectTemplate(string path, Node root)
    {
        Path = path;
        _root = root;
    }

    /// <summary>
    /// The resource path without the ".json" ending, which the error helpers add themselves.
    /// </summary>
    public string Path { get; }
    public string Name => _root.Name;

    /// <summary>Reads a template; errors name the file and the field.</summary>
    public static ObjectTemplate Parse(string path, string json)
    {
        JObject obj;
        try { obj = JObject.Parse(json); }
        catch (JsonException e) { throw TemplateException.At(path, $"not valid JSON: {e.Message}", e); }
        // Children that name a template stay unread on this route, because no store is at hand;
        // FromRoot is the route that loads them.
        return new ObjectTemplate(path, ParseNode(path, obj, "", "", ""));
    }

    /// <summary>The tree of a parsed template file, with the templates it nests read from the store.</summary>
    internal static ObjectTemplate FromRoot(ResourceStore store, string path, JObject root)
    {
        var t = new ObjectTemplate(path, ParseNode(path, root, "", "", ""));
        // The chain starts with this file's own path, so a child that names this file again is
        // caught at the first step.
        t.ResolveNested(store, new HashSet<string> { path });
        return t;
    }

    /// <summary>Builds the tree under parent (keeping the template's local placement) and wakes it.</summary>
    public GameObject Instantiate(Transform? parent = null)
    {
        // Holds parents before their children, in the order Build visits them. Fields are applied
        // in that same order.
        var created = new List<(Node Node, GameObject Object)>();
        // Built without a parent, so only the root's own "ui" or "rect" can make it a UI object,
        // whatever parent is passed in.
        var root = Build(_root, null, created);
        var refs = new Dictionary<string, GameObject>(StringComparer.Ordinal);
        // Siblings with the same name share a tree path, and the later one takes the entry: with
        // two children "a", the link "#a" means the second.
        foreach (var (node, go) in created) refs[node.TreePath] = go;
        // Runs as a second pass because a field may link to an object further down the tree, which
        // does not exist until Build has returned for the whole tree.
        foreach (var (node, go) in created)
            foreach (var comp in node.Components)
                comp.Apply(go, refs);
        // Passing false keeps the local placement read from the template. The root is attached
        // before it is switched on, so it wakes in its final place and stays inactive in the
        // hierarchy under a switched-off parent.
        if (parent is not null) root.Transform.SetParent(parent, false);
        root.SetActive(_root.Active);
        return root;
    }

    /// <summary>
    /// Creates one object with its components and recurses into the children. It only records the
    /// node and object pairs; setting component fields is left to Instantiate, which needs the
    /// complete list.
    /// </summary>
    private static GameObject Build(Node node, Transform? parent, List<(Node, GameObject)> created)
    {
        // The parent test passes the UI kind down: once one node has a RectTransform, its children
        // get one even where they say "ui": false.
        bool ui = node.IsUi || parent is RectTransform;
        var go = ui ? GameObject.CreateUI(node.Name) : new GameObject(node.Name);
        go.Layer = node.Layer;
        go.Tag = node.Tag;
        // Stay asleep until every field is set.
        go.SetActive(false);
        // A child gets its own active flag at once, since the root above it is still off and keeps
        // it asleep. The root skips this branch and is switched on by Instantiate as the last
        // step.
        if (parent is not null)
        {
            go.Transform.SetParent(parent, false);
            go.SetActive(node.Active);
        }
        go.Transform.LocalPosition = node.Position;
        go.Transform.LocalRotation = EulerMath.FromEuler(node.Euler);
        go.Transform.LocalScale = node.Scale;
        // Needs both a RectTransform and a "rect" in the file. It is written after the local
        // position, so the rect's values are the last ones set.
        if (go.Transform is RectTransform rt && node.Rect is { } r)
        {
            rt.AnchorMin = r.AnchorMin;
            rt.AnchorMax = r.AnchorMax;
            rt.Pivot = r.Pivot;
            rt.SizeDelta = r.SizeDelta;
            rt.AnchoredPosition = r.AnchoredPosition;
        }
        created.Add((node, go));
        foreach (var comp in node.Components) go.AddComponent(comp.Type);
        // A child that names a template is replaced by the root of that template's tree;
        // components and children written on the naming node itself are not built.
        foreach (var child in node.Children) Build(child.Resolved ?? child, go.Transform, created);
        return go;
    }

    private void ResolveNested(ResourceStore store, HashSet<string> chain) => ResolveNested(_root, store, chain);

    /// <summary>
    /// Replaces each child that names a template with that file's parsed tree, depth first. The
    /// chain holds the paths open between the root and the current node, not all paths seen.
    /// </summary>
    private void ResolveNested(Node node, ResourceStore store, HashSet<string> chain)
    {
        foreach (var child in node.Children)
        {
            if (child.TemplateRef is { } refPath)
            {
                // Add returns false when the path is already open. With A nesting B and B nesting
                // A, the chain is {A, B} when A comes up again, and this throws instead of
                // recursing without end.
                if (!chain.Add(refPath)) throw TemplateException.At(Path, $"template '{refPath}' includes itself");
                var text = store.LoadText(refPath) ?? throw TemplateException.At(Path, $"child template '{refPath}' not found");
                JObject nestedObj;
                try { nestedObj = JObject.Parse(text); }
                catch (JsonException e) { throw TemplateException.At(refPath, $"not valid JSON: {e.Message}", e); }
                // The name must be settled before parsing, since it becomes part of every tree
                // path below. The naming node's "name" wins over the file's own.
                var nestedName = child.NameOverride ?? nestedObj.Value<string>("name") ?? "GameObject";
                var nestedPath = Combine(child.ParentPath, nestedName);
                // The nested root's path is passed as the scope too, which anchors the file's "#"
                // links at its own root. For a child "gun" of the outer root, "#muzzle" inside the
                // nested file is looked up as "gun/muzzle".
                var nested = ParseNode(refPath, nestedObj, nestedPath, child.ParentPath, nestedPath);
                nested.Name = child.NameOverride ?? nested.Name;
                // Placement is taken over as a whole: a naming node with only a "position" also
                // brings rotation zero and scale one, in place of the values in the nested file.
                if (child.PlacementOverride) { nested.Position = child.Position; nested.Euler = child.Euler; nested.Scale = child.Scale; }
                // Either side can switch the object off; it is on only when both the naming node
                // and the nested file's root are.
                nested.Active = child.Active && nested.Active;
                child.Resolved = nested;
                ResolveNested(nested, store, chain);
                // Taking the path off again lets siblings use the same template twice; only
                // nesting within itself is refused.
                chain.Remove(refPath);
            }
            else
            {
                ResolveNested(child, store, chain);
            }
        }
    }

    /// <summary>
    /// The members a node may have. A new member read in ParseNode has to be listed here as well,
    /// or files using it are refused.
    /// </summary>
    private static readonly HashSet<string> s_nodeKeys = ["name", "active", "layer", "tag", "position", "rotation", "scale", "components", "children", "template", "ui", "rect"];

    /// <param name="scope">The tree path of the root of the file being read: its "#" links start there.</param>
    private static Node ParseNode(string file, JObject obj, string treePath, string parentPath, string scope)
    {
        // Checked first so that a misspelt member is reported rather than silently replaced by its
        // default.
        foreach (var prop in obj.Properties())
            if (!s_nodeKeys.Contains(prop.Name))
                throw new TemplateException(file, prop, $"unknown member '{prop.Name}' of object '{parentPath}'");

        var name = Member<string>(file, obj, "name", parentPath);
        var node = new Node
        {
            Name = name ?? "GameObject",
            ParentPath = parentPath,
            NameOverride = name,
            TreePath = treePath,
            Active = Member<bool?>(file, obj, "active", treePath) ?? true,
            Layer = Member<int?>(file, obj, "layer", treePath) ?? 0,
            Tag = Member<string>(file, obj, "tag", treePath) ?? "Untagged",
            Position = ReadVector(file, obj, "position", Vector3.Zero),
            Euler = ReadVector(file, obj, "rotation", Vector3.Zero),
            Scale = ReadVector(file, obj, "scale", Vector3.One),
            PlacementOverride = obj["position"] is not null || obj["rotation"] is not null || obj["scale"] is not null,
            TemplateRef = Member<string>(file, obj, "template", treePath),
            IsUi = Member<bool?>(file, obj, "ui", treePath) ?? obj["rect"] is not null,
            Rect = ReadRect(file, obj),
        };
        // Checked while reading, so ResolveNested only asks the store for paths that passed.
        if (node.TemplateRef is not null && !ResourceStore.IsValidPath(node.TemplateRef))
            throw TemplateException.At(file, $"child template path '{node.TemplateRef}' is refused");

        // These two checks must precede the "is JArray" tests below, which pass over a value of
        // another kind. Absent and null members are allowed and mean an empty list.
        NeedsKind(file, obj, "components", JTokenType.Array, "a list");
        NeedsKind(file, obj, "children", JTokenType.Array, "a list");
        if (obj["components"] is JArray comps)
        {
            int i = 0;
            foreach (var c in comps)
            {
                if (c is not JObject co) throw TemplateException.At(file, $"components[{i}] of '{treePath}' is not an object");
                node.Components.Add(ComponentSpec.Parse(file, co, $"{(treePath.Length == 0 ? "<root>" : treePath)}.components[{i}]", scope));
                i++;
            }
        }
        if (obj["children"] is JArray children)
        {
            int i = 0;
            foreach (var ch in children)
            {
                if (ch is not JObject cho) throw TemplateException.At(file, $"children[{i}] of '{treePath}' is not an object");
                var childName = Member<string>(file, cho, "name", treePath) ?? (cho["template"] is null ? "GameObject" : $"#{i}");
                node.Children.Add(ParseNode(file, cho, Combine(treePath, childName), treePath, scope));
                i++;
            }
        }
        return node;
    }

    // A list or object member of another kind would be skipped without a word.
    private static void NeedsKind(string file, JObject obj, string key, JTokenType kind, string what)
    {
        // The two null tests differ: the pattern covers an absent member, JTokenType.Null one
        // written as null. Both pass.
        if (obj[key] is { } token && token.Type != JTokenType.Null && token.Type != kind)
            throw new TemplateException(file, token, $"'{key}' needs {what}, not {token.ToString(Formatting.None)}");
    }

    // A member of the wrong type names the member and the object instead of the bare conversion error.
    private static T? Member<T>(string file, JObject obj, string key, string treePath)
    {
        // An absent member or a JSON null gives the default of T, which callers turn into their
        // own fallback through nullable types. Text that converts is accepted, so "layer": "3"
        // reads as 3.
        try
        {
            return obj.Value<T>(key);
        }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException or ArgumentException)
        {
            // Unwraps int? to Int32 for the message: "layer": "abc" on the root is reported as
            // unable to hold "abc" (Int32). The member surely exists here, since an absent one
            // does not throw.
            string type = Nullable.GetUnderlyingType(typeof(T))?.Name ?? typeof(T).Name;
            throw TemplateException.At(file,
                $"member '{key}' of object '{(treePath.Length == 0 ? "<root>" : treePath)}' cannot hold {obj[key]!.ToString(Formatting.None)} ({type})", e);
        }
    }

    /// <summary>
    /// The members ReadRect reads; both places have to change together.
    /// </summary>
    private static readonly HashSet<string> s_rectKeys = ["anchorMin", "anchorMax", "pivot", "sizeDelta", "anchoredPosition"];

    private static RectSpec? ReadRect(string file, JObject obj)
    {
        var token = obj["rect"];
        // Null leaves the new RectTransform's own values alone, whereas an empty object {} goes on
        // and sets the defaults listed below.
        if (token is null || token.Type == JTokenType.Null) return null;
        if (token is not JObject r) throw TemplateException.At(file, $"'rect' is not an object");
        foreach (var p in r.Properties())
            if (!s_rectKeys.Contains(p.Name)) throw new TemplateException(file, p, $"unknown member 'rect.{p.Name}'");
        // Reads a 2D value through the 3D reader, so a "z" is accepted and dropped. Axes fall back
        // singly: "pivot": {"y": 1} gives (0.5, 1).
        Vector2 V(string key, Vector2 fallback)
        {
            var v = ReadVector(file, r, key, new Vector3(fallback, 0));
            return new Vector2(v.X, v.Y);
        }
        return new RectSpec(V("anchorMin", new Vector2(0.5f)), V("anchorMax", new Vector2(0.5f)), V("pivot", new Vector2(0.5f)),
            V("sizeDelta", new Vector2(100, 100)), V("anchoredPosition", Vector2.Zero));
    }

    private sealed record RectSpec(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 SizeDelta, Vector2 AnchoredPosition);

    /// <summary>
    /// Paths have no leading slash: ("", "gun") gives "gun" and ("gun", "muzzle") gives
    /// "gun/muzzle". Resolve joins scope and link in the same form, so the two must stay in step.
    /// </summary>
    private static string Combine(string parent, string name) => parent.Length == 0 ? name : parent + "/" + name;

    private static Vector3 ReadVector(string file, JObject obj, string key, Vector3 fallback)
    {
        var token = obj[key];
        if (token is null || token.Type == JTokenType.Null) return fallback;
        if (token is not JObject v) throw TemplateException.At(file, $"'{key}' is not a vector");
        foreach (var p in v.Properties())
            if (p.Name is not ("x" or "y" or "z")) throw new TemplateException(file, p, $"unknown member '{p.Name}' of the vector '{key}'");
        try
        {
            // Each missing axis takes its own fallback: "scale": {"x": 2} gives (2, 1, 1), while
            // "position": {"x": 2} gives (2, 0, 0).
            return new Vector3(v.Value<float?>("x") ?? fallback.X, v.Value<float?>("y") ?? fallback.Y, v.Value<float?>("z") ?? fallback.Z);
        }
        catch (Exception e) when (e is FormatException or InvalidCastException)
        {
            throw TemplateException.At(file, $"'{key}' is not a vector", e);
        }
    }

    /// <summary>
    /// One object as read from a file. It is filled in by ParseNode and adjusted by ResolveNested;
    /// Build only reads it.
    /// </summary>
    private sealed class Node
    {
        public string Name = "";
        /// <summary>
        /// The name only if the file gives one. Name cannot tell, as it falls back to "GameObject",
        /// and a nested template must keep its own name when this is null.
        /// </summary>
        public string? NameOverride;
        /// <summary>
        /// Slash-separated names from below the outermost root down to this node, and the key that
        /// Instantiate registers the built object under.
        /// </summary>
        public string TreePath = "";
        public string ParentPath = "";
        public bool Active = true;
        public int Layer;
        public string Tag = "Untagged";
        public Vector3 Position, Euler, Scale = Vector3.One;
        /// <summary>
        /// True when any of position, rotation and scale is written on the node, even as null.
        /// </summary>
        public bool PlacementOverride;
        public string? TemplateRef;
        public bool IsUi;
        public RectSpec? Rect;
        /// <summary>
        /// The root of the nested file's tree, set by ResolveNested; null for a node that names no
        /// template.
        /// </summary>
        public Node? Resolved;
        public readonly List<ComponentSpec> Components = new();
        public readonly List<Node> Children = new();
    }

    /// <summary>One component of a node: its type and the members to set, checked when the template is read.</summary>
    private sealed class ComponentSpec
    {
        public Type Type = typeof(Component);
        public string Where = "";
        /// <summary>
        /// Tree path of the root of the file this component came from, put in front of its "#"
        /// links. Empty for the outermost file.
        /// </summary>
        public string Scope = "";
        public string File = "";
        /// <summary>
        /// Values stay as JSON and are converted anew on each Apply, so a List&lt;int&gt; field
        /// gets a separate list in every built object.
        /// </summary>
        public readonly List<(MemberInfo Member, Type MemberType, JToken Value, string Field)> Members = new();

        private static JsonSerializer s_serializer => Json.SharedSerializer;

        public static ComponentSpec Parse(string file, JObject obj, string where, string scope)
        {
            var typeName = obj.Value<string>("type") ?? throw TemplateException.At(file, $"{where} has no \"type\"");
            // Find also gives null for a short name that it treats as ambiguous, so that case ends
            // in the same error; the full type name is needed there.
            var type = ComponentRegistry.Find(typeName)
                       ?? throw TemplateException.At(file, $"{where}: component type '{typeName}' is not registered");
            var parsed = new ComponentSpec { Type = type, Where = where, Scope = scope, File = file };
            NeedsKind(file, obj, "fields", JTokenType.Object, "an object");
            if (obj["fields"] is JObject fields)
            {
                foreach (var f in fields.Properties())
                {
                    var member = FindMember(type, f.Name)
                                 ?? throw new TemplateException(file, f, $"unknown member: {typeName} has no field '{f.Name}' ({where})");
                    var memberType = member is FieldInfo fi ? fi.FieldType : ((PropertyInfo)member).PropertyType;
                    // Links and assets can only be resolved against a built tree, so members
                    // holding them are left to Apply and their errors appear on Instantiate. Other
                    // values are converted here with the result thrown away.
                    if (!IsReference(memberType) && !HoldsReferences(memberType, 0))
                    {
                        // Fail at load, not at spawn; the record reader would skip a misspelt member of a value.
                        CheckMembers(file, f.Value, memberType, 0);
                        Convert(file, where, f.Name, f.Value, memberType);
                    }
                    parsed.Members.Add((member, memberType, f.Value, f.Name));
                }
            }
            foreach (var p in obj.Properties())
                if (p.Name is not ("type" or "fields"))
                    throw new TemplateException(file, p, $"unknown member '{p.Name}' of {where} (fields go under \"fields\")");
            return parsed;
        }

        /// <summary>Every member of an object in the value must be one the type reads: a field of a record, x/y/z/w of a vector.</summary>
        private static void CheckMembers(string file, JToken value, Type type, int depth)
        {
            // Values nested up to depth 8 are checked and deeper ones are let through. Each list
            // and each record counts as one level.
            if (depth > 8 || value.Type == JTokenType.Null) return;
            type = Nullable.GetUnderlyingType(type) ?? type;
            if (value is JArray items)
            {
                var element = type.IsArray ? type.GetElementType()
                    : type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0] : null;
                // Only arrays and List<> reveal their element type here; items of other
                // collections are not looked into.
                if (element is not null) foreach (var item in items) CheckMembers(file, item, element, depth + 1);
                return;
            }

            if (value is not JObject obj) return;
            // Vector types are matched by hand against the axis names that files use, before the
            // serializer's contract is consulted.
            string[]? axes = type == typeof(Vector2) ? ["x", "y"] : type == typeof(Vector3) ? ["x", "y", "z"]
                : type == typeof(Vector4) || type == typeof(Quaternion) ? ["x", "y", "z", "w"] : null;
            if (axes is not null)
            {
                foreach (var p in obj.Properties())
                    if (Array.IndexOf(axes, p.Name) < 0) throw new TemplateException(file, p, $"unknown member '{p.Name}' of {type.Name}");
                return;
            }

            // Types the serializer does not treat as plain objects, such as dictionaries, have no
            // fixed member names to check against.
            if (s_serializer.ContractResolver.ResolveContract(type) is not Newtonsoft.Json.Serialization.JsonObjectContract contract) return;
            foreach (var p in obj.Properties())
            {
                var known = contract.Properties.GetClosestMatchProperty(p.Name);
                // The closest match may differ in case, so the exact comparison refuses "hp" for
                // "Hp". Ignored and read-only members are refused too, since their value would not
                // arrive.
                if (known is null || known.PropertyName != p.Name || known.Ignored || !known.Writable)
                    throw new TemplateException(file, p, $"unknown member '{p.Name}' of {type.Name}");
                if (known.PropertyType is { } memberType) CheckMembers(file, p.Value, memberType, depth + 1);
            }
        }

        private static MemberInfo? FindMember(Type type, string name)
        {
            // Walks up class by class because reflection on a derived type does not return private
            // fields of its bases. The nearest declaration wins, and a field goes before a
            // property at the same level.
            for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            {
                var f = t.GetField(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
                // Non-public fields count only with the SerializeField attribute, and readonly
                // fields do not count. A field that fails this lets the search go on to properties
                // and base classes.
                if (f is not null && !f.IsInitOnly && (f.IsPublic || f.GetCustomAttribute<SerializeFieldAttribute>() is not null)) return f;
                var p = t.GetProperty(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly);
                if (p is not null && p.CanWrite && p.SetMethod!.IsPublic) return p;
            }
            return null;
        }

        /// <summary>
        /// Types written as a path or link text, including arrays and lists of them. A type added
        /// here also needs a branch in Resolve, or it ends in the error there.
        /// </summary>
        private static bool IsReference(Type t) =>
            typeof(EngineObject).IsAssignableFrom(t) || t == typeof(Sprite) || t == typeof(Texture2D) || t == typeof(AudioClip)
            || t == typeof(ObjectTemplate) || t == typeof(AnimationClip) || t == typeof(AnimatorController) || t == typeof(BezierPath)
            || t == typeof(SpriteAtlas) || t == typeof(Shader) || (t.IsArray && IsReference(t.GetElementType()!))
            || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) && IsReference(t.GetGenericArguments()[0]));

        /// <summary>A plain record (or a list of them) with a member that names objects of the tree, somewhere inside.</summary>
        private static bool HoldsReferences(Type t, int depth)
        {
            // The depth limit ends the recursion for classes that contain themselves, such as a
            // record with a field of its own type.
            if (depth > 4 || t.IsPrimitive || t.IsEnum || t == typeof(string) || IsReference(t)) return false;
            if (t.IsArray) return HoldsReferences(t.GetElementType()!, depth + 1);
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return HoldsReferences(t.GetGenericArguments()[0], depth + 1);
            // Structs and classes without a public parameterless constructor are left to the
            // serializer, as Nested could not create and fill them field by field.
            if (!t.IsClass || t.GetConstructor(Type.EmptyTypes) is null) return false;
            for (var b = t; b is not null && b != typeof(object); b = b.BaseType)
            {
                // Looks at public, writable fields only. For a List<Wave> whose Wave has a
                // GameObject field, the list is depth 0, Wave depth 1, and the field makes the
                // answer true.
                foreach (var f in b.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
                    if (!f.IsInitOnly && (IsReference(f.FieldType) || HoldsReferences(f.FieldType, depth + 1))) return true;
            }
            return false;
        }

        private static bool IsListType(Type type) =>
            type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>));

        /// <summary>An array or list of the field's element type, each element read by <paramref name="element"/>.</summary>
        private object ListOf(string file, string field, JToken value, Type type, Func<JToken, Type, object?> element)
        {
            var elementType = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
            if (value is not JArray arr) throw TemplateException.At(file, $"{Where}: field '{field}' needs a list");
            // Elements that read as null keep their place, so positions in the result match those
            // in the file. An empty JSON list gives an empty collection, not null.
            var items = arr.Select(a => element(a, elementType)).ToList();
            if (type.IsArray)
            {
                // An array cannot grow, so all elements are read first to know the count.
                var array = Array.CreateInstance(elementType, items.Count);
                for (int i = 0; i < items.Count; i++) array.SetValue(items[i], i);
                return array;
            }

            var list = (System.Collections.IList)Activator.CreateInstance(type)!;
            foreach (var item in items) list.Add(item);
            return list;
        }

        /// <summary>Builds a plain record member by member, so that its object names resolve within the tree.</summary>
        private object? Nested(string file, string field, JToken value, Type type, Dictionary<string, GameObject> refs)
        {
            if (value.Type == JTokenType.Null) return null;
            // Lists come before the two type tests, because both also answer true for a list of
            // matching elements; each element then comes back here with the element type.
            if (IsListType(type)) return ListOf(file, field, value, type, (a, t) => Nested(file, field, a, t, refs));
            if (IsReference(type)) return Resolve(file, field, value, type, refs);
            if (!HoldsReferences(type, 0)) return Convert(file, Where, field, value, type);
            if (value is not JObject obj) throw TemplateException.At(file, $"{Where}: field '{field}' needs an object");
            var target = Activator.CreateInstance(type)!;
            foreach (var p in obj.Properties())
            {
                // Records are filled through fields only: a property found under the name turns
                // into null by the cast and is reported as unknown.
                var member = FindMember(type, p.Name) as FieldInfo
                    ?? throw new TemplateException(file, p, $"unknown member: {type.Name} has no field '{p.Name}' (field '{field}' of {Where})");
                // The field name grows with the depth, so an error inside a record names, for
                // example, "wave.target".
                member.SetValue(target, Nested(file, field + "." + p.Name, p.Value, member.FieldType, refs));
            }
            return target;
        }

        private static object? Convert(string file, string where, string field, JToken value, Type type)
        {
            // Parse uses this as a check and Apply for the real value, so a value that cannot be
            // held gives the same message from both.
            try { return value.ToObject(type, s_serializer); }
            catch (Exception e) when (e is JsonException or ArgumentException or FormatException or InvalidCastException)
            {
                throw TemplateException.At(file, $"{where}: field '{field}' cannot hold {value.ToString(Formatting.None)} ({type.Name})", e);
            }
        }

        /// <summary>Sets the members on the built object; errors name the file the component was read from.</summary>
        public void Apply(GameObject go, Dictionary<string, GameObject> refs)
        {
            var file = File;
            // Build has already added the component by the time this runs, so it is looked up by
            // type here.
            var component = go.GetComponent(Type) ?? throw TemplateException.At(file, $"{Where}: component missing after creation");
            foreach (var (member, memberType, value, field) in Members)
            {
                // The order of the tests mirrors Parse: what neither of the first two claims has
                // already been converted once while reading.
                object? v = IsReference(memberType) ? Resolve(file, field, value, memberType, refs)
                    : HoldsReferences(memberType, 0) ? Nested(file, field, value, memberType, refs)
                    : Convert(file, Where, field, value, memberType);
                try
                {
                    if (member is FieldInfo f) f.SetValue(component, v);
                    else ((PropertyInfo)member).SetValue(component, v);
                }
                catch (TargetInvocationException e)
                {
                    throw TemplateException.At(file, $"{Where}: setting '{field}' failed: {e.InnerException?.Message}", e.InnerException);
                }
            }
        }

        private object? Resolve(string file, string field, JToken value, Type type, Dictionary<string, GameObject> refs)
        {
            if (value.Type == JTokenType.Null) return null;
            if (IsListType(type)) return ListOf(file, field, value, type, (a, t) => Resolve(file, field, a, t, refs));
            var text = value.Type == JTokenType.String ? value.Value<string>()! : throw TemplateException.At(file, $"{Where}: field '{field}' needs a path text");
            if (text.StartsWith('#'))
            {
                // Traced for "#a/b:Gun" in scope "turret": the component name is "Gun", the body
                // "a/b" and the key "turret/a/b". The last colon splits, so an object name may
                // contain colons if a type follows. "#" alone leaves an empty body and gives the
                // scope itself.
                var body = text[1..];
                string? compName = null;
                int colon = body.LastIndexOf(':');
                if (colon >= 0) { compName = body[(colon + 1)..]; body = body[..colon]; }
                // The scope always comes first, so a nested file cannot reach objects outside its
                // own root, while the outer file can reach inward with "#gun/muzzle".
                var key = Scope.Length == 0 ? body : body.Length == 0 ? Scope : Scope + "/" + body;
                if (!refs.TryGetValue(key, out var target)) throw TemplateException.At(file, $"{Where}: field '{field}': no object '{body}' in the tree");
                // Objects and plain transforms need no component lookup, and transforms cannot be
                // registered by name anyway; a ":Type" part is not consulted for them.
                if (type == typeof(GameObject)) return target;
                if (type == typeof(Transform)) return target.Transform;
                // Without a ":Type" part the field's own type is searched for. The part is useful
                // when the field's type is a broad base class.
                var compType = compName is null ? type : ComponentRegistry.Find(compName) ?? throw TemplateException.At(file, $"{Where}: field '{field}': unknown component '{compName}'");
                return target.GetComponent(compType) ?? throw TemplateException.At(file, $"{Where}: field '{field}': '{body}' has no {compType.Name}");
            }
            if (!ResourceStore.IsValidPath(text)) throw TemplateException.At(file, $"{Where}: field '{field}': path '{text}' is refused");
            if (type == typeof(Sprite)) return Sprites.Load(text);
            if (type == typeof(AudioClip)) return AudioClip.LoadOrPlaceholder(text);
            // Fetches the parsed tree without building it, so a template can name itself in such a
            // field without recursing.
            if (type == typeof(ObjectTemplate)) return TemplateLibrary.LoadTree(text);
            // A GameObject path goes through the library's cache, so the field receives the shared
            // switched-off object rather than a new copy. Component types end in the throw, as
            // they can only be named by "#" links.
            var loaded = type == typeof(Texture2D) ? Resources.Load<Texture2D>(text)
                : type == typeof(SpriteAtlas) ? Resources.Load<SpriteAtlas>(text)
                : type == typeof(AnimationClip) ? Resources.Load<AnimationClip>(text)
                : type == typeof(AnimatorController) ? Resources.Load<AnimatorController>(text)
                : type == typeof(BezierPath) ? (object?)Resources.Load<BezierPath>(text)
                : type == typeof(Shader) ? LoadShader(text)
                : type == typeof(GameObject) ? TemplateLibrary.Load(text)
                : throw TemplateException.At(file, $"{Where}: field '{field}': objects outside the tree cannot be named by path");
            // A missing asset is only a warning and the field is set to null, unlike a broken "#"
            // link, which stops the build.
            if (loaded is null) PlatformLog.Warning($"{file}: {Where}: field '{field}': '{text}' not found");
            return loaded;
        }

        private static Shader? LoadShader(string path)
        {
            // Has to come before the load, so that the engine's assets are ensured in the current
            // store when the shader is looked up.
            EngineAssets.Ensure(Resources.Current);
            return Resources.Load<Shader>(path);
        }
    }
}
