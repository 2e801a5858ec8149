using static Valkora.TemplateGen.Tree;

namespace Valkora.TemplateGen;

/// <summary>What the window-template commands share: rectangles and nodes, the inline colours with their texts and
/// images, the fade-out child, and writing a template under Prefabs/UI.</summary>
public static class Templates
{
    public static readonly (N, N, N, N) White = (1, 1, 1, 1);
    public static readonly (N, N, N, N) Gold = (1, 0.82, 0.35, 1);
    public static readonly (N, N, N, N) Dim = (0.75, 0.8, 0.9, 1);
    public static readonly (N, N, N, N) Blue = (0.27, 0.62, 0.95, 1);
    public static readonly (N, N, N, N) Green = (0.2, 0.7, 0.35, 1);
    public static readonly (N, N, N, N) Grey = (0.35, 0.37, 0.45, 1);
    public static readonly (N, N, N, N) Orange = (0.95, 0.6, 0.2, 1);
    public static readonly (N, N, N, N) Purple = (0.6, 0.4, 0.9, 1);

    public static O Col((N R, N G, N B, N A) c) => new() { ["r"] = c.R, ["g"] = c.G, ["b"] = c.B, ["a"] = c.A };

    public static O V(N x, N y) => new() { ["x"] = x, ["y"] = y };

    private static O V((N X, N Y) p) => V(p.X, p.Y);

    public static O Rect((N, N)? amin = null, (N, N)? amax = null, (N, N)? size = null, (N, N)? pos = null, (N, N)? pivot = null)
    {
        var min = amin ?? (0.5, 0.5);
        var r = new O
        {
            ["anchorMin"] = V(min),
            ["anchorMax"] = V(amax ?? min),
            ["sizeDelta"] = V(size ?? (0, 0)),
            ["anchoredPosition"] = V(pos ?? (0, 0)),
        };
        if (pivot is { } p) r["pivot"] = V(p);
        return r;
    }

    /// <summary>A rectangle stretched over its parent.</summary>
    public static O Full((N, N)? size = null, (N, N)? pos = null, (N, N)? pivot = null) => Rect((0, 0), (1, 1), size, pos, pivot);

    public static O Node(string name, O r, IEnumerable<object?>? comps = null, IEnumerable<object?>? children = null, bool active = true)
    {
        var n = new O { ["name"] = name };
        if (!active) n["active"] = false;
        n["rect"] = r;
        var c = comps?.ToList();
        if (c is { Count: > 0 }) n["components"] = c;
        var k = children?.ToList();
        if (k is { Count: > 0 }) n["children"] = k;
        return n;
    }

    public static O Text(string value, int size = 30, (N, N, N, N)? color = null, string align = "MiddleCenter") => new()
    {
        ["type"] = "Text",
        ["fields"] = new O { ["Value"] = value, ["FontSize"] = size, ["Color"] = Col(color ?? White), ["Alignment"] = align, ["RaycastTarget"] = false },
    };

    public static O Image(string? sprite = null, (N, N, N, N)? color = null, bool sliced = false, bool? raycast = null, bool aspect = false)
    {
        var f = new O { ["Color"] = Col(color ?? White) };
        if (raycast is { } rc) f["RaycastTarget"] = rc;
        if (!string.IsNullOrEmpty(sprite)) f["Sprite"] = sprite;
        if (sliced) f["Type"] = "Sliced";
        if (aspect) f["PreserveAspect"] = true;
        return new O { ["type"] = "Image", ["fields"] = f };
    }

    public static O Label(string name, string value, O r, int size = 30, (N, N, N, N)? color = null, string align = "MiddleCenter") =>
        Node(name, r, [Text(value, size, color, align)]);

    /// <summary>A component of a type, with its fields when it has any.</summary>
    public static O Comp(string type, O? fields = null)
    {
        var c = new O { ["type"] = type };
        if (fields is not null) c["fields"] = fields;
        return c;
    }

    /// <summary>The theme's look for a node: its sprite, colour and font size by the theme's names.</summary>
    public static O Look(string? sprite = null, string? colour = null, string? fontSize = null)
    {
        var f = new O();
        if (!string.IsNullOrEmpty(sprite)) f["sprite"] = sprite;
        if (!string.IsNullOrEmpty(colour)) f["colour"] = colour;
        if (!string.IsNullOrEmpty(fontSize)) f["fontSize"] = fontSize;
        return Comp("ThemeLook", f);
    }

    /// <summary>A row or column layout that sizes none of its children.</summary>
    public static O Layout(string kind, int spacing, string align = "MiddleCenter") => Comp(kind, new O
    {
        ["Spacing"] = spacing, ["ChildAlignment"] = align, ["ChildControlWidth"] = false,
        ["ChildControlHeight"] = false, ["ChildForceExpandWidth"] = false, ["ChildForceExpandHeight"] = false,
    });

    /// <summary>A button tinted with an inline colour, its label (when <paramref name="value"/> is given) first.</summary>
    public static O Button(string name, O r, string? value, (N, N, N, N) tint, int size = 30, IEnumerable<object?>? children = null,
        string sprite = "UISprite/Common:button_tint") =>
        Node(name, r, [Image(sprite, tint, sliced: true), Comp("UIButton")],
            [.. value is null ? [] : new[] { Label("Label", value, Full(), size) }, .. children ?? []]);

    /// <summary>A text and its colour by the theme's name.</summary>
    public static List<object?> ThemedText(string value, int size = 30, string align = "MiddleCenter", string colour = "text") =>
    [
        Comp("Text", new O { ["Value"] = value, ["FontSize"] = size, ["Alignment"] = align, ["RaycastTarget"] = false }),
        Look(colour: colour),
    ];

    public static O ThemedLabel(string name, string value, O r, int size = 30, string align = "MiddleCenter", string colour = "text") =>
        Node(name, r, ThemedText(value, size, align, colour));

    /// <summary>An image without an inline colour, for a node the theme colours; filled ones fill horizontally.</summary>
    public static O ThemedImage(string? sprite = null, bool sliced = false, bool? raycast = null, bool aspect = false, bool filled = false)
    {
        var f = new O();
        if (raycast is { } rc) f["RaycastTarget"] = rc;
        if (!string.IsNullOrEmpty(sprite)) f["Sprite"] = sprite;
        if (sliced) f["Type"] = "Sliced";
        if (filled)
        {
            f["Type"] = "Filled";
            f["Method"] = "Horizontal";
        }
        if (aspect) f["PreserveAspect"] = true;
        return Comp("Image", f);
    }

    /// <summary>A button in the theme's button look and colour, its label (when <paramref name="value"/> is given) first.</summary>
    public static O ThemedButton(string name, O r, string? value, string colour, int size = 30, IEnumerable<object?>? children = null, bool active = true) =>
        Node(name, r, [ThemedImage(sliced: true), Look("button", colour), Comp("UIButton")],
            [.. value is null ? [] : new[] { ThemedLabel("Label", value, Full(), size) }, .. children ?? []], active);

    /// <summary>Moves a list row's children under one "Content" child and points its references there: a list row
    /// animates its first child, so everything it shows sits in that one child.</summary>
    public static O WrapContent(O cell, string path)
    {
        cell["children"] = L(Node("Content", Full(), [], cell["children"].List()));
        if (cell.TryGetValue("components", out var comps))
        {
            foreach (var c in comps.List())
            {
                if (!c.Obj().TryGetValue("fields", out var fields)) continue;
                var f = fields.Obj();
                foreach (var k in f.Keys.ToList())
                    if (f[k] is string val && val.StartsWith("#" + path + "/", StringComparison.Ordinal))
                        f[k] = "#" + path + "/Content/" + val[(path.Length + 2)..];
            }
        }
        return cell;
    }

    /// <summary>The child a window fades out with.</summary>
    public static List<object?> Fade() =>
        [Node("FadeOut", Full(), [new O { ["type"] = "SimpleFadeTransition", ["fields"] = new O { ["fadeDuration"] = 0.15, ["fadeOut"] = true } }])];

    /// <summary>Writes a window template to Prefabs/UI/<paramref name="path"/>.json under the content folder.</summary>
    public static void Write(string content, string path, O tree) =>
        Tree.Write(Path.Combine(content, "Prefabs", "UI", path + ".json"), tree);
}
