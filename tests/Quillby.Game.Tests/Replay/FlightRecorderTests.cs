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
