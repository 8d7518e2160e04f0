/*
 * Runs a fully built aircraft in its flight scene and checks that rigs, touch input and modelled
 * cockpit controls work together. Boot starts the scene and lets it run a few frames; PressCamera
 * then steps through the rigs as a player would, by touch. The rig tests compare the main camera
 * with the live rig, and also set MainController.CameraSwitchAtTheEnd, which must bring up the
 * fly-by. The last test sends stick and slider input and measures how far the controls moved from
 * their rest poses.
 */
using System.Numerics;
using Quillby.Game.Cockpit;
using Quillby.Game.Content;
using Quillby.Game.Flight;
using Quillby.Game.Missions;
using Quillby.Game.Progress;
using Quillby.Game.Tests.Content;
using Quillby.Platform;
using Quillby.Platform.Hosting;
using Quillby.Platform.Rendering;
using Quillby.Platform.Scene;
using Quillby.Platform.Touch;
using static Quillby.Game.Tests.Cockpit.CockpitAsserts;

namespace Quillby.Game.Tests.Cockpit;

/// <summary>The cockpit and the camera rigs of a built aircraft on the practice field.</summary>
[Collection("Runtime")]
public class CockpitSceneTests
{
    private static GameHost Boot(out Aircraft aircraft)
    {
        var host = TestFlightSceneTests.Boot(0);
        host.RunFrames(3, GameTime.FixedStep);
        aircraft = host.Find("Example")!.GetComponent<Aircraft>()!;
        return host;
    }

    /// <summary>
    /// Holds the camera button for one frame and releases it for the next. The release is part of
    /// the press: without it a second call would find the button still down.
    /// </summary>
    private static void PressCamera(GameHost host)
    {
        var touch = host.World.Scenes.FindComponent<TouchControls>()!;
        touch.SetVirtualZone(FlightTouch.CameraZone, true);
        host.RunFrame(GameTime.FixedStep);
        touch.SetVirtualZone(FlightTouch.CameraZone, false);
        host.RunFrame(GameTime.FixedStep);
    }

    /// <summary>
    /// Relies on the rig order chase, fly-by, tower, cockpit, starting at the chase. A change to
    /// that order in the built aircraft means reordering these steps.
    /// </summary>
    [Fact]
    public void Each_rig_in_turn_drives_the_main_camera()
    {
        var host = Boot(out var aircraft);
        var design = AircraftCatalogue.Get(0);
        var main = Camera.Main(host.World)!;
        Assert.Equal("Main Camera", main.GameObject.Name);
        var root = aircraft.Transform;

        // Chase first: behind along the heading, above.
        var chase = Assert.IsType<OrbitCam>(aircraft.AircraftCameras[aircraft.CurrentCameraIndex]);
        // The heading without pitch, brought back to unit length so that the offset below keeps
        // its full distance.
        var flat = Vector3.Normalize(root.Forward with { Y = 0f });
        Near(root.Position - flat * chase.CameraZOffset + new Vector3(0f, chase.CameraYOffset, 0f), main.Transform.Position, 0.05f);

        PressCamera(host);
        var flyBy = Assert.IsType<VelocityCam>(aircraft.AircraftCameras[aircraft.CurrentCameraIndex]);
        Near(root.Position + flyBy.StartOffset, main.Transform.Position, 0.05f);

        PressCamera(host);
        var tower = Assert.IsType<TowerCam>(aircraft.AircraftCameras[aircraft.CurrentCameraIndex]);
        Near(tower.IntitialWorldPosition, main.Transform.Position);
        AssertLooksAt(main, root.Position);

        PressCamera(host);
        var cockpit = Assert.IsType<CockpitCam>(aircraft.AircraftCameras[aircraft.CurrentCameraIndex]);
        // The rig only has to be near the design's eye point, within 0.2. The main camera must
        // then match the rig itself closely.
        Assert.True(Vector3.Distance(root.TransformPoint(design.PilotEye), cockpit.Transform.Position) < 0.2f);
        Near(cockpit.Transform.Position, main.Transform.Position);
        SameRotation(cockpit.Transform.Rotation, main.Transform.Rotation);

        // The end of the mission shows the fly-by.
        MainController.CameraSwitchAtTheEnd = true;
        host.RunFrame(GameTime.FixedStep);
        host.RunFrame(GameTime.FixedStep);
        Near(root.Position + flyBy.StartOffset, main.Transform.Position, 0.05f);
    }

    /// <summary>
    /// Zero to three presses leave the chase, fly-by, tower or cockpit rig live. One press covers
    /// the case where the fly-by is already showing and must stay on.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_end_of_the_mission_shows_only_the_fly_by_whichever_rig_was_live(int presses)
    {
        var host = Boot(out var aircraft);
        for (int i = 0; i < presses; i++) PressCamera(host);
        var main = Camera.Main(host.World)!;

        MainController.CameraSwitchAtTheEnd = true;
        host.RunFrames(3, GameTime.FixedStep);
        var flyBy = host.Find("Example/FlyByCamera")!.GetComponent<VelocityCam>()!;
        // Comparing the two booleans checks both directions: the fly-by must be active and each
        // other rig inactive.
        foreach (var rig in aircraft.AircraftCameras)
            Assert.True(rig.CameraActive == ReferenceEquals(rig, flyBy), $"{rig.GetType().Name} active: {rig.CameraActive}");
        Near(aircraft.Transform.Position + flyBy.StartOffset, main.Transform.Position, 0.05f);
    }

    /// <summary>
    /// Looser than the default tolerance of Near, allowing a small difference in aim while the
    /// aircraft is live.
    /// </summary>
    private static void AssertLooksAt(Camera main, Vector3 target) =>
        Near(Vector3.Normalize(target - main.Transform.Position), main.Transform.Forward, 0.01f);

    [Fact]
    public void The_modelled_controls_follow_the_stick_the_rudder_and_the_slider()
    {
        var host = Boot(out var aircraft);
        var column = host.Find("Yoke")!;
        var wheel = host.Find("YokeWheel")!;
        var left = host.Find("PedalLeft")!;
        var right = host.Find("PedalRight")!;
        var lever = host.Find("ThrottleLever")!;
        // Rest poses are taken before any input, because the checks below measure movement from
        // them.
        var columnAt = column.Transform.LocalPosition;
        var wheelTurn = wheel.Transform.LocalRotation;
        var leftAt = left.Transform.LocalPosition;
        var rightAt = right.Transform.LocalPosition;
        var leverTurn = lever.Transform.LocalRotation;

        var touch = host.World.Scenes.FindComponent<TouchControls>()!;
        // The sideways 0.6 drives both wheel and pedals, and the 0.5 drives the column.
        touch.SetVirtualStick(0, new Vector2(0.6f, 0.5f));
        var slider = host.Find("Example/Model")!.GetComponent<CollisionScript>()!.ScrollValue!;
        slider.Value = 1f;
        host.RunFrames(2, GameTime.FixedStep);

        var c = column.GetComponent<Yoke>()!;
        var w = wheel.GetComponent<Yoke>()!;
        var t = lever.GetComponent<ThrottleStick>()!;
        float pedal = right.GetComponent<RudderPedal>()!.DeflectionMeters;
        // With a zero range the expected movement would be zero too, and a control that never
        // moved would pass.
        Assert.True(c.MaxPitchTranslationMeters > 0f && w.MaxRollDeflectionDegrees > 0f && pedal > 0f && t.MaxDeflectionDegrees > 0f);
        Near(columnAt + 0.5f * c.MaxPitchTranslationMeters * c.PitchAxis, column.Transform.LocalPosition);
        // The turn is multiplied on the right of the rest rotation, so it acts about the wheel's
        // own axis however the wheel is mounted.
        SameRotation(wheelTurn * About(w.RollAxis, 0.6f * w.MaxRollDeflectionDegrees), wheel.Transform.LocalRotation);
        // A right turn: the right pedal forward, the left one back.
        Assert.Equal(0.6f * pedal, right.Transform.LocalPosition.Z - rightAt.Z, 3);
        Assert.Equal(-0.6f * pedal, left.Transform.LocalPosition.Z - leftAt.Z, 3);
        // The slider stands at 1, so the lever is expected at its full deflection.
        SameRotation(leverTurn * About(t.ThrottleAxis, t.MaxDeflectionDegrees), lever.Transform.LocalRotation);
    }
}
