using System.Globalization;
using Quorvane.UI;
using Tamsel.UIFramework;
using Valkora.Engine;

namespace Valkora.Platform;

/// <summary>Parameters of the video window: the stand-in video it plays.</summary>
public sealed class RewardedVideoProperties : WindowProperties
{
    public RewardedVideoStandIn? video;
}

/// <summary>
/// The stand-in video: a countdown in real time (the game's time stands still while it plays), then the reward
/// line; the close button ends it at any moment.
/// </summary>
public class RewardedVideoVC : AWindowController<RewardedVideoProperties>
{
    [SerializeField]
    protected Text? m_CountText;

    [SerializeField]
    protected Text? m_StateText;

    [SerializeField]
    protected UIButton? m_CloseBtn;

    [SerializeField]
    protected RectTransform? m_Fill;

    private float m_left;
    private int m_shownSecond = -1;

    /// <summary>Seconds the video still runs.</summary>
    public float SecondsLeft => m_left;

    protected override void AddListeners() => m_CloseBtn?.onClick.AddListener(_ => properties.video?.Close());

    protected override void OnPropertiesSet()
    {
        m_left = properties.video?.VideoSeconds ?? 0f;
        m_shownSecond = -1;
        if (m_StateText != null) m_StateText.Value = "Sponsored video";
        ShowCount();
    }

    protected override void Update()
    {
        var video = properties?.video;
        if (video is null || !video.Playing || video.ReachedEnd) return;
        m_left -= Time.UnscaledDeltaTime;
        if (video.Mode == RewardedVideoStandIn.Behaviour.CloseEarly && m_left <= video.VideoSeconds * 0.5f)
        {
            video.Close();
            return;
        }
        if (m_left <= 0f)
        {
            m_left = 0f;
            video.ReachEnd();
            if (m_StateText != null) m_StateText.Value = "Reward earned. Close to collect it.";
        }
        ShowCount();
    }

    private void ShowCount()
    {
        float total = properties?.video?.VideoSeconds ?? 1f;
        if (m_Fill != null) m_Fill.AnchorMax = new System.Numerics.Vector2(total > 0f ? 1f - (m_left / total) : 1f, 1f);
        int second = (int)MathF.Ceiling(m_left);
        if (second == m_shownSecond || m_CountText == null) return;
        m_shownSecond = second;
        m_CountText.Value = second.ToString(CultureInfo.InvariantCulture);
    }
}
