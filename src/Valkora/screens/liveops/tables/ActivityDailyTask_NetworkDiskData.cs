namespace Valkora.Screens.Liveops;

/// <summary>Progress of the dated daily-task event, kept inside the core record.</summary>
public sealed class ActivityDailyTask_NetworkDiskData
{
    public List<Cycle> cycles = new();

    public sealed class Cycle
    {
        public int id;
        public List<Cell> cells = new();
    }

    public sealed class Cell
    {
        public int elementID;
        public int curTime;
        public bool isRewardGot;
    }
}
