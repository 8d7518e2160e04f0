/*
 * Drives LandingGear through a booted flight fixture and checks the state it leaves on the body,
 * the wheels, the retract clip and the motor sound. Build assembles an aircraft with three wheels
 * and a two-second clip, and Press then makes one toggle request through the manual input. A
 * request takes effect on drag and wheels in the same frame, while the clip needs seconds to catch
 * up, so the tests look both right after a press and after running the host on.
 */
using System.Numerics;
using Quillby.Game.Flight;
using Quillby.Platform.Animation;
using Quillby.Platform.Physics;
using Quillby.Platform.Scene;

namespace Quillby.Game.Tests.Flight;

/// <summary>
/// xUnit runs the classes of one collection one after another, so these tests never overlap the
/// others that boot the runtime under this name.
/// </summary>
[Collection("Runtime")]
public class LandingGearTests
{
    private sealed class Rig
    {
        public FlightFixture F = null!;
        public LandingGear Gear = null!;
        public WheelCollider[] Wheels = null!;
        public AnimationState Clip = null!;
    }

    private static Rig Build()
    {
        var r = new Rig();
        // F is assigned only once Boot returns, so the setup reaches the scene through fx and not
        // through r.F.
        r.F = FlightFixture.Boot(fx =>
        {
            var legs = fx.AddChild("Legs", Vector3.Zero);
            var anim = legs.AddComponent<Animation>();
            // The two-second length sets the numbers in the tests: half a second of travel is 0.25
            // of normalized time.
            anim.AddClip(new AnimationClip("Retract", 2f)
                .SetRotationKeys("", (0f, Quaternion.Identity), (2f, Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1.5f))));
            r.Clip = anim["Retract"]!;
            r.Wheels = new WheelCollider[3];
            // Gives x = -1, 0 and 1, with the middle wheel 3 m ahead. The wheels are not handed to
            // the gear, which has to collect them itself.
            for (int i = 0; i < 3; i++)
                r.Wheels[i] = fx.AddChild("Wheel" + i, new Vector3(i - 1, -1f, i == 1 ? 3f : 0f)).AddComponent<WheelCollider>();
            r.Gear = fx.Example.AddComponent<LandingGear>();
            r.Gear.ToggleLandingGearAnimationGameObject = legs;
            r.Gear.ToggleLandingGearAnimationName = "Retract";
            r.Gear.ToggleLandingGearClip = Quillby.Platform.Audio.ClipLibrary.Get("GearMotor");
            r.Gear.LandingGearController.Source = InputSource.Manual;
        });
        r.F.Host.RunFrame();
        return r;
    }

    private static void Press(Rig r)
    {
        // The button is down for one frame only. A held button makes no second request, so run the
        // host between two presses to let the gear see it released.
        r.Gear.LandingGearController.ManualButtonPressed = true;
        r.F.Host.RunFrame();
        r.Gear.LandingGearController.ManualButtonPressed = false;
    }

    [Fact]
    public void First_request_retracts_drops_drag_and_switches_every_wheel_off_at_once()
    {
        var r = Build();
        Assert.True(r.Gear.GearDown);
        Assert.Equal(3, r.Gear.AircraftWheels.Count);

        Press(r);
        Assert.False(r.Gear.GearDown);
        // The wheels are already off although the clip has barely begun; only CycleFinished waits
        // for the travel to end.
        Assert.False(r.Gear.CycleFinished);
        Assert.Equal(0.04f, r.F.Body.Drag);
        Assert.All(r.Wheels, w => Assert.False(w.Enabled));
        Assert.True(r.Clip.Enabled);
        Assert.Equal(1f, r.Clip.Speed);
        Assert.True(r.Gear.ToggleLandingGear!.IsPlaying);
    }

    [Fact]
    public void A_request_in_mid_travel_reverses_from_where_the_clip_is()
    {
        var r = Build();
        Press(r);
        r.F.Host.RunSeconds(0.5f);
        float before = r.Clip.NormalizedTime;
        // Nominally 0.5 s / 2 s = 0.25; the range leaves room for the frame run inside Press.
        Assert.InRange(before, 0.2f, 0.35f);

        Press(r);
        Assert.True(r.Gear.GearDown);
        Assert.Equal(0.05f, r.F.Body.Drag);
        Assert.All(r.Wheels, w => Assert.True(w.Enabled));
        Assert.Equal(-1f, r.Clip.Speed);
        r.F.Host.RunSeconds(0.2f);
        // Reversed from where it stood, no rewind to either end: 0.2 s of a 2 s clip back from there.
        Assert.Equal(before - 0.1f, r.Clip.NormalizedTime, 0.02f);
    }

    [Fact]
    public void After_a_finished_retraction_the_gear_comes_down_from_the_clips_end()
    {
        var r = Build();
        Press(r);
        // Longer than the two-second clip, so it has run out and been disabled before the next
        // request.
        r.F.Host.RunSeconds(2.5f);
        Assert.True(r.Gear.CycleFinished);
        Assert.False(r.Clip.Enabled);
        Assert.False(r.Gear.ToggleLandingGear!.IsPlaying);

        Press(r);
        Assert.Equal(-1f, r.Clip.Speed);
        // Playing backwards has to begin at 1, not at 0 where it would end at once; the frame
        // inside Press has already taken a little off.
        Assert.InRange(r.Clip.NormalizedTime, 0.95f, 1f);
        r.F.Host.RunSeconds(2.5f);
        Assert.True(r.Gear.CycleFinished);
        Assert.True(r.Gear.GearDown);
    }

    [Fact]
    public void Without_sound_or_animation_the_gear_still_switches_drag_and_wheels()
    {
        LandingGear gear = null!;
        WheelCollider wheel = null!;
        var f = FlightFixture.Boot(fx =>
        {
            wheel = fx.AddChild("Wheel", new Vector3(0f, -1f, 0f)).AddComponent<WheelCollider>();
            gear = fx.Example.AddComponent<LandingGear>();
            gear.LandingGearController.Source = InputSource.Manual;
        });
        f.Host.RunFrame();
        gear.LandingGearController.ManualButtonPressed = true;
        f.Host.RunFrame();
        Assert.False(wheel.Enabled);
        Assert.Equal(0.04f, f.Body.Drag);
        f.Host.RunFrame(); // held: no second request
        // A second toggle would have put the gear down again.
        Assert.False(gear.GearDown);
    }
}
