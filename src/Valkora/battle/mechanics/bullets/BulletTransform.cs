using System.Numerics;
using Valkora.Engine;

namespace Valkora.Battle.Mechanics;

/// <summary>
/// A bullet's pose as the game reads and writes it: position and rotation in its store slot, in world space (a
/// bullet has no parent; an attached one is placed by its engine object).
/// </summary>
public sealed class BulletTransform
{
    private readonly BattleBulletBase m_bullet;

    internal BulletTransform(BattleBulletBase bullet) => m_bullet = bullet;

    public Vector3 Position
    {
        get => m_bullet.position;
        set => m_bullet.position = value;
    }

    public Quaternion Rotation
    {
        get => m_bullet.rotation;
        set => m_bullet.rotation = value;
    }

    /// <summary>Euler angles in degrees, each in [0, 360).</summary>
    public Vector3 EulerAngles
    {
        get => EulerMath.ToEuler(m_bullet.rotation);
        set => m_bullet.rotation = EulerMath.FromEuler(value);
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, m_bullet.rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, m_bullet.rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, m_bullet.rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation) => m_bullet.SetPose(position, rotation);
}
