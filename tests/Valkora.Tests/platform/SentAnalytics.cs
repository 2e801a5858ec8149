using Valkora.Core;
using Valkora.Platform;

namespace Valkora.Tests.Platform;

/// <summary>One analytics report as the tests read it: a flow with its reason, a design event, a progression.</summary>
public sealed record AnalyticsEvent(string Kind, int FlowDirection, int Type, float Amount, AddOrCostType Reason, string GoodsId, string EventText = "");

/// <summary>
/// Reads what the game-analytics service received out of the platform record. A flow's reason is the one its
/// event-analytics twin carries (every flow reaches both services, the event analytics first).
/// </summary>
public static class SentAnalytics
{
    public static IReadOnlyList<AnalyticsEvent> Events
    {
        get
        {
            var events = new List<AnalyticsEvent>();
            AddOrCostType reason = AddOrCostType.none;
            foreach (var e in PlatformRecord.Entries)
            {
                if (e.Service == PlatformService.EventAnalytics && e["change_reason"] is string r)
                {
                    reason = Enum.TryParse(r, out AddOrCostType parsed) ? parsed : AddOrCostType.none;
                    continue;
                }
                if (e.Service != PlatformService.GameAnalytics) continue;
                switch (e.Kind)
                {
                    case "design":
                        events.Add(new AnalyticsEvent("design", 0, 0, 0f, AddOrCostType.none, string.Empty, e.Name));
                        break;
                    case "progression":
                        events.Add(new AnalyticsEvent("progression " + e.Name, 0, 0, e["score"] is int s ? s : 0f, AddOrCostType.none, string.Empty, (string)e["level"]!));
                        break;
                    case "resource":
                        string currency = (string)e["currency"]!;
                        bool isResource = Enum.TryParse(currency, out ResourceType kind);
                        int type = isResource ? (int)kind : (int)Enum.Parse<ItemType>(currency);
                        events.Add(new AnalyticsEvent(isResource ? "resource" : "prop", e.Name == "source" ? 1 : 2, type, (float)e["amount"]!, reason, string.Empty));
                        break;
                }
            }
            return events;
        }
    }
}

/// <summary>The stand-in video the game is showing, played as a player would.</summary>
public static class TestVideo
{
    public static RewardedVideoStandIn Current => RewardedVideoStandIn.Current ?? throw new InvalidOperationException("no video was asked for");

    /// <summary>Waits the video out and closes it: the reward is earned.</summary>
    public static void Watch() => Current.WatchToEnd();

    /// <summary>Closes the video before its end: no reward.</summary>
    public static void CloseEarly() => Current.Close();

    public static bool Playing => RewardedVideoStandIn.Current?.Playing ?? false;
}

/// <summary>The payments the event analytics received: diamonds, price, product.</summary>
public static class SentPayments
{
    public static IReadOnlyList<(int Diamonds, int Price, string ProductId)> All =>
        PlatformRecord.Of(PlatformService.EventAnalytics).Where(e => e.Name == "payment")
            .Select(e => ((int)e["diamond_amount"]!, (int)e["pay_amount"]!, (string)e["payment_id"]!)).ToArray();
}

/// <summary>The notifications the game planned and what the desktop's notification service holds.</summary>
public static class TestNotifications
{
    public sealed record Planned(int Id, int afterDays, int hour, global::Notification.NotificationPlanTime.RepeatMode repeatMode);

    /// <summary>The registry, in registration order.</summary>
    public static IReadOnlyList<Planned> Plan => global::Notification.LocalNotificationService.localNotifyDataMaps.Values
        .Select(d => new Planned(d.notificationId, d.planTime.afterDays, d.planTime.hour, d.planTime.repeatMode)).ToArray();

    public static global::Notification.DesktopNotificationService Service =>
        global::Notification.LocalNotificationAndroid.Calls as global::Notification.DesktopNotificationService
        ?? throw new InvalidOperationException("the notification back-end was not started");

    /// <summary>A back-end whose player refused notifications.</summary>
    public sealed class Refused : global::Notification.ILocalNotification
    {
        public void ScheduleNotification(global::Notification.LocalNotificationData data) => throw new InvalidOperationException("scheduled without permission");
        public void RegisterForNotifications(Action<int>? callback) => callback?.Invoke(0);
        public bool IsRegisteredForNotifications() => false;
        public void CancelNotification(int id) => throw new InvalidOperationException("cancelled without permission");
        public void CancelAllNotification() => throw new InvalidOperationException("cancelled without permission");
        public void ClearAllNotification() => throw new InvalidOperationException("cleared without permission");
        public string GetOpenSource() => string.Empty;
        public void OpenNotificationSettings()
        {
        }
    }
}

/// <summary>Named events as the services got them.</summary>
public static class SentNames
{
    /// <summary>
    /// The named moments of the fan-out, read where the first game analytics got them ("GA" + the name) and given
    /// back without that prefix.
    /// </summary>
    public static IReadOnlyList<string> Moments => PlatformRecord.Of(PlatformService.GameAnalytics)
        .Where(e => e.Kind == "design" && e.Name.StartsWith("GA", StringComparison.Ordinal)).Select(e => e.Name[2..]).ToArray();

    /// <summary>Every name the two game analytics and the app analytics got, in order.</summary>
    public static IReadOnlyList<string> All => PlatformRecord.Entries
        .Where(e => (e.Service == PlatformService.GameAnalytics && e.Kind == "design") || (e.Service == PlatformService.SecondGameAnalytics && e.Kind == "event")
            || (e.Service == PlatformService.AppAnalytics && e.Kind == "event"))
        .Select(e => e.Name).ToArray();
}
