/*
 * Routes the clips a view plays to the one-shot audio player.
 */
using Valkora.Engine;
using Valkora.Kit.Audio;

namespace Valkora.Kit;

public partial class UIView
{
    partial void PlayClip(AudioClip clip) => AudioPlayer.PlaySoundOneShot(clip);
}
