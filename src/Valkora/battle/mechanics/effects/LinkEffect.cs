/*
 * Stretches one effect object between two points that are refreshed from battle objects.
 * SetTargets or SetTarget chooses the link type, records the ids and lays the beam at once; after
 * that each UpdateState refreshes the points with id checks and lays it again. Call Init before
 * either of them if the first placement has to be projected into the battle plane. OnRelease
 * clears the targets and points but keeps the projection.
 */
using System.Numerics;
using Valkora.Battle.World;
using Valkora.Engine;

namespace Valkora.Battle.Mechanics;

/// <summary>A beam stretched between two battle objects: emitter to bullet, or entity to entity.</summary>
public class LinkEffect : BattleEffect
{
    public enum LinkType { None = 0, EmitterToBullet = 1, BattleEntities = 2 }

    public LinkType linkType;
    public IBattleEntity? fromEntity;
    public IBattleEntity? toEntity;
    public int fromEntityId;
    public int toEntityId;
    public Transform? emitTransform;
    public BattleBullet? bullet;
    public int bulletId;
    public IBattleEntity? bulletCollidedEntity;
    public Vector3 fromPos;
    public Vector3 toPos;
    public Func<Vector3, Vector3>? CalcPosInBattlePlaneFunc;

    public void Init(Func<Vector3, Vector3>? projection) => CalcPosInBattlePlaneFunc = projection;

    public void SetTargets(IBattleEntity? from, IBattleEntity? to)
    {
        fromEntity = from;
        toEntity = to;
        // The id is stored beside the reference so that a later refresh can tell whether the
        // object still stands for the same entity; a null end stores 0.
        fromEntityId = from?.uniqueId ?? 0;
        toEntityId = to?.uniqueId ?? 0;
        linkType = LinkType.BattleEntities;
        // No verification here, because the ids were read from these same objects a moment ago.
        UpdateTargetPos(false);
        UpdateEffect();
    }

    public void SetTarget(BattleBullet target)
    {
        bullet = target;
        // The emit node is looked up once, here; later refreshes follow this transform and do not
        // ask the emitter again.
        emitTransform = target.parentEmitter?.emitTransform;
        bulletId = target.uniqueId;
        linkType = LinkType.EmitterToBullet;
        UpdateTargetPos(false);
        UpdateEffect();
    }

    public override void UpdateState(float deltaTime)
    {
        base.UpdateState(deltaTime);
        UpdateTargetPos(true);
        UpdateEffect();
    }

    private Vector3 Project(Vector3 p) => CalcPosInBattlePlaneFunc is null ? p : CalcPosInBattlePlaneFunc(p);

    /// <summary>
    /// With verify on, the end must still carry the stored id and not be destroyed: if 7 was stored
    /// and the object now reports 9, the result is false and the caller leaves the point alone.
    /// </summary>
    private static bool Usable(IBattleEntity? e, int id, bool verify)
        => e is not null && (!verify || (e.uniqueId == id && !e.IsDestroy()));

    /// <summary>Refreshes both ends; an end that died or was reused keeps its last point.</summary>
    public void UpdateTargetPos(bool verify)
    {
        switch (linkType)
        {
            case LinkType.BattleEntities:
                if (Usable(fromEntity, fromEntityId, verify)) fromPos = Project(fromEntity!.transform.Position);
                if (Usable(toEntity, toEntityId, verify)) toPos = Project(toEntity!.transform.Position);
                break;
            case LinkType.EmitterToBullet:
                if (bullet is null) return;
                // The first entity seen as hit is kept until release, so a later collision of the
                // bullet does not move the beam's end to another entity.
                bulletCollidedEntity ??= bullet.lastCollidedEntity;
                if (emitTransform is not null) fromPos = Project(emitTransform.Position);
                if (bulletCollidedEntity is not null && !bulletCollidedEntity.IsDestroy())
                {
                    // While the struck entity lives, the beam ends on it and the bullet's own
                    // state no longer matters; once it is destroyed, the bullet checks below
                    // decide again.
                    toPos = Project(bulletCollidedEntity.transform.Position);
                    break;
                }
                // A bounced bullet keeps the beam on its first leg; a reused one leaves it where it ended.
                bool bounced = bullet.isRefractBullet && bullet is IRefractCount { refractCount: >= 1 };
                bool reused = verify && (bullet.uniqueId != bulletId || bullet.isReleased);
                if (!bounced && !reused) toPos = Project(bullet.Transform.Position);
                break;
        }
    }

    /// <summary>Lays the beam (length 1 along its z in the template) from one end to the other.</summary>
    public void UpdateEffect()
    {
        var t = Transform;
        t.Position = fromPos;
        var d = toPos - fromPos;
        float len = d.Length();
        // Nearly coincident ends give no usable direction, and dividing by a zero length would
        // produce NaN, so the old rotation stays.
        if (len > 0.001f) t.Rotation = EulerMath.LookRotation(d / len, Vector3.UnitY);
        var s = t.LocalScale;
        // Length goes into the z scale alone, keeping the template's width: from (0,0,0) to
        // (3,0,4) the direction is (0.6,0,0.8) and z becomes 5.
        t.LocalScale = new Vector3(s.X, s.Y, len);
    }

    public override void OnRelease()
    {
        base.OnRelease();
        // With None, UpdateTargetPos matches no case, so a released effect reads no targets.
        linkType = LinkType.None;
        fromEntity = null;
        toEntity = null;
        fromEntityId = 0;
        toEntityId = 0;
        emitTransform = null;
        bullet = null;
        bulletId = 0;
        bulletCollidedEntity = null;
        fromPos = Vector3.Zero;
        toPos = Vector3.Zero;
    }
}
