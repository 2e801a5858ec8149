/*
 * Stores an axis-aligned box as centre and half extents, derives its corners and size on demand,
 * and answers containment, overlap and closest-point queries. SetMinMax and Encapsulate replace
 * the whole value through FromMinMax. Because this is a struct, call them on a variable: on a
 * copy, such as a property's result, the change is lost.
 */
using System.Numerics;

namespace Valkora.Engine;

/// <summary>An axis-aligned box: a centre and half sizes.</summary>
public struct Bounds : IEquatable<Bounds>
{
    public Bounds(Vector3 center, Vector3 size)
    {
        Center = center;
        Extents = size * 0.5f;
    }

    public Vector3 Center;

    /// <summary>Half the size on each axis.</summary>
    public Vector3 Extents;

    public Vector3 Size { readonly get => Extents * 2f; set => Extents = value * 0.5f; }
    public readonly Vector3 Min => Center - Extents;
    public readonly Vector3 Max => Center + Extents;

    /// <summary>
    /// Corners are not reordered: min 2 and max 6 give centre 4 and extent 2, but swapped they give
    /// extent -2, and Contains then rejects every point.
    /// </summary>
    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    public void SetMinMax(Vector3 min, Vector3 max) => this = FromMinMax(min, max);

    public readonly bool Contains(Vector3 point)
    {
        var d = Vector3.Abs(point - Center);
        return d.X <= Extents.X && d.Y <= Extents.Y && d.Z <= Extents.Z;
    }

    public readonly bool Intersects(Bounds other)
    {
        // Boxes overlap when the centre distance is within the summed extents on all three axes;
        // touching faces count.
        var d = Vector3.Abs(other.Center - Center);
        var e = Extents + other.Extents;
        return d.X <= e.X && d.Y <= e.Y && d.Z <= e.Z;
    }

    public readonly Vector3 ClosestPoint(Vector3 point) => Vector3.Clamp(point, Min, Max);

    /// <summary>
    /// A default box already holds the origin, so start from the first point when gathering a set.
    /// </summary>
    public void Encapsulate(Vector3 point) => this = FromMinMax(Vector3.Min(Min, point), Vector3.Max(Max, point));

    public void Encapsulate(Bounds other) => this = FromMinMax(Vector3.Min(Min, other.Min), Vector3.Max(Max, other.Max));

    public readonly bool Equals(Bounds other) => Center == other.Center && Extents == other.Extents;
    public override readonly bool Equals(object? obj) => obj is Bounds b && Equals(b);
    public override readonly int GetHashCode() => HashCode.Combine(Center, Extents);
    public static bool operator ==(Bounds a, Bounds b) => a.Equals(b);
    public static bool operator !=(Bounds a, Bounds b) => !a.Equals(b);
    public override readonly string ToString() => $"Center: {Center}, Extents: {Extents}";
}
