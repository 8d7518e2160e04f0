using System.Numerics;
using Quillby.Game.Content.Missions;

namespace Quillby.Game.Tests.Flight;

/// <summary>The take-off: full throttle, kept straight on the runway's line, the rotation and the lift-off.</summary>
internal sealed partial class Pilot
{
    public sealed record TakeOffRun(float Distance, float Knots, float Seconds);

    public TakeOffRun TakeOff(RunwayEnd start) => TakeOff(start.Threshold, start.HeadingDegrees);

    /// <summary>Full throttle, keep straight along a line, rotate, and climb away until the wheels leave the runway.</summary>
    public TakeOffRun TakeOff(Vector3 line, float heading)
    {
        TakeOffRun? lifted = null;
        TakeOffAsRotorcraft(line, heading, ref lifted);
        if (lifted != null) return lifted;
        float rotate = BookStall * 1.15f;
        var from = Position;
        float started = Time;
        Throttle(1f);
        string phase = "roll";
        float until = Time + 120f;
        while (Time < until && !Crashed)
        {
            Step(phase);
            if (phase == "roll")
            {
                // Keep the attitude the aircraft stands at: no wheelbarrowing, no tail in the air.
                Attitude(0f, 0f);
                // A crosswind or a gust that lifts a main wheel hands the stick's sideways travel to the
                // ailerons: the wings are levelled then, not the nose wheel steered.
                if (MainsDown || Mode != 1) GroundSteer(SteerInput(line, heading));
                if (AirSpeed > rotate) { phase = "rotate"; ResetPitchLoops(Pitch); }
            }
            else
            {
                // The stick's sideways travel is centred before the wheels leave: in the air it no longer moves the rudder.
                Attitude(MathF.Min(RotatePitch, Pitch + 3f), 0f);
                if (MainsDown) Stick(0f, StickForward);
                Level();
                if (!AnyWheelDown)
                {
                    Trace.Log(this, "airborne", true);
                    return new TakeOffRun(Vector3.Distance(Position, from), Knots, Time - started);
                }
            }
        }
        Xunit.Assert.Fail($"{Design.Name} did not leave the ground (crash: {Crash.First})\n{Trace}");
        return null!;
    }

    /// <summary>A seam for the rotorcraft: a file of the pilot's that flies helicopters lifts off here and sets <paramref name="lifted"/>.</summary>
    partial void TakeOffAsRotorcraft(Vector3 line, float heading, ref TakeOffRun? lifted);
}
