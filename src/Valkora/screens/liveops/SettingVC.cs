using Quorvane.UI;
using Tamsel.UIFramework;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;
using Valkora.App;
using Valkora.Net;
using Valkora.Platform;
using Valkora.Screens.Common;
using Valkora.UI.Frame;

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
        DataManager tables = ScreenTables.Of(this);
        if (m_OnText?.GetComponent<Text>() is { } on) on.Value = tables.Localization("on");
        if (m_OffText?.GetComponent<Text>() is { } off) off.Value = tables.Localization("off");
    }
}

/// <summary>
/// Counts quick taps on the settings window's developer button: the tenth tap of a run in which no gap between
/// taps exceeded half a second opens the door.
/// </summary>
public sealed class DeveloperDoorTaps
{
    public const int TapsToOpen = 10;
    public const float MaxGap = 0.5f;

    public float lastBdBtnClickTime;
    public int bdBtnClickCount;

    /// <summary>A tap at the given game time; true when it is the tenth of a quick run (the count starts again).</summary>
    public bool Tap(float time)
    {
        lastBdBtnClickTime = time;
        bdBtnClickCount++;
        if (bdBtnClickCount < TapsToOpen) return false;
        bdBtnClickCount = 0;
        return true;
    }

    /// <summary>Run every frame the window is active: a pause longer than the gap starts the count again.</summary>
    public void Tick(float time)
    {
        if (time - lastBdBtnClickTime > MaxGap) bdBtnClickCount = 0;
    }
}

/// <summary>
/// The settings window "SettingView": the music, sound and vibration switches, the player's user id and the
/// version, the account binding, log-out, the gift code, contact, privacy and terms pages, and (in developer
/// builds only) the developer button that opens the console after ten quick taps.
/// </summary>
public class SettingVC : AWindowController<SettingProperties>, ITablesScreen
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
    protected UIButton? m_debugBtn;

    [SerializeField]
    protected UIButton? m_privacyPolicyBtn;

    [SerializeField]
    protected UIButton? m_termsBtn;

    [SerializeField]
    protected UIButton? m_testNoticeBtn;

    [SerializeField]
    protected UIButton? m_SpreeCodeBtn;

    [SerializeField]
    protected UIButton? m_appleBindBtn;

    [SerializeField]
    protected UIButton? m_faceBookBindBtn;

    [SerializeField]
    protected UIButton? m_googleBindBtn;

    [SerializeField]
    protected UIButton? m_cotactUsBtn;

    [SerializeField]
    protected UIButton? m_exitAccount;

    [SerializeField]
    protected Text? m_VersionText;

    [SerializeField]
    protected Text? uidText;

    private readonly DeveloperDoorTaps m_taps = new();

    public DeveloperDoorTaps Taps => m_taps;

    DataManager ITablesScreen.Tables => properties.tables;

    protected override void OnPropertiesSet()
    {
        string uid = NetworkManager.Instance.userId;
        if (!string.IsNullOrEmpty(uid) && uidText != null) uidText.Value = "UID:" + uid;
        m_MusicT?.Button.SetClick(OnMusicToggleClick);
        m_SoundT?.Button.SetClick(OnSoundToggleClick);
        m_ShakeT?.Button.SetClick(OnShakeToggleClick);
        m_debugBtn.SetClick(OnBackdoorBtnClick);
        // The shipped game has no developer console, so no door to it either.
        m_debugBtn?.GameObject.SetActive(DevSwitches.HasBackdoor);
        m_CloseBtn.SetClick(OnCloseBtnClick);
        m_privacyPolicyBtn.SetClick(OnPrivacyPolicyBtnClick);
        m_SpreeCodeBtn.SetClick(OnSpreeCodeBtnClick);
        m_cotactUsBtn.SetClick(OnContactUsBtnClick);
        m_appleBindBtn.SetClick(OnAppleBindBtnClick);
        m_faceBookBindBtn.SetClick(OnFaceBookBindBtnClick);
        m_googleBindBtn.SetClick(OnGoogleBindBtnClick);
        m_exitAccount.SetClick(OnExitAccount);
        m_termsBtn.SetClick(OnTermsBtnClick);
        m_googleBindBtn?.GameObject.SetActive(!StageController.isFaceBookCloudGame);
        m_appleBindBtn?.GameObject.SetActive(false);
        if (m_MusicT != null && properties.getMusic is { } music) m_MusicT.CurState = music();
        if (m_SoundT != null && properties.getSound is { } sound) m_SoundT.CurState = sound();
        if (m_ShakeT != null && properties.getShake is { } shake) m_ShakeT.CurState = shake();
        if (m_VersionText != null)
        {
            m_VersionText.Value = properties.tables.Localization("version_code").Replace("{0}", Device.AppVersion, StringComparison.Ordinal);
        }

        StageController.Existing?.HideGuide.Invoke();
    }

    protected override void Update() => m_taps.Tick(Time.Elapsed);

    public void OnMusicToggleClick() => Flip(m_MusicT, properties.setMusic);

    public void OnSoundToggleClick() => Flip(m_SoundT, properties.setSound);

    public void OnShakeToggleClick() => Flip(m_ShakeT, properties.setShake);

    private static void Flip(SettingToggle? toggle, Action<bool>? setter)
    {
        if (toggle == null) return;
        toggle.CurState = !toggle.CurState;
        setter?.Invoke(toggle.CurState);
    }

    public void OnBackdoorBtnClick()
    {
        if (!DevSwitches.HasBackdoor) return;
        if (m_taps.Tap(Time.Elapsed)) properties.backdoorOpenAction?.Invoke();
    }

    public void OnCloseBtnClick() => UI_Close();

    public static void OnSpreeCodeBtnClick() => AppMain.OpenWindow(ViewConst.VIEW_SPREECODE, new SpreeCodeProperties());

    public static void OnContactUsBtnClick()
    {
        var contact = new ContactUsProperties();
        ViewConst.Bind(null, contact);
        AppMain.OpenWindow(ViewConst.VIEW_CONTACTUS, contact);
    }

#if DEVELOPER_BUILD
    /// <summary>The announcement test window (a developer build's tool); meant for the test-notice button, which nothing binds.</summary>
    public static void OnOpenTestNotice()
    {
        if (!Application.IsDeveloperBuild) return;
        var test = new NoticeTestVCProperties();
        ViewConst.Bind(null, test);
        AppMain.OpenWindow(ViewConst.VIEW_NOTICETESTVIEW, test);
    }
#endif

    public static void OnAppleBindBtnClick() => Bind("apple");

    public static void OnFaceBookBindBtnClick() => Bind("facebook");

    public static void OnGoogleBindBtnClick() => Bind("google");

    // The next platform login answer binds this account to the platform.
    private static void Bind(string type)
    {
        AppMain.CurrentState = AppMain.ACCOUNTSTATE.BINDSTATE;
        AppMain.doSdkLogin(type);
    }

    public static void OnExitAccount() => AppMain.ExitAccount();

    public static void OnPrivacyPolicyBtnClick() => WebBrowserMgr.OpenURL(PrivacyPolicyVC.PrivacyUrl);

    public static void OnTermsBtnClick() => WebBrowserMgr.OpenURL(PrivacyPolicyVC.TermsUrl);
}
