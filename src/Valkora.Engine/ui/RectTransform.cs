using System.Numerics;

namespace Valkora.Engine;

/// <summary>A rectangle in local space: position is the bottom-left corner, y up.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public Vector2 Position => new(X, Y);
    public Vector2 Size => new(Width, Height);
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    public float XMax => X + Width;
    public float YMax => Y + Height;

    /// <summary>Half-open: left and bottom edges inside, right and top edges outside.</summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X < X + Width && p.Y >= Y && p.Y < Y + Height;

    public static Rect MinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);
}

/// <summary>
/// The transform of a UI object: a rectangle placed by anchors (fractions of the parent's rectangle), a pivot and
/// a size delta. The local position stays the truth for where the pivot is, so tweens may move it directly; the
/// anchored position is the pivot's offset from the anchor reference point.
/// </summary>
public sealed class RectTransform : Transform
{
    public enum Edge { Left, Right, Top, Bottom }
    public enum Axis { Horizontal, Vertical }

    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100f, 100f);
    // The anchor reference point the local position was last placed against.
    private Vector2 _anchorRef;
    private Vector2 _lastSize = new(float.NaN, float.NaN);

    /// <summary>Raised on a size or pivot change of this rectangle (layout and graphics listen).</summary>
    internal event Action<RectTransform>? DimensionsChanged;

    /// <summary>Size of the parent's rectangle used when there is no rect parent (the screen).</summary>
    internal static Vector2 ScreenSize
    {
        get
        {
            var g = GameEngine.Current?.Backend.Graphics;
            return g is null ? new Vector2(720, 1280) : new Vector2(g.SurfaceWidth, g.SurfaceHeight);
        }
    }

    public Vector2 AnchorMin { get => _anchorMin; set { if (_anchorMin == value) return; _anchorMin = value; Replace(); } }
    public Vector2 AnchorMax { get => _anchorMax; set { if (_anchorMax == value) return; _anchorMax = value; Replace(); } }

    /// <summary>Setting the pivot keeps the anchored position, so the rectangle moves around its new pivot.</summary>
    public Vector2 Pivot { get => _pivot; set { if (_pivot == value) return; _pivot = value; Replace(); } }

    public Vector2 SizeDelta { get => _sizeDelta; set { if (_sizeDelta == value) return; _sizeDelta = value; Replace(); } }

    public Vector2 AnchoredPosition
    {
        get
        {
            var lp = LocalPosition;
            return new Vector2(lp.X, lp.Y) - _anchorRef;
        }
        set
        {
            _anchorRef = AnchorReference();
            LocalPosition = new Vector3(_anchorRef + value, LocalPosition.Z);
        }
    }

    public Vector3 AnchoredPosition3D
    {
        get => new(AnchoredPosition, LocalPosition.Z);
        set
        {
            _anchorRef = AnchorReference();
            LocalPosition = new Vector3(_anchorRef.X + value.X, _anchorRef.Y + value.Y, value.Z);
        }
    }

    /// <summary>Offset of the lower-left corner from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offset = value - (AnchoredPosition - _sizeDelta * _pivot);
            _sizeDelta -= offset;
            AnchoredPosition += offset * (Vector2.One - _pivot);
            Replace();
        }
    }

    /// <summary>Offset of the upper-right corner from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offset = value - (AnchoredPosition + _sizeDelta * (Vector2.One - _pivot));
            _sizeDelta += offset;
            AnchoredPosition += offset * _pivot;
            Replace();
        }
    }

    public RectTransform? ParentRect => Parent as RectTransform;

    /// <summary>The rectangle in local space (relative to the pivot).</summary>
    public Rect Rect
    {
        get
        {
            var size = ParentSize() * (_anchorMax - _anchorMin) + _sizeDelta;
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    private Vector2 ParentSize() => ParentRect is { } p ? p.Rect.Size : ScreenSize;

    private Vector2 AnchorReference()
    {
        if (ParentRect is { } p)
        {
            var pr = p.Rect;
            return pr.Min + pr.Size * (_anchorMin + (_anchorMax - _anchorMin) * _pivot);
        }
        return Vector2.Zero;
    }

    /// <summary>Corners in local space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetLocalCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners needed", nameof(corners));
        var r = Rect;
        corners[0] = new Vector3(r.X, r.Y, 0);
        corners[1] = new Vector3(r.X, r.YMax, 0);
        corners[2] = new Vector3(r.XMax, r.YMax, 0);
        corners[3] = new Vector3(r.XMax, r.Y, 0);
    }

    public void GetLocalCorners(Vector3[] corners) => GetLocalCorners(corners.AsSpan());

    /// <summary>Corners in world space (screen pixels for an overlay canvas): bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        GetLocalCorners(corners);
        var m = LocalToWorldMatrix;
        for (int i = 0; i < 4; i++) corners[i] = Vector3.Transform(corners[i], m);
    }

    public void GetWorldCorners(Vector3[] corners) => GetWorldCorners(corners.AsSpan());

    /// <summary>The world-space axis-aligned box of the rectangle.</summary>
    public Rect WorldRect
    {
        get
        {
            Span<Vector3> c = stackalloc Vector3[4];
            GetWorldCorners(c);
            float minX = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
            float maxX = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
            float minY = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
            float maxY = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
            return new Rect(minX, minY, maxX - minX, maxY - minY);
        }
    }

    /// <summary>Sets the size along an axis, keeping the anchors (size delta absorbs the difference).</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        int i = (int)axis;
        var parent = ParentSize();
        var sd = _sizeDelta;
        if (i == 0) sd.X = size - parent.X * (_anchorMax.X - _anchorMin.X);
        else sd.Y = size - parent.Y * (_anchorMax.Y - _anchorMin.Y);
        SizeDelta = sd;
    }

    /// <summary>Anchors to one parent edge, inset from it, with a size along that axis.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        int axis = edge is Edge.Top or Edge.Bottom ? 1 : 0;
        bool end = edge is Edge.Top or Edge.Right;
        float a = end ? 1f : 0f;
        var min = _anchorMin; var max = _anchorMax; var sd = _sizeDelta;
        var ap = AnchoredPosition;
        if (axis == 0) { min.X = a; max.X = a; sd.X = size; }
        else { min.Y = a; max.Y = a; sd.Y = size; }
        _anchorMin = min; _anchorMax = max; _sizeDelta = sd;
        float p = axis == 0 ? _pivot.X : _pivot.Y;
        float pos = end ? -inset - size * (1f - p) : inset + size * p;
        if (axis == 0) ap.X = pos; else ap.Y = pos;
        AnchoredPosition = ap;
        Replace();
    }

    /// <summary>Stretches over the whole parent (anchors 0..1, no offsets).</summary>
    public void Stretch()
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _sizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
        Replace();
    }

    /// <summary>Places the pivot again against the current anchors and parent, keeping the anchored position.</summary>
    private void Replace()
    {
        var anchored = AnchoredPosition;
        _anchorRef = AnchorReference();
        var lp = LocalPosition;
        var target = new Vector3(_anchorRef + anchored, lp.Z);
        if (target != lp) LocalPosition = target;
        CheckSize();
    }

    private void CheckSize()
    {
        var size = Rect.Size;
        if (size == _lastSize) return;
        _lastSize = size;
        DimensionsChanged?.Invoke(this);
        LayoutRebuilder.NotifyRectChanged(this);
        var children = ChildrenList;
        for (int i = 0; i < children.Count; i++)
            if (children[i] is RectTransform child) child.Replace();
    }

    internal override void OnParentChanged(bool worldPositionStays)
    {
        if (worldPositionStays)
        {
            // SetParent kept the world placement; the anchored position follows from it.
            _anchorRef = AnchorReference();
            CheckSize();
        }
        else
        {
            Replace();
        }
        LayoutRebuilder.NotifyHierarchyChanged(this);
    }

    internal override void AfterCloned(Component original)
    {
        if (original is not RectTransform o) return;
        _anchorMin = o._anchorMin;
        _anchorMax = o._anchorMax;
        _pivot = o._pivot;
        _sizeDelta = o._sizeDelta;
        _anchorRef = o._anchorRef;
    }

    /// <summary>Sets the anchors, pivot, size and anchored position at once.</summary>
    public void Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta, Vector2 anchoredPosition)
    {
        _anchorMin = anchorMin;
        _anchorMax = anchorMax;
        _pivot = pivot;
        _sizeDelta = sizeDelta;
        AnchoredPosition = anchoredPosition;
        Replace();
    }
}
