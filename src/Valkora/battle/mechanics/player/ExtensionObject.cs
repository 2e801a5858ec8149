using Valkora.Battle.World;

namespace Valkora.Battle.Mechanics;

/// <summary>A unit the fighter carries beside it (the satellite ring, the shield), driven by the fighter.</summary>
public class ExtensionObject : BattleUnit
{
    public enum Type { Satellite = 1, Shield = 2 }

    public virtual Type extensionType => Type.Satellite;

    /// <summary>Its model, projection and effect door, as the fighter gives them.</summary>
    public virtual void Init(PlayerAircraft owner)
    {
        unitCamera = owner.unitCamera;
        battlePlane = owner.battlePlane;
    }

    public override void UpdateState(float delta)
    {
    }

    public virtual void ToRun()
    {
    }

    public virtual void StopRun()
    {
    }

    /// <summary>Undoes what the unit gathered in battle before it goes back to its pool.</summary>
    public override void Clear()
    {
        base.Clear();
        StopRun();
    }
}
