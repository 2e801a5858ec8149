/*
 * Drives one main voice and any number of overlapping one-shots in the audio backend. The source
 * keeps the voice ids, with 0 for no main voice, and uses them to stop the sounds or change their
 * volume later. Enabled sources sit in a shared list, through which a new listener volume reaches
 * voices already sounding.
 */
namespace Valkora.Engine;

/// <summary>Plays a clip (looping or once) and one-shot sounds on top, through the audio backend.</summary>
public sealed class AudioSource : Behaviour
{
    private static readonly EngineLocal<List<AudioSource>> s_live = new(static () => new());
    private int _voice;
    /// <summary>
    /// The scale is kept with each voice so that ApplyVolume can work out its volume again.
    /// </summary>
    private readonly List<(int Voice, float Scale)> _oneShots = new();
    [SerializeField] private float _volume = 1f;
    [SerializeField] private bool _mute;
    private bool _paused;

    public AudioClip? Clip;
    public bool Loop;
    public bool PlayOnAwake;

    public float Volume
    {
        get => _volume;
        set { _volume = Math.Clamp(value, 0f, 1f); ApplyVolume(); }
    }

    public bool Mute
    {
        get => _mute;
        set { _mute = value; ApplyVolume(); }
    }

    private static IAudioBackend Backend => GameEngine.Require.Backend.Audio;

    /// <summary>The main clip is sounding (paused counts as not playing).</summary>
    public bool IsPlaying => _voice != 0 && !_paused && Backend.IsPlaying(_voice);

    /// <summary>The main clip or any one-shot started on this source is sounding.</summary>
    public bool IsSounding
    {
        get
        {
            if (IsPlaying) return true;
            foreach (var (v, _) in _oneShots)
                if (Backend.IsPlaying(v)) return true;
            return false;
        }
    }

    /// <summary>
    /// Volume 0.5, scale 0.8 and listener 0.5 give 0.2. Muting only silences: the voice runs on.
    /// </summary>
    private float Effective(float scale) => _mute ? 0f : _volume * scale * AudioListener.Volume;

    public void Play()
    {
        if (Clip is null) return;
        // The old voice must stop before its id is overwritten, or nothing here could stop it any
        // more.
        StopMain();
        _paused = false;
        _voice = Backend.Play(Clip.Handle, Effective(1f), Loop);
    }

    /// <summary>Plays a clip once over whatever is playing; stopping the source stops these too.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null) return;
        // Finished one-shots are dropped here, which keeps the list from growing with each call.
        _oneShots.RemoveAll(v => !Backend.IsPlaying(v.Voice));
        _oneShots.Add((Backend.Play(clip.Handle, Effective(volumeScale), false), volumeScale));
    }

    public void Stop()
    {
        StopMain();
        foreach (var (v, _) in _oneShots) Backend.Stop(v);
        _oneShots.Clear();
        _paused = false;
    }

    public void Pause()
    {
        // Only the main voice pauses; one-shots play on.
        if (_voice == 0) return;
        Backend.Pause(_voice);
        _paused = true;
    }

    public void UnPause()
    {
        if (_voice == 0 || !_paused) return;
        Backend.Resume(_voice);
        _paused = false;
    }

    private void StopMain()
    {
        if (_voice != 0) Backend.Stop(_voice);
        _voice = 0;
    }

    private void ApplyVolume()
    {
        // Without a running engine there is no backend to tell; the stored value takes effect at
        // the next Play.
        if (GameEngine.Current is null) return;
        if (_voice != 0) Backend.SetVolume(_voice, Effective(1f));
        foreach (var (v, s) in _oneShots) Backend.SetVolume(v, Effective(s));
    }

    internal static void RefreshAllVolumes()
    {
        foreach (var s in s_live.Value) s.ApplyVolume();
    }

    protected override void OnEnable()
    {
        s_live.Value.Add(this);
        // Runs at each enable, and OnDisable has stopped the clip, so it starts from the beginning
        // again.
        if (PlayOnAwake && Clip is not null && !IsPlaying) Play();
    }

    protected override void OnDisable()
    {
        s_live.Value.Remove(this);
        if (GameEngine.Current is not null) Stop();
    }
}
