/*
 * Turns positions into firing angles and finds tagged objects to aim at, holding no state of its
 * own. The axis overloads choose a plane and hand over to the Y or Z angle function, whose
 * Transform forms check that both ends are alive before using the Vector3 forms. Those results
 * pass through GetNormalizedAngle, while the shifted angles and positions are plain sums that can
 * leave 0..360.
 */
using System.Numerics;
using Valkora.Engine;

namespace BattleCore;

/// <summary>Angle functions of the emitters and bullets. Angles are degrees; 0 points along +z (or +y).</summary>
public static class EmittingUtil
{
    public enum TIME { DELTA_TIME = 0, UNSCALED_DELTA_TIME = 1, FIXED_DELTA_TIME = 2 }

    public enum AXIS { X_AND_Y = 0, X_AND_Z = 1 }

    private const float Rad2Deg = 57.29578f;

    public static float GetAngleFromTwoPosition(Transform? from, Transform? to, AXIS axis) => axis switch
    {
        AXIS.X_AND_Z => GetYangleFromTwoPosition(from, to),
        AXIS.X_AND_Y => GetZangleFromTwoPosition(from, to),
        _ => 0f,
    };

    public static float GetAngleFromTwoPosition(Vector3 from, Vector3 to, AXIS axis) => axis switch
    {
        AXIS.X_AND_Z => GetYangleFromTwoPosition(from, to),
        AXIS.X_AND_Y => GetZangleFromTwoPosition(from, to),
        _ => 0f,
    };

    /// <summary>
    /// A missing or destroyed end gives 0, which a caller cannot tell from a target straight along
    /// +z.
    /// </summary>
    public static float GetYangleFromTwoPosition(Transform? from, Transform? to)
        => !EngineObject.IsAlive(from) || !EngineObject.IsAlive(to) ? 0f : GetYangleFromTwoPosition(from.Position, to.Position);

    public static float GetZangleFromTwoPosition(Transform? from, Transform? to)
        => !EngineObject.IsAlive(from) || !EngineObject.IsAlive(to) ? 0f : GetZangleFromTwoPosition(from.Position, to.Position);

    /// <summary>
    /// Atan2 measures from +x, so taking off 90 moves zero to +z: a target along +z gives 90 - 90 =
    /// 0, one along +x gives 0 - 90 = -90, returned as 270. Height is ignored, and two equal
    /// positions also give 270.
    /// </summary>
    public static float GetYangleFromTwoPosition(Vector3 from, Vector3 to)
        => GetNormalizedAngle(MathF.Atan2(to.Z - from.Z, to.X - from.X) * Rad2Deg - 90f);

    public static float GetZangleFromTwoPosition(Vector3 from, Vector3 to)
        => GetNormalizedAngle(MathF.Atan2(to.Y - from.Y, to.X - from.X) * Rad2Deg - 90f);

    /// <summary>Way 0 on the base, then ways 1, 2, 3, 4 at +1, -1, +2, -2 steps.</summary>
    public static float GetShiftedAngle(int wayIndex, float baseAngle, float betweenAngle)
        => wayIndex % 2 == 1
            ? baseAngle + MathF.Ceiling(wayIndex / 2f) * betweenAngle
            : baseAngle - wayIndex * betweenAngle / 2f;

    /// <summary>The positions of the ways, mirrored to their angles.</summary>
    public static float GetShiftedPos(int wayIndex, float basePos, float betweenPos)
        => wayIndex % 2 == 1
            ? basePos - MathF.Ceiling(wayIndex / 2f) * betweenPos
            : basePos + wayIndex * betweenPos / 2f;

    /// <summary>Into 0..360 (360 itself stays 360).</summary>
    public static float GetNormalizedAngle(float angle)
    {
        while (angle < 0f) angle += 360f;
        while (angle > 360f) angle -= 360f;
        // Only whole turns were added or removed, so the direction is unchanged: -90 becomes 270
        // and 725 becomes 5.
        return angle;
    }

    /// <summary>An object with the tag: a random one, the nearest to self, or the first found.</summary>
    public static Transform? GetTransformFromTagName(string tagName, bool randomSelect, bool nearestSelect, Transform? self)
    {
        if (string.IsNullOrEmpty(tagName)) return null;
        var all = new List<Transform>();
        // Scans all transforms found on every call, so the cost grows with the scene rather than
        // with the number of matches.
        foreach (var t in EngineObject.FindObjectsOfType<Transform>())
            if (t.GameObject.CompareTag(tagName)) all.Add(t);
        if (all.Count == 0) return null;
        if (randomSelect) return all[GameRandom.Range(0, all.Count)];
        // Random selection wins when both flags are set; without self, a nearest request falls
        // through to the first match.
        if (nearestSelect && self is not null)
        {
            Transform? best = null;
            float bestD = float.MaxValue;
            foreach (var t in all)
            {
                float d = Vector3.DistanceSquared(t.Position, self.Position);
                // Squared distances order the same as real ones without a square root, and the
                // strict test keeps the earlier match on a tie.
                if (d < bestD)
                {
                    bestD = d;
                    best = t;
                }
            }
            return best;
        }
        return all[0];
    }

    public static bool IsMobilePlatform() => true;
}
