using Valkora.Core;

namespace Valkora.Battle.World;

/// <summary>Developer bookkeeping of unit states; silent unless a developer switches it on.</summary>
public static class FighterStateDebuger
{
    public static bool enable;

    /// <summary>Logs a dead enemy that is brought back into play.</summary>
    public static void CheckState(bool isdie, BattleUnit.BattleUnitState newState, BattleUnit battleUnit)
    {
        if (enable && !battleUnit.isPlayer && isdie && newState == BattleUnit.BattleUnitState.Normal)
            Debug.LogError("A dead unit returns to Normal: " + battleUnit.GameObject.Name);
    }
}
