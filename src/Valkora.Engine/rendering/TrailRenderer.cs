using System.Numerics;

namespace Valkora.Engine;

/// <summary>
/// A ribbon behind a moving object: a point is dropped whenever the object moved further than the minimum vertex
/// distance, and points older than <see cref="Time"/> seconds fade out. Width and colour run from the head (start)
/// to the tail (end).
/// </summary>
/// <remarks>Stepped by the effects runner; budget per point and frame: one age update, one projection, one DrawLine.</remarks>
public sealed class TrailRenderer : Renderer, IEffectStep
{
    [SerializeField] private float _time = 0.5f;
    [SerializeField] private float _minVertexDistance = 0.1f;
    [SerializeField] private bool _emitting = true;
    [SerializeField] private float _widthMultiplier = 1f;
    [SerializeField] private float _startWidth = 1f;
    [SerializeField] private float _endWidth;
    [SerializeField] private Color _startColor = Color.White;
    [SerializeField] private Color _endColor = new(1f, 1f, 1f, 0f);

    // Ring of points, oldest first from _head.
    private Vector3[] _points = new Vector3[32];
    private float[] _ages = new float[32];
    private int _first, _count;

    private int _effectSlot = -1;

    int IEffectStep.EffectSlot { get => _effectSlot; set => _effectSlot = value; }

    /// <summary>Seconds a point lives.</summary>
    public float Time { get => _time; set => _time = MathF.Max(0f, value); }
    public float MinVertexDistance { get => _minVertexDistance; set => _minVertexDistance = MathF.Max(0f, value); }

    /// <summary>While false no new points are added; the existing ones still age out.</summary>
    public bool Emitting { get => _emitting; set => _emitting = value; }

    public float WidthMultiplier { get => _widthMultiplier; set => _widthMultiplier = value; }
    public float StartWidth { get => _startWidth; set => _startWidth = value; }
    public float EndWidth { get => _endWidth; set => _endWidth = value; }
    public Color StartColor { get => _startColor; set => _startColor = value; }
    public Color EndColor { get => _endColor; set => _endColor = value; }

    /// <summary>Points the trail holds now.</summary>
    public int PositionCount => _count;

    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        return _points[(_first + index) % _points.Length];
    }

    /// <summary>Removes every point (a pooled object that jumped must not draw a streak).</summary>
    public void Clear()
    {
        _first = 0;
        _count = 0;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        EffectsRunner.Add(this);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        EffectsRunner.Remove(this);
    }

    void IEffectStep.StepEffect(float deltaTime)
    {
        int cap = _points.Length;
        for (int i = 0; i < _count; i++) _ages[(_first + i) % cap] += deltaTime;
        while (_count > 0 && _ages[_first] > _time)
        {
            _first = (_first + 1) % cap;
            _count--;
        }
        if (!_emitting) return;
        var p = Transform.LocalToWorldMatrix.Translation;
        if (_count > 0 && Vector3.DistanceSquared(_points[(_first + _count - 1) % cap], p) < _minVertexDistance * _minVertexDistance) return;
        if (_count == cap) Grow();
        int slot = (_first + _count) % _points.Length;
        _points[slot] = p;
        _ages[slot] = 0f;
        _count++;
    }

    private void Grow()
    {
        int cap = _points.Length;
        var points = new Vector3[cap * 2];
        var ages = new float[cap * 2];
        for (int i = 0; i < _count; i++)
        {
            points[i] = _points[(_first + i) % cap];
            ages[i] = _ages[(_first + i) % cap];
        }
        _points = points;
        _ages = ages;
        _first = 0;
    }

    internal override int TextureId => 0;

    internal override bool TryGetSortPoint(out Vector3 world)
    {
        world = Transform.LocalToWorldMatrix.Translation;
        return _count > 0;
    }

    internal override void Draw(WorldView view)
    {
        if (_count == 0 || _time <= 0f) return;
        int cap = _points.Length;
        var tint = SharedMaterial.color;
        // From the head (the object now) back to the oldest point.
        var a = Transform.LocalToWorldMatrix.Translation;
        bool aOk = view.Project(a, out var sa, out float da);
        bool drew = false;
        for (int i = _count - 1; i >= 0; i--)
        {
            int slot = (_first + i) % cap;
            var b = _points[slot];
            bool bOk = view.Project(b, out var sb, out float db);
            if (aOk && bOk && sa != sb)
            {
                float t = MathUtil.Clamp01(_ages[slot] / _time);
                float depth = (da + db) * 0.5f;
                float width = (_startWidth + (_endWidth - _startWidth) * t) * _widthMultiplier * view.PixelsPerUnitAt(depth);
                var c = view.ApplyFog(Color.Lerp(_startColor, _endColor, t) * tint, depth);
                if (width > 0f && c.a > 0f)
                {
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
