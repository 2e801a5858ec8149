/*
 * Keeps a navigation tab's icon, label, lock and badge in step with the toggle's state.
 * UpdateViewState is the main path: it runs the base refresh, swaps icon and label for the lock
 * icon, then picks the icon's colour and sprite. The badge is driven separately through
 * SetBadgeSymbolVisible, and the static SetBadge does the work for both paths. Every image or text
 * reference may be null, and that part is then skipped.
 */
using System.Numerics;
using Valkora.Core;
using Valkora.Engine;

namespace UI;

/// <summary>A tab of the main navigation bar: icon, label, lock icon and a red-dot badge.</summary>
public class MainNavToggle : UIToggle
{
    private static readonly EngineLocal<List<Graphic>> s_badgeGraphics = new(static () => new(), resetsWithEngine: false);

    public Image? m_Icon;
    public Sprite? m_NormalIcon;
    public Sprite? m_SelectIcon;
    public TextLocalization? m_Text;
    public Image? m_LockIcon;
    public Color m_IconNormalColor = new(1f, 1f, 1f, 1f);
    public Color m_IconDisableColor = new(0.5f, 0.5f, 0.5f, 1f);
    public Color m_IconSelectedColor = new(1f, 1f, 1f, 1f);
    public Image? m_BadgeSymbol;

    /// <summary>Shows or hides the badge; a locked toggle keeps it hidden.</summary>
    public void SetBadgeSymbolVisible(bool value) => SetBadge(m_BadgeSymbol, value && !m_Locked);

    /// <summary>
    /// Switches the Graphic components rather than the badge object itself. The shared list is
    /// emptied afterwards so it holds no references to the badge's graphics.
    /// </summary>
    internal static void SetBadge(Image? badge, bool visible)
    {
        if (badge == null) return;
        badge.GameObject.GetComponentsInChildren(false, s_badgeGraphics.Value);
        foreach (Graphic g in s_badgeGraphics.Value) g.Enabled = visible;
        s_badgeGraphics.Value.Clear();
    }

    /// <summary>World position of the icon (the guide points at it); zero without an icon.</summary>
    public Vector3 IconPos() => m_Icon != null ? m_Icon.Transform.Position : Vector3.Zero;

    public void UpdateToggleLockState(bool isLocked)
    {
        if (m_Icon != null) m_Icon.Enabled = !isLocked;
        if (m_Text != null) m_Text.Enabled = !isLocked;
        if (m_LockIcon != null) m_LockIcon.Enabled = isLocked;
    }

    /// <summary>
    /// Not interactable is tested before selected, so a disabled tab shows the disabled colour and
    /// normal sprite even while selected.
    /// </summary>
    public override void UpdateViewState()
    {
        base.UpdateViewState();
        UpdateToggleLockState(m_Locked);
        Color color;
        Sprite? sprite;
        if (!Interactable)
        {
            if (m_Locked) SetBadge(m_BadgeSymbol, false);
            color = m_IconDisableColor;
            sprite = m_NormalIcon;
        }
        else if (m_Selected)
        {
            color = m_IconSelectedColor;
            sprite = m_SelectIcon;
        }
        else
        {
            color = m_IconNormalColor;
            sprite = m_NormalIcon;
        }

        if (m_Icon == null) return;
        m_Icon.Color = color;
        // Without a sprite for this state the icon keeps its current one; only the colour changes.
        if (sprite != null) m_Icon.Sprite = sprite;
    }
}
