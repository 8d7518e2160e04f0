using System.Runtime.CompilerServices;

namespace Quillby.Platform.Audio;

/// <summary>
/// Calm background pieces: a warm pad over a four-chord progression, a soft bass and a sparse
/// pentatonic melody on a bell-like tone, with a small room reverb. Each piece has its own key,
/// tempo, progression and seed.
/// </summary>
internal static class MusicSynth
{
    // Pieces are made and kept at half rate: their content stays below 5 kHz, it halves the work
    // and the memory of the longest clips, and the mixer's linear resampling doubles them as they play.
    private const int Sr = SoundSynth.SampleRate / 2;

    /// <summary>The rate a piece's samples are at.</summary>
    public const int SampleRate = Sr;

    internal sealed record Piece(uint Seed, int KeyRoot, float Tempo, int Bars, int[][] Chords, int MelodyLow, int MelodyHigh, float Density);

    // Chords are MIDI voicings; the first note is the chord's root (the bass plays it an octave down).
    internal static readonly Piece[] Pieces =
    {
        // C major, 72 bpm, 40 s: Cmaj7 – Am7 – Fmaj7 – G6.
        new(0xC0FFEE, 60, 72f, 12, new[]
        {
            new[] { 48, 55, 59, 64 }, new[] { 45, 52, 55, 60 }, new[] { 41, 53, 57, 64 }, new[] { 43, 50, 55, 59, 64 },
        }, 72, 88, 0.42f),
        // G major, 66 bpm, 36 s: Gmaj7 – Em9 – Cmaj9 – Dsus2.
        new(0x6A11E, 67, 66f, 10, new[]
        {
            new[] { 43, 50, 54, 59 }, new[] { 40, 50, 54, 55, 59 }, new[] { 48, 52, 55, 59, 62 }, new[] { 50, 52, 57, 62 },
        }, 71, 86, 0.36f),
        // D major, 84 bpm, 46 s: Dadd9 – Bm7 – Gmaj7 – Asus4.
        new(0xD0D0, 62, 84f, 16, new[]
        {
            new[] { 50, 57, 62, 64, 66 }, new[] { 47, 54, 57, 62 }, new[] { 43, 54, 59, 62 }, new[] { 45, 52, 57, 62, 64 },
        }, 74, 90, 0.4f),
        // F major, 60 bpm, 32 s: Fmaj7 – Dm9 – Bbmaj7 – C6.
        new(0xF00D, 65, 60f, 8, new[]
        {
            new[] { 41, 52, 57, 60, 64 }, new[] { 38, 53, 57, 60, 64 }, new[] { 46, 53, 57, 62 }, new[] { 48, 52, 57, 60, 62 },
        }, 69, 86, 0.3f),
        // E minor (G pentatonic), 70 bpm, 34 s: Em9 – Cmaj7 – G – D/F#.
        new(0xE3E3, 67, 70f, 10, new[]
        {
            new[] { 40, 54, 55, 59, 62 }, new[] { 48, 55, 59, 64 }, new[] { 43, 55, 59, 62 }, new[] { 42, 54, 57, 62 },
        }, 71, 86, 0.38f),
    };

    private static readonly Wavetable PadWave = new(1f, 0.3f, 0.12f, 0.05f);
    private static readonly Wavetable BassWave = new(1f, 0.25f, 0.08f);
    private static readonly Wavetable BellWave = new(1f, 0.22f, 0.06f);

    /// <summary>How many samples <see cref="Render"/> makes for the piece, known without making them.</summary>
    public static int Length(Piece p)
    {
        float beat = 60f / p.Tempo, bar = 4f * beat;
        float music = p.Bars * bar;
        const float tail = 2.5f;
        return (int)((music + tail) * Sr);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Render(Piece p)
    {
        float beat = 60f / p.Tempo, bar = 4f * beat;
        int n = Length(p);
        var dry = new float[n];
        var rng = new SynthRandom(p.Seed);

        // The pad of each chord is rendered once and laid down wherever the progression repeats it.
        const float lead = 0.1f, release = 1.6f;
        var pads = new float[p.Chords.Length + 1][];
        for (int b = 0; b < p.Bars; b++)
        {
            int c = b % p.Chords.Length;
            var chord = p.Chords[c];
            bool last = b == p.Bars - 1;
            // The last chord rings on into the tail.
            int slot = last ? p.Chords.Length : c;
            float hold = last ? bar + 1f : bar;
            if (pads[slot] == null)
            {
                var pad = pads[slot] = new float[(int)((lead + hold + release) * Sr)];
                for (int v = 1; v < chord.Length; v++)
                    AddPad(pad, lead, lead + hold, Dsp.MidiToHz(chord[v]), 0.09f, c * 5 + v);
            }
            int at = (int)((b * bar - lead) * Sr);
            var seg = pads[slot];
            for (int i = Math.Max(0, -at); i < seg.Length && at + i < n; i++) dry[at + i] += seg[i];

            int bass = chord[0] - 12 < 33 ? chord[0] : chord[0] - 12;
            float bf = Dsp.MidiToHz(bass);
            AddBass(dry, b * bar, 2f * beat, bf, 0.22f);
            AddBass(dry, b * bar + 2f * beat, 2f * beat, bf, 0.16f);
        }

        AddMelody(dry, p, beat, bar, ref rng);

        var wet = Reverb(dry);
        var warm = new OnePole(4500f, Sr);
        for (int i = 0; i < n; i++) dry[i] = warm.Process(dry[i] + 0.28f * wet[i]);
        Dsp.RemoveDc(dry);
        Dsp.Fade(dry, (int)(1.5f * Sr), (int)(2.0f * Sr));
        Dsp.Normalize(dry, 0.75f);
        return dry;
    }

    /// <summary>A pad note: two detuned voices, slow attack, long release past the chord's end.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void AddPad(float[] buf, float start, float end, float hz, float amp, int phaseSeed)
    {
        const float attack = 1.2f, release = 1.6f;
        int i0 = Math.Max(0, (int)((start - 0.1f) * Sr));
        int iSustain = (int)((start - 0.1f + attack) * Sr);
        int iRelease = (int)(end * Sr);
        int i1 = Math.Min(buf.Length, (int)((end + release) * Sr));
        var a = new Oscillator(hz * 1.0023, Sr, phaseSeed * 0.137);
        var b = new Oscillator(hz * 0.9977, Sr, phaseSeed * 0.291);
        var table = PadWave.Table;
        float env = 0f, up = amp / (attack * Sr), down = amp / (release * Sr);
        int i = i0;
        for (int e = Math.Min(iSustain, i1); i < e; i++, env += up) buf[i] += env * (a.Next(table) + b.Next(table));
        env = amp;
        for (int e = Math.Min(iRelease, i1); i < e; i++) buf[i] += env * (a.Next(table) + b.Next(table));
        for (; i < i1; i++, env = MathF.Max(0f, env - down)) buf[i] += env * (a.Next(table) + b.Next(table));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void AddBass(float[] buf, float start, float length, float hz, float amp)
    {
        int i0 = (int)(start * Sr);
        int iEnd = (int)((start + length) * Sr);
        int i1 = Math.Min(buf.Length, (int)((start + length + 0.08f) * Sr));
        var osc = new Oscillator(hz, Sr);
        var table = BassWave.Table;
        float attack = 0f, up = 1f / (0.025f * Sr), decay = 1f, k = MathF.Exp(-1f / (0.5f * Sr)), rel = 1f, down = 1f / (0.08f * Sr);
        for (int i = i0; i < i1; i++)
        {
            attack = MathF.Min(1f, attack + up);
            if (i >= iEnd) rel = MathF.Max(0f, rel - down);
            buf[i] += amp * attack * rel * (0.55f + 0.45f * decay) * osc.Next(table);
            decay *= k;
        }
    }

    /// <summary>
    /// A sparse pentatonic line: phrases of two bars with a bar of rest between, stepwise motion,
    /// strong beats drawn to a chord tone.
    /// </summary>
    private static void AddMelody(float[] buf, Piece p, float beat, float bar, ref SynthRandom rng)
    {
        int[] penta = { 0, 2, 4, 7, 9 };
        var ladder = new List<int>();
        for (int m = p.MelodyLow; m <= p.MelodyHigh; m++)
            if (Array.IndexOf(penta, ((m - p.KeyRoot) % 12 + 12) % 12) >= 0) ladder.Add(m);
        int idx = ladder.Count / 2;
        int[] steps = { -2, -1, -1, 0, 1, 1, 2 };

        // Bars 0 and the last one are left to the pad; phrases: 2 bars on, 1 bar off.
        for (int b = 1; b < p.Bars - 1; b++)
        {
            if (b % 3 == 0) continue;
            var chord = p.Chords[b % p.Chords.Length];
            for (int e = 0; e < 8; e++)
            {
                bool strong = e % 4 == 0;
                float chance = strong ? p.Density + 0.35f : (e % 2 == 0 ? p.Density : p.Density * 0.45f);
                if (rng.Next01() >= chance) continue;
                idx = Math.Clamp(idx + steps[rng.Range(0, steps.Length)], 0, ladder.Count - 1);
                if (strong) idx = NearestChordTone(ladder, idx, chord);
                float start = b * bar + e * beat * 0.5f + 0.012f * rng.NextSigned();
                float length = beat * (strong ? 1.5f : 0.9f);
                AddBell(buf, start, length, Dsp.MidiToHz(ladder[idx]), strong ? 0.16f : 0.12f);
            }
        }
    }

    private static int NearestChordTone(List<int> ladder, int idx, int[] chord)
    {
        for (int d = 0; d < ladder.Count; d++)
        {
            foreach (int s in new[] { idx - d, idx + d })
            {
                if (s < 0 || s >= ladder.Count) continue;
                foreach (var c in chord)
                    if ((ladder[s] - c) % 12 == 0) return s;
            }
        }
        return idx;
    }

    /// <summary>A soft bell: quick attack, exponential decay, a brighter partial that fades first.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void AddBell(float[] buf, float start, float length, float hz, float amp)
    {
        int i0 = Math.Max(0, (int)(start * Sr));
        int iEnd = (int)((start + length) * Sr);
        int i1 = Math.Min(buf.Length, (int)((start + length + 0.15f) * Sr));
        var body = new Oscillator(hz, Sr);
        var tine = new Oscillator(hz * 3, Sr);
        var bell = BellWave.Table;
        var sine = Wavetable.Sine.Table;
        float decay = MathF.Exp(-1f / (0.7f * Sr)), bright = MathF.Exp(-1f / (0.12f * Sr));
        float env = 1f, envB = 1f, attack = 0f, up = 1f / (0.006f * Sr), rel = 1f, down = 1f / (0.15f * Sr);
        for (int i = i0; i < i1; i++)
        {
            attack = MathF.Min(1f, attack + up);
            if (i >= iEnd) rel = MathF.Max(0f, rel - down);
            buf[i] += amp * attack * rel * (env * body.Next(bell) + 0.25f * envB * tine.Next(sine));
            env *= decay; envB *= bright;
        }
    }

    /// <summary>Four damped combs into two all-passes: a small warm room.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Reverb(float[] x)
    {
        int n = x.Length;
        var wet = new float[n];
        int[] combs = { 839, 797, 1031, 1123 };
        foreach (var d in combs)
        {
            var line = new float[d];
            int pos = 0;
            float damp = 0;
            for (int i = 0; i < n; i++)
            {
                float y = line[pos];
                damp = y + 0.35f * (damp - y);
                line[pos] = x[i] + 0.74f * damp;
                wet[i] += 0.25f * y;
                if (++pos == d) pos = 0;
            }
        }
        foreach (var d in new[] { 173, 57 })
        {
            var line = new float[d];
            int pos = 0;
            for (int i = 0; i < n; i++)
            {
                float buffered = line[pos];
                float y = -0.6f * wet[i] + buffered;
                line[pos] = wet[i] + 0.6f * y;
                wet[i] = y;
                if (++pos == d) pos = 0;
            }
        }
        return wet;
    }
}
