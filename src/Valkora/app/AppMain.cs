using System.Collections;
using Newtonsoft.Json.Linq;
using Tamsel.UIFramework;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Net;
using Valkora.Platform;
using Valkora.PlayerData;
using Valkora.Screens.Battle;
using Valkora.Screens.Common;
using Valkora.UI.Frame;
using Debug = Valkora.Core.Debug;

namespace Valkora.App;

/// <summary>
/// The application root: it outlives every scene, owns the window frame every screen shares, and runs the
/// version check, the login channels, the server login, account binding, the login retry dialog and log-out.
/// </summary>
public sealed partial class AppMain : SingletonMono<AppMain>
{
    public enum ACCOUNTSTATE
    {
        LOGINSTATE = 0,
        BINDSTATE = 1,
    }

    /// <summary>The scene that holds the application root.</summary>
    public const string StartSceneName = "Start";

    /// <summary>The settings asset the frame and every screen are built from.</summary>
    public const string SettingsPath = "UI/GameUISettings";

    /// <summary>
    /// Screens of the developer tools: registered beside the settings asset's screens in a developer build only,
    /// since a player's build compiles no controller for them.
    /// </summary>
    public static readonly string[] DeveloperScreenPaths = ["Prefabs/UI/NoticeTestView"];

    /// <summary>Seconds between a failed login step and its retry dialog.</summary>
    public const float RetryDialogDelay = 0.5f;

    /// <summary>Automatic repeats of a social login refused as "already connected" before the retry dialog.</summary>
    public const int AlreadyConnectedRetries = 3;

    public static string loginType
    {
        get => NetworkManager.LoginType;
        set => NetworkManager.LoginType = value;
    }

    private static readonly EngineLocal<ACCOUNTSTATE> s_currentState = new(static () => ACCOUNTSTATE.LOGINSTATE, resetsWithEngine: false);
    public static ACCOUNTSTATE currentState { get => s_currentState.Value; set => s_currentState.Value = value; }
    private static readonly EngineLocal<bool> s_isLogining = new(resetsWithEngine: false);
    public static bool isLogining { get => s_isLogining.Value; set => s_isLogining.Value = value; }

    /// <summary>The name of the social login, when one gave it; used for a new player's nickname.</summary>
    public static string socialLoginName
    {
        get => NetworkManager.SocialLoginName;
        set => NetworkManager.SocialLoginName = value;
    }

    private static readonly EngineLocal<UserData?> s_userData = new(resetsWithEngine: false);

    /// <summary>The player records made at the last server login.</summary>
    public static UserData? userData { get => s_userData.Value; set => s_userData.Value = value; }

    private static readonly EngineLocal<int> s_alreadyConnectedCount = new(resetsWithEngine: false);
    private static readonly EngineLocal<int> s_repeatsPending = new(resetsWithEngine: false);

    static AppMain() => EngineStatics.RegisterReset(static () =>
    {
        loginType = string.Empty;
        currentState = ACCOUNTSTATE.LOGINSTATE;
        isLogining = false;
        socialLoginName = string.Empty;
        ResetSocialProfile();
        userData = null;
        NewScene = "1";
        s_alreadyConnectedCount.Value = 0;
        s_repeatsPending.Value = 0;
        s_networkErrorReportedHandlers.Value = null;
        s_windowOpenedHandlers.Value = null;
        s_snsLoginRequestedHandlers.Value = null;
    });

    /// <summary>A login request failed on the network (endpoint path); the retry dialog follows.</summary>
    public static event Action<string>? NetworkErrorReported
    {
        add => s_networkErrorReportedHandlers.Value += value;
        remove => s_networkErrorReportedHandlers.Value -= value;
    }

    private static readonly EngineLocal<Action<string>?> s_networkErrorReportedHandlers = new(resetsWithEngine: false);

    /// <summary>A window was asked for (screen id, parameters).</summary>
    public static event Action<string, WindowProperties?>? WindowOpened
    {
        add => s_windowOpenedHandlers.Value += value;
        remove => s_windowOpenedHandlers.Value -= value;
    }

    private static readonly EngineLocal<Action<string, WindowProperties?>?> s_windowOpenedHandlers = new(resetsWithEngine: false);

    public static event Action<int>? SnsLoginRequested
    {
        add => s_snsLoginRequestedHandlers.Value += value;
        remove => s_snsLoginRequestedHandlers.Value -= value;
    }

    private static readonly EngineLocal<Action<int>?> s_snsLoginRequestedHandlers = new(resetsWithEngine: false);

    public static AppMain? Instance => Alive;

    /// <summary>The window frame every scene shares.</summary>
    public static UIFrame? UI => UIRoot.UI;

    public static ACCOUNTSTATE CurrentState
    {
        get => currentState;
        set => currentState = value;
    }

    /// <summary>Scene code of the battle being played, for analytics.</summary>
    public static string NewScene
    {
        get => AnalyticsContext.NewScene;
        set => AnalyticsContext.NewScene = value;
    }

    /// <summary>What the network client reports; answers and failures reach the player through it.</summary>
    internal static INetworkReactions Reactions { get; } = new NetReactions();

    protected override void DoAwake()
    {
        DontDestroyOnLoad(GameObject);
        // Input to the shared frame must survive the battle scene's load as the frame does.
        DontDestroyOnLoad(EventSystem.Current.GameObject);
        Application.TargetFrameRate = 60;
        NetworkManager.Reactions = Reactions;
        InstallPlatform();
        UISettings? settings = UISettings.Load(SettingsPath);
#if DEVELOPER_BUILD
        foreach (string path in DeveloperScreenPaths)
        {
            if (settings is not null && TemplateLibrary.LoadTree(path) is { } screen) settings.screensToRegister.Add(screen);
        }
#endif
        UIFrame? frame = settings is null ? null : UIRoot.Install(settings, instanceAndRegisterScreens: true);
        if (frame is null)
        {
            Debug.LogError("The window frame could not be built from " + SettingsPath);
        }
        else
        {
            DontDestroyOnLoad(frame.GameObject);
            frame.GameObject.AddComponent<BackKey>();
        }

        OnStart();
    }

    /// <summary>Registers the scene that creates the application root.</summary>
    public static void RegisterScene() =>
        SceneManager.RegisterScene(StartSceneName, scene =>
        {
            UiDemoScene.RegisterComponents();
            if (Instance is not null)
            {
                // A second root replaces the first and starts over.
                Time.TimeScale = 1f;
                Destroy(Instance.GameObject);
                if (UIRoot.UI is { } oldFrame) Destroy(oldFrame.GameObject);
                m_instance = null;
            }

            _ = new GameObject("[AppMain]").AddComponent<AppMain>();
        });

    /// <summary>Opens the start window and loads the battle base resources; the login follows.</summary>
    public static void OnStart()
    {
        _ = GameAnalyticsMgr.GetInstences;
        OpenWindow(ViewConst.VIEW_START, null);
        // The login's own tips (a platform login this device lacks) come before the home shows the panel.
        ShowPanel(ViewConst.VIEW_TIPSTEXT, new TipsTextProperties { ShowTipsAction = GameController.instance });
        GameController.StageResourceInit(LoginStart);
    }

    /// <summary>The finish action of the battle base load: the version check, then the login.</summary>
    public static void LoginStart() => VersionUpdates();

    public static void Clear() => Time.TimeScale = 1f;

    protected override void OnApplicationQuit()
    {
        if (!string.IsNullOrEmpty(NetworkManager.Instance.userId)) ThinkingAnalyticsMgr.GetInstences.PlayerLogout();
        Time.TimeScale = 1f;
        base.OnApplicationQuit();
    }

    // ---- version check ----

    public static void VersionUpdates()
    {
        StoredSettings.DeleteKey("notice");
        GameController.ShowLoading();
        NetworkManager.Instance.NetSendMessage(PROTOCOL.User_GetNotice, new Dictionary<string, object?>
        {
            ["version"] = Device.AppVersion,
            ["lan"] = GameConst.DEF_LOCALIZATION,
        }, OnVersionAnswer);
    }

    internal static void OnVersionAnswer(string text)
    {
        JObject data = Json.TryParse(text) as JObject ?? new JObject();
        int updateFlag = data["updateFlag"]?.Type == JTokenType.Integer ? data.Value<int>("updateFlag") : 0;
        if (updateFlag != 0)
        {
            OpenWindow(ViewConst.VIEW_CONTINUEBATTLE, new ContinueBattleProperties
            {
                ContinueBattle = ContinueVersion,
                CancelBattle = PlayerLogin,
                latestVersion = data.Value<string>("latestVersion"),
                tipType = updateFlag == 1 ? TipType.CommonVersionUpdates : TipType.CompelVersionUpdates,
            });
        }
        else
        {
            PlayerLogin();
        }

        if (data.ContainsKey("notice"))
        {
            StoredSettings.SetString("notice", data.ToString(Newtonsoft.Json.Formatting.None));
        }
    }

    /// <summary>Opens the game's store page.</summary>
    public static void ContinueVersion() => WebBrowserMgr.OpenRate(WebBrowserMgr.StorePageUrl);

    // ---- login ----

    /// <summary>Chooses the login channel at start: the stored login, a returning guest, or the privacy window.</summary>
    public static void PlayerLogin()
    {
        if (StoredSettings.HasKey("isoldUser"))
        {
            string type = StoredSettings.GetString("isoldUser");
            if (type == "apple" && StoredSettings.HasKey("oldUserOpenId") && StoredSettings.HasKey("oldToken"))
            {
                LocalDataLogin();
            }
            else
            {
                doSdkLogin(type);
            }

            return;
        }

        GameController.HideLoading();
        if (StoredSettings.HasKey(UserData.PREFS_KEY_CORE))
        {
            doSdkLogin("guest");
        }
        else
        {
            OpenWindow(ViewConst.VIEW_PRIVACYPOLICY, null);
        }
    }

    public static void LocalDataLogin() =>
        OnLoginCallBack(StoredSettings.GetString("isoldUser") + "|" + StoredSettings.GetString("oldUserOpenId") + "|" + TokenVault.Read("oldToken"));

    /// <summary>Starts a platform login of the type; ignored while one is waiting for its answer.</summary>
    public static void doSdkLogin(string type)
    {
        if (isLogining) return;
        isLogining = true;
        if (currentState == ACCOUNTSTATE.LOGINSTATE) loginType = type;
        Debug.Log("Platform login: " + type);
        PlatformSdk.androidDoSdkLogIn(type, NetworkManager.Instance.userOpenId, OnLoginCallBack);
    }

    /// <summary>Logs in as a guest with this guest id: registration, then the server login answer.</summary>
    public static void GuestLogin(string guestOpenId)
    {
        currentState = ACCOUNTSTATE.LOGINSTATE;
        OnLoginCallBack("guest|" + guestOpenId);
    }

    /// <summary>The platform login answer "type|openId[|token]"; a text without "|" is an error for the player.</summary>
    public static void OnLoginCallBack(string accountInfo)
    {
        if (currentState == ACCOUNTSTATE.BINDSTATE)
        {
            OnBindPlatformCallBack(accountInfo);
            return;
        }

        string[] fields = (accountInfo ?? string.Empty).Split('|');
        isLogining = false;
        if (fields.Length < 2)
        {
            GameController.ShowTipsText(accountInfo ?? string.Empty);
            GameController.HideLoading();
            return;
        }

        string type = fields[0];
        NetworkManager net = NetworkManager.Instance;
        StoredSettings.SetString("isoldUser", type);
        net.userOpenId = fields[1];
        StoredSettings.SetString("oldUserOpenId", fields[1]);
        if (fields.Length > 2 && fields[2].Length > 0)
        {
            net.access_token = fields[2];
            TokenVault.Store("oldToken", fields[2]);
        }

        if (type.Length == 0)
        {
            LogInCallBack(null);
            return;
        }

        loginType = type;
        if (type == "testGuest")
        {
            StoredSettings.SetString("testGuest", fields[1]);
            SendVisitorReg(fields[1]);
        }
        else if (type == "guest")
        {
            SendVisitorReg(fields[1]);
        }
        else
        {
            Sns_Login(GetOpenTypeByStr(type));
        }
    }

    /// <summary>Guest registration again with the stored open id (the retry of a failed registration).</summary>
    public static void Visitor_Reg() => SendVisitorReg(StoredSettings.GetString("oldUserOpenId", NetworkManager.Instance.userOpenId));

    private static void SendVisitorReg(string deviceId)
    {
        NetworkManager net = NetworkManager.Instance;
        net.userOpenId = deviceId;
        net.NetSendMessage(PROTOCOL.Visitor_Reg, new Dictionary<string, object?> { ["deviceId"] = deviceId }, LogInCallBack);
    }

    /// <summary>Platform login at the server with the current open id and token.</summary>
    public static void Sns_Login(int openType)
    {
        s_snsLoginRequestedHandlers.Value?.Invoke(openType);
        NetworkManager net = NetworkManager.Instance;
        net.NetSendMessage(PROTOCOL.Sns_Login, new Dictionary<string, object?>
        {
            ["openType"] = openType,
            ["userOpenId"] = net.userOpenId,
            ["access_token"] = net.access_token,
        }, LogInCallBack);
    }

    /// <summary>The server login answer: the user id and guest flag, then the player records are loaded.</summary>
    public static void LogInCallBack(string? backValue)
    {
        NetworkManager net = NetworkManager.Instance;
        if (!string.IsNullOrEmpty(backValue) && Json.TryParse(backValue) is JObject answer)
        {
            s_alreadyConnectedCount.Value = 0;
            net.userId = answer["uid"]?.ToString() ?? string.Empty;
            DeviceAccount.OnLoginAnswer(loginType, net.userOpenId, net.userId);
            StoredSettings.SetString("uid", net.userId);
            if (answer["isGuest"]?.ToString() == "1")
            {
                net.isGuest = true;
                StoredSettings.SetString("guestuid", net.userId);
            }
            else
            {
                net.isGuest = false;
                int openType = answer["openType"]?.Type == JTokenType.Integer ? answer.Value<int>("openType") : 0;
                StoredSettings.SetString(GetOpenTypeStr(openType) + "uid", net.userId);
            }
        }

        DataManager.Instance.InitUserData();
        userData = DataManager.Instance.userData;
    }

    public static int GetOpenTypeByStr(string type) => type switch
    {
        "facebook" => 6,
        "apple" => 16,
        "google" => 17,
        _ => 0,
    };

    public static string GetOpenTypeStr(int openType) => openType switch
    {
        6 => "facebook",
        16 => "apple",
        17 => "google",
        _ => string.Empty,
    };

    // ---- login failures ----

    /// <summary>A login step failed on the network: the retry dialog opens after half a second.</summary>
    public static void OnLoginNetWorkErrorCallBack(string url)
    {
        Debug.LogError("Login: " + url + ": " + (NetworkManager.Instance.LastFailure?.Describe() ?? "failed"));
        s_networkErrorReportedHandlers.Value?.Invoke(url);
        GameController? host = GameController.instance;
        if (host is not null && host.IsActiveAndEnabled)
        {
            host.StartCoroutine(OnAgainAskLogin(url));
        }
    }

    public static IEnumerator OnAgainAskLogin(string url)
    {
        yield return new WaitForSeconds(RetryDialogDelay);
        GameController.HideLoading();
        OpenWindow(ViewConst.VIEW_CONTINUEBATTLE, new ContinueBattleProperties
        {
            tipType = TipType.NetWorkError,
            ContinueBattle = RetryFor(url),
        });
    }

    /// <summary>The step that repeats a failed login request.</summary>
    public static Action RetryFor(string url) => url switch
    {
        PROTOCOL.Visitor_Reg => Visitor_Reg,
        PROTOCOL.User_GetData => OnAgainInitUserData,
        PROTOCOL.User_GetNotice => VersionUpdates,
        _ => OnAgainLogin,
    };

    public static void OnAgainLogin() => Sns_Login(GetOpenTypeByStr(StoredSettings.GetString("isoldUser")));

    public static void OnAgainInitUserData()
    {
        UserData? records = DataManager.Instance.userData;
        if (records is null)
        {
            LogInCallBack(null);
            return;
        }

        records.Init();
    }

    public static void ClearCurrPlayer()
    {
        StoredSettings.DeleteKey("isoldUser");
        NetworkManager.Instance.userId = string.Empty;
        // The challenge guide was earned by the player who leaves; the next one in this run earns their own.
        if (DataManager.Instance.stageConfig is { } stages) stages.IsCanChallengeGuid = false;
    }

    /// <summary>Log-out: back to the start window with its login buttons.</summary>
    public static void ExitAccount()
    {
        ClearCurrPlayer();
        UIFrame? frame = UI;
        if (frame is not null)
        {
            frame.ClearWindowHistory();
            frame.CloseCurrentWindow();
            frame.HideAllPanels();
        }

        OpenWindow(ViewConst.VIEW_START, null);
    }

    // ---- windows ----

    /// <summary>
    /// Opens a window by screen id. An id without a screen yet shows the "not available" window once for the request,
    /// never for a window that asks while it is being shown: that one shows again when the notice closes, and would
    /// ask again for ever.
    /// </summary>
    public static void OpenWindow(string screenId, WindowProperties? properties)
    {
        Debug.Log("OpenWindow " + screenId);
        s_windowOpenedHandlers.Value?.Invoke(screenId, properties);
        UIFrame? frame = UI;
        if (frame is null) return;
        if (!frame.IsScreenRegistered(screenId))
        {
            if (frame.IsShowingWindow || frame.CurrentWindows()?.ScreenId == ViewConst.VIEW_NOT_AVAILABLE)
            {
                Debug.LogWarning("There is no screen " + screenId + " yet; asked for by " + (frame.CurrentWindows()?.ScreenId ?? "nothing") + ", nothing shown");
                return;
            }

            Debug.Log("There is no screen " + screenId + " yet");
            frame.OpenWindow(ViewConst.VIEW_NOT_AVAILABLE, new NotAvailableProperties { screenId = screenId });
            return;
        }

        if (properties is null) frame.OpenWindow(screenId);
        else frame.OpenWindow(screenId, properties);
    }

    /// <summary>Shows a panel by screen id; an id without a screen yet is logged and skipped.</summary>
    public static void ShowPanel(string screenId, PanelProperties? properties)
    {
        UIFrame? frame = UI;
        if (frame is null) return;
        if (!frame.IsScreenRegistered(screenId))
        {
            Debug.LogWarning("No panel is registered as " + screenId);
            return;
        }

        if (properties is null) frame.ShowPanel(screenId);
        else frame.ShowPanel(screenId, properties);
    }

    /// <summary>What the player sees of failed exchanges.</summary>
    private sealed class NetReactions : INetworkReactions
    {
        public void OnLoginNetworkError(string path)
        {
            // A login repeated by itself answers for this failure; the dialog waits for the last try.
            if (s_repeatsPending.Value > 0)
            {
                s_repeatsPending.Value--;
                return;
            }

            OnLoginNetWorkErrorCallBack(path);
        }

        public void OnServerMessage(string message) => GameController.ShowTipsText(message);

        public void OnServerBusy() => GameController.ShowTipsText("system_occupied");

        public void OnRepeatLogin() => OpenWindow(ViewConst.VIEW_CONTINUEBATTLE, new ContinueBattleProperties
        {
            tipType = TipType.RepeatLogin,
            userData = null,
            QuitBattle = static () =>
            {
                GameController.QuitAccount();
                return true;
            },
        });

        public void OnAccountAlreadyConnected(int openType)
        {
            if (currentState == ACCOUNTSTATE.BINDSTATE)
            {
                GameController.ShowTipsText(NetworkManager.AccountAlreadyConnected);
            }
            else if (currentState == ACCOUNTSTATE.LOGINSTATE && s_alreadyConnectedCount.Value < AlreadyConnectedRetries)
            {
                // Capped: an account that stays "connected" ends in the retry dialog, not an endless loop.
                s_alreadyConnectedCount.Value++;
                s_repeatsPending.Value++;
                Sns_Login(openType);
            }
        }

        public void OnLoadingStarted() => GameController.ShowLoading();

        public void OnLoadingDone() => GameController.HideLoading();
    }
}
