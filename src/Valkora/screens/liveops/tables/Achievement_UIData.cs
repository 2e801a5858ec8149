using Valkora.Core;
using Valkora.Engine;
using Valkora.UI.Frame;

namespace Valkora.Screens.Liveops;

/// <summary>
/// The achievements in memory: one cell per row of the merged record, in record order, and the stage progress that
/// several mode entries read.
/// </summary>
public sealed class Achievement_UIData : UIDataBase
{
    private static readonly EngineLocal<int> s_fininshStageIndex = new(resetsWithEngine: false);

    /// <summary>The stages, counted from the first in table order, finished before the first unfinished one.</summary>
    public static int fininshStageIndex { get => s_fininshStageIndex.Value; set => s_fininshStageIndex.Value = value; }

    static Achievement_UIData() => Valkora.Engine.EngineStatics.RegisterReset(static () => fininshStageIndex = 0);

    /// <summary>The kinds of goal; each is advanced by one hook of the manager.</summary>
    public enum Type
    {
        playerLv = 1,
        equipmentGot = 2,
        stagePass = 3,
        unlockPlane = 4,
        equipmentUpgrade = 5,
        telentUpgrade = 6,
        bind = 7,
        stagepass_hard = 8,
        stagepass_nightmare = 9,
    }

    /// <summary>One achievement's state.</summary>
    public sealed class Cell
    {
        public Achievement element;
        public bool isRewardGot;
        public int curTime;
        public bool isReach;

        public Cell(Achievement element, int curTime, bool isRewardGot, bool isReach)
        {
            this.element = element;
            this.curTime = curTime;
            this.isRewardGot = isRewardGot;
            this.isReach = isReach;
        }

        /// <summary>The counting kinds are reached by their count, not by the flag.</summary>
        public bool isOrder => element.type is (int)Type.equipmentUpgrade or (int)Type.telentUpgrade;

        public bool GetIsReach() => isOrder ? curTime >= element.quantity : isReach;

        /// <summary>The count shown, whether the goal is met, and the bar's fill (count over target, not clamped).</summary>
        public (int Count, float Progress, bool Reached) GetDetails()
        {
            int count = isOrder ? curTime : isReach ? element.quantity : 0;
            bool reached = isOrder ? curTime >= element.quantity : isReach;
            float progress = element.quantity == 0 ? (reached ? 1f : 0f) : (float)count / element.quantity;
            return (count, progress, reached);
        }

        /// <summary>Marks the reward taken and saves the record.</summary>
        public void SaveRewardGotten()
        {
            isRewardGot = true;
            Achievement_NetworkDiskData.SaveCurrent();
        }

        /// <summary>Reached when n equals the key number; a reached cell stays as it is.</summary>
        public bool SetEqualNum(int n)
        {
            if (isReach) return false;
            isReach = n == element.keyNumber;
            return isReach;
        }

        /// <summary>Reached when n is at least the key number; a reached cell stays as it is.</summary>
        public bool SetGreaterNum(int n)
        {
            if (isReach) return false;
            isReach = n >= element.keyNumber;
            return isReach;
        }

        public bool SetOnceNum()
        {
            if (isReach) return false;
            isReach = true;
            return true;
        }

        /// <summary>One more for a counting cell; it keeps counting after the target.</summary>
        public void SetNum() => curTime++;
    }

    public readonly List<Cell> cellList = new();
    public readonly Dictionary<int, Cell> cellDic = new();

    public Cell? GetAchievementCell(int id) => cellDic.GetValueOrDefault(id);

    /// <summary>The cells of that kind whose goal is not met, in list order.</summary>
    public List<Cell> GetNotReachAchieveOfType(int type) => cellList.FindAll(c => c.element.type == type && !c.GetIsReach());

    /// <summary>A reached goal's reward waits to be taken.</summary>
    public bool IsContentRewardGot() => cellList.Exists(c => c.GetIsReach() && !c.isRewardGot);

    /// <summary>The cells of a record, against the achievement table; stored ids the table lacks are skipped.</summary>
    public void Load(Achievement_NetworkDiskData record)
    {
        ArgumentNullException.ThrowIfNull(record);
        cellList.Clear();
        cellDic.Clear();
        AchievementConfig? table = DataManager.Instance.achievementConfig;
        foreach (Achievement_NetworkDiskData.Cell stored in record.cellList ?? [])
        {
            if (table?.GetAchievementByID(stored.elementID) is not { } row || cellDic.ContainsKey(row.id)) continue;
            var cell = new Cell(row, stored.curTime, stored.isRewardGot, stored.isReach);
            cellList.Add(cell);
            cellDic.Add(row.id, cell);
        }
    }

    public override void Destroy() => throw new NotImplementedException();
}
