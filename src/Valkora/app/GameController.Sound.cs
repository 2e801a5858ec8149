using Valkora.Core;
using Valkora.UI.Widgets;

namespace Valkora.App;

public sealed partial class GameController
{
    /// <summary>Loads a sound row's clip ahead of its first play (the audio keeps it).</summary>
    public static void PreLoadSound(int id)
    {
        SoundTemplate? row = DataManager.Instance.GetSoundTemplate(id);
        if (row?.res is null || AudioManager.Instance is not { } audio) return;
        _ = audio.GetAudioClip(row.res);
    }
}
