using System.Collections;
using System.Globalization;
using Quorvane.UI;
using Tamsel.UIFramework;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Platform;
using Valkora.PlayerData;
using Valkora.Screens.Common;
using Valkora.UI.Frame;

namespace Valkora.Screens.Liveops;

/// <summary>
/// The offline earnings popup: the stars per hour of the player's level, the time away and the stars earned in it,
/// taken as they are or twice over for a rewarded video. The popup computes the amount; the opener grants it.
/// </summary>
public class OfflineVC : AWindowController<OfflineViewProperties>
{
    /// <summary>What the video take multiplies the reward by.</summary>
    public const int DoubleFactor = 2;

    public UIButton? m_CloseBtn;
    public UIButton? m_GetBtn;
    public UIButton? m_DoubleGetBtn;
    public TextLocalization? m_RewardMinuteText;
    public TextLocalization? m_MaxTimeText;
    public TextLocalization? m_RewardDiscoveryText;
    public Text? m_RewardCurrentText;
    public Transform? m_DescStarImg;
    public Transform? m_DescBox;
    public Transform? m_AddStarImg;
    public Transform? m_AddStarBox;

    /// <summary>Stars per minute of the player's level row.</summary>
    public float offline_output = 5f;

    /// <summary>The stars on offer.</summary>
    public int curReward;

    private static readonly WaitForEndOfFrame s_endOfFrame = new();

    // One absence is paid once, however many takes arrive before the popup is gone.
    private bool m_taken;

    protected override void AddListeners()
    {
        m_CloseBtn?.onClick.AddListener(_ => OnCloseBtnClick());
        m_GetBtn?.onClick.AddListener(_ => OnGetBtnClick());
        m_DoubleGetBtn?.onClick.AddListener(_ => OnGetDoubleBtnClick());
    }

    protected override void OnPropertiesSet()
    {
        m_taken = false;
        SetButtonsInteractable(true);
        UpdateUI();
    }

    protected override void OnEnable() => StartCoroutine(delayUpdateUI());

    /// <summary>Fills the rate, the cap note, the reward and the time away.</summary>
    public void UpdateUI()
    {
        UserData? records = properties.userData;
        float rate = records?.GetCurrUserLevelTemplate()?.offlinestars ?? 0f;
        offline_output = rate;
        SetFilled(m_RewardMinuteText, "offline_output", ((int)MathF.Floor(rate * 60f)).ToString(CultureInfo.InvariantCulture));
        m_MaxTimeText?.SetKey("offline_max_time", true);
        float bonus = records?.GetTalentSkillLevel(TalentSkillType.OfflineReward)?.pointOffLineReward ?? 0f;
        curReward = Reward(rate, bonus, properties.offlineTime);
        m_RewardCurrentText?.Value = "+" + curReward.ToString(CultureInfo.InvariantCulture);
        SetFilled(m_RewardDiscoveryText, "discovery", TimeAway(properties.offlineTime));
    }

    /// <summary>The stars earned in the seconds away at the rate plus the talent's bonus, both per minute.</summary>
    public static int Reward(float ratePerMinute, float bonusPerMinute, int seconds) =>
        (int)MathF.Floor((bonusPerMinute + ratePerMinute) / 60f * seconds);

    /// <summary>The time away as hours:minutes:seconds, the hours counted in total rather than on a clock face.</summary>
    public static string TimeAway(int seconds)
    {
        int s = Math.Max(0, seconds);
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", s / 3600, s / 60 % 60, s % 60);
    }

    public void OnGetBtnClick() => Take(curReward);

    /// <summary>Both take buttons wait for the video; its answer makes them usable again.</summary>
    public void OnGetDoubleBtnClick()
    {
        SetButtonsInteractable(false);
        Debug.Log("点击广告位");
        IronsourceMgr.GetInstences.PlayRewardedVideo(AdPoint.DoubleOfflineReward, OnCompleteCallback, string.Empty);
    }

    /// <summary>A video watched to its end grants twice the reward and closes; otherwise the popup stays.</summary>
    public void OnCompleteCallback(bool success)
    {
        SetButtonsInteractable(true);
        if (success) Take(curReward * DoubleFactor);
    }

    private void Take(int stars)
    {
        if (m_taken || properties.getOfflineReward is null) return;
        m_taken = true;
        properties.getOfflineReward(stars);
        OnCloseBtnClick();
    }

    /// <summary>Closes without granting anything, then runs the opener's follow-up.</summary>
    public void OnCloseBtnClick()
    {
        Action? then = properties.OnOfflineWindowClose;
        if (Showing)
        {
            if (Valkora.App.AppMain.UI is { } frame) frame.CloseWindow(ViewConst.VIEW_OFFLINE);
            else UI_Close();
        }

        then?.Invoke();
    }

    // The label boxes follow their texts once the texts have been laid out.
    private IEnumerator delayUpdateUI()
    {
        yield return s_endOfFrame;
        Fit(m_DescBox, Width(m_DescStarImg) + (m_RewardMinuteText?.PreferredWidth ?? 0f));
        Fit(m_AddStarBox, (Width(m_AddStarImg) / 2f) + (m_RewardCurrentText?.PreferredWidth ?? 0f));
    }

    private static float Width(Transform? part) => part is RectTransform rect ? rect.SizeDelta.X : 0f;

    private static void Fit(Transform? box, float width)
    {
        if (box is RectTransform rect) rect.SizeDelta = new System.Numerics.Vector2(width, rect.SizeDelta.Y);
    }

    private static void SetFilled(TextLocalization? text, string key, string value)
    {
        if (text == null) return;
        text.SetKey(key, false);
        text.isDynamic = true;
        text.SetDynamic(value);
    }

    private void SetButtonsInteractable(bool on)
    {
        if (m_GetBtn != null) m_GetBtn.Interactable = on;
        if (m_DoubleGetBtn != null) m_DoubleGetBtn.Interactable = on;
    }
}
