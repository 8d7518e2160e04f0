using Quillby.Platform.Audio;

namespace Quillby.Platform.Tests.Audio;

public class ClipLibraryTests
{
    public static TheoryData<string> AllNames()
    {
        var d = new TheoryData<string>();
        foreach (var n in ClipLibrary.Names) d.Add(n);
        return d;
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Every_clip_has_a_sane_level(string name)
    {
        var clip = ClipLibrary.Get(name)!;
        Assert.Equal(name, clip.Name);
        // The background pieces are kept at half rate (their content is soft and low); the rest at full.
        bool piece = name.StartsWith(ClipLibrary.BackgroundPrefix, StringComparison.Ordinal);
        Assert.Equal(piece ? AudioClip.DefaultSampleRate / 2 : AudioClip.DefaultSampleRate, clip.SampleRate);
        float peak = Dsp.Peak(clip.Samples);
        float rms = AudioTestScene.Rms(clip.Samples);
        Assert.InRange(peak, 0.4f, 0.95f);
        Assert.InRange(20f * MathF.Log10(rms), -30f, -6f);
        foreach (var v in clip.Samples) Assert.True(float.IsFinite(v));
    }

    [Theory]
    [InlineData("EngineRun")]
    [InlineData("Wind")]
    [InlineData("WheelRoll")]
    [InlineData("StallHorn")]
    [InlineData("Rain")]
    [InlineData("Gusts")]
    public void Loops_join_without_a_seam(string name)
    {
        var x = ClipLibrary.Get(name)!.Samples;
        double step = 0;
        float maxStep = 0;
        for (int i = 1; i < x.Length; i++)
        {
            float d = MathF.Abs(x[i] - x[i - 1]);
            step += d;
            maxStep = MathF.Max(maxStep, d);
        }
        float seam = MathF.Abs(x[0] - x[^1]);
        // The step from the last sample back to the first is an ordinary step of the clip...
        Assert.True(seam <= maxStep * 0.75f, $"seam {seam} vs largest step {maxStep}");
        // ...and so is the change of slope across it.
        float slopeEnd = x[^1] - x[^2], slopeStart = x[1] - x[0], slopeSeam = x[0] - x[^1];
        Assert.True(MathF.Abs(slopeSeam - slopeEnd) + MathF.Abs(slopeStart - slopeSeam) <= 4f * maxStep);
    }

    private static float Rms(float[] x, float from, float to)
    {
        int a = (int)(from * AudioClip.DefaultSampleRate), b = Math.Min(x.Length, (int)(to * AudioClip.DefaultSampleRate));
        return AudioTestScene.Rms(x.AsSpan(a, b - a).ToArray());
    }

    private static float CrossingsPerSecond(float[] x, float from, float to)
    {
        int a = (int)(from * AudioClip.DefaultSampleRate), b = Math.Min(x.Length, (int)(to * AudioClip.DefaultSampleRate)), n = 0;
        for (int i = a + 1; i < b; i++) if ((x[i - 1] < 0f) != (x[i] < 0f)) n++;
        return n / (to - from);
    }

    [Fact]
    public void Thunder_cracks_then_rolls_low_and_dies_away_while_rain_hisses_evenly()
    {
        var thunder = ClipLibrary.Get("Thunder")!.Samples.ToArray();
        Assert.InRange(thunder.Length / (float)AudioClip.DefaultSampleRate, 5f, 9f);
        // Loud at once, a fraction of that by the end, no click at the end.
        Assert.True(Rms(thunder, 0f, 2f) > 5f * Rms(thunder, 5f, 7f));
        Assert.True(MathF.Abs(thunder[^1]) < 1e-3f);
        // The roll is a rumble, far below the pitch of speech; the crack at the start is bright.
        Assert.True(CrossingsPerSecond(thunder, 1.5f, 4f) < 300f);
        Assert.True(CrossingsPerSecond(thunder, 0f, 0.05f) > 1500f);

        var rain = ClipLibrary.Get("Rain")!.Samples.ToArray();
        Assert.True(CrossingsPerSecond(rain, 0f, 3f) > 3000f, "rain is a hiss");
        // Even over the loop: a steady fall, not bursts.
        float first = Rms(rain, 0f, 1f), last = Rms(rain, 2f, 3f);
        Assert.InRange(first / last, 0.8f, 1.25f);
    }

    [Fact]
    public void Background_pieces_are_between_twenty_seconds_and_a_minute_and_differ()
    {
        var lengths = new HashSet<int>();
        for (int i = 1; i <= ClipLibrary.BackgroundCount; i++)
        {
            var clip = ClipLibrary.Get("Sounds/sound_" + i)!;
            Assert.InRange(clip.Length, 20f, 60f);
            lengths.Add(clip.SampleCount);
            // Fades in and out: no click at either end.
            Assert.True(MathF.Abs(clip.Samples[0]) < 1e-3f && MathF.Abs(clip.Samples[^1]) < 1e-3f);
        }
        Assert.Equal(ClipLibrary.BackgroundCount, lengths.Count);
    }

    [Fact]
    public void Synthesis_is_deterministic_and_cached()
    {
        Assert.Same(ClipLibrary.Get("EngineRun"), ClipLibrary.Get("EngineRun"));
        Assert.Equal(SoundSynth.EngineStart(), SoundSynth.EngineStart());
    }

    [Fact]
    public void One_shot_sounds_have_the_lengths_the_game_waits_for()
    {
        Assert.InRange(ClipLibrary.Get("EngineStart")!.Length, 2f, 3f);
        Assert.InRange(ClipLibrary.Get("GearMotor")!.Length, 2f, 3f);
        Assert.InRange(ClipLibrary.Get("TapClick")!.Length, 0.01f, 0.1f);
    }

    [Fact]
    public void An_unknown_name_gives_no_clip()
    {
        Assert.Null(ClipLibrary.Get("Sounds/sound_6"));
        Assert.Null(ClipLibrary.Get(""));
    }
}

[Collection("Runtime")]
public class ClipResourceTests
{
    [Fact]
    public void Scenes_load_the_background_pieces_by_resource_path()
    {
        var host = new Hosting.GameHost(new Hosting.GameHostOptions());
        var clip = host.World.Resources.Load<AudioClip>("Sounds/sound_3");
        Assert.Same(ClipLibrary.Get("Sounds/sound_3"), clip);
        Assert.Null(host.World.Resources.Load<AudioClip>("Sounds/sound_0"));
    }
}
