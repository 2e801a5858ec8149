using Valkora.Engine;

namespace Valkora.UI.Widgets;

/// <summary>
/// The player's music and sound switches as the audio manager reads them. The game controller owns the switches;
/// until it wires itself in here both read as on.
/// </summary>
public static class AudioSwitches
{
    public static Func<bool> GetMusicState = static () => true;
    public static Func<bool> GetSoundState = static () => true;

    static AudioSwitches() => EngineStatics.RegisterReset(static () =>
    {
        GetMusicState = static () => true;
        GetSoundState = static () => true;
    });
}
