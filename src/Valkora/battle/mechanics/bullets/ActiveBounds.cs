using System.Numerics;
using System.Runtime.CompilerServices;
using Valkora.Engine;
using Plane = Valkora.Engine.Plane;

namespace Valkora.Battle.Mechanics;

/// <summary>
/// The bullet camera's active range (viewport rectangle, low edges in, high edges out) as a region of the battle
/// plane, made once a frame: a world-axis rectangle when the camera looks straight at the plane, else the four edge
/// lines. A point off the plane (a bullet flying across it) is tested through the camera's projection instead.
/// </summary>
public readonly struct ActiveBounds
{
    private enum Mode : byte { All, Rect, Quad }

    private readonly Mode m_mode;
    private readonly float m_planeY;
    // Rect: world x and z at the viewport's low and high edges (low in, high out).
    private readonly float m_x0, m_x1, m_z0, m_z1;
    // Quad: corners at (low, low) and (high, high), and inward normals of the low-x, low-y, high-x, high-y edges.
    private readonly Vector2 m_c0, m_c1, m_nx0, m_ny0, m_nx1, m_ny1;
    private readonly Matrix4x4 m_viewProj;
    private readonly RectF m_range;

    private ActiveBounds(Mode mode, float planeY, float x0, float x1, float z0, float z1, Vector2 c0, Vector2 c1,
        Vector2 nx0, Vector2 ny0, Vector2 nx1, Vector2 ny1, Matrix4x4 viewProj, RectF range)
    {
        m_mode = mode;
        m_planeY = planeY;
        m_x0 = x0;
        m_x1 = x1;
        m_z0 = z0;
        m_z1 = z1;
        m_c0 = c0;
        m_c1 = c1;
        m_nx0 = nx0;
        m_ny0 = ny0;
        m_nx1 = nx1;
        m_ny1 = ny1;
        m_viewProj = viewProj;
        m_range = range;
    }

    /// <summary>How far off the plane a point may be and still be tested on it.</summary>
    public const float PlaneTolerance = 1e-4f;

    /// <summary>
    /// The rectangle as increasing edges (x in [x0, x1), z in [z0, z1)) with the plane's height, when the region is
    /// one whose low viewport edges are its low world edges; a point within the tolerance of the plane is then in
    /// the region exactly when it is in the rectangle.
    /// </summary>
    public bool TryGetPlainRect(out float x0, out float x1, out float z0, out float z1, out float planeY)
    {
        x0 = m_x0;
        x1 = m_x1;
        z0 = m_z0;
        z1 = m_z1;
        planeY = m_planeY;
        return m_mode == Mode.Rect && m_x1 > m_x0 && m_z1 > m_z0;
    }

    /// <summary>True when the region is a world-axis rectangle on the plane: x in [minX, maxX), z in [minZ, maxZ) as the camera sees them.</summary>
    public bool isRectangle => m_mode == Mode.Rect;

    /// <summary>World x at the viewport's low and high x edges, and world z at its low and high y edges (rectangle only).</summary>
    public (float lowX, float highX, float lowZ, float highZ) edges => (m_x0, m_x1, m_z0, m_z1);

    public static ActiveBounds Of(Camera? cam, RectF range, Plane plane)
    {
        if (cam is null) return default;
        float planeY = -plane.Distance;
        var viewProj = cam.GetViewProjectionMatrix();
        float vx0 = range.X, vy0 = range.Y, vx1 = range.X + range.Width, vy1 = range.Y + range.Height;
        if (!Corner(cam, plane, vx0, vy0, out var c00) || !Corner(cam, plane, vx1, vy0, out var c10)
            || !Corner(cam, plane, vx0, vy1, out var c01) || !Corner(cam, plane, vx1, vy1, out var c11))
            return new ActiveBounds(Mode.All, planeY, 0, 0, 0, 0, default, default, default, default, default, default, viewProj, range);

        const float eps = 1e-5f;
        bool xAlongX = Near(c00.X, c01.X, eps) && Near(c10.X, c11.X, eps) && Near(c00.Y, c10.Y, eps) && Near(c01.Y, c11.Y, eps);
        if (xAlongX && !Near(c00.X, c10.X, eps) && !Near(c00.Y, c01.Y, eps))
            return new ActiveBounds(Mode.Rect, planeY, c00.X, c10.X, c00.Y, c01.Y, default, default, default, default, default, default, viewProj, range);

        var centre = (c00 + c10 + c01 + c11) * 0.25f;
        var nx0 = Inward(c00, c01, centre);
        var ny0 = Inward(c00, c10, centre);
        var nx1 = Inward(c10, c11, centre);
        var ny1 = Inward(c01, c11, centre);
        return new ActiveBounds(Mode.Quad, planeY, 0, 0, 0, 0, c00, c11, nx0, ny0, nx1, ny1, viewProj, range);
    }

    private static bool Near(float a, float b, float eps) => MathF.Abs(a - b) <= eps * MathF.Max(1f, MathF.Max(MathF.Abs(a), MathF.Abs(b)));

    /// <summary>Where the camera ray through a viewport point meets the plane, as (x, z).</summary>
    private static bool Corner(Camera cam, Plane plane, float vx, float vy, out Vector2 at)
    {
        var ray = cam.ViewportPointToRay(new Vector3(vx, vy, 0f));
        if (!plane.Raycast(ray, out float enter))
        {
            at = default;
            return false;
        }
        var p = ray.GetPoint(enter);
        at = new Vector2(p.X, p.Z);
        return true;
    }

    private static Vector2 Inward(Vector2 a, Vector2 b, Vector2 centre)
    {
        var e = b - a;
        var n = new Vector2(-e.Y, e.X);
        return Vector2.Dot(n, centre - a) < 0f ? -n : n;
    }

    /// <summary>Whether the point is tested on the plane (else through the camera's projection, a call).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool OnPlane(Vector3 p) => m_mode == Mode.All || MathF.Abs(p.Y - m_planeY) <= PlaneTolerance;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool Contains(Vector3 p) => OnPlane(p) ? ContainsOnPlane(p) : ContainsProjected(p);

    /// <summary>Whether a point on the plane (see <see cref="OnPlane"/>) is in the region.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool ContainsOnPlane(Vector3 p)
    {
        if (m_mode == Mode.All) return true;
        if (m_mode == Mode.Rect)
        {
            bool inX = m_x1 > m_x0 ? p.X >= m_x0 && p.X < m_x1 : p.X <= m_x0 && p.X > m_x1;
            bool inZ = m_z1 > m_z0 ? p.Z >= m_z0 && p.Z < m_z1 : p.Z <= m_z0 && p.Z > m_z1;
            return inX && inZ;
        }
        var q = new Vector2(p.X, p.Z);
        return Vector2.Dot(m_nx0, q - m_c0) >= 0f && Vector2.Dot(m_ny0, q - m_c0) >= 0f
            && Vector2.Dot(m_nx1, q - m_c1) > 0f && Vector2.Dot(m_ny1, q - m_c1) > 0f;
    }

    private bool ContainsProjected(Vector3 p)
    {
        var clip = Vector4.Transform(new Vector4(p, 1f), m_viewProj);
        float w = MathF.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
        float vx = 0.5f + 0.5f * clip.X / w, vy = 0.5f + 0.5f * clip.Y / w;
        return vx >= m_range.X && vx < m_range.X + m_range.Width && vy >= m_range.Y && vy < m_range.Y + m_range.Height;
    }
}
