using Valkora.Engine;

namespace Valkora.App;

/// <summary>The battle context texts that analytics events carry; each is "1" until first set.</summary>
public sealed partial class AppMain
{
    private static readonly EngineLocal<string> s_currLevel = new(static () => "1", resetsWithEngine: false);

    /// <summary>The in-battle level.</summary>
    public static string CurrLevel { get => s_currLevel.Value; set => s_currLevel.Value = value; }

    private static readonly EngineLocal<string> s_userLV = new(static () => "1", resetsWithEngine: false);

    /// <summary>The player level.</summary>
    public static string UserLV { get => s_userLV.Value; set => s_userLV.Value = value; }

    private static readonly EngineLocal<string> s_wave = new(static () => "1", resetsWithEngine: false);

    /// <summary>The wave and the number of waves, joined by "_".</summary>
    public static string Wave { get => s_wave.Value; set => s_wave.Value = value; }
}
