namespace Valkora.Platform;

/// <summary>Whether a start is the player's first on this device.</summary>
public enum PlayerLoginType
{
    Login = 0,
    Register = 1,
}

/// <summary>Which stage of a rewarded video is reported.</summary>
public enum RewardType
{
    playReward = 0,
    exitReward = 1,
    errorReward = 2,
}

/// <summary>The ad placement kind every report passes.</summary>
public enum ADPlaceType
{
    AddTime = 0,
}

/// <summary>The stand-in services' names in the platform record.</summary>
public static class PlatformService
{
    public const string EventAnalytics = "event-analytics";
    public const string GameAnalytics = "game-analytics";
    public const string SecondGameAnalytics = "second-game-analytics";
    public const string Attribution = "attribution";
    public const string AppAnalytics = "app-analytics";
    public const string Ads = "ads";
    public const string Offerwall = "offerwall";
    public const string Notifications = "notifications";
    public const string Haptics = "haptics";
    public const string Links = "links";
    public const string Social = "social";
    public const string Store = "store";
}

/// <summary>Builders of the ordered property lists the services carry.</summary>
internal static class Props
{
    public static List<KeyValuePair<string, object?>> Of(params (string Key, object? Value)[] pairs)
    {
        var list = new List<KeyValuePair<string, object?>>(pairs.Length);
        foreach (var (k, v) in pairs) list.Add(new KeyValuePair<string, object?>(k, v));
        return list;
    }

    /// <summary>The one-entry value dictionary of the login, level and wave events: "Time:" + a time with adType 0, else "adplacement".</summary>
    public static Dictionary<string, object?> TimeKey(int adType, string time) =>
        new() { [adType == 0 ? "Time:" + time : "adplacement"] = "1" };
}
