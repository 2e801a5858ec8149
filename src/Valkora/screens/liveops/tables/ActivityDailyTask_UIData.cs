using System.Globalization;
using Valkora.Core;
using Valkora.UI.Frame;

namespace Valkora.Screens.Liveops;

/// <summary>
/// The dated daily-task event as the game sees it between two logins: whether a period is open, its task cells
/// by day and type, and the day arithmetic. The event stays closed until the event module opens a period at login.
/// </summary>
public sealed class ActivityDailyTask_UIData : UIDataBase
{
    /// <summary>The action a task counts; 0 is never reported.</summary>
    public enum Type
    {
        index0 = 0,
        i1 = 1,
        i2 = 2,
        i3 = 3,
        i4 = 4,
        i5 = 5,
        i6 = 6,
        i7 = 7,
        i8 = 8,
        i9 = 9,
        i10 = 10,
        i11 = 11,
        i12 = 12,
        i13 = 13,
        i14 = 14,
    }

    public bool isOpen;

    /// <summary>The open period's row.</summary>
    public ActivityOpentime_element? activityID;

    /// <summary>Raised after every change of progress or claim.</summary>
    public Action? OnDataChange;

    public readonly List<Cell> cellList = new();
    public readonly Dictionary<int, Cell> cellDic = new();

    /// <summary>One entry per day, in the order of the day's first task in <see cref="cellList"/>.</summary>
    public readonly Dictionary<int, DayCell> dayCellDic = new();

    /// <summary>From now (device clock) to the open period's end; negative once it has passed, zero without a period.</summary>
    public TimeSpan EndLeft => activityID is null ? TimeSpan.Zero : OleDate(activityID.EndTime) - GameClock.LocalNow;

    /// <summary>Whole days since the period started, cut towards zero: 0 during its first 24 hours.</summary>
    public int TimeDay => activityID is null ? 0 : (int)(GameClock.LocalNow - OleDate(activityID.StartTime)).TotalDays;

    /// <summary>The last day of an unbroken run of finished days from the first; 0 when the first is unfinished.</summary>
    public int FinishDay
    {
        get
        {
            int finished = 0;
            foreach (DayCell day in dayCellDic.Values)
            {
                if (!day.IsFinish) break;
                finished = day.id;
            }

            return finished;
        }
    }

    public int CurDay => Math.Min(FinishDay, TimeDay);

    /// <summary>The day shown and counted: the day after <see cref="CurDay"/>, never past the last day.</summary>
    public int CurDayID
    {
        get
        {
            int last = 0;
            foreach (int id in dayCellDic.Keys) last = id;
            return Math.Min(CurDay + 1, last);
        }
    }

    public DayCell? Get(int day) => dayCellDic.GetValueOrDefault(day);

    /// <summary>Groups <see cref="cellList"/> by day, a day made on its first cell, then each day's cells by type.</summary>
    public void GetCellDayDic()
    {
        dayCellDic.Clear();
        foreach (Cell cell in cellList)
        {
            int id = cell.ele.day;
            if (!dayCellDic.TryGetValue(id, out DayCell? day))
            {
                day = new DayCell(this, id);
                dayCellDic.Add(id, day);
            }

            day.cellList.Add(cell);
        }
    }

    public void GetCellDayDic_Type()
    {
        foreach (DayCell day in dayCellDic.Values) day.GetCellTypeDic();
    }

    public void InvockDataChange() => OnDataChange?.Invoke();

    public override void Destroy()
    {
    }

    /// <summary>A period time: an OLE Automation date written as a decimal number.</summary>
    public static DateTime OleDate(string? text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double days) && days is > -657435.0 and < 2958466.0
            ? DateTime.FromOADate(days)
            : throw new InvalidDataException($"{ActivityOpentimeConfig.Table}: \"{text}\" is not a date");

    /// <summary>One task's progress in the open period.</summary>
    public sealed class Cell
    {
        public enum State
        {
            open = 0,
            reward = 1,
            finish = 2,
        }

        public readonly ActivityDailyTask_element ele;

        /// <summary>Reported so far; it keeps growing past the task's count.</summary>
        public int curTime;
        public bool isRewardGot;

        public Cell(ActivityDailyTask_element ele)
            : this(ele, 0, false)
        {
        }

        public Cell(ActivityDailyTask_element ele, int curTime, bool isRewardGot)
        {
            ArgumentNullException.ThrowIfNull(ele);
            this.ele = ele;
            this.curTime = curTime;
            this.isRewardGot = isRewardGot;
        }

        public State CurState => curTime < ele.time ? State.open : isRewardGot ? State.finish : State.reward;

        public int MaxTime => ele.time;

        public int DisPlayCurTime => Math.Min(curTime, ele.time);

        public Type Type => (Type)ele.type;

        public bool UseTarget => ele.target != -1;
    }

    /// <summary>One day of the open period: its cells in table order, and the same cells by type.</summary>
    public sealed class DayCell
    {
        private readonly ActivityDailyTask_UIData owner;

        public readonly int id;
        public readonly List<Cell> cellList = new();
        public readonly Dictionary<Type, List<Cell>> cellTypeDic = new();

        public DayCell(ActivityDailyTask_UIData owner, int id)
        {
            this.owner = owner;
            this.id = id;
        }

        /// <summary>Every cell claimed; a day without cells is finished.</summary>
        public bool IsFinish => cellList.TrueForAll(static c => c.CurState == Cell.State.finish);

        public DayCell? Next => owner.Get(id + 1);

        public DayCell? Last => owner.Get(id - 1);

        public void GetCellTypeDic()
        {
            cellTypeDic.Clear();
            foreach (Cell cell in cellList)
            {
                if (!cellTypeDic.TryGetValue(cell.Type, out List<Cell>? list))
                {
                    list = new List<Cell>();
                    cellTypeDic.Add(cell.Type, list);
                }

                list.Add(cell);
            }
        }
    }
}
