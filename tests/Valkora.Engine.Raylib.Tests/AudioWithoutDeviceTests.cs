/*
 * Exercises RaylibAudio with open: false, so clips are decoded and voices tracked while no sound
 * device is in use. The tests build their WAV bytes in memory with Wav, load them as a clip, and
 * follow the voice ids that Play returns through pause, resume, stop and unload. Playback time
 * still passes without a device: a clip that does not loop ends by itself while Update is called.
 */
using System.Buffers.Binary;
using Valkora.Engine.Raylib;

namespace Valkora.Engine.Raylib.Tests;

public class AudioWithoutDeviceTests
{
    /// <summary>A mono 16-bit PCM WAV of the given length.</summary>
    internal static byte[] Wav(float seconds, int rate = 8000)
    {
        // Each sample takes 2 bytes after a 44-byte header: 2 seconds at 8000 Hz give 16000
        // samples and 32044 bytes.
        int samples = (int)(seconds * rate);
        var data = new byte[44 + (samples * 2)];
        void Tag(int at, string tag) { for (int i = 0; i < 4; i++) data[at + i] = (byte)tag[i]; }
        Tag(0, "RIFF");
        // The RIFF size leaves out the tag and the size field themselves, the first 8 bytes.
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(4), data.Length - 8);
        Tag(8, "WAVE");
        Tag(12, "fmt ");
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(22), 1);
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(24), rate);
        // Bytes per second, then bytes per sample frame, then bits per sample; the three must
        // agree with mono 16-bit data.
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(28), rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(32), 2);
        BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(34), 16);
        Tag(36, "data");
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(40), samples * 2);
        for (int i = 0; i < samples; i++)
            BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(44 + (i * 2)), (short)(Math.Sin(i * 0.2) * 8000));
        return data;
    }

    [Fact]
    public void Clips_decode_with_their_length_and_voices_work_without_a_device()
    {
        using var audio = new RaylibAudio(open: false);
        Assert.False(audio.DeviceAvailable);

        var clip = audio.LoadClip(Wav(2f), "wav", "tone");
        Assert.True(clip.IsValid);
        Assert.Equal(2f, clip.LengthSeconds, 2);

        int a = audio.Play(clip, 1f, loop: false);
        int b = audio.Play(clip, 0.5f, loop: true);
        Assert.NotEqual(0, a);
        Assert.NotEqual(a, b);
        Assert.True(audio.IsPlaying(a));
        Assert.True(audio.IsPlaying(b));

        audio.Pause(b);
        Assert.False(audio.IsPlaying(b));
        audio.Resume(b);
        audio.SetVolume(b, 0.2f);
        // An update must not end a looping voice that has been resumed.
        audio.Update();
        Assert.True(audio.IsPlaying(b));

        audio.Stop(a);
        Assert.False(audio.IsPlaying(a));
        // Voice b is still looping here, so unloading its clip has to stop it as well.
        audio.UnloadClip(clip);
        Assert.False(audio.IsPlaying(b));
    }

    [Fact]
    public void A_short_clip_stops_playing_once_its_length_has_passed()
    {
        using var audio = new RaylibAudio(open: false);
        // The format is accepted with a leading dot and in upper case, like a file extension.
        var clip = audio.LoadClip(Wav(0.05f), ".WAV", "blip");
        int voice = audio.Play(clip, 1f, loop: false);
        // The clip lasts 50 ms; the 10-second deadline makes a voice that never ends fail the test
        // instead of hanging it.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (audio.IsPlaying(voice) && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(10);
            audio.Update();
        }
        Assert.False(audio.IsPlaying(voice));
        Assert.Equal(0, audio.PlayingVoices);
    }

    [Theory]
    [InlineData("mid")]
    [InlineData("png")]
    public void Unknown_formats_give_no_clip_and_playing_it_is_harmless(string format)
    {
        using var audio = new RaylibAudio(open: false);
        var clip = audio.LoadClip(Wav(0.1f), format, "odd");
        Assert.False(clip.IsValid);
        int voice = audio.Play(clip, 1f, loop: true);
        // Play hands out a non-zero id even for an invalid clip, so callers can pass it on, but
        // that voice does not count as playing, although it was asked to loop.
        Assert.NotEqual(0, voice);
        Assert.False(audio.IsPlaying(voice));
    }

    [Fact]
    public void Undecodable_bytes_give_no_clip()
    {
        using var audio = new RaylibAudio(open: false);
        // The format name is a known one here; it is the content that cannot be decoded.
        Assert.False(audio.LoadClip([1, 2, 3, 4, 5, 6, 7, 8], "wav", "broken").IsValid);
    }
}
