using System.Numerics;
using Quillby.Game.Content.Missions;
using Quillby.Game.Flight;
using Quillby.Game.Missions;
using Quillby.Game.Progress;

namespace Quillby.Game.Tests.Flight;

/// <summary>
/// The helicopter's ways, by its laws: straight up off the runway, a climb on the spot, flight toward
/// a point or along a line at a height, a hover, and a vertical descent onto the stop box.
/// </summary>
internal sealed partial class Pilot
{
    /// <summary>Ground speed between airfields and rings, m/s (about 78 kt).</summary>
    public const float RotorCruise = 40f;
    /// <summary>Height of the wheels over the runway at which the lift-off counts as done, metres.</summary>
    private const float RotorLiftOff = 3f;

    /// <summary>The helicopter's state, heights measured from <paramref name="groundY"/>.</summary>
    public HelicopterState RotorState(float groundY) => HelicopterState.Of(Body, Design.RideHeight, groundY, AnyWheelDown);

    /// <summary>The state with heights over sea level: for heights held in the world's own numbers.</summary>
    private HelicopterState Aloft => RotorState(0f);

    /// <summary>Hands where a law asks; the collective closed while the guide asked for idle.</summary>
    public void Apply(in HelicopterControls c)
    {
        Stick(c.StickRight, c.StickForward);
        Throttle(Time < _idleUntil ? 0f : c.Throttle);
    }

    /// <summary>In the tilt modes the nose is yawed toward the way it flies by tilting the device; in mode 1 the tail vane does it.</summary>
    private void YawToward(Vector2 velocity)
    {
        if (Mode == 1) return;
        if (velocity.Length() < 3f) { Tilt(0f); return; }
        float err = Wrap(MathF.Atan2(velocity.X, velocity.Y) * 57.29578f - Heading);
        Tilt(Math.Clamp(err * 0.05f - YawRate * 0.03f, -1f, 1f));
    }

    /// <summary>Holds a height over sea level and a velocity over the ground for one step.</summary>
    private void RotorHold(string phase, float height, Vector2 velocity, float sink = HelicopterLaws.MaxSink)
    {
        Step(phase);
        Apply(HelicopterLaws.Hold(Aloft, new HelicopterTarget(height - Design.RideHeight, velocity, sink), Design.HoverThrottle));
        YawToward(velocity);
    }

    /// <summary>The ground velocity toward a point, slowing to stop over it (the law's own braking).</summary>
    private Vector2 RotorVelocityTo(Vector3 point, float speed)
    {
        var to = new Vector2(point.X - Position.X, point.Z - Position.Z);
        float d = to.Length();
        return d > 0.5f ? to / d * MathF.Min(speed, MathF.Sqrt(2f * 0.8f * d)) : Vector2.Zero;
    }

    /// <summary>The ground velocity along a line at a speed, steering back onto it.</summary>
    private Vector2 RotorVelocityAlong(Vector3 point, float heading, float speed)
    {
        var d = Dir(heading);
        var right = new Vector3(d.Z, 0f, -d.X);
        float across = Math.Clamp(-OffRight(point, heading) * 0.1f, -0.5f * speed, 0.5f * speed);
        var v = d * speed + right * across;
        return new Vector2(v.X, v.Z);
    }

    /// <summary>Flies toward a point at a height (over sea level) until within a distance of it; false if the time ran out.</summary>
    public bool RotorFlyTo(Vector3 point, float height, float within, string phase, float speed = RotorCruise, float seconds = 900f, Func<bool>? done = null)
    {
        float until = Time + seconds;
        while (Time < until && !Crashed)
        {
            var to = new Vector2(point.X - Position.X, point.Z - Position.Z);
            if (to.Length() < within || (done != null && done())) return true;
            RotorHold(phase, Clear(height), RotorVelocityTo(point, speed));
        }
        return false;
    }

    /// <summary>Along a line through a point at a speed and a height over sea level, for one step.</summary>
    public void RotorAlong(string phase, Vector3 point, float heading, float speed, float height) =>
        RotorHold(phase, height, RotorVelocityAlong(point, heading, speed));

    /// <summary>A turn at a speed for one step: the velocity asked for leads the track by some degrees (positive right).</summary>
    public void RotorTurn(string phase, float speed, float lead, float height)
    {
        float track = new Vector2(Velocity.X, Velocity.Z).Length() > 3f ? Track : Heading;
        var d = Dir(track + lead);
        RotorHold(phase, height, new Vector2(d.X, d.Z) * speed);
    }

    partial void TakeOffAsRotorcraft(Vector3 line, float heading, ref TakeOffRun? lifted)
    {
        if (!Design.IsHelicopter) return;
        var from = Position;
        float started = Time, ground = Position.Y - Design.RideHeight;
        // The collective raised well past the hover: it lifts straight up off its wheels.
        Throttle(1f);
        float until = Time + 20f;
        while (Time < until && !Crashed)
        {
            Step("lift");
            var s = RotorState(ground);
            var c = HelicopterLaws.TakeOff(s, RotorLiftOff + 2f, Design.HoverThrottle);
            Stick(c.StickRight, c.StickForward);
            if (!s.OnGround) Throttle(c.Throttle);
            if (!AnyWheelDown && s.WheelHeight > RotorLiftOff)
            {
                Trace.Log(this, "airborne", true);
                lifted = new TakeOffRun(new Vector2(Position.X - from.X, Position.Z - from.Z).Length(), Knots, Time - started);
                return;
            }
        }
        Xunit.Assert.Fail($"{Design.Name} did not lift off (crash: {Crash.First})\n{Trace}");
    }

    partial void ClimbAsRotorcraft(float height, bool gearUp, ref bool climbed)
    {
        if (!Design.IsHelicopter) return;
        climbed = true;
        bool tapped = !gearUp;
        float until = Time + 180f;
        while (!Crashed && MathF.Abs(Height - height) > 2f && Time < until)
        {
            RotorHold("climb", height, Vector2.Zero);
            if (!tapped && Height - GroundUnder > 25f) { TapButton(FlightTouch.GearZone); tapped = true; }
        }
        if (!tapped && !Crashed) TapButton(FlightTouch.GearZone);
    }

    partial void FlyThroughAsRotorcraft(Vector3 from, Vector3 ring, ref bool flown)
    {
        if (!Design.IsHelicopter) return;
        flown = true;
        var dir = LegDirection(from, ring);
        float heading = HeadingOf(dir);
        float until = Time + 300f;
        var right = new Vector2(dir.Z, -dir.X);
        var along = new Vector2(dir.X, dir.Z);
        while (Vector3.Dot(Position - ring, dir) < 0f && Time < until)
        {
            // Slow enough on the way in for the collective to bring it to the ring's height.
            float toGo = Vector3.Dot(ring - Position, dir);
            float off = MathF.Abs(ring.Y - Height);
            float speed = off > 5f && toGo < 600f ? MathF.Max(15f, RotorCruise * toGo / 600f) : RotorCruise;
            // The track over the ground is flown, not the nose: back onto the line briskly.
            float across = Math.Clamp(-OffRight(ring, heading) * 0.2f, -0.5f * speed, 0.5f * speed);
            var want = along * speed + right * across;
            // The wind blows the helicopter off what the speed law asks by what its lean leaves short:
            // the pilot learns that drift and asks for as much more into the wind, leg after leg (once
            // the turn onto a leg is done, so a turn's big error is not taken for wind).
            var error = want - new Vector2(Velocity.X, Velocity.Z);
            if (MathF.Abs(Wrap(Track - heading)) < 25f)
                _crab = Vector2.Clamp(_crab + error * (0.15f * Dt), new Vector2(-15f), new Vector2(15f));
            RotorHold("rings", MathF.Max(ring.Y, TerrainAhead(600f) + 30f), want + _crab);
        }
    }

    /// <summary>What the pilot has learnt to add into the wind on a ring leg, m/s over the ground.</summary>
    private Vector2 _crab;

    partial void LandAsRotorcraft(RunwayEnd landing, ref bool landed)
    {
        if (!Design.IsHelicopter) return;
        landed = true;
        Landed = landing;
        var spot = Host.Find(CollisionScript.DestinationName)!.Transform.Position;
        float elevation = landing.Threshold.Y;
        Xunit.Assert.True(RotorFlyTo(spot, elevation + CircuitHeight, 600f, "to spot"), $"over to the destination\n{Trace}");
        // Down to a low hover while slowing over the spot.
        float until = Time + 200f;
        while (Time < until && !Crashed)
        {
            var to = new Vector2(spot.X - Position.X, spot.Z - Position.Z);
            if (to.Length() < 1.5f && new Vector2(Velocity.X, Velocity.Z).Length() < 1f) break;
            float low = to.Length() < 150f ? elevation + 20f : Clear(elevation + CircuitHeight);
            RotorHold("approach", MathF.Max(low, GroundUnder + 20f), RotorVelocityTo(spot, RotorCruise));
        }
        RotorSetDown(spot, _ => { });
        Level();
        StopDistance = new Vector2(Position.X - spot.X, Position.Z - spot.Z).Length();
        Xunit.Assert.True(MainController.FinalGameCompleteMission, $"stopped {StopDistance:0.0} m from the box, destination reached: {MainController.GameCompleteMission}\n{Trace}");
    }

    /// <summary>
    /// Down over a spot: gear down, a descent that eases to a gentle sink near the ground, the wheels
    /// on, the collective shut and the brake held until the flight is done; <paramref name="touched"/>
    /// hears the sink rate (m/s) the wheels met the ground with.
    /// </summary>
    public void RotorSetDown(Vector3 spot, Action<float> touched)
    {
        if (Root.GetComponent<LandingGear>() is { GearDown: false }) TapButton(FlightTouch.GearZone);
        bool down = false;
        float until = Time + 200f, still = 0f;
        var upwind = Vector2.Zero;
        // A mission ends on its completed flight; the practice field once it has stood still a while.
        while (Time < until && !Crashed && !MainController.FinalGameCompleteMission && still < 2f)
        {
            float sink = -ClimbRate;
            Step(down ? "stop" : "descend");
            if (!down && AnyWheelDown) { down = true; touched(sink); }
            if (down)
            {
                if (!InMission) still = Speed < 0.3f ? still + Dt : 0f;
                Stick(0f, 0f);
                Throttle(0f);
                Level();
                Brake(true);
                continue;
            }
            var s = RotorState(GroundUnder);
            float rate = s.WheelHeight > 12f ? HelicopterLaws.MaxSink : HelicopterLaws.GentleSink;
            // A wind holds the helicopter off the spot by what the speed law leaves short: the pilot
            // leans further the longer the spot stays off (in still air it stays put and nothing builds).
            var off = new Vector2(spot.X - Position.X, spot.Z - Position.Z);
            upwind = Vector2.Clamp(upwind + off * (0.3f * Dt), new Vector2(-10f), new Vector2(10f));
            Apply(HelicopterLaws.Hold(s, new HelicopterTarget(-1f, RotorVelocityTo(spot, 3f) + upwind, rate), Design.HoverThrottle));
            YawToward(Vector2.Zero);
        }
        Brake(false);
    }

    partial void FlyTutorialAsRotorcraft(MissionPlan plan, ref bool flown)
    {
        if (!Design.IsHelicopter) return;
        flown = true;
        var start = plan.Start;
        TakeOff(start);
        float height = start.Threshold.Y + CircuitHeight;
        Climb(height);
        var first = Host.Find(TutorialCourse.FirstGateName)!.Transform.Position;
        var second = Host.Find(TutorialCourse.SecondGateName)!.Transform.Position;
        Xunit.Assert.True(RotorFlyTo(first, height, 1f, "out", done: () => tutorial.tutorial_instruction >= 1), "the first gate is met on the way out");
        Xunit.Assert.True(RotorFlyTo(second, height, 1f, "back", done: () => tutorial.tutorial_instruction >= 2), "the second gate is met on the way back");
        // Over the runway the guide's last requests are answered high enough for a closed collective.
        var spot = Host.Find(CollisionScript.DestinationName)!.Transform.Position;
        var guide = Host.World.Scenes.FindComponent<tutorial>();
        float until = Time + 300f;
        while (Time < until && guide is { tutorial_step: < 7 })
            RotorHold("wait", Clear(height), RotorVelocityTo(spot, RotorCruise));
        Land(plan.Landing);
        // Sat on the box a moment longer: the guide books the landing.
        for (float t = 0f; t < 0.5f; t += Dt) Step("stopped");
    }

    /// <summary>
    /// One step of a dive into the ground ahead: the nose held 20° down; a helicopter's collective is
    /// lowered too, as its pilot would to go down, else it only sinks slowly onto a long slide.
    /// </summary>
    public void Dive()
    {
        Step("dive");
        Attitude(-20f, 0f);
        if (Design.IsHelicopter) Throttle(Design.HoverThrottle * 0.6f);
    }
}
