/*
 * Collects layout roots whose rectangles or hierarchy changed and lays each of them out in one
 * later pass. Changes arrive through the notify methods or a direct mark, and FindRoot climbs to
 * the topmost group so that several changes in one tree queue a single root. RebuildDirty drains
 * the queue and hands each live root to ForceRebuildLayoutImmediate, which alternates Calculate
 * (children before parents) and Control (parents before children) for the two axes. While that
 * runs, the shared rebuilding flag makes new marks do nothing, since the pass itself resizes
 * rectangles.
 */
using System.Numerics;

namespace Valkora.Engine;

/// <summary>
/// Layout passes over dirty layout roots, run before the canvases draw: sizes are gathered bottom-up and set
/// top-down, horizontally first, then vertically.
/// </summary>
public static class LayoutRebuilder
{
    private static readonly EngineLocal<List<RectTransform>> s_dirty = new(static () => new());
    private static readonly EngineLocal<List<RectTransform>> s_work = new(static () => new());
    private static readonly EngineLocal<bool> s_rebuilding = new();

    /// <summary>Marks the layout root above rect (the top of its chain of layout groups) for the next pass.</summary>
    public static void MarkLayoutForRebuild(RectTransform rect)
    {
        if (s_rebuilding.Value) return;
        var root = FindRoot(rect);
        if (root is null) return;
        if (!s_dirty.Value.Contains(root)) s_dirty.Value.Add(root);
    }

    /// <summary>
    /// Climbs only through an unbroken chain of enabled layout groups; a plain parent ends the
    /// climb even if a group sits higher up. The result is null when rect has no enabled controller
    /// and its parent has no enabled group, and then there is nothing to lay out.
    /// </summary>
    private static RectTransform? FindRoot(RectTransform rect)
    {
        RectTransform? root = HasController(rect) ? rect : null;
        var t = rect;
        while (t.Parent is RectTransform p && HasGroup(p))
        {
            root = p;
            t = p;
        }
        return root;
    }

    private static bool HasController(RectTransform rt)
    {
        var comps = rt.GameObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ILayoutController && comps[i] is Behaviour { Enabled: true }) return true;
        return false;
    }

    private static bool HasGroup(RectTransform rt)
    {
        var comps = rt.GameObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ILayoutGroup && comps[i] is Behaviour { Enabled: true }) return true;
        return false;
    }

    internal static void NotifyRectChanged(RectTransform rect)
    {
        if (s_rebuilding.Value || GameEngine.Current is null) return;
        MarkLayoutForRebuild(rect);
    }

    internal static void NotifyHierarchyChanged(RectTransform rect)
    {
        if (s_rebuilding.Value || GameEngine.Current is null) return;
        MarkLayoutForRebuild(rect);
    }

    /// <summary>Lays out the tree under rect now.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform rect)
    {
        // The earlier value is restored rather than set to false, so a nested call from inside a
        // layout pass does not switch marking back on for the outer one.
        bool was = s_rebuilding.Value;
        s_rebuilding.Value = true;
        try
        {
            // Widths are applied before vertical inputs are gathered, so an element whose height
            // depends on its width measures against the new width.
            Calculate(rect, horizontal: true);
            Control(rect, horizontal: true);
            Calculate(rect, horizontal: false);
            Control(rect, horizontal: false);
        }
        finally { s_rebuilding.Value = was; }
    }

    internal static void RebuildDirty()
    {
        LayoutGroup.CheckChildren();
        var dirty = s_dirty.Value;
        if (dirty.Count == 0) return;
        var work = s_work.Value;
        // The queue is copied and emptied first, so the loop walks a list that marking does not
        // touch.
        work.Clear();
        work.AddRange(dirty);
        dirty.Clear();
        for (int i = 0; i < work.Count; i++)
        {
            var rt = work[i];
            // A destroyed or inactive root is dropped, not kept for a later pass.
            if (rt.IsDestroyed || !rt.GameObject.ActiveInHierarchy) continue;
            ForceRebuildLayoutImmediate(rt);
        }
        work.Clear();
    }

    /// <summary>
    /// Children go first so that a parent's inputs can build on theirs. The walk stops at an object
    /// with neither a layout element nor a group, whatever lies below it; a disabled one still lets
    /// the walk continue, but its own inputs are not calculated.
    /// </summary>
    private static void Calculate(RectTransform rect, bool horizontal)
    {
        if (!rect.GameObject.ActiveSelf) return;
        var comps = rect.GameObject.Components;
        bool any = false;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ILayoutElement || comps[i] is ILayoutGroup) { any = true; break; }
        if (!any) return;
        var kids = rect.ChildrenList;
        for (int i = 0; i < kids.Count; i++)
            if (kids[i] is RectTransform c) Calculate(c, horizontal);
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ILayoutElement e || comps[i] is Behaviour { Enabled: false }) continue;
            if (horizontal) e.CalculateLayoutInputHorizontal();
            else e.CalculateLayoutInputVertical();
        }
    }

    /// <summary>
    /// Self controllers run before the other controllers, so a group arranges its children inside
    /// the size its own object has just taken. Children follow last, because their rectangles may
    /// depend on what was set here.
    /// </summary>
    private static void Control(RectTransform rect, bool horizontal)
    {
        if (!rect.GameObject.ActiveSelf) return;
        var comps = rect.GameObject.Components;
        bool any = false;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ILayoutSelfController s && comps[i] is Behaviour { Enabled: true })
            {
                any = true;
                if (horizontal) s.SetLayoutHorizontal(); else s.SetLayoutVertical();
            }
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ILayoutController c && comps[i] is not ILayoutSelfController && comps[i] is Behaviour { Enabled: true })
            {
                any = true;
                if (horizontal) c.SetLayoutHorizontal(); else c.SetLayoutVertical();
            }
        // Without an enabled controller the walk ends, except at a rectangle that has no rect
        // parent. A group below such a plain rectangle is a root of its own, as FindRoot stops
        // there too.
        if (!any && rect.Parent is RectTransform) return;
        var kids = rect.ChildrenList;
        for (int i = 0; i < kids.Count; i++)
            if (kids[i] is RectTransform k) Control(k, horizontal);
    }
}
