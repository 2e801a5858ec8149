/*
 * Holds the sample rate, oscillators, envelope, pitch conversion and peak scaling that sound
 * generators combine, and Encode, which turns finished samples into WAV bytes. The oscillators
 * take phase in cycles, not radians.
 */
namespace Valkora.ArtGen;

/// <summary>16-bit mono PCM WAV writer and a few synth helpers.</summary>
public static class Wav
{
    public const int Rate = 22050;

    public static byte[] Encode(float[] samples)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        int dataBytes = samples.Length * 2;
        w.Write("RIFF"u8);
        // RIFF size: the 36 header bytes that follow this field, plus the data.
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(Rate);
        w.Write(Rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        // Samples beyond ±1 are clamped, so they cannot wrap round.
        foreach (var s in samples) w.Write((short)Math.Clamp((int)(s * 32767f), -32767, 32767));
        w.Flush();
        return ms.ToArray();
    }

    /// <summary>Attack-decay envelope: linear rise over attack seconds, exponential fall with the decay constant.</summary>
    public static float Env(float t, float attack, float decay) => t < attack ? t / attack : MathF.Exp(-(t - attack) / decay);

    /// <summary>
    /// The % operator keeps the sign, so the phase must not be negative for the wave to hold its
    /// shape.
    /// </summary>
    public static float Square(float phase) => (phase % 1f) < 0.5f ? 1f : -1f;
    public static float Saw(float phase) => 2f * (phase % 1f) - 1f;
    public static float Tri(float phase) => 1f - 4f * MathF.Abs((phase % 1f) - 0.5f);
    public static float Sine(float phase) => MathF.Sin(phase * MathF.Tau);

    public static float Midi(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    /// <summary>Scales the loudest sample to the peak.</summary>
    public static float[] Normalise(float[] s, float peak = 0.9f)
    {
        // The floor avoids dividing by zero on silence. Scaling happens in place, and the same
        // array is returned.
        float max = 1e-6f;
        foreach (var v in s) max = MathF.Max(max, MathF.Abs(v));
        for (int i = 0; i < s.Length; i++) s[i] = s[i] / max * peak;
        return s;
    }
}
