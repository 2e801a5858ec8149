using System.Text;
using Newtonsoft.Json.Linq;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Platform;
using Debug = Valkora.Core.Debug;

namespace Valkora.Net;

/// <summary>The social name and picture link the game holds after a social login; the application sets it.</summary>
public static class SocialProfile
{
    private static readonly EngineLocal<Func<(string Name, string PictureUrl)>> s_current = new(static () => static () => (string.Empty, string.Empty));

    public static Func<(string Name, string PictureUrl)> Current { get => s_current.Value; set => s_current.Value = value; }
}

/// <summary>Payload of the profile upload.</summary>
public sealed class UserUpdateFbInfoData : SendData
{
    public string nickname = string.Empty;
    public string headStr = string.Empty;
}

/// <summary>Payload of the signed-request check.</summary>
public sealed class FBValidateSignedRequestData : SendData
{
    public string signedRequest = string.Empty;
}

/// <summary>"game-center/fb/userGetFbInfo": asks for the social profile the server has, and uploads ours when it has none.</summary>
public sealed class UserGetFbInfo : NetworkDataBase
{
    public UserGetFbInfo()
        : base("game-center/fb/userGetFbInfo")
    {
    }

    public override void SendMessage(SendData? data, Action<string>? callBack) => SendNetMessage(new Dictionary<string, object?>(), callBack);

    public override void LoadNetData(string text)
    {
        if (Json.TryParse(text) is JObject answer && answer.ContainsKey("nickname")) return;
        (string name, string url) = SocialProfile.Current();
        if (string.IsNullOrEmpty(name) || string.IsNullOrEmpty(url)) return;
        var data = new UserUpdateFbInfoData { nickname = name, headStr = Convert.ToBase64String(Encoding.UTF8.GetBytes(url)) };
        NetworkManager.Instance.userUpdateFbInfo.SendMessage(data, null);
    }
}

/// <summary>"game-center/fb/updateFbInfo" {"nickname", "headStr"}: the social name and the Base64 picture link.</summary>
public sealed class UserUpdateFbInfo : NetworkDataBase
{
    public UserUpdateFbInfoData? data;

    public UserUpdateFbInfo()
        : base("game-center/fb/updateFbInfo")
    {
    }

    public override void SendMessage(SendData? payload, Action<string>? callBack)
    {
        data = payload as UserUpdateFbInfoData ?? new UserUpdateFbInfoData();
        SendNetMessage(new Dictionary<string, object?> { ["nickname"] = data.nickname, ["headStr"] = data.headStr }, callBack);
    }

    public override void LoadNetData(string text) => Debug.Log("backValue======================================" + text);
}

/// <summary>"game-center/fb/validateSignedRequest" {"signedRequest"}.</summary>
public sealed class FBValidateSignedRequest : NetworkDataBase
{
    public FBValidateSignedRequestData? data;

    public FBValidateSignedRequest()
        : base("game-center/fb/validateSignedRequest")
    {
    }

    public override void SendMessage(SendData? payload, Action<string>? callBack)
    {
        data = payload as FBValidateSignedRequestData ?? new FBValidateSignedRequestData();
        SendNetMessage(new Dictionary<string, object?> { ["signedRequest"] = data.signedRequest }, callBack);
    }

    public override void LoadNetData(string text) => Debug.Log("FBValidateSignedRequest+backValue======================================" + text);
}

/// <summary>The friend-finder dialog's answer: an error text, cancelled, the raw result.</summary>
public sealed record FriendFinderResult(string? Error, bool Cancelled, string? RawResult);

/// <summary>Opens the social platform's friend finder for the challenge mode's invite button.</summary>
public static class FBC_ShareMgr
{
    // A desktop has no social platform: the dialog answers with an error on the same frame.
    private static void NoSocialPlatform(Action<FriendFinderResult?> handler)
    {
        PlatformRecord.Add(PlatformService.Social, "friend_finder", "no social platform");
        handler(new FriendFinderResult("No social platform on this device", false, null));
    }

    private static readonly EngineLocal<Action?> s_callback = new();
    private static readonly EngineLocal<Action<Action<FriendFinderResult?>>> s_friendFinder = new(static () => NoSocialPlatform);

    /// <summary>The callback of the latest share.</summary>
    public static Action? callback { get => s_callback.Value; set => s_callback.Value = value; }

    /// <summary>The friend-finder dialog.</summary>
    public static Action<Action<FriendFinderResult?>> FriendFinder { get => s_friendFinder.Value; set => s_friendFinder.Value = value; }

    public static void Share(Action? onShared)
    {
        callback = onShared;
        FriendFinder(HandleResult);
    }

    public static void Example() => FriendFinder(static _ => { });

    public static void HandleResult(FriendFinderResult? result)
    {
        if (result is null) Debug.LogError("FBC_ShareMgr: Null Response");
        else if (!string.IsNullOrEmpty(result.Error)) Debug.LogError("FBC_ShareMgr: " + result.Error);
        else if (result.Cancelled) Debug.LogError("FBC_ShareMgr: a dialog was cancelled.");
        else if (!string.IsNullOrEmpty(result.RawResult))
        {
            Debug.Log("FBC_ShareMgr: ok");
            callback?.Invoke();
        }
        else Debug.LogError("FBC_ShareMgr: we got an empty response");
    }
}
