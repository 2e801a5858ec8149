/*
 * Turns game moments into named event records, and player-profile updates into profile records,
 * and adds both to the platform record under the event-analytics service. Events pass through
 * Track, setup and profile calls through Sdk, and UpdateCost writes its ready-made dictionary
 * directly. GameAnalyticsMgr and TalkingDataManager call in here with currency, item, custom and
 * login events, so one moment can land in several services. Balances and levels are read from the
 * current player while a record is built, so a caller has to apply a change before reporting it if
 * the "after" values are to include it.
 */
using System.Globalization;
using Valkora.Core;
using Valkora.Engine;
using Debug = Valkora.Core.Debug;

namespace Valkora.Platform;

/// <summary>
/// The event-analytics reporting: the game's moments as named events with their properties, and the player's
/// profile properties. The SDK is our stand-in: everything it receives goes to the platform record.
/// </summary>
public sealed class ThinkingAnalyticsMgr
{
    private const string Channel = "GoolePlay";
    private static readonly EngineLocal<ThinkingAnalyticsMgr?> s_instance = new();
    /// <summary>
    /// The factory makes APPID readable as a non-null string before SetAppID has run.
    /// </summary>
    private static readonly EngineLocal<string> s_appId = new(static () => string.Empty);

    /// <summary>The SDK instance id passed with every call; empty selects the default instance.</summary>
    public static string APPID { get => s_appId.Value; private set => s_appId.Value = value; }

    /// <summary>
    /// Built on first access and kept in the EngineLocal slot, so the key check in the constructor
    /// runs once per instance and not once per event.
    /// </summary>
    public static ThinkingAnalyticsMgr GetInstences => s_instance.Value ??= new ThinkingAnalyticsMgr();

    private ThinkingAnalyticsMgr() => PlatformKeys.Check("Event analytics", PlatformKeys.Current.thinkingAppId);

    public static void SetAppID(string id) => APPID = id;

    /// <summary>The SDK's distinct id of this device.</summary>
    public static string DistinctId => "ta-" + Device.UniqueIdentifier;

    /// <summary>The SDK's device id.</summary>
    public static string DeviceId => Device.UniqueIdentifier;

    private static string Platform => Device.Platform.ToString();

    private static DateTime Now => GameClock.LocalNow;

    /// <summary>
    /// Looked up again on each use, so every record takes the player's values at the moment it is
    /// built.
    /// </summary>
    private static IAnalyticsPlayer Player => PlatformServices.Player;

    /// <summary>The dynamic super properties the SDK asks for before each event.</summary>
    public static Dictionary<string, object?> DynamicProp() => new() { ["vip_level"] = 0, ["role_level"] = Player.Level };

    /// <summary>
    /// IsPlayerLogin runs this at each call. On a first start TalkingDataManager sends Register and
    /// then Login, so these three records are written twice.
    /// </summary>
    public void Init()
    {
        Sdk("identify", DistinctId);
        Sdk("enable_auto_track", "all");
        Sdk("set_super_properties", string.Empty, Props.Of(("channel", Channel), ("platform", Platform)));
    }

    /// <summary>
    /// Types other than Register and Login produce no event, yet still get the setup records before
    /// and the dynamic-property record after.
    /// </summary>
    public void IsPlayerLogin(PlayerLoginType type)
    {
        Init();
        if (type == PlayerLoginType.Register)
        {
            // The country comes from the region settings of the system, not from a location
            // lookup. Now is read separately for the two dates, so they can differ by a fraction
            // of a second.
            Sdk("user_set_once", string.Empty, Props.Of(("distinct_id", DistinctId), ("register_time", Now), ("create_date", Now), ("channel", Channel),
                ("sever", string.Empty), ("cdkey", string.Empty), ("country", RegionInfo.CurrentRegion.DisplayName), ("platform", Platform)));
            Track("register");
        }
        else if (type == PlayerLoginType.Login)
        {
            Track("login");
        }
        // Records the name of the DynamicProp method, not its values; nameof keeps the text in
        // step if the method is renamed.
        Sdk("set_dynamic_super_properties", nameof(DynamicProp));
    }

    /// <summary>The quit snapshot of the player's profile.</summary>
    public void PlayerLogout()
    {
        // Read once and sent under both version keys below, so the two agree.
        string version = Device.AppVersion;
        Sdk("user_set", string.Empty, Props.Of(("guild_id", string.Empty), ("guild_name", string.Empty), ("guild_level", 0), ("vip_level", 0),
            ("current_level", Player.Level), ("last_login_time", Now), ("total_pay_amount", Player.Diamonds), ("device_id", DeviceId),
            ("app_version", version), ("game_version", version), ("star_total", Player.Stars), ("spirit_total", Player.Energy),
            ("customs_pass_progress", Player.Progress)));
    }

    /// <summary>
    /// Nothing here checks for an earlier payment: each call adds a record, and only the
    /// "user_set_once" kind marks the values as first-time ones.
    /// </summary>
    public void SetFirstPayInfo(string level) => Sdk("user_set_once", string.Empty, Props.Of(("first_pay_level", level), ("first_pay_time", Now)));

    public void UpdateRoleName(string name) => Sdk("user_set", string.Empty, Props.Of(("role_name", name)));

    /// <summary>
    /// Sends an increment, not a total, so it has to be called once for each ad.
    /// </summary>
    public void AddADNum() => Sdk("user_add", string.Empty, Props.Of(("total_ad_amount", 1)));

    /// <summary>
    /// OnEvent_TD passes its action id here, so a login also shows up as "activity_attend" with the
    /// activity type "TD__login".
    /// </summary>
    public void OnEvent(string activityType) => Track("activity_attend", ("activity_type", activityType), ("activity_ok", 1));

    /// <summary>
    /// Type 1 is a gain and any other number a consumption. From NewResourceEvent, flow 2 with
    /// amount 12.7 arrives as type 0 and num 12, and becomes "diamond_consume" with 12.
    /// </summary>
    public void OnDiamondEvent(string changeReason, int type, int num, string changDetail)
    {
        // The balance is read, not computed from num: for a cost of 20 out of 50, it reports 30
        // only if the diamonds were already deducted.
        if (type == 1) Track("diamond_get", ("change_reason", changeReason), ("diamond__change_after", Player.Diamonds), ("diamond__get_amount", num));
        else Track("diamond_consume", ("change_reason", changeReason), ("diamond__change_after", Player.Diamonds), ("change_detail", changDetail), ("diamond__consume_amount", num));
    }

    public void OnResourceEvent(ResourceType kind, string changeReason, int getOrCost, int num, string changDetail)
    {
        // NewResourceEvent routes diamonds to OnDiamondEvent, so this only separates stars from
        // the rest; every kind but star reports the energy balance.
        int after = kind == ResourceType.star ? Player.Stars : Player.Energy;
        if (getOrCost == 1) Track("resource_get", ("change_reason", changeReason), ("resource_type", kind.ToString()), ("resource_sum_after", after));
        else Track("resource_cost", ("change_reason", changeReason), ("resource_type", kind.ToString()), ("resource_sum_after", after), ("change_detail", changDetail), ("resource_changed_amount", num));
    }

    public void OnPropEvent(ItemType item, string changeReason, int getOrCost, int num, string changDetail)
    {
        // The count is looked up by the enum's number while the event carries its name, so
        // renumbering ItemType changes the lookup and renaming a member changes the reported id.
        int after = Player.ItemCount((int)item);
        if (getOrCost == 1) Track("props_get", ("item_id", item.ToString()), ("change_reason", changeReason), ("item_change_after", after), ("item_get_amount", num));
        else Track("props_consume", ("item_id", item.ToString()), ("change_reason", changeReason), ("item_change_after", after), ("change_detail", changDetail), ("item_consume_amount", num));
    }

    public void OnMissionEvent(string missionId, string missionType, string isOk) =>
        Track("mission", ("event_id", missionId), ("event_type", missionType), ("event_ok", isOk), ("reward_level", Player.Level));

    public void OnDevProgressStatus(string type, string itemId, int level, int equipId, int rarity, int siteId)
    {
        // Only the text "1" adds hero, site and rarity, with equipId sent as "hero_id"; for other
        // types those three arguments are dropped.
        if (type == "1") Track("devprogressstatus", ("dev_type", type), ("dev_level", level), ("item_id", itemId), ("hero_id", equipId), ("site_id", siteId), ("rarity", rarity));
        else Track("devprogressstatus", ("dev_type", type), ("dev_level", level), ("item_id", itemId));
    }

    public void OnRoleSnapshot(string type, string itemId, int level, int siteId, int rarity)
    {
        _ = siteId;
        _ = rarity;
        if (type == "1") Track("role_snapshot", ("dev_type", type), ("dev_level", level), ("item_id", itemId), ("hero_id", "1"), ("site_id", "1"), ("rarity", "1"));
        else Track("role_snapshot", ("dev_type", type), ("dev_level", level), ("item_id", itemId));
    }

    /// <summary>
    /// Grant the diamonds before calling: with 100 held and 60 bought, "diamond__change_after" is
    /// 160 only if they were already added.
    /// </summary>
    public void Payment(int diamondAmount, int payAmount, string paymentId) =>
        Track("payment", ("currency_type", "$"), ("diamond_amount", diamondAmount), ("pay_amount", payAmount), ("payment_id", paymentId), ("order_id", "00000"), ("diamond__change_after", Player.Diamonds));

    /// <summary>
    /// The goods pool id travels under "change_reason", and the result is sent as one text without
    /// being split.
    /// </summary>
    public void DrawCard(string drawType, string goodsPoolId, string result) =>
        Track("draw_card", ("draw_type", drawType), ("change_reason", goodsPoolId), ("hero_list", result));

    public void OnRoguelike(int messageType, int adsense, int reward) =>
        Track("OnRoguelike", ("message_type", messageType), ("adsense", adsense), ("reward", reward));

    /// <summary>The attribution's conversion data, sent as it was received.</summary>
    public void UpdateCost(IReadOnlyDictionary<string, object?> conversionData)
    {
        ArgumentNullException.ThrowIfNull(conversionData);
        // Bypasses Track because the data is already keyed; Track takes tuples and would need them
        // repacked.
        PlatformRecord.Add(PlatformService.EventAnalytics, "track", "cost", conversionData);
    }

    /// <summary>
    /// Each call adds a record; there is no first-time check here, only the device id sent along as
    /// "#first_check_id".
    /// </summary>
    public void OnEventPlayerAdd() =>
        Track("ta_app_playerAdd", ("distinct_id", DistinctId), ("country", RegionInfo.CurrentRegion.DisplayName), ("platform", Platform), ("#first_check_id", DeviceId));

    /// <summary>A watched video's "OnRoguelike" numbers by the place it was asked from.</summary>
    public void AdSuccessLog(AdPoint adPoint)
    {
        (int m, int a, int r) = adPoint switch
        {
            AdPoint.FreeEnergy => (2, 2, 2),
            AdPoint.RefreshSkillReward => (9, 6, 8),
            AdPoint.Revival => (8, 6, 7),
            AdPoint.FreeEquipment => (3, 3, 3),
            AdPoint.DoubleOfflineReward => (1, 1, 1),
            AdPoint.DoubleBattleReward => (10, 6, 9),
            AdPoint.SurpAllBattleReward => (11, 6, 10),
            AdPoint.DoubleStageReward => (7, 5, 6),
            AdPoint.DoublePlayerUpgradeReward => (13, 2, 11),
            AdPoint.DailyGiftStar => (4, 4, 1),
            AdPoint.DailyGiftResource => (5, 4, 4),
            AdPoint.DailyGiftDiamond => (6, 4, 5),
            AdPoint.ActivityDailyTask => (14, 7, 12),
            _ => (0, 0, 0),
        };
        // The listed places all have a non-zero first number, so 0 means the fallback was taken.
        // The message says that the type does not exist, and the event is still sent with three
        // zeros. Revival, by contrast, gives message type 8, adsense 6 and reward 7.
        if (m == 0) Debug.LogError("类型不存在");
        OnRoguelike(m, a, r);
    }

    /// <summary>
    /// Fixes the kind to "track", so the event name is the record's name and callers list only
    /// their pairs.
    /// </summary>
    private static void Track(string name, params (string Key, object? Value)[] properties) =>
        PlatformRecord.Add(PlatformService.EventAnalytics, "track", name, Props.Of(properties));

    /// <summary>
    /// The caller picks the kind; properties stay null for calls such as "identify" that carry only
    /// a name.
    /// </summary>
    private static void Sdk(string kind, string name, IEnumerable<KeyValuePair<string, object?>>? properties = null) =>
        PlatformRecord.Add(PlatformService.EventAnalytics, kind, name, properties);
}
