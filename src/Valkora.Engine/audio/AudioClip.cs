namespace Valkora.Engine;

/// <summary>A decoded sound loaded by path ("Sound/hit" finds content/Sound/hit.wav or .ogg).</summary>
public sealed class AudioClip
{
    internal AudioClip(string name, ClipHandle handle, bool placeholder)
    {
        Name = name;
        Handle = handle;
        IsPlaceholder = placeholder;
    }

    public string Name { get; }
    public ClipHandle Handle { get; }
    public float Length => Handle.LengthSeconds;

    /// <summary>True for the beep that stands in for a missing sound.</summary>
    public bool IsPlaceholder { get; }

    public override string ToString() => Name;

    /// <summary>The resource loader: WAV or OGG bytes through the audio backend.</summary>
    internal static AudioClip? LoadFrom(ResourceStore store, string path)
    {
        var file = store.ResolveFile(path, ".wav", ".ogg");
        if (file is null) return null;
        var ext = Path.GetExtension(file).TrimStart('.').ToLowerInvariant();
        if (ext is not ("wav" or "ogg")) return null;
        var bytes = File.ReadAllBytes(file);
        var handle = GameEngine.Require.Backend.Audio.LoadClip(bytes, ext, path);
        return new AudioClip(Path.GetFileNameWithoutExtension(path), handle, false);
    }

    /// <summary>A clip by path; a missing one is logged and replaced by a short beep so the game goes on.</summary>
    public static AudioClip LoadOrPlaceholder(string path)
    {
        EngineAssets.Ensure(Resources.Current);
        var clip = Resources.Load<AudioClip>(path);
        if (clip is not null) return clip;
        PlatformLog.Warning($"Sound not found, playing a placeholder: {path}");
        return Placeholder(path);
    }

    public static AudioClip Placeholder(string name)
    {
        var wav = SynthWav.Tone(880f, 0.08f, 0.2f);
        var handle = GameEngine.Require.Backend.Audio.LoadClip(wav, "wav", name);
        return new AudioClip(name, handle, true);
    }
}

/// <summary>Small WAV writer for generated tones.</summary>
public static class SynthWav
{
    public const int SampleRate = 22050;

    public static byte[] Tone(float frequency, float seconds, float volume)
    {
        int n = (int)(SampleRate * seconds);
        var samples = new short[n];
        for (int i = 0; i < n; i++)
        {
            float env = MathF.Min(1f, MathF.Min(i, n - i) / (SampleRate * 0.005f));
            samples[i] = (short)(MathF.Sin(2f * MathF.PI * frequency * i / SampleRate) * volume * env * short.MaxValue);
        }
        return Encode(samples, SampleRate);
    }

    /// <summary>16-bit mono PCM WAV.</summary>
    public static byte[] Encode(ReadOnlySpan<short> samples, int sampleRate)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        int dataBytes = samples.Length * 2;
        w.Write("RIFF"u8.ToArray());
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8.ToArray());
        w.Write("fmt "u8.ToArray());
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(sampleRate);
        w.Write(sampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8.ToArray());
        w.Write(dataBytes);
        foreach (var s in samples) w.Write(s);
        w.Flush();
        return ms.ToArray();
    }
}

/// <summary>Master volume and pause for every source.</summary>
public static class AudioListener
{
    private static readonly EngineLocal<float> s_volume = new(static () => 1f);

    public static float Volume
    {
        get => s_volume.Value;
        set
        {
            s_volume.Value = Math.Clamp(value, 0f, 1f);
            AudioSource.RefreshAllVolumes();
        }
    }

}
