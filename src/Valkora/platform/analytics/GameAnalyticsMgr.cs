using Valkora.Core;
using Valkora.Engine;

namespace Valkora.Platform;

/// <summary>
/// The first game-analytics reporting: design events, stage progression, currency and item flows (also forwarded to
/// the event analytics) and the rewarded-video ad events. The SDK is our stand-in, writing to the platform record.
/// </summary>
public sealed class GameAnalyticsMgr
{
    /// <summary>The item id of every resource event.</summary>
    public const string ResourceItemId = "Space Valkora";

    private static readonly EngineLocal<GameAnalyticsMgr?> s_instance = new();

    public static GameAnalyticsMgr GetInstences => s_instance.Value ??= new GameAnalyticsMgr();

    private GameAnalyticsMgr()
    {
        PlatformKeys.Check("Game analytics", PlatformKeys.Current.gameAnalyticsGameKey);
        Sdk("start", string.Empty);
        Sdk("set_custom_id", TalkingDataManager.CreateDeviceID());
    }

    public void OnEvent_GA(string eventId) => Sdk("design", eventId);

    public void OnEvent_GA(string eventId, float value) => Sdk("design", eventId, Props.Of(("value", value)));

    public void OnEvent_GA(string p1, string p2, string p3) => Progression("start", p1, ("p2", p2), ("p3", p3));

    public void NewProgressionEventStart(string level) => Progression("start", "Level" + level);

    /// <summary>A failed stage: a fail event, then a second one with the score.</summary>
    public void NewProgressionEventFaile(string level, int score)
    {
        Progression("fail", "Level" + level);
        Progression("fail", "Level" + level, ("score", score));
    }

    public void NewProgressionEventComplete(string level) => Progression("complete", "Level" + level);

    public void PlaneLvUp_GA(string level, int type, int adType)
    {
        _ = adType;
        OnEvent_GA(type == 0 ? "GAUpGrade" + level : "rewardVideo");
    }

    public void WavePacking(string wave, int type, int adType)
    {
        _ = adType;
        OnEvent_GA(type == 0 ? "GAWavepicking" + wave : "rewardVideo");
    }

    public void PlayerLoginSendMessage_GA(PlayerLoginType type, int adType)
    {
        _ = adType;
        switch (type)
        {
            case PlayerLoginType.Register:
                AppsFlyerManager.SetCustomerUserId(StoredSettings.GetString(TalkingDataManager.DeviceIdKey));
                OnEvent_GA("GAregister");
                break;
            case PlayerLoginType.Login:
                OnEvent_GA("GAlogin");
                break;
            default:
                OnEvent_GA("rewardVideo");
                break;
        }
    }

    public void ShowReward_GA(AdPoint adPoint, RewardType type, int adType)
    {
        _ = adType;
        OnEvent_GA(type switch
        {
            RewardType.playReward => "GAshowRewardedVideo" + adPoint,
            RewardType.exitReward => "GAexitReward" + adPoint,
            RewardType.errorReward => "GAerrorReward" + adPoint,
            _ => "rewardVideo",
        });
    }

    /// <summary>An ad event of the rewarded videos: the action and the placement text.</summary>
    public void NewAdEvent(string action, string placement) =>
        Sdk("ad", action, Props.Of(("ad_type", "RewardedVideo"), ("ad_network", "IronSource"), ("placement", placement), ("duration", 1)));

    /// <summary>A currency moved (flow 1 source, 2 sink); the event analytics get it too, the amount truncated.</summary>
    public void NewResourceEvent(int flow, ResourceType kind, float amount, AddOrCostType reason, string goodsId)
    {
        _ = goodsId;
        int gain = flow == 1 ? 1 : 0;
        int count = (int)amount;
        string reasonText = reason.ToString();
        if (kind == ResourceType.diamond) ThinkingAnalyticsMgr.GetInstences.OnDiamondEvent(reasonText, gain, count, reasonText);
        else ThinkingAnalyticsMgr.GetInstences.OnResourceEvent(kind, reasonText, gain, count, reasonText);
        Flow(flow, kind.ToString(), amount);
    }

    /// <summary>An item other than a currency moved; the event analytics get it too.</summary>
    public void NewPropEvent(int flow, ItemType item, float amount, AddOrCostType reason, string goodsId)
    {
        _ = goodsId;
        int gain = flow == 1 ? 1 : 0;
        string reasonText = reason.ToString();
        ThinkingAnalyticsMgr.GetInstences.OnPropEvent(item, reasonText, gain, (int)amount, reasonText);
        Flow(flow, item.ToString(), amount);
    }

    private static void Flow(int flow, string currency, float amount) =>
        Sdk("resource", flow == 1 ? "source" : "sink", Props.Of(("currency", currency), ("amount", amount), ("item_type", currency), ("item_id", ResourceItemId)));

    private static void Progression(string status, string level, params (string Key, object? Value)[] more) =>
        Sdk("progression", status, Props.Of([("level", level), .. more]));

    private static void Sdk(string kind, string name, IEnumerable<KeyValuePair<string, object?>>? properties = null) =>
        PlatformRecord.Add(PlatformService.GameAnalytics, kind, name, properties);
}
