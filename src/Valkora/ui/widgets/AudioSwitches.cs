using Valkora.Engine;

namespace Valkora.UI.Widgets;

/// <summary>
/// The player's music and sound switches as the audio manager reads them. The game controller owns the switches;
/// until it wires itself in here both read as on.
/// </summary>
public static class AudioSwitches
{
    private static readonly EngineLocal<Func<bool>> s_getMusicState = new(static () => static () => true, resetsWithEngine: false);
    public static Func<bool> GetMusicState { get => s_getMusicState.Value; set => s_getMusicState.Value = value; }
    private static readonly EngineLocal<Func<bool>> s_getSoundState = new(static () => static () => true, resetsWithEngine: false);
    public static Func<bool> GetSoundState { get => s_getSoundState.Value; set => s_getSoundState.Value = value; }

    static AudioSwitches() => EngineStatics.RegisterReset(static () =>
    {
        GetMusicState = static () => true;
        GetSoundState = static () => true;
    });
}
