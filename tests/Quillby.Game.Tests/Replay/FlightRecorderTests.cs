using System.Numerics;
using Quillby.Game.Content.Missions;
using Quillby.Game.Replay;
using Quillby.Game.Tests.Flight;

namespace Quillby.Game.Tests.Replay;

[Collection("Runtime")]
public class FlightRecorderTests
{
    [Fact]
    public void The_recording_passes_through_the_poses_the_aircraft_flew_and_ends_where_it_ended()
    {
        var c = Pilot.Boot(1, 1, aircraft: 4);
        var recorder = c.F.Host.Find("Example")!.GetComponent<FlightRecorder>()!;
        c.TakeOff(MissionLayout.For(1).Start);
        int before = recorder.Count;
        Assert.True(before > 0);

        var aircraft = c.F.Host.Find("Example")!.Transform;
        var flown = new List<(Vector3 P, Quaternion Q)>();
        for (int i = 0; i < 240; i++)
        {
            c.F.Host.RunFrame(Pilot.Dt);
            flown.Add((aircraft.Position, aircraft.Rotation));
        }
        Assert.Equal(before + flown.Count, recorder.Count);
        for (int i = 0; i < flown.Count; i++)
        {
            var f = recorder.Frame(before + i);
            Assert.Equal(flown[i].P, f.Position);
            Assert.Equal(flown[i].Q, f.Rotation);
            if (i > 0) Assert.Equal(Pilot.Dt, f.Time - recorder.Frame(before + i - 1).Time, 4);
            Assert.True(f.Throttle > 200, "the take-off's full throttle is recorded");
            Assert.True(f.Rpm > 0f);
        }
        Assert.Equal(aircraft.Position, recorder.Last.Position);
        Assert.False(recorder.Last.Has(ReplayFrame.OnWheels));
        Assert.True(recorder.Frame(0).Has(ReplayFrame.OnWheels) || recorder.Frame(0).Position.Y < flown[0].P.Y);
    }

    [Fact]
    public void A_replay_passes_through_the_recorded_poses_at_its_speeds_and_Esc_puts_the_aircraft_back_where_it_ended()
    {
        var c = Pilot.Boot(1, 1, aircraft: 4);
        var root = c.F.Host.Find("Example")!;
        var recorder = root.GetComponent<FlightRecorder>()!;
        var player = root.GetComponent<ReplayPlayer>()!;
        c.TakeOff(MissionLayout.For(1).Start);
        c.F.Host.RunSeconds(2f, Pilot.Dt);
        var end = (root.Transform.Position, root.Transform.Rotation);
        int count = recorder.Count;

        // The completed page stands in for wherever the flight ended; a fire hung on the aircraft
        // later than the frames replayed (none of them crashed) stays out of the replay.
        var page = c.F.Controller.Panel_MissionCompletedPage!;
        page.SetActive(true);
        var fire = new Quillby.Platform.Scene.GameObject("Fire", c.F.World);
        fire.Transform.SetParent(root.Transform, false);
        player.OnReplayLastClick();
        Assert.False(fire.ActiveSelf);
        Assert.True(player.Playing);
        Assert.False(page.ActiveSelf);
        var controls = c.F.Host.Find(MissionHud.ReplayControlsName)!;
        Assert.True(controls.ActiveSelf);
        Assert.Equal(MathF.Max(recorder.Frame(0).Time, recorder.Last.Time - ReplayPlayer.LastSeconds), player.StartTime);

        // The replay starts behind the aircraft; the camera button goes round its views, and the
        // aircraft's own rigs stand down meanwhile: the replay puts the camera after the pose, each frame.
        var rigs = root.GetComponent<Quillby.Game.Flight.Aircraft>()!.AircraftCameras;
        Assert.Equal(ReplayRig.Chase, player.Rig);
        for (int i = 1; i <= ReplayPlayer.RigCount; i++)
        {
            player.OnCameraClick();
            Assert.Equal((ReplayRig)(i % ReplayPlayer.RigCount), player.Rig);
            Assert.All(rigs, r => Assert.False(r.CameraActive));
        }
        Assert.Equal(ReplayRig.Chase, player.Rig);

        // Every recorded frame is shown as it was recorded.
        for (int i = 0; i < count; i += 37)
        {
            var f = recorder.Frame(i);
            player.Show(f.Time);
            Assert.Equal(f.Position, root.Transform.Position);
            Assert.Equal(f.Rotation, root.Transform.Rotation);
        }

        foreach (var (speed, click) in new (float, Action)[] { (ReplayPlayer.Slow, player.OnSlowClick), (ReplayPlayer.Fast, player.OnFastClick), (ReplayPlayer.Normal, player.OnNormalClick) })
        {
            click();
            float before = player.Cursor;
            c.F.Host.RunFrames(10, Pilot.Dt);
            Assert.Equal(before + 10 * Pilot.Dt * speed, player.Cursor, 3);
        }
        // A touch on the bar jumps there.
        player.Bar!.Value = 0.5f;
        c.F.Host.RunFrame(Pilot.Dt);
        Assert.Equal(player.StartTime + 0.5f * (player.EndTime - player.StartTime), player.Cursor, 3);

        player.OnPauseClick();
        float held = player.Cursor;
        c.F.Host.RunFrames(10, Pilot.Dt);
        Assert.Equal(held, player.Cursor);
        Assert.Equal(count, recorder.Count); // a replay is not recorded over

        // Run on at ×4 to the end, it holds the flight's last frame.
        player.OnPauseClick();
        player.OnFastClick();
        Assert.True(c.F.Host.RunUntil(() => player.Paused, 60f, Pilot.Dt), "the replay reaches its end");
        Assert.Equal(player.EndTime, player.Cursor);
        Assert.Equal(recorder.Last.Position, root.Transform.Position);

        c.F.Host.Input.PressBack();
        c.F.Host.RunFrame(Pilot.Dt);
        Assert.False(player.Playing);
        Assert.True(page.ActiveSelf);
        Assert.False(controls.ActiveSelf);
        Assert.True(fire.ActiveSelf);
        Assert.Single(rigs, r => r.CameraActive);
        Assert.Equal(end.Position, root.Transform.Position);
        Assert.Equal(end.Rotation, root.Transform.Rotation);
    }

    [Fact]
    public void Past_its_length_the_recording_keeps_the_latest_frames_in_order()
    {
        var f = FlightFixture.Boot(fx => fx.Example.AddComponent<FlightRecorder>().Capacity = 50);
        var recorder = f.Example.GetComponent<FlightRecorder>()!;
        for (int i = 0; i < 130; i++)
        {
            f.Example.Transform.Position = new Vector3(i, 0f, 0f);
            f.Host.RunFrame();
        }
        Assert.Equal(50, recorder.Count);
        for (int i = 0; i < 50; i++) Assert.Equal(80f + i, recorder.Frame(i).Position.X);
        Assert.Equal(129f, recorder.Last.Position.X);
        Assert.Throws<ArgumentOutOfRangeException>(() => recorder.Frame(50));
    }

    [Fact]
    public void Twenty_minutes_of_frames_fit_in_the_budget()
    {
        Assert.True(FlightRecorder.FrameBytes * (long)FlightRecorder.DefaultCapacity < 20L * 1024 * 1024,
            $"{FlightRecorder.FrameBytes} bytes a frame");
        Assert.Equal(20 * 60 * 60, FlightRecorder.DefaultCapacity);
    }
}
