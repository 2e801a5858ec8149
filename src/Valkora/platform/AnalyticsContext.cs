using System.Text;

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

    /// <summary>Sends the event text, its separator characters replaced by "_", to every analytics service.</summary>
    public static void SendToAll(string eventText)
    {
        ArgumentNullException.ThrowIfNull(eventText);
        var clean = new StringBuilder(eventText.Length);
        foreach (char c in eventText) clean.Append(EventTextSeparators.Contains(c, StringComparison.Ordinal) ? '_' : c);
        // The desktop build has one analytics stand-in; it receives the text for every service.
        GameAnalyticsMgr.NewDesignEvent(clean.ToString());
    }
}
