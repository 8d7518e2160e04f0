/*
 * Flies a small test aircraft with an elevator, an aileron and a rudder, and checks how stick,
 * tilt, control mode and ground state turn into surface deflection and automatic levelling. Build
 * boots the flight with the aircraft already banked, pitched and moving, then each test holds or
 * releases the virtual stick, lets simulated time pass and reads the surfaces and the body. Mode,
 * ground contact and handling are static fields, so a test gets its setting from the Build call or
 * by changing the field afterwards.
 */
using System.Numerics;
using Quillby.Game.Flight;
using Quillby.Game.Missions;
using Quillby.Game.Progress;
using Quillby.Platform.Scene;
using Quillby.Platform.Touch;

namespace Quillby.Game.Tests.Flight;

/// <summary>
/// The tests write static game state, so they share a collection, whose tests xUnit does not run in
/// parallel with each other.
/// </summary>
[Collection("Runtime")]
public class ControlSurfaceTests
{
    /// <summary>
    /// The surfaces are filled in by the boot callback and Touch only after it, so a Rig is usable
    /// once Build has returned.
    /// </summary>
    private sealed class Rig
    {
        public FlightFixture F = null!;
        public ControlSurface Elevator = null!, Aileron = null!, Rudder = null!;
        public TouchControls Touch = null!;
        public Transform Root => F.Example.Transform;
    }

    /// <summary>
    /// Handling 1 is air handling and 0 is ground handling. The rig is created before booting
    /// because the callback stores the surfaces in it.
    /// </summary>
    private static Rig Build(int mode, bool onGround = false, int handling = 1)
    {
        var r = new Rig();
        r.F = FlightFixture.Boot(fx =>
        {
            MainController.SelectMode = mode;
            MainController.LandingBreak = onGround;
            MainController.LoadingTime = 1f;
            CollisionScript.controlChangeInOneVerticalPosition = handling;
            fx.Example.Transform.Rotation = Euler.FromEuler(20f, 45f, 30f);
            // Turns 40 m/s along the local Z axis into world space, so the aircraft starts out
            // moving along its own nose despite the tilt.
            fx.Body.Velocity = Vector3.Transform(new Vector3(0f, 0f, 40f), fx.Example.Transform.Rotation);
            r.Elevator = Surface(fx, "Tail", new Vector3(0f, 0f, -5f), "Pitch");
            r.Aileron = Surface(fx, "RightWing", new Vector3(3f, 0f, 0f), "Roll");
            r.Rudder = Surface(fx, "Fin", new Vector3(0f, 1f, -5f), "Yaw");
        });
        r.Touch = r.F.World.Scenes.FindComponent<TouchControls>()!;
        r.F.Host.RunFrame();
        return r;
    }

    private static ControlSurface Surface(FlightFixture fx, string name, Vector3 at, string role)
    {
        var wing = fx.AddWing(name, at, 4f, 1f, sections: 2);
        var surface = wing.GameObject.AddComponent<ControlSurface>();
        surface.Controller.AxisName = role;
        return surface;
    }

    /// <summary>
    /// The stick is still deflected on return; only ReleaseVirtualStick lets go of it.
    /// </summary>
    private static void HoldStick(Rig r, Vector2 deflection, float seconds)
    {
        r.Touch.SetVirtualStick(0, deflection);
        r.F.Host.RunSeconds(seconds);
    }

    /// <summary>
    /// Returns the larger of pitch and roll in degrees, ignoring yaw. Angles above 180 are wrapped
    /// first, so 350 counts as a tilt of 10 and not as 350.
    /// </summary>
    private static float Tilt(Rig r)
    {
        var e = r.Root.EulerAngles;
        float pitch = e.X > 180f ? e.X - 360f : e.X, roll = e.Z > 180f ? e.Z - 360f : e.Z;
        return MathF.Max(MathF.Abs(pitch), MathF.Abs(roll));
    }

    /// <summary>
    /// Half stick gives 15 degrees and full stick 30, with the sign kept.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, -15f)]
    [InlineData(0f, 0f)]
    [InlineData(1f, 30f)]
    public void Deflection_follows_the_response_curve_and_the_inputs_sign(float stick, float degrees)
    {
        var r = Build(mode: 1);
        HoldStick(r, new Vector2(0f, stick), 0.1f);
        Assert.Equal(stick, r.Elevator.input, 1e-5f);
        Assert.Equal(degrees, r.Elevator.CurrentDeflection, 1e-3f);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Releasing_the_stick_in_the_air_levels_over_one_second_and_holds_until_the_stick_is_used(int mode)
    {
        var r = Build(mode);
        HoldStick(r, new Vector2(0.6f, 0.5f), 0.3f);
        // Taken before the release, since levelling must remove pitch and roll but keep the
        // heading.
        float yaw = r.Root.EulerAngles.Y;
        Assert.True(Tilt(r) > 10f);

        r.Touch.ReleaseVirtualStick(0);
        r.F.Host.RunFrame();
        Assert.True(r.Elevator.isJoyValue);
        Assert.Equal(0f, r.Elevator.input);
        Assert.Equal(0f, r.Aileron.input);
        r.F.Host.RunSeconds(0.5f);
        Assert.False(r.F.Body.FreezeRotation);
        Assert.True(Tilt(r) > 0.5f, "still turning half way through");

        // Brings the time since release to about 1.1 s, just past the one-second turn; only then
        // is the rotation frozen.
        r.F.Host.RunSeconds(0.6f);
        Assert.True(r.F.Body.FreezeRotation);
        Assert.True(Tilt(r) < 0.05f, $"level after a second, tilt {Tilt(r)}");
        Assert.Equal(yaw, r.Root.EulerAngles.Y, 0.5f);

        r.F.Host.RunSeconds(3f);
        Assert.True(Tilt(r) < 0.05f, "held level");

        HoldStick(r, new Vector2(0f, 0.8f), 0.1f);
        Assert.False(r.F.Body.FreezeRotation);
        Assert.False(r.Elevator.isJoyValue);
        r.F.Host.RunSeconds(0.5f);
        Assert.True(Tilt(r) > 0.5f, "the stick moves the aircraft again");
    }

    /// <summary>
    /// The 1.5 s wait outlasts a levelling turn, so a tilt that remains shows none took place.
    /// </summary>
    [Theory]
    [InlineData(3, false, 1)] // mode 3 has no levelling
    [InlineData(1, true, 1)]  // both main wheels on the ground
    public void No_levelling_in_mode_three_or_on_the_ground(int mode, bool onGround, int handling)
    {
        var r = Build(mode, onGround, handling);
        HoldStick(r, new Vector2(0f, 0.5f), 0.2f);
        r.Touch.ReleaseVirtualStick(0);
        r.F.Host.RunSeconds(1.5f);
        Assert.False(r.Elevator.isJoyValue);
        Assert.False(r.F.Body.FreezeRotation);
        Assert.Equal(0.5f, r.Elevator.input, 1e-5f); // the pitch input keeps its last value
        Assert.True(Tilt(r) > 1f);
    }

    /// <summary>
    /// Build runs with air handling; the switch to 0 comes afterwards, and a single frame must
    /// clear the freeze set by hand.
    /// </summary>
    [Fact]
    public void Ground_handling_unfreezes_the_rotation_every_frame()
    {
        var r = Build(mode: 1);
        r.F.Body.FreezeRotation = true;
        CollisionScript.controlChangeInOneVerticalPosition = 0;
        r.F.Host.RunFrame();
        Assert.False(r.F.Body.FreezeRotation);
    }

    /// <summary>
    /// Tilt is 0.25 in all rows, so the mode 1 rows also show that it does not reach the yaw there.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 0.4f, 0.4f, 0f)]   // air handling: stick rolls
    [InlineData(1, 0, 0.4f, 0f, 0.4f)]   // ground handling: stick yaws
    [InlineData(2, 1, 0.4f, 0.4f, -0.25f)] // tilt yaws, without the invert flag
    public void Stick_and_tilt_drive_roll_and_yaw_by_mode_and_handling(int mode, int handling, float stickX, float roll, float yaw)
    {
        var r = Build(mode, onGround: handling == 0, handling: handling);
        r.Rudder.Controller.Invert = mode == 2;
        r.F.World.Input.AccelerationX = 0.25f;
        HoldStick(r, new Vector2(stickX, 0f), 0.1f);
        Assert.Equal(roll, r.Aileron.input, 1e-5f);
        Assert.Equal(yaw, r.Rudder.input, 1e-5f);
    }

    /// <summary>
    /// Half stick sets 15 degrees; full opposite stick after control is taken away must leave that
    /// value alone.
    /// </summary>
    [Fact]
    public void A_surface_out_of_the_players_hands_keeps_its_deflection_and_still_bends_its_wing()
    {
        var r = Build(mode: 1);
        HoldStick(r, new Vector2(0f, 0.5f), 0.1f);
        r.F.Aircraft.EnableControl(false);
        HoldStick(r, new Vector2(0f, -1f), 0.1f);
        Assert.Equal(15f, r.Elevator.CurrentDeflection, 1e-3f);
        Assert.NotEqual(Vector3.Zero, r.Elevator.WingTipAileronHingePos);
    }
}
