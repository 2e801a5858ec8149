namespace Valkora.App;

/// <summary>What the battle display leaves for the battle's later windows.</summary>
public sealed partial class AppMain
{
    private static string s_wave = string.Empty;

    /// <summary>The wave shown, as "wave_waveCount" (the revival offer's analytics read it).</summary>
    public static string Wave
    {
        get => s_wave;
        set => s_wave = value ?? string.Empty;
    }
}
