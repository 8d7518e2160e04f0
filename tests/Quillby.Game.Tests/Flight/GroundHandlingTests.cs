/*
 * Checks nose wheel steering, the wheel brake and the centre of mass marker on one small aircraft.
 * Build sets the control mode and the handling state, which are static fields, then adds a strut
 * with wheel and leg, a braked main wheel and the marker, and runs a short frame before handing
 * over the rig. The tests then change stick, tilt, button or marker, run short frames without
 * physics and read the pose, torque or centre of mass. Steering is measured against the pose the
 * nose wheel recorded at the start.
 */
using System.Numerics;
using Quillby.Game.Flight;
using Quillby.Game.Missions;
using Quillby.Game.Progress;
using Quillby.Platform.Physics;
using Quillby.Platform.Scene;
using Quillby.Platform.Touch;

namespace Quillby.Game.Tests.Flight;

[Collection("Runtime")]
public class GroundHandlingTests
{
    private sealed class Rig
    {
        public FlightFixture F = null!;
        public SteerableNosewheel Nose = null!;
        public GameObject Leg = null!;
        public WheelBrake Brake = null!;
        public WheelCollider BrakeWheel = null!;
        public GameObject Marker = null!;
        public TouchControls Touch = null!;
    }

    private static Rig Build(int mode, int handling)
    {
        var r = new Rig();
        r.F = FlightFixture.Boot(fx =>
        {
            // The statics are set while the scene is being built and not before the boot, because
            // the fixture gives its host a reset of the game's statics.
            MainController.SelectMode = mode;
            CollisionScript.controlChangeInOneVerticalPosition = handling;
            var strut = fx.AddChild("NoseStrut", new Vector3(0f, -0.5f, 2f));
            // The strut leans by 0.1 radians, so steering that replaced the first pose instead of
            // turning from it would show up in the measured angles.
            strut.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.1f);
            fx.AddChild("NoseWheel", new Vector3(0f, -0.3f, 0f), strut).AddComponent<WheelCollider>();
            r.Leg = fx.AddChild("NoseLeg", Vector3.Zero, strut);
            r.Nose = strut.AddComponent<SteerableNosewheel>();
            r.Nose.Model = r.Leg;
            // The axis is 2 long on purpose of the test: the expected degrees hold only if its
            // length does not scale the turn.
            r.Nose.SteerAxis = new Vector3(0f, 2f, 0f);

            var main = fx.AddChild("WheelLeft", new Vector3(-1.5f, -0.6f, -0.5f));
            r.BrakeWheel = main.AddComponent<WheelCollider>();
            r.Brake = main.AddComponent<WheelBrake>();
            // With a manual source the brake button is whatever a test writes into the controller.
            r.Brake.Controller.Source = InputSource.Manual;

            r.Marker = fx.AddChild("CentreOfGravity", new Vector3(0f, -0.3f, 0.4f));
            r.Marker.AddComponent<CenterOfGravity>();
        });
        r.Touch = r.F.World.Scenes.FindComponent<TouchControls>()!;
        r.F.FrameOnly();
        return r;
    }

    /// <summary>The angle the wheel object has turned away from its first pose, about its steering axis (signed).</summary>
    private static float Steered(Rig r)
    {
        // Taking the first pose out on the left leaves the turn in the wheel's own axes, where
        // steering is about Y alone. The arc tangent of Y and W keeps the sign, which an arc
        // cosine of W would lose.
        var turn = Quaternion.Inverse(r.Nose.InitialRotation) * r.Nose.Transform.LocalRotation;
        float angle = 2f * MathF.Atan2(turn.Y, turn.W) * 180f / MathF.PI;
        return angle;
    }

    /// <summary>
    /// Full deflection is 30 degrees, so a stick of 0.5 gives 15. Tilt works the other way round:
    /// 0.5 gives -15 and -0.5 gives 15. The tilt rows run with handling at 1 and at 0, and the
    /// wheel steers in both.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0.5f, 0f, false, 15f)]   // ground handling: the stick steers
    [InlineData(1, 0, 0.5f, 0f, true, -15f)]
    [InlineData(1, 1, 0.5f, 0f, false, 0f)]    // air handling: the wheel does not move
    [InlineData(2, 1, 0.9f, 0.5f, true, -15f)] // tilt steers, without the invert flag
    [InlineData(3, 0, 0f, -0.5f, false, 15f)]
    public void The_nose_wheel_steers_from_the_stick_on_the_ground_or_from_tilt(int mode, int handling, float stickX, float tilt, bool invert, float degrees)
    {
        var r = Build(mode, handling);
        r.Nose.Controller.Invert = invert;
        r.F.World.Input.AccelerationX = tilt;
        r.Touch.SetVirtualStick(0, new Vector2(stickX, 0f));
        r.F.FrameOnly();
        r.F.FrameOnly();
        Assert.Equal(degrees, r.Nose.steer, 1e-3f);
        Assert.Equal(degrees, Steered(r), 0.01f);
        // The leg is a separate object with its own first pose, and it must turn by the same angle
        // as the strut.
        var legTurn = Quaternion.Inverse(r.Nose.InitialModelRotation) * r.Leg.Transform.LocalRotation;
        Assert.Equal(degrees, 2f * MathF.Atan2(legTurn.Y, legTurn.W) * 180f / MathF.PI, 0.01f);
    }

    [Fact]
    public void In_the_air_the_nose_wheel_keeps_its_last_pose_and_steers_again_on_the_ground()
    {
        var r = Build(mode: 1, handling: 0);
        r.Touch.SetVirtualStick(0, new Vector2(0.5f, 0f));
        r.F.FrameOnly();
        CollisionScript.controlChangeInOneVerticalPosition = 1;
        // The stick goes hard to the other side while steering is off, so a wheel that still
        // listened would leave its 15 degrees.
        r.Touch.SetVirtualStick(0, new Vector2(-1f, 0f));
        r.F.FrameOnly();
        Assert.Equal(15f, Steered(r), 0.01f);
        // Back on the ground the stick is still at -1, and the wheel takes it up in the next
        // frame: -30 degrees.
        CollisionScript.controlChangeInOneVerticalPosition = 0;
        r.F.FrameOnly();
        Assert.Equal(-30f, Steered(r), 0.01f);
    }

    [Theory]
    [InlineData(false, false, 0f)]
    [InlineData(true, false, 10000f)]
    [InlineData(false, true, 10000f)]
    public void The_brake_holds_while_its_button_or_the_brake_zone_is_held(bool button, bool zone, float torque)
    {
        var r = Build(mode: 1, handling: 0);
        // The zone has to be enabled first, so that pressing it can reach the brake.
        r.Touch.Zone(FlightTouch.BrakeZone).HideAndDisable = false;
        // A leftover torque that is neither 0 nor 10000 shows that the brake writes its value in
        // the released case too.
        r.BrakeWheel.BrakeTorque = 123f;
        r.Brake.Controller.ManualButtonPressed = button;
        r.Touch.SetVirtualZone(FlightTouch.BrakeZone, zone);
        r.F.FrameOnly();
        r.F.FrameOnly();
        Assert.Equal(torque, r.BrakeWheel.BrakeTorque);
    }

    [Fact]
    public void The_centre_of_mass_follows_its_marker()
    {
        var r = Build(mode: 1, handling: 0);
        Assert.Equal(new Vector3(0f, -0.3f, 0.4f), r.F.Body.CenterOfMass);
        // Moving the marker after the boot shows that its position is read again while the game
        // runs, and not only once at the start.
        r.Marker.Transform.LocalPosition = new Vector3(0f, -0.2f, -0.1f);
        r.F.FrameOnly();
        Assert.Equal(new Vector3(0f, -0.2f, -0.1f), r.F.Body.CenterOfMass);
    }
}
