using Tamsel.UIFramework;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Net;
using Valkora.PlayerData;
using Debug = Valkora.Core.Debug;

namespace Valkora.App;

/// <summary>
/// The application root, as far as the login and the server client need it so far: the login type and state, the
/// guest registration and the server login answer, the network-error retry hook and window opening.
/// </summary>
public sealed class AppMain : SingletonMono<AppMain>
{
    public enum ACCOUNTSTATE
    {
        LOGINSTATE = 0,
        BINDSTATE = 1,
    }

    public static string loginType = string.Empty;
    public static ACCOUNTSTATE currentState = ACCOUNTSTATE.LOGINSTATE;

    /// <summary>The name of the social login, when one gave it; used for a new player's nickname.</summary>
    public static string socialLoginName = string.Empty;

    /// <summary>The player records made at the last server login.</summary>
    public static UserData? userData;

    static AppMain() => EngineStatics.RegisterReset(static () =>
    {
        loginType = string.Empty;
        currentState = ACCOUNTSTATE.LOGINSTATE;
        socialLoginName = string.Empty;
        userData = null;
        NetworkErrorReported = null;
        WindowOpened = null;
        SnsLoginRequested = null;
    });

    /// <summary>A login request failed on the network (endpoint path); the retry dialog hangs off this.</summary>
    public static event Action<string>? NetworkErrorReported;

    /// <summary>A window was asked for (screen id, parameters).</summary>
    public static event Action<string, WindowProperties?>? WindowOpened;

    public static event Action<int>? SnsLoginRequested;

    /// <summary>Logs in as a guest with this guest id: registration, then the server login answer.</summary>
    public static void GuestLogin(string guestOpenId)
    {
        loginType = "guest";
        NetworkManager.Instance.userOpenId = guestOpenId;
        Visitor_Reg();
    }

    /// <summary>Guest registration with the current open id as "deviceId".</summary>
    public static void Visitor_Reg()
    {
        NetworkManager net = NetworkManager.Instance;
        net.NetSendMessage(PROTOCOL.Visitor_Reg, new Dictionary<string, object?> { ["deviceId"] = net.userOpenId }, LogInCallBack);
    }

    /// <summary>The server login answer: the user id and guest flag, then the player records are loaded.</summary>
    public static void LogInCallBack(string? backValue)
    {
        NetworkManager net = NetworkManager.Instance;
        if (!string.IsNullOrEmpty(backValue) && Json.TryParse(backValue) is Newtonsoft.Json.Linq.JObject answer)
        {
            net.userId = answer["uid"]?.ToString() ?? string.Empty;
            StoredSettings.SetString("uid", net.userId);
            if (answer["isGuest"]?.ToString() == "1")
            {
                net.isGuest = true;
                StoredSettings.SetString("guestuid", net.userId);
            }
            else
            {
                net.isGuest = false;
            }
        }

        DataManager.Instance.InitUserData();
        userData = DataManager.Instance.userData;
    }

    /// <summary>A login step failed on the network; the retry dialog is the application root's.</summary>
    public static void OnLoginNetWorkErrorCallBack(string url)
    {
        Debug.LogWarning("Login network error: " + url);
        NetworkErrorReported?.Invoke(url);
    }

    /// <summary>Social login again with this open type.</summary>
    public static void Sns_Login(int openType)
    {
        Debug.Log("Sns_Login " + openType.ToString(System.Globalization.CultureInfo.InvariantCulture));
        SnsLoginRequested?.Invoke(openType);
    }

    /// <summary>Opens a window by screen id.</summary>
    public static void OpenWindow(string screenId, WindowProperties? properties)
    {
        Debug.Log("OpenWindow " + screenId);
        WindowOpened?.Invoke(screenId, properties);
    }
}
