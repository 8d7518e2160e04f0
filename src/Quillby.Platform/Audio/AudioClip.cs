namespace Quillby.Platform.Audio;

/// <summary>A sound held in memory: mono float samples in [-1, 1] at a sample rate.</summary>
public sealed class AudioClip
{
    public const int DefaultSampleRate = 44100;

    internal readonly float[] Data;

    public AudioClip(string name, float[] samples, int sampleRate = DefaultSampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Name = name ?? "";
        Data = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public int SampleRate { get; }
    public int SampleCount => Data.Length;
    public ReadOnlySpan<float> Samples => Data;

    /// <summary>Length in seconds.</summary>
    public float Length => (float)Data.Length / SampleRate;

    public override string ToString() => Name;
}
