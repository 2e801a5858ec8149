using Valkora.Core;
using Valkora.Net;
using Valkora.PlayerData;
using Valkora.UI.Frame;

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

        public Cell()
        {
        }

        public Cell(int elementID) => this.elementID = elementID;

        public Cell(int elementID, bool isRewardGot, bool isReach, int curTime)
        {
            this.elementID = elementID;
            this.isRewardGot = isRewardGot;
            this.isReach = isReach;
            this.curTime = curTime;
        }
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
            cellList.Add(stored.TryGetValue(id, out Cell? old) ? new Cell(id, old.isRewardGot, old.isReach, old.curTime) : new Cell(id));
        }
    }

    /// <summary>Rebuilds the stored cells from the cells in memory, in their order, and saves the record.</summary>
    public void FromUIData(Achievement_UIData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        cellList = new List<Cell>(data.cellList.Count);
        foreach (Achievement_UIData.Cell cell in data.cellList)
        {
            cellList.Add(new Cell(cell.element.id, cell.isRewardGot, cell.isReach, cell.curTime));
        }

        SaveToJson();
    }

    /// <summary>Saves the logged-in player's record from the achievement module, when both exist.</summary>
    public static void SaveCurrent()
    {
        if (DataManager.Instance.userData?.achievementsData is { } record && UIDataMaster.Inst.Find<Achievement_UIData>() is { } data)
        {
            record.FromUIData(data);
        }
    }
}
