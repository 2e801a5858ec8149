using Quorvane.Common;
using Valkora.Engine;

namespace Valkora.Kit;

/// <summary>
/// Sets up a kit UI tree in code: a root canvas carrying the manager, a switched-off holder for object templates,
/// and view templates whose roots carry the view component, a canvas and a canvas group.
/// </summary>
public static class KitRoot
{
    /// <summary>A root canvas over the screen with its manager; templates go under <paramref name="templates"/>, which never shows.</summary>
    public static UIManager Create(string name, out RectTransform templates)
    {
        _ = EventSystem.Current;
        var root = GameObject.CreateUI(name);
        root.Tag = "UIRoot";
        root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>();
        root.AddComponent<GraphicRaycaster>();
        root.AddComponent<CanvasGroup>();
        var holder = GameObject.CreateUI("Templates", root.Transform);
        holder.SetActive(false);
        templates = (RectTransform)holder.Transform;
        var manager = root.AddComponent<UIManager>();
        manager.m_ViewRoot = (RectTransform)root.Transform;
        return manager;
    }

    /// <summary>An object template of a view of kind T under the holder, stretched, with an optional background colour.</summary>
    public static RectTransform Template<T>(RectTransform holder, string name, Color? background = null) where T : Component, new()
    {
        var go = GameObject.CreateUI(name, holder);
        var rt = (RectTransform)go.Transform;
        rt.ToFull();
        go.AddComponent<Canvas>();
        go.AddComponent<CanvasGroup>();
        if (background is { } colour) go.AddComponent<Image>().Color = colour;
        go.AddComponent<T>();
        return rt;
    }

    /// <summary>A child rectangle of a template, placed by anchors in its parent.</summary>
    public static RectTransform Box(Transform parent, string name, System.Numerics.Vector2 anchorMin, System.Numerics.Vector2 anchorMax, Color? colour = null)
    {
        var go = GameObject.CreateUI(name, parent);
        var rt = (RectTransform)go.Transform;
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.OffsetMin = System.Numerics.Vector2.Zero;
        rt.OffsetMax = System.Numerics.Vector2.Zero;
        if (colour is { } c) go.AddComponent<Image>().Color = c;
        return rt;
    }

    /// <summary>Adds a template to the manager's list.</summary>
    public static ViewTemplate Add(UIManager manager, string name, RectTransform value, ViewType type, int sortingOrder = 0, bool cache = false, bool preload = false)
    {
        var t = new ViewTemplate { name = name, value = value, type = type, sortingOrder = sortingOrder, cache = cache, preload = preload };
        manager.ViewTemplates.Add(t);
        return t;
    }
}
