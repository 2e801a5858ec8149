using System.Numerics;

namespace Valkora.Engine;

/// <summary>What a lookup past the end of a path does.</summary>
public enum EndOfPathInstruction { Loop = 0, Reverse = 1, Stop = 2 }

/// <summary>
/// A chain of cubic Bezier segments in 3D. <see cref="points"/> holds anchor, control, control, anchor, control,
/// control, anchor...; a closed path adds two controls and joins the last anchor to the first.
/// </summary>
[Serializable]
public sealed class BezierPath
{
    public List<Vector3> points = new();
    public bool isClosed;

    public BezierPath() { }

    public BezierPath(IEnumerable<Vector3> points, bool closed = false)
    {
        this.points = points.ToList();
        isClosed = closed;
    }

    /// <summary>A smooth path through the anchors, with the controls of a Catmull-Rom spline.</summary>
    public static BezierPath ThroughAnchors(IReadOnlyList<Vector3> anchors, bool closed = false)
    {
        var path = new BezierPath { isClosed = closed };
        int n = anchors.Count;
        if (n == 0) return path;
        Vector3 At(int i) => closed ? anchors[((i % n) + n) % n] : anchors[Math.Clamp(i, 0, n - 1)];
        int segments = closed ? n : n - 1;
        path.points.Add(anchors[0]);
        for (int s = 0; s < segments; s++)
        {
            var p0 = At(s);
            var p1 = At(s + 1);
            var tangent0 = (At(s + 1) - At(s - 1)) / 6f;
            var tangent1 = (At(s + 2) - At(s)) / 6f;
            path.points.Add(p0 + tangent0);
            path.points.Add(p1 - tangent1);
            if (!closed || s < segments - 1) path.points.Add(p1);
        }
        return path;
    }

    public int NumAnchors => isClosed ? points.Count / 3 : (points.Count + 2) / 3;

    public int NumSegments => points.Count < 4 ? 0 : isClosed ? points.Count / 3 : (points.Count - 1) / 3;

    /// <summary>The four points of segment i.</summary>
    public (Vector3 A, Vector3 B, Vector3 C, Vector3 D) GetSegment(int i)
    {
        int k = i * 3;
        Vector3 P(int index) => points[index % points.Count];
        return (P(k), P(k + 1), P(k + 2), P(k + 3));
    }

    public static Vector3 Evaluate(Vector3 a, Vector3 b, Vector3 c, Vector3 d, float t)
    {
        float u = 1f - t;
        return u * u * u * a + 3f * u * u * t * b + 3f * u * t * t * c + t * t * t * d;
    }

    public BezierPath Copy() => new(points, isClosed);
}

/// <summary>
/// A Bezier path sampled into evenly spaced points, in the frame of an optional transform, for lookups of point,
/// direction and rotation by travelled distance.
/// </summary>
public sealed class VertexPath
{
    private readonly Vector3[] _points;
    private readonly Vector3[] _tangents;
    private readonly float[] _distances;

    /// <param name="spacing">distance between samples along the curve</param>
    /// <param name="frame">samples are expressed in world space through this transform (null: path space)</param>
    /// <param name="up">the up direction used for rotations</param>
    public VertexPath(BezierPath path, float spacing = 0.05f, Transform? frame = null, Vector3? up = null)
    {
        Up = up ?? Vector3.UnitY;
        IsClosed = path.isClosed;
        var dense = new List<Vector3>();
        int segments = path.NumSegments;
        if (segments == 0)
        {
            if (path.points.Count > 0) dense.Add(path.points[0]);
        }
        else
        {
            // Fine flattening first, then resampling at equal arc length.
            for (int s = 0; s < segments; s++)
            {
                var (a, b, c, d) = path.GetSegment(s);
                float roughLength = Vector3.Distance(a, b) + Vector3.Distance(b, c) + Vector3.Distance(c, d);
                int steps = Math.Max(8, (int)MathF.Ceiling(roughLength / Math.Max(spacing, 1e-4f) * 8f));
                for (int i = s == 0 ? 0 : 1; i <= steps; i++) dense.Add(BezierPath.Evaluate(a, b, c, d, i / (float)steps));
            }
        }
        var even = Resample(dense, Math.Max(spacing, 1e-4f));
        if (frame is not null)
            for (int i = 0; i < even.Count; i++) even[i] = frame.TransformPoint(even[i]);
        _points = even.ToArray();
        _distances = new float[_points.Length];
        for (int i = 1; i < _points.Length; i++) _distances[i] = _distances[i - 1] + Vector3.Distance(_points[i - 1], _points[i]);
        Length = _points.Length == 0 ? 0f : _distances[^1];
        _tangents = new Vector3[_points.Length];
        for (int i = 0; i < _points.Length; i++)
        {
            var prev = _points[Math.Max(0, i - 1)];
            var next = _points[Math.Min(_points.Length - 1, i + 1)];
            var dir = next - prev;
            _tangents[i] = dir.LengthSquared() > 1e-12f ? Vector3.Normalize(dir) : Vector3.UnitZ;
        }
    }

    public float Length { get; }
    public int NumPoints => _points.Length;
    public bool IsClosed { get; }
    public Vector3 Up { get; }
    public Vector3 GetPoint(int index) => _points[index];

    public Vector3 GetPointAtDistance(float distance, EndOfPathInstruction end = EndOfPathInstruction.Loop)
    {
        if (_points.Length == 0) return Vector3.Zero;
        var (i, t) = Locate(distance, end);
        return Vector3.Lerp(_points[i], _points[Math.Min(i + 1, _points.Length - 1)], t);
    }

    public Vector3 GetDirectionAtDistance(float distance, EndOfPathInstruction end = EndOfPathInstruction.Loop)
    {
        if (_points.Length == 0) return Vector3.UnitZ;
        var (i, t) = Locate(distance, end);
        var dir = Vector3.Lerp(_tangents[i], _tangents[Math.Min(i + 1, _points.Length - 1)], t);
        return dir.LengthSquared() > 1e-12f ? Vector3.Normalize(dir) : _tangents[i];
    }

    /// <summary>A rotation whose forward is the direction of travel and whose up is as close to <see cref="Up"/> as possible.</summary>
    public Quaternion GetRotationAtDistance(float distance, EndOfPathInstruction end = EndOfPathInstruction.Loop)
        => EulerMath.LookRotation(GetDirectionAtDistance(distance, end), Up);

    private float MapDistance(float d, EndOfPathInstruction end)
    {
        if (Length <= 0f) return 0f;
        switch (end)
        {
            case EndOfPathInstruction.Loop:
                d %= Length;
                return d < 0f ? d + Length : d;
            case EndOfPathInstruction.Reverse:
                float period = 2f * Length;
                d %= period;
                if (d < 0f) d += period;
                return d > Length ? period - d : d;
            default:
                return Math.Clamp(d, 0f, Length);
        }
    }

    private (int Index, float T) Locate(float distance, EndOfPathInstruction end)
    {
        float d = MapDistance(distance, end);
        if (_points.Length == 1) return (0, 0f);
        int i = Array.BinarySearch(_distances, d);
        if (i < 0) i = ~i - 1;
        i = Math.Clamp(i, 0, _points.Length - 2);
        float span = _distances[i + 1] - _distances[i];
        return (i, span <= 0f ? 0f : Math.Clamp((d - _distances[i]) / span, 0f, 1f));
    }

    private static List<Vector3> Resample(List<Vector3> dense, float spacing)
    {
        var result = new List<Vector3>();
        if (dense.Count == 0) return result;
        result.Add(dense[0]);
        float carried = 0f;
        for (int i = 1; i < dense.Count; i++)
        {
            var a = dense[i - 1];
            var b = dense[i];
            float seg = Vector3.Distance(a, b);
            float pos = spacing - carried;
            while (pos <= seg)
            {
                result.Add(Vector3.Lerp(a, b, seg <= 0f ? 0f : pos / seg));
                pos += spacing;
            }
            carried = seg - (pos - spacing);
        }
        if (Vector3.Distance(result[^1], dense[^1]) > 1e-5f) result.Add(dense[^1]);
        return result;
    }
}
