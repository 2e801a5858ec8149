using System.Numerics;

namespace Valkora.Engine;

/// <summary>
/// A polyline through points, in world space or in the object's local space, with a width and colour that run from
/// the start to the end. Zero points draw nothing.
/// </summary>
/// <remarks>Budget per point and frame: one projection and one backend DrawLine; the point buffer is kept and grown.</remarks>
public sealed class LineRenderer : Renderer
{
    [SerializeField] private Vector3[] _positions = new Vector3[2];
    [SerializeField] private int _positionCount;
    [SerializeField] private bool _useWorldSpace = true;
    [SerializeField] private bool _loop;
    [SerializeField] private float _widthMultiplier = 1f;
    [SerializeField] private float _startWidth = 1f;
    [SerializeField] private float _endWidth = 1f;
    [SerializeField] private Color _startColor = Color.White;
    [SerializeField] private Color _endColor = Color.White;

    /// <summary>Number of points drawn; growing it keeps the existing points and adds zero points.</summary>
    public int PositionCount
    {
        get => _positionCount;
        set
        {
            value = Math.Max(0, value);
            if (value > _positions.Length) Array.Resize(ref _positions, Math.Max(value, _positions.Length * 2));
            for (int i = _positionCount; i < value; i++) _positions[i] = Vector3.Zero;
            _positionCount = value;
        }
    }

    public bool UseWorldSpace { get => _useWorldSpace; set => _useWorldSpace = value; }

    /// <summary>Joins the last point back to the first.</summary>
    public bool Loop { get => _loop; set => _loop = value; }

    public float WidthMultiplier { get => _widthMultiplier; set => _widthMultiplier = value; }
    public float StartWidth { get => _startWidth; set => _startWidth = value; }
    public float EndWidth { get => _endWidth; set => _endWidth = value; }
    public Color StartColor { get => _startColor; set => _startColor = value; }
    public Color EndColor { get => _endColor; set => _endColor = value; }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)_positionCount) throw new ArgumentOutOfRangeException(nameof(index), $"index {index} of {_positionCount} points");
        _positions[index] = position;
    }

    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)_positionCount) throw new ArgumentOutOfRangeException(nameof(index), $"index {index} of {_positionCount} points");
        return _positions[index];
    }

    /// <summary>Sets the points to the given ones and the count to their number.</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        PositionCount = positions.Length;
        positions.CopyTo(_positions);
    }

    public void SetPositions(Vector3[] positions) => SetPositions((ReadOnlySpan<Vector3>)positions);

    /// <summary>Sets the points from a list (no copy of the list is made).</summary>
    public void SetPositions(List<Vector3> positions)
    {
        PositionCount = positions.Count;
        for (int i = 0; i < positions.Count; i++) _positions[i] = positions[i];
    }

    internal override int TextureId => 0;

    private Vector3 WorldPoint(int i, in Matrix4x4 m) => _useWorldSpace ? _positions[i] : Vector3.Transform(_positions[i], m);

    internal override bool TryGetSortPoint(out Vector3 world)
    {
        world = default;
        if (_positionCount < 2) return false;
        var m = _useWorldSpace ? Matrix4x4.Identity : Transform.LocalToWorldMatrix;
        world = (WorldPoint(0, m) + WorldPoint(_positionCount - 1, m)) * 0.5f;
        return true;
    }

    internal override void Draw(WorldView view)
    {
        int n = _positionCount;
        if (n < 2) return;
        var m = _useWorldSpace ? Matrix4x4.Identity : Transform.LocalToWorldMatrix;
        var tint = SharedMaterial.color;
        int segments = _loop ? n : n - 1;
        bool drew = false;
        var a = WorldPoint(0, m);
        bool aOk = view.Project(a, out var sa, out float da);
        for (int s = 0; s < segments; s++)
        {
            var b = WorldPoint((s + 1) % n, m);
            bool bOk = view.Project(b, out var sb, out float db);
            if (aOk && bOk)
            {
                float t = (s + 0.5f) / segments;
                float depth = (da + db) * 0.5f;
                float width = (_startWidth + (_endWidth - _startWidth) * t) * _widthMultiplier * view.PixelsPerUnitAt(depth);
                if (width > 0f)
                {
                    var c = view.ApplyFog(Color.Lerp(_startColor, _endColor, t) * tint, depth);
                    view.Graphics.DrawLine(sa, sb, MathF.Max(1f, width), c);
                    drew = true;
                }
            }
            sa = sb;
            da = db;
            aOk = bOk;
        }
        if (drew) LastDrawnFrame = view.Frame;
    }
}
