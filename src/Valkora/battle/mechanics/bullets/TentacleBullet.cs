using System.Numerics;
using BattleCore;
using Valkora.Core;
using Valkora.Engine;

namespace Valkora.Battle.Mechanics;

/// <summary>
/// Arms of copies of a centre object around a bullet, built once when the bullet object is created and turned as
/// the bullet flies. The copies carry the centre's colliders switched on: they are in the physics world, and an
/// entity whose trigger one enters applies the bullet's hit rules (the centre itself hits through the bullet's sphere).
/// </summary>
public sealed class TentacleBullet : TentacleBulletSlot
{
    public GameObject? m_centerBullet;
    public int m_numOfTentacles = 3;
    public int m_numOfBulletsForOneTentacle = 3;
    public float m_distanceBetweenBullets = 0.5f;
    public bool m_enableCenterBullet = true;
    public EmittingUtil.AXIS m_axisMove = EmittingUtil.AXIS.X_AND_Y;
    public float m_rotationSpeed = 90f;

    [NonSerialized]
    public Transform? m_rootTransform;

    public override void Build()
    {
        if (m_rootTransform is not null) return;
        var root = new GameObject("Root");
        root.Transform.SetParent(Transform, false);
        m_rootTransform = root.Transform;
        if (m_numOfTentacles < 2)
        {
            Debug.LogWarning("NumOfTentacles need 2 or more.");
            return;
        }
        var center = m_centerBullet;
        if (center is null)
        {
            Debug.LogError($"Tentacle bullet {GameObject.Name} has no centre object to copy.");
            return;
        }
        bool xz = m_axisMove == EmittingUtil.AXIS.X_AND_Z;
        var axis = xz ? Vector3.UnitY : Vector3.UnitZ;
        var along = xz ? Vector3.UnitZ : Vector3.UnitY;
        for (int a = 0; a < m_numOfTentacles; a++)
        {
            var armRotation = EulerMath.AngleAxis(360f / m_numOfTentacles * a, axis);
            var dir = Vector3.Transform(along, armRotation);
            for (int j = 1; j <= m_numOfBulletsForOneTentacle; j++)
            {
                var copy = EngineObject.Instantiate(center, m_rootTransform, false);
                copy.Name = center.Name + "_" + a + "_" + j;
                copy.SetActive(true);
                copy.Transform.Position += dir * (m_distanceBetweenBullets * j);
                foreach (var shape in copy.GetComponentsInChildren<Collider>(true)) shape.Enabled = true;
            }
        }
        center.SetActive(m_enableCenterBullet);
    }

    /// <summary>Turns the arms by the turn rate over the battle clock's step.</summary>
    public override void UpdateRotate()
    {
        var root = m_rootTransform;
        if (root is null) return;
        float step = m_rotationSpeed * (GameTimer.Existing?.deltaTime ?? 0f);
        if (step == 0f) return;
        bool xz = m_axisMove == EmittingUtil.AXIS.X_AND_Z;
        var turn = xz ? EulerMath.AngleAxis(-step, Vector3.UnitY) : EulerMath.AngleAxis(step, Vector3.UnitZ);
        root.LocalRotation *= turn;
    }
}
