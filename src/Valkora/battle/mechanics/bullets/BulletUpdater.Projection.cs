using System.Numerics;

namespace Valkora.Battle.Mechanics;

public sealed partial class BulletUpdater
{
    // While a volley is fired the camera and the plane stay put and its shots mostly leave from one point: the point
    // projected last is kept for the next shot from the same point.
    private bool m_holdingProjection;
    private bool m_heldProjection;
    private Vector3 m_heldFrom;
    private Vector3 m_heldTo;

    /// <inheritdoc cref="ProjectToBulletPlane"/>
    public Vector3 GetPosInBulletPlane(Vector3 wordlPos)
    {
        if (!m_holdingProjection) return ProjectToBulletPlane(wordlPos);
        if (m_heldProjection && SameBits(wordlPos, m_heldFrom)) return m_heldTo;
        var to = ProjectToBulletPlane(wordlPos);
        m_heldFrom = wordlPos;
        m_heldTo = to;
        m_heldProjection = true;
        return to;
    }

    /// <summary>
    /// Keeps projections until <see cref="ReleaseProjection"/>, for a run of shots during which nothing moves the
    /// bullet camera or the plane. Returns whether it began the hold (false inside another).
    /// </summary>
    internal bool HoldProjection()
    {
        if (m_holdingProjection) return false;
        m_holdingProjection = true;
        m_heldProjection = false;
        return true;
    }

    internal void ReleaseProjection(bool held)
    {
        if (!held) return;
        m_holdingProjection = false;
        m_heldProjection = false;
    }

    // By bits: -0 and +0, or two NaNs, need not project alike.
    private static bool SameBits(Vector3 a, Vector3 b)
        => BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
            && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
            && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);
}
