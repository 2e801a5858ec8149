using Valkora.Engine;
using Debug = Valkora.Core.Debug;

namespace Valkora.Platform;

/// <summary>
/// The game's one entry to rewarded videos: pauses the game, plays a video through the ad SDK and calls back true
/// once it was watched to its reward, false otherwise; every stage goes to the analytics.
/// </summary>
/// <remarks>
/// Two mends of the SDK's own flow: a video closed before its reward calls back false (so the asking screen can
/// enable its buttons again), and a reward event that comes after its video's close is dropped, so it can never
/// pay for the next, unwatched video.
/// </remarks>
public sealed class IronsourceMgr
{
    private static readonly EngineLocal<IronsourceMgr?> s_instance = new();
    private static readonly EngineLocal<IRewardedVideoSdk?> s_sdk = new();
    private static readonly EngineLocal<AdPoint> s_start = new();
    private static readonly EngineLocal<string> s_otherAdInfo = new(static () => string.Empty);
    private static readonly EngineLocal<bool> s_shown = new();

    /// <summary>The SDK the manager starts with; the stand-in unless something else was set before the first use.</summary>
    public static IRewardedVideoSdk? Sdk { get => s_sdk.Value; set => s_sdk.Value = value; }

    /// <summary>Place of the latest request.</summary>
    public static AdPoint m_RewardedVideoStart { get => s_start.Value; set => s_start.Value = value; }

    /// <summary>Extra text of the latest request, appended to the placement text.</summary>
    public static string otherAdInfo { get => s_otherAdInfo.Value; set => s_otherAdInfo.Value = value; }

    /// <summary>Set once a video page opened; never cleared.</summary>
    public static bool isShowRewardedVideo { get => s_shown.Value; set => s_shown.Value = value; }

    public readonly string appKey;
    public Action<bool>? showRewardCallback;
    public AdPoint new_AdPoint;
    public bool is_playOver;
    public bool is_Finish;

    private readonly IRewardedVideoSdk m_sdk;
    private bool m_showing;
    private float m_timeScaleBefore = 1f;

    public static IronsourceMgr GetInstences
    {
        get
        {
            if (s_instance.Value is { } made) return made;
            var manager = new IronsourceMgr(PlatformKeys.Current.ironSourceAppKey, Sdk ??= new RewardedVideoStandIn());
            s_instance.Value = manager;
            manager.Init();
            return manager;
        }
    }

    private IronsourceMgr(string key, IRewardedVideoSdk sdk)
    {
        appKey = key;
        m_sdk = sdk;
    }

    public void Init()
    {
        PlatformKeys.Check("Rewarded video", appKey);
        m_sdk.SetUserId(Device.UniqueIdentifier);
        m_sdk.Init(appKey, ["REWARDED_VIDEO"]);
        m_sdk.AvailabilityChanged += OnAvailabilityChanged;
        m_sdk.Opened += OnOpened;
        m_sdk.Started += OnStarted;
        m_sdk.Ended += OnEnded;
        m_sdk.Rewarded += OnRewarded;
        m_sdk.Closed += OnClosed;
        m_sdk.ShowFailed += OnShowFailed;
        m_sdk.Clicked += OnClicked;
        m_sdk.ValidateIntegration();
    }

    /// <summary>Asks for a video; the result arrives through the callback.</summary>
    public void PlayRewardedVideo(AdPoint adPoint, Action<bool> showReward, string otherInfo)
    {
        ArgumentNullException.ThrowIfNull(showReward);
        Debug.Log("触发播放广告");
        m_RewardedVideoStart = adPoint;
        otherAdInfo = otherInfo ?? string.Empty;
        showRewardCallback = showReward;
        if (m_sdk.IsRewardedVideoAvailable())
        {
            Debug.Log("开始播放广告");
            TalkingDataManager.Instance.ShowReward(adPoint, RewardType.playReward, ADPlaceType.AddTime);
            GameAnalyticsMgr.GetInstences.ShowReward_GA(adPoint, RewardType.playReward, 0);
            new_AdPoint = adPoint;
            // A second request while a video shows keeps the time scale saved by the first.
            if (!m_showing) m_timeScaleBefore = Time.TimeScale;
            m_showing = true;
            PlatformServices.Host.StopMusic();
            Time.TimeScale = 0f;
            m_sdk.ShowRewardedVideo();
            return;
        }
        PlatformServices.Host.ShowAdError(() => showRewardCallback?.Invoke(false));
        TalkingDataManager.Instance.ShowReward(adPoint, RewardType.errorReward, ADPlaceType.AddTime);
        GameAnalyticsMgr.GetInstences.ShowReward_GA(adPoint, RewardType.errorReward, 0);
    }

    /// <summary>True when a network is reachable and a video is available.</summary>
    public bool GetInternetReachability() => m_sdk.IsRewardedVideoAvailable();

    public static void SetAction(Action<bool> callback, bool isFinish)
    {
        Debug.Log("进入获得奖励回调方法");
        var manager = GetInstences;
        manager.showRewardCallback = callback;
        manager.is_Finish = isFinish;
    }

    public static void Actives(bool active) => _ = active;

    /// <summary>Whether a video is on screen now (between its show and its close or failure).</summary>
    public bool Showing => m_showing;

    private static void AdEvent(string action) => GameAnalyticsMgr.GetInstences.NewAdEvent(action, m_RewardedVideoStart + otherAdInfo);

    private void OnAvailabilityChanged(bool available)
    {
        Debug.Log("Mgr视频可用状态：" + (available ? "True" : "False"));
        Debug.Log("Rewarded video available: " + (available ? "True" : "False"));
        AdEvent("request");
    }

    private void OnOpened()
    {
        isShowRewardedVideo = true;
        Debug.Log("进入了广告页面");
    }

    private void OnStarted()
    {
        Debug.Log("视频开始播放");
        AdEvent("show");
    }

    private void OnEnded()
    {
        Debug.Log("视频播放完毕了");
        AdEvent("loaded");
    }

    private void OnRewarded(int amount)
    {
        Debug.Log("进入了看视频界面");
        if (!m_showing)
        {
            Debug.LogWarning("A video reward came after its video closed; it is not paid");
        }
        else if (amount == 1)
        {
            Debug.Log("进入了看视频获得奖励界面");
            is_playOver = true;
        }
        ThinkingAnalyticsMgr.GetInstences.AdSuccessLog(m_RewardedVideoStart);
        AdEvent("reward_received");
    }

    private void OnClosed()
    {
        Debug.Log("关闭了看视频界面");
        TalkingDataManager.Instance.ShowReward(new_AdPoint, RewardType.exitReward, ADPlaceType.AddTime);
        GameAnalyticsMgr.GetInstences.ShowReward_GA(new_AdPoint, RewardType.exitReward, 0);
        Resume();
        Debug.Log("此时的is_playOver为：" + (is_playOver ? "True" : "False"));
        bool paid = is_playOver;
        is_playOver = false;
        if (paid)
        {
            is_Finish = true;
            Debug.Log("成功获得奖励");
        }
        showRewardCallback?.Invoke(paid);
    }

    private void OnShowFailed(string error)
    {
        Debug.Log("视频播放错误调用");
        Debug.LogWarning("The video could not be shown: " + error);
        if (showRewardCallback is not null)
        {
            Resume();
            showRewardCallback(false);
        }
        AdEvent("failed_show");
    }

    private void OnClicked()
    {
        Debug.Log("点击视频后调用");
        AdEvent("clicked");
    }

    private void Resume()
    {
        if (!m_showing) return;
        m_showing = false;
        PlatformServices.Host.ResumeMusic();
        Time.TimeScale = m_timeScaleBefore;
    }
}
