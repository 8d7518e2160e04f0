using System.Numerics;
using Quillby.Game.Content;
using Quillby.Game.Content.Map;
using Quillby.Game.Content.Missions;
using Quillby.Game.Flight;
using Quillby.Game.Missions;
using Quillby.Game.Progress;

namespace Quillby.Game.Tests.Flight;

/// <summary>The approach: a gate on the extended centre line, the final, the glide, the flare, the touchdown, the roll-out and the taxi.</summary>
internal sealed partial class Pilot
{
    public const float GlideDegrees = 3f;
    /// <summary>Where the wheels should meet the runway, past the threshold.</summary>
    private const float AimAlong = 350f;

    /// <summary>The runway end the flight landed on.</summary>
    public RunwayEnd Landed;
    /// <summary>How far from the stop box the taxi ended, metres.</summary>
    public float StopDistance;

    /// <summary>
    /// To a gate on the runway's extended centre line far enough out for a straight final, the glide,
    /// a flare, the touchdown, the roll-out and a taxi to the stop box.
    /// </summary>
    public void Land(RunwayEnd landing)
    {
        bool landed = false;
        LandAsRotorcraft(landing, ref landed);
        if (landed) return;
        // A pilot lands over the open end of the runway when the other has high ground on its approach
        // (Southfield 27, where missions 2 and 5 land, has a 340 m hill 3 km out on its centre line).
        if (!ApproachClear(landing))
        {
            var other = new RunwayEnd(landing.Airport, !landing.Reverse);
            Xunit.Assert.True(ApproachClear(other), $"neither approach to {landing.Airport.Name} is clear of the ground");
            landing = other;
        }
        Landed = landing;
        var dir = landing.Direction;
        float heading = landing.HeadingDegrees;
        float elevation = landing.Threshold.Y;
        float glide = (CircuitHeight - 10f) / MathF.Tan(GlideDegrees * MathF.PI / 180f);
        var aim = landing.Threshold + dir * AimAlong;
        float cruise = BookStall * 1.5f, approach = BookStall * 1.3f;

        // Out to a gate on the extended centre line, unless already on the way in along it.
        var gate = aim - dir * (glide + 3000f);
        float until = Time + 900f;
        bool Inbound() => Vector3.Dot(Position - aim, dir) < -(glide + 1500f) && MathF.Abs(OffRight(aim, heading)) < 2000f
            && MathF.Abs(Wrap(Track - heading)) < 100f;
        while (!Inbound() && Time < until)
        {
            Step("to gate");
            HoldSpeed(cruise);
            Attitude(PitchFor(HoldHeight(Clear(elevation + CircuitHeight))), BankToward(gate));
            var to = gate - Position;
            if (new Vector2(to.X, to.Z).Length() < 400f) break;
        }

        // The final: on the line at circuit height, gear down before the glide.
        bool gearDown = false;
        until = Time + 600f;
        while (Vector3.Dot(aim - Position, dir) > glide && Time < until)
        {
            Step("final");
            float toGo = Vector3.Dot(aim - Position, dir) - glide;
            HoldSpeed(toGo < 1500f ? approach : cruise);
            Attitude(PitchFor(HoldHeight(Clear(elevation + CircuitHeight))), TrackBank(aim, heading));
            if (!gearDown && toGo < 1200f) { TapButton(FlightTouch.GearZone); gearDown = true; }
        }
        if (!gearDown) TapButton(FlightTouch.GearZone);

        Glide(aim, heading, elevation, approach);
        Xunit.Assert.True(MainsDown, $"touched down\n{Trace}");
        Taxi(landing);
    }

    /// <summary>A seam for the rotorcraft: a file of the pilot's that flies helicopters sets down on the stop box here and sets <paramref name="landed"/>.</summary>
    partial void LandAsRotorcraft(RunwayEnd landing, ref bool landed);

    /// <summary>Down the glide path to an aim point on a runway, the flare and the touchdown on the main wheels.</summary>
    public void Glide(Vector3 aim, float heading, float elevation, float approach, Func<bool>? watch = null)
    {
        var dir = Dir(heading);
        bool flare = false;
        float until = Time + 200f;
        while (!Crashed && !MainsDown && Time < until)
        {
            Step(flare ? "flare" : "glide");
            if (!flare && watch != null && watch()) watch = null;
            float wheels = Height - Design.RideHeight - elevation;
            float path = Design.RideHeight + elevation + Vector3.Dot(aim - Position, dir) * MathF.Tan(GlideDegrees * MathF.PI / 180f);
            if (wheels < FlareHeight) flare = true;
            float vs;
            if (!flare)
            {
                vs = -Speed * MathF.Sin(GlideDegrees * MathF.PI / 180f) + (path - Height) * 0.3f;
                HoldSpeed(approach);
            }
            else
            {
                vs = -(0.4f + wheels * 0.35f);
                Throttle(0f);
            }
            Attitude(PitchFor(vs, maxPitch: 14f), TrackBank(aim, heading, flare ? 5f : 15f, InMission ? LineLaw.Brisk : LineLaw.Gentle));
        }
    }

    /// <summary>Whether the final approach to a runway end, circuit height down the glide, clears the ground under it.</summary>
    private static bool ApproachClear(RunwayEnd end)
    {
        var aim = end.Threshold + end.Direction * AimAlong;
        float elevation = end.Threshold.Y;
        float glide = (CircuitHeight - 10f) / MathF.Tan(GlideDegrees * MathF.PI / 180f);
        for (float d = 600f; d < glide + 3000f; d += 100f)
        {
            var q = aim - end.Direction * d;
            float planned = elevation + MathF.Min(CircuitHeight, d * MathF.Tan(GlideDegrees * MathF.PI / 180f));
            if (WorldMap.HeightAt(q.X, q.Z) > MathF.Max(elevation + 15f, planned - 25f)) return false;
        }
        return true;
    }

    /// <summary>Roll out and taxi along the centre line to the stop box, then stop on it.</summary>
    private void Taxi(RunwayEnd landing)
    {
        var spot = Host.Find(CollisionScript.DestinationName)!.Transform.Position;
        var threshold = landing.Threshold;
        var dir = landing.Direction;
        float heading = landing.HeadingDegrees;
        Throttle(0f);
        float hold = Pitch, onGround = 0f;
        float until = Time + 300f;
        while (Time < until && !MainController.FinalGameCompleteMission)
        {
            Step("taxi");
            hold = MathF.Max(0f, hold - 2f * Dt);
            float toGo = Vector3.Dot(spot - Position, dir);
            if (!AllWheelsDown) { Attitude(hold, 0f, 0.5f); continue; }
            onGround += Dt;
            // A tail wheel stays down with the stick held back; a nose wheel needs no help.
            if (Design.Gear == GearLayout.TailWheel) Attitude(0f, 0f);
            GroundSteer(SteerInput(threshold, heading));
            if (Design.Gear != GearLayout.TailWheel) Stick(StickRight, 0f);
            // A speed for the distance left: a gentle stop on the spot.
            float want = toGo < 1.2f ? 0f : Math.Clamp(MathF.Sqrt(2f * 0.6f * (toGo - 1.2f)), 1.2f, 12f);
            bool brake = onGround > 0.5f && (Speed > want + 0.4f || toGo < 1.2f);
            Brake(brake);
            if (Speed < want - 1f && !brake) Throttle(0.35f);
            else if (ThrottleSetting > 0.01f && (brake || Speed > want)) Throttle(0f);
        }
        Brake(false);
        Level();
        var at = Position;
        StopDistance = new Vector2(at.X - spot.X, at.Z - spot.Z).Length();
        Xunit.Assert.True(MainController.FinalGameCompleteMission, $"stopped {StopDistance:0.0} m from the box, destination reached: {MainController.GameCompleteMission}\n{Trace}");
    }
}
