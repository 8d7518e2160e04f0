using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Quillby.Platform.Audio;

/// <summary>Small seeded generator (xorshift32) so every synthesised clip is the same on every run.</summary>
internal struct SynthRandom
{
    private uint _state;

    public SynthRandom(uint seed) { _state = seed == 0 ? 0x9E3779B9u : seed; }

    public uint NextUInt()
    {
        uint x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return x;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Next01() => (NextUInt() >> 8) * (1f / 16777216f);

    /// <summary>Uniform in [-1, 1).</summary>
    public float NextSigned() => Next01() * 2f - 1f;

    public int Range(int minInclusive, int maxExclusive) => minInclusive + (int)(NextUInt() % (uint)(maxExclusive - minInclusive));
}

/// <summary>A single cycle of a waveform, read with linear interpolation (much cheaper than Math.Sin per partial).</summary>
internal sealed class Wavetable
{
    public const int Size = 2048;
    private readonly float[] _table = new float[Size + 1];

    /// <param name="partials">amplitude of harmonic 1, 2, 3, …</param>
    public Wavetable(params float[] partials)
    {
        for (int i = 0; i < Size; i++)
        {
            double x = 2 * Math.PI * i / Size, v = 0;
            for (int h = 0; h < partials.Length; h++) v += partials[h] * Math.Sin((h + 1) * x);
            _table[i] = (float)v;
        }
        _table[Size] = _table[0];
    }

    public static readonly Wavetable Sine = new(1f);

    internal float[] Table => _table;

    /// <summary>Value at a phase given in cycles (any non-negative value).</summary>
    public float At(double phase)
    {
        double p = (phase - Math.Floor(phase)) * Size;
        int i = (int)p;
        float f = (float)(p - i);
        return _table[i] + (_table[i + 1] - _table[i]) * f;
    }
}

/// <summary>
/// Table oscillator with a 32-bit fixed-point phase: wraps for free and reads the table with
/// linear interpolation, cheap enough for long pieces.
/// </summary>
internal struct Oscillator
{
    private const int FracBits = 32 - 11; // 2048-entry tables
    private const float FracScale = 1f / (1 << FracBits);
    private uint _phase;
    private readonly uint _inc;

    public Oscillator(double hz, int sampleRate, double startCycles = 0)
    {
        _inc = (uint)(hz / sampleRate * 4294967296.0);
        _phase = (uint)((startCycles - Math.Floor(startCycles)) * 4294967296.0);
    }

    public float Next(float[] table)
    {
        int i = (int)(_phase >> FracBits);
        float f = (_phase & ((1u << FracBits) - 1)) * FracScale;
        _phase += _inc;
        // The index is below 2048 by construction and tables hold 2049 entries: skip the bounds checks.
        ref float r = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(table), i);
        float a = r;
        return a + (Unsafe.Add(ref r, 1) - a) * f;
    }
}

/// <summary>Second-order filter (transposed direct form II) with the usual cookbook designs.</summary>
internal struct Biquad
{
    private float _b0, _b1, _b2, _a1, _a2, _z1, _z2;

    public static Biquad LowPass(float cutoffHz, float q, int sampleRate) => Design(0, cutoffHz, q, sampleRate);
    public static Biquad BandPass(float centreHz, float q, int sampleRate) => Design(1, centreHz, q, sampleRate);
    public static Biquad HighPass(float cutoffHz, float q, int sampleRate) => Design(2, cutoffHz, q, sampleRate);

    private static Biquad Design(int kind, float f, float q, int sr)
    {
        double w = 2 * Math.PI * f / sr, cos = Math.Cos(w), alpha = Math.Sin(w) / (2 * q);
        double b0, b1, b2, a0 = 1 + alpha, a1 = -2 * cos, a2 = 1 - alpha;
        switch (kind)
        {
            case 0: b0 = (1 - cos) / 2; b1 = 1 - cos; b2 = b0; break;
            case 1: b0 = alpha; b1 = 0; b2 = -alpha; break;
            default: b0 = (1 + cos) / 2; b1 = -(1 + cos); b2 = b0; break;
        }
        return new Biquad
        {
            _b0 = (float)(b0 / a0), _b1 = (float)(b1 / a0), _b2 = (float)(b2 / a0),
            _a1 = (float)(a1 / a0), _a2 = (float)(a2 / a0),
        };
    }

    public float Process(float x)
    {
        float y = _b0 * x + _z1;
        _z1 = _b1 * x - _a1 * y + _z2;
        _z2 = _b2 * x - _a2 * y;
        return y;
    }

    /// <summary>
    /// Filters a loop as if it repeated forever: a first pass only warms the state with the loop
    /// itself, so the output's end flows into its start without a seam.
    /// </summary>
    public void ProcessLoop(float[] input, float[] output)
    {
        for (int i = 0; i < input.Length; i++) Process(input[i]);
        for (int i = 0; i < input.Length; i++) output[i] = Process(input[i]);
    }

    public void Process(float[] buffer)
    {
        for (int i = 0; i < buffer.Length; i++) buffer[i] = Process(buffer[i]);
    }
}

internal static class Dsp
{
    public static float MidiToHz(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    public static float Peak(ReadOnlySpan<float> x)
    {
        float p = 0;
        foreach (var v in x) p = MathF.Max(p, MathF.Abs(v));
        return p;
    }

    public static void Normalize(float[] x, float peak)
    {
        float p = Peak(x);
        if (p <= 1e-9f) return;
        float g = peak / p;
        for (int i = 0; i < x.Length; i++) x[i] *= g;
    }

    public static void RemoveDc(float[] x)
    {
        double sum = 0;
        foreach (var v in x) sum += v;
        float mean = (float)(sum / Math.Max(1, x.Length));
        for (int i = 0; i < x.Length; i++) x[i] -= mean;
    }

    /// <summary>Raised-cosine fade in over the first and fade out over the last samples.</summary>
    public static void Fade(float[] x, int inSamples, int outSamples)
    {
        inSamples = Math.Min(inSamples, x.Length);
        outSamples = Math.Min(outSamples, x.Length);
        for (int i = 0; i < inSamples; i++) x[i] *= 0.5f - 0.5f * MathF.Cos(MathF.PI * i / inSamples);
        for (int i = 0; i < outSamples; i++) x[x.Length - 1 - i] *= 0.5f - 0.5f * MathF.Cos(MathF.PI * i / outSamples);
    }

    public static float[] WhiteNoise(int count, uint seed)
    {
        var rng = new SynthRandom(seed);
        var x = new float[count];
        for (int i = 0; i < count; i++) x[i] = rng.NextSigned();
        return x;
    }
}
