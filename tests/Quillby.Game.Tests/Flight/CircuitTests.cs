using System.Numerics;
using System.Text;
using Quillby.Game.Content;
using Quillby.Game.Flight;
using Quillby.Game.Progress;
using Quillby.Game.Tests.Content;
using Xunit.Abstractions;

namespace Quillby.Game.Tests.Flight;

/// <summary>
/// Every aircraft of the hangar flown by hand on the practice field: engine start, take-off,
/// a climb to 100 m, gear up, a half turn, the way back, gear down, a landing on the runway
/// and a stop on both main wheels. A second flight measures the top speed in level flight and
/// the speed at which the wing can no longer hold the aircraft up.
/// </summary>
[Collection("Runtime")]
public sealed class CircuitTests(ITestOutputHelper output)
{
    private const float CircuitHeight = 100f;
    private const float GlideDegrees = 3f;
    /// <summary>Where the wheels should meet the runway, landing southward.</summary>
    private const float AimZ = 1250f;

    public static TheoryData<int> Indices() => AircraftLookTests.Indices();

    private static readonly SortedDictionary<int, string> Table = new();

    private readonly FlightTrace _trace = new();

    private void Log(Pilot p, string phase, bool force = false) => _trace.Log(p, phase, force);

    /// <summary>Set to see the whole flight in the test output even when it goes well.</summary>
    private static readonly bool TraceEveryFlight = false;

    private bool _passed;

    /// <summary>The flight's trace goes to the output when something failed.</summary>
    private void Dump()
    {
        if (!_passed || TraceEveryFlight) output.WriteLine(_trace.ToString());
        _trace.Clear();
    }

    private Pilot Prepare(int index) => Pilot.OnPracticeField(index, _trace);

    [Theory]
    [MemberData(nameof(Indices))]
    public void Takes_off_flies_a_half_circuit_and_lands_on_the_runway(int index)
    {
        var p = Prepare(index);
        var gear = p.Root.GetComponent<LandingGear>()!;
        try
        {
            var takeOff = p.TakeOff(Vector3.Zero, 0f);
            p.Climb(CircuitHeight, Vector3.Zero, 0f);
            Assert.False(p.Crashed, "crash in the climb");
            Assert.True(p.Height > CircuitHeight - 5f, "climbs to circuit height");
            Assert.False(gear.GearDown);
            Assert.False(p.WheelLeft.Enabled);

            // A helicopter flies the circuit at its cruise over the ground, turning as a 25° bank would.
            bool rotor = p.Design.IsHelicopter;
            float cruise = rotor ? Pilot.RotorCruise : p.BookStall * 1.5f;
            float turnRadius = cruise * cruise / (9.81f * MathF.Tan(25f * MathF.PI / 180f));
            float turnRate = cruise / turnRadius * 57.29578f;
            float glide = (CircuitHeight - p.Design.RideHeight) / MathF.Tan(GlideDegrees * MathF.PI / 180f);
            float turnAt = AimZ + glide + 2000f + 2f * turnRadius;

            // Outbound, level at circuit height, on a line offset to the left so that the half turn
            // to the right ends on the runway's line.
            float until = p.Time + 400f;
            while (!p.Crashed && p.Position.Z < turnAt && p.Time < until)
            {
                if (rotor) { p.RotorAlong("out", new Vector3(-2f * turnRadius, 0f, 0f), 0f, cruise, CircuitHeight); continue; }
                p.Step("out");
                p.HoldSpeed(cruise);
                p.Attitude(p.PitchFor(p.HoldHeight(CircuitHeight)), p.TrackBank(-2f * turnRadius, 0f));
            }

            // The half turn, to the right.
            float turned = 0f, last = p.Heading;
            until = p.Time + 200f;
            while (!p.Crashed && turned < 170f && p.Time < until)
            {
                if (rotor) p.RotorTurn("turn", cruise, turnRate, CircuitHeight);
                else p.Step("turn");
                turned += Pilot.Wrap(p.Heading - last);
                last = p.Heading;
                if (rotor) continue;
                p.HoldSpeed(cruise);
                p.Attitude(p.PitchFor(p.HoldHeight(CircuitHeight)), 25f);
            }
            Assert.False(p.Crashed, "crash in the turn");
            Assert.True(turned >= 170f, "the half turn");

            // Back along the runway's line, southward; gear down before the glide.
            float approach = p.BookStall * 1.3f;
            bool gearDown = false;
            until = p.Time + 400f;
            while (!p.Crashed && p.Position.Z - AimZ > glide && p.Time < until)
            {
                if (rotor) p.RotorAlong("back", Vector3.Zero, 180f, cruise, CircuitHeight);
                else p.Step("back");
                float toGo = p.Position.Z - AimZ - glide;
                if (!rotor)
                {
                    p.HoldSpeed(toGo < 1500f ? approach : cruise);
                    p.Attitude(p.PitchFor(p.HoldHeight(CircuitHeight)), p.TrackBank(0f, 180f));
                }
                if (!gearDown && toGo < 800f) { p.TapButton(FlightTouch.GearZone); gearDown = true; }
            }
            Assert.True(gear.GearDown && p.WheelLeft.Enabled, "gear down before the glide");

            // The glide to the aim point, a flare and the touchdown.
            var horn = p.Host.Find("WingRight")!.GetComponent<StallWarner>()!;
            bool hornOnFinal = false;
            float touchSink = float.NaN;
            if (rotor)
            {
                // A helicopter's glide is the approach to a hover over the aim point and a vertical descent onto it.
                var aim = new Vector3(0f, 0f, AimZ);
                Assert.True(p.RotorFlyTo(aim, CircuitHeight, 1.5f, "approach", cruise, 200f), "over the aim point");
                p.RotorSetDown(aim, sink => touchSink = -sink);
            }
            else p.Glide(new Vector3(0f, 0f, AimZ), 180f, 0f, approach, () => hornOnFinal = horn.StallWarnerSource is { IsPlaying: true });
            Log(p, "touch", true);
            Assert.False(p.Crashed, "crash before touchdown");
            Assert.False(hornOnFinal, "no stall horn on the approach");
            float touchZ = p.Position.Z, touchX = p.Position.X;
            if (!rotor) touchSink = p.ClimbRate;

            // Roll out: idle, nose down, brake, keep to the centre line.
            p.Throttle(0f);
            float hold = p.Pitch;
            float stopped = 0f, onGround = 0f;
            until = p.Time + 120f;
            while (!p.Crashed && p.Time < until && stopped < 2f)
            {
                p.Step("rollout");
                hold = MathF.Max(0f, hold - 2f * Pilot.Dt);
                if (p.AllWheelsDown)
                {
                    // A tail wheel stays down with the stick held back; a nose wheel needs no help.
                    if (p.Design.Gear == GearLayout.TailWheel) p.Attitude(0f, 0f);
                    p.Stick(p.SteerInput(0f, 180f), p.Design.Gear == GearLayout.TailWheel ? p.StickForward : 0f);
                    onGround += Pilot.Dt;
                    if (onGround > 0.5f) p.Brake(true);
                }
                else p.Attitude(hold, 0f, 0.5f);
                stopped = p.Speed < 0.3f ? stopped + Pilot.Dt : 0f;
            }
            Log(p, "stopped", true);
            p.Brake(false);
            Assert.False(p.Crashed, $"crash on the runway: {p.Crash.First}");
            Assert.True(stopped >= 2f, "comes to a stop");
            Assert.True(p.MainsDown, "at rest on both main wheels");
            Assert.True(MainController.LandingBreak, "the game sees the aircraft on its main wheels");
            Assert.True(TestFlightScene.OnRunway(p.Position), $"stopped on the runway at {p.Position}");
            Assert.True(TestFlightScene.OnRunway(new Vector3(touchX, 0f, touchZ)), "touched down on the runway");
            Assert.True(touchSink > -3f, $"a soft touchdown: {touchSink:0.0} m/s");
            output.WriteLine($"{p.Design.Name}: take-off {takeOff.Distance:0} m, lift-off {takeOff.Knots:0} kt, " +
                $"touchdown at z {touchZ:0} x {touchX:0.0} sinking {-touchSink:0.0} m/s, stop at z {p.Position.Z:0}");
            if (TraceEveryFlight) output.WriteLine(_trace.ToString());
            _trace.Clear();

            if (rotor)
            {
                // No wing to stall: it lifts straight up, hovers hands off, and its speed range runs from
                // the hover to a level speed well past the handbook's slowest.
                var (top, drift) = MeasureRotorSpeeds(index);
                RecordRotor(index, p.Design, takeOff, top, drift);
                Assert.True(takeOff.Distance < 2f && takeOff.Knots < 5f, $"lifts off straight up: {takeOff.Distance:0.0} m, {takeOff.Knots:0} kt");
                Assert.True(drift < 5f, $"hovers hands off at its hover throttle, drifting {drift:0.0} kt");
                Assert.True(top > p.Design.StallKnots * 1.8f, "a useful speed range");
                _passed = true;
                return;
            }
            var (level, stall) = MeasureSpeeds(index);
            Record(index, p.Design, takeOff, level, stall);
            Assert.InRange(stall, p.Design.StallKnots * 0.7f, p.Design.StallKnots * 1.2f);
            Assert.True(takeOff.Knots > stall, "lifts off above the stall");
            Assert.True(level > stall * 1.8f, "a useful speed range");
            _passed = true;
        }
        finally
        {
            Dump();
        }
    }

    [Fact]
    public void A_belly_landing_is_seen_as_a_crash()
    {
        var p = Prepare(8);
        // Dropped from just clear of the runway: the gear will not fold under a standing aircraft.
        p.Root.Transform.Position += new Vector3(0f, 3f, 0f);
        p.Body.Velocity = Vector3.Zero;
        p.TapButton(FlightTouch.GearZone);
        p.Host.RunSeconds(2f, Pilot.Dt);
        Assert.True(p.Crashed, "the body rests on the ground with the gear up");
        Assert.Equal("Terrain", p.Crash.First);
    }

    /// <summary>
    /// A second flight: climb away, hold height at full throttle until the speed settles (the top
    /// speed in level flight), then close the throttle and keep holding height until the wing can no
    /// longer do it (the stall). Both in knots.
    /// </summary>
    private (float Level, float Stall) MeasureSpeeds(int index)
    {
        var p = Prepare(index);
        p.TakeOff(Vector3.Zero, 0f);
        const float height = 150f;
        p.Climb(height, Vector3.Zero, 0f);
        Assert.False(p.Crashed, "crash in the climb");
        float level = p.SettleLevel(height, 1f, "level", 180f);
        Assert.False(p.Crashed, "crash at full throttle");
        Log(p, "top", true);
        var (stall, hornAt) = p.SlowToStall();
        output.WriteLine($"stall horn from {hornAt:0} kt");
        Assert.True(hornAt >= stall, $"the stall horn sounds before the stall ({hornAt:0} kt, stall {stall:0} kt)");
        Assert.False(float.IsNaN(stall), "the aircraft stalls at idle");
        return (level, stall);
    }

    /// <summary>
    /// A helicopter's second flight: up to a hover, hands off at its hover throttle for 20 s (the drift, in
    /// knots), then the stick held forward with the collective holding height until the speed settles.
    /// </summary>
    private (float Level, float Drift) MeasureRotorSpeeds(int index)
    {
        var p = Prepare(index);
        p.TakeOff(Vector3.Zero, 0f);
        const float height = 150f;
        p.Climb(height, Vector3.Zero, 0f, gearUp: false);
        for (float t = 0f; t < 10f; t += Pilot.Dt) p.RotorAlong("settle", Vector3.Zero, 0f, 0f, height);
        p.Throttle(p.Design.HoverThrottle);
        p.ReleaseStick();
        float drift = 0f;
        for (float t = 0f; t < 20f && !p.Crashed; t += Pilot.Dt)
        {
            p.Step("hover");
            if (t > 3f) drift = MathF.Max(drift, new Vector2(p.Velocity.X, p.Velocity.Z).Length() * 1.9438444f);
        }
        p.GrabStick();
        for (float t = 0f; t < 90f && !p.Crashed; t += Pilot.Dt)
        {
            p.Step("level");
            var s = p.RotorState(0f);
            p.Stick(0f, 1f);
            p.Throttle(HelicopterLaws.Collective(s, p.HoldHeight(height), p.Design.HoverThrottle));
        }
        Assert.False(p.Crashed, "crash in the level run");
        Log(p, "top", true);
        return (p.Knots, drift);
    }

    private void RecordRotor(int index, AircraftDesign s, Pilot.TakeOffRun takeOff, float level, float drift) =>
        Record(index, s, takeOff, level, float.NaN, $" hover {s.HoverThrottle:0.00}, drift {drift:0.0} kt");

    private void Record(int index, AircraftDesign s, Pilot.TakeOffRun takeOff, float level, float stall, string extra = "")
    {
        string row = $"{s.Name,-18} {takeOff.Distance,10:0} {takeOff.Knots,10:0} {level,10:0} {stall,10:0}{extra}";
        output.WriteLine(row);
        lock (Table)
        {
            Table[index] = row;
            var text = new StringBuilder();
            text.AppendLine($"{"Aircraft",-18} {"Take-off m",10} {"Lift-off kt",10} {"Level kt",10} {"Stall kt",10}");
            foreach (var r in Table.Values) text.AppendLine(r);
            File.WriteAllText(Path.Combine(AppContext.BaseDirectory, "flight-table.txt"), text.ToString());
        }
    }
}
