using Valkora.Engine;

namespace Valkora.Platform;

/// <summary>The texts of a local notification.</summary>
public sealed record NotificationTexts(string? Title, string Message, string? Subtitle, string Ticker);

/// <summary>When a local notification fires: a day offset from today, an hour and minute, and the repeat.</summary>
public sealed record NotificationPlanTime(int afterDays, int hour, int minute, NotificationPlanTime.RepeatMode repeatMode)
{
    public enum RepeatMode
    {
        None = 0,
        Daily = 1,
    }
}

/// <summary>One registered notification.</summary>
public sealed record PlannedNotification(int Id, NotificationTexts Texts, NotificationPlanTime Time, string Source);

/// <summary>
/// The desktop's stand-in for the phone's local notifications: a desktop shows none, so the service keeps the
/// registry and the scheduled plan where the game (and its tests) can read them.
/// </summary>
public static class LocalNotificationService
{
    private static readonly EngineLocal<List<PlannedNotification>> s_registered = new(static () => new(), resetsWithEngine: false);
    private static readonly EngineLocal<List<PlannedNotification>> s_scheduled = new(static () => new(), resetsWithEngine: false);

    static LocalNotificationService() => EngineStatics.RegisterReset(static () =>
    {
        s_registered.Value.Clear();
        s_scheduled.Value.Clear();
        IsRegisteredForNotifications = 1;
        Enabled = true;
        InitCount = 0;
        ClearedCount = 0;
    });

    private static readonly EngineLocal<int> s_isRegisteredForNotifications = new(static () => 1, resetsWithEngine: false);

    /// <summary>Greater than 0 when the player allowed notifications.</summary>
    public static int IsRegisteredForNotifications { get => s_isRegisteredForNotifications.Value; set => s_isRegisteredForNotifications.Value = value; }

    private static readonly EngineLocal<bool> s_enabled = new(static () => true, resetsWithEngine: false);

    /// <summary>The stored switch of the settings screen; scheduling does nothing while it is off.</summary>
    public static bool Enabled { get => s_enabled.Value; set => s_enabled.Value = value; }

    /// <summary>The plan last scheduled.</summary>
    public static IReadOnlyList<PlannedNotification> Scheduled => s_scheduled.Value;

    private static readonly EngineLocal<int> s_clearedCount = new(resetsWithEngine: false);
    public static int ClearedCount { get => s_clearedCount.Value; private set => s_clearedCount.Value = value; }

    private static readonly EngineLocal<int> s_initCount = new(resetsWithEngine: false);

    /// <summary>Number of service starts since start-up (one per session start).</summary>
    public static int InitCount { get => s_initCount.Value; private set => s_initCount.Value = value; }

    public static void Init() => InitCount++;

    /// <summary>Clears the delivered notifications; a service not started yet clears nothing, as the phone's does.</summary>
    public static void ClearAllNotification()
    {
        if (InitCount == 0)
        {
            PlatformLog.Warning("The notification service is not started; nothing cleared");
            return;
        }

        ClearedCount++;
    }

    public static void CancelAllNotification() => s_scheduled.Value.Clear();

    public static void RemoveAllNotifications() => s_registered.Value.Clear();

    public static void RegisterNotification(int id, NotificationTexts texts, NotificationPlanTime time, string source) =>
        s_registered.Value.Add(new PlannedNotification(id, texts, time, source));

    public static void ScheduleAllNotification()
    {
        if (!Enabled) return;
        s_scheduled.Value.Clear();
        s_scheduled.Value.AddRange(s_registered.Value);
    }
}
