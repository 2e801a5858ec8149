/*
 * Plays clips through Raylib, or imitates playback on a stopwatch when no device is open. LoadClip
 * stores a decoded clip under an id, Play ties a new voice id to one of the clip's sound slots,
 * and the other calls find the voice by that id. Each slot records its owning voice, so the voice
 * table and the slot owners must be kept in step. Update has to be called regularly: it restarts
 * loops and drops finished voices.
 */
using System.Diagnostics;
using Rl = Raylib_cs.Raylib;

namespace Valkora.Engine.Raylib;

// Aliases inside the namespace: engine types of the same name (Texture2D, ...) would win otherwise.
using Sound = Raylib_cs.Sound;
using Wave = Raylib_cs.Wave;

/// <summary>
/// Sound through Raylib. Each clip keeps a small pool of sound aliases so it can play several times at once.
/// Without a sound device every call still works: voices are kept on a clock and play nothing.
/// </summary>
public sealed class RaylibAudio : IAudioBackend, IDisposable
{
    /// <summary>Most voices one clip plays at once; a further play takes over the oldest.</summary>
    public const int MaxVoicesPerClip = 8;

    private readonly Dictionary<int, Clip> _clips = new();
    private readonly Dictionary<int, Voice> _voices = new();
    /// <summary>
    /// Scratch list: ids are gathered while _voices is walked and removed after the walk.
    /// UnloadClip and Update both leave it empty for the next use.
    /// </summary>
    private readonly List<int> _ended = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private int _nextClip = 1;
    /// <summary>
    /// Starts at 1 because 0 in a slot's owner entry means free.
    /// </summary>
    private int _nextVoice = 1;
    private bool _disposed;

    internal RaylibAudio(bool open)
    {
        // With open false no device is tried, so the silent mode is entered without a warning.
        if (open)
        {
            Rl.InitAudioDevice();
            DeviceAvailable = Rl.IsAudioDeviceReady();
            if (!DeviceAvailable) PlatformLog.Warning("No sound device could be opened; the game runs silent");
        }
    }

    public bool DeviceAvailable { get; }

    /// <summary>
    /// Counts paused voices too, and finished ones until Update or a new Play removes them.
    /// </summary>
    public int PlayingVoices => _voices.Count;

    public ClipHandle LoadClip(byte[] data, string format, string nameForLog)
    {
        // Raylib picks the decoder by an extension with its dot: "OGG" and ".ogg" both become
        // ".ogg".
        string type = "." + format.TrimStart('.').ToLowerInvariant();
        if (type is not (".wav" or ".ogg" or ".mp3" or ".qoa" or ".flac"))
        {
            PlatformLog.Error($"Clip '{nameForLog}': '{format}' is not a sound format");
            return default;
        }
        // Decoding needs no device, so clip lengths are right even on a silent machine.
        Wave wave = Rl.LoadWaveFromMemory(type, data);
        if (!Rl.IsWaveValid(wave))
        {
            PlatformLog.Error($"Clip '{nameForLog}' could not be decoded");
            return default;
        }
        // A zero sample rate gives length 0, so on a silent machine such a clip ends at once.
        float length = wave.SampleRate > 0 ? wave.SampleCount / (float)Math.Max(1u, wave.Channels) / wave.SampleRate : 0f;
        var clip = new Clip(length);
        if (DeviceAvailable)
        {
            // Slot 0 holds the loaded sound itself; later slots are aliases that share its sample
            // data.
            clip.Sounds.Add(Rl.LoadSoundFromWave(wave));
            clip.Owners.Add(0);
        }
        Rl.UnloadWave(wave);
        int id = _nextClip++;
        _clips[id] = clip;
        return new ClipHandle(id, length);
    }

    public void UnloadClip(ClipHandle clip)
    {
        if (!_clips.Remove(clip.Id, out var c)) return;
        foreach (var (id, voice) in _voices)
            if (voice.ClipId == clip.Id) _ended.Add(id);
        foreach (int id in _ended) _voices.Remove(id);
        _ended.Clear();
        if (!DeviceAvailable) return;
        // Runs backwards so that the aliases go before slot 0, whose samples they use.
        for (int i = c.Sounds.Count - 1; i >= 0; i--)
        {
            Rl.StopSound(c.Sounds[i]);
            if (i == 0) Rl.UnloadSound(c.Sounds[i]);
            else Rl.UnloadSoundAlias(c.Sounds[i]);
        }
    }

    public int Play(ClipHandle clip, float volume, bool loop)
    {
        int id = _nextVoice++;
        if (!_clips.TryGetValue(clip.Id, out var c))
        {
            // An unknown clip still gets a voice id; it simply never plays.
            return id;
        }
        var voice = new Voice(clip.Id, loop, volume, Now);
        if (DeviceAvailable)
        {
            int slot = FreeSlot(c);
            voice.Slot = slot;
            c.Owners[slot] = id;
            var sound = c.Sounds[slot];
            // Set on every play, since a reused slot still has the previous voice's volume.
            Rl.SetSoundVolume(sound, Math.Clamp(volume, 0f, 1f));
            Rl.PlaySound(sound);
        }
        _voices[id] = voice;
        return id;
    }

    private int FreeSlot(Clip c)
    {
        for (int i = 0; i < c.Sounds.Count; i++)
        {
            // An owner missing from _voices is 0 or a voice ended by Stop, which leaves its id
            // here. A finished one-shot also counts before Update has noticed it. Paused and
            // looping voices keep their slot even though their sound may not be playing.
            bool free = !_voices.TryGetValue(c.Owners[i], out var owner)
                || (!owner.Paused && !owner.Loop && !Rl.IsSoundPlaying(c.Sounds[i]));
            if (free)
            {
                Release(c, i);
                return i;
            }
        }
        if (c.Sounds.Count < MaxVoicesPerClip)
        {
            c.Sounds.Add(Rl.LoadSoundAlias(c.Sounds[0]));
            c.Owners.Add(0);
            return c.Sounds.Count - 1;
        }
        // Every slot is busy: take the one that started first.
        int oldest = 0;
        // Each owner is sure to be in _voices here, because a slot without one was returned by the
        // first loop.
        for (int i = 1; i < c.Sounds.Count; i++)
            if (_voices[c.Owners[i]].Started < _voices[c.Owners[oldest]].Started) oldest = i;
        Release(c, oldest);
        return oldest;
    }

    /// <summary>
    /// Drops the owning voice as well, so a voice whose slot is taken over no longer answers to its
    /// id.
    /// </summary>
    private void Release(Clip c, int slot)
    {
        int owner = c.Owners[slot];
        if (owner != 0) _voices.Remove(owner);
        c.Owners[slot] = 0;
        Rl.StopSound(c.Sounds[slot]);
    }

    public void Stop(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        if (Sound(v) is { } s) Rl.StopSound(s);
    }

    public void Pause(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v) || v.Paused) return;
        v.Paused = true;
        v.PausedAt = Now;
        if (Sound(v) is { } s) Rl.PauseSound(s);
    }

    public void Resume(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v) || !v.Paused) return;
        v.Paused = false;
        // Moves the start by the time spent paused: started at 10, paused at 12 and resumed at 20
        // gives 18, so 2 seconds count as played. FreeSlot then also sees the voice as younger.
        v.Started += Now - v.PausedAt;
        if (Sound(v) is { } s) Rl.ResumeSound(s);
    }

    public void SetVolume(int voice, float volume)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        v.Volume = volume;
        if (Sound(v) is { } s) Rl.SetSoundVolume(s, Math.Clamp(volume, 0f, 1f));
    }

    public bool IsPlaying(int voice) => _voices.TryGetValue(voice, out var v) && !v.Paused && !HasEnded(v);

    public void Update()
    {
        foreach (var (id, v) in _voices)
        {
            // A paused sound reports as not playing, so without this skip the voice would be
            // dropped or its loop restarted.
            if (v.Paused) continue;
            if (v.Loop)
            {
                // Raylib sounds play once: a looping voice starts again as soon as it ends.
                if (DeviceAvailable && Sound(v) is { } s && !Rl.IsSoundPlaying(s)) Rl.PlaySound(s);
                continue;
            }
            if (HasEnded(v)) _ended.Add(id);
        }
        foreach (int id in _ended)
        {
            // The slot is cleared only if this voice still owns it.
            if (_voices.Remove(id, out var v) && DeviceAvailable && _clips.TryGetValue(v.ClipId, out var c) && c.Owners[v.Slot] == id)
                c.Owners[v.Slot] = 0;
        }
        _ended.Clear();
    }

    private bool HasEnded(Voice v)
    {
        if (v.Loop) return false;
        if (!_clips.TryGetValue(v.ClipId, out var c)) return true;
        if (DeviceAvailable) return !Rl.IsSoundPlaying(c.Sounds[v.Slot]);
        // Without a device the clock decides: a 2 second clip started at 5 ends at 7.
        return Now - v.Started >= c.Length;
    }

    /// <summary>
    /// Null without a device, so callers then change only the voice's own record.
    /// </summary>
    private Sound? Sound(Voice v) =>
        DeviceAvailable && _clips.TryGetValue(v.ClipId, out var c) && c.Owners[v.Slot] != 0 ? c.Sounds[v.Slot] : null;

    private double Now => _clock.Elapsed.TotalSeconds;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // Iterates over a copy of the keys, as UnloadClip removes from _clips; it uses only the
        // handle's id, so length 0 will do. Sounds are released before the device closes.
        foreach (var id in _clips.Keys.ToArray()) UnloadClip(new ClipHandle(id, 0));
        if (DeviceAvailable) Rl.CloseAudioDevice();
    }

    private sealed class Clip(float length)
    {
        public float Length { get; } = length;
        public List<Sound> Sounds { get; } = new();
        /// <summary>The voice playing on each sound (0 = free).</summary>
        public List<int> Owners { get; } = new();
    }

    private sealed class Voice(int clipId, bool loop, float volume, double started)
    {
        public int ClipId { get; } = clipId;
        public bool Loop { get; } = loop;
        public float Volume { get; set; } = volume;
        public double Started { get; set; } = started;
        public double PausedAt { get; set; }
        public bool Paused { get; set; }
        public int Slot { get; set; }
    }
}
