namespace Quillby.Platform.Audio;

/// <summary>
/// A sound held in memory: mono float samples in [-1, 1] at a sample rate. A long clip may be
/// made on first need: its length is known at once, its samples only when something reads them
/// (with no sound output nothing does, and the megabytes are never made).
/// </summary>
public sealed class AudioClip
{
    public const int DefaultSampleRate = 44100;

    private float[]? _data;
    private Func<float[]>? _make;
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

    /// <summary>The samples, made now if they were not yet.</summary>
    internal float[] Data => Volatile.Read(ref _data) ?? Make();

    public string Name { get; }
    public int SampleRate { get; }
    public int SampleCount => _count;
    public ReadOnlySpan<float> Samples => Data;
    /// <summary>False while a clip made on first need has not been read.</summary>
    public bool Made => Volatile.Read(ref _data) != null;

    /// <summary>Length in seconds.</summary>
    public float Length => (float)_count / SampleRate;

    /// <summary>Makes the samples now (aside, before they are needed) if they were not yet.</summary>
    public void Prepare() => _ = Data;

    private float[] Make()
    {
        lock (_gate!)
        {
            if (_data != null) return _data;
            var samples = _make!();
            if (samples.Length != _count)
                throw new InvalidOperationException($"Clip {Name} promised {_count} samples and made {samples.Length}.");
            _make = null;
            Volatile.Write(ref _data, samples);
            return samples;
        }
    }

    public override string ToString() => Name;
}
