using System.Collections;
using System.Globalization;
using Quorvane.UI;
using Tamsel.UIFramework;
using Valkora.Engine;

namespace Valkora.Screens.Battle;

/// <summary>
/// A milestone cell of a mode's reward list: its title, the bar towards it, its rewards and which of its three claim
/// buttons shows. The list item's caption is the milestone id.
/// </summary>
public abstract class MilestoneRewardItem : UIListView.UIListItemViewBase
{
    [SerializeField] public Text? m_TitleText;
    [SerializeField] public UIButton? m_NotAchieveBtn;
    [SerializeField] public UIButton? m_GetRewardBtn;
    [SerializeField] public UIButton? m_HaveGotBtn;
    [SerializeField] public Transform? m_RewardList;
    [SerializeField] public Image? finishSlider;

    public bool isLock;

    /// <summary>The buttons shown for a milestone of W waves with a waves counted and its claim record.</summary>
    public enum ClaimState
    {
        NotAchieved,
        GetReward,
        HaveGot,
    }

    public static ClaimState StateOf(int waves, int achieved, bool taken) =>
        achieved < waves ? ClaimState.NotAchieved : taken ? ClaimState.HaveGot : ClaimState.GetReward;

    /// <summary>The milestone id the cell shows, taken from its caption.</summary>
    protected abstract void SetMilestone(int id);

    public abstract void Refresh();

    /// <summary>Claims the milestone; only a reached, untaken milestone pays, so a second tap grants nothing.</summary>
    public abstract void GetReward();

    protected override void Awake()
    {
        base.Awake();
        m_GetRewardBtn.SetClick(GetReward);
    }

    public override void OnCommitData(UIListView.ListItem item)
    {
        base.OnCommitData(item);
        if (item is null || !int.TryParse(item.Caption, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id)) return;
        SetMilestone(id);
        // The list places the cell after this; texts drawn before would stay where the cell was.
        StartCoroutine(RefreshAtEndOfFrame());
    }

    private IEnumerator RefreshAtEndOfFrame()
    {
        yield return new WaitForEndOfFrame();
        Refresh();
    }

    /// <summary>Shows the one button of the claim state; a milestone not reached is locked.</summary>
    protected void ShowClaim(ClaimState state)
    {
        m_NotAchieveBtn?.GameObject.SetActive(state == ClaimState.NotAchieved);
        m_GetRewardBtn?.GameObject.SetActive(state == ClaimState.GetReward);
        m_HaveGotBtn?.GameObject.SetActive(state == ClaimState.HaveGot);
        isLock = state == ClaimState.NotAchieved;
    }
}
