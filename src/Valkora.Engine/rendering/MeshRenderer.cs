using System.Numerics;

namespace Valkora.Engine;

/// <summary>The simple solid shapes a <see cref="MeshRenderer"/> draws, each of unit size around its centre.</summary>
public enum MeshShape
{
    /// <summary>A 1 x 1 square in the local x/y plane.</summary>
    Quad,
    /// <summary>A 1 x 1 square in the local x/z plane (lying flat on the battle plane).</summary>
    Plane,
    /// <summary>A 1 x 1 x 1 cube.</summary>
    Box,
    /// <summary>A sphere of diameter 1 (drawn as its outline disc).</summary>
    Sphere,
    /// <summary>A 1 x 1 x 1 box from z = 0 to z = 1: a beam of length 1 along local +z, stretched by the z scale.</summary>
    Beam,
    /// <summary>A triangle in the local x/z plane pointing along +z (a ship where no sprite exists).</summary>
    Arrow,
}

/// <summary>
/// Draws a solid shape in its material's colour (plus emission) through the object's full transform: the outline of
/// the projected shape is filled, so scale, rotation and perspective show as they are.
/// </summary>
/// <remarks>Budget per shape and frame: up to 8 projections, a hull of 8 points on the stack, up to 6 triangles.</remarks>
public sealed class MeshRenderer : Renderer
{
    [SerializeField] private MeshShape _shape = MeshShape.Quad;
    [SerializeField] private Vector3 _center;
    [SerializeField] private Vector3 _size = Vector3.One;

    public MeshShape Shape { get => _shape; set => _shape = value; }

    /// <summary>Centre of the shape in local units.</summary>
    public Vector3 Center { get => _center; set => _center = value; }

    /// <summary>Size of the shape in local units (multiplies the unit shape).</summary>
    public Vector3 Size { get => _size; set => _size = value; }

    internal override int TextureId => 0;

    internal override bool TryGetSortPoint(out Vector3 world)
    {
        world = Vector3.Transform(_center, Transform.LocalToWorldMatrix);
        return true;
    }

    internal override void Draw(WorldView view)
    {
        var m = Transform.LocalToWorldMatrix;
        var centre = Vector3.Transform(_center, m);
        float depth = view.DepthOf(centre);
        if (depth < view.Near || depth > view.Far) return;

        var material = SharedMaterial;
        var c = material.color;
        if (material.HasVisibleEmission)
        {
            var e = material.emissionColor;
            c = new Color(MathUtil.Clamp01(c.r + e.r), MathUtil.Clamp01(c.g + e.g), MathUtil.Clamp01(c.b + e.b), c.a);
        }
        c = view.ApplyFog(c, depth);
        var g = view.Graphics;

        if (_shape == MeshShape.Sphere)
        {
            var sp = view.ProjectUnclipped(centre);
            float r = 0f;
            var rx = view.ProjectUnclipped(Vector3.Transform(_center + new Vector3(_size.X * 0.5f, 0, 0), m)) - sp;
            var ry = view.ProjectUnclipped(Vector3.Transform(_center + new Vector3(0, _size.Y * 0.5f, 0), m)) - sp;
            var rz = view.ProjectUnclipped(Vector3.Transform(_center + new Vector3(0, 0, _size.Z * 0.5f), m)) - sp;
            r = MathF.Max(rx.Length(), MathF.Max(ry.Length(), rz.Length()));
            if (r < 0.25f || !view.OnSurface(sp, r)) return;
            g.DrawCircle(sp, r, c);
            LastDrawnFrame = view.Frame;
            return;
        }

        Span<Vector2> pts = stackalloc Vector2[8];
        int n = Corners(view, m, pts);
        Span<Vector2> hull = stackalloc Vector2[16];
        int h = ConvexHull(pts[..n], hull);
        if (h < 3) return;
        bool any = false;
        for (int i = 0; i < h; i++) if (view.OnSurface(hull[i], 0f)) { any = true; break; }
        if (!any && !Covers(hull[..h], new Vector2(view.SurfaceWidth * 0.5f, view.SurfaceHeight * 0.5f))) return;
        for (int i = 1; i < h - 1; i++) g.DrawTriangle(hull[0], hull[i], hull[i + 1], c);
        LastDrawnFrame = view.Frame;
    }

    private int Corners(WorldView view, Matrix4x4 m, Span<Vector2> pts)
    {
        var s = _size;
        var o = _center;
        switch (_shape)
        {
            case MeshShape.Quad:
                pts[0] = P(view, m, o + new Vector3(-0.5f * s.X, -0.5f * s.Y, 0));
                pts[1] = P(view, m, o + new Vector3(0.5f * s.X, -0.5f * s.Y, 0));
                pts[2] = P(view, m, o + new Vector3(0.5f * s.X, 0.5f * s.Y, 0));
                pts[3] = P(view, m, o + new Vector3(-0.5f * s.X, 0.5f * s.Y, 0));
                return 4;
            case MeshShape.Plane:
                pts[0] = P(view, m, o + new Vector3(-0.5f * s.X, 0, -0.5f * s.Z));
                pts[1] = P(view, m, o + new Vector3(0.5f * s.X, 0, -0.5f * s.Z));
                pts[2] = P(view, m, o + new Vector3(0.5f * s.X, 0, 0.5f * s.Z));
                pts[3] = P(view, m, o + new Vector3(-0.5f * s.X, 0, 0.5f * s.Z));
                return 4;
            case MeshShape.Arrow:
                pts[0] = P(view, m, o + new Vector3(0, 0, 0.5f * s.Z));
                pts[1] = P(view, m, o + new Vector3(0.5f * s.X, 0, -0.5f * s.Z));
                pts[2] = P(view, m, o + new Vector3(-0.5f * s.X, 0, -0.5f * s.Z));
                return 3;
            default:
                float z0 = _shape == MeshShape.Beam ? 0f : -0.5f, z1 = _shape == MeshShape.Beam ? 1f : 0.5f;
                int k = 0;
                for (int ix = 0; ix < 2; ix++)
                    for (int iy = 0; iy < 2; iy++)
                        for (int iz = 0; iz < 2; iz++)
                            pts[k++] = P(view, m, o + new Vector3((ix - 0.5f) * s.X, (iy - 0.5f) * s.Y, (iz == 0 ? z0 : z1) * s.Z));
                return 8;
        }
    }

    private static Vector2 P(WorldView view, Matrix4x4 m, Vector3 local) => view.ProjectUnclipped(Vector3.Transform(local, m));

    /// <summary>Andrew's monotone chain; points are sorted in place. Returns the hull size (counter-clockwise).</summary>
    internal static int ConvexHull(Span<Vector2> pts, Span<Vector2> hull)
    {
        int n = pts.Length;
        // Insertion sort: at most eight points.
        for (int i = 1; i < n; i++)
        {
            var p = pts[i];
            int j = i - 1;
            while (j >= 0 && (pts[j].X > p.X || (pts[j].X == p.X && pts[j].Y > p.Y))) { pts[j + 1] = pts[j]; j--; }
            pts[j + 1] = p;
        }
        int k = 0;
        for (int i = 0; i < n; i++)
        {
            while (k >= 2 && Cross(hull[k - 2], hull[k - 1], pts[i]) <= 0) k--;
            hull[k++] = pts[i];
        }
        for (int i = n - 2, t = k + 1; i >= 0; i--)
        {
            while (k >= t && Cross(hull[k - 2], hull[k - 1], pts[i]) <= 0) k--;
            hull[k++] = pts[i];
        }
        return Math.Max(0, k - 1);
    }

    private static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);

    private static bool Covers(ReadOnlySpan<Vector2> hull, Vector2 p)
    {
        for (int i = 0; i < hull.Length; i++)
            if (Cross(hull[i], hull[(i + 1) % hull.Length], p) < 0) return false;
        return true;
    }
}
