using System.Numerics;
using BattleCore;
using Valkora.Battle.World;
using Valkora.Engine;

namespace Valkora.Battle.Mechanics;

/// <summary>A drone that trails the fighter's left or right anchor and fires its own preset.</summary>
public class UAV : BattleUnit
{
    public PlayerAircraft? ownerPlayer;
    public float smoothTime = 0.25f;
    public Transform? trans;
    public Transform? dummyTrans;
    public EmittingPartType partType;
    public Vector3 curVelocity;

    public void Init(PlayerAircraft owner, int side, EmittingSystemPreset? preset)
    {
        ownerPlayer = owner;
        trans = Transform;
        partType = (EmittingPartType)side;
        dummyTrans = side == (int)EmittingPartType.UAV_R ? owner.UAV_Right : owner.UAV_Left;
        m_IsPlayer = true;
        // Through the entity, so the gun fires only while the drone fights (its unit state Normal) and shoots.
        if (curEntities.Length > 0 && curEntities[0] is { emittingSysList.Count: > 0 } main) main.SetEmittingPreset(0, preset);
        ResetPos();
    }

    public void ResetPos()
    {
        if (dummyTrans is not null) Transform.Position = dummyTrans.Position;
    }

    /// <summary>One smoothed step toward the anchor, flying at height 0 whatever the anchor's height.</summary>
    public void MoveToPosition()
    {
        if (dummyTrans is null || ownerPlayer is null) return;
        var p = Motion.SmoothDamp(Transform.Position, dummyTrans.Position, ref curVelocity, smoothTime, ownerPlayer.MoveSpeed, Time.DeltaTime);
        p.Y = 0f;
        Transform.Position = p;
    }

    /// <summary>A drone raises no revival of its own.</summary>
    public override void ToRevival()
    {
    }
}
