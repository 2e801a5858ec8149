/*
 * Synthesises sound effects and music in memory as mono float samples at Wav.Rate. All and Kit
 * yield pairs of name and buffer. A generator allocates its buffer, fills it from the oscillators
 * and envelopes in Wav, and ends with Wav.Normalise, so the weights inside a generator set only
 * the balance between layers and the final peak sets the loudness. Track makes longer pieces by
 * joining buffers from Music. Noise comes from a Random created inside the call with a fixed seed,
 * so no state passes between sounds.
 */
namespace Valkora.ArtGen;

/// <summary>The game's sound effects and music loops, synthesised.</summary>
public static class Sounds
{
    private const int R = Wav.Rate;

    /// <summary>
    /// An iterator: a buffer is synthesised only when the caller reaches it, and enumerating again
    /// repeats the work.
    /// </summary>
    public static IEnumerable<(string Name, float[] Samples)> All()
    {
        yield return ("player_shot", Shot(0.09f, 1400f, 500f, 1));
        yield return ("enemy_shot", Shot(0.12f, 700f, 260f, 2));
        yield return ("hit", Hit());
        yield return ("explosion_small", Explosion(0.45f, 3, 800f));
        yield return ("explosion_big", Explosion(1.2f, 4, 400f));
        yield return ("expl_medium", Explosion(0.75f, 12, 600f));
        yield return ("shield_break", Shot(0.3f, 1800f, 200f, 13));
        yield return ("buff_up", Chime([67, 74, 79], 0.06f, 14));
        yield return ("pick_star", Chime([84, 91], 0.07f, 5));
        yield return ("pick_module", Chime([76, 83], 0.08f, 6));
        yield return ("pick_equip", Chime([72, 76, 79, 84], 0.07f, 7));
        yield return ("pick_repair", Chime([67, 72, 76], 0.09f, 8));
        yield return ("pick_diamond", Chime([88, 95, 100], 0.06f, 9));
        yield return ("ui_click", Click());
        yield return ("ui_reward", Chime([72, 76, 79, 84, 88], 0.08f, 10));
        yield return ("level_up", Chime([60, 64, 67, 72, 76, 79, 84], 0.07f, 11));
        yield return ("boss_warning", Siren());
        yield return ("hyperlazer", Beam(1.4f, 26));
        yield return ("bgm_home", Music([57, 53, 48, 55], 92f, 2, false, 21));
        yield return ("bgm_battle", Music([45, 45, 41, 43], 132f, 4, true, 22));
        yield return ("bgm_boss", Music([40, 41, 40, 38], 144f, 3, true, 23));
        yield return ("Reloaded_lwingame1", Track(140f, [([45, 45, 41, 43], 4), ([41, 43, 45, 40], 4), ([45, 43, 41, 40], 2)], 24));
        yield return ("Reloaded_lwingame2", Track(152f, [([50, 48, 46, 45], 4), ([46, 48, 50, 53], 2), ([50, 46, 45, 45], 4)], 25));
    }

    /// <summary>The view kit's sample sounds: a click, a two-note chime and a short music loop.</summary>
    public static IEnumerable<(string Name, float[] Samples)> Kit()
    {
        yield return ("kit_click", Click());
        yield return ("kit_chime", Chime([76, 83, 88], 0.12f, 31));
        yield return ("kit_music", Music([60, 57, 53, 55], 120f, 1, false, 32));
    }

    private static float[] Shot(float seconds, float from, float to, int seed)
    {
        var rnd = new Random(seed);
        var s = new float[(int)(R * seconds)];
        float phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)R, k = t / seconds;
            float f = from + (to - from) * k;
            // Phase is summed in cycles because the pitch moves. A plain f * t would glide twice
            // as far: the 1400 to 500 Hz shot would head for -400 Hz.
            phase += f / R;
            float noise = (float)rnd.NextDouble() * 2 - 1;
            // The decay is 35% of the length, so the sound has dropped to about 6% by the last
            // sample and stops without a click.
            s[i] = (Wav.Square(phase) * 0.6f + noise * 0.25f) * Wav.Env(t, 0.002f, seconds * 0.35f);
        }
        return Wav.Normalise(s, 0.6f);
    }

    private static float[] Hit()
    {
        var rnd = new Random(3);
        var s = new float[(int)(R * 0.12f)];
        float lp = 0, phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)R;
            // One-pole low-pass: lp moves 35% of the way to each new noise value, which dulls the
            // hiss.
            lp += (((float)rnd.NextDouble() * 2 - 1) - lp) * 0.35f;
            // Falls from 300 Hz to 156 Hz over the 0.12 s. The slope would reach zero at 0.25 s,
            // so a longer hit needs a gentler one.
            phase += (300f - t * 1200f) / R;
            s[i] = (lp * 0.7f + Wav.Tri(phase) * 0.5f) * Wav.Env(t, 0.001f, 0.03f);
        }
        return Wav.Normalise(s, 0.6f);
    }

    private static float[] Explosion(float seconds, int seed, float cutoff)
    {
        var rnd = new Random(seed);
        var s = new float[(int)(R * seconds)];
        float lp = 0, lp2 = 0, phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)R;
            // Low-pass step for a cutoff that sinks to a fifth over the sound: 800 Hz gives about
            // 0.228 at the start and 0.046 at the end. The upper clamp keeps the filter from
            // overshooting its input.
            float alpha = Math.Clamp(cutoff * (1 - t / seconds * 0.8f) / R * 6.28f, 0.005f, 1f);
            lp += (((float)rnd.NextDouble() * 2 - 1) - lp) * alpha;
            // A second pass with the same step makes the roll-off steeper.
            lp2 += (lp - lp2) * alpha;
            phase += (60f * (1 - t / seconds) + 30f) / R;
            s[i] = (lp2 * 1.4f + Wav.Sine(phase) * 0.6f * MathF.Exp(-t * 6f)) * Wav.Env(t, 0.004f, seconds * 0.3f);
        }
        return Wav.Normalise(s, 0.85f);
    }

    private static float[] Chime(int[] notes, float step, int seed)
    {
        // The extra 0.35 s lets the last note ring. Two notes at 0.07 s give 0.49 s, of which the
        // second note has 0.42 s.
        float total = step * notes.Length + 0.35f;
        var s = new float[(int)(R * total)];
        for (int n = 0; n < notes.Length; n++)
        {
            float f = Wav.Midi(notes[n]);
            int start = (int)(n * step * R);
            // Notes run to the end of the buffer and are added, so earlier ones ring under later
            // ones.
            for (int i = start; i < s.Length; i++)
            {
                float t = (i - start) / (float)R;
                float ph = f * t;
                s[i] += (Wav.Sine(ph) * 0.7f + Wav.Sine(ph * 2f) * 0.2f + Wav.Tri(ph) * 0.15f) * Wav.Env(t, 0.003f, 0.12f);
            }
        }
        return Wav.Normalise(s, 0.55f);
    }

    // A charging hum that swells into a bright, wavering beam.
    private static float[] Beam(float seconds, int seed)
    {
        var rnd = new Random(seed);
        var s = new float[(int)(R * seconds)];
        float low = 0, high = 0, lp = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)R, k = t / seconds;
            // Rises from 0 to 1 in the first 0.25 s, taking low from 90 to 150 Hz and high from
            // 620 to 1000 Hz, the latter with a 40 Hz wobble either way.
            float charge = MathF.Min(1f, t / 0.25f);
            low += (90f + 60f * charge) / R;
            high += (620f + 380f * charge + 40f * MathF.Sin(t * 38f)) / R;
            lp += (((float)rnd.NextDouble() * 2 - 1) - lp) * 0.2f;
            float body = Wav.Square(low) * 0.35f + Wav.Tri(high) * 0.5f * charge + lp * 0.2f;
            // Fades in over 20 ms and out over the last fifth, 0.28 s of a 1.4 s beam.
            s[i] = body * MathF.Min(1f, t / 0.02f) * MathF.Min(1f, (1f - k) / 0.2f);
        }
        return Wav.Normalise(s, 0.6f);
    }

    private static float[] Click()
    {
        var s = new float[(int)(R * 0.05f)];
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)R;
            s[i] = Wav.Sine(1800f * t) * Wav.Env(t, 0.0005f, 0.008f) + Wav.Sine(900f * t) * 0.4f * Wav.Env(t, 0.0005f, 0.015f);
        }
        return Wav.Normalise(s, 0.5f);
    }

    private static float[] Siren()
    {
        // Two seconds long; the closing fade below counts down to the same 2 s, so change both
        // together.
        var s = new float[R * 2];
        float phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)R;
            float f = 520f + 180f * MathF.Sin(t * MathF.Tau * 1.5f);
            phase += f / R;
            // Each half second is 0.4 s loud and 0.1 s quiet, which makes the alarm pulse.
            float gate = (t % 0.5f) < 0.4f ? 1f : 0.2f;
            s[i] = (Wav.Saw(phase) * 0.5f + Wav.Square(phase * 0.5f) * 0.3f) * gate * MathF.Min(1f, (2f - t) * 4f);
        }
        return Wav.Normalise(s, 0.6f);
    }

    /// <summary>
    /// A loop of four bars per chord: a pad on the chord (minor with a seventh), a bass on the root, a simple
    /// arpeggio and, for the fights, a kick/snare/hat beat. The loop length is a whole number of bars so it repeats cleanly.
    /// </summary>
    /// <summary>
    /// A battle track played once through (the game chains the next one): sections of chords with drums one after the
    /// other, faded in at the start and out at the end.
    /// </summary>
    private static float[] Track(float bpm, (int[] Roots, int BarsPerChord)[] sections, int seed)
    {
        var parts = new List<float[]>();
        // The seed shifts by 7 per section so that the drum noise differs between sections.
        for (int i = 0; i < sections.Length; i++) parts.Add(Music(sections[i].Roots, bpm, sections[i].BarsPerChord, true, seed + (i * 7)));
        var s = new float[parts.Sum(p => p.Length)];
        int at = 0;
        foreach (var p in parts)
        {
            p.CopyTo(s, at);
            at += p.Length;
        }
        float seconds = s.Length / (float)R;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)R;
            // The smaller of the two ramps wins: 1.5 s up at the start, 3 s down at the end.
            s[i] *= MathF.Min(1f, MathF.Min(t / 1.5f, (seconds - t) / 3f));
        }
        // Music has already scaled each section to 0.7; this rescales the joined track as a whole.
        return Wav.Normalise(s, 0.8f);
    }

    private static float[] Music(int[] roots, float bpm, int barsPerChord, bool drums, int seed)
    {
        float beat = 60f / bpm;
        // One unit of barsPerChord is worth two beats: 4 gives 8 beats per chord, so four chords
        // at 132 bpm last about 14.5 s.
        int beatsPerChord = barsPerChord * 4 / 2;
        float seconds = beat * beatsPerChord * roots.Length;
        var s = new float[(int)(R * seconds)];
        var rnd = new Random(seed);
        for (int c = 0; c < roots.Length; c++)
        {
            int root = roots[c];
            int[] chord = [root, root + 3, root + 7, root + 10];
            float start = c * beatsPerChord * beat, end = start + beatsPerChord * beat;
            int i0 = (int)(start * R), i1 = Math.Min(s.Length, (int)(end * R));
            for (int i = i0; i < i1; i++)
            {
                float t = i / (float)R, lt = t - start;
                // A 50 ms ramp at both ends of the chord hides the jump in the waveforms when the
                // root changes, and also where the loop restarts.
                float fade = MathF.Min(1f, MathF.Min(lt, end - t) / 0.05f);
                float pad = 0;
                // The sine is tuned 0.3% above the saw, so the two drift in and out of phase and
                // the pad shimmers.
                foreach (var n in chord) pad += Wav.Saw(Wav.Midi(n + 12) * t) * 0.05f + Wav.Sine(Wav.Midi(n + 12) * t * 1.003f) * 0.06f;
                // Time since the last beat, so the bass envelope restarts on each beat.
                float bassT = lt % beat;
                float bass = Wav.Tri(Wav.Midi(root - 12) * t) * 0.35f * Wav.Env(bassT, 0.005f, beat * 0.6f);
                // Counts half beats within the chord; step % 4 walks root, third, fifth, seventh,
                // two octaves up.
                int step = (int)(lt / (beat / 2));
                float arpT = lt % (beat / 2);
                float arp = Wav.Square(Wav.Midi(chord[step % 4] + 24) * t) * 0.07f * Wav.Env(arpT, 0.003f, beat * 0.15f);
                s[i] += (pad + bass + arp) * fade;
            }
        }
        if (drums)
        {
            int beats = (int)(seconds / beat);
            for (int b = 0; b < beats; b++)
            {
                int at = (int)(b * beat * R);
                // Beats count from 0: even ones get the kick, odd ones the snare.
                bool snare = b % 2 == 1;
                for (int i = at; i < Math.Min(s.Length, at + (int)(0.25f * R)); i++)
                {
                    float t = (i - at) / (float)R;
                    // The kick starts at 140 Hz and settles at 50 Hz as the exponential dies away.
                    if (!snare) s[i] += Wav.Sine((50f + 90f * MathF.Exp(-t * 30f)) * t) * 0.6f * Wav.Env(t, 0.001f, 0.09f);
                    else s[i] += ((float)rnd.NextDouble() * 2 - 1) * 0.3f * Wav.Env(t, 0.001f, 0.06f);
                }
                // The hat falls halfway between beats; its noise comes from the same rnd as the
                // snare, so reordering the draws changes both.
                int hat = (int)((b + 0.5f) * beat * R);
                for (int i = hat; i < Math.Min(s.Length, hat + (int)(0.05f * R)); i++)
                {
                    float t = (i - hat) / (float)R;
                    s[i] += ((float)rnd.NextDouble() * 2 - 1) * 0.12f * Wav.Env(t, 0.0005f, 0.012f);
                }
            }
        }
        return Wav.Normalise(s, 0.7f);
    }
}
