using Valkora.App;
using Valkora.Engine;

namespace Valkora.Screens.Liveops;

/// <summary>
/// Shows the player's head icon in the image on its own object. Whatever the template drew there stays as the
/// default head while the player's own icon (or picture) cannot be had.
/// </summary>
public class EditUserInfo_Icon_Loader : Behaviour
{
    private Image? _m_icon;
    private Sprite? m_defaultHead;

    /// <summary>The image on this object, looked up on first use and kept.</summary>
    public Image? m_Icon
    {
        get
        {
            if (_m_icon is null)
            {
                _m_icon = GameObject.GetComponent<Image>();
                m_defaultHead = _m_icon?.Sprite;
            }

            return _m_icon;
        }
    }

    /// <summary>Reloads the player's head icon into the image.</summary>
    public void Refresh()
    {
        if (m_Icon is not { } icon) return;
        GameController.Instance?.GetPlayerHeadIcon(icon);
        if (icon.Sprite is null) icon.Sprite = m_defaultHead;
    }
}
