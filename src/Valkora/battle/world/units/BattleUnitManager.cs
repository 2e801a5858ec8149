using System.Numerics;
using BattleCore;
using Valkora.Core;

namespace Valkora.Battle.World;

/// <summary>The registry of battle units, as far as targeting needs it: add, remove and the closest-target search.</summary>
public sealed class BattleUnitManager : SingletonMono<BattleUnitManager>
{
    private readonly List<BattleUnit> m_units = new(256);

    public IReadOnlyList<BattleUnit> units => m_units;

    /// <summary>Registers a unit; for the player's unit, its node becomes the aim and homing target of enemies.</summary>
    public void AddUnit(BattleUnit unit)
    {
        if (m_units.Contains(unit)) return;
        m_units.Add(unit);
        if (unit.isPlayer && EmittingUpdater.instance is { } updater) updater.player = unit.Transform;
    }

    public void RemoveUnit(BattleUnit unit) => m_units.Remove(unit);

    /// <summary>
    /// Among the units of the layer that are not paused and not dying, the running entity with hit points above 0,
    /// not excluded, nearest to the centre and at most range away; the first found wins a tie.
    /// </summary>
    public IBattleEntity? GetClosestTarget(int layer, Vector3 centre, float range, List<IBattleEntity?>? excludes)
    {
        IBattleEntity? best = null;
        float bestD = range * range;
        foreach (var u in m_units)
        {
            if (u.IsDestroyed || u.GameObject.Layer != layer || u.isPaused || u.IsDying) continue;
            foreach (var e in u.curEntities)
            {
                if (e is null || e.IsDestroyed || !e.isRunning || e.hp <= 0) continue;
                if (excludes is not null && excludes.Contains(e)) continue;
                float d = Vector3.DistanceSquared(e.GetPosInBattlePlane(), centre);
                if (d <= bestD && (best is null || d < bestD))
                {
                    best = e;
                    bestD = d;
                }
            }
        }
        return best;
    }
}
