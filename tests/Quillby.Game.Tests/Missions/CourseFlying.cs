using System.Numerics;
using Quillby.Game.Content.Missions;
using Quillby.Game.Flight;
using Quillby.Game.Missions;
using Quillby.Game.Progress;
using Quillby.Game.Tests.Flight;
using Quillby.Game.Content;
using Quillby.Game.Content.Map;
using Quillby.Platform;
using Quillby.Platform.Storage;
using Quillby.Platform.Ui;
using Xunit.Abstractions;

namespace Quillby.Game.Tests.Missions;

/// <summary>
/// Whole flights of the mission scenes, flown by the autopilot through the player's inputs only:
/// the ring courses of missions 9, 16 and 25 of mode 1 and mission 9 of mode 3, and the tutorial
/// with its steps. Each mission ends on the stop box and books its reward, wear and unlock.
/// </summary>
[Collection("Runtime")]
public sealed class CourseFlying(ITestOutputHelper output)
{
    public static TheoryData<int, int, int, int> Courses() => new()
    {
        // mode, mission, cash, medals
        { 1, 9, 6300, 1 },
        { 1, 16, 14280, 1 },
        { 1, 25, 54500, 3 },
        { 3, 9, 6300, 1 },
    };

    [Theory]
    [MemberData(nameof(Courses))]
    public void The_autopilot_flies_a_ring_course_and_stops_on_the_box(int mode, int mission, int cash, int medals)
    {
        var c = CoursePilot.Boot(mission, mode, tutorialValue: 1);
        try
        {
            int cash0 = MainController.ActualCash, medals0 = MainController.ActualMedal;
            float engine0 = MainController.EngineBarGreenPercentage_1, fuel0 = MainController.FuelBarGreenPercentage_1;
            var rings = RingsFixture.Rings(c.F.Host);
            Assert.Equal(CreateRing.CourseOf(mission).Rings, rings.Count);
            Assert.Equal(rings.Count, CollisionScript.TotalRings);

            c.Fly(rings.ConvertAll(r => r.Transform.Position));
            output.WriteLine($"final {MainController.FinalGameCompleteMission} cam {MainController.CameraSwitchAtTheEnd} over {MainController.GameOverMission} prompt {MainController.UserNotifyPrompt} slider {c.P.Slider.GameObject.ActiveInHierarchy} done {c.F.Controller.Panel_MissionCompletedPage?.ActiveSelf}");
            Assert.True(c.F.Host.RunUntil(() => c.F.Host.Find("Panel_MissionCompletedPage")?.ActiveSelf == true, 6f, Autopilot.Dt),
                "the completed page opens");
            output.WriteLine($"mode {mode} mission {mission}: {CollisionScript.OutOfRings}/{CollisionScript.TotalRings} rings, " +
                $"{MainController.DistanceTravelled:0} m in {c.P.Time:0} s, stopped {c.StopDistance:0.0} m from the box");

            Assert.False(MainController.GameOverMission);
            Assert.True(CollisionScript.OutOfRings >= rings.Count / 2, $"flew through {CollisionScript.OutOfRings} of {rings.Count} rings");
            Assert.Equal(cash0 + cash, MainController.ActualCash);
            Assert.Equal(MainController.ActualCash, c.F.Store.GetInt("ActualCash"));
            Assert.Equal(medals0 + medals, MainController.ActualMedal);
            float wear = MainController.DistanceTravelled / 10000f;
            Assert.True(MainController.DistanceTravelled > 3000f);
            Assert.Equal(MathF.Max(0f, engine0 - wear), MainController.EngineBarGreenPercentage_1, 3);
            Assert.Equal(MathF.Max(0f, fuel0 - wear), MainController.FuelBarGreenPercentage_1, 3);
            Assert.Equal(MainController.EngineBarGreenPercentage_1, c.F.Store.GetFloat("EngineBarGreenPercentage_1"), 5);
            int next = Math.Min(mission + 1, 25);
            Assert.Equal(next, MainController.LevelOfMode(mode));
            var array = c.F.Store.GetIntArray($"MissionArray_{mode}");
            if (mission < 25) Assert.Equal(1, array[mission]);
        }
        catch
        {
            output.WriteLine(c.Trace.ToString());
            throw;
        }
    }

    [Fact]
    public void The_autopilot_flies_the_tutorial_through_its_seven_steps()
    {
        var c = CoursePilot.Boot(1, 1, tutorialValue: 0, scene: "tutorial");
        try
        {
            var guide = c.F.Host.World.Scenes.FindComponent<tutorial>()!;
            var steps = new List<(int Step, float Time)>();
            int seen = guide.tutorial_step;
            c.EachStep = () =>
            {
                if (guide.tutorial_step != seen) { seen = guide.tutorial_step; steps.Add((seen, c.P.Time)); }
                // The player follows the guidance as it shows: only while the guide waits for that step.
                if (guide.is_play_tutorial) return;
                switch (guide.tutorial_step)
                {
                    case 2: c.PullNow = true; break;
                    case 5: c.IdleNow = true; break;
                    case 6: c.PushNow = true; break;
                }
            };
            var plan = MissionLayout.Tutorial;
            c.FlyTutorial(plan);
            Assert.True(c.F.Host.RunUntil(() => c.F.Host.Find("Panel_MissionCompletedPage")?.ActiveSelf == true, 6f, Autopilot.Dt),
                "the completed page opens");
            output.WriteLine("steps: " + string.Join(", ", steps.ConvertAll(s => $"{s.Step} at {s.Time:0} s")));

            var order = steps.ConvertAll(s => s.Step);
            Assert.Equal(new[] { 2, 3, 4, 5, 6, 7, 8 }, order);
            Assert.Equal(tutorial.FinalStep, guide.tutorial_step);
            // The tutorial books nothing; leaving it by the home button marks it done.
            Assert.Equal(0, MainController.TutorialValue);
            c.F.Host.Tap("Panel_MissionCompletedPage/Home");
            c.F.Host.RunFrame();
            Assert.Equal(1, MainController.TutorialValue);
            Assert.Equal(1, c.F.Store.GetInt("TutorialValue"));
        }
        catch
        {
            output.WriteLine(c.Trace.ToString());
            throw;
        }
    }
}

/// <summary>
/// The autopilot at work in a mission scene: the take-off down the start runway, line flying from ring
/// to ring, the approach and landing on the destination runway and a taxi to the stop box. In mode 1
/// the stick steers on the ground; in modes 2 and 3 the device's tilt does.
/// </summary>
internal sealed class CoursePilot
{
    public required MissionFixture F;
    public required Autopilot P;
    public required int Mode;
    public readonly FlightTrace Trace = new();
    public Action? EachStep;
    public bool PullNow, IdleNow, PushNow;
    public float StopDistance;

    private const float GlideDegrees = 3f;
    private const float CircuitHeight = 120f;
    private const float AimAlong = 350f;

    public static CoursePilot Boot(int mission, int mode, int tutorialValue, string? scene = null)
    {
        var f = MissionFixture.Boot(mission, mode, aircraft: 0, tutorialValue: tutorialValue, scene: scene);
        f.WaitLoaded();
        // The autopilot's hand knows the throttle by the practice field's name; the scene calls it "scroll".
        var slider = f.Host.Find(MissionHud.ThrottleName)!;
        slider.Name = "ScrollValue";
        var p = new Autopilot(f.Host, 0);
        slider.Name = MissionHud.ThrottleName;
        var c = new CoursePilot { F = f, P = p, Mode = mode };
        p.GrabStick();
        c.Step("start");
        Xunit.Assert.True(p.StartEngine(), "the engine starts");
        return c;
    }

    public bool Crashed => MainController.GameOverMission;

    private float _idleUntil = -1f;

    /// <summary>The throttle for an airspeed, unless the pilot has just closed it as the guide asked.</summary>
    private void HoldSpeed(float speed)
    {
        if (P.Time < _idleUntil) P.Throttle(0f);
        else P.HoldSpeed(speed);
    }

    private void Step(string phase)
    {
        EachStep?.Invoke();
        if (PullNow) { P.Stick(P.StickRight, -1f); PullNow = false; }
        if (PushNow) { P.Stick(P.StickRight, 1f); PushNow = false; }
        if (IdleNow) { _idleUntil = P.Time + 1.5f; IdleNow = false; }
        P.Step();
        Trace.Log(P, phase);
        Xunit.Assert.False(Crashed, $"crash while {phase} at {P.Position}");
    }

    // ---- lines over the ground ----

    private static Vector3 Dir(float heading) { float h = heading * MathF.PI / 180f; return new Vector3(MathF.Sin(h), 0f, MathF.Cos(h)); }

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

    /// <summary>Steers on the ground: the stick in mode 1, the tilt in the others.</summary>
    private void GroundSteer(float input)
    {
        if (Mode == 1) { P.Stick(input, P.StickForward); return; }
        P.Stick(0f, P.StickForward);
        F.Host.Input.AccelerationX = -input;
    }

    private void Level() => F.Host.Input.AccelerationX = 0f;

    private static float HeadingOf(Vector3 d) => MathF.Atan2(d.X, d.Z) * 57.29578f;

    // ---- the flight ----

    public void Fly(List<Vector3> rings)
    {
        var plan = MissionLayout.For(MainController.LevelOfMode(Mode));
        TakeOff(plan.Start);
        Climb(rings.Count > 0 ? rings[0].Y : CircuitHeight);
        var from = P.Position;
        foreach (var ring in rings)
        {
            FlyThrough(from, ring);
            from = ring;
        }
        Land(plan.Landing);
    }

    /// <summary>
    /// Out along the runway's line into the turn volume, a right turn south and then west, back along a
    /// line south of the outbound one into the quiet volume, and round to land on the same runway.
    /// </summary>
    public void FlyTutorial(MissionPlan plan)
    {
        var start = plan.Start;
        TakeOff(start);
        Climb(CircuitHeight);
        float cruise = P.BookStall * 1.5f;
        float until = P.Time + 400f;
        while (tutorial.tutorial_instruction < 1 && P.Time < until)
        {
            Step("out");
            HoldSpeed(cruise);
            P.Attitude(P.PitchFor(P.HoldHeight(start.Threshold.Y + CircuitHeight)), TrackBank(start.Threshold, start.HeadingDegrees));
        }
        Xunit.Assert.True(tutorial.tutorial_instruction >= 1, "the turn volume is met on the way out");

        // Right, onto a line 1.2 km to the right of the outbound one, flown back the other way.
        float back = start.HeadingDegrees + 180f;
        var d = Dir(start.HeadingDegrees);
        var line = start.Threshold + new Vector3(d.Z, 0f, -d.X) * 1200f;
        float turned = 0f, last = P.Heading;
        until = P.Time + 200f;
        while (turned < 120f && P.Time < until)
        {
            Step("turn");
            turned += Autopilot.Wrap(P.Heading - last);
            last = P.Heading;
            HoldSpeed(cruise);
            P.Attitude(P.PitchFor(P.HoldHeight(start.Threshold.Y + CircuitHeight)), 30f);
        }
        until = P.Time + 400f;
        while (tutorial.tutorial_instruction < 2 && P.Time < until)
        {
            Step("back");
            HoldSpeed(cruise);
            P.Attitude(P.PitchFor(P.HoldHeight(start.Threshold.Y + CircuitHeight)), TrackBank(line, back));
        }
        Xunit.Assert.True(tutorial.tutorial_instruction == 2, "the quiet volume is met on the way back");
        Land(plan.Landing);
    }

    private void TakeOff(RunwayEnd start)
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
        Xunit.Assert.Fail("no lift-off");
    }

    private void Climb(float height)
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
            if (!gearUp && P.Height - P.Design.RideHeight > 30f) { P.TapButton(FlightTouch.GearZone); gearUp = true; }
        }
        if (!gearUp) P.TapButton(FlightTouch.GearZone);
    }

    /// <summary>Along the line from the last ring (or wherever the aircraft is) to the next, until past it.</summary>
    private void FlyThrough(Vector3 from, Vector3 ring)
    {
        var leg = new Vector3(ring.X - from.X, 0f, ring.Z - from.Z);
        if (leg.LengthSquared() < 1f) leg = Dir(P.Heading);
        var dir = Vector3.Normalize(leg);
        float heading = HeadingOf(dir);
        float until = P.Time + 300f;
        while (Vector3.Dot(P.Position - ring, dir) < 0f && P.Time < until)
        {
            Step("rings");
            float speed = P.BookStall * 1.45f;
            HoldSpeed(speed);
            float vs = Math.Clamp((MathF.Max(ring.Y, TerrainAhead(600f) + 30f) - P.Height) * 0.3f, -5f, 6f);
            P.Attitude(P.PitchFor(vs), TrackBank(ring, heading));
        }
    }

    /// <summary>
    /// To the runway's extended centre line far enough out for a straight final, the glide, a flare, the
    /// touchdown and the roll-out, and a taxi to the stop box.
    /// </summary>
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

    /// <summary>Whether the final approach to a runway end, circuit height down the glide, clears the ground under it.</summary>
    private bool ApproachClear(RunwayEnd end)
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

    private void Land(RunwayEnd landing)
    {
        // A pilot lands over the open end of the runway when the other has high ground on its approach.
        if (!ApproachClear(landing))
        {
            var other = new RunwayEnd(landing.Airport, !landing.Reverse);
            Xunit.Assert.True(ApproachClear(other), $"neither approach to {landing.Airport.Name} is clear of the ground");
            landing = other;
        }
        var threshold = landing.Threshold;
        var dir = landing.Direction;
        float heading = landing.HeadingDegrees;
        float elevation = threshold.Y;
        float glide = (CircuitHeight - 10f) / MathF.Tan(GlideDegrees * MathF.PI / 180f);
        var aim = threshold + dir * AimAlong;
        float cruise = P.BookStall * 1.5f, approach = P.BookStall * 1.3f;

        // Out to a gate on the extended centre line, unless already on the way in along it.
        var gate = aim - dir * (glide + 3000f);
        float until = P.Time + 900f;
        bool Inbound() => Vector3.Dot(P.Position - aim, dir) < -(glide + 1500f) && MathF.Abs(OffRight(aim, heading)) < 2000f
            && MathF.Abs(Autopilot.Wrap(P.Track - heading)) < 100f;
        while (!Inbound() && P.Time < until)
        {
            Step("to gate");
            HoldSpeed(cruise);
            var to = gate - P.Position;
            float bearing = HeadingOf(to);
            float bank = Math.Clamp(Autopilot.Wrap(bearing - P.Track) * 1.2f, -30f, 30f);
            P.Attitude(P.PitchFor(P.HoldHeight(Clear(elevation + CircuitHeight))), bank);
            if (new Vector2(to.X, to.Z).Length() < 400f) break;
        }

        // The final: on the line, down to circuit height, gear down before the glide.
        bool gearDown = false;
        until = P.Time + 600f;
        while (Vector3.Dot(aim - P.Position, dir) > glide && P.Time < until)
        {
            Step("final");
            float toGo = Vector3.Dot(aim - P.Position, dir) - glide;
            HoldSpeed(toGo < 1500f ? approach : cruise);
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
                HoldSpeed(approach);
            }
            else
            {
                vs = -(0.4f + wheels * 0.35f);
                P.Throttle(0f);
            }
            P.Attitude(P.PitchFor(vs, maxPitch: 14f), TrackBank(aim, heading, maxBank: flare ? 5f : 15f));
        }
        Xunit.Assert.True(P.MainsDown, "touched down");
        Taxi(landing);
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
        var at = P.Position;
        StopDistance = new Vector2(at.X - spot.X, at.Z - spot.Z).Length();
        Xunit.Assert.True(MainController.FinalGameCompleteMission, $"stopped {StopDistance:0.0} m from the box, complete: {MainController.GameCompleteMission}");
    }
}
