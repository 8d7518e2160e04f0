using Quillby.Platform.Audio;

namespace Quillby.Platform.Tests.Audio;

[Collection("Runtime")]
public class AudioMixerTests
{
    private const int Rate = AudioClip.DefaultSampleRate;

    [Fact]
    public void A_playing_source_is_heard_and_a_stopped_one_falls_silent()
    {
        var t = new AudioTestScene(AudioTestScene.Tone(2f));
        var buffer = new float[2048];

        t.Mixer.Mix(buffer, Rate);
        Assert.Equal(0f, AudioTestScene.Rms(buffer));

        t.Source.Play();
        t.Host.RunFrame(AudioTestScene.Dt);
        t.Mixer.Mix(buffer, Rate);
        Assert.InRange(AudioTestScene.Rms(buffer.AsSpan(512)), 0.3f * AudioMixer.BusGain, 0.4f * AudioMixer.BusGain); // a 0.5 sine: 0.354 before the bus gain

        t.Source.Stop();
        t.Mixer.Mix(buffer, Rate); // fades out
        t.Mixer.Mix(buffer, Rate);
        Assert.Equal(0f, AudioTestScene.Rms(buffer));
    }

    [Theory]
    [InlineData(1f, 441f)]
    [InlineData(2f, 882f)]
    [InlineData(0.5f, 220.5f)]
    public void Pitch_resamples_the_clip(float pitch, float expectedHz)
    {
        var t = new AudioTestScene(AudioTestScene.Tone(2f));
        t.Source.Pitch = pitch;
        t.Source.Play();
        var buffer = new float[Rate / 4];
        t.Mixer.Mix(buffer, Rate);

        // Count rising zero crossings after the fade-in.
        int rising = 0;
        for (int i = 1001; i < buffer.Length; i++) if (buffer[i - 1] < 0f && buffer[i] >= 0f) rising++;
        float hz = rising / ((buffer.Length - 1001f) / Rate);
        Assert.InRange(hz, expectedHz * 0.98f, expectedHz * 1.02f);
    }

    [Fact]
    public void Volume_master_volume_and_mute_scale_the_mix()
    {
        var t = new AudioTestScene(AudioTestScene.Tone(2f));
        t.Source.Loop = true;
        t.Source.Play();
        var buffer = new float[2048];
        t.Mixer.Mix(buffer, Rate);
        float full = AudioTestScene.Rms(buffer.AsSpan(512));

        t.Source.Volume = 0.5f;
        t.Mixer.Mix(buffer, Rate);
        t.Mixer.Mix(buffer, Rate);
        Assert.InRange(AudioTestScene.Rms(buffer) / full, 0.48f, 0.52f);

        t.Mixer.MasterVolume = 0.5f;
        t.Mixer.Mix(buffer, Rate);
        t.Mixer.Mix(buffer, Rate);
        Assert.InRange(AudioTestScene.Rms(buffer) / full, 0.23f, 0.27f);

        t.Mixer.Mute = true;
        t.Mixer.Mix(buffer, Rate);
        t.Mixer.Mix(buffer, Rate);
        Assert.Equal(0f, AudioTestScene.Rms(buffer));
        Assert.True(t.Source.IsPlaying);
    }

    [Fact]
    public void A_paused_game_is_silent_and_resumes_where_it_was()
    {
        var t = new AudioTestScene(AudioTestScene.Tone(2f));
        t.Source.Play();
        t.Host.RunFrame(AudioTestScene.Dt);
        t.Host.World.Time.TimeScale = 0f;
        t.Host.RunFrame(AudioTestScene.Dt);
        var buffer = new float[2048];
        t.Mixer.Mix(buffer, Rate);
        t.Mixer.Mix(buffer, Rate);
        Assert.Equal(0f, AudioTestScene.Rms(buffer));

        t.Host.World.Time.TimeScale = 1f;
        t.Host.RunFrame(AudioTestScene.Dt);
        t.Mixer.Mix(buffer, Rate);
        Assert.True(AudioTestScene.Rms(buffer.AsSpan(512)) > 0.3f * AudioMixer.BusGain);
    }

    [Fact]
    public void Stereo_output_carries_the_same_signal_on_both_sides()
    {
        var t = new AudioTestScene(AudioTestScene.Tone(2f));
        t.Source.Play();
        var mono = new float[1024];
        var stereo = new float[2048];
        t.Mixer.Mix(mono, Rate);
        t.Source.Stop();
        t.Mixer.Mix(mono, Rate);
        t.Mixer.Mix(mono, Rate);
        t.Source.Play();
        t.Mixer.Mix(stereo, Rate, channels: 2);

        for (int i = 0; i < 1024; i++)
        {
            Assert.Equal(stereo[2 * i], stereo[2 * i + 1]);
        }
        Assert.True(AudioTestScene.Rms(stereo.AsSpan(1024)) > 0.3f * AudioMixer.BusGain);
    }

    [Fact]
    public void A_loud_sum_is_limited_below_full_scale()
    {
        var t = new AudioTestScene(AudioTestScene.Tone(2f, amplitude: 1f));
        t.Source.Loop = true;
        t.Source.Play();
        var more = new Quillby.Platform.Scene.GameObject("Second").AddComponent<AudioSource>();
        more.Clip = AudioTestScene.Tone(2f, amplitude: 1f);
        more.Loop = true;
        more.Play();

        var buffer = new float[4096];
        t.Mixer.Mix(buffer, Rate);
        Assert.True(Dsp.Peak(buffer) <= 1f);
        Assert.True(Dsp.Peak(buffer) > 0.9f);
    }

    [Fact]
    public void A_one_shot_plays_over_the_source_for_the_length_of_its_clip()
    {
        var t = new AudioTestScene(AudioTestScene.Tone(2f));
        var click = AudioTestScene.Tone(0.1f, 2000f);
        t.Source.PlayOneShot(click);
        Assert.False(t.Source.IsPlaying);

        var buffer = new float[1024];
        t.Mixer.Mix(buffer, Rate);
        Assert.True(AudioTestScene.Rms(buffer) > 0.2f * AudioMixer.BusGain);

        t.Host.RunSeconds(0.2f, AudioTestScene.Dt);
        t.Mixer.Mix(buffer, Rate);
        Assert.Equal(0f, AudioTestScene.Rms(buffer));
    }

    private static float[] Mixed(AudioClip clip, int frames)
    {
        var t = new AudioTestScene(clip);
        t.Source.Play();
        t.Host.RunFrame(AudioTestScene.Dt);
        var buffer = new float[frames];
        t.Mixer.Mix(buffer, Rate);
        return buffer;
    }

    [Fact]
    public void A_clip_kept_at_half_rate_sounds_as_the_same_clip_doubled()
    {
        // A rich signal (two tones and a rough edge), as the background pieces are kept.
        int n = 4000;
        var half = new float[n];
        for (int i = 0; i < n; i++)
            half[i] = 0.4f * MathF.Sin(i * 0.21f) + 0.2f * MathF.Sin(i * 1.37f) + ((i * 7919) % 13 - 6) * 0.01f;
        // The doubled form the pieces were once stored in: every other sample half way between.
        var doubled = new float[2 * n];
        for (int i = 0; i < n; i++)
        {
            doubled[2 * i] = half[i];
            doubled[2 * i + 1] = 0.5f * (half[i] + (i + 1 < n ? half[i + 1] : 0f));
        }
        var a = Mixed(new AudioClip("half", half, Rate / 2), 2 * n + 200);
        var b = Mixed(new AudioClip("doubled", doubled, Rate), 2 * n + 200);
        Assert.True(AudioTestScene.Rms(b) > 0.1f);
        float worst = 0f;
        for (int i = 0; i < a.Length; i++) worst = MathF.Max(worst, MathF.Abs(a[i] - b[i]));
        Assert.True(worst < 1e-5f, $"largest difference {worst}");
    }

    [Fact]
    public void A_clip_made_on_first_need_is_made_once_when_first_mixed()
    {
        int made = 0;
        var tone = AudioTestScene.Tone(1f);
        var clip = new AudioClip("later", tone.SampleCount, Rate, () => { made++; return tone.Samples.ToArray(); });
        Assert.Equal(1f, clip.Length, 3);
        var t = new AudioTestScene(clip);
        t.Source.Play();
        t.Host.RunFrame(AudioTestScene.Dt);
        // Playing it (the clock, its length) needs no samples: only the mix does.
        Assert.False(clip.Made);
        var buffer = new float[2048];
        t.Mixer.Mix(buffer, Rate);
        t.Mixer.Mix(buffer, Rate);
        Assert.True(clip.Made);
        Assert.Equal(1, made);
        Assert.True(AudioTestScene.Rms(buffer) > 0.1f);
    }

    [Fact]
    public void A_clip_kept_in_16_bits_sounds_as_its_float_source_to_within_a_step()
    {
        var tone = AudioTestScene.Tone(0.5f, 441f, 0.7f);
        int made = 0;
        var pcm = new AudioClip("pcm", tone.SampleCount, Rate, () => { made++; return AudioClip.ToPcm(tone.Samples); });
        Assert.False(pcm.Made);
        var a = Mixed(pcm, 8000);
        var b = Mixed(tone, 8000);
        Assert.True(pcm.Made);
        Assert.Equal(1, made);
        Assert.True(AudioTestScene.Rms(b) > 0.1f);
        float worst = 0f;
        for (int i = 0; i < a.Length; i++) worst = MathF.Max(worst, MathF.Abs(a[i] - b[i]));
        Assert.True(worst < 2f / 32767f, $"largest difference {worst}");
        // Read back as floats, each sample is its source to the nearest step.
        var back = pcm.Samples;
        for (int i = 0; i < back.Length; i += 97) Assert.Equal(tone.Samples[i], back[i], 1f / 32767f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_clip_made_on_first_need_must_make_the_length_it_promised(bool pcm)
    {
        var clip = pcm ? new AudioClip("wrong", 100, Rate, () => new short[99]) : new AudioClip("wrong", 100, Rate, () => new float[99]);
        Assert.Throws<InvalidOperationException>(() => clip.Samples.Length);
    }
}
