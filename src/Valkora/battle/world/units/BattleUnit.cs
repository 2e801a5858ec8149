using System.Numerics;
using BattleCore;
using Valkora.Battle.Mechanics;
using Valkora.Core;
using Valkora.Engine;
using Plane = Valkora.Engine.Plane;

namespace Valkora.Battle.World;

/// <summary>
/// A battle unit, as far as the bullet-pattern engine uses it so far: the player flag, the scroll offset of its
/// bullets, its attribute record, its entities, its battle plane and the closest-target search.
/// </summary>
public class BattleUnit : ReusableMono
{
    public enum BattleUnitState { None = 0, Ready = 1, Pose = 2, Normal = 3, Steping = 4, BeforeDestroy = 5, Destroying = 6, Died = 7 }

    public bool m_IsPlayer;
    public BattleEntity[] curEntities = [];
    public BattleUnitState curState = BattleUnitState.Normal;
    public int bulletLayer;
    public bool isPaused;

    /// <summary>Camera of the battle plane projection; the main camera when not set.</summary>
    public Camera? unitCamera;

    /// <summary>Height of the unit's battle plane (points with y = height).</summary>
    public float battlePlaneHeight;

    private readonly BattleAttribute m_attribute = new();

    /// <summary>Raised when one of its entities dodged a hit: unit, entity, is-player.</summary>
    public event Action<BattleUnit, BattleEntity, bool>? onDamageDodged;

    /// <summary>Raised when an entity's hit points change: unit, entity, amount, is-player.</summary>
    public event Action<BattleUnit, BattleEntity, int, bool>? onHPChanged;

    public bool isPlayer => m_IsPlayer;

    /// <summary>0 for units; ground objects drift their bullets with the scrolling ground.</summary>
    public virtual float bulletFixedSpeedOffset => 0f;

    public virtual bool isLandUnit => false;

    public bool IsDying => curState is BattleUnitState.BeforeDestroy or BattleUnitState.Destroying or BattleUnitState.Died;

    public virtual BattleAttribute GetAttribute() => m_attribute;

    public void ClearAttribute() => m_attribute.Clear();

    public void AddAttribute(BattleAttribute attr) => m_attribute.Add(attr);

    /// <summary>The fire of one of its entities (fire animations belong to the unit's animation layer).</summary>
    public virtual void OnFire(BattleEntity entity, FireEffect fireEffect)
    {
    }

    public void NotifyDamageDodged(BattleEntity entity) => onDamageDodged?.Invoke(this, entity, isPlayer);

    public void NotifyHPChanged(BattleEntity entity, int amount) => onHPChanged?.Invoke(this, entity, amount, isPlayer);

    /// <summary>The target layer is the opposite side's, or with refracted set the unit's own side's.</summary>
    public IBattleEntity? GetClosestTarget(Vector3 point, float range, List<IBattleEntity?>? excludes, bool refracted)
    {
        int own = GameObject.Layer;
        int layer = refracted ? own : own == GameConst.STAGE_UNIT_LAYER_P ? GameConst.STAGE_UNIT_LAYER_E : GameConst.STAGE_UNIT_LAYER_P;
        return BattleUnitManager.instance?.GetClosestTarget(layer, point, range, excludes);
    }

    /// <summary>The world point projected into the unit's battle plane along its camera's line of sight.</summary>
    public Vector3 CalcPosInBattlePlane(Vector3 worldPos)
    {
        var cam = unitCamera ?? Camera.Main;
        if (cam is null) return worldPos;
        return BattleUtil.CalcPosInPlane(cam, new Plane(Vector3.UnitY, -battlePlaneHeight), worldPos);
    }
}
