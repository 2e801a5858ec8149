using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;

namespace Valkora.DevTools;

/// <summary>Pool test: logs the unit the battle unit pool hands out for "base_small".</summary>
public sealed class ObjManagerTest : Behaviour
{
    public const string UnitName = "base_small";

    /// <summary>The unit the pool handed out, or null.</summary>
    public BattleUnit? unit;

    protected override void Start()
    {
        unit = BattleUnitPool.instance?.GetBattleUnit(UnitName);
        Debug.Log(unit is null ? "null" : unit.ToString());
    }
}
