/*
 * Boots a real GameHost into a one-object scene, so audio tests can drive a source frame by frame
 * and measure the result. The constructor registers a scene builder and boots it, and the builder
 * fills in Source and Speaker. Tests then advance Host themselves or through SecondsUntilStopped.
 */
using Quillby.Platform.Audio;
using Quillby.Platform.Hosting;
using Quillby.Platform.Scene;

namespace Quillby.Platform.Tests.Audio;

/// <summary>A host booted into a scene with one object carrying an audio source.</summary>
internal sealed class AudioTestScene
{
    public const float Dt = 1f / 60f;

    public GameHost Host { get; }
    public AudioSource Source { get; private set; } = null!;
    public GameObject Speaker { get; private set; } = null!;
    public AudioMixer Mixer => AudioMixer.For(Host.World);

    public AudioTestScene(AudioClip clip)
    {
        Host = new GameHost(new GameHostOptions());
        // The builder runs during Boot, so both properties are set by the time the constructor
        // returns.
        Host.RegisterScene("AudioTest", _ =>
        {
            Speaker = new GameObject("Speaker");
            Source = Speaker.AddComponent<AudioSource>();
            Source.Clip = clip;
        });
        Host.Boot("AudioTest");
    }

    /// <summary>A clip holding a sine tone.</summary>
    public static AudioClip Tone(float seconds, float hz = 441f, float amplitude = 0.5f)
    {
        // The cast drops a fraction of a sample, so the clip may be slightly shorter than asked.
        var data = new float[(int)(seconds * AudioClip.DefaultSampleRate)];
        for (int i = 0; i < data.Length; i++)
            data[i] = amplitude * MathF.Sin(2f * MathF.PI * hz * i / AudioClip.DefaultSampleRate);
        return new AudioClip("tone", data);
    }

    /// <summary>Game seconds from now until the source stops playing (frames of <see cref="Dt"/>).</summary>
    public float SecondsUntilStopped(float limit = 30f)
    {
        int frames = 0;
        // The limit ends the wait for a looping or paused-clock source, which would otherwise hang
        // the test.
        while (Source.IsPlaying && frames * Dt < limit)
        {
            Host.RunFrame(Dt);
            frames++;
        }
        return frames * Dt;
    }

    public static float Rms(ReadOnlySpan<float> x)
    {
        double s = 0;
        foreach (var v in x) s += v * v;
        // Dividing by at least 1 makes an empty span read 0 instead of NaN.
        return (float)Math.Sqrt(s / Math.Max(1, x.Length));
    }
}
