using System.Numerics;
using Quillby.Game.Flight;

namespace Quillby.Game.Tests.Flight;

/// <summary>The climb, and the level flights a test pilot measures an aircraft with.</summary>
internal sealed partial class Pilot
{
    /// <summary>The most bank the climb uses to keep its line.</summary>
    private float ClimbBank => InMission ? 30f : 25f;

    /// <summary>Climbs to a height along the line it is on.</summary>
    public void Climb(float height) => Climb(height, Position, Heading);

    /// <summary>Climbs to a height along a line holding a safe speed, tapping the gear up on the way.</summary>
    public void Climb(float height, Vector3 line, float heading, bool gearUp = true)
    {
        bool climbed = false;
        ClimbAsRotorcraft(height, gearUp, ref climbed);
        if (climbed) return;
        bool tapped = !gearUp;
        float until = Time + 180f;
        while (!Crashed && Height < height - 3f && Time < until)
        {
            Step("climb");
            float vs = MathF.Min(ClimbRateFor(BookStall * 1.3f), (height + 5f - Height) * 0.25f);
            Attitude(PitchFor(vs), TrackBank(line, heading, ClimbBank, InMission ? LineLaw.Brisk : LineLaw.Gentle));
            if (!tapped && Height - GroundUnder > 25f) { TapButton(FlightTouch.GearZone); tapped = true; }
        }
        if (!tapped && !Crashed) TapButton(FlightTouch.GearZone);
    }

    /// <summary>A seam for the rotorcraft: a file of the pilot's that flies helicopters climbs on the spot here and sets <paramref name="climbed"/>.</summary>
    partial void ClimbAsRotorcraft(float height, bool gearUp, ref bool climbed);

    /// <summary>Holds height along the field's line at a throttle until the speed settles; the speed in knots.</summary>
    public float SettleLevel(float height, float throttle, string phase, float maxSeconds = 240f)
    {
        Throttle(throttle);
        float settled = 0f, last = Speed, lastAt = Time;
        float until = Time + maxSeconds;
        while (!Crashed && Time < until && settled < 8f)
        {
            Step(phase);
            Attitude(PitchFor(HoldHeight(height)), TrackBank(0f, 0f));
            if (Time - lastAt >= 2f)
            {
                // Settled when the speed changes by less than 0.05 m/s over two seconds, four times in a row.
                settled = MathF.Abs(Speed - last) < 0.05f && MathF.Abs(Height - height) < 3f ? settled + 2f : 0f;
                last = Speed;
                lastAt = Time;
            }
        }
        return Knots;
    }

    /// <summary>Holds height and an airspeed (m/s) with the throttle for a time, along the field's line it flies.</summary>
    public void Cruise(float height, float speed, float seconds, string phase)
    {
        float until = Time + seconds;
        while (!Crashed && Time < until)
        {
            Step(phase);
            HoldSpeed(speed);
            Attitude(PitchFor(HoldHeight(height)), TrackBank(Position.X, Heading > 90f || Heading < -90f ? 180f : 0f));
        }
    }

    /// <summary>
    /// Closes the throttle and keeps holding the height it is at until the wing can no longer do it. The stall speed
    /// is the slowest at which the height was still held; also the speed the horn began.
    /// </summary>
    public (float Stall, float Horn) SlowToStall()
    {
        float height = Height;
        Throttle(0f);
        var horn = Host.Find("WingRight")!.GetComponent<StallWarner>()!;
        float hornAt = float.NaN;
        float stall = float.NaN;
        float until = Time + 300f;
        // Down to half as fast again as the book's stall with the pitch loops of cruising flight: the
        // quick build-up the last knots need would make a heavy aircraft porpoise at speed.
        while (!Crashed && Time < until && Speed > BookStall * 1.5f)
        {
            Step("slow");
            Attitude(PitchFor(HoldHeight(height)), TrackBank(0f, 0f));
        }
        while (!Crashed && Time < until)
        {
            Step("slower");
            Attitude(PitchFor(HoldHeight(height), maxPitch: 25f, buildUp: 0.3f), TrackBank(0f, 0f));
            if (MathF.Abs(Height - height) < 6f && !(Knots >= stall)) stall = Knots;
            if (float.IsNaN(hornAt) && horn.StallWarnerSource is { IsPlaying: true }) hornAt = Knots;
            if (Height < height - 15f) break;
        }
        Trace.Log(this, "stall", true);
        return (stall, hornAt);
    }
}
