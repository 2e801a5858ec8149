using System.Globalization;
using System.Text.Json;
using Valkora.Core;
using Valkora.Engine;
using Debug = Valkora.Core.Debug;

namespace Valkora.Platform;

/// <summary>The attribution events: login and register, and the payment texts of the fan-out.</summary>
public sealed class AppsFlyerManager
{
    private static readonly EngineLocal<AppsFlyerManager?> s_instance = new();

    public static AppsFlyerManager GetInstences => s_instance.Value ??= new AppsFlyerManager();

    public void Init()
    {
    }

    /// <summary>The SDK's customer user id.</summary>
    public static void SetCustomerUserId(string id) => PlatformRecord.Add(PlatformService.Attribution, "customer_user_id", id);

    public void OnEvent_AF(string name, IReadOnlyDictionary<string, string> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        PlatformRecord.Add(PlatformService.Attribution, "event", name, values.Select(v => new KeyValuePair<string, object?>(v.Key, v.Value)));
    }

    public void PlayerLoginSendMessage(PlayerLoginType type, int adType)
    {
        string name;
        switch (type)
        {
            case PlayerLoginType.Register:
                SetCustomerUserId(StoredSettings.GetString(TalkingDataManager.DeviceIdKey));
                name = "AF_register";
                break;
            case PlayerLoginType.Login:
                name = "AF_login";
                break;
            default:
                name = "rewardVideo";
                break;
        }
        OnEvent_AF(name, Values(adType, GameClock.LocalNow.ToString(CultureInfo.CurrentCulture)));
    }

    public void ShowReward(AdPoint adPoint, RewardType type, int adType) =>
        OnEvent_AF(type switch
        {
            RewardType.playReward => "AF_showRewardedVideo:" + adPoint,
            RewardType.exitReward => "AF_exitReward:" + adPoint,
            RewardType.errorReward => "AF_errorReward:" + adPoint,
            _ => "rewardVideo",
        }, Values(adType, FrameTime));

    public void PlaneLvUp(string level, int type, int adType) => OnEvent_AF(type == 0 ? "AF_UpGrade:" + level : "rewardVideo", Values(adType, FrameTime));

    public void WavePacking(string wave, int type, int adType) => OnEvent_AF(type == 0 ? "AF_Wavepicking:" + wave : "rewardVideo", Values(adType, FrameTime));

    private static string FrameTime => Time.Elapsed.ToString(CultureInfo.InvariantCulture);

    private static Dictionary<string, string> Values(int adType, string time) => new() { [adType == 0 ? "Time:" + time : "adplacement"] = "1" };
}

/// <summary>Starts the attribution SDK from its scene object and turns the install's conversion data into "cost".</summary>
public sealed class AppsFlyerObjectScript : Behaviour
{
    public bool isDebug;
    public bool getConversionData = true;
    public string devKey = string.Empty;
    public string appID = string.Empty;

    /// <summary>The conversion data the stand-in reports for this install (an organic install).</summary>
    public const string StandInConversionData = "{\"af_status\":\"Organic\",\"is_first_launch\":true}";

    protected override void Start()
    {
        Debug.Log("AppsFlyer: starting");
        string key = PlatformKeys.Current.appsFlyerDevKey;
        PlatformKeys.Check("Attribution", key);
        PlatformRecord.Add(PlatformService.Attribution, "debug", isDebug ? "on" : "off");
        PlatformRecord.Add(PlatformService.Attribution, "init", getConversionData ? "with receiver" : "no receiver");
        PlatformRecord.Add(PlatformService.Attribution, "start", string.Empty);
        // The stand-in answers the install's conversion at once, as the SDK answers the receiver after its start.
        if (getConversionData) onConversionDataSuccess(StandInConversionData);
    }

    public void onConversionDataSuccess(string data)
    {
        SdkLog("didReceiveConversionData", data);
        ThinkingAnalyticsMgr.GetInstences.UpdateCost(Parse(data));
    }

    public void onConversionDataFail(string error) => SdkLog("didReceiveConversionDataWithError", error);

    public void onAppOpenAttribution(string data)
    {
        SdkLog("onAppOpenAttribution", data);
        _ = Parse(data);
    }

    public void onAppOpenAttributionFailure(string error) => SdkLog("onAppOpenAttributionFailure", error);

    private static void SdkLog(string what, string text) => PlatformRecord.Add(PlatformService.Attribution, "log", what, Props.Of(("text", text)));

    /// <summary>The SDK's parser of its callback texts: a flat JSON object; anything else gives an empty dictionary.</summary>
    public static Dictionary<string, object?> Parse(string data)
    {
        var result = new Dictionary<string, object?>();
        try
        {
            using var doc = JsonDocument.Parse(data);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return result;
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                result[p.Name] = p.Value.ValueKind switch
                {
                    JsonValueKind.String => p.Value.GetString(),
                    JsonValueKind.True => true,
                    JsonValueKind.False => false,
                    JsonValueKind.Null => null,
                    JsonValueKind.Number => p.Value.TryGetInt64(out long l) ? l : p.Value.GetDouble(),
                    _ => p.Value.GetRawText(),
                };
            }
        }
        catch (JsonException e)
        {
            Debug.LogWarning("Attribution data could not be read: " + e.Message);
        }
        return result;
    }
}

/// <summary>The app-analytics platform: named events for the fan-out.</summary>
public sealed class FireBaseInit : Behaviour
{
    private static readonly EngineLocal<FireBaseInit?> s_instance = new();

    /// <summary>The stored instance, made outside any scene (never attached to an object) when none is stored.</summary>
    public static FireBaseInit GetInstences => s_instance.Value ??= new FireBaseInit();

    // The scene's object runs the dependency check; the stored instance only logs events.
    protected override void Awake()
    {
        if (GameObject.Transform.Parent is null) EngineObject.DontDestroyOnLoad(GameObject);
    }

    protected override void Start()
    {
        // The stand-in's dependency check always finds the platform available.
        PlatformRecord.Add(PlatformService.AppAnalytics, "dependencies", "available");
        PlatformRecord.Add(PlatformService.AppAnalytics, "start", "default app");
    }

    public void LogEvent(string name) => PlatformRecord.Add(PlatformService.AppAnalytics, "event", name);
}
