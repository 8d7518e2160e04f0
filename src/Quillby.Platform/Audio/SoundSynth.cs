using System.Runtime.CompilerServices;

namespace Quillby.Platform.Audio;

/// <summary>
/// Synthesises every sound of the game in code, deterministically (seeded noise). Loops are made
/// seamless by building them from whole cycles and filtering them circularly.
/// </summary>
public static partial class SoundSynth
{
    public const int SampleRate = AudioClip.DefaultSampleRate;
    private const float TwoPi = MathF.PI * 2f;

    // The run loop fires every 600 samples (73.5 Hz at pitch 1, so about 37 Hz at idle pitch 0.5).
    private const int FiringPeriod = 600;

    /// <summary>Piston engine drone: a seamless loop of 120 firings with an uneven four-cylinder beat.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] EngineRun()
    {
        const int firings = 120;
        int n = FiringPeriod * firings;
        var buf = new float[n];
        var rng = new SynthRandom(0xE61E);
        float[] cylinder = { 1.0f, 0.8f, 0.93f, 0.74f };
        for (int k = 0; k < firings; k++)
        {
            int at = k * FiringPeriod + (int)(rng.NextSigned() * 7f);
            float amp = cylinder[k % 4] * (1f + 0.1f * rng.NextSigned());
            AddFiring(buf, at, amp, 150f, 430f, ref rng, wrap: true);
        }

        // Crankshaft and propeller hum: whole cycles over the loop (crank = half the firing rate).
        double crank = SampleRate / (2.0 * FiringPeriod);
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / SampleRate;
            buf[i] += 0.20f * (float)Math.Sin(2 * Math.PI * crank * t)
                    + 0.14f * (float)Math.Sin(2 * Math.PI * 2 * crank * t + 0.7)
                    + 0.05f * (float)Math.Sin(2 * Math.PI * 3 * crank * t + 1.9);
        }

        var lp = Biquad.LowPass(3200f, 0.707f, SampleRate);
        lp.ProcessLoop(buf, buf);
        var hp = Biquad.HighPass(22f, 0.707f, SampleRate);
        hp.ProcessLoop(buf, buf);
        Dsp.Normalize(buf, 0.8f);
        return buf;
    }

    /// <summary>Starter whine and cranking compressions, two coughs, then the engine catching at idle.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] EngineStart()
    {
        int n = (int)(2.6f * SampleRate);
        var buf = new float[n];
        var rng = new SynthRandom(0x57A7);
        float dt = 1f / SampleRate;

        // Crank compressions: the crank speeds up from 3.5 to 6.5 compressions a second.
        var compressions = new List<float>();
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i * dt;
            if (t < 0.12f || t > 1.85f) continue;
            double rate = 3.5 + 3.0 * Math.Min(1.0, (t - 0.12) / 1.6);
            double before = phase;
            phase += rate * dt;
            if (Math.Floor(phase) > Math.Floor(before)) compressions.Add(t);
        }

        // Starter motor: a whine that spins up, sags under each compression and drops away as the engine catches.
        var whine = new Wavetable(1f, 0.5f, 0.3f, 0f, 0.15f, 0f, 0.1f);
        double wp = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i * dt;
            float amp = MathF.Min(1f, t / 0.06f) * Math.Clamp((2.25f - t) / 0.5f, 0f, 1f);
            if (amp <= 0f) continue;
            float sag = 1f;
            foreach (var c in compressions)
            {
                float d = t - c;
                if (d > -0.05f && d < 0.12f) sag -= 0.22f * MathF.Exp(-MathF.Abs(d - 0.02f) / 0.04f);
            }
            double f = (160 + 140 * (1 - Math.Exp(-t / 0.35))) * sag;
            wp += f * dt;
            buf[i] += 0.22f * amp * sag * whine.At(wp);
        }

        foreach (var c in compressions) AddChuff(buf, (int)(c * SampleRate), 0.55f, ref rng);

        // Two coughs, then firings speeding up from 14 Hz to the idle rate of the run loop.
        AddFiring(buf, (int)(1.15f * SampleRate), 1.3f, 120f, 380f, ref rng, wrap: false);
        AddFiring(buf, (int)(1.52f * SampleRate), 1.1f, 125f, 390f, ref rng, wrap: false);
        float idleRate = SampleRate / (float)FiringPeriod * 0.5f;
        float[] cylinder = { 1.0f, 0.8f, 0.93f, 0.74f };
        double fp = 0;
        int k = 0;
        for (int i = (int)(1.78f * SampleRate); i < n; i++)
        {
            float t = i * dt;
            float rate = 14f + (idleRate - 14f) * MathF.Min(1f, (t - 1.78f) / 0.55f);
            double before = fp;
            fp += rate * dt;
            if (Math.Floor(fp) <= Math.Floor(before)) continue;
            float amp = (0.7f + 0.3f * MathF.Min(1f, (t - 1.78f) / 0.5f)) * cylinder[k++ % 4] * (1f + 0.1f * rng.NextSigned());
            AddFiring(buf, i, amp, 150f, 430f, ref rng, wrap: false);
        }

        var lp = Biquad.LowPass(3500f, 0.707f, SampleRate);
        lp.Process(buf);
        var hp = Biquad.HighPass(25f, 0.707f, SampleRate);
        hp.Process(buf);
        Dsp.Fade(buf, 64, (int)(0.12f * SampleRate));
        Dsp.Normalize(buf, 0.85f);
        return buf;
    }

    /// <summary>Rushing air: broad band noise with slow gusts, a seamless 4 s loop.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Wind()
    {
        int n = 4 * SampleRate;
        var noise = Dsp.WhiteNoise(n, 0x3A1D);
        var body = new float[n];
        var hiss = new float[n];
        var low = new float[n];
        Biquad.BandPass(450f, 0.6f, SampleRate).ProcessLoop(noise, body);
        Biquad.BandPass(1400f, 1.2f, SampleRate).ProcessLoop(noise, hiss);
        Biquad.LowPass(140f, 0.707f, SampleRate).ProcessLoop(noise, low);
        var buf = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / SampleRate;
            // Gust rates make whole cycles over the 4 s loop.
            float g1 = 0.7f + 0.2f * MathF.Sin(TwoPi * 0.5f * t) + 0.1f * MathF.Sin(TwoPi * 1.25f * t + 1f);
            float g2 = 0.6f + 0.4f * MathF.Sin(TwoPi * 0.75f * t + 2f);
            buf[i] = g1 * body[i] + 0.35f * g2 * hiss[i] + 1.6f * low[i];
        }
        Dsp.Normalize(buf, 0.6f);
        return buf;
    }

    /// <summary>Tyres on tarmac: low rumble with a tread beat, a seamless 2 s loop.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] WheelRoll()
    {
        int n = 2 * SampleRate;
        var noise = Dsp.WhiteNoise(n, 0x70AD);
        var rumble = new float[n];
        Biquad.LowPass(180f, 0.9f, SampleRate).ProcessLoop(noise, rumble);
        var grit = new float[n];
        Biquad.BandPass(700f, 1.0f, SampleRate).ProcessLoop(noise, grit);
        var buf = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / SampleRate;
            float beat = MathF.Pow(0.5f + 0.5f * MathF.Cos(TwoPi * 11f * t), 6f);
            buf[i] = rumble[i] * (0.7f + 0.5f * beat) + 0.12f * grit[i]
                   + 0.035f * MathF.Sin(TwoPi * 55f * t) * (0.5f + 0.5f * beat);
        }
        Dsp.Normalize(buf, 0.6f);
        return buf;
    }

    /// <summary>Stall horn: a loud two-tone buzzer pulsing five times a second, a seamless 1 s loop.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] StallHorn()
    {
        int n = SampleRate;
        var square = new Wavetable(1f, 0f, 1f / 3f, 0f, 1f / 5f, 0f, 1f / 7f, 0f, 1f / 9f);
        var buf = new float[n];
        const float pulse = 0.2f, on = 0.12f, edge = 0.004f;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / SampleRate;
            float inPulse = t % pulse;
            float gate = Math.Clamp(MathF.Min(inPulse / edge, (on - inPulse) / edge), 0f, 1f);
            if (gate <= 0f) continue;
            // 900 Hz and 1350 Hz: whole cycles per second, so the loop stays seamless.
            buf[i] = gate * (0.6f * square.At(900.0 * i / SampleRate) + 0.4f * square.At(1350.0 * i / SampleRate));
        }
        Dsp.Normalize(buf, 0.9f);
        return buf;
    }

    /// <summary>Electric gear motor: spins up, whines for two seconds, winds down and locks with a clunk.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] GearMotor()
    {
        int n = (int)(2.6f * SampleRate);
        var buf = new float[n];
        var rng = new SynthRandom(0x6EA2);
        var whine = new Wavetable(1f, 0.6f, 0.35f, 0.2f, 0.12f);
        var buzz = Dsp.WhiteNoise(n, 0x6EA3);
        Biquad.BandPass(2500f, 2f, SampleRate).Process(buzz);
        double ph = 0;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / SampleRate;
            float up = Smooth(t / 0.25f), down = 1f - Smooth((t - 2.15f) / 0.3f);
            float r = up * down;
            float f = (120f + 260f * r) * (1f + 0.02f * MathF.Sin(TwoPi * 3f * t));
            ph += f / SampleRate;
            float commutator = 0.5f + 0.5f * Wavetable.Sine.At(ph * 2);
            buf[i] = r * (0.35f * whine.At(ph) + 0.9f * commutator * buzz[i]);
        }
        int clunk = (int)(2.42f * SampleRate);
        for (int j = 0; clunk + j < n; j++)
        {
            float t = (float)j / SampleRate;
            buf[clunk + j] += 0.9f * MathF.Exp(-t / 0.04f) * MathF.Sin(TwoPi * 75f * t)
                            + 0.4f * MathF.Exp(-t / 0.003f) * rng.NextSigned();
        }
        Dsp.Fade(buf, (int)(0.005f * SampleRate), (int)(0.03f * SampleRate));
        Dsp.Normalize(buf, 0.75f);
        return buf;
    }

    /// <summary>A short, crisp button click (35 ms).</summary>
    public static float[] TapClick()
    {
        int n = (int)(0.035f * SampleRate);
        var buf = new float[n];
        var rng = new SynthRandom(0x7A9C);
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / SampleRate;
            buf[i] = MathF.Exp(-t / 0.0025f) * MathF.Sin(TwoPi * 2600f * t)
                   + 0.5f * MathF.Exp(-t / 0.004f) * MathF.Sin(TwoPi * 1300f * t)
                   + 0.35f * MathF.Exp(-t / 0.0008f) * rng.NextSigned();
        }
        Dsp.Fade(buf, 9, (int)(0.003f * SampleRate));
        Dsp.Normalize(buf, 0.6f);
        return buf;
    }

    /// <summary>A dull double clack (90 ms): a lever that meets its lock and springs back.</summary>
    public static float[] GearRefused()
    {
        int n = (int)(0.09f * SampleRate);
        var buf = new float[n];
        var rng = new SynthRandom(0x6EB1);
        int second = (int)(0.045f * SampleRate);
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / SampleRate;
            float v = MathF.Exp(-t / 0.006f) * MathF.Sin(TwoPi * 900f * t)
                    + 0.6f * MathF.Exp(-t / 0.012f) * MathF.Sin(TwoPi * 310f * t)
                    + 0.4f * MathF.Exp(-t / 0.0012f) * rng.NextSigned();
            if (i >= second)
            {
                float u = (float)(i - second) / SampleRate;
                v += 0.55f * (MathF.Exp(-u / 0.005f) * MathF.Sin(TwoPi * 760f * u)
                            + 0.5f * MathF.Exp(-u / 0.001f) * rng.NextSigned());
            }
            buf[i] = v;
        }
        Dsp.Fade(buf, 9, (int)(0.008f * SampleRate));
        Dsp.Normalize(buf, 0.7f);
        return buf;
    }

    /// <summary>Metal dragged on tarmac (0.8 s): a harsh grind with crackling grit, fading out.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Scrape()
    {
        int n = (int)(0.8f * SampleRate);
        var grind = Dsp.WhiteNoise(n, 0x5C2A);
        Biquad.BandPass(1800f, 1.4f, SampleRate).Process(grind);
        var low = Dsp.WhiteNoise(n, 0x5C2B);
        Biquad.LowPass(260f, 0.8f, SampleRate).Process(low);
        var rng = new SynthRandom(0x5C2C);
        var buf = new float[n];
        float crackle = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / SampleRate;
            float env = MathF.Min(1f, t / 0.01f) * MathF.Exp(-t / 0.35f);
            // Grit: sparse clicks that die away fast.
            if (rng.NextSigned() > 0.985f) crackle = rng.NextSigned();
            crackle *= 0.9f;
            float chatter = 0.7f + 0.3f * MathF.Sin(TwoPi * 37f * t);
            buf[i] = env * (grind[i] * chatter + 0.8f * low[i] + 0.5f * crackle);
        }
        Dsp.Fade(buf, (int)(0.002f * SampleRate), (int)(0.05f * SampleRate));
        Dsp.Normalize(buf, 0.8f);
        return buf;
    }

    private static float Smooth(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return x * x * (3f - 2f * x);
    }

    /// <summary>One cylinder firing: a damped body resonance, a sharper bark and an exhaust rasp.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void AddFiring(float[] buf, int at, float amp, float bodyHz, float barkHz, ref SynthRandom rng, bool wrap)
    {
        int n = buf.Length;
        int len = (int)(0.045f * SampleRate);
        float attack = 0.0006f * SampleRate;
        float body = 1f, bark = 1f, rasp = 1f;
        float kBody = MathF.Exp(-1f / (0.007f * SampleRate));
        float kBark = MathF.Exp(-1f / (0.0035f * SampleRate));
        float kRasp = MathF.Exp(-1f / (0.005f * SampleRate));
        for (int j = 0; j < len; j++)
        {
            float t = (float)j / SampleRate;
            float v = MathF.Min(1f, j / attack) * (body * MathF.Sin(TwoPi * bodyHz * t)
                      + 0.5f * bark * MathF.Sin(TwoPi * barkHz * t + 0.4f)
                      + 0.35f * rasp * rng.NextSigned());
            body *= kBody; bark *= kBark; rasp *= kRasp;
            int idx = at + j;
            if (wrap) idx = ((idx % n) + n) % n;
            else if (idx < 0 || idx >= n) continue;
            buf[idx] += amp * v;
        }
    }

    /// <summary>A crank compression: a soft puff of low noise with a thump.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void AddChuff(float[] buf, int at, float amp, ref SynthRandom rng)
    {
        int len = (int)(0.2f * SampleRate);
        float lp = 0;
        float a = 1f - MathF.Exp(-TwoPi * 600f / SampleRate);
        for (int j = 0; j < len && at + j < buf.Length; j++)
        {
            float t = (float)j / SampleRate;
            float env = MathF.Min(1f, t / 0.008f) * MathF.Exp(-t / 0.07f);
            lp += a * (rng.NextSigned() - lp);
            buf[at + j] += amp * (env * 2.2f * lp + 0.6f * MathF.Exp(-t / 0.025f) * MathF.Sin(TwoPi * 90f * t));
        }
    }
}
