using System.Globalization;
using System.Text;
using Valkora.Core;
using Valkora.Platform;

namespace Valkora.App;

/// <summary>The analytics fan-out of named events.</summary>
public sealed partial class AppMain
{
    private const string EventTextSeparators = "/:, +-*.?？";

    /// <summary>The event text made safe as a name: each separator character becomes "_".</summary>
    public static string CleanEventName(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var clean = new StringBuilder(text.Length);
        foreach (char c in text) clean.Append(EventTextSeparators.Contains(c, StringComparison.Ordinal) ? '_' : c);
        return clean.ToString();
    }

    /// <summary>Sends a named moment, made safe, to every analytics service with its prefix.</summary>
    public static void SendAllAFandTDandGaEvent(string information)
    {
        string name = CleanEventName(information);
        Send(name, name);
        if (name.Contains("BattlefieldSkills", StringComparison.Ordinal) || name.Contains("BattleLevelAchieve", StringComparison.Ordinal)
            || name.Contains("PlayerLevelAchieve", StringComparison.Ordinal))
            FireBaseInit.GetInstences.LogEvent(name);
    }

    /// <summary>The two texts made safe and joined; the attribution test looks at the first only.</summary>
    public static void SendAllAFandTDandGaEvent(string information, string information2) =>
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
