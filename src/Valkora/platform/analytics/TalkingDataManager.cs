using System.Globalization;
using Valkora.Core;
using Valkora.Engine;

namespace Valkora.Platform;

/// <summary>
/// The second game-analytics reporting and the login report that tells every analytics service whether this start
/// is the first on the device. Its device id is the analytics device id of the whole game ("DeviceID").
/// </summary>
public sealed class TalkingDataManager
{
    /// <summary>Stored setting of the analytics device id, written on the first start on the device.</summary>
    public const string DeviceIdKey = "DeviceID";

    /// <summary>Kinds of a level event.</summary>
    public enum LvUpType
    {
        upGrade = 0,
    }

    private static readonly EngineLocal<TalkingDataManager?> s_instance = new();

    public static TalkingDataManager Instance => s_instance.Value ??= new TalkingDataManager();

    /// <summary>The SDK account, set from the device id by <see cref="Init"/>.</summary>
    public string? account { get; private set; }

    private TalkingDataManager()
    {
        var keys = PlatformKeys.Current;
        PlatformKeys.Check("Second game analytics", keys.talkingDataAppId);
        Sdk("start", string.Empty, Props.Of(("channel", keys.talkingDataChannel)));
    }

    /// <summary>The SDK's device id.</summary>
    public static string CreateDeviceID() => "td-" + Device.UniqueIdentifier;

    public void Init()
    {
        account = CreateDeviceID();
        Sdk("account", account);
        IsPlayerLogin();
    }

    /// <summary>A first start on the device stores "DeviceID" and registers; every start logs in.</summary>
    public void IsPlayerLogin()
    {
        if (string.IsNullOrEmpty(StoredSettings.GetString(DeviceIdKey)))
        {
            StoredSettings.SetString(DeviceIdKey, CreateDeviceID());
            StoredSettings.Save();
            PlayerLoginSendMessage(PlayerLoginType.Register, 0);
        }
        PlayerLoginSendMessage(PlayerLoginType.Login, 0);
    }

    /// <summary>One login or register message to every service, in order.</summary>
    public void PlayerLoginSendMessage(PlayerLoginType type, int adType)
    {
        var values = Props.TimeKey(adType, GameClock.LocalNow.ToString(CultureInfo.CurrentCulture));
        AppsFlyerManager.GetInstences.PlayerLoginSendMessage(type, adType);
        OnEvent_TD(type switch
        {
            PlayerLoginType.Register => "TD__register",
            PlayerLoginType.Login => "TD__login",
            _ => "rewardVideo",
        }, values);
        GameAnalyticsMgr.GetInstences.PlayerLoginSendMessage_GA(type, adType);
        ThinkingAnalyticsMgr.GetInstences.IsPlayerLogin(type);
    }

    /// <summary>A custom event, mirrored first to the event analytics as "activity_attend".</summary>
    public void OnEvent_TD(string actionId, IReadOnlyDictionary<string, object?> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        ThinkingAnalyticsMgr.GetInstences.OnEvent(actionId);
        Sdk("event", actionId, values);
    }

    public void ShowReward(AdPoint adPoint, RewardType type, ADPlaceType adType) =>
        OnEvent_TD(type switch
        {
            RewardType.playReward => "TD_showRewardedVideo:" + adPoint,
            RewardType.exitReward => "TD_exitReward:" + adPoint,
            RewardType.errorReward => "TD_errorReward:" + adPoint,
            _ => "rewardVideo",
        }, Props.TimeKey((int)adType, FrameTime));

    public void PlaneLvUp(string level, LvUpType type, int adType) =>
        OnEvent_TD(type == LvUpType.upGrade ? "TD_UpGrade:" + level : "rewardVideo", Props.TimeKey(adType, FrameTime));

    public void WavePacking(string wave, int type, int adType) =>
        OnEvent_TD(type == 0 ? "TD_Wavepicking:" + wave : "rewardVideo", Props.TimeKey(adType, FrameTime));

    /// <summary>Ends the SDK.</summary>
    public void OnEnd() => Sdk("end", string.Empty);

    private static string FrameTime => Time.Elapsed.ToString(CultureInfo.InvariantCulture);

    private static void Sdk(string kind, string name, IEnumerable<KeyValuePair<string, object?>>? properties = null) =>
        PlatformRecord.Add(PlatformService.SecondGameAnalytics, kind, name, properties);
}
