using System.Numerics;
using Quillby.Game.Content;
using Quillby.Game.Content.Map;
using Quillby.Game.Content.Missions;
using Quillby.Game.Flight;
using Quillby.Game.Missions;
using Quillby.Game.Progress;
using Quillby.Game.Tests.Flight;
using Quillby.Platform.Ui;

namespace Quillby.Game.Tests.Missions;

/// <summary>
/// The autopilot flying a mission from one airfield to another, through the player's inputs only: the
/// engine button, the throttle slider, the stick, the gear and brake buttons, and in modes 2 and 3 the
/// device's tilt (which Q and E drive on the desktop). Take-off down the start runway, a climb, the
/// leg to a gate on the destination runway's extended centre line, the approach, the landing and a
/// taxi to the stop box.
/// </summary>
internal sealed class MissionPilot
{
    public required MissionFixture F;
    public required Autopilot P;
    public required int Mode;
    public readonly FlightTrace Trace = new();
    public float StopDistance;

    private const float GlideDegrees = 3f;
    private const float CircuitHeight = 120f;
    /// <summary>Where the wheels should meet the runway, past the threshold.</summary>
    private const float AimAlong = 350f;

    public static MissionPilot Boot(int mission, int mode, int aircraft = 0)
    {
        var f = MissionFixture.Boot(mission, mode, aircraft);
        f.WaitLoaded();
        // The user guide of mission 5 waits on screen: the player reads it and presses its close button.
        if (f.Host.Find("UserGuideToInform") is { ActiveSelf: true })
        {
            Xunit.Assert.True(f.Host.Tap("UserGuideToInform/Close"), "the user guide's close button takes the tap");
            Xunit.Assert.False(MainController.UserNotifyPrompt);
        }
        var p = new Autopilot(f.Host, aircraft);
        var c = new MissionPilot { F = f, P = p, Mode = mode };
        p.GrabStick();
        for (int i = 0; i < 10; i++) c.Step("start");
        Xunit.Assert.True(p.StartEngine(), "the engine starts while the button is held");
        return c;
    }

    public bool Crashed => MainController.GameOverMission;

    /// <summary>Set to let the flight end in a crash without failing the step check.</summary>
    public bool CrashAllowed;

    public void Step(string phase)
    {
        P.Step();
        Trace.Log(P, phase);
        if (!CrashAllowed) Xunit.Assert.False(Crashed, $"crash while {phase} at {P.Position}: {P.Crash.First}\n{Trace}");
    }

    // ---- lines over the ground ----

    private static Vector3 Dir(float heading) { float h = heading * MathF.PI / 180f; return new Vector3(MathF.Sin(h), 0f, MathF.Cos(h)); }

    private static float HeadingOf(Vector3 d) => MathF.Atan2(d.X, d.Z) * 57.29578f;

    /// <summary>How far right of a line (through a point, along a heading) the aircraft is.</summary>
    private float OffRight(Vector3 point, float heading)
    {
        var d = Dir(heading);
        var right = new Vector3(d.Z, 0f, -d.X);
        return Vector3.Dot(P.Position - point, right);
    }

    /// <summary>Bank for following a line: aim at a point some seconds ahead on it.</summary>
    private float TrackBank(Vector3 point, float heading, float maxBank = 30f)
    {
        float radius = P.Speed * P.Speed / (9.81f * MathF.Tan(maxBank * MathF.PI / 180f));
        float ahead = MathF.Max(150f, MathF.Max(P.Speed * 8f, 1.5f * radius));
        float intercept = Math.Clamp(MathF.Atan2(OffRight(point, heading), ahead) * 57.29578f, -60f, 60f);
        float err = Autopilot.Wrap(heading - intercept - P.Track);
        return Math.Clamp(err * 1.2f, -maxBank, maxBank);
    }

    /// <summary>Sideways input for rolling along a line on the ground.</summary>
    private float SteerInput(Vector3 point, float heading)
    {
        float err = Autopilot.Wrap(heading - P.Heading) - Math.Clamp(OffRight(point, heading) * 1.5f, -10f, 10f);
        return Math.Clamp(err * 0.1f - P.YawRate * 0.05f, -1f, 1f);
    }

    /// <summary>
    /// Steers on the ground: the stick's sideways travel in mode 1; in the tilt modes the device is
    /// tilted (the accelerometer's x, negative to the right) and the stick stays centred sideways.
    /// </summary>
    private void GroundSteer(float input)
    {
        if (Mode == 1) { P.Stick(input, P.StickForward); return; }
        P.Stick(0f, P.StickForward);
        Tilt(input);
    }

    /// <summary>Tilts the device, positive to the right: the reading Q and E (or the pad's right stick) give on the desktop.</summary>
    public void Tilt(float right)
    {
        F.Host.Input.AccelerationX = -0.5f * Math.Clamp(right, -1f, 1f);
        MostTilt = MathF.Max(MostTilt, MathF.Abs(F.Host.Input.AccelerationX));
    }

    /// <summary>The largest tilt reading the flight used.</summary>
    public float MostTilt;

    private void Level() { if (Mode != 1) F.Host.Input.AccelerationX = 0f; }

    /// <summary>The highest ground under the next stretch of the track, metres.</summary>
    private float TerrainAhead(float metres = 1500f)
    {
        var d = Dir(P.Track);
        float top = 0f;
        for (float s = 0f; s <= metres; s += 150f)
        {
            var q = P.Position + d * s;
            top = MathF.Max(top, WorldMap.HeightAt(q.X, q.Z));
        }
        return top;
    }

    /// <summary>A height to hold: the one wanted, or higher where the ground ahead rises.</summary>
    private float Clear(float height) => MathF.Max(height, TerrainAhead() + 80f);

    // ---- the flight ----

    /// <summary>The whole mission: off the start runway, over to the destination, down and onto the stop box.</summary>
    public void Fly()
    {
        var plan = MissionLayout.For(MainController.LevelOfMode(Mode));
        TakeOff(plan.Start);
        Climb(plan.Start.Threshold.Y + CircuitHeight);
        Land(plan.Landing);
    }

    public void TakeOff(RunwayEnd start)
    {
        float rotate = P.BookStall * 1.15f;
        P.Throttle(1f);
        string phase = "roll";
        float until = P.Time + 120f;
        while (P.Time < until)
        {
            Step(phase);
            if (phase == "roll")
            {
                // Keep the attitude the aircraft stands at: no wheelbarrowing, no tail in the air.
                P.Attitude(0f, 0f);
                GroundSteer(SteerInput(start.Threshold, start.HeadingDegrees));
                if (P.Speed > rotate) { phase = "rotate"; P.ResetPitchLoops(P.Pitch); }
            }
            else
            {
                P.Attitude(MathF.Min(P.RotatePitch, P.Pitch + 3f), 0f);
                P.Stick(0f, P.StickForward);
                Level();
                if (!P.AnyWheelDown) return;
            }
        }
        Xunit.Assert.Fail($"no lift-off\n{Trace}");
    }

    public void Climb(float height)
    {
        bool gearUp = false;
        float until = P.Time + 180f;
        float heading = P.Heading;
        var line = P.Position;
        while (P.Height < height - 3f && P.Time < until)
        {
            Step("climb");
            float vs = MathF.Min(P.ClimbRateFor(P.BookStall * 1.3f), (height + 5f - P.Height) * 0.25f);
            P.Attitude(P.PitchFor(vs), TrackBank(line, heading));
            if (!gearUp && P.WheelHeight - WorldMap.HeightAt(P.Position.X, P.Position.Z) > 30f)
            {
                P.TapButton(FlightTouch.GearZone);
                gearUp = true;
            }
        }
        if (!gearUp) P.TapButton(FlightTouch.GearZone);
    }

    /// <summary>
    /// To a gate on the runway's extended centre line far enough out for a straight final, the glide,
    /// a flare, the touchdown, the roll-out and a taxi to the stop box.
    /// </summary>
    public void Land(RunwayEnd landing)
    {
        // A pilot lands over the open end of the runway when the other has high ground on its approach
        // (Southfield 27, where missions 2 and 5 land, has a 340 m hill 3 km out on its centre line).
        if (!ApproachClear(landing))
        {
            var other = new RunwayEnd(landing.Airport, !landing.Reverse);
            Xunit.Assert.True(ApproachClear(other), $"neither approach to {landing.Airport.Name} is clear of the ground");
            landing = other;
        }
        Landed = landing;
        var threshold = landing.Threshold;
        var dir = landing.Direction;
        float heading = landing.HeadingDegrees;
        float elevation = threshold.Y;
        float glide = (CircuitHeight - 10f) / MathF.Tan(GlideDegrees * MathF.PI / 180f);
        var aim = threshold + dir * AimAlong;
        float cruise = P.BookStall * 1.5f, approach = P.BookStall * 1.3f;

        var gate = aim - dir * (glide + 3000f);
        float until = P.Time + 900f;
        bool Inbound() => Vector3.Dot(P.Position - aim, dir) < -(glide + 1500f) && MathF.Abs(OffRight(aim, heading)) < 2000f
            && MathF.Abs(Autopilot.Wrap(P.Track - heading)) < 100f;
        while (!Inbound() && P.Time < until)
        {
            Step("to gate");
            P.HoldSpeed(cruise);
            var to = gate - P.Position;
            float bank = Math.Clamp(Autopilot.Wrap(HeadingOf(to) - P.Track) * 1.2f, -30f, 30f);
            P.Attitude(P.PitchFor(P.HoldHeight(Clear(elevation + CircuitHeight))), bank);
            if (new Vector2(to.X, to.Z).Length() < 400f) break;
        }

        // The final: on the line at circuit height, gear down before the glide.
        bool gearDown = false;
        until = P.Time + 600f;
        while (Vector3.Dot(aim - P.Position, dir) > glide && P.Time < until)
        {
            Step("final");
            float toGo = Vector3.Dot(aim - P.Position, dir) - glide;
            P.HoldSpeed(toGo < 1500f ? approach : cruise);
            P.Attitude(P.PitchFor(P.HoldHeight(Clear(elevation + CircuitHeight))), TrackBank(aim, heading));
            if (!gearDown && toGo < 1200f) { P.TapButton(FlightTouch.GearZone); gearDown = true; }
        }
        if (!gearDown) P.TapButton(FlightTouch.GearZone);

        bool flare = false;
        until = P.Time + 200f;
        while (!P.MainsDown && P.Time < until)
        {
            Step(flare ? "flare" : "glide");
            float wheels = P.Height - P.Design.RideHeight - elevation;
            float path = P.Design.RideHeight + elevation + Vector3.Dot(aim - P.Position, dir) * MathF.Tan(GlideDegrees * MathF.PI / 180f);
            if (wheels < P.FlareHeight) flare = true;
            float vs;
            if (!flare)
            {
                vs = -P.Speed * MathF.Sin(GlideDegrees * MathF.PI / 180f) + (path - P.Height) * 0.3f;
                P.HoldSpeed(approach);
            }
            else
            {
                vs = -(0.4f + wheels * 0.35f);
                P.Throttle(0f);
            }
            P.Attitude(P.PitchFor(vs, maxPitch: 14f), TrackBank(aim, heading, maxBank: flare ? 5f : 15f));
        }
        Xunit.Assert.True(P.MainsDown, $"touched down\n{Trace}");
        Taxi(landing);
    }

    /// <summary>The runway end the flight landed on.</summary>
    public RunwayEnd Landed;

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
        var spot = F.Host.Find(CollisionScript.DestinationName)!.Transform.Position;
        var threshold = landing.Threshold;
        var dir = landing.Direction;
        float heading = landing.HeadingDegrees;
        P.Throttle(0f);
        float hold = P.Pitch, onGround = 0f;
        float until = P.Time + 300f;
        while (P.Time < until && !MainController.FinalGameCompleteMission)
        {
            Step("taxi");
            hold = MathF.Max(0f, hold - 2f * Autopilot.Dt);
            float toGo = Vector3.Dot(spot - P.Position, dir);
            if (!P.AllWheelsDown) { P.Attitude(hold, 0f, 0.5f); continue; }
            onGround += Autopilot.Dt;
            // A tail wheel stays down with the stick held back; a nose wheel needs no help.
            if (P.Design.Gear == GearLayout.TailWheel) P.Attitude(0f, 0f);
            GroundSteer(SteerInput(threshold, heading));
            if (P.Design.Gear != GearLayout.TailWheel) P.Stick(P.StickRight, 0f);
            // A speed for the distance left: a gentle stop on the spot.
            float want = toGo < 1.2f ? 0f : Math.Clamp(MathF.Sqrt(2f * 0.6f * (toGo - 1.2f)), 1.2f, 12f);
            bool brake = onGround > 0.5f && (P.Speed > want + 0.4f || toGo < 1.2f);
            P.Brake(brake);
            if (P.Speed < want - 1f && !brake) P.Throttle(0.35f);
            else if (P.ThrottleSetting > 0.01f && (brake || P.Speed > want)) P.Throttle(0f);
        }
        P.Brake(false);
        Level();
        var at = P.Position;
        StopDistance = new Vector2(at.X - spot.X, at.Z - spot.Z).Length();
        Xunit.Assert.True(MainController.FinalGameCompleteMission, $"stopped {StopDistance:0.0} m from the box, destination reached: {MainController.GameCompleteMission}\n{Trace}");
    }
}
