using System.Collections;
using Valkora.Engine;

namespace Valkora.Kit.Audio;

/// <summary>
/// One music channel (channel 0) and pooled sound channels on one object, with master, music and sound mute and
/// separate music and sound volumes. Every sound gets a number by which it can be stopped; a sound is released the
/// frame after its channel stops, and channels past the first three are destroyed then.
/// </summary>
public sealed class AudioPlayerImpl : Behaviour
{
    /// <summary>Channels at indices below this stay for the whole run, whatever <see cref="m_PrstSourceCount"/> is.</summary>
    private const int KeptChannels = 3;

    [SerializeField] private float m_MusicVolume = 0.3f;
    [SerializeField] private float m_SoundVolume = 1f;
    [SerializeField] private bool m_Mute;
    [SerializeField] private bool m_MusicMute;
    [SerializeField] private bool m_SoundMute;
    [SerializeField] private bool m_MusicLoop = true;
    [SerializeField] private int m_PrstSourceCount = 3;

    private readonly List<AudioSource> audioSources = new();
    private readonly Dictionary<int, AudioSource> soundDict = new();
    private int soundId;

    /// <summary>The channels: index 0 music, 1 and above sounds.</summary>
    public IReadOnlyList<AudioSource> Channels => audioSources;

    /// <summary>Sound numbers not yet released.</summary>
    public IReadOnlyCollection<int> LiveSounds => soundDict.Keys;

    public bool Mute
    {
        get => m_Mute;
        set
        {
            m_Mute = value;
            ApplyMusicSettings();
            ApplySoundSettings();
        }
    }

    public bool MusicMute
    {
        get => m_MusicMute;
        set
        {
            m_MusicMute = value;
            ApplyMusicSettings();
        }
    }

    public bool SoundMute
    {
        get => m_SoundMute;
        set
        {
            m_SoundMute = value;
            ApplySoundSettings();
        }
    }

    public bool MusicLoop
    {
        get => m_MusicLoop;
        set
        {
            m_MusicLoop = value;
            ApplyMusicSettings();
        }
    }

    public float MusicVolume
    {
        get => m_MusicVolume;
        set
        {
            m_MusicVolume = value;
            ApplyMusicSettings();
        }
    }

    public float SoundVolume
    {
        get => m_SoundVolume;
        set
        {
            m_SoundVolume = value;
            ApplySoundSettings();
        }
    }

    /// <summary>Whether the music channel is playing.</summary>
    public bool MusicIsPlaying => audioSources.Count > 0 && audioSources[0].IsPlaying;

    private bool SoundsSilent => m_Mute || m_SoundMute;

    /// <summary>Takes the sources already on the object, adds channels up to the start count, applies the settings.</summary>
    public void Init()
    {
        audioSources.Clear();
        GameObject.GetComponents(audioSources);
        while (audioSources.Count < m_PrstSourceCount)
        {
            audioSources.Add(GameObject.AddComponent<AudioSource>());
        }

        ApplyMusicSettings();
        ApplySoundSettings();
    }

    public int PlaySoundOneShot(AudioClip? clip)
    {
        AudioSource channel = IdleSoundChannel();
        channel.PlayOneShot(clip);
        return Register(channel);
    }

    public int PlaySound(AudioClip? clip, bool loop)
    {
        AudioSource channel = IdleSoundChannel();
        channel.Loop = loop;
        channel.Clip = clip;
        channel.Play();
        return Register(channel);
    }

    /// <summary>Stops a live sound; its release follows in a later frame. An unknown number is ignored.</summary>
    public void StopSound(int number)
    {
        if (soundDict.TryGetValue(number, out AudioSource? channel))
        {
            channel.Stop();
        }
    }

    public void PlayMusic(AudioClip? clip)
    {
        AudioSource music = audioSources[0];
        music.Clip = clip;
        music.Play();
    }

    public void PauseMusic() => audioSources[0].Pause();

    public void UnPauseMusic() => audioSources[0].UnPause();

    public void StopMusic()
    {
        AudioSource music = audioSources[0];
        music.Stop();
        music.Clip = null;
    }

    private void ApplyMusicSettings()
    {
        if (audioSources.Count == 0)
        {
            return;
        }

        AudioSource music = audioSources[0];
        music.Loop = m_MusicLoop;
        music.Volume = m_MusicVolume;
        music.Mute = m_Mute || m_MusicMute;
    }

    private void ApplySoundSettings()
    {
        for (int i = 1; i < audioSources.Count; i++)
        {
            audioSources[i].Volume = m_SoundVolume;
            audioSources[i].Mute = SoundsSilent;
        }
    }

    private AudioSource IdleSoundChannel()
    {
        for (int i = 1; i < audioSources.Count; i++)
        {
            if (!audioSources[i].IsSounding)
            {
                return audioSources[i];
            }
        }

        var added = GameObject.AddComponent<AudioSource>();
        added.Volume = m_SoundVolume;
        added.Mute = SoundsSilent;
        audioSources.Add(added);
        return added;
    }

    private int Register(AudioSource channel)
    {
        int number = ++soundId;
        soundDict[number] = channel;
        StartCoroutine(Watch(number));
        return number;
    }

    private IEnumerator Watch(int number)
    {
        if (!soundDict.TryGetValue(number, out AudioSource? channel))
        {
            yield break;
        }

        // A channel handed to a newer sound in the frame its old sound ended belongs to the newer one from then on.
        while (channel.IsSounding && !HandedOn(number, channel))
        {
            yield return null;
        }

        Release(number, channel);
    }

    private bool HandedOn(int number, AudioSource channel)
    {
        foreach ((int other, AudioSource source) in soundDict)
        {
            if (other > number && source == channel)
            {
                return true;
            }
        }

        return false;
    }

    private void Release(int number, AudioSource channel)
    {
        bool handedOn = HandedOn(number, channel);
        soundDict.Remove(number);
        if (handedOn)
        {
            return;
        }

        channel.Clip = null;
        int index = audioSources.IndexOf(channel);
        if (index >= KeptChannels)
        {
            audioSources.RemoveAt(index);
            Destroy(channel);
        }
    }
}
