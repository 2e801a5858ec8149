using System.Text;
using Valkora.Platform;

namespace Valkora.App;

/// <summary>The analytics fan-out of named events.</summary>
public sealed partial class AppMain
{
    private const string EventTextSeparators = "/:, +-*.?？";

    /// <summary>Sends the event text, its separator characters replaced by "_", to every analytics service.</summary>
    public static void SendAllAFandTDandGaEvent(string eventText)
    {
        ArgumentNullException.ThrowIfNull(eventText);
        var clean = new StringBuilder(eventText.Length);
        foreach (char c in eventText) clean.Append(EventTextSeparators.Contains(c, StringComparison.Ordinal) ? '_' : c);
        // The desktop build has one analytics stand-in; it receives the text for every service.
        GameAnalyticsMgr.NewDesignEvent(clean.ToString());
    }
}
