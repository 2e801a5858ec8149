namespace Valkora.Screens.Liveops;

/// <summary>Progress of the dated daily-task event, kept inside the core record: one cycle per period ever saved.</summary>
public sealed class ActivityDailyTask_NetworkDiskData
{
    public List<Cycle> cycles = new();

    /// <summary>The stored cycle of a period (the last one when a merge left two), appended empty when there is none.</summary>
    public Cycle GetCur(int id)
    {
        for (int i = cycles.Count - 1; i >= 0; i--)
        {
            if (cycles[i].id == id) return cycles[i];
        }

        var cycle = new Cycle { id = id };
        cycles.Add(cycle);
        return cycle;
    }

    /// <summary>Writes the period's cells over its stored cycle, in the order given.</summary>
    public void Save(int id, IEnumerable<ActivityDailyTask_UIData.Cell> cells)
    {
        Cycle cycle = GetCur(id);
        cycle.id = id;
        cycle.cells.Clear();
        foreach (ActivityDailyTask_UIData.Cell cell in cells)
        {
            cycle.cells.Add(new Cycle.Cell { elementID = cell.ele.id, curTime = cell.curTime, isRewardGot = cell.isRewardGot });
        }
    }

    public sealed class Cycle
    {
        public int id;
        public List<Cell> cells = new();

        public sealed class Cell
        {
            public int elementID;
            public int curTime;
            public bool isRewardGot;
        }
    }
}
