namespace Quillby.Platform.Audio;

/// <summary>
/// A sound held in memory: mono samples in [-1, 1] at a sample rate, as floats or, for the long
/// background pieces, as 16-bit steps (half the memory, far below what anyone hears). A long clip
/// may be made on first need: its length is known at once, its samples only when something reads
/// them (with no sound output nothing does, and the megabytes are never made).
/// </summary>
public sealed class AudioClip
{
    public const int DefaultSampleRate = 44100;

    /// <summary>One 16-bit step in the float range.</summary>
    internal const float PcmStep = 1f / 32767f;

    private float[]? _data;
    private short[]? _pcm;
    private Func<float[]>? _make;
    private Func<short[]>? _makePcm;
    private readonly int _count;
    private readonly object? _gate;

    public AudioClip(string name, float[] samples, int sampleRate = DefaultSampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Name = name ?? "";
        _data = samples;
        _count = samples.Length;
        SampleRate = sampleRate;
    }

    /// <summary>A clip of <paramref name="sampleCount"/> samples that <paramref name="make"/> gives when first read.</summary>
    public AudioClip(string name, int sampleCount, int sampleRate, Func<float[]> make)
    {
        ArgumentNullException.ThrowIfNull(make);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        ArgumentOutOfRangeException.ThrowIfNegative(sampleCount);
        Name = name ?? "";
        _count = sampleCount;
        _make = make;
        _gate = new object();
        SampleRate = sampleRate;
    }

    /// <summary>A 16-bit clip of <paramref name="sampleCount"/> samples that <paramref name="make"/> gives when first read.</summary>
    public AudioClip(string name, int sampleCount, int sampleRate, Func<short[]> make)
    {
        ArgumentNullException.ThrowIfNull(make);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        ArgumentOutOfRangeException.ThrowIfNegative(sampleCount);
        Name = name ?? "";
        _count = sampleCount;
        _makePcm = make;
        Is16Bit = true;
        _gate = new object();
        SampleRate = sampleRate;
    }

    /// <summary>True when the samples are kept as 16-bit steps (<see cref="Pcm"/>), else as floats (<see cref="Data"/>).</summary>
    internal bool Is16Bit { get; }

    /// <summary>The float samples, made now if they were not yet (empty for a 16-bit clip).</summary>
    internal float[] Data
    {
        get
        {
            if (Volatile.Read(ref _data) is { } d) return d;
            if (Is16Bit) return Array.Empty<float>();
            Make();
            return _data!;
        }
    }

    /// <summary>The 16-bit samples, made now if they were not yet (empty for a float clip).</summary>
    internal short[] Pcm
    {
        get
        {
            if (Volatile.Read(ref _pcm) is { } p) return p;
            if (!Is16Bit) return Array.Empty<short>();
            Make();
            return _pcm!;
        }
    }

    public string Name { get; }
    public int SampleRate { get; }
    public int SampleCount => _count;

    /// <summary>The samples as floats (for a 16-bit clip a new copy each time: for checks, not for playing).</summary>
    public ReadOnlySpan<float> Samples
    {
        get
        {
            if (!Is16Bit) return Data;
            var pcm = Pcm;
            var f = new float[pcm.Length];
            for (int i = 0; i < pcm.Length; i++) f[i] = pcm[i] * PcmStep;
            return f;
        }
    }

    /// <summary>False while a clip made on first need has not been read.</summary>
    public bool Made => Volatile.Read(ref _data) != null || Volatile.Read(ref _pcm) != null;

    /// <summary>Length in seconds.</summary>
    public float Length => (float)_count / SampleRate;

    /// <summary>Makes the samples now (aside, before they are needed) if they were not yet.</summary>
    public void Prepare()
    {
        if (!Made) Make();
    }

    private void Make()
    {
        lock (_gate!)
        {
            if (_data != null || _pcm != null) return;
            int made;
            if (Is16Bit)
            {
                var pcm = _makePcm!();
                made = pcm.Length;
                if (made == _count) { _makePcm = null; Volatile.Write(ref _pcm, pcm); return; }
            }
            else
            {
                var samples = _make!();
                made = samples.Length;
                if (made == _count) { _make = null; Volatile.Write(ref _data, samples); return; }
            }
            throw new InvalidOperationException($"Clip {Name} promised {_count} samples and made {made}.");
        }
    }

    /// <summary>Float samples in [-1, 1] as 16-bit steps, rounded to the nearest.</summary>
    public static short[] ToPcm(ReadOnlySpan<float> samples)
    {
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++) pcm[i] = (short)MathF.Round(Math.Clamp(samples[i], -1f, 1f) * 32767f);
        return pcm;
    }

    public override string ToString() => Name;
}
