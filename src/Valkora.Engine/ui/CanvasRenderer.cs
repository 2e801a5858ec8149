/*
 * Recurses through a canvas's objects twice over, once to draw and once to find the graphics under
 * a point. Both walks first scan an object's components for groups, masks and switched-off
 * canvases, then handle its own graphics, then its children. Alpha, clip and blocking state travel
 * down as arguments by value, so a change reaches descendants but not siblings. The two walks
 * mirror each other, so a new rule for hiding or masking usually belongs in both.
 */
using System.Numerics;

namespace Valkora.Engine;

/// <summary>
/// Walks a canvas tree to draw it and to hit-test it: active objects in sibling order, group alpha folded down,
/// masks clipping their children. The walk allocates nothing.
/// </summary>
internal static class CanvasRenderer
{
    /// <summary>
    /// Slack for the overlap test, so rectangles that only touch, or miss by rounding, are still
    /// drawn.
    /// </summary>
    private const float Epsilon = 0.001f;

    public static void DrawTree(Canvas canvas, IGraphicsBackend graphics)
    {
        DrawNode(canvas.Transform, graphics, 1f, hasClip: false, clip: default);
    }

    private static void DrawNode(Transform t, IGraphicsBackend graphics, float alpha, bool hasClip, Rect clip)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf || go.IsDestroyed) return;
        var comps = go.Components;
        bool clipsChildren = false;
        bool drawOwn = true;
        // This scan must finish before anything is drawn, because a group or mask may come after
        // the graphic it affects in the component list.
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case CanvasGroup g when g.Enabled:
                    alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
                    break;
                case RectMask2D m when m.Enabled:
                    clipsChildren = true;
                    break;
                case Canvas c when !c.Enabled:
                    // A switched-off nested canvas hides its subtree.
                    return;
                case Mask m when m.Enabled:
                    clipsChildren = true;
                    // Hides all graphics on this object, not just one, while its children are
                    // still drawn.
                    drawOwn = m.ShowMaskGraphic;
                    break;
            }
        }
        if (alpha <= 0f) return;

        if (drawOwn && t is RectTransform rt)
        {
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Graphic gr || !gr.Enabled || gr.IsDestroyed) continue;
                // Skips maskable graphics wholly outside the clip. Other graphics go on to the
                // next step, where just a MaskableGraphic with Maskable off escapes clipping.
                if (hasClip && gr is MaskableGraphic { Maskable: true } && !Overlaps(rt.WorldRect, clip)) continue;
                bool clipped = hasClip && (gr is not MaskableGraphic mg || mg.Maskable);
                var ctx = new UiDrawContext(graphics, alpha);
                if (clipped) graphics.BeginClip(ctx.ToSurface(clip));
                // A graphic that throws is logged and the walk goes on, so EndClip still runs and
                // the clip does not leak into later drawing.
                try { gr.DrawGraphic(ctx); }
                catch (Exception e) { PlatformLog.Error($"Drawing {gr.GetType().Name} on '{gr.Name}' failed: {e}", gr); }
                if (clipped) graphics.EndClip();
            }
        }

        var children = t.ChildrenList;
        if (children.Count == 0) return;
        if (clipsChildren && t is RectTransform mrt)
        {
            // An object's own mask applies from its children down; its own graphics were drawn
            // above under the inherited clip. Nested masks narrow the clip, and an empty one ends
            // the subtree.
            var own = MaskRect(mrt);
            clip = hasClip ? Intersect(clip, own) : own;
            hasClip = true;
            if (clip.Width <= 0 || clip.Height <= 0) return;
        }
        for (int i = 0; i < children.Count; i++) DrawNode(children[i], graphics, alpha, hasClip, clip);
    }

    /// <summary>
    /// Padding moves the near edges in by X and Y and the far edges by Z and W: a 100 by 50
    /// rectangle at (10, 10) with padding (5, 5, 15, 10) becomes 80 by 35 at (15, 15). Without a
    /// RectMask2D the padding is zero.
    /// </summary>
    internal static Rect MaskRect(RectTransform rt)
    {
        var r = rt.WorldRect;
        var pad = rt.GameObject.GetComponent<RectMask2D>()?.Padding ?? default;
        return new Rect(r.X + pad.X, r.Y + pad.Y, r.Width - pad.X - pad.Z, r.Height - pad.Y - pad.W);
    }

    private static bool Overlaps(Rect a, Rect b)
        => a.X < b.XMax + Epsilon && b.X < a.XMax + Epsilon && a.Y < b.YMax + Epsilon && b.Y < a.YMax + Epsilon;

    private static Rect Intersect(Rect a, Rect b)
    {
        float x = MathF.Max(a.X, b.X), y = MathF.Max(a.Y, b.Y);
        float xm = MathF.Min(a.XMax, b.XMax), ym = MathF.Min(a.YMax, b.YMax);
        // Rectangles that do not meet give a negative span, held at 0 so that DrawNode sees an
        // empty clip.
        return new Rect(x, y, MathF.Max(0, xm - x), MathF.Max(0, ym - y));
    }

    /// <summary>Fills hits with the graphics under a screen point in this canvas, top-most first.</summary>
    public static void Raycast(Canvas canvas, Vector2 point, List<Graphic> hits)
    {
        // Hits are appended in drawing order and only the new part is reversed, so entries already
        // in the list keep their places.
        int start = hits.Count;
        RaycastNode(canvas.Transform, point, blocks: true, hits);
        hits.Reverse(start, hits.Count - start);
    }

    private static void RaycastNode(Transform t, Vector2 point, bool blocks, List<Graphic> hits)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf || go.IsDestroyed) return;
        var comps = go.Components;
        bool clips = false;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case CanvasGroup g when g.Enabled:
                    blocks = g.IgnoreParentGroups ? g.BlocksRaycasts : blocks && g.BlocksRaycasts;
                    break;
                case RectMask2D m when m.Enabled:
                    clips = true;
                    break;
                case Canvas c when !c.Enabled:
                    return;
                case Mask m when m.Enabled:
                    clips = true;
                    break;
            }
        }
        // A false flag skips this object's graphics but not its children, since a group further
        // down that ignores its parents can turn blocking on again.
        if (blocks && t is RectTransform)
        {
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Graphic { RaycastTarget: true, Enabled: true, IsDestroyed: false } gr && gr.Raycast(point))
                    hits.Add(gr);
        }
        var children = t.ChildrenList;
        if (children.Count == 0) return;
        // Needs no running clip: a point reaches this object only if the masks above it contained
        // the point.
        if (clips && t is RectTransform rt && !MaskRect(rt).Contains(point)) return;
        for (int i = 0; i < children.Count; i++) RaycastNode(children[i], point, blocks, hits);
    }
}
