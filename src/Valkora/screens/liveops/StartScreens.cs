/*
 * Takes the player from the logo to a login through three windows. The logo window runs its fade
 * as a coroutine, closes itself and hands control to AppMain.OnStart. The start screen turns a
 * button press into a platform login through AppMain, then polls the game and network singletons
 * each frame to show what has become ready. The privacy window opens the legal pages and, on
 * confirm, repeats a login whose type is stored under "isoldUser", the key that also hides the
 * start screen's social login group.
 */
using Quorvane.UI;
using Tamsel.UIFramework;
using Valkora.App;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Net;
using Valkora.Platform;
using Valkora.PlayerData;
using Valkora.UI.Frame;

namespace Valkora.Screens.Liveops;

/// <summary>Parameters of the start screen: only the tables its texts come from.</summary>
public sealed class StartProperties : TablesWindowProperties
{
}

/// <summary>The start screen: the logo, the login buttons, a loading text and the player's user id once known.</summary>
public class StartVC : AWindowController<StartProperties>
{
    [SerializeField]
    protected UIButton? startBtn;

    [SerializeField]
    protected UIButton? guestLoginBtn;

    [SerializeField]
    protected UIButton? appleLoginBtn;

    [SerializeField]
    protected UIButton? facebookLoginBtn;

    [SerializeField]
    protected UIButton? googleLofinBtn;

    [SerializeField]
    protected GameObject? loadRoot;

    [SerializeField]
    protected Text? _Text;

    [SerializeField]
    protected Text? uidText;

    [SerializeField]
    protected InputField? _account;

    [SerializeField]
    protected GameObject? testAccount;

    [SerializeField]
    protected GameObject? thirdPartLogin;

    [SerializeField]
    protected GameObject? oldLogIn;

    [SerializeField]
    protected GameObject? logo;

    [SerializeField]
    protected GameObject? logo_jp;

    protected override void AddListeners()
    {
        guestLoginBtn?.onClick.AddListener(_ => OnStart("guest"));
        startBtn?.onClick.AddListener(_ => OnStart("guest"));
        appleLoginBtn?.onClick.AddListener(_ => OnStart("apple"));
        facebookLoginBtn?.onClick.AddListener(_ => OnStart("facebook"));
        googleLofinBtn?.onClick.AddListener(_ => OnStart("google"));
    }

    protected override void OnPropertiesSet()
    {
        if (uidText != null) uidText.Value = string.Empty;
        loadRoot?.SetActive(true);
        if (_Text != null) _Text.Value = properties.tables.Localization("start_loading");
        // Stays hidden until Update sees the stage resources loaded, so a guest login from this
        // button cannot begin earlier.
        startBtn?.GameObject.SetActive(false);
        AccountState();
        // OnStart reads this field for every login type, so a stored "testGuest" value becomes the
        // userOpenId unless the text is changed first.
        if (StoredSettings.HasKey("testGuest") && _account != null) _account.Text = StoredSettings.GetString("testGuest");
        appleLoginBtn?.GameObject.SetActive(false);
        googleLofinBtn?.GameObject.SetActive(true);
        bool japanese = GameConst.DEF_LOCALIZATION == 4;
        logo?.SetActive(!japanese);
        logo_jp?.SetActive(japanese);
    }

    /// <summary>The social login group only for a device that never logged in; the test groups stay hidden.</summary>
    public void AccountState()
    {
        // Either key alone hides the group: a device with core save data but no "isoldUser" still
        // counts as having played.
        thirdPartLogin?.SetActive(!StoredSettings.HasKey("isoldUser") && !StoredSettings.HasKey(UserData.PREFS_KEY_CORE));
        testAccount?.SetActive(false);
        oldLogIn?.SetActive(false);
    }

    /// <summary>A login button: the typed account id, the login state, then the platform login of its type.</summary>
    public void OnStart(string type)
    {
        // The id and the state are set before the login call because doSdkLogin receives only the
        // type. The settings window makes the same call under BINDSTATE to bind an account, so the
        // state is what marks this one as a login.
        NetworkManager.Instance.userOpenId = _account?.Text ?? string.Empty;
        AppMain.CurrentState = AppMain.ACCOUNTSTATE.LOGINSTATE;
        AppMain.doSdkLogin(type);
    }

    protected override void Update()
    {
        // Polled each frame; the inner checks limit the writes to the first frame after loading,
        // when the text is still filled and the button still inactive.
        if (GameController.IsStageResourceLoaded)
        {
            if (_Text != null && _Text.Value.Length > 0) _Text.Value = string.Empty;
            if (startBtn != null && !startBtn.GameObject.ActiveSelf) startBtn.GameObject.SetActive(true);
        }

        string uid = NetworkManager.Instance.userId;
        if (uid.Length > 0 && uidText != null) uidText.Value = "uid:" + uid;
    }
}

/// <summary>The logo window: the logo fades in and out, then the window closes and the application starts.</summary>
public class LogoVC : AWindowController
{
    public const string LogoViewId = "LogoView";

    [SerializeField]
    protected CanvasGroup? canvasGroup;

    [SerializeField]
    protected float showEffectTime = 2f;

    [SerializeField]
    protected float hideEffectTime = 2f;

    protected override void OnPropertiesSet()
    {
        if (canvasGroup != null) canvasGroup.Alpha = 0f;
        StartCoroutine(Fade());
    }

    private System.Collections.IEnumerator Fade()
    {
        // Alpha follows elapsed time, not frame count: with 2 seconds, t = 0.5 gives 0.25 here and
        // 0.75 in the fade-out. A duration of zero skips its loop, so the division never sees it.
        for (float t = 0f; t < showEffectTime; t += Time.DeltaTime)
        {
            if (canvasGroup != null) canvasGroup.Alpha = t / showEffectTime;
            yield return null;
        }

        for (float t = 0f; t < hideEffectTime; t += Time.DeltaTime)
        {
            if (canvasGroup != null) canvasGroup.Alpha = 1f - (t / hideEffectTime);
            yield return null;
        }

        // No yield stands between these two calls, so the coroutine reaches OnStart in the same
        // step that closes its own window.
        AppMain.UI?.CloseWindow(LogoViewId);
        AppMain.OnStart();
    }
}

/// <summary>The privacy window: the terms and privacy pages, and a confirm that continues a stored login.</summary>
public class PrivacyPolicyVC : AWindowController
{
    /// <summary>
    /// The settings window opens its terms and privacy pages from these same constants.
    /// </summary>
    public const string TermsUrl = "https://valkora.example/terms";
    public const string PrivacyUrl = "https://valkora.example/privacy";

    [SerializeField]
    protected UIButton? m_privacyPolicyBtn;

    [SerializeField]
    protected UIButton? m_termsBtn;

    [SerializeField]
    protected UIButton? m_ConfirmBtn;

    protected override void OnPropertiesSet()
    {
        m_privacyPolicyBtn.SetClick(OnPrivacyPolicyBtnClick);
        m_termsBtn.SetClick(OnTermsBtnClick);
        m_ConfirmBtn.SetClick(OnConfirmBtnClick);
    }

    public void OnTermsBtnClick() => WebBrowserMgr.OpenURL(TermsUrl);

    public void OnPrivacyPolicyBtnClick() => WebBrowserMgr.OpenURL(PrivacyUrl);

    public void OnConfirmBtnClick()
    {
        AppMain.UI?.CloseWindow(ViewConst.VIEW_PRIVACYPOLICY);
        // The stored value is itself the login type passed on; without the key, confirming only
        // closes the window.
        if (StoredSettings.HasKey("isoldUser")) AppMain.doSdkLogin(StoredSettings.GetString("isoldUser"));
    }
}
