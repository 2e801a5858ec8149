using System.Numerics;
using Quorvane.UI;
using Valkora.Engine;

namespace Valkora.UI.Widgets;

/// <summary>An on/off slide switch: its button is tapped by the owner, which then sets the state it shows.</summary>
public class SettingToggle : Behaviour
{
    public UIButton? m_Btn;
    public RectTransform? m_CheckMark;
    public Vector2 m_OnPos;
    public Vector2 m_OffPos;
    public GameObject? m_OnLabel;
    public GameObject? m_OffLabel;

    private bool m_State;

    /// <summary>The state shown: the "on" or "off" label, the check mark at the on or off place.</summary>
    public bool CurState
    {
        get => m_State;
        set
        {
            m_State = value;
            m_OnLabel?.SetActive(value);
            m_OffLabel?.SetActive(!value);
            if (m_CheckMark is not null) m_CheckMark.AnchoredPosition = value ? m_OnPos : m_OffPos;
        }
    }
}
