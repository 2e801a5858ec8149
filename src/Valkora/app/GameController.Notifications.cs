/*
 * Rebuilds the reminder list from the clock and the player's records.
 * AddAndScheduleAllNotification clears the old reminders, adds new ones through Register under
 * fixed ids 1 to 8, and schedules them together at the end. DayOffset turns a target moment into
 * the day count that goes with a fixed hour. Without records the chest reminder is skipped and
 * energy counts as full now.
 */
using Notification;
using Quorvane.Common;
using Valkora.Core;
using Valkora.Net;
using Valkora.Platform;
using Valkora.PlayerData;

namespace Valkora.App;

/// <summary>The local notification plan renewed on every pause or quit: at most eight reminders.</summary>
public sealed partial class GameController
{
    /// <summary>Replaces the plan with one computed from the player's state now.</summary>
    public void AddAndScheduleAllNotification()
    {
        if (!LocalNotificationService.IsRegisteredForNotifications()) return;
        LocalNotificationService.CancelAllNotification();
        LocalNotificationService.RemoveAllNotifications();
        string fullStamina = Localized("full_stamina");
        string chest = Localized("chest_available_1");
        string offline = Localized("offlinereward_full");
        string enemy = Localized("enemyapproaching");
        DateTime now = GameClock.LocalNow;

        Register(1, offline, "offlinereward_full", DayOffset(now, now.AddHours(12), 12), 12, NotificationPlanTime.RepeatMode.Daily);

        UserData? records = userData;
        if (records is not null && records.FreeEquipBoxCount >= 1)
        {
            // The wait runs from the recorded free chest, or from now when no time is recorded.
            DateTime b = records.LastFreeEquipTime > 0 ? TimeUtil.SecToDateTime(records.LastFreeEquipTime) : now;
            Register(2, chest, "chest_available_1", DayOffset(now, b.AddSeconds(GameConst.FREE_LOW_EQUIP_INTERVAL_TIME), 18), 18, NotificationPlanTime.RepeatMode.None);
        }

        int d = DayOffset(now, now.AddHours(48), 14);
        for (int i = 0; i < 4; i++)
        {
            // Ids 3 to 6, two days apart: at 09:00 d is 2, giving days 2, 4, 6 and 8.
            Register(3 + i, enemy, "enemyapproaching", d + (2 * i), 14, NotificationPlanTime.RepeatMode.None);
        }

        DateTime e = now;
        int f = 0;
        if (records is not null && records.EnergyCount < GameConst.ENERGY_LIMIT)
        {
            // Seconds until energy is full: missing points times the interval, less the time since
            // the last recovery. The cast keeps the product from overflowing int.
            long s = ((long)GameConst.ENERGY_RECOVER_INTERVAL * (GameConst.ENERGY_LIMIT - records.EnergyCount))
                + records.LastPowerRcvrSec - NetworkManager.Instance.GetServerTime();
            e = now.AddSeconds(s).AddMinutes(1);
            f = (int)(e - now).TotalDays;
        }

        // Full at 08:00 registers both reminders, at 15:00 just the 20:00 one.
        if (e.Hour < 10) Register(7, fullStamina, "energy_full", f, 10, NotificationPlanTime.RepeatMode.Daily);
        if (e.Hour < 20) Register(8, fullStamina, "energy_full", f, 20, NotificationPlanTime.RepeatMode.Daily);
        LocalNotificationService.ScheduleAllNotification();
    }

    // Whole days from now to the target, truncated; a target at or after the hour moves a day later first.
    private static int DayOffset(DateTime now, DateTime target, int hour)
    {
        // Now 10:00, target 20:00, hour 18: the target becomes 34 hours away, giving 1.
        if (target.Hour >= hour) target = target.AddHours(24);
        return (int)(target - now).TotalDays;
    }

    private static void Register(int id, string message, string source, int afterDays, int hour, NotificationPlanTime.RepeatMode repeat) =>
        LocalNotificationService.AddNotification(id, new NotificationTexts(null, message, null, string.Empty), new NotificationPlanTime(afterDays, hour, 0, repeat), source);

    private static string Localized(string key) => TextLocalization.GetLocalization?.Invoke(key) ?? key;
}
