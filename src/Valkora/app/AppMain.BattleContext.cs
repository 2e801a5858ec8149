namespace Valkora.App;

/// <summary>The battle context texts that analytics events carry; each is "1" until first set.</summary>
public sealed partial class AppMain
{
    /// <summary>The in-battle level.</summary>
    public static string CurrLevel { get; set; } = "1";

    /// <summary>The player level.</summary>
    public static string UserLV { get; set; } = "1";

    /// <summary>The wave and the number of waves, joined by "_".</summary>
    public static string Wave { get; set; } = "1";
}
