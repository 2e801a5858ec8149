using System.Globalization;
using System.Text;
using Valkora.Core;

namespace Valkora.Platform;

/// <summary>
/// The battle context texts that analytics events carry, each "1" until first set, and the fan-out of named events
/// to every analytics service.
/// </summary>
public static class AnalyticsContext
{
    private const string EventTextSeparators = "/:, +-*.?？";

    private static string s_newScene = "1";

    /// <summary>Scene code of the battle being played.</summary>
    public static string NewScene
    {
        get => s_newScene;
        set => s_newScene = value ?? string.Empty;
    }

    /// <summary>The in-battle level.</summary>
    public static string CurrLevel { get; set; } = "1";

    /// <summary>The player level.</summary>
    public static string UserLV { get; set; } = "1";

    /// <summary>The wave and the number of waves, joined by "_".</summary>
    public static string Wave { get; set; } = "1";

    /// <summary>The event text made safe as a name: each separator character becomes "_".</summary>
    public static string CleanEventName(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var clean = new StringBuilder(text.Length);
        foreach (char c in text) clean.Append(EventTextSeparators.Contains(c, StringComparison.Ordinal) ? '_' : c);
        return clean.ToString();
    }

    /// <summary>Sends a named moment, made safe, to every analytics service with its prefix.</summary>
    public static void SendToAll(string information)
    {
        string name = CleanEventName(information);
        Send(name, name);
        if (name.Contains("BattlefieldSkills", StringComparison.Ordinal) || name.Contains("BattleLevelAchieve", StringComparison.Ordinal)
            || name.Contains("PlayerLevelAchieve", StringComparison.Ordinal))
            FireBaseInit.GetInstences.LogEvent(name);
    }

    /// <summary>The two texts made safe and joined; the attribution test looks at the first only.</summary>
    public static void SendToAll(string information, string information2) =>
        Send(CleanEventName(information) + CleanEventName(information2), CleanEventName(information));

    private static void Send(string name, string payTest)
    {
        string key = "Time:" + GameClock.LocalNow.ToString(CultureInfo.CurrentCulture);
        if (payTest.Contains("PayBegin", StringComparison.Ordinal) || payTest.Contains("PayFinish", StringComparison.Ordinal))
            AppsFlyerManager.GetInstences.OnEvent_AF("AF" + name, new Dictionary<string, string> { [key] = "1" });
        TalkingDataManager.Instance.OnEvent_TD("TD" + name, new Dictionary<string, object?> { [key] = "1" });
        GameAnalyticsMgr.GetInstences.OnEvent_GA("GA" + name);
    }
}
