/*
 * Measures UI rectangles and places them in rows, in columns or at their own fitted size. Elements
 * report minimum, preferred and flexible sizes, LayoutUtility merges the answers of one object's
 * components, and the groups and ContentSizeFitter turn the results into rectangles. A group's
 * CalculateLayoutInputHorizontal must run first, because it gathers the children that the other
 * steps use, and each axis must be calculated before it is set, because placement reads the stored
 * totals. Property changes and CheckChildren don't lay anything out themselves; they mark a
 * rectangle with LayoutRebuilder.
 */
using System.Numerics;

namespace Valkora.Engine;

/// <summary>Something that answers the layout's size questions (images, texts, layout elements, groups).</summary>
public interface ILayoutElement
{
    /// <summary>
    /// Gives an element the chance to refresh its horizontal sizes before they are read; it can
    /// stay empty when the properties are current by themselves, as in LayoutElement.
    /// </summary>
    void CalculateLayoutInputHorizontal();
    void CalculateLayoutInputVertical();
    /// <summary>
    /// Zero is a real answer and can win over lower priorities; a negative value leaves the
    /// question to other components.
    /// </summary>
    float MinWidth { get; }
    float PreferredWidth { get; }
    float FlexibleWidth { get; }
    float MinHeight { get; }
    float PreferredHeight { get; }
    float FlexibleHeight { get; }
    int LayoutPriority { get; }
}

/// <summary>Something that sets rect transforms during a layout pass.</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();
    void SetLayoutVertical();
}

/// <summary>A controller that places its children.</summary>
public interface ILayoutGroup : ILayoutController;

/// <summary>A controller that sizes its own rectangle.</summary>
public interface ILayoutSelfController : ILayoutController;

/// <summary>An element a layout group may skip.</summary>
public interface ILayoutIgnorer
{
    bool IgnoreLayout { get; }
}

/// <summary>
/// Laid out row by row, three to a row: GetAlignmentOnAxis reads the column as the remainder by 3
/// and the row as the quotient, so the order must not change.
/// </summary>
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>Padding of a layout group in canvas units.</summary>
public sealed class RectOffset
{
    public RectOffset() { }
    public RectOffset(int left, int right, int top, int bottom) { Left = left; Right = right; Top = top; Bottom = bottom; }
    public int Left { get; set; }
    public int Right { get; set; }
    public int Top { get; set; }
    public int Bottom { get; set; }
    public int Horizontal => Left + Right;
    public int Vertical => Top + Bottom;
}

/// <summary>The combined answers of every layout element on an object (highest priority wins, negatives don't answer).</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rect, int axis) => axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);
    public static float GetPreferredSize(RectTransform rect, int axis) => axis == 0 ? GetPreferredWidth(rect) : GetPreferredHeight(rect);
    public static float GetFlexibleSize(RectTransform rect, int axis) => axis == 0 ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    public static float GetMinWidth(RectTransform rect) => Get(rect, 0, 0f);
    public static float GetMinHeight(RectTransform rect) => Get(rect, 3, 0f);
    /// <summary>
    /// Preferred is raised to the minimum when it is smaller: a minimum of 50 with a preferred 30
    /// gives 50. GetChildSizes relies on this to interpolate upward from minimum to preferred.
    /// </summary>
    public static float GetPreferredWidth(RectTransform rect) => MathF.Max(Get(rect, 0, 0f), Get(rect, 1, 0f));
    public static float GetPreferredHeight(RectTransform rect) => MathF.Max(Get(rect, 3, 0f), Get(rect, 4, 0f));
    public static float GetFlexibleWidth(RectTransform rect) => Get(rect, 2, 0f);
    public static float GetFlexibleHeight(RectTransform rect) => Get(rect, 5, 0f);

    /// <summary>
    /// Codes 0 to 2 are minimum, preferred and flexible width, and 3 to 5 are the same for height;
    /// the getters above pass these numbers.
    /// </summary>
    private static float Value(ILayoutElement e, int which) => which switch
    {
        0 => e.MinWidth, 1 => e.PreferredWidth, 2 => e.FlexibleWidth,
        3 => e.MinHeight, 4 => e.PreferredHeight, _ => e.FlexibleHeight,
    };

    /// <summary>
    /// Scans the object's components and keeps the value of the highest priority, or the largest
    /// value among equals. An image wanting 100 at priority 0 beside a LayoutElement at priority 1
    /// gives 40 if the latter says 40, and 100 if it says -1. The fallback is returned when nothing
    /// answers.
    /// </summary>
    private static float Get(RectTransform rect, int which, float fallback)
    {
        float value = fallback;
        int priority = int.MinValue;
        var comps = rect.GameObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ILayoutElement e || comps[i] is Behaviour { Enabled: false } || comps[i].IsDestroyed) continue;
            // An element that opts out of layout also has its own size answers left out.
            if (e is ILayoutIgnorer { IgnoreLayout: true }) continue;
            float v = Value(e, which);
            // This must come before the priority test, or an unset value on a high-priority
            // component would hide real answers below it.
            if (v < 0) continue;
            int p = e.LayoutPriority;
            if (p > priority) { priority = p; value = v; }
            else if (p == priority && v > value) value = v;
        }
        return value;
    }
}

/// <summary>Overrides the sizes the layout sees for one object, or takes it out of layout.</summary>
public sealed class LayoutElement : Behaviour, ILayoutElement, ILayoutIgnorer
{
    [SerializeField] private bool _ignore;
    /// <summary>
    /// Each size starts at -1, meaning not overridden, so a fresh LayoutElement leaves the other
    /// components' answers in force.
    /// </summary>
    [SerializeField] private float _minW = -1, _minH = -1, _prefW = -1, _prefH = -1, _flexW = -1, _flexH = -1;

    public bool IgnoreLayout { get => _ignore; set { _ignore = value; Dirty(); } }
    public float MinWidth { get => _minW; set { _minW = value; Dirty(); } }
    public float MinHeight { get => _minH; set { _minH = value; Dirty(); } }
    public float PreferredWidth { get => _prefW; set { _prefW = value; Dirty(); } }
    public float PreferredHeight { get => _prefH; set { _prefH = value; Dirty(); } }
    public float FlexibleWidth { get => _flexW; set { _flexW = value; Dirty(); } }
    public float FlexibleHeight { get => _flexH; set { _flexH = value; Dirty(); } }
    /// <summary>
    /// The default of 1 beats the 0 reported by images and layout groups, which is what makes the
    /// values here act as overrides.
    /// </summary>
    public int LayoutPriority { get; set; } = 1;

    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }

    private void Dirty()
    {
        // Does nothing without a running engine or on an object without a RectTransform, so
        // properties can be set in those states too.
        if (GameEngine.Current is not null && Transform is RectTransform rt) LayoutRebuilder.MarkLayoutForRebuild(rt);
    }

    protected override void OnEnable() => Dirty();
    /// <summary>
    /// Once disabled, this component's sizes and its ignore flag no longer count, so the layout has
    /// to be worked out again.
    /// </summary>
    protected override void OnDisable() => Dirty();
}

/// <summary>Base of the layout groups: padding, alignment and the children that take part.</summary>
public abstract class LayoutGroup : Behaviour, ILayoutElement, ILayoutGroup
{
    /// <summary>
    /// The enabled groups: OnEnable adds, OnDisable removes, and CheckChildren walks the list.
    /// </summary>
    private static readonly EngineLocal<List<LayoutGroup>> s_live = new(static () => new());
    /// <summary>
    /// Refilled by CalculateLayoutInputHorizontal and reused by the later steps of the pass, in
    /// sibling order.
    /// </summary>
    private readonly List<RectTransform> _children = new();
    /// <summary>
    /// Single-slot arrays whose X holds the horizontal total and Y the vertical one. The row and
    /// column groups store minimum and preferred with padding included.
    /// </summary>
    private readonly Vector2[] _totalMin = new Vector2[1], _totalPreferred = new Vector2[1], _totalFlexible = new Vector2[1];
    /// <summary>
    /// Fingerprint of the active children at the last CheckChildren; OnEnable resets it to -1 so
    /// that the next check sees a difference.
    /// </summary>
    private long _signature = -1;
    private RectOffset _padding = new();
    [SerializeField] private TextAnchor _alignment = TextAnchor.UpperLeft;

    /// <summary>
    /// Assignment marks the layout; editing a side of the RectOffset does not pass through here, so
    /// assign it again afterwards.
    /// </summary>
    public RectOffset Padding { get => _padding; set { _padding = value; SetDirty(); } }
    public TextAnchor ChildAlignment { get => _alignment; set { _alignment = value; SetDirty(); } }

    protected RectTransform RectTransform => (RectTransform)Transform;
    protected List<RectTransform> RectChildren => _children;

    public float MinWidth => _totalMin[0].X;
    public float PreferredWidth => _totalPreferred[0].X;
    public float FlexibleWidth => _totalFlexible[0].X;
    public float MinHeight => _totalMin[0].Y;
    public float PreferredHeight => _totalPreferred[0].Y;
    public float FlexibleHeight => _totalFlexible[0].Y;
    public int LayoutPriority => 0;

    /// <summary>
    /// Rebuilds the list of participating children. An override must call this before measuring, or
    /// it works on the children of the previous pass. Inactive, destroyed and ignored children are
    /// left out, as are those without a RectTransform, so they take neither room nor spacing.
    /// </summary>
    public virtual void CalculateLayoutInputHorizontal()
    {
        _children.Clear();
        var kids = Transform.ChildrenList;
        for (int i = 0; i < kids.Count; i++)
        {
            if (kids[i] is not RectTransform rt || !rt.GameObject.ActiveSelf || rt.IsDestroyed) continue;
            if (IsIgnored(rt)) continue;
            _children.Add(rt);
        }
    }

    public abstract void CalculateLayoutInputVertical();
    public abstract void SetLayoutHorizontal();
    public abstract void SetLayoutVertical();

    private static bool IsIgnored(RectTransform rt)
    {
        var comps = rt.GameObject.Components;
        // A disabled ignorer has no effect, so turning off a LayoutElement brings its object back
        // into the group.
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ILayoutIgnorer { IgnoreLayout: true } && comps[i] is not Behaviour { Enabled: false }) return true;
        return false;
    }

    protected void SetLayoutInputForAxis(float totalMin, float totalPreferred, float totalFlexible, int axis)
    {
        if (axis == 0) { _totalMin[0].X = totalMin; _totalPreferred[0].X = totalPreferred; _totalFlexible[0].X = totalFlexible; }
        else { _totalMin[0].Y = totalMin; _totalPreferred[0].Y = totalPreferred; _totalFlexible[0].Y = totalFlexible; }
    }

    protected float GetTotalMinSize(int axis) => axis == 0 ? _totalMin[0].X : _totalMin[0].Y;
    protected float GetTotalPreferredSize(int axis) => axis == 0 ? _totalPreferred[0].X : _totalPreferred[0].Y;
    protected float GetTotalFlexibleSize(int axis) => axis == 0 ? _totalFlexible[0].X : _totalFlexible[0].Y;

    /// <summary>
    /// Gives 0, 0.5 or 1 for left, centre, right or for top, middle, bottom. MiddleRight is 5: the
    /// remainder 2 gives 1 across, and the quotient 1 gives 0.5 down.
    /// </summary>
    protected float GetAlignmentOnAxis(int axis) => axis == 0 ? ((int)_alignment % 3) * 0.5f : ((int)_alignment / 3) * 0.5f;

    /// <summary>
    /// Returns where content of the given size starts, measured from the left or top edge. In a
    /// width of 200 with 10 of padding on each side, content of 100 leaves a surplus of 80, so
    /// centred content starts at 10 + 40 = 50. Content that is too large makes the surplus
    /// negative, and unless it is aligned to the start it then shifts back past the padding.
    /// </summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        float required = requiredSpaceWithoutPadding + (axis == 0 ? _padding.Horizontal : _padding.Vertical);
        float available = axis == 0 ? RectTransform.Rect.Width : RectTransform.Rect.Height;
        float surplus = available - required;
        return (axis == 0 ? _padding.Left : _padding.Top) + surplus * GetAlignmentOnAxis(axis);
    }

    /// <summary>Places a child along an axis from the top-left of this rectangle, setting its size.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos, float size)
    {
        var min = child.AnchorMin; var max = child.AnchorMax; var sd = child.SizeDelta; var ap = child.AnchoredPosition;
        // Both anchors go to the left edge, so the size is absolute and the position is that of
        // the pivot: pos 10, size 20 and pivot 0.5 give X 20.
        if (axis == 0) { min.X = 0; max.X = 0; sd.X = size; ap.X = pos + size * child.Pivot.X; }
        else { min.Y = 1; max.Y = 1; sd.Y = size; ap.Y = -pos - size * (1f - child.Pivot.Y); }
        child.Set(min, max, child.Pivot, sd, ap);
    }

    /// <summary>Places a child along an axis keeping its size.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos)
    {
        float size = axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y;
        SetChildAlongAxis(child, axis, pos, size);
    }

    protected void SetDirty()
    {
        if (GameEngine.Current is not null && GameObject is not null && IsActiveAndEnabled) LayoutRebuilder.MarkLayoutForRebuild(RectTransform);
    }

    protected override void OnEnable()
    {
        s_live.Value.Add(this);
        _signature = -1;
        SetDirty();
    }

    protected override void OnDisable()
    {
        s_live.Value.Remove(this);
        // Marks the rectangle directly, because SetDirty asks for an active and enabled group and
        // this one is going off.
        if (Transform is Valkora.Engine.RectTransform rt) LayoutRebuilder.MarkLayoutForRebuild(rt);
    }

    /// <summary>Marks groups whose set of active children changed since their last layout.</summary>
    internal static void CheckChildren()
    {
        var live = s_live.Value;
        for (int i = 0; i < live.Count; i++)
        {
            var g = live[i];
            // The hash depends on order, so reordering siblings also triggers a layout: ids 1 and
            // 2 give 16370, while 2 and 1 give 16400.
            long sig = 17;
            var kids = g.Transform.ChildrenList;
            for (int k = 0; k < kids.Count; k++)
                if (kids[k].GameObject.ActiveSelf) sig = sig * 31 + kids[k].InstanceId;
            if (sig == g._signature) continue;
            g._signature = sig;
            LayoutRebuilder.MarkLayoutForRebuild(g.RectTransform);
        }
    }
}

/// <summary>Shared arithmetic of the horizontal and vertical groups.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    [SerializeField] private float _spacing;
    [SerializeField] private bool _expandW = true, _expandH = true, _controlW = true, _controlH = true;

    public float Spacing { get => _spacing; set { _spacing = value; SetDirty(); } }
    public bool ChildForceExpandWidth { get => _expandW; set { _expandW = value; SetDirty(); } }
    public bool ChildForceExpandHeight { get => _expandH; set { _expandH = value; SetDirty(); } }
    public bool ChildControlWidth { get => _controlW; set { _controlW = value; SetDirty(); } }
    public bool ChildControlHeight { get => _controlH; set { _controlH = value; SetDirty(); } }

    /// <summary>
    /// Reports what one child asks for on one axis. A child the group doesn't control counts with
    /// its present size as both minimum and preferred, so shrinking the group doesn't narrow its
    /// slot.
    /// </summary>
    private static void GetChildSizes(RectTransform child, int axis, bool control, bool expand, out float min, out float preferred, out float flexible)
    {
        if (!control)
        {
            min = axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y;
            preferred = min;
            flexible = 0;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        // Expansion gives each child at least one share of the spare room. An uncontrolled child
        // then gets a larger slot but keeps its size and is aligned inside it.
        if (expand) flexible = MathF.Max(flexible, 1);
    }

    /// <summary>
    /// Stores the group's own totals for one axis, which its parent reads as sizes and
    /// SetChildrenAlongAxis needs for sharing out space.
    /// </summary>
    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        float pad = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        bool control = axis == 0 ? _controlW : _controlH;
        bool expand = axis == 0 ? _expandW : _expandH;
        float totalMin = pad, totalPreferred = pad, totalFlexible = 0;
        // True on the axis across the stacking direction: width for a column, height for a row.
        bool alongOther = isVertical ^ (axis == 1);
        var kids = RectChildren;
        for (int i = 0; i < kids.Count; i++)
        {
            GetChildSizes(kids[i], axis, control, expand, out var min, out var preferred, out var flexible);
            if (alongOther)
            {
                // Across the stack the children share the same room, so the largest one decides
                // instead of the sum.
                totalMin = MathF.Max(min + pad, totalMin);
                totalPreferred = MathF.Max(preferred + pad, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + _spacing;
                totalPreferred += preferred + _spacing;
                totalFlexible += flexible;
            }
        }
        if (!alongOther && kids.Count > 0)
        {
            // The loop adds spacing after each child, so one is taken back: children of 30 and 40
            // with spacing 5 and padding 10 total 10 + 35 + 45 - 5 = 85.
            totalMin -= _spacing;
            totalPreferred -= _spacing;
        }
        totalPreferred = MathF.Max(totalMin, totalPreferred);
        SetLayoutInputForAxis(totalMin, totalPreferred, totalFlexible, axis);
    }

    /// <summary>
    /// Places the gathered children on one axis, using the totals that CalcAlongAxis stored for the
    /// same axis. Across the stack each child is placed alone; along it they follow one another and
    /// share surplus or shortage.
    /// </summary>
    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        var r = RectTransform.Rect;
        float size = axis == 0 ? r.Width : r.Height;
        bool control = axis == 0 ? _controlW : _controlH;
        bool expand = axis == 0 ? _expandW : _expandH;
        float alignment = GetAlignmentOnAxis(axis);
        bool alongOther = isVertical ^ (axis == 1);
        var kids = RectChildren;
        if (alongOther)
        {
            float inner = size - (axis == 0 ? Padding.Horizontal : Padding.Vertical);
            for (int i = 0; i < kids.Count; i++)
            {
                var child = kids[i];
                GetChildSizes(child, axis, control, expand, out var min, out var preferred, out var flexible);
                // A child takes the inner room up to its preferred size, or beyond it when
                // flexible. With 180 inside, a minimum of 50 and a preferred 100, it gets 100, or
                // 180 if flexible.
                float required = Math.Clamp(inner, min, flexible > 0 ? size : preferred);
                float start = GetStartOffset(axis, required);
                if (control) SetChildAlongAxis(child, axis, start, required);
                else
                {
                    float own = axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y;
                    // The child keeps its size and moves within its slot: 60 in a slot of 100,
                    // centred, is shifted by 20.
                    SetChildAlongAxis(child, axis, start + (required - own) * alignment);
                }
            }
            return;
        }
        float pos = axis == 0 ? Padding.Left : Padding.Top;
        float flexMultiplier = 0;
        float surplus = size - GetTotalPreferredSize(axis);
        if (surplus > 0)
        {
            if (GetTotalFlexibleSize(axis) == 0)
                pos = GetStartOffset(axis, GetTotalPreferredSize(axis) - (axis == 0 ? Padding.Horizontal : Padding.Vertical));
            else
                flexMultiplier = surplus / GetTotalFlexibleSize(axis);
        }
        float lerp = 0;
        float tMin = GetTotalMinSize(axis), tPref = GetTotalPreferredSize(axis);
        // Between the two totals all children grow at the same rate: totals of 100 and 200 in a
        // size of 150 give 0.5, so a child ranging from 40 to 80 gets 60. Below the minimum it
        // stays 0 and the children overflow. Equal totals are skipped to avoid dividing by zero.
        if (tMin != tPref) lerp = Math.Clamp((size - tMin) / (tPref - tMin), 0f, 1f);
        for (int i = 0; i < kids.Count; i++)
        {
            var child = kids[i];
            GetChildSizes(child, axis, control, expand, out var min, out var preferred, out var flexible);
            float childSize = min + (preferred - min) * lerp + flexible * flexMultiplier;
            if (control) SetChildAlongAxis(child, axis, pos, childSize);
            else
            {
                float own = axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y;
                SetChildAlongAxis(child, axis, pos + (childSize - own) * alignment);
            }
            // Advances by the slot and not by the child's own size, so uncontrolled children keep
            // the spacing that the totals counted.
            pos += childSize + _spacing;
        }
    }
}

/// <summary>Children in a row, left to right.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    /// <summary>
    /// The base call gathers the children first; the other three methods reuse that list.
    /// </summary>
    public override void CalculateLayoutInputHorizontal() { base.CalculateLayoutInputHorizontal(); CalcAlongAxis(0, false); }
    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, false);
    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, false);
    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, false);
}

/// <summary>Children in a column, top to bottom.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    /// <summary>
    /// Width is the cross axis of a column, so after the children are gathered the widest one sets
    /// the total.
    /// </summary>
    public override void CalculateLayoutInputHorizontal() { base.CalculateLayoutInputHorizontal(); CalcAlongAxis(0, true); }
    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, true);
    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, true);
    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, true);
}

/// <summary>Sizes its own rectangle to its preferred (or minimum) size along each axis.</summary>
public sealed class ContentSizeFitter : Behaviour, ILayoutSelfController
{
    public enum FitMode { Unconstrained, MinSize, PreferredSize }

    /// <summary>
    /// Both default to Unconstrained, so a new fitter changes nothing until a mode is chosen.
    /// </summary>
    [SerializeField] private FitMode _h, _v;

    public FitMode HorizontalFit { get => _h; set { _h = value; Dirty(); } }
    public FitMode VerticalFit { get => _v; set { _v = value; Dirty(); } }

    public void SetLayoutHorizontal() => Fit(0, _h);
    public void SetLayoutVertical() => Fit(1, _v);

    private void Fit(int axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained || Transform is not RectTransform rt) return;
        // The size comes from the components on this same object, such as a layout group or an
        // image, so a group here must have calculated the axis before the fitter runs.
        float size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        // The cast relies on RectTransform.Axis numbering horizontal as 0 and vertical as 1, like
        // the axis arguments used throughout the layout code.
        rt.SetSizeWithCurrentAnchors((RectTransform.Axis)axis, size);
    }

    private void Dirty()
    {
        if (GameEngine.Current is not null && Transform is RectTransform rt) LayoutRebuilder.MarkLayoutForRebuild(rt);
    }

    protected override void OnEnable() => Dirty();
}
