namespace Valkora.Core;

/// <summary>Row of sound_config: a clip path and how it plays (0 music, 1 priority effect, 2 normal effect).</summary>
public class SoundTemplate
{
    public int id;
    [NamesFile("")]
    public string? res;
    public int type;
}
