/*
 * Describes a collider's shape in world space and answers bounding-box, closest-point, overlap and
 * ray questions about it. WorldShape is one struct for three kinds of shape, and its Kind decides
 * which of the other fields are read. The static Geometry methods dispatch on that Kind. Round
 * shapes are reduced to a core, a point or a segment, whose distance is compared with the radius,
 * while two boxes go through a separating-axis test. Touching counts as overlapping, whereas a ray
 * that starts inside or on a shape reports no hit. Nothing is kept between calls.
 */
using System.Numerics;

namespace Valkora.Engine;

/// <summary>
/// The order of the values matters: Overlaps swaps its arguments so that the lower kind comes
/// first, and its cases cover the pairs in that order alone.
/// </summary>
internal enum ShapeKind : byte { Sphere, Capsule, Box }

/// <summary>A collider's shape placed in the world for one step: a sphere, a capsule (segment and radius) or an oriented box.</summary>
internal struct WorldShape
{
    /// <summary>
    /// Set this together with the fields its kind needs; the others may stay at default, as in the
    /// query sphere that SphereQuerySet.HitsShape builds from a centre and a radius.
    /// </summary>
    public ShapeKind Kind;
    /// <summary>Sphere and box centre; capsule segment midpoint.</summary>
    public Vector3 Center;
    /// <summary>Box unit axes.</summary>
    public Vector3 AxisX, AxisY, AxisZ;
    /// <summary>Box half sizes along its axes.</summary>
    public Vector3 Extents;
    /// <summary>Capsule segment ends.</summary>
    public Vector3 P0, P1;
    /// <summary>
    /// Used for spheres and capsules; the box branches here work from Extents and the axes instead.
    /// </summary>
    public float Radius;

    public readonly void GetAabb(out Vector3 min, out Vector3 max)
    {
        switch (Kind)
        {
            case ShapeKind.Sphere:
                min = Center - new Vector3(Radius);
                max = Center + new Vector3(Radius);
                break;
            case ShapeKind.Capsule:
                min = Vector3.Min(P0, P1) - new Vector3(Radius);
                max = Vector3.Max(P0, P1) + new Vector3(Radius);
                break;
            default:
                // Each world axis gets the sum of the three box axes' absolute shares of it. With
                // half sizes (2, 1, 1) and a turn of 45 degrees about Y, X and Z both get 0.707 ×
                // 2 + 0.707 × 1 = 2.12, and Y stays 1.
                var e = Vector3.Abs(AxisX) * Extents.X + Vector3.Abs(AxisY) * Extents.Y + Vector3.Abs(AxisZ) * Extents.Z;
                min = Center - e;
                max = Center + e;
                break;
        }
    }

    public readonly Bounds Bounds
    {
        get
        {
            GetAabb(out var min, out var max);
            return Bounds.FromMinMax(min, max);
        }
    }

    /// <summary>The point of the shape closest to p; p itself when it lies inside.</summary>
    public readonly Vector3 ClosestPoint(Vector3 p)
    {
        switch (Kind)
        {
            case ShapeKind.Sphere:
                return PointOutsideRound(p, Center, Radius);
            case ShapeKind.Capsule:
                return PointOutsideRound(p, Geometry.ClosestOnSegment(p, P0, P1), Radius);
            default:
                return Geometry.ClosestOnBox(p, this);
        }
    }

    /// <summary>
    /// Core is the point of the shape's centre or segment nearest to p. With core at the origin,
    /// radius 2 and p at (6, 0, 0), d is scaled by 2 / 6 to give (2, 0, 0).
    /// </summary>
    private static Vector3 PointOutsideRound(Vector3 p, Vector3 core, float radius)
    {
        var d = p - core;
        float len2 = d.LengthSquared();
        // Also keeps the division below away from zero, since len2 is positive once it exceeds the
        // squared radius.
        if (len2 <= radius * radius) return p;
        return core + d * (radius / MathF.Sqrt(len2));
    }
}

/// <summary>Overlap, distance and ray tests between world shapes.</summary>
internal static class Geometry
{
    public static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        // Ends that practically coincide would divide by almost zero; returning a makes such a
        // capsule act as a sphere.
        if (len2 < 1e-12f) return a;
        // The projection of p as a fraction of the segment, held to its ends. For a = (0, 0, 0), b
        // = (4, 0, 0) and p = (1, 3, 0) it is 4 / 16 = 0.25, so the result is (1, 0, 0).
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>
    /// Measures p along each box axis and clamps to the half size; an inside point is not clamped
    /// and comes back as itself, up to rounding. The axes must be unit length and perpendicular,
    /// and Math.Clamp throws on a negative half size.
    /// </summary>
    public static Vector3 ClosestOnBox(Vector3 p, in WorldShape box)
    {
        var d = p - box.Center;
        float x = Math.Clamp(Vector3.Dot(d, box.AxisX), -box.Extents.X, box.Extents.X);
        float y = Math.Clamp(Vector3.Dot(d, box.AxisY), -box.Extents.Y, box.Extents.Y);
        float z = Math.Clamp(Vector3.Dot(d, box.AxisZ), -box.Extents.Z, box.Extents.Z);
        return box.Center + box.AxisX * x + box.AxisY * y + box.AxisZ * z;
    }

    /// <summary>
    /// Zero for a point inside the box, so a sphere whose centre is in the box overlaps it whatever
    /// its radius.
    /// </summary>
    private static float DistanceSqToBox(Vector3 p, in WorldShape box) => Vector3.DistanceSquared(p, ClosestOnBox(p, box));

    /// <summary>Squared distance between segments p1-q1 and p2-q2.</summary>
    public static float SegmentSegmentDistanceSq(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        // The fractions s and t mark the nearest points on the first and second segment. The cases
        // below keep a near-zero a or e, a segment shrunk to a point, from being a divisor.
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        float s, t;
        const float eps = 1e-12f;
        if (a <= eps && e <= eps) return r.LengthSquared();
        if (a <= eps)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= eps)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // Parallel segments make denom vanish; any s on the lines is then equally near, so
                // 0 is taken and t is worked out from it.
                s = denom > eps ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                // When t leaves the second segment it is pinned to that end, and s must be found
                // again for the pinned point. For (0,0,0)-(4,0,0) against (6,3,0)-(6,1,0), t comes
                // out as 1.5 and is set to 1, s is clamped to 1, and the squared distance is 2² +
                // 1² = 5.
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        return Vector3.DistanceSquared(p1 + d1 * s, p2 + d2 * t);
    }

    /// <summary>Squared distance from a segment to a box: the distance to a convex set is convex along the segment.</summary>
    private static float SegmentBoxDistanceSq(Vector3 a, Vector3 b, in WorldShape box)
    {
        float lo = 0f, hi = 1f;
        var ab = b - a;
        // Each pass drops a third of the interval, so about 35 passes reach the 1e-6 width and 48
        // is just a ceiling.
        for (int i = 0; i < 48 && hi - lo > 1e-6f; i++)
        {
            float m1 = lo + (hi - lo) / 3f, m2 = hi - (hi - lo) / 3f;
            // Convexity means the minimum cannot lie beyond the worse of the two samples, so the
            // third on that side can go.
            if (DistanceSqToBox(a + ab * m1, box) <= DistanceSqToBox(a + ab * m2, box)) hi = m2;
            else lo = m1;
        }
        return DistanceSqToBox(a + ab * ((lo + hi) * 0.5f), box);
    }

    public static bool Overlaps(in WorldShape x, in WorldShape y)
    {
        // Equal kinds are not swapped, so this recursion goes one level deep at most.
        if (x.Kind > y.Kind) return Overlaps(y, x);
        switch (x.Kind)
        {
            case ShapeKind.Sphere:
                switch (y.Kind)
                {
                    case ShapeKind.Sphere:
                        float r = x.Radius + y.Radius;
                        return Vector3.DistanceSquared(x.Center, y.Center) <= r * r;
                    case ShapeKind.Capsule:
                        float rc = x.Radius + y.Radius;
                        return Vector3.DistanceSquared(x.Center, ClosestOnSegment(x.Center, y.P0, y.P1)) <= rc * rc;
                    default:
                        return DistanceSqToBox(x.Center, y) <= x.Radius * x.Radius;
                }
            case ShapeKind.Capsule:
                if (y.Kind == ShapeKind.Capsule)
                {
                    float r2 = x.Radius + y.Radius;
                    return SegmentSegmentDistanceSq(x.P0, x.P1, y.P0, y.P1) <= r2 * r2;
                }
                // After the swap above, y can only be a box here.
                return SegmentBoxDistanceSq(x.P0, x.P1, y) <= x.Radius * x.Radius;
            default:
                return BoxesOverlap(x, y);
        }
    }

    /// <summary>Separating-axis test of two oriented boxes (the 15 axes).</summary>
    private static bool BoxesOverlap(in WorldShape a, in WorldShape b)
    {
        Span<Vector3> ua = [a.AxisX, a.AxisY, a.AxisZ];
        Span<Vector3> ub = [b.AxisX, b.AxisY, b.AxisZ];
        Span<float> ea = [a.Extents.X, a.Extents.Y, a.Extents.Z];
        Span<float> eb = [b.Extents.X, b.Extents.Y, b.Extents.Z];
        Span<float> rot = stackalloc float[9];
        Span<float> absRot = stackalloc float[9];
        const float eps = 1e-6f;
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                rot[i * 3 + j] = Vector3.Dot(ua[i], ub[j]);
                // Nearly parallel edges give a cross product near zero, where rounding could fake
                // a separation. The small addition prevents that, at the price of counting boxes a
                // hair apart as overlapping.
                absRot[i * 3 + j] = MathF.Abs(rot[i * 3 + j]) + eps;
            }
        var d = b.Center - a.Center;
        // The offset between centres, expressed in a's axes to match rot, whose entry i * 3 + j is
        // a's axis i dotted with b's axis j.
        Span<float> t = [Vector3.Dot(d, ua[0]), Vector3.Dot(d, ua[1]), Vector3.Dot(d, ua[2])];
        for (int i = 0; i < 3; i++)
        {
            // The reach of b along a's axis i. Two aligned boxes of half size 1 with centres 3
            // apart on X are separate, because 3 > 1 + 1.
            float rb = eb[0] * absRot[i * 3] + eb[1] * absRot[i * 3 + 1] + eb[2] * absRot[i * 3 + 2];
            if (MathF.Abs(t[i]) > ea[i] + rb) return false;
        }
        for (int j = 0; j < 3; j++)
        {
            // The same test along b's axes, so the table is read by column instead of by row.
            float ra = ea[0] * absRot[j] + ea[1] * absRot[3 + j] + ea[2] * absRot[6 + j];
            float tj = t[0] * rot[j] + t[1] * rot[3 + j] + t[2] * rot[6 + j];
            if (MathF.Abs(tj) > ra + eb[j]) return false;
        }
        for (int i = 0; i < 3; i++)
        {
            // The remaining nine axes are cross products of one edge from each box. They are not
            // normalised, which is harmless because both sides of the comparison scale with their
            // length.
            int i1 = (i + 1) % 3, i2 = (i + 2) % 3;
            for (int j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3, j2 = (j + 2) % 3;
                float ra = ea[i1] * absRot[i2 * 3 + j] + ea[i2] * absRot[i1 * 3 + j];
                float rb = eb[j1] * absRot[i * 3 + j2] + eb[j2] * absRot[i * 3 + j1];
                float tv = t[i2] * rot[i1 * 3 + j] - t[i1] * rot[i2 * 3 + j];
                if (MathF.Abs(tv) > ra + rb) return false;
            }
        }
        return true;
    }

    /// <summary>First hit of a ray starting outside the shape, within maxDistance.</summary>
    public static bool Raycast(in WorldShape s, Ray ray, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.Zero;
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
                if (!RaySphere(ray, s.Center, s.Radius, out distance)) return false;
                normal = Vector3.Normalize(ray.GetPoint(distance) - s.Center);
                break;
            case ShapeKind.Capsule:
                if (!RayCapsule(ray, s, out distance)) return false;
                var hit = ray.GetPoint(distance);
                normal = Vector3.Normalize(hit - ClosestOnSegment(hit, s.P0, s.P1));
                break;
            default:
                if (!RayBox(ray, s, out distance, out normal)) return false;
                break;
        }
        // A hit beyond maxDistance returns false but leaves its distance and normal in the out
        // parameters, so go by the return value.
        return distance <= maxDistance;
    }

    private static bool RaySphere(Ray ray, Vector3 center, float radius, out float distance)
    {
        distance = 0f;
        var m = ray.Origin - center;
        float c = m.LengthSquared() - radius * radius;
        if (c <= 0f) return false; // starts inside
        float b = Vector3.Dot(m, ray.Direction);
        // The origin is outside, so a direction leading away from the centre can never reach the
        // sphere.
        if (b > 0f) return false;
        float disc = b * b - c;
        if (disc < 0f) return false;
        // The nearer root of a quadratic with leading coefficient 1, which requires a unit
        // direction. From (0, 0, -5) along +Z at a unit sphere on the origin, b = -5, c = 24 and
        // disc = 1, giving 4.
        distance = -b - MathF.Sqrt(disc);
        return true;
    }

    private static bool RayCapsule(Ray ray, in WorldShape s, out float distance)
    {
        distance = 0f;
        if (Vector3.DistanceSquared(ray.Origin, ClosestOnSegment(ray.Origin, s.P0, s.P1)) <= s.Radius * s.Radius) return false;
        // The capsule is the union of two end spheres and a cylinder between them, so the earliest
        // entry into any of the three is the hit.
        float best = float.PositiveInfinity;
        if (RaySphere(ray, s.P0, s.Radius, out float t0)) best = t0;
        if (RaySphere(ray, s.P1, s.Radius, out float t1) && t1 < best) best = t1;
        var axis = s.P1 - s.P0;
        float len = axis.Length();
        if (len > 1e-6f)
        {
            var u = axis / len;
            var m = ray.Origin - s.P0;
            // Removing the part along the axis turns the cylinder into a circle test. The
            // shortened direction is no longer unit length, hence a in the quadratic.
            var dPerp = ray.Direction - u * Vector3.Dot(ray.Direction, u);
            var mPerp = m - u * Vector3.Dot(m, u);
            float a = dPerp.LengthSquared();
            // A ray parallel to the axis can enter through the end spheres alone.
            if (a > 1e-12f)
            {
                float b = Vector3.Dot(mPerp, dPerp);
                float c = mPerp.LengthSquared() - s.Radius * s.Radius;
                float disc = b * b - a * c;
                if (disc >= 0f)
                {
                    float t = (-b - MathF.Sqrt(disc)) / a;
                    if (t >= 0f)
                    {
                        float along = Vector3.Dot(m + ray.Direction * t, u);
                        // The quadratic describes an endless cylinder; hits past either end are
                        // dropped and left to the spheres.
                        if (along >= 0f && along <= len && t < best) best = t;
                    }
                }
            }
        }
        if (float.IsPositiveInfinity(best)) return false;
        distance = best;
        return true;
    }

    private static bool RayBox(Ray ray, in WorldShape s, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.Zero;
        var rel = ray.Origin - s.Center;
        Span<Vector3> axes = [s.AxisX, s.AxisY, s.AxisZ];
        Span<float> ext = [s.Extents.X, s.Extents.Y, s.Extents.Z];
        // The ray is inside the box between the latest entry (tMin) and the earliest exit (tMax)
        // over the three pairs of faces.
        float tMin = 0f, tMax = float.PositiveInfinity;
        int hitAxis = -1;
        float hitSign = 0f;
        bool inside = true;
        for (int i = 0; i < 3; i++)
        {
            float o = Vector3.Dot(rel, axes[i]);
            float dir = Vector3.Dot(ray.Direction, axes[i]);
            if (MathF.Abs(o) > ext[i]) inside = false;
            if (MathF.Abs(dir) < 1e-9f)
            {
                // A ray parallel to this pair of faces never crosses them: it misses if it starts
                // outside them, and otherwise they set no limit.
                if (MathF.Abs(o) > ext[i]) return false;
                continue;
            }
            float t1 = (-ext[i] - o) / dir, t2 = (ext[i] - o) / dir;
            // Entry is through the negative face unless the ray runs against the axis, when the
            // swap below flips the normal. With o = -5, half size 1 and dir = 1, t1 = 4, t2 = 6
            // and the sign stays -1.
            float sign = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                sign = 1f;
            }
            if (t1 > tMin)
            {
                tMin = t1;
                hitAxis = i;
                hitSign = sign;
            }
            tMax = MathF.Min(tMax, t2);
            // Leaving one pair of faces before entering another is a miss. A box behind the origin
            // ends here too, as its exit is negative while tMin starts at 0.
            if (tMin > tMax) return false;
        }
        if (inside || hitAxis < 0) return false;
        distance = tMin;
        normal = axes[hitAxis] * hitSign;
        return true;
    }
}
