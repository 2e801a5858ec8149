/*
 * Attaches a second platform login to the current player once the player agrees.
 * OnBindPlatformCallBack puts the type, open id and token into NetworkManager and opens the
 * dialog; its answer reaches BindingView, which may start User_BindSns, and BindCallBack then
 * stores the account locally. Later steps read those NetworkManager fields again, so another
 * platform answer arriving in between changes what is sent or stored.
 */
using Valkora.Core;
using Valkora.Engine;
using Valkora.Net;
using Valkora.Platform;
using Valkora.Screens.Battle;
using Valkora.Screens.Liveops;
using Valkora.UI.Frame;

namespace Valkora.App;

/// <summary>Binding a platform account to the signed-in player.</summary>
public sealed partial class AppMain
{
    /// <summary>A platform answer while binding: the account is offered for binding.</summary>
    public static void OnBindPlatformCallBack(string accountInfo)
    {
        string[] fields = (accountInfo ?? string.Empty).Split('|');
        // Cleared before the checks, so that a failed answer does not leave doSdkLogin ignoring
        // further attempts.
        isLogining = false;
        // Text without "|" is an error message for the player, not "type|openId[|token]".
        if (fields.Length < 2)
        {
            GameController.ShowTipsText(accountInfo ?? string.Empty);
            GameController.HideLoading();
            return;
        }

        NetworkManager net = NetworkManager.Instance;
        net.userBindType = fields[0];
        net.userBindOpenId = fields[1];
        if (fields.Length > 2)
        {
            net.access_tokenBind = fields[2];
        }

        // The dialog needs a platform type and a current login's open id; "facebook" opens it with
        // type 6.
        if (fields[0].Length > 0 && !string.IsNullOrEmpty(net.userOpenId))
        {
            ShowBindingView(GetOpenTypeByStr(fields[0]));
        }
        else
        {
            GameController.ShowTipsText("Error!UserID Null");
        }
    }

    public static void ShowBindingView(int type) => OpenWindow(ViewConst.VIEW_CONTINUEBATTLE, new ContinueBattleProperties
    {
        userData = null,
        BindAccount = BindingView,
        BindType = type,
        tipType = TipType.BindingAccount,
    });

    /// <summary>The bind dialog's answer: bind, or log in with that account instead.</summary>
    public static void BindingView(bool isBinding, int bindingType)
    {
        if (isBinding)
        {
            User_BindSns(bindingType);
        }
        else if (currentState == ACCOUNTSTATE.LOGINSTATE)
        {
            // Declining while in BINDSTATE sends nothing.
            Sns_Login(bindingType);
        }
    }

    public static void User_BindSns(int openType)
    {
        NetworkManager net = NetworkManager.Instance;
        net.NetSendMessage(PROTOCOL.User_BindSns, new Dictionary<string, object?>
        {
            ["openType"] = openType,
            ["userId"] = StoredSettings.GetString("uid"),
            ["userOpenId"] = net.userBindOpenId,
            ["access_token"] = net.access_tokenBind,
        }, BindCallBack);
    }

    public static void BindCallBack(string backValue)
    {
        NetworkManager net = NetworkManager.Instance;
        // PlayerLogin reads these keys at the next start, so the bound account becomes the one
        // used to sign in.
        StoredSettings.SetString("isoldUser", net.userBindType);
        StoredSettings.SetString("oldUserOpenId", net.userBindOpenId);
        TokenVault.Store("oldToken", net.access_tokenBind);
        UIManagerMaster.Inst.Get<Achievement_UIManager>()?.OnBind();
    }
}
