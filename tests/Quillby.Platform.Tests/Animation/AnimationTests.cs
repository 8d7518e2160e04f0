/*
 * Plays a one-second clip on a small object tree through a real host and checks where the leg ends
 * up. The constructor builds the tree and boots it, and xUnit makes a new instance for each test,
 * so no pose or speed carries over. A test sets the wrap mode or speed on the Retract state, calls
 * Play and runs frames; the animation then moves the state's time and writes the leg's local
 * position and rotation. AssertPose compares these with the pose expected at a fraction of the
 * clip.
 */
using System.Numerics;
using Quillby.Platform.Animation;
using Quillby.Platform.Hosting;
using Quillby.Platform.Scene;
using Anim = Quillby.Platform.Animation.Animation;

namespace Quillby.Platform.Tests.Animating;

[Collection("Runtime")]
public class AnimationTests
{
    /// <summary>
    /// Fifty frames make up the one-second clip, so a frame count divided by 50 is the expected
    /// fraction: 25 frames give 0.5 and 20 give 0.4.
    /// </summary>
    private const float Dt = 1f / 50f;
    private static readonly Vector3 Down = Vector3.Zero, Up = new(0f, 1f, -0.5f);
    private static readonly Quaternion Folded = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);

    private readonly GameHost _host = new(new GameHostOptions());
    /// <summary>
    /// Both fields are filled by the scene builder, which runs inside Boot in the constructor, so
    /// they are set before a test body starts.
    /// </summary>
    private Anim _anim = null!;
    private Transform _leg = null!;

    public AnimationTests()
    {
        _host.RegisterScene("Gear", _ =>
        {
            var root = new GameObject("Gear");
            var leg = new GameObject("Leg");
            leg.Transform.SetParent(root.Transform, false);
            var wheel = new GameObject("Wheel");
            wheel.Transform.SetParent(leg.Transform, false);
            _leg = leg.Transform;
            _anim = root.AddComponent<Anim>();
            // "Leg" names the keyed object by its path below the root that carries the animation.
            // The object's name in the tree has to match it, or the keys would have nothing to
            // move.
            _anim.AddClip(new AnimationClip("Retract", 1f)
                .SetPositionKeys("Leg", (0f, Down), (1f, Up))
                .SetRotationKeys("Leg", (0f, Quaternion.Identity), (1f, Folded)));
        });
        _host.Boot("Gear");
    }

    private AnimationState Retract => _anim["Retract"]!;

    /// <summary>
    /// Works out the expected pose from the end poses, independently of the clip's own sampling. A
    /// quaternion and its negative are the same rotation, hence the absolute dot product; the limit
    /// of 0.99999 allows about half a degree.
    /// </summary>
    private static void AssertPose(Transform t, float fraction)
    {
        var p = Vector3.Lerp(Down, Up, fraction);
        Assert.True(Vector3.Distance(p, t.LocalPosition) < 1e-3f, $"position {t.LocalPosition}, expected {p}");
        var q = Quaternion.Slerp(Quaternion.Identity, Folded, fraction);
        Assert.True(MathF.Abs(Quaternion.Dot(q, t.LocalRotation)) > 0.99999f, $"rotation {t.LocalRotation}, expected {q}");
    }

    [Fact]
    public void Clamp_forever_holds_the_end_pose_and_keeps_playing()
    {
        Retract.WrapMode = WrapMode.ClampForever;
        _anim.Play("Retract");
        _host.RunFrames(100, Dt); // 2 s of a 1 s clip

        AssertPose(_leg, 1f);
        Assert.True(_anim.IsPlaying);
        // Only the pose is clamped. The time runs on past the end, so two seconds of a one-second
        // clip read as about 2.
        Assert.InRange(Retract.NormalizedTime, 1.9f, 2.1f);
    }

    [Fact]
    public void Halfway_the_pose_is_interpolated_and_the_rotation_slerped()
    {
        _anim.Play("Retract");
        _host.RunFrames(25, Dt);
        Assert.InRange(Retract.NormalizedTime, 0.499f, 0.501f);
        AssertPose(_leg, 0.5f);
    }

    [Fact]
    public void Negative_speed_walks_back_from_wherever_the_clip_is()
    {
        Retract.WrapMode = WrapMode.ClampForever;
        _anim.Play("Retract");
        _host.RunFrames(30, Dt); // 0.6
        Retract.Speed = -1f;
        // Playing again does not rewind a clip that is still running: 0.6 less 20 frames of 0.02
        // gives 0.2.
        _anim.Play("Retract");
        _host.RunFrames(20, Dt); // back to 0.2

        Assert.InRange(Retract.NormalizedTime, 0.199f, 0.201f);
        AssertPose(_leg, 0.2f);

        // Twenty more frames take the time to about -0.2. The time may go below zero, while the
        // pose stays at the first key.
        _host.RunFrames(20, Dt);
        Assert.True(Retract.NormalizedTime < 0f);
        AssertPose(_leg, 0f);
    }

    [Fact]
    public void Stop_rewinds_the_time_and_leaves_the_pose_where_the_clip_put_it()
    {
        _anim.Play("Retract");
        _host.RunFrames(20, Dt);
        // Stop sets the time to 0 but does not sample it, so the leg stays at 0.4. The next Play
        // starts from 0, and five frames then give 0.1, not 0.5.
        _anim.Stop();

        Assert.False(_anim.IsPlaying);
        Assert.Equal(0f, Retract.Time);
        AssertPose(_leg, 0.4f);

        _anim.Play("Retract");
        _host.RunFrames(5, Dt);
        AssertPose(_leg, 0.1f);
    }

    [Fact]
    public void Sample_applies_the_current_time_on_demand()
    {
        _anim.Play("Retract");
        _host.RunFrames(20, Dt);
        _anim.Stop();
        // Stop has set the time to 0, and Sample writes the pose for that time although nothing is
        // playing, so the leg goes from 0.4 back to the start.
        _anim.Sample("Retract");
        AssertPose(_leg, 0f);
    }

    [Fact]
    public void Once_ends_on_the_last_pose_and_rewinds()
    {
        Retract.WrapMode = WrapMode.Once;
        _anim.Play("Retract");
        _host.RunFrames(60, Dt);

        Assert.False(_anim.IsPlaying);
        Assert.Equal(0f, Retract.Time);
        AssertPose(_leg, 1f);
    }

    /// <summary>
    /// At 1.3 s of a one-second clip, Loop drops the whole pass and leaves 0.3, PingPong is 0.3
    /// into its way back and so at 0.7, and ClampForever stays at 1.
    /// </summary>
    [Theory]
    [InlineData(WrapMode.Loop, 1.3f, 0.3f)]
    [InlineData(WrapMode.PingPong, 1.3f, 0.7f)]
    [InlineData(WrapMode.ClampForever, 1.3f, 1f)]
    public void Wrap_modes_fold_the_time_into_the_clip(WrapMode mode, float seconds, float pose)
    {
        Retract.WrapMode = mode;
        _anim.Play("Retract");
        // Rounds because 1.3 divided by 0.02 in floats may fall just short of 65, and a plain cast
        // would then lose a frame.
        _host.RunFrames((int)MathF.Round(seconds / Dt), Dt);
        Assert.True(_anim.IsPlaying);
        AssertPose(_leg, pose);
    }

    [Fact]
    public void A_paused_game_holds_the_animation()
    {
        _anim.Play("Retract");
        _host.RunFrames(10, Dt);
        _host.World.Time.TimeScale = 0f;
        _host.RunFrames(50, Dt);
        Assert.InRange(Retract.NormalizedTime, 0.199f, 0.201f);
        AssertPose(_leg, 0.2f);
    }

    /// <summary>The landing gear's use: forward to retract, backward from the end to extend, reversal mid-travel.</summary>
    [Fact]
    public void A_gear_retracts_extends_and_reverses_mid_travel()
    {
        // A null time keeps the clip where it is, which is what a reversal in mid-travel needs; a
        // given time starts it from that end.
        void Request(float speed, float? normalisedTime)
        {
            Retract.WrapMode = WrapMode.ClampForever;
            Retract.Speed = speed;
            if (normalisedTime is float n) Retract.NormalizedTime = n;
            _anim.Play("Retract");
        }
        // Relies on ClampForever letting the time leave the range 0 to 1: that is how the end of
        // travel is seen in either direction. Stop then rewinds the time but keeps the pose, so
        // the gear stays where it arrived. The limit of 200 frames is four clip lengths.
        bool RunToEnd()
        {
            for (int i = 0; i < 200; i++)
            {
                _host.RunFrame(Dt);
                if (Retract.NormalizedTime < 0f || Retract.NormalizedTime > 1f) { _anim.Stop(); return true; }
            }
            return false;
        }

        Request(+1f, 0f);
        Assert.True(RunToEnd());
        AssertPose(_leg, 1f); // up, and it stays up after the stop
        _host.RunFrames(10, Dt);
        AssertPose(_leg, 1f);

        Request(-1f, 1f);
        _host.RunFrames(15, Dt);
        AssertPose(_leg, 0.7f);
        Assert.True(RunToEnd());
        AssertPose(_leg, 0f);

        Request(+1f, 0f);
        _host.RunFrames(15, Dt); // 0.3 up
        Request(-1f, null);        // reversed from where it is
        _host.RunFrames(5, Dt);
        // The reversal starts at 0.3 and five frames take off 0.1. A restart from either end would
        // give another pose.
        AssertPose(_leg, 0.2f);
        Assert.True(RunToEnd());
        AssertPose(_leg, 0f);
    }

    [Fact]
    public void Events_fire_once_as_the_clip_passes_them_either_way()
    {
        int hits = 0;
        var clip = new AnimationClip("Blink", 1f).SetPositionKeys("", (0f, Vector3.Zero), (1f, Vector3.One)).AddEvent(0.5f, _ => hits++);
        _anim.AddClip(clip);
        _anim["Blink"]!.WrapMode = WrapMode.ClampForever;
        _anim.Play("Blink");
        // Sixty frames run to 1.2, past the event at 0.5 and past the end, and holding the end
        // pose must not fire it again.
        _host.RunFrames(60, Dt);
        Assert.Equal(1, hits);

        _anim["Blink"]!.Speed = -1f;
        // Setting the time from 1.2 to 1 does not cross the event. The clip is still playing, so
        // it runs backward without another Play and passes 0.5 once more.
        _anim["Blink"]!.NormalizedTime = 1f;
        _host.RunFrames(60, Dt);
        Assert.Equal(2, hits);
    }

    [Fact]
    public void Playing_an_unknown_clip_does_nothing()
    {
        Assert.False(_anim.Play("Missing"));
        Assert.Null(_anim["Missing"]);
        Assert.False(_anim.IsPlaying);
    }
}
