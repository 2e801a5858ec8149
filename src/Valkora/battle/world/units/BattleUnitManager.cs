using System.Collections;
using System.Drawing;
using System.Numerics;
using BattleCore;
using Valkora.Battle.Mechanics;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Screens.Progression;
using Plane = Valkora.Engine.Plane;

namespace Valkora.Battle.World;

/// <summary>
/// The registry of a battle's live units: it prepares and registers them, updates them from the last added to
/// the first, removes them into the unit pool, keeps the player's homing target, answers the nearest-target search
/// and relays hit-point and dodge events.
/// </summary>
public sealed class BattleUnitManager : SingletonMono<BattleUnitManager>, IBattleUnitManager
{
    public Camera? unitCamera;
    public Transform? landRoot;
    public readonly List<BattleUnit?> curUnitList = new(256);
    public Plane? battlePlane;
    public bool isPause = true;
    public PlayerAircraft? curPlayer;
    public readonly BattleEvents.HPChangedEvent UnitHPEvent = new();
    public readonly BattleEvents.DamageDodgedEvent UnitDamageDodgedEvent = new();
    public BattleEntity? currHomingEntity;
    public RectangleF unitActiveRange = new(-0.2f, -0.2f, 1.4f, 1.4f);

    /// <summary>The stage's handlers of unit deaths, revivals, entity destructions, items and the player (none: nobody listens).</summary>
    public IBattleStageHandlers? stageHandlers;

    /// <summary>The equipment the player uses in a slot; the player's records install their lookup.</summary>
    public Func<int, EquipData.CompEntity?> usedEquipInSlot = static _ => null;

    /// <summary>The background's tile root, which the ground root follows.</summary>
    public Func<Transform?>? tileRoot;

    private readonly Action<BattleUnit, BattleEntity, int, bool> m_onHp;
    private readonly Action<BattleUnit, BattleEntity, bool> m_onDodged;
    private readonly Action<BattleUnit> m_onBeginToDie;
    private readonly Action<BattleUnit> m_onRevival;
    private readonly Action<BattleEntity> m_onEntityDestroy;
    private readonly Action<BattleItem> m_onItem;

    public BattleUnitManager()
    {
        m_onHp = OnBattleEntityHPChanged;
        m_onDodged = OnBattleEntityDamageDodged;
        m_onBeginToDie = u => stageHandlers?.OnBattleUnitBeginToDied(u);
        m_onRevival = u => stageHandlers?.OnBattleUnitRevival(u);
        m_onEntityDestroy = e => stageHandlers?.OnBattleEntityDestory(e);
        m_onItem = i => stageHandlers?.OnItemCollided(i);
    }

    public static BattleUnitManager? Existing => Alive;

    public IReadOnlyList<BattleUnit?> units => curUnitList;

    public PlayerAircraft? CurPlayer => curPlayer;

    public StageController? stageController => StageController.Existing;

    protected override void DoAwake()
    {
        if (landRoot is null)
        {
            var root = new GameObject("LandRoot");
            root.Transform.SetParent(Transform, false);
            landRoot = root.Transform;
        }
    }

    /// <summary>The battle plane is the horizontal plane through the manager's height.</summary>
    public IEnumerator InitCo(int aStageID)
    {
        battlePlane = new Plane(Vector3.UnitY, Transform.Position.Y);
        yield return null;
    }

    public void SetPause(bool pause) => isPause = pause;

    /// <summary>The ground root, caught up with the tiles first: a manager held still has not followed them since.</summary>
    public Transform? GetUnitLandRoot()
    {
        FollowGround();
        return landRoot;
    }

    /// <summary>Puts the ground root where the ground's tiles are, so ground units and items scroll with the ground.</summary>
    public void FollowGround()
    {
        if (landRoot is not null && tileRoot?.Invoke() is { } tiles) landRoot.Position = tiles.Position;
    }

    // ---- per frame -------------------------------------------------------------------------------------------

    public void UpdateState(float deltaTime)
    {
        if (isPause) return;
        FollowGround();
        for (int i = curUnitList.Count - 1; i >= 0; i--)
        {
            if (i >= curUnitList.Count) continue;
            var unit = curUnitList[i];
            if (unit is null || unit.IsDestroyed) continue;
            if (unit.isLandUnit || !unit.IsDied)
            {
                if (!unit.isLandUnit || BattleObjectInScreen(unit.Transform, true))
                {
                    SetPlayerHomingTarget(unit);
                    unit.UpdateState(deltaTime);
                }
                else
                {
                    stageHandlers?.RemoveUnit(unit);
                    RemoveUnit(unit);
                }
            }
            else
            {
                stageHandlers?.RemoveUnit(unit);
                if (unit.notDestroyOnDeath) ShowDeadUnit(unit);
                else RemoveUnit(unit);
            }
        }
    }

    // ---- registration ----------------------------------------------------------------------------------------

    public void InitUnitProperties(BattleUnit unit, BattleObjectId id, int level)
    {
        unit.Ready();
        unit.Init(ModelProxy.Inst, ObjManagerProxy.Inst, EffectPlayer.Inst);
        unit.unitCamera = unitCamera;
        unit.battlePlane = battlePlane;
        unit.InitProperties(id, level);
    }

    public void AddUnit(BattleUnit unit)
    {
        unit.onHPChanged.AddListener(m_onHp);
        unit.onDamageDodged.AddListener(m_onDodged);
        unit.onUnitBeginToDied.AddListener(m_onBeginToDie);
        unit.onUnitRevival.AddListener(m_onRevival);
        unit.onEntityDestroy.AddListener(m_onEntityDestroy);
        curUnitList.Add(unit);
        if (unit.isLandUnit)
        {
            unit.Transform.SetParent(Transform, true);
            if (unit is LandObject land) land.projectionRoot = GameObject;
        }
        var local = unit.Transform.LocalPosition;
        unit.Transform.LocalPosition = new Vector3(local.X, 0f, local.Z);
        if (unit is not PlayerAircraft player) return;

        curPlayer = player;
        player.onBattleItemCollided.AddListener(m_onItem);
        if (EmittingUpdater.instance is { } updater) updater.player = player.Transform;
        if (usedEquipInSlot((int)EquipData.PlaceId.UAV_L) is { } left && left.Def.modelRes is { Length: >= 1 })
            player.uav_Left = MakeEquipUnit(left.GetModelRes()) as UAV;
        // The right drone needs a second model name, though it is made from the first one.
        if (usedEquipInSlot((int)EquipData.PlaceId.UAV_R) is { } right && right.Def.modelRes is { Length: >= 2 })
            player.uav_Right = MakeEquipUnit(right.GetModelRes()) as UAV;
        if (usedEquipInSlot((int)EquipData.PlaceId.Armor) is { } armor && armor.Def.defaultAttribute is { armor.elec: true }
            && armor.Def.modelRes is { Length: >= 1 } models && MakeEquipUnit(models[0]) is { } armorUnit)
            player.AddArmorUnit(armorUnit);
        stageHandlers?.InitPlayer(player);
    }

    private BattleUnit? MakeEquipUnit(string resName)
    {
        var unit = BattleUnitPool.instance?.GetBattleUnit(resName);
        if (unit is null) return null;
        InitUnitProperties(unit, BattleObjectId.Null, 1);
        AddUnit(unit);
        unit.SetState(BattleUnit.BattleUnitState.Ready);
        return unit;
    }

    public void RemoveUnit(BattleUnit aUnit)
    {
        int index = curUnitList.IndexOf(aUnit);
        if (index < 0) return;
        aUnit.onHPChanged.RemoveListener(m_onHp);
        aUnit.onDamageDodged.RemoveListener(m_onDodged);
        aUnit.onUnitBeginToDied.RemoveListener(m_onBeginToDie);
        aUnit.onUnitRevival.RemoveListener(m_onRevival);
        aUnit.onEntityDestroy.RemoveListener(m_onEntityDestroy);
        if (aUnit is PlayerAircraft player) player.onBattleItemCollided.RemoveListener(m_onItem);
        aUnit.Clear();
        curUnitList.RemoveAt(index);
        BattleUnitPool.instance?.Release(aUnit, false);
    }

    public void ShowDeadUnit(BattleUnit unit) => unit.Transform.SetParent(GetUnitLandRoot(), true);

    /// <summary>Every ground unit is forced to die (a wave is cleared).</summary>
    public void PauseCurrLandUnits()
    {
        for (int i = curUnitList.Count - 1; i >= 0; i--)
            if (curUnitList[i] is { isLandUnit: true } u) u.ForceDestroy();
    }

    public void Resetting()
    {
        if (landRoot is not null) landRoot.LocalPosition = Vector3.Zero;
        for (int i = curUnitList.Count - 1; i >= 0; i--)
            if (i < curUnitList.Count && curUnitList[i] is { } u) RemoveUnit(u);
        curUnitList.Clear();
        curPlayer = null;
    }

    public void Clear() => Resetting();

    // ---- screen and targets ----------------------------------------------------------------------------------

    public bool BattleObjectInScreen(Transform trans, bool ignoreAxisX)
    {
        var cam = unitCamera ?? Camera.Main;
        if (cam is null) return true;
        var v = cam.WorldToViewportPoint(trans.Position);
        var r = unitActiveRange;
        if (ignoreAxisX) return v.Y >= r.Top && v.Y <= r.Bottom;
        return v.X >= r.Left && v.X < r.Right && v.Y >= r.Top && v.Y < r.Bottom;
    }

    public bool IsBattleUnitInScreen(Vector3 pos) => ObjManagerProxy.Inst.IsBattleUnitInScreen(pos);

    /// <summary>The first live enemy entity in view and within 10 of the player becomes the homing target and stays until it fails.</summary>
    public void SetPlayerHomingTarget(BattleUnit unit)
    {
        if (currHomingEntity is not null && (!currHomingEntity.isRun || currHomingEntity.IsDestroyed || currHomingEntity.IsDestroy()))
        {
            currHomingEntity = null;
            EmittingUpdater.instance?.SetHomingEnemy(null);
        }
        if (currHomingEntity is not null) return;
        if (unit.layer != LayerUtil.enemyLayer || unit.pause || unit.IsDied) return;
        var cam = unitCamera ?? Camera.Main;
        var player = curPlayer;
        if (cam is null || player is null) return;
        foreach (var e in unit.curEntities)
        {
            if (e is null || !e.isRun || e.IsDestroy()) continue;
            var v = cam.WorldToViewportPoint(e.Transform.Position);
            if (v.X < 0f || v.X > 1f || v.Y < 0f || v.Y > 1f) continue;
            if (Vector3.Distance(e.Transform.Position, player.Transform.Position) > 10f) continue;
            currHomingEntity = e;
            EmittingUpdater.instance?.SetHomingEnemy(e.Transform);
            return;
        }
    }

    /// <summary>
    /// Among the units of the layer that are not paused and not dead, the running entity with at least 1 hit point,
    /// not excluded, nearest to the centre and at most findRange away; the first found wins a tie.
    /// </summary>
    public IBattleEntity? GetClosestTarget(int targetLayer, Vector3 center, float findRange, List<IBattleEntity?>? exclueds)
    {
        float best = float.MaxValue;
        IBattleEntity? result = null;
        foreach (var u in curUnitList)
        {
            if (u is null || u.IsDestroyed || u.layer != targetLayer || u.pause || u.IsDied) continue;
            foreach (var e in u.curEntities)
            {
                if (e is null || !e.isRun) continue;
                if (exclueds is not null && exclueds.Contains(e)) continue;
                float d = Vector3.Distance(center, e.GetPosInBattlePlane());
                if (d < best && d <= findRange && e.hp >= 1)
                {
                    result = e;
                    best = d;
                }
            }
        }
        return result;
    }

    /// <summary>The nearest running entity, not on the filtered layer, within the distance and the cone.</summary>
    public BattleEntity? Seek(int aFilterLayer, Vector3 aPos, Vector3 aFoward, float aDis, float aAngle, bool aFilterPause)
    {
        BattleEntity? best = null;
        float bestD = 0f;
        foreach (var u in curUnitList)
        {
            if (u is null || u.IsDestroyed || u.layer == aFilterLayer || (aFilterPause && u.pause) || u.IsDied) continue;
            foreach (var e in u.curEntities)
            {
                if (e is null || !e.isRun) continue;
                var p = e.GetPosInBattlePlane();
                float d = Vector3.Distance(aPos, p);
                if (d > aDis || e.hp <= 0) continue;
                var dir = p - aPos;
                float cos = dir.LengthSquared() > 0f && aFoward.LengthSquared() > 0f ? Vector3.Dot(Vector3.Normalize(dir), Vector3.Normalize(aFoward)) : 1f;
                if (MathF.Acos(Math.Clamp(cos, -1f, 1f)) * (180f / MathF.PI) > aAngle / 2f) continue;
                if (best is null || d < bestD)
                {
                    best = e;
                    bestD = d;
                }
            }
        }
        return best;
    }

    public void OnBattleEntityHPChanged(BattleUnit aUnit, BattleEntity aPart, int aHP, bool isPlayer) => UnitHPEvent.Invoke(aUnit, aPart, aHP, isPlayer);

    public void OnBattleEntityDamageDodged(BattleUnit aUnit, BattleEntity aPart, bool isPlayer) => UnitDamageDodgedEvent.Invoke(aUnit, aPart, isPlayer);
}

/// <summary>The pool of unit templates under "Prefabs/Unit/".</summary>
public sealed class BattleUnitPool : GameObjectPool<BattleUnit, BattleUnitPool>
{
    public string resPathRoot = "Prefabs/Unit/";
    public readonly Dictionary<string, GameObject?> resDic = new(StringComparer.Ordinal);

    /// <summary>An instance of the named template at the origin; a template that fails to load is remembered as missing.</summary>
    public BattleUnit? GetBattleUnit(string resName)
    {
        if (!resDic.TryGetValue(resName, out var template))
        {
            template = ResourceManager.LoadPrefab(resPathRoot + resName);
            resDic.Add(resName, template);
        }
        return Get(template, Vector3.Zero);
    }

    public void AddPrefabToList()
    {
    }
}
