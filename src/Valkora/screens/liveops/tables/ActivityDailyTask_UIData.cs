using System.Globalization;
using Valkora.Core;
using Valkora.UI.Frame;

namespace Valkora.Screens.Liveops;

/// <summary>
/// The dated daily-task event's state as the home reads it: whether a period is open and how long it still runs.
/// The event stays closed until the event model opens a period at login.
/// </summary>
public sealed class ActivityDailyTask_UIData : UIDataBase
{
    public bool isOpen;

    /// <summary>The open period's row.</summary>
    public ActivityOpentime_element? activityID;

    /// <summary>From now (device clock) to the open period's end; negative once it has passed, zero without a period.</summary>
    public TimeSpan EndLeft => activityID is null ? TimeSpan.Zero : OleDate(activityID.EndTime) - GameClock.LocalNow;

    public override void Destroy()
    {
    }

    /// <summary>A period time: an OLE Automation date written as a decimal number.</summary>
    public static DateTime OleDate(string? text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double days) && days is > -657435.0 and < 2958466.0
            ? DateTime.FromOADate(days)
            : throw new InvalidDataException($"{ActivityOpentimeConfig.Table}: \"{text}\" is not a date");
}
