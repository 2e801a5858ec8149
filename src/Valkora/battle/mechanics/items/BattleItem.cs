/*
 * Moves one dropped item through two phases, driven once a frame by UpdateState. SetDrop starts
 * the outward flight and its timer; when that has run out, the item is pulled to the anchor given
 * by SetCollectAnchor. Land items also shift their colliders by the camera offset. Clear wipes the
 * state of one use and has to run before the next, because a leftover isCollecting would skip the
 * new drop flight.
 */
using System.Numerics;
using Valkora.Core;
using Valkora.Engine;
using static Valkora.Screens.Progression.EquipData;

namespace Valkora.Battle.Mechanics;

/// <summary>A dropped item: flies out to its drop point, then flies to its collect anchor while that is in range.</summary>
public class BattleItem : ReusableMono
{
    public Vector3 dropPos;
    public float dropDuring = 0.2f;
    public float dropTimer;
    public AnimationCurve? dropAnimCurve;
    public float collectSpeed = 6f;
    public AnimationCurve? collectSpeedCurve;
    public float collectAccelDuring = 0.3f;
    public float collectTimer;
    public Transform? mCollectAnchor;
    public float mCollectRange;
    public bool isCollide;
    public float forwardSpeed;
    public ItemDef? itemDef;
    public CompDef? compDef;
    public int count;
    public Vector3 cameraOffset;
    public bool isCollecting;

    public Transform? collectAnchor => mCollectAnchor;

    public float collectRange => mCollectRange;

    /// <summary>
    /// False while itemDef is null, so a cleared item counts as an air item.
    /// </summary>
    public bool isLand => itemDef is { isLand: true };

    public void SetDrop(Vector3 pos, float duration, AnimationCurve? animCurve, float speed, float accelDuration, AnimationCurve? speedCurve)
    {
        dropPos = pos;
        dropAnimCurve = animCurve;
        collectSpeedCurve = speedCurve;
        collectSpeed = speed;
        collectAccelDuring = accelDuration;
        dropDuring = duration;
        dropTimer = duration;
        isCollide = false;
    }

    public void SetCollectAnchor(Transform? anchor, float range)
    {
        mCollectAnchor = anchor;
        mCollectRange = range;
    }

    public void UpdateState(float deltaTime)
    {
        UpdateMove(deltaTime);
        if (isLand) UpdateProjectionPos();
    }

    public void UpdateMove(float deltaTime)
    {
        var t = Transform;
        if (!isCollecting && dropTimer > 0f)
        {
            dropTimer -= deltaTime;
            if (dropTimer < 0f)
            {
                dropTimer = 0f;
                // Suction items set the flag that shuts the drop branch. The pull below does not
                // read it: other items are pulled too once their timer is out.
                if (itemDef is { } def && (def.isSuction || def.isAutoSuction)) isCollecting = true;
            }
            float k = dropAnimCurve?.Evaluate((dropDuring - dropTimer) / dropDuring) ?? ((dropDuring - dropTimer) / dropDuring);
            // The curve value is a share of the gap still left, not of the whole way. With a
            // linear curve and four steps of 0.05 in 0.2, a gap of 1 shrinks to 0.75, 0.375, 0.094
            // and 0, so the item starts fast and settles on dropPos.
            t.Position = t.Position + ((dropPos - t.Position) * k);
            t.LocalPosition += new Vector3(0f, 0f, forwardSpeed * deltaTime);
            return;
        }
        if (mCollectAnchor is null || !EngineObject.IsAlive(mCollectAnchor)) return;
        var to = mCollectAnchor.Position - t.Position;
        float dist = to.Length();
        // A distance of zero must stop here, since the step below divides by it.
        if (dist > mCollectRange || dist <= 0f) return;
        // The timer stops at collectAccelDuring and is kept when the item leaves the range, so a
        // later pull resumes at the speed reached.
        collectTimer = MathF.Min(collectTimer + deltaTime, collectAccelDuring);
        float factor = collectSpeedCurve?.Evaluate(collectTimer / collectAccelDuring) ?? 1f;
        t.Position += to / dist * (collectSpeed * factor * deltaTime);
    }

    public void SetCameraProjectionOffset(Vector3 offset) => cameraOffset = offset;

    public Vector3 GetCameraProjectionOffset() => cameraOffset;

    /// <summary>A ground item is hit where the camera shows it: its colliders move by the projection offset.</summary>
    public void UpdateProjectionPos()
    {
        if (cameraOffset == Vector3.Zero) return;
        // The offset is a direction in world space, so it is transformed without the translation;
        // collider centres are local.
        var local = Vector3.TransformNormal(cameraOffset, Transform.WorldToLocalMatrix);
        foreach (var c in m_Colliders)
            if (c is BoxCollider or SphereCollider or CapsuleCollider) c.Center = local;
    }

    public override void OnRetrieve()
    {
        base.OnRetrieve();
        PlayParticle(true);
    }

    public void Clear()
    {
        isCollecting = false;
        dropDuring = 0.2f;
        dropTimer = 0f;
        collectAccelDuring = 0.3f;
        collectTimer = 0f;
        mCollectAnchor = null;
        isCollide = true;
        itemDef = null;
        compDef = null;
        cameraOffset = Vector3.Zero;
    }
}
