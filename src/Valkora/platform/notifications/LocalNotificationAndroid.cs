using System.Globalization;
using Newtonsoft.Json;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Platform;

namespace Notification;

/// <summary>The calls the notification back-end makes to the device's notification service.</summary>
public interface INotificationServiceCalls
{
    void Call(string method, params object?[] args);

    string GetNotificationSource();
}

/// <summary>
/// The back-end that plans each notification for the device's notification service: the schedule time, the
/// calls with texts (or a picture and style), cancel by id, clear.
/// </summary>
/// <remarks>
/// Two mends: a text notification is sent with its id, so rescheduling it on every pause or quit replaces it
/// instead of piling up; and the ids scheduled are kept in the stored settings, so cancelling after a restart
/// still reaches them.
/// </remarks>
public sealed class LocalNotificationAndroid : ILocalNotification
{
    public const string ServiceClass = "com.vodovavoro.kardelsdk.NotificationService";
    public const string IdsKey = "local_nt_ids";

    private static readonly EngineLocal<List<int>> s_ids = new(static () => new List<int>());
    private static readonly EngineLocal<INotificationServiceCalls?> s_calls = new();

    /// <summary>The ids scheduled, each once, in the order scheduled.</summary>
    public static List<int> notificationIds => s_ids.Value;

    /// <summary>The device's notification service; the desktop's stand-in unless set before the back-end is made.</summary>
    public static INotificationServiceCalls? Calls { get => s_calls.Value; set => s_calls.Value = value; }

    private readonly INotificationServiceCalls m_calls;

    public LocalNotificationAndroid()
    {
        m_calls = Calls ??= new DesktopNotificationService();
        PlatformLog.Info("[" + LocalNotificationService.LogTag + "] LocalNotificationAndroid:New");
        notificationIds.Clear();
        try
        {
            if (StoredSettings.GetString(IdsKey) is { Length: > 0 } stored && JsonConvert.DeserializeObject<List<int>>(stored) is { } ids)
                notificationIds.AddRange(ids.Distinct());
        }
        catch (JsonException e)
        {
            PlatformLog.Warning("The stored notification ids could not be read: " + e.Message);
        }
    }

    /// <summary>The day offset and repeat seconds of a plan, made at the given moment.</summary>
    public static (int AfterDays, int RepeatSeconds) CalcScheduleTime(NotificationPlanTime plan, DateTime now)
    {
        ArgumentNullException.ThrowIfNull(plan);
        int afterDays = plan.afterDays;
        DateTime planned = now.Date.AddHours(plan.hour).AddMinutes(plan.minute).AddDays(afterDays);
        (int repeat, int step) = plan.repeatMode switch
        {
            NotificationPlanTime.RepeatMode.Daily => (86400, 1),
            NotificationPlanTime.RepeatMode.Weekly => (604800, 7),
            NotificationPlanTime.RepeatMode.Monthly => (2592000, 30),
            _ => (0, 0),
        };
        if (step == 0) return (afterDays, 0);
        if (planned < now) afterDays += step;
        return (afterDays, repeat);
    }

    /// <summary>A colour as "#" and two upper-case hexadecimal digits per channel, from channels 0-1.</summary>
    public static string Hex(float[] rgba, bool withAlpha)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        static string C(float v) => ((int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f)).ToString("X2", CultureInfo.InvariantCulture);
        return withAlpha ? "#" + C(rgba[3]) + C(rgba[0]) + C(rgba[1]) + C(rgba[2]) : "#" + C(rgba[0]) + C(rgba[1]) + C(rgba[2]);
    }

    public void ScheduleNotification(LocalNotificationData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        (int afterDays, int repeat) = CalcScheduleTime(data.planTime, GameClock.LocalNow);
        if (LocalNotificationService.logEnable)
            PlatformLog.Info("[" + LocalNotificationService.LogTag + "] " + string.Format(CultureInfo.InvariantCulture, "ScheduleLocalNotification: {0}", data));
        string? picture = data.AndroidPicturePath;
        if (string.IsNullOrEmpty(picture) || data.androidStyle is null)
        {
            m_calls.Call("SetNotification", data.notificationId, Device.ProductName, afterDays, data.planTime.hour, data.planTime.minute, repeat,
                data.texts.AndroidTitle, data.texts.AndroidMessage, data.texts.androidTicker, data.notificationSource);
        }
        else
        {
            var style = data.androidStyle;
            m_calls.Call("SetNotificationWithImage", data.notificationId, afterDays, data.planTime.hour, data.planTime.minute, repeat,
                data.texts.AndroidTitle, data.texts.AndroidMessage, data.texts.androidTicker, picture,
                Hex(style.textColor, false), Hex(style.textStrokeColor, true), style.textWidthOffset, style.textFontName, data.notificationSource);
        }
        if (!notificationIds.Contains(data.notificationId))
        {
            notificationIds.Add(data.notificationId);
            StoredSettings.SetString(IdsKey, JsonConvert.SerializeObject(notificationIds));
        }
    }

    public void RegisterForNotifications(Action<int>? callback) => callback?.Invoke(1);

    public bool IsRegisteredForNotifications() => true;

    public void CancelNotification(int id) => m_calls.Call("CancelNotification", id);

    public void CancelAllNotification()
    {
        foreach (int id in notificationIds) m_calls.Call("CancelNotification", id);
    }

    public void ClearAllNotification()
    {
        m_calls.Call("CleanAllNotifications");
        m_calls.Call("ClearIntent");
    }

    public string GetOpenSource() => m_calls.GetNotificationSource();

    public void OpenNotificationSettings() => m_calls.Call("OpenNotificationSettings");
}

/// <summary>A do-nothing back-end: registration answers 1 at once, registered is true, the open source is empty.</summary>
public sealed class LocalNotificationEditor : ILocalNotification
{
    public void ScheduleNotification(LocalNotificationData data)
    {
    }

    public void RegisterForNotifications(Action<int>? callback) => callback?.Invoke(1);

    public bool IsRegisteredForNotifications() => true;

    public void CancelNotification(int id)
    {
    }

    public void CancelAllNotification()
    {
    }

    public void ClearAllNotification()
    {
    }

    public string GetOpenSource() => string.Empty;

    public void OpenNotificationSettings()
    {
    }
}

/// <summary>
/// The desktop's notification service: a desktop shows no phone notifications, so it keeps what is scheduled (by
/// id, a later one replacing an earlier) and writes every call to the platform record.
/// </summary>
public sealed class DesktopNotificationService : INotificationServiceCalls
{
    /// <summary>A scheduled notification as the service holds it.</summary>
    public sealed record Scheduled(int Id, int AfterDays, int Hour, int Minute, int RepeatSeconds, string Title, string Message, string Source);

    private readonly SortedDictionary<int, Scheduled> m_scheduled = new();

    public IReadOnlyCollection<Scheduled> Planned => m_scheduled.Values;

    public int Cleared { get; private set; }

    public void Call(string method, params object?[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var props = new List<KeyValuePair<string, object?>>(args.Length);
        for (int i = 0; i < args.Length; i++) props.Add(new KeyValuePair<string, object?>("arg" + i.ToString(CultureInfo.InvariantCulture), args[i]));
        PlatformRecord.Add(PlatformService.Notifications, "call", method, props);
        switch (method)
        {
            case "SetNotification":
                m_scheduled[(int)args[0]!] = new Scheduled((int)args[0]!, (int)args[2]!, (int)args[3]!, (int)args[4]!, (int)args[5]!, (string)args[6]!, (string)args[7]!, (string)args[9]!);
                break;
            case "SetNotificationWithImage":
                m_scheduled[(int)args[0]!] = new Scheduled((int)args[0]!, (int)args[1]!, (int)args[2]!, (int)args[3]!, (int)args[4]!, (string)args[5]!, (string)args[6]!, (string)args[^1]!);
                break;
            case "CancelNotification":
                m_scheduled.Remove((int)args[0]!);
                break;
            case "CleanAllNotifications":
                Cleared++;
                break;
        }
    }

    public string GetNotificationSource() => string.Empty;
}
