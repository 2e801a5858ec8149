using Valkora.Core;
using Valkora.Net;

namespace Valkora.Screens.Liveops;

/// <summary>The achievement record "extends1": one cell per achievement row.</summary>
public sealed class Achievement_NetworkDiskData : NetworkDiskDataBase
{
    public List<Cell> cellList = new();

    public Achievement_NetworkDiskData() => key = "extends1";

    public sealed class Cell
    {
        public int elementID;
        public bool isRewardGot;
        public bool isReach;
        public int curTime;
    }

    /// <summary>Aligns the cells with the achievement table: table order, stored values kept by id, new rows at zero.</summary>
    public void MargeData()
    {
        AchievementConfig? table = DataManager.Instance.achievementConfig;
        if (table is null)
        {
            return;
        }

        var stored = new Dictionary<int, Cell>();
        foreach (Cell cell in cellList ?? [])
        {
            stored.TryAdd(cell.elementID, cell);
        }

        cellList = new List<Cell>();
        foreach (int id in table.compDefDic.Keys)
        {
            cellList.Add(stored.TryGetValue(id, out Cell? old)
                ? new Cell { elementID = id, isRewardGot = old.isRewardGot, isReach = old.isReach, curTime = old.curTime }
                : new Cell { elementID = id });
        }
    }
}
