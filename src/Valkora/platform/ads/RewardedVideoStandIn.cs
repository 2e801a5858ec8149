using Valkora.Engine;

namespace Valkora.Platform;

/// <summary>
/// The desktop's ad SDK: a "video" is a window of ours with a short countdown and a close button. Watched to the
/// end it reports the reward (amount 1), then the close; closed before the end it reports only the close. Its
/// behaviour can be set (stored setting "video_stand_in", or the desktop's --video option) so that the no-reward
/// paths can be played: no video available, a video that fails to show, a video that closes early by itself.
/// </summary>
public sealed class RewardedVideoStandIn : IRewardedVideoSdk
{
    /// <summary>The screen id of the video window.</summary>
    public const string ViewId = "RewardedVideoView";

    /// <summary>The stored setting holding the behaviour's name.</summary>
    public const string ModeKey = "video_stand_in";

    public enum Behaviour
    {
        Watch = 0,
        Unavailable = 1,
        FailToShow = 2,
        CloseEarly = 3,
    }

    private static readonly EngineLocal<RewardedVideoStandIn?> s_current = new();

    /// <summary>The latest stand-in made.</summary>
    public static RewardedVideoStandIn? Current => s_current.Value;

    public RewardedVideoStandIn()
    {
        s_current.Value = this;
        Mode = Enum.TryParse(StoredSettings.GetString(ModeKey), ignoreCase: true, out Behaviour stored) ? stored : Behaviour.Watch;
    }

    public Behaviour Mode { get; set; }

    /// <summary>How long a video runs, in real seconds.</summary>
    public float VideoSeconds { get; set; } = 3f;

    /// <summary>True from the show until the close.</summary>
    public bool Playing { get; private set; }

    /// <summary>True once the showing video reached its end.</summary>
    public bool ReachedEnd { get; private set; }

    /// <summary>Videos shown since start.</summary>
    public int Shown { get; private set; }

    public event Action<bool>? AvailabilityChanged;
    public event Action? Opened;
    public event Action? Started;
    public event Action? Ended;
    public event Action<int>? Rewarded;
    public event Action? Closed;
    public event Action<string>? ShowFailed;
    public event Action? Clicked;

    public void SetUserId(string userId) => Record("user_id", userId);

    public void Init(string appKey, IReadOnlyList<string> adUnits)
    {
        Record("init", string.Join(",", adUnits));
        // The SDK reports its first availability after its start, once its handlers are in place.
        PlatformFrames.NextFrame(() => AvailabilityChanged?.Invoke(IsRewardedVideoAvailable()));
    }

    public bool IsRewardedVideoAvailable() => Mode != Behaviour.Unavailable;

    public void ValidateIntegration() => Record("validate", "stand-in");

    public void ShowRewardedVideo()
    {
        if (Mode == Behaviour.FailToShow)
        {
            Record("show_failed", "stand-in set to fail");
            ShowFailed?.Invoke("The video could not be shown (stand-in set to fail)");
            return;
        }
        if (Playing) return;
        Shown++;
        Playing = true;
        ReachedEnd = false;
        Record("show", Shown.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Opened?.Invoke();
        Started?.Invoke();
        if (PlatformServices.Host.OpenWindow(ViewId, new RewardedVideoProperties { video = this })) return;
        // A scene without the window frame (a developer scene) still gets its video: it runs unseen and closes itself.
        m_unseenLeft = VideoSeconds;
        Quorvane.Common.GlobalEventDetector.AddOnUpdate(RunUnseen, 0);
    }

    private float m_unseenLeft;

    private void RunUnseen()
    {
        if (!Playing)
        {
            Quorvane.Common.GlobalEventDetector.RemoveOnUpdate(RunUnseen);
            return;
        }
        m_unseenLeft -= Time.UnscaledDeltaTime;
        if (Mode == Behaviour.CloseEarly && m_unseenLeft <= VideoSeconds * 0.5f)
        {
            Quorvane.Common.GlobalEventDetector.RemoveOnUpdate(RunUnseen);
            Close();
            return;
        }
        if (m_unseenLeft > 0f) return;
        Quorvane.Common.GlobalEventDetector.RemoveOnUpdate(RunUnseen);
        WatchToEnd();
    }

    /// <summary>The video reached its end: the SDK reports the end and the reward of the placement.</summary>
    public void ReachEnd()
    {
        if (!Playing || ReachedEnd) return;
        ReachedEnd = true;
        Ended?.Invoke();
        Reward(1);
    }

    /// <summary>A reward event of any amount, as the SDK would raise it (also after a close).</summary>
    public void Reward(int amount)
    {
        Record("rewarded", amount.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Rewarded?.Invoke(amount);
    }

    /// <summary>The player closed the video (or it closed itself).</summary>
    public void Close()
    {
        if (!Playing) return;
        Playing = false;
        Record("closed", ReachedEnd ? "watched" : "closed early");
        PlatformServices.Host.CloseWindow(ViewId);
        Closed?.Invoke();
    }

    /// <summary>Plays the showing video to its end and closes it, as a player who waits does.</summary>
    public void WatchToEnd()
    {
        ReachEnd();
        Close();
    }

    public void Click()
    {
        if (Playing) Clicked?.Invoke();
    }

    private static void Record(string kind, string name) => PlatformRecord.Add(PlatformService.Ads, kind, name);
}
