using Valkora.Engine;

namespace Valkora.Battle.World;

public enum Debug_DataType { OneWave = 0, BossOnly = 1, Noleave = 2, NoDamage_mine = 3, NoDamage_enemy = 4, MaxAtk = 5, auto = 6 }

/// <summary>Developer switches of the battle. They only count inside the engine's editor, which the desktop game never is.</summary>
public static class Debug_UIData
{
    private static readonly EngineLocal<bool> s_runsInEditor = new(resetsWithEngine: false);

    /// <summary>Set only by a developer build that runs inside an editor.</summary>
    public static bool runsInEditor { get => s_runsInEditor.Value; set => s_runsInEditor.Value = value; }

    private static readonly EngineLocal<HashSet<Debug_DataType>> s_storedSwitches = new(static () => new(), resetsWithEngine: false);
    public static HashSet<Debug_DataType> storedSwitches => s_storedSwitches.Value;

    private static readonly EngineLocal<bool> s_unLockAll_DiffLevel = new(resetsWithEngine: false);

    /// <summary>Reports every difficulty level as completed; nothing in the game sets it.</summary>
    public static bool UnLockAll_DiffLevel { get => s_unLockAll_DiffLevel.Value; set => s_unLockAll_DiffLevel.Value = value; }

    public static bool TypeIsEnable(Debug_DataType type)
    {
        if (!runsInEditor) return false;
        if (storedSwitches.Contains(Debug_DataType.auto) && type is not (Debug_DataType.OneWave or Debug_DataType.BossOnly or Debug_DataType.NoDamage_enemy)) return true;
        return storedSwitches.Contains(type);
    }
}
