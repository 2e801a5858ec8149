/*
 * Keeps the planned notifications in memory by id, loads and saves the on/off switch, and forwards
 * scheduling, cancelling and permission calls to a back-end. Init comes first: until a back-end is
 * set, the forwarding calls do nothing or answer false or an empty text. Notifications are then
 * added, and ScheduleAllNotification hands them over in order if the switch is on. The registry
 * itself is not stored; LocalNotificationAndroid separately stores the ids it has scheduled.
 */
using Newtonsoft.Json;
using Valkora.Engine;

namespace Notification;

/// <summary>A notification back-end.</summary>
public interface ILocalNotification
{
    void ScheduleNotification(LocalNotificationData data);

    /// <summary>
    /// Both back-ends, LocalNotificationAndroid and LocalNotificationEditor, invoke the callback
    /// with 1 before this returns.
    /// </summary>
    void RegisterForNotifications(Action<int>? callback);

    bool IsRegisteredForNotifications();

    void CancelNotification(int id);

    /// <summary>
    /// LocalNotificationAndroid cancels id by id from its own stored list, so ids scheduled in an
    /// earlier run are reached even when the registry is empty.
    /// </summary>
    void CancelAllNotification();

    void ClearAllNotification();

    string GetOpenSource();

    void OpenNotificationSettings();
}

/// <summary>
/// The registry of planned notifications by id, the stored on/off switch ("local_nt") and the hand-over of each
/// notification to the back-end.
/// </summary>
public static class LocalNotificationService
{
    public const string PREFS_KEY_LOCALNT = "local_nt";
    public const string LogTag = "notify";

    /// <summary>The stored switch record.</summary>
    public sealed class LocalNotificationPrstData
    {
        /// <summary>
        /// Above 0 means on, so notifications are enabled when no record is stored.
        /// </summary>
        public int enable = 1;
        public bool iOSNativeRegDlgShown;
    }

    private static readonly EngineLocal<bool> s_logEnable = new();
    private static readonly EngineLocal<LocalNotificationPrstData> s_prstData = new(static () => new LocalNotificationPrstData());
    private static readonly EngineLocal<ILocalNotification?> s_impl = new();
    // Registration order matters for scheduling, and a second add of an id replaces the first in its place.
    private static readonly EngineLocal<List<int>> s_order = new(static () => new List<int>());
    /// <summary>
    /// Must hold the same ids as s_order: scheduling looks up each ordered id here, and one removed
    /// only from this map would throw.
    /// </summary>
    private static readonly EngineLocal<Dictionary<int, LocalNotificationData>> s_maps = new(static () => new Dictionary<int, LocalNotificationData>());

    public static bool logEnable { get => s_logEnable.Value; set => s_logEnable.Value = value; }

    public static LocalNotificationPrstData prstData { get => s_prstData.Value; set => s_prstData.Value = value; }

    public static ILocalNotification? localNotificationImpl { get => s_impl.Value; set => s_impl.Value = value; }

    /// <summary>The registry: notification id to its data.</summary>
    public static Dictionary<int, LocalNotificationData> localNotifyDataMaps => s_maps.Value;

    /// <summary>Loads the switch record, then makes the back-end.</summary>
    public static void Init()
    {
        LoadPrstData();
        localNotificationImpl = new LocalNotificationAndroid();
    }

    private static void LoadPrstData()
    {
        // Without a stored record the current switch data stays as it is.
        if (!StoredSettings.HasKey(PREFS_KEY_LOCALNT)) return;
        try
        {
            // Fills the existing object, so fields absent from the text keep their values:
            // {"enable":0} changes only the switch.
            JsonConvert.PopulateObject(StoredSettings.GetString(PREFS_KEY_LOCALNT), prstData);
        }
        catch (JsonException e)
        {
            PlatformLog.Error(e.Message);
            // A failed read may have filled some fields already, so the whole record goes back to
            // its defaults. The stored text stays until the next save.
            prstData = new LocalNotificationPrstData();
        }
    }

    private static void SavePrstData()
    {
        StoredSettings.SetString(PREFS_KEY_LOCALNT, JsonConvert.SerializeObject(prstData));
        StoredSettings.Save();
    }

    public static void AddNotification(int id, NotificationTexts texts, NotificationPlanTime planTime, string source) =>
        Put(new LocalNotificationData(id, texts, planTime, source));

    public static void AddNotification(int id, NotificationTexts texts, NotificationImages images, NotificationPlanTime planTime, string source) =>
        Put(new LocalNotificationData(id, texts, images, planTime, source));

    private static void Put(LocalNotificationData data)
    {
        // Has to run before the map is written, or a new id would look known and never enter the
        // order. Adding 1, 2 and then 1 again keeps the order 1, 2 with the newer data for 1.
        if (!localNotifyDataMaps.ContainsKey(data.notificationId)) s_order.Value.Add(data.notificationId);
        localNotifyDataMaps[data.notificationId] = data;
    }

    /// <summary>Empties the registry; what was scheduled stays scheduled.</summary>
    public static void RemoveAllNotifications()
    {
        s_order.Value.Clear();
        localNotifyDataMaps.Clear();
    }

    public static int NotificationCount => localNotifyDataMaps.Count;

    /// <summary>Hands every registered notification, in registration order, to the back-end while the switch is on.</summary>
    public static void ScheduleAllNotification()
    {
        // With the switch off nothing new is handed over, but what the back-end already holds is
        // not cancelled.
        if (prstData.enable < 1 || localNotificationImpl is null) return;
        foreach (int id in s_order.Value) localNotificationImpl.ScheduleNotification(localNotifyDataMaps[id]);
    }

    public static void CancelAllNotification() => localNotificationImpl?.CancelAllNotification();

    public static void ClearAllNotification() => localNotificationImpl?.ClearAllNotification();

    public static bool IsRegisteredForNotifications() => localNotificationImpl?.IsRegisteredForNotifications() ?? false;

    /// <summary>
    /// Without a back-end the callback is not invoked, so a caller must not wait for it before
    /// Init.
    /// </summary>
    public static void RegisterForNotifications(Action<int>? callback) => localNotificationImpl?.RegisterForNotifications(callback);

    public static void OpenNotificationSettings() => localNotificationImpl?.OpenNotificationSettings();

    public static string GetOpenSource() => localNotificationImpl?.GetOpenSource() ?? string.Empty;

    public static bool GetEnabled() => prstData.enable > 0;

    /// <summary>
    /// Only changes and saves the switch; scheduling or cancelling is left to the caller. An
    /// unchanged value skips the write. Numbers are stored as given: 2 counts as on, 0 and -1 as
    /// off.
    /// </summary>
    public static void SetEnabled(int value)
    {
        if (value == prstData.enable) return;
        prstData.enable = value;
        SavePrstData();
    }

    public static bool IOSNativeRegisterDialogShown => prstData.iOSNativeRegDlgShown;

    public static string SaveNotificationImage(Texture2D? picture, int id)
    {
        _ = picture;
        _ = id;
        return string.Empty;
    }

    public static string CombineNotificationDataPath(string folder) => Path.Combine(folder, PREFS_KEY_LOCALNT);
}
