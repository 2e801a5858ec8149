using System.Globalization;
using System.Text;
using Valkora.Core;
using Valkora.Engine;

namespace Valkora.Platform;

/// <summary>
/// The battle context texts that analytics events carry, each "1" until first set, and the fan-out of named events
/// to every analytics service.
/// </summary>
public static class AnalyticsContext
{
    private const string EventTextSeparators = "/:, +-*.?？";

    private static readonly EngineLocal<string> s_newScene = new(static () => "1", resetsWithEngine: false);
    private static readonly EngineLocal<string> s_currLevel = new(static () => "1", resetsWithEngine: false);
    private static readonly EngineLocal<string> s_userLv = new(static () => "1", resetsWithEngine: false);
    private static readonly EngineLocal<string> s_wave = new(static () => "1", resetsWithEngine: false);

    /// <summary>Scene code of the battle being played.</summary>
    public static string NewScene
    {
        get => s_newScene.Value;
        set => s_newScene.Value = value ?? string.Empty;
    }

    /// <summary>The in-battle level.</summary>
    public static string CurrLevel { get => s_currLevel.Value; set => s_currLevel.Value = value; }

    /// <summary>The player level.</summary>
    public static string UserLV { get => s_userLv.Value; set => s_userLv.Value = value; }

    /// <summary>The wave and the number of waves, joined by "_".</summary>
    public static string Wave { get => s_wave.Value; set => s_wave.Value = value; }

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
