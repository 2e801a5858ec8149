/*
 * Adds a label colour, a check mark and a badge to the two-look swap of UIToggle. The base class
 * calls UpdateViewState on enable and on selection or lock changes, and the override repaints
 * label and check mark from the interactable and selected state. Callers drive the badge, and a
 * lock hides it.
 */
using Valkora.Core;
using Valkora.Engine;

namespace UI;

/// <summary>A tab of the task window: background, selected-tab check mark, label and badge.</summary>
public class TaskToggle : UIToggle
{
    public Image? m_Bg;
    public Image? m_Chackmark;
    public TextLocalization? m_LabelTxt;
    public Color m_LabelNormalColor = new(1f, 1f, 1f, 1f);
    public Color m_LabelDisableColor = new(0.5f, 0.5f, 0.5f, 1f);
    public Color m_LabelSelectedColor = new(1f, 1f, 1f, 1f);
    public Image? m_BadgeSymbol;

    /// <summary>The check-mark object shows for false and hides for true.</summary>
    public bool SetBackGroundIcon
    {
        // Holds only until the next UpdateViewState, which sets the check mark from the selection
        // again.
        set => SetCheckmark(!value);
    }

    public void SetBadgeSymbolVisible(bool value) => MainNavToggle.SetBadge(m_BadgeSymbol, value && !m_Locked);

    public void UpdateToggleLockState(bool isLocked)
    {
    }

    private void SetCheckmark(bool shown)
    {
        if (m_Chackmark != null) m_Chackmark.GameObject.SetActive(shown);
    }

    public override void UpdateViewState()
    {
        base.UpdateViewState();
        if (!Interactable)
        {
            // Unlocking does not bring the badge back; SetBadgeSymbolVisible(true) must be called
            // again.
            if (m_Locked) SetBadge(false);
            SetLabelColor(m_LabelDisableColor);
            SetCheckmark(false);
        }
        else if (m_Selected)
        {
            SetCheckmark(true);
            SetLabelColor(m_LabelSelectedColor);
        }
        else
        {
            SetCheckmark(false);
            SetLabelColor(m_LabelNormalColor);
        }
    }

    private void SetBadge(bool visible) => MainNavToggle.SetBadge(m_BadgeSymbol, visible);

    private void SetLabelColor(Color color)
    {
        if (m_LabelTxt != null) m_LabelTxt.Color = color;
    }
}
