/*
 * Sets up a player-side unit that ToRun turns upright and switches on; from then until StopRun,
 * UpdateState strips whatever pitch and roll the object has picked up and leaves its yaw.
 */
using System.Numerics;
using Valkora.Core;
using Valkora.Engine;

namespace Valkora.Battle.Mechanics;

/// <summary>The shield around the fighter: hidden until armed, it keeps its yaw while the fighter banks.</summary>
public class Shield : ExtensionObject
{
    public bool isRunning;
    public Vector3 currEuler;

    public override Type extensionType => Type.Shield;

    protected override void Awake()
    {
        base.Awake();
        GameObject.Layer = GameConst.STAGE_UNIT_LAYER_P;
        bulletLayer = GameConst.STAGE_BULLET_LAYER_P;
        m_IsPlayer = true;
    }

    public override void ToRun()
    {
        Transform.Rotation = Quaternion.Identity;
        curState = BattleUnitState.Normal;
        isRunning = true;
    }

    public override void StopRun() => isRunning = false;

    public override void UpdateState(float delta)
    {
        if (!isRunning) return;
        currEuler = EulerMath.ToEuler(Transform.Rotation);
        // Rebuilt from yaw alone, so Euler angles (10, 40, 5) become (0, 40, 0).
        Transform.Rotation = EulerMath.FromEuler(0f, currEuler.Y, 0f);
    }
}
