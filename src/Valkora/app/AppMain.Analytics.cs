using Valkora.Platform;

namespace Valkora.App;

/// <summary>The analytics fan-out of named events and the battle context texts the events carry.</summary>
public sealed partial class AppMain
{
    /// <summary>Sends the event text, its separator characters replaced by "_", to every analytics service.</summary>
    public static void SendAllAFandTDandGaEvent(string information) => AnalyticsContext.SendToAll(information);

    /// <summary>The two texts made safe and joined, then sent as one name.</summary>
    public static void SendAllAFandTDandGaEvent(string information, string information2) => AnalyticsContext.SendToAll(information, information2);

    /// <summary>The in-battle level.</summary>
    public static string CurrLevel
    {
        get => AnalyticsContext.CurrLevel;
        set => AnalyticsContext.CurrLevel = value;
    }

    /// <summary>The player level.</summary>
    public static string UserLV
    {
        get => AnalyticsContext.UserLV;
        set => AnalyticsContext.UserLV = value;
    }

    /// <summary>The wave and the number of waves, joined by "_".</summary>
    public static string Wave
    {
        get => AnalyticsContext.Wave;
        set => AnalyticsContext.Wave = value;
    }
}
