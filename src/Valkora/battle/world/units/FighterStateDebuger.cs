using Valkora.Core;
using Valkora.Engine;

namespace Valkora.Battle.World;

/// <summary>Developer bookkeeping of unit states; silent unless a developer switches it on.</summary>
public static class FighterStateDebuger
{
    private static readonly EngineLocal<bool> s_enable = new(resetsWithEngine: false);
    public static bool enable { get => s_enable.Value; set => s_enable.Value = value; }

    /// <summary>Logs a dead enemy that is brought back into play.</summary>
    public static void CheckState(bool isdie, BattleUnit.BattleUnitState newState, BattleUnit battleUnit)
    {
        if (enable && !battleUnit.isPlayer && isdie && newState == BattleUnit.BattleUnitState.Normal)
            Debug.LogError("A dead unit returns to Normal: " + battleUnit.GameObject.Name);
    }
}
