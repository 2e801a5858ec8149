using Valkora.Core;
using Valkora.Engine;

namespace Valkora.Battle.World;

/// <summary>
/// Developer bookkeeping of re-entering enemies: births minus deaths per unit, and an error in the log when a
/// dead unit comes back, a unit is counted dead without dying, or the counts disagree. Silent, and counting
/// nothing, unless a developer switches it on.
/// </summary>
public static class FighterStateDebuger
{
    public const string AlreadyDieError = "0.原因是这一帧里设为死亡状态后，刚好ai重生，设为准备状态（同一帧），原本下一帧该执行销毁的逻辑没有执行/n最后结果是死亡事件触发了，死亡计数增加了，但是这个战斗单位并没有死亡";
    public const string StateError = "1.状态有问题：已死亡，又变为未死亡";
    public const string CountError = "2.出生数量和死亡数量对不上";
    public const string UiError = "3.死亡数量超过了总数";

    /// <summary>Births minus deaths of one unit, and the batch factory that launched it.</summary>
#pragma warning disable CS8981
    public sealed class info
#pragma warning restore CS8981
    {
        public int num;
        public BatchFactory? batchFactory;

        public info(int num, BatchFactory? batchFactory)
        {
            this.num = num;
            this.batchFactory = batchFactory;
        }
    }

    private sealed class State
    {
        public bool enable;
        public readonly Dictionary<BattleUnit, info> unitDic = [];
        public readonly List<List<StageData.BatchTemplate>> _struct = [];
        public StageData.WaveTemplate? _waveConfig;
    }

    private static readonly EngineLocal<State> s_state = new(static () => new State(), resetsWithEngine: false);

    public static bool enable { get => s_state.Value.enable; set => s_state.Value.enable = value; }

    public static Dictionary<BattleUnit, info> unitDic => s_state.Value.unitDic;

    public static List<List<StageData.BatchTemplate>> _struct => s_state.Value._struct;

    public static StageData.WaveTemplate? _waveConfig => s_state.Value._waveConfig;

    public static void _AddStruct(List<StageData.BatchTemplate> batches)
    {
        if (enable) _struct.Add(batches);
    }

    public static void _SetCurWaveConfig(StageData.WaveTemplate? wave)
    {
        if (enable) s_state.Value._waveConfig = wave;
    }

    public static void _AddInit(BattleUnit unit, BatchFactory? batchFactory) => _AddToDic(unit, 1, batchFactory);

    public static void _AddDie(BattleUnit unit) => _AddToDic(unit, -1, null);

    /// <summary>Counts a birth or a death of a re-entering enemy; the player's and land units are not counted.</summary>
    public static void _AddToDic(BattleUnit unit, int amount, BatchFactory? batchFactory)
    {
        if (!enable || unit.isPlayer || unit.isLandUnit || unit.AI is not { isReEntry: true }) return;
        if (unitDic.TryGetValue(unit, out info? entry)) entry.num += amount;
        else unitDic[unit] = new info(amount, batchFactory);
    }

    /// <summary>True (and an error logged) for a unit placed at its birth position while still dead.</summary>
    public static bool AlreadyDie(BattleUnit unit)
    {
        if (!enable || !unit.IsDied) return false;
        Debug.LogError(AlreadyDieError);
        return true;
    }

    /// <summary>Logs a dead enemy that is brought back into play.</summary>
    public static void CheckState(bool isdie, BattleUnit.BattleUnitState newState, BattleUnit battleUnit)
    {
        if (enable && !battleUnit.isPlayer && isdie && newState == BattleUnit.BattleUnitState.Normal) Debug.LogError(StateError);
    }

    /// <summary>One error for each unit whose births and deaths do not cancel out.</summary>
    public static void CheckEqual()
    {
        if (!enable) return;
        foreach (info entry in unitDic.Values)
        {
            if (entry.num != 0) Debug.LogError(CountError);
        }
    }

    /// <summary>An error when the battle screen counts more kills than enemies.</summary>
    public static void CheckUI(int killCount, int enemyCount)
    {
        if (enable && killCount > enemyCount) Debug.LogError(UiError);
    }

    /// <summary>Forgets every count and batch list, whether switched on or not.</summary>
    public static void Clear()
    {
        unitDic.Clear();
        _struct.Clear();
    }
}
