using System.Numerics;
using System.Text;
using Quillby.Game.Flight;
using Quillby.Game.Tests.Content;

namespace Quillby.Game.Tests.Flight;

/// <summary>A flight's running log, one line a second: written out when a flight goes wrong.</summary>
internal sealed class FlightTrace
{
    private readonly StringBuilder _text = new();
    private float _next;

    public void Log(Autopilot p, string phase, bool force = false)
    {
        // A new flight starts its clock again.
        if (p.Time < _next - 1f) _next = 0f;
        if (!force && p.Time < _next) return;
        _next = p.Time + 1f;
        _text.AppendLine($"{p.Time,6:0.0}s {phase,-8} z {p.Position.Z,7:0} x {p.Position.X,6:0} h {p.Height,6:0.0} kt {p.Knots,4:0} vs {p.ClimbRate,5:0.0} " +
            $"pitch {p.Pitch,5:0.0} bank {p.Bank,4:0} hdg {p.Heading,5:0} thr {p.ThrottleSetting:0.00}/{p.SpeedTarget * 1.94f:0} stick {p.StickRight,5:0.00} {p.StickForward,5:0.00} wheels {(p.WheelLeft.IsGrounded ? "L" : "-")}{(p.SteerWheel.IsGrounded ? "S" : "-")}{(p.WheelRight.IsGrounded ? "R" : "-")}");
    }

    public override string ToString() => _text.ToString();

    public void Clear() => _text.Clear();
}

/// <summary>The pieces of flight the circuit and the performance tests share, flown by hand through the autopilot.</summary>
internal static class TestFlights
{
    public sealed record TakeOff(float Distance, float Knots, float Seconds);

    /// <summary>Boots the practice field, grabs the stick and starts the engine.</summary>
    public static Autopilot Prepare(int index)
    {
        var host = TestFlightSceneTests.Boot(index);
        var p = new Autopilot(host, index);
        p.GrabStick();
        for (int i = 0; i < 10; i++) p.Step();
        Xunit.Assert.True(p.StartEngine(), "the engine starts while the button is held");
        return p;
    }

    /// <summary>Full throttle, keep straight, rotate, and climb away until the wheels leave the runway.</summary>
    public static TakeOff FlyTakeOff(Autopilot p, FlightTrace trace)
    {
        float rotate = p.BookStall * 1.15f;
        var start = p.Position;
        float started = p.Time;
        p.Throttle(1f);
        string phase = "roll";
        float until = p.Time + 120f;
        while (p.Time < until && !p.Crashed)
        {
            p.Step();
            trace.Log(p, phase);
            if (phase == "roll")
            {
                // Keep the attitude the aircraft stands at: no wheelbarrowing, no tail in the air.
                p.Attitude(0f, 0f);
                p.Stick(p.SteerInput(0f, 0f), p.StickForward);
                if (p.Speed > rotate) { phase = "rotate"; p.ResetPitchLoops(p.Pitch); }
            }
            else
            {
                // The stick's sideways travel is centred before the wheels leave: in the air it no longer moves the rudder.
                p.Attitude(MathF.Min(p.RotatePitch, p.Pitch + 3f), 0f);
                p.Stick(0f, p.StickForward);
                if (!p.AnyWheelDown)
                {
                    trace.Log(p, "airborne", true);
                    return new TakeOff(Vector3.Distance(p.Position, start), p.Knots, p.Time - started);
                }
            }
        }
        Xunit.Assert.Fail($"{p.Design.Name} did not leave the ground (crash: {p.Crash.First})\n{trace}");
        return null!;
    }

    /// <summary>Climbs to a height holding a safe speed, tapping the gear up on the way.</summary>
    public static void Climb(Autopilot p, FlightTrace trace, float height, float trackX, float trackHeading, bool gearUp)
    {
        bool tapped = !gearUp;
        float until = p.Time + 180f;
        while (!p.Crashed && p.Height < height - 3f && p.Time < until)
        {
            p.Step();
            trace.Log(p, "climb");
            float vs = MathF.Min(p.ClimbRateFor(p.BookStall * 1.3f), (height + 5f - p.Height) * 0.25f);
            p.Attitude(p.PitchFor(vs), p.TrackBank(trackX, trackHeading));
            if (!tapped && p.Height > 25f) { p.TapButton(FlightTouch.GearZone); tapped = true; }
        }
    }

    /// <summary>Holds height along the runway's line at a throttle until the speed settles; the speed in knots.</summary>
    public static float SettleLevel(Autopilot p, FlightTrace trace, float height, float throttle, string phase, float maxSeconds = 240f)
    {
        p.Throttle(throttle);
        float settled = 0f, last = p.Speed, lastAt = p.Time;
        float until = p.Time + maxSeconds;
        while (!p.Crashed && p.Time < until && settled < 8f)
        {
            p.Step();
            trace.Log(p, phase);
            p.Attitude(p.PitchFor(p.HoldHeight(height)), p.TrackBank(0f, 0f));
            if (p.Time - lastAt >= 2f)
            {
                // Settled when the speed changes by less than 0.05 m/s over two seconds, four times in a row.
                settled = MathF.Abs(p.Speed - last) < 0.05f && MathF.Abs(p.Height - height) < 3f ? settled + 2f : 0f;
                last = p.Speed;
                lastAt = p.Time;
            }
        }
        return p.Knots;
    }

    /// <summary>Holds height and an airspeed (m/s) with the throttle for a time.</summary>
    public static void HoldSpeed(Autopilot p, FlightTrace trace, float height, float speed, float seconds, string phase)
    {
        float until = p.Time + seconds;
        while (!p.Crashed && p.Time < until)
        {
            p.Step();
            trace.Log(p, phase);
            p.HoldSpeed(speed);
            p.Attitude(p.PitchFor(p.HoldHeight(height)), p.TrackBank(p.Position.X, p.Heading > 90f || p.Heading < -90f ? 180f : 0f));
        }
    }

    /// <summary>
    /// Closes the throttle and keeps holding the height it is at until the wing can no longer do it. The stall speed
    /// is the slowest at which the height was still held; also the speed the horn began.
    /// </summary>
    public static (float Stall, float Horn) SlowToStall(Autopilot p, FlightTrace trace)
    {
        float height = p.Height;
        p.Throttle(0f);
        var horn = p.Host.Find("WingRight")!.GetComponent<StallWarner>()!;
        float hornAt = float.NaN;
        float stall = float.NaN;
        float until = p.Time + 300f;
        // Down to half as fast again as the book's stall with the pitch loops of cruising flight: the
        // quick build-up the last knots need would make a heavy aircraft porpoise at speed.
        while (!p.Crashed && p.Time < until && p.Speed > p.BookStall * 1.5f)
        {
            p.Step();
            trace.Log(p, "slow");
            p.Attitude(p.PitchFor(p.HoldHeight(height)), p.TrackBank(0f, 0f));
        }
        while (!p.Crashed && p.Time < until)
        {
            p.Step();
            trace.Log(p, "slower");
            p.Attitude(p.PitchFor(p.HoldHeight(height), maxPitch: 25f, buildUp: 0.3f), p.TrackBank(0f, 0f));
            if (MathF.Abs(p.Height - height) < 6f && !(p.Knots >= stall)) stall = p.Knots;
            if (float.IsNaN(hornAt) && horn.StallWarnerSource is { IsPlaying: true }) hornAt = p.Knots;
            if (p.Height < height - 15f) break;
        }
        trace.Log(p, "stall", true);
        return (stall, hornAt);
    }
}
