/*
 * Builds ready-to-use UI objects by creating a game object, placing its RectTransform and adding
 * the components it needs. Rect and Stretch do the placing, at a fixed size or tied to the
 * parent's edges, and the widget methods build on them: Button and Toggle start from Image, Button
 * adds a Text, and ScrollList nests a stretched viewport inside a Rect. No state is kept between
 * calls. Each method returns the component a caller is most likely to go on configuring, and the
 * game object is reached through it.
 */
using System.Numerics;

namespace Valkora.Engine;

/// <summary>Quick construction of UI trees in code (demos, tests and screens built by hand).</summary>
public static class UiBuilder
{
    /// <summary>A screen-overlay canvas with a scaler (720 x 1280 reference) and a raycaster.</summary>
    public static Canvas Canvas(string name = "Canvas", int sortingOrder = 0)
    {
        var go = GameObject.CreateUI(name);
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        // No resolution is passed on, so the scaler works with its own defaults.
        go.AddComponent<CanvasScaler>();
        go.AddComponent<GraphicRaycaster>();
        canvas.FitToScreen();
        // Read only for what the getter does; the value itself is dropped.
        _ = EventSystem.Current;
        return canvas;
    }

    /// <summary>A UI object placed by anchors at a position with a size (anchors and pivot default to the centre).</summary>
    public static RectTransform Rect(string name, Transform parent, Vector2 size, Vector2? anchoredPosition = null, Vector2? anchor = null, Vector2? pivot = null)
    {
        var go = GameObject.CreateUI(name, parent);
        var rt = (RectTransform)go.Transform;
        var a = anchor ?? new Vector2(0.5f);
        // The same point serves as lower and upper anchor, so the size is absolute and does not
        // follow the parent. With the defaults, a 200 x 40 object sits centred on its parent.
        rt.Set(a, a, pivot ?? new Vector2(0.5f), size, anchoredPosition ?? Vector2.Zero);
        return rt;
    }

    /// <summary>A UI object stretched over its parent with insets (left, bottom, right, top).</summary>
    public static RectTransform Stretch(string name, Transform parent, float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        var go = GameObject.CreateUI(name, parent);
        var rt = (RectTransform)go.Transform;
        rt.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        rt.OffsetMin = new Vector2(left, bottom);
        // The upper offset is measured from the parent's top right corner, so an inset is negative
        // there. Insets 10, 20, 30, 40 in a 720 x 1280 parent leave 680 x 1220.
        rt.OffsetMax = new Vector2(-right, -top);
        return rt;
    }

    public static Image Panel(string name, Transform parent, Color color)
    {
        var rt = Stretch(name, parent);
        var img = rt.GameObject.AddComponent<Image>();
        img.Color = color;
        return img;
    }

    public static Image Image(string name, Transform parent, Vector2 size, Vector2? position = null, Sprite? sprite = null, Color? color = null)
    {
        var rt = Rect(name, parent, size, position);
        var img = rt.GameObject.AddComponent<Image>();
        img.Sprite = sprite;
        img.Color = color ?? Color.White;
        return img;
    }

    public static Text Text(string name, Transform parent, string value, int fontSize = 24, Vector2? size = null, Vector2? position = null, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var rt = Rect(name, parent, size ?? new Vector2(200, 40), position);
        var text = rt.GameObject.AddComponent<Text>();
        text.FontSize = fontSize;
        text.Alignment = alignment;
        text.Value = value;
        // Keeps the label from catching pointer hits, so in a button they reach the image behind
        // it.
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A button: an image with a centred label child.</summary>
    public static Button Button(string name, Transform parent, string label, Vector2 size, Vector2? position = null, Action? onClick = null)
    {
        var img = Image(name, parent, size, position);
        var button = img.GameObject.AddComponent<Button>();
        button.TargetGraphic = img;
        // The size given here is only a start; the label is stretched over the button below and
        // then follows it.
        var text = Text("Text", img.Transform, label, 24, size);
        text.Color = Color.Black;
        ((RectTransform)text.Transform).Stretch();
        if (onClick is not null) button.OnClick.AddListener(onClick);
        return button;
    }

    public static Toggle Toggle(string name, Transform parent, Vector2 size, Vector2? position = null, ToggleGroup? group = null, bool isOn = false)
    {
        var bg = Image(name, parent, size, position);
        // The mark takes 60% of the box: 50 x 50 gives a 30 x 30 mark in the centre.
        var mark = Image("Checkmark", bg.Transform, size * 0.6f, color: new Color(0.2f, 0.6f, 0.2f));
        var toggle = bg.GameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = bg;
        toggle.Graphic = mark;
        // The state is set silently and before the group, so joining with isOn true makes this
        // toggle the one on. If two active toggles are built on in one group, the second wins and
        // the first raises OnValueChanged with false.
        toggle.SetIsOnWithoutNotify(isOn);
        toggle.Group = group;
        return toggle;
    }

    /// <summary>A vertical scroll list: viewport (clipped) with a content that a vertical layout and a fitter size.</summary>
    public static ScrollRect ScrollList(string name, Transform parent, Vector2 size, Vector2? position = null, float spacing = 0)
    {
        var root = Rect(name, parent, size, position);
        var scroll = root.GameObject.AddComponent<ScrollRect>();
        var bg = root.GameObject.AddComponent<Image>();
        bg.Color = new Color(0, 0, 0, 0.2f);
        var viewport = Stretch("Viewport", root);
        viewport.GameObject.AddComponent<RectMask2D>();
        var content = GameObject.CreateUI("Content", viewport);
        var crt = (RectTransform)content.Transform;
        // Anchored to the full width of the viewport's top edge with the pivot at the top, so the
        // content grows downwards as its height changes.
        crt.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, 0), Vector2.Zero);
        var layout = content.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = spacing;
        layout.ChildForceExpandHeight = false;
        // Rows keep the height they were made with; the layout only stacks them.
        layout.ChildControlHeight = false;
        var fitter = content.AddComponent<ContentSizeFitter>();
        // Takes the content height from the layout: three rows 100 high with spacing 10 need 320,
        // before any padding. Without it the height would stay 0 and there would be nothing to
        // scroll.
        fitter.VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        scroll.Viewport = viewport;
        scroll.Content = crt;
        scroll.Horizontal = false;
        return scroll;
    }
}
