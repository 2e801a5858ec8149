using System.Collections;
using System.Numerics;
using Valkora.Core;
using Valkora.Engine;
using Debug = Valkora.Core.Debug;

namespace Valkora.UI.Widgets;

/// <summary>
/// Music on one dedicated source, sound effects on a small pool of sources, loaded clips cached by path, and the
/// player's music and sound switches obeyed. Kept across scene loads; a scene object must carry it.
/// </summary>
public sealed class AudioManager : Behaviour
{
    public const int HomeMusicSoundId = 70020;
    public const string BattleTrack1 = "Sound/Reloaded_lwingame1";
    public const string BattleTrack2 = "Sound/Reloaded_lwingame2";

    private static readonly EngineLocal<AudioManager?> instance = new(resetsWithEngine: false);

    public AudioSource? musicAudioSource;
    public List<AudioSource> unusedSoundAudioSourceList = new();
    public List<AudioSource> usedSoundAudioSourceList = new();
    public Dictionary<string, AudioClip> audioClipDict = new();
    public float musicVolume = 1.0f;
    public float soundVolume = 0.8f;
    public string musicVolumePrefs = "MusicVolume";
    public string soundVolumePrefs = "SoundVolume";
    public int poolCount = 3;
    public string curBGMRes = string.Empty;
    public bool isBattleBmg;

    private Tween? musicFade;
    private Coroutine? watch;

    // Sounds playing, watched once a frame until they end (a routine per sound would allocate in a battle frame).
    private readonly List<(AudioSource Source, Action? OnEnd)> m_playing = new();

    static AudioManager() => EngineStatics.RegisterReset(static () =>
    {
        instance.Value = null;
        MusicSeed = DefaultMusicSeed;
    });

    /// <summary>The component; null until a scene object carrying it has been created.</summary>
    public static AudioManager? Instance => instance.Value is { IsDestroyed: false } i ? i : null;

    private static int DefaultMusicSeed() => GameClock.LocalNow.Second;

    private static readonly EngineLocal<Func<int>> s_musicSeed = new(static () => DefaultMusicSeed, resetsWithEngine: false);

    /// <summary>Seed of the battle-track pick (the device clock's second); tests fix it.</summary>
    public static Func<int> MusicSeed { get => s_musicSeed.Value; set => s_musicSeed.Value = value; }

    protected override void Awake()
    {
        if (Transform.Parent is null) DontDestroyOnLoad(GameObject);
        instance.Value = this;
        musicAudioSource = AddComponent<AudioSource>();
        unusedSoundAudioSourceList = new List<AudioSource>();
        usedSoundAudioSourceList = new List<AudioSource>();
        audioClipDict = new Dictionary<string, AudioClip>();
        while (unusedSoundAudioSourceList.Count < GameConst.AUDIO_SOURCE_MAX - 1)
        {
            unusedSoundAudioSourceList.Add(AddComponent<AudioSource>());
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance.Value, this)) instance.Value = null;
        musicFade?.Kill();
    }

    /// <summary>Requests music; ignored (not queued) while the music switch is off.</summary>
    public void PlayMusic(string res, BmgType bmgType)
    {
        if (!string.IsNullOrEmpty(res)) curBGMRes = res;
        if (!AudioSwitches.GetMusicState() || string.IsNullOrEmpty(curBGMRes)) return;
        switch (bmgType)
        {
            case BmgType.battleBmg:
                isBattleBmg = true;
                PlayBattleMusic(curBGMRes);
                break;
            case BmgType.homeBmg:
                isBattleBmg = false;
                ChangeHomeMusic();
                break;
            case BmgType.turnOnBmg:
                if (isBattleBmg)
                {
                    PlayBattleMusic(curBGMRes);
                }
                else
                {
                    SoundTemplate? home = DataManager.ins?.GetSoundTemplate(HomeMusicSoundId);
                    if (!string.IsNullOrEmpty(home?.res)) curBGMRes = home.res;
                    ChangeHomeMusic();
                }

                break;
        }
    }

    /// <summary>Which battle track a seed picks: a draw of 1..99, track 1 from 51 up.</summary>
    internal static string PickBattleTrack(int seed)
    {
        // A private generator: the pick must not disturb the shared one that battles replay from.
        var generator = new RandomGenerator(seed);
        int r = generator.Range(1, 100);
        return r >= 51 ? BattleTrack1 : BattleTrack2;
    }

    private void PlayBattleMusic(string path)
    {
        if (musicAudioSource is null) return;
        musicFade?.Kill();
        musicFade = null;
        string track = PickBattleTrack(MusicSeed());
        AudioClip? clip = GetAudioClip(track);
        musicAudioSource.Clip = clip;
        musicAudioSource.Loop = false;
        musicAudioSource.Volume = musicVolume;
        musicAudioSource.Play();
        if (clip is null || clip.IsPlaceholder)
        {
            // Chaining a missing track would restart it every few frames.
            Debug.LogWarning("Battle music not found: " + track);
            return;
        }

        // One watcher at a time, or two would both chain the next track.
        StopCoroutine(watch);
        watch = StartCoroutine(WatchBattleMusic(path));
    }

    private IEnumerator WatchBattleMusic(string path)
    {
        Debug.Log("PlayMusic==============================" + "battleBmg");
        while (true)
        {
            if (musicAudioSource is null || !musicAudioSource.IsPlaying)
            {
                // Only while battle music is still wanted: a home request in between must not be overridden.
                if (isBattleBmg)
                {
                    watch = null;
                    PlayMusic(path, BmgType.battleBmg);
                }

                yield break;
            }

            if (!isBattleBmg) yield break;
            yield return new WaitForSeconds(1f);
        }
    }

    private void ChangeHomeMusic()
    {
        AudioSource? source = musicAudioSource;
        if (source is null) return;
        musicFade?.Kill();
        musicFade = Tween.To(() => source.Volume, v => source.Volume = v, 0f, 0.5f).OnComplete(() =>
        {
            musicFade = null;
            if (source.IsDestroyed) return;
            source.Clip = GetAudioClip(curBGMRes);
            source.Loop = true;
            source.Volume = musicVolume;
            source.Play();
        });
    }

    public void PauseMusic() => musicAudioSource?.Pause();

    /// <summary>Plays the music source again when music is switched on and a track has been requested.</summary>
    public void ResumeMusic()
    {
        if (musicAudioSource is null || !AudioSwitches.GetMusicState() || string.IsNullOrEmpty(curBGMRes)) return;
        if (!musicAudioSource.IsPlaying && musicAudioSource.Clip is not null)
        {
            musicAudioSource.UnPause();
            if (!musicAudioSource.IsPlaying) musicAudioSource.Play();
        }
    }

    public void StopMusic()
    {
        musicFade?.Kill();
        musicFade = null;
        musicAudioSource?.Stop();
    }

    /// <summary>Plays a sound once on a pooled source; a normal sound is dropped when the pool is busy.</summary>
    public void PlaySound(string res, bool isPriority = false, Action? onEnd = null)
    {
        if (!AudioSwitches.GetSoundState()) return;
        AudioSource source;
        if (unusedSoundAudioSourceList.Count > 0)
        {
            if (usedSoundAudioSourceList.Count >= GameConst.AUDIO_SOURCE_MAX && !isPriority) return;
            source = unusedSoundAudioSourceList[0];
            unusedSoundAudioSourceList.RemoveAt(0);
            usedSoundAudioSourceList.Add(source);
            source.Clip = GetAudioClip(res);
            source.Volume = soundVolume;
        }
        else
        {
            if (!isPriority) return;
            source = AddComponent<AudioSource>();
            usedSoundAudioSourceList.Add(source);
            source.Clip = GetAudioClip(res);
            source.Volume = soundVolume;
            source.Loop = false;
        }

        source.Play();
        if (source.IsPlaying) m_playing.Add((source, onEnd));
        else SoundEnded(source, onEnd);
    }

    public void PlaySoundByName(string name, bool isPriority = false, Action? onEnd = null) =>
        PlaySound("Sound/" + name, isPriority, onEnd);

    /// <summary>Plays a clip once at a world position on a throw-away source, outside the pool and the switches.</summary>
    public void Play3dSound(string res, Vector3 position)
    {
        AudioClip? clip = GetAudioClip(res);
        if (clip is null) return;
        var go = new GameObject("One shot audio");
        go.Transform.Position = position;
        AudioSource source = go.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Play();
        Destroy(go, MathF.Max(clip.Length, 0.1f));
    }

    protected override void Update()
    {
        for (int i = m_playing.Count - 1; i >= 0; i--)
        {
            var (source, onEnd) = m_playing[i];
            if (!source.IsDestroyed && source.IsPlaying) continue;
            m_playing.RemoveAt(i);
            SoundEnded(source, onEnd);
        }
    }

    private void SoundEnded(AudioSource source, Action? onEnd)
    {
        ReturnSource(source);
        onEnd?.Invoke();
    }

    private void ReturnSource(AudioSource source)
    {
        usedSoundAudioSourceList.Remove(source);
        if (unusedSoundAudioSourceList.Count >= poolCount)
        {
            Destroy(source);
        }
        else if (!unusedSoundAudioSourceList.Contains(source))
        {
            unusedSoundAudioSourceList.Add(source);
        }
    }

    /// <summary>The clip of a path, loaded once and cached; a missing one is logged once and stands in as a beep.</summary>
    public AudioClip? GetAudioClip(string res)
    {
        if (audioClipDict.TryGetValue(res, out AudioClip? clip)) return clip;
        clip = ResourceManager.LoadAudioClip(res);
        if (clip is null)
        {
            Debug.LogWarning("Sound not found, playing a placeholder: " + res);
            clip = AudioClip.Placeholder(res);
        }

        audioClipDict[res] = clip;
        return clip;
    }

    public void ChangeMusicVolume(float volume)
    {
        musicVolume = volume;
        if (musicAudioSource is not null) musicAudioSource.Volume = volume;
        StoredSettings.SetFloat(musicVolumePrefs, volume);
    }

    public void ChangeSoundVolume(float volume)
    {
        soundVolume = volume;
        foreach (AudioSource s in unusedSoundAudioSourceList) s.Volume = volume;
        foreach (AudioSource s in usedSoundAudioSourceList) s.Volume = volume;
        StoredSettings.SetFloat(soundVolumePrefs, volume);
    }
}
