using System.Numerics;
using Quillby.Game.Content;
using Quillby.Game.Flight;
using Quillby.Game.Missions;
using Quillby.Game.Options;
using Quillby.Platform.Storage;
using Quillby.Game.Progress;
using Quillby.Game.SceneFlow;
using Quillby.Game.Tests.Missions;
using Quillby.Platform.Input;
using Xunit.Abstractions;

namespace Quillby.Game.Tests.Flight;

/// <summary>A helicopter flown through the player's stick, throttle slider and buttons, by its laws or by keys.</summary>
internal sealed class HelicopterFlight
{
    public const float FeetPerMinute = 196.85039f;
    public const float Knots = 1.9438444f;

    public readonly Pilot P;
    public readonly float GroundY;
    public readonly FlightTrace Trace = new();
    /// <summary>False in a mission scene, whose destination is a trigger volume too: there the mission's outcome says what was a crash.</summary>
    public bool StopOnContact = true;
    private readonly KeyStickRamp _keys = new();
    private bool _keysHeld;

    public HelicopterFlight(Pilot p)
    {
        P = p;
        GroundY = p.Height - p.Design.RideHeight;
    }

    /// <summary>The practice field, engine running, finger on the stick at its centre.</summary>
    public static HelicopterFlight OnThePracticeField(int index) => new(Pilot.OnPracticeField(index));

    /// <summary>The tutorial's runway as a new player first sees it, engine started.</summary>
    public static HelicopterFlight OnTheTutorialRunway(int index)
    {
        var f = MissionFixture.Boot(1, aircraft: index, tutorialValue: 0, scene: SceneNames.Tutorial);
        f.WaitLoaded();
        var p = new Pilot(f.Host, index);
        p.GrabStick();
        for (int i = 0; i < 10; i++) p.Step();
        Assert.True(p.StartEngine(), "the engine starts while the button is held");
        return new HelicopterFlight(p);
    }

    /// <summary>The last minute of the trace: where a failing flight went wrong.</summary>
    public string Tail
    {
        get
        {
            var lines = Trace.ToString().Split('\n');
            return string.Join('\n', lines[Math.Max(0, lines.Length - 60)..]);
        }
    }

    public AircraftDesign Design => P.Design;
    public float Hover => P.Design.HoverThrottle;
    public HelicopterState State => HelicopterState.Of(P.Body, Design.RideHeight, GroundY, P.AnyWheelDown);
    public float WheelHeight => State.WheelHeight;
    public float GroundKnots => new Vector2(P.Velocity.X, P.Velocity.Z).Length() * Knots;
    public float Fpm => P.ClimbRate * FeetPerMinute;

    public void Step(string phase)
    {
        P.Step();
        Trace.Log(P, phase);
    }

    /// <summary>Flies by a law for a time or until a condition holds; false if the time ran out first.</summary>
    public bool Fly(Func<HelicopterState, HelicopterControls> law, float seconds, string phase, Func<bool>? until = null)
    {
        float end = P.Time + seconds;
        while (P.Time < end && !(StopOnContact && P.Crashed))
        {
            var c = law(State);
            P.Stick(c.StickRight, c.StickForward);
            P.Throttle(c.Throttle);
            Step(phase);
            if (until != null && until()) return true;
        }
        return until == null;
    }

    /// <summary>Takes off on the laws and climbs to a height, then hovers there until settled.</summary>
    public void ClimbToHover(float height)
    {
        Assert.True(Fly(s => HelicopterLaws.TakeOff(s, height, Hover), 120f, "climb", () => MathF.Abs(WheelHeight - height) < 1f), $"climbs to {height} m\n{Tail}");
        Fly(s => HelicopterLaws.TakeOff(s, height, Hover), 15f, "settle");
        Assert.False(StopOnContact && P.Crashed, $"crash on the way up\n{Tail}");
    }

    /// <summary>A keyboard player's hands: the stick keys held toward a direction (zero: none), through the key ramp.</summary>
    public void Keys(Vector2 direction, string phase)
    {
        var v = _keys.Step(direction, Pilot.Dt);
        if (_keys.Held)
        {
            if (!_keysHeld) P.GrabStick();
            P.Stick(v.X, v.Y);
        }
        else if (_keysHeld) P.ReleaseStick();
        _keysHeld = _keys.Held;
        Step(phase);
    }

    public void KeysFor(Vector2 direction, float seconds, string phase)
    {
        float end = P.Time + seconds;
        while (P.Time < end && !P.Crashed) Keys(direction, phase);
    }
}

/// <summary>
/// The helicopters fly as helicopters: the throttle slider is the collective and lifts them straight
/// up, the stick tilts the rotor and sets the speed, and they hover hands off at their hover throttle.
/// </summary>
[Collection("Runtime")]
public sealed class HelicopterTests(ITestOutputHelper output)
{
    private static IEnumerable<int> Indices()
    {
        for (int i = 0; i < AircraftCatalogue.Count; i++)
            if (AircraftCatalogue.Get(i).IsHelicopter) yield return i;
    }

    public static TheoryData<int> Helicopters() => new(Indices());

    /// <summary>A throttle just past the hover setting, and full throttle.</summary>
    public static TheoryData<int, float> LiftOffThrottles()
    {
        var d = new TheoryData<int, float>();
        foreach (int i in Indices())
        {
            d.Add(i, AircraftCatalogue.Get(i).HoverThrottle + 0.05f);
            d.Add(i, 1f);
        }
        return d;
    }

    [Theory]
    [MemberData(nameof(LiftOffThrottles))]
    public void Past_the_hover_throttle_it_lifts_straight_up_from_the_runway(int index, float throttle)
    {
        var f = HelicopterFlight.OnThePracticeField(index);
        f.P.ReleaseStick();
        f.P.Throttle(throttle);
        float opened = f.P.Time, liftOff = float.NaN, tilt = 0f, drift = 0f;
        int handling = -1;
        var climb = new List<float>();
        while (f.P.Time < opened + 20f && !f.P.Crashed)
        {
            f.Step("lift");
            if (float.IsNaN(liftOff) && !f.P.AnyWheelDown) liftOff = f.P.Time - opened;
            if (!float.IsNaN(liftOff) && f.WheelHeight > 3f && handling < 0) handling = CollisionScript.controlChangeInOneVerticalPosition;
            tilt = MathF.Max(tilt, MathF.Max(MathF.Abs(f.P.Pitch), MathF.Abs(f.P.Bank)));
            drift = MathF.Max(drift, f.GroundKnots);
            if (f.P.Time > opened + 10f) climb.Add(f.Fpm);
        }
        output.WriteLine($"{f.Design.Name} at throttle {throttle:0.00}: lift-off {liftOff:0.0} s, climb {climb.Min():0}-{climb.Max():0} ft/min, tilt {tilt:0.0}°, drift {drift:0.0} kt");
        Assert.False(f.P.Crashed, $"crash\n{f.Tail}");
        Assert.True(liftOff <= 5f, $"lifts off within 5 s ({liftOff:0.0} s)\n{f.Tail}");
        Assert.True(tilt < 3f, $"rises level, tilting {tilt:0.0}°");
        Assert.True(drift < 5f, $"rises straight up, drifting {drift:0.0} kt");
        Assert.Equal(1, handling);
        if (throttle >= 1f) Assert.InRange(climb.Average(), 1000f, 2500f);
    }

    [Theory]
    [MemberData(nameof(Helicopters))]
    public void Hands_off_at_its_hover_throttle_it_holds_height_and_below_it_sinks(int index)
    {
        var f = HelicopterFlight.OnThePracticeField(index);
        f.ClimbToHover(40f);
        f.P.Throttle(f.Hover);
        f.P.ReleaseStick();
        float start = f.P.Time, from = f.P.Height, worstFpm = 0f, worstKnots = 0f;
        while (f.P.Time < start + 30f && !f.P.Crashed)
        {
            f.Step("hands off");
            if (f.P.Time > start + 3f)
            {
                worstFpm = MathF.Max(worstFpm, MathF.Abs(f.Fpm));
                worstKnots = MathF.Max(worstKnots, f.GroundKnots);
            }
        }
        output.WriteLine($"{f.Design.Name} hands off at {f.Hover:0.00}: climb or sink at most {worstFpm:0} ft/min, drift at most {worstKnots:0.0} kt, height {from:0.0} -> {f.P.Height:0.0} m");
        Assert.True(worstFpm <= 200f, $"holds height within 200 ft/min ({worstFpm:0})\n{f.Tail}");
        Assert.True(worstKnots < 5f, $"drifts under 5 kt ({worstKnots:0.0})\n{f.Tail}");
        // The rotor's downwash meets its drag-only "wing" steeply: no stall horn or STALL at a hover.
        Assert.Empty(f.P.Root.GetComponentsInChildren<StallWarner>(includeInactive: true));

        f.P.Throttle(f.Hover - 0.1f);
        for (float t = 0f; t < 8f; t += Pilot.Dt) f.Step("below");
        output.WriteLine($"{f.Design.Name} at {f.Hover - 0.1f:0.00}: {f.Fpm:0} ft/min");
        Assert.True(f.Fpm < -150f, $"below the hover throttle it sinks ({f.Fpm:0} ft/min)");
    }

    [Theory]
    [MemberData(nameof(Helicopters))]
    public void Just_below_the_hover_throttle_it_sinks_until_the_ground_cushion_holds_it(int index)
    {
        var f = HelicopterFlight.OnThePracticeField(index);
        f.ClimbToHover(40f);
        f.P.Throttle(f.Hover - 0.03f);
        f.P.ReleaseStick();
        float start = f.P.Time, sinkAloft = 0f;
        while (f.P.Time < start + 90f && !f.P.Crashed)
        {
            f.Step("sink");
            if (f.WheelHeight > 20f) sinkAloft = MathF.Min(sinkAloft, f.Fpm);
        }
        output.WriteLine($"{f.Design.Name} at {f.P.ThrottleSetting:0.000}: sinks at {-sinkAloft:0} ft/min aloft, floats {f.WheelHeight:0.0} m up at {f.Fpm:0} ft/min");
        Assert.False(f.P.Crashed);
        Assert.True(sinkAloft < -50f, $"sinks aloft ({sinkAloft:0} ft/min)");
        Assert.InRange(f.WheelHeight, 0.5f, 8f);
        Assert.True(MathF.Abs(f.Fpm) < 30f, $"held by the cushion ({f.Fpm:0} ft/min)\n{f.Tail}");
    }

    [Theory]
    [MemberData(nameof(Helicopters))]
    public void Stick_held_forward_speeds_it_up_and_let_go_it_levels_and_slows(int index)
    {
        var f = HelicopterFlight.OnThePracticeField(index);
        f.ClimbToHover(300f);
        f.P.Throttle(1f);
        f.P.Stick(0f, 1f);
        float start = f.P.Time, lowestPitch = 0f, fastest = 0f;
        while (f.P.Time < start + 90f && !f.P.Crashed)
        {
            f.Step("forward");
            lowestPitch = MathF.Min(lowestPitch, f.P.Pitch);
            fastest = MathF.Max(fastest, f.P.Knots);
        }
        float top = f.P.Knots;
        output.WriteLine($"{f.Design.Name} full throttle, stick forward: {top:0} kt after 90 s (fastest {fastest:0} kt), nose down to {lowestPitch:0}°, {f.Fpm:0} ft/min");
        Assert.False(f.P.Crashed, $"crash\n{f.Tail}");
        Assert.True(lowestPitch < -5f, "the nose goes down");
        Assert.InRange(top, 120f, 160f);

        f.P.Throttle(f.Hover);
        f.P.ReleaseStick();
        for (float t = 0f; t < 3f; t += Pilot.Dt) f.Step("level");
        Assert.True(MathF.Abs(f.P.Pitch) < 2f && MathF.Abs(f.P.Bank) < 2f, $"levelled: pitch {f.P.Pitch:0.0}°, bank {f.P.Bank:0.0}°");
        for (float t = 0f; t < 40f; t += Pilot.Dt) f.Step("slow");
        output.WriteLine($"{f.Design.Name} let go: {f.P.Knots:0} kt after 40 s");
        Assert.False(f.P.Crashed);
        Assert.True(f.P.Knots < top / 3f, $"slows toward the hover ({f.P.Knots:0} kt)");
    }

    public static TheoryData<int, float> SideStick()
    {
        var d = new TheoryData<int, float>();
        foreach (int i in Indices())
            foreach (float side in new[] { 0.5f, 1f, -1f })
                d.Add(i, side);
        return d;
    }

    /// <summary>
    /// With the turn assist, at speed the stick held to one side banks the helicopter to a bank that
    /// grows with the deflection (at most 30°) and the nose follows the turn; at the hover the same
    /// stick still tilts the rotor, and it drifts sideways as before.
    /// </summary>
    [Theory]
    [MemberData(nameof(SideStick))]
    public void With_the_turn_assist_a_side_stick_at_speed_banks_as_far_as_it_is_held_and_the_heading_follows(int index, float side)
    {
        using var settings = new SettingsScope(new Settings { TurnAssist = true });
        var f = HelicopterFlight.OnThePracticeField(index);
        var inputs = f.P.Root.GetComponent<FlightInputs>()!;
        f.ClimbToHover(300f);
        float h = f.P.Heading / 57.29578f;
        var ahead = new Vector2(MathF.Sin(h), MathF.Cos(h)) * 26f;
        f.Fly(s => HelicopterLaws.Hold(s, new HelicopterTarget(300f, ahead), f.Hover), 40f, "speed up");
        float forward = HelicopterLaws.Hold(f.State, new HelicopterTarget(300f, ahead), f.Hover).StickForward;
        float last = f.P.Heading, turned = 0f, most = 0f, settledLow = float.MaxValue, settledHigh = float.MinValue;
        for (float t = 0f; t < 10f && !f.P.Crashed; t += Pilot.Dt)
        {
            f.P.Stick(side, forward);
            f.P.Throttle(HelicopterLaws.Hold(f.State, new HelicopterTarget(300f, ahead), f.Hover).Throttle);
            f.Step("turn");
            turned += Pilot.Wrap(f.P.Heading - last);
            last = f.P.Heading;
            float bank = f.P.Bank * MathF.Sign(side);
            most = MathF.Max(most, bank);
            if (t > 6f) { settledLow = MathF.Min(settledLow, bank); settledHigh = MathF.Max(settledHigh, bank); }
        }
        output.WriteLine($"{f.Design.Name} stick {side:0.0} at {f.P.Knots:0} kt: bank settles {settledLow:0.0}..{settledHigh:0.0}° (most {most:0.0}°), turned {turned:0}° in 10 s");
        Assert.False(f.P.Crashed, $"crash\n{f.Tail}");
        Assert.True(most <= FlightInputs.RotorAssistMaxBank + 3f, $"banked to {most:0.0}°");
        float wanted = FlightInputs.RotorAssistMaxBank * MathF.Abs(side);
        Assert.InRange(settledLow, 0.6f * wanted, wanted + 2f);
        Assert.True(settledHigh - settledLow < 3f, $"the bank holds ({settledLow:0.0}..{settledHigh:0.0}°)");
        Assert.True(turned * MathF.Sign(side) > 2.5f * wanted, $"the heading follows the bank: {turned:0}°");

        // At the hover the assist stands aside: the stick tilts the rotor and the helicopter drifts that way.
        f.P.ReleaseStick();
        f.Fly(s => HelicopterLaws.TakeOff(s, 300f, f.Hover), 60f, "back to the hover");
        f.P.GrabStick();
        var start = f.P.Position;
        float rightX = f.P.Root.Transform.Right.X, rightZ = f.P.Root.Transform.Right.Z;
        bool assisted = false;
        for (float t = 0f; t < 3f; t += Pilot.Dt)
        {
            f.P.Stick(side, 0f);
            f.P.Throttle(f.Hover);
            f.Step("drift");
            assisted |= inputs.Assisting;
        }
        var moved = f.P.Position - start;
        float drift = (moved.X * rightX + moved.Z * rightZ) * MathF.Sign(side);
        output.WriteLine($"{f.Design.Name} at the hover, stick {side:0.0} for 3 s: drifted {drift:0.0} m that way");
        Assert.False(assisted, "no assist at the hover");
        Assert.True(drift > 0.5f, $"drifts sideways ({drift:0.0} m)");
    }

    [Theory]
    [MemberData(nameof(Helicopters))]
    public void At_the_hover_roll_and_yaw_answer_within_a_second(int index)
    {
        var f = HelicopterFlight.OnThePracticeField(index);
        f.ClimbToHover(40f);
        f.P.Throttle(f.Hover);
        float bank = f.P.Bank;
        for (float t = 0f; t < 1f; t += Pilot.Dt) { f.P.Stick(1f, 0f); f.Step("roll"); }
        float rolled = f.P.Bank - bank;
        f.Fly(s => HelicopterLaws.TakeOff(s, 40f, f.Hover), 15f, "settle");

        // Yaw at the hover is the tilt of modes 2 and 3 (in mode 1 the stick's sideways travel rolls in the air).
        MainController.SelectMode = 2;
        float heading = f.P.Heading;
        f.P.Host.World.Input.AccelerationX = -1f;
        for (float t = 0f; t < 1f; t += Pilot.Dt) f.Step("yaw");
        f.P.Host.World.Input.AccelerationX = 0f;
        float turned = Pilot.Wrap(f.P.Heading - heading);
        output.WriteLine($"{f.Design.Name} at the hover, one second of full stick right: bank {rolled:0.0}°; of full tilt: heading {turned:0.0}°");
        Assert.True(rolled > 3f, $"rolls right ({rolled:0.0}°)");
        Assert.True(turned > 3f, $"turns right ({turned:0.0}°)");
    }

    [Theory]
    [MemberData(nameof(Helicopters))]
    public void Below_lift_off_throttle_it_stands_still_on_the_brake(int index)
    {
        var f = HelicopterFlight.OnThePracticeField(index);
        f.P.Brake(true);
        f.P.Throttle(f.Hover - 0.05f);
        for (float t = 0f; t < 6f; t += Pilot.Dt) { f.Step("spool"); f.P.Brake(true); }
        var from = f.P.Position;
        float fastest = 0f;
        for (float t = 0f; t < 10f; t += Pilot.Dt) { f.Step("hold"); f.P.Brake(true); fastest = MathF.Max(fastest, f.P.Speed); }
        float moved = Vector3.Distance(from, f.P.Position);
        Assert.True(f.P.MainsDown, "still on its wheels");
        Assert.True(moved < 0.1f && fastest < 0.1f, $"creeps {moved:0.00} m, at up to {fastest:0.00} m/s\n{f.Tail}");
    }

    [Theory]
    [MemberData(nameof(Helicopters))]
    public void It_comes_down_vertically_and_stops_on_the_destination(int index)
    {
        var f = MissionFixture.Boot(1, aircraft: index);
        f.WaitLoaded();
        var p = new Pilot(f.Host, index);
        p.GrabStick();
        for (int i = 0; i < 10; i++) p.Step();
        Assert.True(p.StartEngine());
        var h = new HelicopterFlight(p) { StopOnContact = false };
        var spot = f.Host.Find(CollisionScript.DestinationName)!.Transform.Position;
        var target = new Vector2(spot.X, spot.Z);
        h.ClimbToHover(60f);
        Assert.True(h.Fly(s => HelicopterLaws.FlyTo(s, target, 40f, 60f, h.Hover), 600f, "cruise",
            () => Vector2.Distance(new Vector2(p.Position.X, p.Position.Z), target) < 2f && h.GroundKnots < 2f), $"reaches the destination\n{h.Tail}");
        float touchdown = float.NaN;
        Assert.True(h.Fly(s => HelicopterLaws.Land(s, h.Hover), 180f, "land", () =>
        {
            if (float.IsNaN(touchdown) && p.AnyWheelDown) touchdown = h.Fpm;
            return MainController.FinalGameCompleteMission || MainController.GameOverMission;
        }), $"the flight ends\n{h.Tail}");
        output.WriteLine($"{p.Design.Name} touched down at {touchdown:0} ft/min, {Vector2.Distance(new Vector2(p.Position.X, p.Position.Z), target):0.0} m from the spot");
        Assert.False(MainController.GameOverMission, $"a landing, not a crash\n{h.Tail}");
        Assert.True(touchdown > -300f, $"touches down under 300 ft/min ({touchdown:0})");
        Assert.True(MainController.FinalGameCompleteMission, "the mission completes");
    }

    public enum OpenLoop
    {
        /// <summary>Full throttle, the stick never touched, for a minute.</summary>
        HandsOff,
        /// <summary>The same, the stick held fully back for 2 s from 2 s after lift-off.</summary>
        PullAfterLiftOff,
        /// <summary>At 300 m, the stick held fully forward for 2 s, then let go for a minute.</summary>
        PushAtHeight,
    }

    public static TheoryData<int, bool, OpenLoop> OpenLoopCases()
    {
        var d = new TheoryData<int, bool, OpenLoop>();
        foreach (int i in Indices())
            foreach (bool tutorial in new[] { false, true })
                foreach (var c in Enum.GetValues<OpenLoop>())
                    d.Add(i, tutorial, c);
        return d;
    }

    [Theory]
    [MemberData(nameof(OpenLoopCases))]
    public void Open_loop_keyboard_inputs_never_crash_it(int index, bool tutorialRunway, OpenLoop inputs)
    {
        var f = tutorialRunway ? HelicopterFlight.OnTheTutorialRunway(index) : HelicopterFlight.OnThePracticeField(index);
        f.P.ReleaseStick();
        if (inputs == OpenLoop.PushAtHeight)
        {
            f.P.GrabStick();
            f.ClimbToHover(300f);
            f.P.ReleaseStick();
            f.Step("let go");
            f.KeysFor(new Vector2(0f, 1f), 2f, "push");
        }
        else
        {
            f.P.Throttle(1f);
            float liftOff = float.NaN;
            while (float.IsNaN(liftOff) && f.P.Time < 20f) { f.Keys(Vector2.Zero, "lift"); if (!f.P.AnyWheelDown) liftOff = f.P.Time; }
            if (inputs == OpenLoop.PullAfterLiftOff)
            {
                f.KeysFor(Vector2.Zero, 2f, "climb");
                f.KeysFor(new Vector2(0f, -1f), 2f, "pull");
            }
        }
        f.KeysFor(Vector2.Zero, 60f, "hands off");
        output.WriteLine($"{f.Design.Name} {(tutorialRunway ? "tutorial runway" : "practice field")} {inputs}: {(f.P.Crashed ? "crashed on " + f.P.Crash.First : "flying")}, height {f.WheelHeight:0} m, {f.P.Knots:0} kt, pitch {f.P.Pitch:0}°, bank {f.P.Bank:0}°");
        Assert.False(f.P.Crashed, $"crash on {f.P.Crash.First}\n{f.Tail}");
    }
}
