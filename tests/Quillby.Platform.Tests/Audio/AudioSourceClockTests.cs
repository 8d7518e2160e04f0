/*
 * Checks how an AudioSource keeps its own clock: how long a clip plays at a given pitch, and what
 * time scale, looping, pausing, seeking and disabling do to it. Each test builds a fresh
 * AudioTestScene, changes the source, then runs host frames of AudioTestScene.Dt. Playing time is
 * measured by SecondsUntilStopped, which counts whole frames, so expected durations carry a margin
 * of one frame either way. The xUnit collection keeps these tests from running in parallel with
 * the others that carry its name.
 */
using Quillby.Platform.Audio;

namespace Quillby.Platform.Tests.Audio;

[Collection("Runtime")]
public class AudioSourceClockTests
{
    [Theory]
    [InlineData(1.0f, 1.0f)]
    [InlineData(1.0f, 2.0f)]
    [InlineData(2.0f, 0.5f)]
    [InlineData(0.5f, 2.5f)]
    public void A_one_shot_clip_stops_after_its_length_divided_by_the_pitch(float length, float pitch)
    {
        var t = new AudioTestScene(AudioTestScene.Tone(length));
        t.Source.Pitch = pitch;
        t.Source.Play();
        Assert.True(t.Source.IsPlaying);

        float played = t.SecondsUntilStopped();

        // The count moves in steps of Dt, so it can miss the exact end by a frame. A 0.5 s clip at
        // pitch 2.5 should last 0.2 s, which is 12 frames.
        Assert.InRange(played, length / pitch - AudioTestScene.Dt, length / pitch + AudioTestScene.Dt);
        Assert.False(t.Source.IsPlaying);
        Assert.Equal(0f, t.Source.Time);
    }

    [Fact]
    public void Pitch_two_halves_the_play_time()
    {
        var normal = new AudioTestScene(AudioTestScene.Tone(1.2f));
        normal.Source.Play();
        float atOne = normal.SecondsUntilStopped();

        var fast = new AudioTestScene(AudioTestScene.Tone(1.2f));
        fast.Source.Pitch = 2f;
        fast.Source.Play();
        float atTwo = fast.SecondsUntilStopped();

        // Ideally this is 36 frames over 72. The band allows about a frame of rounding in either
        // run: 37 / 72 is 0.514 and 35 / 72 is 0.486.
        Assert.InRange(atTwo / atOne, 0.47f, 0.53f);
    }

    [Fact]
    public void The_clock_stands_still_while_the_game_is_paused()
    {
        var t = new AudioTestScene(AudioTestScene.Tone(1f));
        t.Source.Play();
        t.Host.RunSeconds(0.5f, AudioTestScene.Dt);
        float before = t.Source.Time;

        t.Host.World.Time.TimeScale = 0f;
        // Five seconds of frames is ten times what is left of the clip, so a clock that ignored
        // the time scale would have run out here.
        t.Host.RunSeconds(5f, AudioTestScene.Dt);
        Assert.True(t.Source.IsPlaying);
        Assert.Equal(before, t.Source.Time);

        t.Host.World.Time.TimeScale = 1f;
        float rest = t.SecondsUntilStopped();
        Assert.InRange(rest, 1f - before - AudioTestScene.Dt, 1f - before + AudioTestScene.Dt);
    }

    [Fact]
    public void A_source_that_ignores_the_time_scale_plays_on_while_paused()
    {
        var t = new AudioTestScene(AudioTestScene.Tone(0.5f));
        t.Source.IgnoreTimeScale = true;
        t.Host.World.Time.TimeScale = 0f;
        t.Source.Play();
        // The helper adds up the frame time handed to the host, not scaled world time, so it still
        // measures while the scale is 0.
        Assert.InRange(t.SecondsUntilStopped(), 0.5f - AudioTestScene.Dt, 0.5f + AudioTestScene.Dt);
    }

    [Fact]
    public void A_looping_clip_plays_on_and_wraps_its_time()
    {
        var t = new AudioTestScene(AudioTestScene.Tone(1f));
        t.Source.Loop = true;
        t.Source.Play();
        t.Host.RunFrames(210, AudioTestScene.Dt); // 3.5 s

        Assert.True(t.Source.IsPlaying);
        // Three whole turns of the 1 s clip drop out of 3.5 s and leave 0.5 s. The margin of 0.02
        // is a little more than one frame.
        Assert.InRange(t.Source.Time, 0.48f, 0.52f);
    }

    [Fact]
    public void Stop_rewinds_and_play_restarts_from_the_beginning()
    {
        var t = new AudioTestScene(AudioTestScene.Tone(2f));
        t.Source.Play();
        t.Host.RunSeconds(1f, AudioTestScene.Dt);
        t.Source.Stop();
        Assert.False(t.Source.IsPlaying);
        Assert.Equal(0f, t.Source.Time);

        t.Source.Play();
        // A full 2 s proves the restart; resuming after the first second would give only about 1
        // s.
        Assert.InRange(t.SecondsUntilStopped(), 2f - AudioTestScene.Dt, 2f + AudioTestScene.Dt);
    }

    [Fact]
    public void Pause_holds_the_time_and_unpause_continues()
    {
        var t = new AudioTestScene(AudioTestScene.Tone(1f));
        t.Source.Play();
        t.Host.RunSeconds(0.4f, AudioTestScene.Dt);
        t.Source.Pause();
        float held = t.Source.Time;
        t.Host.RunSeconds(1f, AudioTestScene.Dt);
        Assert.False(t.Source.IsPlaying);
        Assert.Equal(held, t.Source.Time);

        t.Source.UnPause();
        Assert.InRange(t.SecondsUntilStopped(), 1f - held - AudioTestScene.Dt, 1f - held + AudioTestScene.Dt);
    }

    [Fact]
    public void Setting_the_time_seeks_within_the_clip()
    {
        var t = new AudioTestScene(AudioTestScene.Tone(2f));
        t.Source.Time = 1.5f;
        t.Source.Play();
        Assert.InRange(t.SecondsUntilStopped(), 0.5f - AudioTestScene.Dt, 0.5f + AudioTestScene.Dt);

        // The clip has already played out here. A time past the end is clamped to the clip's
        // length, so 99 becomes 2.
        t.Source.Time = 99f;
        Assert.Equal(2f, t.Source.Time);
    }

    [Fact]
    public void A_source_without_a_clip_does_not_play()
    {
        var t = new AudioTestScene(AudioTestScene.Tone(1f));
        t.Source.Clip = null;
        t.Source.Play();
        Assert.False(t.Source.IsPlaying);
        Assert.Equal(0f, t.Source.ClipLength);
    }

    [Fact]
    public void Disabling_or_destroying_a_source_stops_it_and_takes_it_off_the_mixer()
    {
        var t = new AudioTestScene(AudioTestScene.Tone(1f));
        // A looping clip never ends by itself, so the stop seen below can only come from disabling
        // the source.
        t.Source.Loop = true;
        t.Source.Play();
        Assert.Equal(1, t.Mixer.SourceCount);

        t.Source.Enabled = false;
        Assert.False(t.Source.IsPlaying);
        Assert.Equal(0, t.Mixer.SourceCount);

        t.Source.Enabled = true;
        Assert.Equal(1, t.Mixer.SourceCount);
        t.Speaker.Destroy();
        // The mixer is checked only after one more frame, in which the destroyed object's source
        // has to be gone.
        t.Host.RunFrame(AudioTestScene.Dt);
        Assert.Equal(0, t.Mixer.SourceCount);
    }

    [Fact]
    public void Play_on_awake_starts_the_clip_when_the_source_is_enabled()
    {
        var t = new AudioTestScene(AudioTestScene.Tone(1f));
        // The scene is built with the source enabled, so it is switched off first. PlayOnAwake
        // must be set before the switch back on, which is the moment that starts the clip.
        t.Source.Enabled = false;
        t.Source.PlayOnAwake = true;
        t.Source.Enabled = true;
        Assert.True(t.Source.IsPlaying);
    }
}
