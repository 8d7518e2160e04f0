/*
 * Checks the running engine: how the throttle slider sets its target RPM, how RPM and airspeed
 * become thrust, and how the propeller and the run sound follow. Build boots a scene with a
 * slider, one engine and a propeller pivot, and can put the engine straight into a state without
 * going through a start. Step runs one physics step for the thrust checks, while FrameOnly updates
 * the sound without moving the body. Where a test sets the RPM by hand it mostly sets the slider
 * or the target to match, so that the RPM does not drift off during the frame.
 */
using System.Numerics;
using Quillby.Game.Flight;
using Quillby.Game.Missions;
using Quillby.Platform.Audio;
using Quillby.Platform.Scene;
using Quillby.Platform.Ui;

namespace Quillby.Game.Tests.Flight;

[Collection("Runtime")]
public class EngineTests
{
    private sealed class Rig
    {
        public FlightFixture F = null!;
        public Engine Engine = null!;
        public UiSlider Throttle = null!;
        public GameObject Pivot = null!;
    }

    private static Rig Build(EngineState state = EngineState.Off, Action<Engine>? tune = null)
    {
        var r = new Rig();
        r.F = FlightFixture.Boot(fx =>
        {
            var model = fx.AddChild("Model", Vector3.Zero);
            // The engine's slider comes from this mission component, so it has to exist with its
            // ScrollValue set before the scene wakes.
            var mission = model.AddComponent<CollisionScript>();
            r.Throttle = new GameObject("Throttle").AddComponent<UiSlider>();
            mission.ScrollValue = r.Throttle;
            var engineObject = fx.AddChild("Engine", new Vector3(0f, 0f, 1f));
            r.Engine = engineObject.AddComponent<Engine>();
            r.Engine.EngineStartClip = ClipLibrary.Get(ClipLibrary.EngineStart);
            r.Engine.EngineRunClip = ClipLibrary.Get(ClipLibrary.EngineRun);
            r.Pivot = fx.AddChild("Pivot", Vector3.Zero, engineObject);
            r.Engine.AnimatedPropellerPivot = r.Pivot.Transform;
            r.Engine.CurrentEngineState = state;
            // The tuning runs last, so a test can override what was set above and still be ahead
            // of the engine's waking.
            tune?.Invoke(r.Engine);
        });
        return r;
    }

    /// <summary>
    /// The target runs from the idle of -400 to the maximum of 2800 RPM. At half slider that is
    /// -400 + 0.5 × 3200 = 1200, and at 0.1 it is -400 + 320 = -80.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1200f)]
    [InlineData(1f, 2800f)]
    [InlineData(0.09f, -400f)] // below a tenth the throttle reads 0
    [InlineData(0.1f, -80f)]
    public void A_running_engine_targets_the_slider(float slider, float desired)
    {
        var r = Build(EngineState.Running);
        r.Throttle.Value = slider;
        r.F.Host.RunFrame();
        Assert.Equal(desired, r.Engine.DesiredRPM, 1e-3f);
    }

    [Fact]
    public void Half_slider_settles_at_two_thousand_newtons_along_the_thrust_line()
    {
        var r = Build(EngineState.Running);
        r.Throttle.Value = 0.5f;
        r.F.Host.RunFrame(1f / 60f);
        // The RPM covers 2.5 % of its gap per frame at 60 frames per second.
        Assert.Equal(1200f * 0.025f, r.Engine.CurrentRPM, 1e-3f);
        // Twelve seconds are enough for the closing gap to fall below the tolerance. At 1200 RPM
        // the engine is (1200 + 400) / 3200 = half way up its range, which gives half of the 4000
        // N maximum.
        r.F.Host.RunSeconds(12f);
        Assert.Equal(1200f, r.Engine.GetRPM(), 0.01f);
        Assert.Equal(2000f, r.Engine.Thrust.Z, 0.5f);
        Assert.Equal(0f, r.Engine.Thrust.X, 1e-3f);
        Assert.True(r.F.Body.Velocity.Z > 10f, "the thrust pushes the aircraft forward");
        Assert.Equal(1200f, r.F.Aircraft.GetEngineRPM(), 0.01f);
    }

    /// <summary>
    /// Thrust depends on where the RPM lies between idle and maximum. With idle at -400, zero RPM
    /// lies 400 / 3200 = 12.5 % up the range, so 500 N remain; with idle at 300 it lies below the
    /// range and the thrust is held at 0 instead of turning negative.
    /// </summary>
    [Theory]
    [InlineData(-400f, 500f)] // a negative idle still gives 12.5 % at rest
    [InlineData(0f, 0f)]
    [InlineData(300f, 0f)]
    public void A_stopped_engine_at_zero_rpm_pushes_by_its_idle(float idle, float thrust)
    {
        var r = Build(EngineState.Off, e => e.IdleRPM = idle);
        r.F.Step();
        Assert.Equal(0f, r.Engine.CurrentRPM);
        Assert.Equal(thrust, r.Engine.Thrust.Length(), 0.01f);
    }

    /// <summary>
    /// With idle equal to maximum the range is zero, and a plain division would give 0 / 0 at 1000
    /// RPM. The expected result is nothing up to 1000 and the full 4000 N above it, with velocity
    /// and pitch still finite.
    /// </summary>
    [Theory]
    [InlineData(500f, 0f)]
    [InlineData(1000f, 0f)]
    [InlineData(1500f, 4000f)]
    public void An_engine_whose_idle_is_its_maximum_pushes_all_or_nothing(float rpm, float thrust)
    {
        var r = Build(EngineState.Running, e => e.IdleRPM = e.MaxRPM = 1000f);
        r.Engine.CurrentRPM = r.Engine.DesiredRPM = rpm;
        r.F.Step();
        Assert.Equal(thrust, r.Engine.Thrust.Length(), 0.01f);
        Assert.True(float.IsFinite(r.F.Body.Velocity.Z));
        Assert.True(float.IsFinite(r.Engine.EngineRun!.Pitch) && r.Engine.EngineRun.Pitch > 0f);
    }

    [Fact]
    public void Thrust_follows_the_airspeed_curve_in_knots()
    {
        var r = Build(EngineState.Running, e =>
            e.PercentageForceAppliedVSAirspeedKTS = Quillby.Platform.Curves.KeyedCurve.Linear((0f, 100f), (194.38444f, 50f)));
        r.F.Body.Velocity = new Vector3(0f, 0f, 100f); // 194.38 knots by the engine's own factor
        // Full RPM takes the engine's own share out of the sum, so only the curve is left: 50 % at
        // this speed, or 2000 of 4000 N.
        r.Engine.CurrentRPM = r.Engine.DesiredRPM = 2800f;
        r.Throttle.Value = 1f;
        r.F.Step();
        Assert.Equal(2000f, r.Engine.Thrust.Length(), 1f);
    }

    [Fact]
    public void The_propeller_turns_six_degrees_per_rpm_per_second()
    {
        var r = Build(EngineState.Running);
        r.Throttle.Value = 0.5f;
        r.Engine.CurrentRPM = 1200f;
        r.F.Host.RunFrame(0.02f);
        // W is the cosine of half the turn, so the angle is twice its arc cosine: 1200 × 6 × 0.02
        // = 144 degrees. The clamp is needed because rounding can push W just past 1, where the
        // arc cosine is not a number.
        float angle = 2f * MathF.Acos(Math.Clamp(r.Pivot.Transform.LocalRotation.W, -1f, 1f)) * 180f / MathF.PI;
        Assert.Equal(144f, angle, 0.05f);
    }

    [Fact]
    public void An_engine_out_of_the_players_hands_ignores_the_slider()
    {
        var r = Build(EngineState.Running);
        r.Throttle.Value = 0.5f;
        r.F.Host.RunFrame();
        r.F.Aircraft.EnableControl(false);
        // The target of 1200 was set while the player still had control, and it must outlive this
        // move of the slider.
        r.Throttle.Value = 1f;
        r.F.Host.RunFrame();
        Assert.Equal(1200f, r.Engine.DesiredRPM, 1e-3f);
    }

    [Fact]
    public void Run_sound_pitch_rises_with_rpm_and_airspeed_and_plays_from_the_start()
    {
        var r = Build(EngineState.Running);
        r.F.Host.RunFrame();
        var run = r.Engine.EngineRun!;
        Assert.True(run.IsPlaying);
        Assert.True(run.Loop);
        r.Throttle.Value = 1f;
        r.Engine.CurrentRPM = 2800f;
        r.F.Body.Velocity = Vector3.Zero;
        // No physics step runs here, so the thrust cannot add airspeed and the pitch shows the RPM
        // alone: exactly 1 at 2800 RPM and standing still.
        r.F.FrameOnly();
        Assert.Equal(1f, run.Pitch, 1e-3f);
        Assert.Equal(r.Engine.EngineRunVolume, run.Volume);
    }
}
