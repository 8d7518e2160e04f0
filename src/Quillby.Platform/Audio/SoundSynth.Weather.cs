using System.Runtime.CompilerServices;

namespace Quillby.Platform.Audio;

/// <summary>The weather's sounds: filtered noise shaped by envelopes, seeded so every run sounds alike.</summary>
public static partial class SoundSynth
{
    /// <summary>Rain on the airframe: a steady high hiss strewn with drop ticks, a seamless 3 s loop.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Rain()
    {
        int n = 3 * SampleRate;
        var noise = Dsp.WhiteNoise(n, 0x4A17);
        var hiss = new float[n];
        var wash = new float[n];
        Biquad.HighPass(2500f, 0.7f, SampleRate).ProcessLoop(noise, hiss);
        Biquad.BandPass(900f, 0.5f, SampleRate).ProcessLoop(noise, wash);
        var buf = new float[n];
        for (int i = 0; i < n; i++) buf[i] = 0.55f * hiss[i] + 0.35f * wash[i];
        // Drops: each a few milliseconds of ringing noise at its own pitch, laid round the loop so it joins.
        var rng = new SynthRandom(0x4A18);
        int drops = 3 * 500;
        int tick = SampleRate / 100;
        for (int d = 0; d < drops; d++)
        {
            int at = (int)(rng.Next01() * n);
            float amp = 0.15f + 0.85f * rng.Next01() * rng.Next01();
            var ring = Biquad.BandPass(1800f + 5000f * rng.Next01(), 3f, SampleRate);
            float decay = 1f / (0.0015f + 0.004f * rng.Next01()) / SampleRate;
            for (int k = 0; k < tick; k++)
            {
                float env = MathF.Exp(-k * decay);
                buf[(at + k) % n] += amp * ring.Process(rng.NextSigned() * env);
            }
        }
        Dsp.RemoveDc(buf);
        Dsp.Normalize(buf, 0.6f);
        return buf;
    }

    /// <summary>
    /// Thunder, 7 s: a crack of bright noise (heard from a near strike), then a low rumble that rolls
    /// in a few swells and dies away.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Thunder()
    {
        int n = 7 * SampleRate;
        var noise = Dsp.WhiteNoise(n, 0x7D03);
        var low = new float[n];
        var body = new float[n];
        var crack = new float[n];
        var lp1 = Biquad.LowPass(90f, 0.8f, SampleRate);
        var lp2 = Biquad.LowPass(90f, 0.8f, SampleRate);
        for (int i = 0; i < n; i++) low[i] = lp2.Process(lp1.Process(noise[i]));
        var bp = Biquad.BandPass(260f, 0.8f, SampleRate);
        for (int i = 0; i < n; i++) body[i] = bp.Process(noise[i]);
        var hp = Biquad.HighPass(700f, 0.7f, SampleRate);
        for (int i = 0; i < n; i++) crack[i] = hp.Process(noise[i]);
        // Swells of the roll: a few bumps at seeded times, each fading slower than it rises.
        var rng = new SynthRandom(0x7D04);
        Span<float> swellAt = stackalloc float[5];
        Span<float> swellSize = stackalloc float[5];
        for (int s = 0; s < swellAt.Length; s++) { swellAt[s] = 0.4f + 3.6f * rng.Next01(); swellSize[s] = 0.4f + 0.6f * rng.Next01(); }
        var buf = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / SampleRate;
            float roll = 0.45f;
            for (int s = 0; s < swellAt.Length; s++)
            {
                float d = t - swellAt[s];
                roll += swellSize[s] * (d < 0f ? MathF.Exp(-d * d / 0.02f) : MathF.Exp(-d / 0.6f));
            }
            float rumble = (1f - MathF.Exp(-t / 0.12f)) * MathF.Exp(-t / 2.2f) * roll;
            float snap = MathF.Exp(-t / 0.07f) * (1f - MathF.Exp(-t / 0.004f));
            buf[i] = 7f * low[i] * rumble + 0.9f * body[i] * rumble * MathF.Exp(-t / 1.2f) + 0.7f * crack[i] * snap;
        }
        Dsp.RemoveDc(buf);
        Dsp.Fade(buf, 0, SampleRate / 3);
        Dsp.Normalize(buf, 0.9f);
        return buf;
    }

    /// <summary>
    /// The weather's own wind, heard whatever the airspeed: a low roar that gusts and eases, with a
    /// thin whistle on the strongest gusts, a seamless 6 s loop.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Gusts()
    {
        int n = 6 * SampleRate;
        var noise = Dsp.WhiteNoise(n, 0x6C55);
        var roar = new float[n];
        var whistle = new float[n];
        Biquad.LowPass(380f, 0.7f, SampleRate).ProcessLoop(noise, roar);
        Biquad.BandPass(1150f, 6f, SampleRate).ProcessLoop(noise, whistle);
        var buf = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / SampleRate;
            // Gust rates make whole cycles over the 6 s loop.
            float gust = 0.55f + 0.25f * MathF.Sin(TwoPi * t / 6f) + 0.15f * MathF.Sin(TwoPi * 3f * t / 6f + 1.3f) + 0.08f * MathF.Sin(TwoPi * 7f * t / 6f + 0.4f);
            float strong = MathF.Max(0f, gust - 0.75f) * 3f;
            buf[i] = gust * roar[i] + 0.5f * strong * whistle[i];
        }
        Dsp.Normalize(buf, 0.6f);
        return buf;
    }
}
