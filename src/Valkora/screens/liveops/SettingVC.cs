using Quorvane.UI;
using Tamsel.UIFramework;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Net;

namespace Valkora.Screens.Liveops;

/// <summary>An on/off slide switch: the knob sits right with "on" shown, or left with "off".</summary>
public class SettingToggle : Behaviour
{
    [SerializeField]
    protected UIButton? m_Btn;

    [SerializeField]
    protected RectTransform? m_Checkmark;

    [SerializeField]
    protected GameObject? m_OnText;

    [SerializeField]
    protected GameObject? m_OffText;

    private readonly System.Numerics.Vector2 onPos = new(53, 0);
    private readonly System.Numerics.Vector2 offPos = new(-53, 0);
    private bool curState = true;

    public UIButton? Button => m_Btn;

    public bool CurState
    {
        get => curState;
        set
        {
            curState = value;
            m_OnText?.SetActive(value);
            m_OffText?.SetActive(!value);
            if (m_Checkmark != null) m_Checkmark.AnchoredPosition = value ? onPos : offPos;
        }
    }

    protected override void Start()
    {
        if (m_OnText?.GetComponent<Text>() is { } on) on.Value = DataManager.Instance.Localization("on");
        if (m_OffText?.GetComponent<Text>() is { } off) off.Value = DataManager.Instance.Localization("off");
    }
}

/// <summary>
/// The settings window "SettingView": the music, sound and vibration switches and the player's user id. The
/// switches call the setters its binding put into its properties.
/// </summary>
public class SettingVC : AWindowController<SettingProperties>
{
    [SerializeField]
    protected SettingToggle? m_MusicT;

    [SerializeField]
    protected SettingToggle? m_SoundT;

    [SerializeField]
    protected SettingToggle? m_ShakeT;

    [SerializeField]
    protected UIButton? m_CloseBtn;

    [SerializeField]
    protected Text? uidText;

    [SerializeField]
    protected UIButton? m_SpreeCodeBtn;

    protected override void OnPropertiesSet()
    {
        string uid = NetworkManager.Instance.userId;
        if (!string.IsNullOrEmpty(uid) && uidText != null) uidText.Value = "UID:" + uid;
        m_MusicT?.Button.SetClick(OnMusicToggleClick);
        m_SoundT?.Button.SetClick(OnSoundToggleClick);
        m_ShakeT?.Button.SetClick(OnShakeToggleClick);
        m_CloseBtn.SetClick(OnCloseBtnClick);
        m_SpreeCodeBtn.SetClick(OnSpreeCodeBtnClick);
        if (m_MusicT != null && properties.getMusic is { } music) m_MusicT.CurState = music();
        if (m_SoundT != null && properties.getSound is { } sound) m_SoundT.CurState = sound();
        if (m_ShakeT != null && properties.getShake is { } shake) m_ShakeT.CurState = shake();
        StageController.Existing?.HideGuide.Invoke();
    }

    public void OnMusicToggleClick() => Flip(m_MusicT, properties.setMusic);

    public void OnSoundToggleClick() => Flip(m_SoundT, properties.setSound);

    public void OnShakeToggleClick() => Flip(m_ShakeT, properties.setShake);

    private static void Flip(SettingToggle? toggle, Action<bool>? setter)
    {
        if (toggle == null) return;
        toggle.CurState = !toggle.CurState;
        setter?.Invoke(toggle.CurState);
    }

    public void OnCloseBtnClick() => UI_Close();

    public static void OnSpreeCodeBtnClick() => Valkora.App.AppMain.OpenWindow(Valkora.UI.Frame.ViewConst.VIEW_SPREECODE, new SpreeCodeProperties());
}
