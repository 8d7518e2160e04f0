using System.Numerics;
using Quillby.Game.Content.Missions;
using Quillby.Game.Flight;
using Quillby.Game.Replay;
using Quillby.Game.Tests.Flight;
using Quillby.Platform.Rendering;
using Quillby.Platform.Scene;
using Quillby.Platform.Touch;
using Quillby.Platform.Ui;

namespace Quillby.Game.Tests.Replay;

/// <summary>What a replay shows: its views round the aircraft, the HUD's readings and which buttons stand on screen.</summary>
[Collection("Runtime")]
public class ReplayViewTests
{
    private sealed record Flown(Pilot C, GameObject Root, FlightRecorder Recorder, ReplayPlayer Player, Aircraft Aircraft);

    // A take-off and a climb-out, with the completed page standing in for wherever the flight ended.
    private static Flown FlyAndReplay(float seconds)
    {
        var c = Pilot.Boot(1, 1, aircraft: 4);
        var root = c.F.Host.Find("Example")!;
        c.TakeOff(MissionLayout.For(1).Start);
        c.F.Host.RunSeconds(seconds, Pilot.Dt);
        c.F.Controller.Panel_MissionCompletedPage!.SetActive(true);
        return new Flown(c, root, root.GetComponent<FlightRecorder>()!, root.GetComponent<ReplayPlayer>()!, root.GetComponent<Aircraft>()!);
    }

    /// <summary>Drags the bar to a point of the replay and runs the frame that goes there.</summary>
    private static void Seek(Flown f, float fraction)
    {
        f.Player.Bar!.Value = fraction;
        f.C.F.Host.RunFrame(Pilot.Dt);
    }

    private static Transform MainCamera(Flown f) => Camera.Main(f.C.F.World)!.Transform;

    private static void AssertLooksAtAircraft(Flown f)
    {
        var cam = MainCamera(f);
        var to = Vector3.Normalize(f.Root.Transform.Position - cam.Position);
        Assert.True(Vector3.Dot(cam.Forward, to) > 0.999f, $"the view looks at the aircraft ({Vector3.Dot(cam.Forward, to)})");
    }

    [Fact]
    public void The_camera_button_goes_round_chase_fly_by_tower_and_cockpit_each_placed_after_this_frames_pose()
    {
        var f = FlyAndReplay(12f);
        var host = f.C.F.Host;
        f.Player.OnReplayLastClick();
        host.RunFrame(Pilot.Dt);
        // Into the climb-out, where the aircraft is going somewhere.
        Seek(f, 0.75f);
        f.Player.OnFastClick();
        host.RunFrames(5, Pilot.Dt);

        // Chase: behind the aircraft, at the chase rig's distance, looking at it.
        Assert.Equal(ReplayRig.Chase, f.Player.Rig);
        var chase = f.Root.GetComponentInChildren<Quillby.Game.Cockpit.OrbitCam>()!;
        var behind = MainCamera(f).Position - f.Root.Transform.Position;
        Assert.True(Vector3.Dot(behind, f.Root.Transform.Forward) < 0f, "the chase view is behind");
        Assert.InRange(behind.Length(), chase.CameraZOffset * 0.8f, chase.CameraZOffset * 1.5f + chase.CameraYOffset);
        AssertLooksAtAircraft(f);

        // Fly-by: a fixed point ahead of the aircraft beside its path, moved on once the aircraft is well past.
        f.Player.OnCameraClick();
        host.RunFrame(Pilot.Dt);
        Assert.Equal(ReplayRig.FlyBy, f.Player.Rig);
        var first = f.Player.FlyByPoint;
        Assert.Equal(first, MainCamera(f).Position);
        var path = f.Player.PositionAt(f.Player.Cursor + 1f) - f.Root.Transform.Position;
        Assert.True(Vector3.Dot(first - f.Root.Transform.Position, path) > 0f, "the fly-by stands ahead");
        AssertLooksAtAircraft(f);
        host.RunFrames(10, Pilot.Dt);
        Assert.Equal(first, f.Player.FlyByPoint);
        Assert.True(host.RunUntil(() => f.Player.FlyByPoint != first, 5f, Pilot.Dt), "the fly-by moves on");
        Assert.True(Vector3.Distance(first, f.Root.Transform.Position) > 100f, "only once the aircraft is far past");

        // Tower: in the nearest airfield's tower, the lens longer as the aircraft goes away.
        f.Player.OnCameraClick();
        f.Player.OnNormalClick();
        Seek(f, 0f);
        Assert.Equal(ReplayRig.Tower, f.Player.Rig);
        Assert.Contains(f.Player.TowerPoint, f.Player.Towers);
        Assert.Equal(f.Player.TowerPoint, MainCamera(f).Position);
        AssertLooksAtAircraft(f);
        var (a, fovA) = (Vector3.Distance(f.Player.TowerPoint, f.Root.Transform.Position), Camera.Main(f.C.F.World)!.FieldOfView);
        Seek(f, 1f);
        var (b, fovB) = (Vector3.Distance(f.Player.TowerPoint, f.Root.Transform.Position), Camera.Main(f.C.F.World)!.FieldOfView);
        Assert.True(MathF.Abs(a - b) > 100f, $"the flight changed its distance from the tower ({a:0} m, {b:0} m)");
        Assert.True(a > b == fovA < fovB, $"the farther view is the narrower ({a:0} m at {fovA:0.0}°, {b:0} m at {fovB:0.0}°)");

        // Cockpit: at the seat as it is this frame, even at four times the speed.
        f.Player.OnCameraClick();
        Seek(f, 0.8f);
        f.Player.OnFastClick();
        host.RunFrames(3, Pilot.Dt);
        Assert.Equal(ReplayRig.Cockpit, f.Player.Rig);
        var eye = f.Root.GetComponentInChildren<Quillby.Game.Cockpit.CockpitCam>()!.Transform;
        Assert.True(Vector3.Distance(eye.Position, MainCamera(f).Position) < 1e-3f, "the cockpit view sits at the eye, not behind it");
        Assert.True(Vector3.Dot(MainCamera(f).Forward, f.Root.Transform.Forward) > 0.9f, "and looks ahead");

        f.Player.OnCameraClick();
        Assert.Equal(ReplayRig.Chase, f.Player.Rig);
    }

    [Fact]
    public void A_replay_reads_the_recorded_speed_and_climb_hides_the_flights_buttons_and_gives_them_back()
    {
        var f = FlyAndReplay(4f);
        var host = f.C.F.Host;
        var kit = host.World.Scenes.FindComponent<TouchControls>()!;
        var throttle = host.Find(MissionHud.ThrottleName)!;
        var shownBefore = (Sticks: kit.Sticks.Select(s => s.Visible).ToArray(), Zones: kit.Zones.Select(z => z.Visible).ToArray(), throttle.ActiveSelf);
        Assert.Contains(true, shownBefore.Zones);
        var map = host.Find(Quillby.Game.Missions.CollisionScript.MiniMapName)!;
        Assert.True(map.ActiveSelf);

        f.Player.OnReplayClick();
        host.RunFrame(Pilot.Dt);
        Seek(f, 0.95f);
        f.Player.OnPauseClick();
        host.RunFrame(Pilot.Dt);
        Assert.All(kit.Sticks, s => Assert.False(s.Visible));
        Assert.All(kit.Zones, z => Assert.False(z.Visible));
        Assert.False(throttle.ActiveSelf);
        Assert.False(map.ActiveSelf);

        // Late in the climb-out: the recorded speed and the climb between the frames, not the still body's zeros.
        var r = f.Recorder;
        int i = ReplayPlayer.FrameAt(r, f.Player.Cursor);
        float knots = (float)r.Frame(i).Airspeed;
        float climb = (r.Frame(i + 1).Position.Y - r.Frame(i).Position.Y) / (r.Frame(i + 1).Time - r.Frame(i).Time) * 196.85f;
        Assert.True(knots > 50f, $"{knots} kt");
        Assert.Equal(knots, f.Aircraft.GetAirspeedKnots(), 0);
        Assert.Equal(climb, f.Aircraft.GetRateOfClimbFPM(), 0);
        Assert.Equal(((int)f.Aircraft.GetAirspeedKnots()).ToString() + " Kts", host.Find("GUIAirspeed")!.GetComponent<UiLabel>()!.Text);
        Assert.NotEqual("0 Fpm", host.Find("GUIRateOfClimb")!.GetComponent<UiLabel>()!.Text);

        host.Input.PressBack();
        host.RunFrame(Pilot.Dt);
        Assert.False(f.Player.Playing);
        Assert.Equal(shownBefore.Sticks, kit.Sticks.Select(s => s.Visible).ToArray());
        Assert.Equal(shownBefore.Zones, kit.Zones.Select(z => z.Visible).ToArray());
        Assert.Equal(shownBefore.ActiveSelf, throttle.ActiveSelf);
        Assert.True(map.ActiveSelf);
        Assert.False(f.Aircraft.ShowingReplay);
    }

    [Fact]
    public void A_replay_moves_the_control_surfaces_and_the_propeller_as_recorded_and_leaves_them_as_the_flight_did()
    {
        var f = FlyAndReplay(6f);
        var host = f.C.F.Host;
        var surfaces = FlightRecorder.SurfacesOf(f.Root);
        var engines = f.Root.GetComponentsInChildren<Engine>();
        Assert.Equal(2, engines.Count);
        var end = (Deflections: surfaces.Select(s => s.CurrentDeflection).ToArray(), Rpm: engines.Select(e => (e.CurrentRPM, e.DesiredRPM)).ToArray());
        var r = f.Recorder;
        // The frame where some surface stood furthest out: the pull at rotation.
        int most = 0;
        float widest = 0f;
        for (int i = 0; i < r.Count; i++)
            for (int k = 0; k < surfaces.Length; k++)
                if (MathF.Abs((float)r.Frame(i).Deflections[k]) > widest) (most, widest) = (i, MathF.Abs((float)r.Frame(i).Deflections[k]));
        Assert.True(widest > 3f, $"the flight moved its surfaces ({widest:0.0}°)");

        f.Player.OnReplayClick();
        host.RunFrame(Pilot.Dt);
        f.Player.OnPauseClick();
        Seek(f, (r.Frame(most).Time - f.Player.StartTime) / (f.Player.EndTime - f.Player.StartTime));
        host.RunFrame(Pilot.Dt);
        int at = ReplayPlayer.FrameAt(r, f.Player.Cursor);
        ref readonly var a = ref r.Frame(at);
        ref readonly var b = ref r.Frame(at + 1);
        float share = (f.Player.Cursor - a.Time) / (b.Time - a.Time);
        for (int k = 0; k < surfaces.Length; k++)
        {
            float recorded = (float)a.Deflections[k] + ((float)b.Deflections[k] - (float)a.Deflections[k]) * share;
            Assert.Equal(recorded, surfaces[k].CurrentDeflection, 2);
            if (surfaces[k].Model is { } model && MathF.Abs(recorded) > 1f)
                Assert.NotEqual(surfaces[k].InitialModelRotation, model.Transform.LocalRotation);
        }
        // The recording keeps the first engine's speed: a twin shows both turning at it.
        float rpm = a.Rpm + (b.Rpm - a.Rpm) * share;
        Assert.All(engines, e => Assert.Equal(rpm, e.CurrentRPM, 0));

        host.Input.PressBack();
        host.RunFrame(Pilot.Dt);
        Assert.False(f.Player.Playing);
        Assert.Equal(end.Deflections, surfaces.Select(s => s.CurrentDeflection).ToArray());
        Assert.Equal(end.Rpm, engines.Select(e => (e.CurrentRPM, e.DesiredRPM)).ToArray());
    }
}
