using System.Globalization;
using System.Text;
using BattleCore;
using Valkora.Core;
using Valkora.PlayerData;
using Valkora.UI.Frame;

namespace Valkora.Screens.Liveops;

/// <summary>
/// The event's model: at login it decides from the device's clock whether a period is open and loads that
/// period's stored progress; afterwards the game's actions report to it, and claims credit event points.
/// </summary>
public sealed partial class ActivityDailyTask_UIManager
{
    public const string PeriodErrorFormat = "activity_opentime table error , start = {0}, end = {1}";
    private static readonly CompositeFormat s_periodError = CompositeFormat.Parse(PeriodErrorFormat);

    /// <summary>The registered event data, or none before the login made the modules.</summary>
    public ActivityDailyTask_UIData? uIData => UIDataMaster.Inst.Find<ActivityDailyTask_UIData>();

    public override void Init()
    {
        UpdateData();
        ActivityDailyTask_View_Cell_Btn.OnClick = OnCellClick;
    }

    /// <summary>Opens the event for this login when a period of the table holds the device's now.</summary>
    public void UpdateData()
    {
        ActivityDailyTask_UIData? data = uIData;
        if (data is null) return;
        data.isOpen = false;
        if (!Temp_Emitting_StarLevel.ActivityOpen) return;
        data.isOpen = NowActitivityIsOpen(out ActivityOpentime_element? period);
        if (data.isOpen) LoadNetworkData(period!);
    }

    /// <summary>
    /// The first period, in table order, that strictly holds now. A row that does not end after it starts, or
    /// whose times are not dates, stops the search with a logged error: the event stays closed for this login.
    /// </summary>
    public bool NowActitivityIsOpen(out ActivityOpentime_element? period)
    {
        period = null;
        foreach (ActivityOpentime_element row in DataManager.Instance.activityOpentimeConfig?.GetDateCurrentSeason().Values ?? Enumerable.Empty<ActivityOpentime_element>())
        {
            try
            {
                DateTime now = GameClock.LocalNow;
                if (IsBetween(now, row.StartTime.To_ActivityOpenTimeTable_DateTime(), row.EndTime.To_ActivityOpenTimeTable_DateTime()))
                {
                    period = row;
                    return true;
                }
            }
            catch (ArithmeticException)
            {
                return false;
            }
            catch (FormatException e)
            {
                Debug.LogError(e.Message);
                return false;
            }
        }

        return false;
    }

    /// <summary>Strictly inside (start, end), by ticks; a start not before the end is a table error.</summary>
    public static bool IsBetween(DateTime now, DateTime start, DateTime end)
    {
        if (start.Ticks >= end.Ticks)
        {
            string line = string.Format(CultureInfo.InvariantCulture, s_periodError, start, end);
            Debug.LogError(line);
            throw new ArithmeticException(line);
        }

        return start.Ticks < now.Ticks && now.Ticks < end.Ticks;
    }

    /// <summary>Makes the open period's cells from its task set, with the stored counts and claims where there are any.</summary>
    public void LoadNetworkData(ActivityOpentime_element period)
    {
        ActivityDailyTask_UIData? data = uIData;
        if (data is null) return;
        ActivityDailyTask_NetworkDiskData.Cycle cycle = DiskData().GetCur(period.id);
        data.activityID = period;
        data.cellDic.Clear();
        data.cellList.Clear();
        var stored = new Dictionary<int, ActivityDailyTask_NetworkDiskData.Cycle.Cell>();
        foreach (ActivityDailyTask_NetworkDiskData.Cycle.Cell cell in cycle.cells) stored[cell.elementID] = cell;
        foreach (ActivityDailyTask_element row in DataManager.Instance.activityDailyTaskConfig?.GetDateCurrentSeason().Values ?? Enumerable.Empty<ActivityDailyTask_element>())
        {
            if (row.activityID != period.activityID) continue;
            var cell = stored.TryGetValue(row.id, out var saved)
                ? new ActivityDailyTask_UIData.Cell(row, saved.curTime, saved.isRewardGot)
                : new ActivityDailyTask_UIData.Cell(row);
            data.cellDic[row.id] = cell;
            data.cellList.Add(cell);
        }

        data.GetCellDayDic();
        data.GetCellDayDic_Type();
    }

    /// <summary>
    /// The progress hook: the current day's tasks of the type whose target is any (-1) or the one passed count
    /// <paramref name="time"/> more. Callers save with <see cref="Save"/>.
    /// </summary>
    public void OnActivityOK(int type, int time, int target)
    {
        ActivityDailyTask_UIData? data = uIData;
        if (data is not { isOpen: true }) return;
        if (data.Get(data.CurDayID) is { } day) AddDayCellActivityTime(type, time, target, day);
        data.InvockDataChange();
    }

    public static void AddDayCellActivityTime(int type, int time, int target, ActivityDailyTask_UIData.DayCell day)
    {
        if (!day.cellTypeDic.TryGetValue((ActivityDailyTask_UIData.Type)type, out List<ActivityDailyTask_UIData.Cell>? cells)) return;
        foreach (ActivityDailyTask_UIData.Cell cell in cells)
        {
            if (cell.ele.target == -1 || cell.ele.target == target) cell.curTime += time;
        }
    }

    /// <summary>Claims a completed task: its points join the player's event total, and the progress is saved.</summary>
    public void GetReward(ActivityDailyTask_UIData.Cell cell)
    {
        cell.isRewardGot = true;
        if (DataManager.Instance.userData is { } records) records.GetCorePrstData().Activity_Reward += cell.ele.reward;
        Save();
        uIData?.InvockDataChange();
    }

    /// <summary>Stores the open period's cells in its cycle of the core record, which is saved and sent.</summary>
    public void Save()
    {
        ActivityDailyTask_UIData? data = uIData;
        if (data is not { isOpen: true, activityID: { } period } || DataManager.Instance.userData is not { } records) return;
        records.GetCorePrstData().activityDailyTaskData.Save(period.id, data.cellList);
        records.SaveCoreData(false);
    }

    private static ActivityDailyTask_NetworkDiskData DiskData() =>
        DataManager.Instance.userData?.GetCorePrstData().activityDailyTaskData ?? new ActivityDailyTask_NetworkDiskData();

    /// <summary>A task button's tap: claims a completed task, goes to where an open one is done; a claimed one is refused.</summary>
    private void OnCellClick(ActivityDailyTask_UIData.Cell cell)
    {
        switch (cell.CurState)
        {
            case ActivityDailyTask_UIData.Cell.State.reward:
                GetReward(cell);
                break;
            case ActivityDailyTask_UIData.Cell.State.open:
                ShowGoTo(cell);
                break;
            default:
                throw new ArgumentException($"event task {cell.ele.id} is already claimed", nameof(cell));
        }
    }
}
