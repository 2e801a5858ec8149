using System.Numerics;
using System.Text;
using Valkora.Engine;

namespace Valkora.Tests.Harness;

/// <summary>One graphic as it is drawn: its object's path, its text or sprite, its box (screen pixels from the top left) and its alpha.</summary>
public sealed record DrawnGraphic(string Path, string? Text, string? Sprite, RectF Box, float Alpha)
{
    public bool Contains(float x, float y) => x >= Box.X && x < Box.X + Box.Width && y >= Box.Y && y < Box.Y + Box.Height;
}

/// <summary>
/// A picture of the UI tree: the graphics the canvases draw, in the order they are drawn (top-most last), walked
/// as the renderer walks them: inactive objects, disabled graphics, transparent groups and graphics outside their
/// masks are not shown.
/// </summary>
public sealed class UiPicture
{
    private UiPicture(List<DrawnGraphic> drawn) => Drawn = drawn;

    public IReadOnlyList<DrawnGraphic> Drawn { get; }

    /// <summary>The texts drawn, top-most last.</summary>
    public IReadOnlyList<string> Texts => Drawn.Where(d => !string.IsNullOrEmpty(d.Text)).Select(d => d.Text!).ToList();

    /// <summary>The texts drawn under the object at the path (its own and its children's); the path is read as <see cref="ScreenHarness.Find"/> reads it, without "[n]".</summary>
    public IReadOnlyList<string> TextsUnder(string path) =>
        Drawn.Where(d => !string.IsNullOrEmpty(d.Text) && Under(d.Path, path)).Select(d => d.Text!).ToList();

    /// <summary>The sprites drawn over a point, top-most first.</summary>
    public IReadOnlyList<string> SpritesAt(float x, float y) =>
        Drawn.Where(d => d.Sprite is not null && d.Contains(x, y)).Reverse().Select(d => d.Sprite!).ToList();

    /// <summary>Whether anything under the object at the path is drawn.</summary>
    public bool Showing(string path) => Drawn.Any(d => Under(d.Path, path));

    // A graphic is under the path when the path's names come in order among its object's and its parents' names,
    // as <see cref="ScreenHarness.Find"/> reads a path ("ShopView/Low/Btn": a Btn below a Low below the shop).
    private static bool Under(string drawn, string path)
    {
        string[] names = drawn.Split('/');
        string[] wanted = path.Split('/');
        int w = 0;
        for (int i = 0; i < names.Length && w < wanted.Length; i++)
        {
            if (names[i] == wanted[w]) w++;
        }

        return w == wanted.Length;
    }

    public string Describe()
    {
        var text = new StringBuilder("shown texts: ");
        text.AppendJoin(" | ", Texts);
        return text.ToString();
    }

    /// <summary>The root canvases, lowest sorting order first.</summary>
    internal static List<Canvas> Canvases() =>
        EngineObject.FindObjectsOfType<Canvas>()
            .Where(c => c.IsRootCanvas && c.GameObject.ActiveInHierarchy)
            .OrderBy(c => c.SortingOrder)
            .ToList();

    public static UiPicture Take()
    {
        Canvas.ForceUpdateCanvases();
        var drawn = new List<DrawnGraphic>();
        foreach (Canvas canvas in Canvases()) Walk(canvas.Transform, "", 1f, null, drawn);
        return new UiPicture(drawn);
    }

    private static void Walk(Transform t, string parent, float alpha, Rect? clip, List<DrawnGraphic> drawn)
    {
        GameObject go = t.GameObject;
        if (!go.ActiveSelf || go.IsDestroyed) return;
        string path = parent.Length == 0 ? go.Name : parent + "/" + go.Name;
        bool clips = false, drawOwn = true;
        foreach (Component c in go.GetComponents<Component>())
        {
            switch (c)
            {
                case CanvasGroup g when g.Enabled:
                    alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
                    break;
                case RectMask2D m when m.Enabled:
                    clips = true;
                    break;
                case Mask m when m.Enabled:
                    clips = true;
                    drawOwn = m.ShowMaskGraphic;
                    break;
            }
        }

        if (alpha <= 0.01f || t is not RectTransform rt) return;
        Rect box = rt.WorldRect;
        if (drawOwn)
        {
            foreach (Component c in go.GetComponents<Component>())
            {
                if (c is not Graphic { Enabled: true } g) continue;
                float shown = alpha * g.Color.a * g.RendererColor.a;
                if (shown <= 0.01f) continue;
                if (clip is { } k && g is MaskableGraphic { Maskable: true } && !Overlaps(box, k)) continue;
                string? text = g is Text tx ? tx.Value : null;
                string? sprite = g is Image im ? im.ActiveSprite?.Name : null;
                drawn.Add(new DrawnGraphic(path, text, sprite, new RectF(box.X, ScreenHarness.Height - box.YMax, box.Width, box.Height), shown));
            }
        }

        if (clips)
        {
            clip = clip is { } outer ? Intersect(outer, box) : box;
            if (clip.Value.Width <= 0 || clip.Value.Height <= 0) return;
        }

        foreach (Transform child in ScreenHarness.Children(t)) Walk(child, path, alpha, clip, drawn);
    }

    private static bool Overlaps(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    private static Rect Intersect(Rect a, Rect b)
    {
        var min = Vector2.Max(a.Min, b.Min);
        var max = Vector2.Min(a.Max, b.Max);
        return Rect.MinMax(min, Vector2.Max(min, max));
    }
}
