using System.Numerics;

namespace Valkora.Engine;

/// <summary>
/// An infinite plane: the points p with Dot(Normal, p) + Distance = 0. Named like the engine it replaces; files that
/// also import System.Numerics alias it (<c>using Plane = Valkora.Engine.Plane;</c>).
/// </summary>
public readonly struct Plane
{
    /// <summary>A plane from a normal (normalised here) and the signed distance term.</summary>
    public Plane(Vector3 normal, float distance)
    {
        Normal = Vector3.Normalize(normal);
        Distance = distance;
    }

    /// <summary>The plane with this normal through the point.</summary>
    public Plane(Vector3 normal, Vector3 point)
    {
        Normal = Vector3.Normalize(normal);
        Distance = -Vector3.Dot(Normal, point);
    }

    /// <summary>The plane through three points, normal by the left-hand rule of a, b, c (clockwise seen from the front).</summary>
    public Plane(Vector3 a, Vector3 b, Vector3 c)
    {
        Normal = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        Distance = -Vector3.Dot(Normal, a);
    }

    public Vector3 Normal { get; }
    public float Distance { get; }

    /// <summary>Signed distance: positive on the side the normal points to.</summary>
    public float GetDistanceToPoint(Vector3 point) => Vector3.Dot(Normal, point) + Distance;

    /// <summary>
    /// Where the ray meets the plane: true with the distance along the ray when it meets it in front of its origin;
    /// false with a negative distance when the plane lies behind, and false with 0 when the ray runs parallel.
    /// </summary>
    public bool Raycast(Ray ray, out float enter)
    {
        float along = Vector3.Dot(ray.Direction, Normal);
        float toPlane = -Vector3.Dot(ray.Origin, Normal) - Distance;
        if (MathF.Abs(along) < 1e-6f)
        {
            enter = 0f;
            return false;
        }
        enter = toPlane / along;
        return enter > 0f;
    }

    public override string ToString() => $"(normal:{Normal}, distance:{Distance})";
}
