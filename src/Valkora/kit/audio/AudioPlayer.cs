using Valkora.Engine;

namespace Valkora.Kit.Audio;

/// <summary>The kit's audio facade: one <see cref="AudioPlayerImpl"/> on a hidden object kept for the whole run.</summary>
public static class AudioPlayer
{
    /// <summary>Name of the player's object.</summary>
    public const string ObjectName = "[AudioPlayer]";

    private static readonly EngineLocal<AudioPlayerImpl?> s_impl = new();

    /// <summary>The single player, made on first use (and again should its object have been destroyed).</summary>
    public static AudioPlayerImpl mImpl
    {
        get
        {
            ref AudioPlayerImpl? impl = ref s_impl.Value;
            if (impl is null || impl.IsDestroyed)
            {
                var host = new GameObject(ObjectName);
                impl = host.AddComponent<AudioPlayerImpl>();
                impl.Init();
                EngineObject.DontDestroyOnLoad(host);
            }

            return impl;
        }
    }

    /// <summary>Plays the clip once through the single player; returns its sound number.</summary>
    public static int PlaySoundOneShot(AudioClip? clip) => mImpl.PlaySoundOneShot(clip);
}
