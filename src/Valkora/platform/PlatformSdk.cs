using Valkora.Engine;

namespace Valkora.Platform;

/// <summary>
/// The desktop's stand-in for the makers' platform SDK: it signs the player in as a guest of this device (or as
/// the typed test account) and answers in the SDK's text form "type|openId[|token]". A desktop has no platform
/// account, so the other login types answer with an error text, which the game shows as a tip.
/// </summary>
public static class PlatformSdk
{
    /// <summary>Stored key of this device's guest open id.</summary>
    public const string GuestOpenIdKey = "guestOpenId";

    private static readonly EngineLocal<int> s_initCount = new(resetsWithEngine: false);

    /// <summary>Number of "InitSdk" calls since start (the SDK is initialised once per session start).</summary>
    public static int InitCount { get => s_initCount.Value; private set => s_initCount.Value = value; }

    static PlatformSdk() => EngineStatics.RegisterReset(static () => InitCount = 0);

    public static void InitSdk() => InitCount++;

    /// <summary>
    /// Signs in with a login type and hands the answer text to the callback: "guest|id" with this device's guest
    /// id, "testGuest|id" with the typed account id, else an error text without a "|".
    /// </summary>
    public static void androidDoSdkLogIn(string type, string typedAccount, Action<string> answer)
    {
        ArgumentNullException.ThrowIfNull(answer);
        switch (type)
        {
            case "guest":
                answer("guest|" + GuestOpenId());
                break;
            case "testGuest" when !string.IsNullOrWhiteSpace(typedAccount):
                answer("testGuest|" + typedAccount.Trim());
                break;
            default:
                answer("Login with " + type + " is not available on this device");
                break;
        }
    }

    /// <summary>This device's guest open id, made once and kept in the stored settings.</summary>
    public static string GuestOpenId()
    {
        string openId = StoredSettings.GetString(GuestOpenIdKey);
        if (string.IsNullOrEmpty(openId))
        {
            openId = "guest-" + Device.UniqueIdentifier;
            StoredSettings.SetString(GuestOpenIdKey, openId);
        }

        return openId;
    }
}
