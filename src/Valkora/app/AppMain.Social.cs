using System.Collections;
using Newtonsoft.Json.Linq;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Net;
using Valkora.Platform;
using Debug = Valkora.Core.Debug;

namespace Valkora.App;

/// <summary>
/// The player's social profile after a social login: name, id, picture and picture address. The answers carry
/// personal data (name, e-mail, picture address), so they are read but never written to the log.
/// </summary>
public sealed partial class AppMain
{
    private static readonly EngineLocal<string> s_facebookNickName = new(static () => string.Empty, resetsWithEngine: false);
    public static string facebookNickName { get => s_facebookNickName.Value; set => s_facebookNickName.Value = value; }
    private static readonly EngineLocal<string> s_facebookId = new(static () => string.Empty, resetsWithEngine: false);
    public static string facebookId { get => s_facebookId.Value; set => s_facebookId.Value = value; }
    private static readonly EngineLocal<Texture2D?> s_facebookHead = new(resetsWithEngine: false);
    public static Texture2D? facebookHead { get => s_facebookHead.Value; set => s_facebookHead.Value = value; }
    private static readonly EngineLocal<string> s_facebookUrl = new(static () => string.Empty, resetsWithEngine: false);
    public static string facebookUrl { get => s_facebookUrl.Value; set => s_facebookUrl.Value = value; }

    private static void ResetSocialProfile()
    {
        facebookNickName = string.Empty;
        facebookId = string.Empty;
        facebookHead = null;
        facebookUrl = string.Empty;
    }

    public static void GetFacebookName() => SocialGraph.API("/me", ProfileCallback);

    public void GetFacebookPicture()
    {
        SocialGraph.API("/me/picture", ProfilePhotoCallback);
        StartCoroutine(GetFacebookHeadUrl());
    }

    /// <summary>The name and id of "/me"; an answer with an error, no text or no name changes nothing.</summary>
    public static void ProfileCallback(SocialGraph.GraphResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        if (!string.IsNullOrEmpty(result.Error) || string.IsNullOrEmpty(result.RawResult)) return;
        Debug.Log("ProfileCallback--------------");
        if (Json.TryParse(result.RawResult) is not JObject profile || profile.Value<string>("name") is not { } name) return;
        // The JSON reader has resolved the escapes already.
        facebookNickName = name;
        facebookId = profile.Value<string>("id") ?? string.Empty;
    }

    public static void ProfilePhotoCallback(SocialGraph.GraphResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        if (!string.IsNullOrEmpty(result.Error) || result.Texture is null) return;
        Debug.Log("ProfilePhotoCallback--------------");
        facebookHead = result.Texture;
    }

    /// <summary>The picture address from the profile fields of the signed-in player.</summary>
    public static IEnumerator GetFacebookHeadUrl()
    {
        NetworkManager net = NetworkManager.Instance;
        string path = "/" + net.userOpenId + "?fields=id,name,email,picture&access_token=" + net.access_token;
        Task<SocialGraph.GraphResult> request = SocialGraph.Get(path);
        while (!request.IsCompleted) yield return null;
        if (request.IsFaulted || request.IsCanceled)
        {
            Debug.LogWarning("The profile request failed");
            yield break;
        }

        SocialGraph.GraphResult answer = request.Result;
        if (!string.IsNullOrEmpty(answer.Error))
        {
            Debug.LogWarning("The profile request failed: " + answer.Error);
            yield break;
        }

        facebookUrl = ReadPictureUrl(answer.RawResult);
    }

    /// <summary>picture.data.url of a profile answer, with every backslash removed; empty when missing.</summary>
    public static string ReadPictureUrl(string? answer)
    {
        if (Json.TryParse(answer ?? string.Empty) is not JObject profile) return string.Empty;
        string? url = profile["picture"]?["data"]?["url"]?.Type == JTokenType.String ? (string?)profile["picture"]!["data"]!["url"] : null;
        return url?.Replace("\\", string.Empty, StringComparison.Ordinal) ?? string.Empty;
    }
}
