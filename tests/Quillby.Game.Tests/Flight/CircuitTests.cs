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

    private readonly StringBuilder _trace = new();
    private float _nextLog;

    private void Log(Autopilot p, string phase, bool force = false)
    {
        if (!force && p.Time < _nextLog) return;
        _nextLog = p.Time + 1f;
        _trace.AppendLine($"{p.Time,6:0.0}s {phase,-8} z {p.Position.Z,7:0} x {p.Position.X,6:0} h {p.Height,6:0.0} kt {p.Knots,4:0} vs {p.ClimbRate,5:0.0} " +
            $"pitch {p.Pitch,5:0.0} bank {p.Bank,4:0} hdg {p.Heading,5:0} thr {p.ThrottleSetting:0.00}/{p.SpeedTarget * 1.94f:0} stick {p.StickRight,5:0.00} {p.StickForward,5:0.00} wheels {(p.WheelLeft.IsGrounded ? "L" : "-")}{(p.SteerWheel.IsGrounded ? "S" : "-")}{(p.WheelRight.IsGrounded ? "R" : "-")}");
    }

    /// <summary>Set to see the whole flight in the test output even when it goes well.</summary>
    private static readonly bool TraceEveryFlight = false;

    private bool _passed;

    /// <summary>The flight's trace goes to the output when something failed.</summary>
    private void Dump()
    {
        if (!_passed || TraceEveryFlight) output.WriteLine(_trace.ToString());
        _trace.Clear();
    }

    /// <summary>Boots the field, grabs the stick and starts the engine.</summary>
    private static Autopilot Prepare(int index)
    {
        var host = TestFlightSceneTests.Boot(index);
        var p = new Autopilot(host, index);
        p.GrabStick();
        for (int i = 0; i < 10; i++) p.Step();
        Assert.True(p.StartEngine(), "the engine starts while the button is held");
        return p;
    }

    private sealed record TakeOff(float Distance, float Knots);

    /// <summary>Full throttle, keep straight, rotate, and climb away until the wheels leave the runway.</summary>
    private TakeOff FlyTakeOff(Autopilot p)
    {
        float rotate = p.BookStall * 1.15f;
        var start = p.Position;
        p.Throttle(1f);
        string phase = "roll";
        float until = p.Time + 120f;
        while (p.Time < until && !p.Crashed)
        {
            p.Step();
            Log(p, phase);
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
                    Log(p, "airborne", true);
                    return new TakeOff(Vector3.Distance(p.Position, start), p.Knots);
                }
            }
        }
        Dump();
        Assert.Fail($"{p.Design.Name} did not leave the ground (crash: {p.Crash.First})");
        return null!;
    }

    /// <summary>Climbs to a height holding a safe speed, tapping the gear up on the way.</summary>
    private void Climb(Autopilot p, float height, float trackX, float trackHeading, bool gearUp)
    {
        bool tapped = !gearUp;
        float until = p.Time + 120f;
        while (!p.Crashed && p.Height < height - 3f && p.Time < until)
        {
            p.Step();
            Log(p, "climb");
            float vs = MathF.Min(p.ClimbRateFor(p.BookStall * 1.3f), (height + 5f - p.Height) * 0.25f);
            p.Attitude(p.PitchFor(vs), p.TrackBank(trackX, trackHeading));
            if (!tapped && p.Height > 25f) { p.TapButton(FlightTouch.GearZone); tapped = true; }
        }
    }

    [Theory]
    [MemberData(nameof(Indices))]
    public void Takes_off_flies_a_half_circuit_and_lands_on_the_runway(int index)
    {
        var p = Prepare(index);
        var gear = p.Root.GetComponent<LandingGear>()!;
        try
        {
            var takeOff = FlyTakeOff(p);
            Climb(p, CircuitHeight, 0f, 0f, gearUp: true);
            Assert.False(p.Crashed, "crash in the climb");
            Assert.True(p.Height > CircuitHeight - 5f, "climbs to circuit height");
            Assert.False(gear.GearDown);
            Assert.False(p.WheelLeft.Enabled);

            float cruise = p.BookStall * 1.5f;
            float turnRadius = cruise * cruise / (9.81f * MathF.Tan(25f * MathF.PI / 180f));
            float glide = (CircuitHeight - p.Design.RideHeight) / MathF.Tan(GlideDegrees * MathF.PI / 180f);
            float turnAt = AimZ + glide + 2000f + 2f * turnRadius;

            // Outbound, level at circuit height, on a line offset to the left so that the half turn
            // to the right ends on the runway's line.
            float until = p.Time + 400f;
            while (!p.Crashed && p.Position.Z < turnAt && p.Time < until)
            {
                p.Step();
                Log(p, "out");
                p.HoldSpeed(cruise);
                p.Attitude(p.PitchFor(p.HoldHeight(CircuitHeight)), p.TrackBank(-2f * turnRadius, 0f));
            }

            // The half turn, to the right.
            float turned = 0f, last = p.Heading;
            until = p.Time + 200f;
            while (!p.Crashed && turned < 170f && p.Time < until)
            {
                p.Step();
                Log(p, "turn");
                turned += Autopilot.Wrap(p.Heading - last);
                last = p.Heading;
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
                p.Step();
                Log(p, "back");
                float toGo = p.Position.Z - AimZ - glide;
                p.HoldSpeed(toGo < 1500f ? approach : cruise);
                p.Attitude(p.PitchFor(p.HoldHeight(CircuitHeight)), p.TrackBank(0f, 180f));
                if (!gearDown && toGo < 800f) { p.TapButton(FlightTouch.GearZone); gearDown = true; }
            }
            Assert.True(gear.GearDown && p.WheelLeft.Enabled, "gear down before the glide");

            // The glide to the aim point, a flare and the touchdown.
            var horn = p.Host.Find("WingRight")!.GetComponent<StallWarner>()!;
            bool hornOnFinal = false;
            bool flare = false;
            until = p.Time + 200f;
            while (!p.Crashed && !p.MainsDown && p.Time < until)
            {
                p.Step();
                Log(p, flare ? "flare" : "glide");
                if (!flare && horn.StallWarnerSource is { IsPlaying: true }) hornOnFinal = true;
                float wheels = p.WheelHeight;
                float path = p.Design.RideHeight + (p.Position.Z - AimZ) * MathF.Tan(GlideDegrees * MathF.PI / 180f);
                if (wheels < p.FlareHeight) flare = true;
                float vs;
                if (!flare)
                {
                    vs = -p.Speed * MathF.Sin(GlideDegrees * MathF.PI / 180f) + (path - p.Height) * 0.3f;
                    p.HoldSpeed(approach);
                }
                else
                {
                    vs = -(0.4f + wheels * 0.35f);
                    p.Throttle(0f);
                }
                p.Attitude(p.PitchFor(vs, maxPitch: 14f), p.TrackBank(0f, 180f, maxBank: flare ? 5f : 15f));
            }
            Log(p, "touch", true);
            Assert.False(p.Crashed, "crash before touchdown");
            Assert.False(hornOnFinal, "no stall horn on the approach");
            float touchZ = p.Position.Z, touchX = p.Position.X, touchSink = p.ClimbRate;

            // Roll out: idle, nose down, brake, keep to the centre line.
            p.Throttle(0f);
            float hold = p.Pitch;
            float stopped = 0f, onGround = 0f;
            until = p.Time + 120f;
            while (!p.Crashed && p.Time < until && stopped < 2f)
            {
                p.Step();
                Log(p, "rollout");
                hold = MathF.Max(0f, hold - 2f * Autopilot.Dt);
                if (p.AllWheelsDown)
                {
                    // A tail wheel stays down with the stick held back; a nose wheel needs no help.
                    if (p.Design.Gear == GearLayout.TailWheel) p.Attitude(0f, 0f);
                    p.Stick(p.SteerInput(0f, 180f), p.Design.Gear == GearLayout.TailWheel ? p.StickForward : 0f);
                    onGround += Autopilot.Dt;
                    if (onGround > 0.5f) p.Brake(true);
                }
                else p.Attitude(hold, 0f, 0.5f);
                stopped = p.Speed < 0.3f ? stopped + Autopilot.Dt : 0f;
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
        p.Host.RunSeconds(2f, Autopilot.Dt);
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
        FlyTakeOff(p);
        const float height = 150f;
        Climb(p, height, 0f, 0f, gearUp: true);
        Assert.False(p.Crashed, "crash in the climb");

        p.Throttle(1f);
        float settled = 0f, last = p.Speed, lastAt = p.Time;
        float until = p.Time + 180f;
        while (!p.Crashed && p.Time < until && settled < 8f)
        {
            p.Step();
            Log(p, "level");
            p.Attitude(p.PitchFor(p.HoldHeight(height)), p.TrackBank(0f, 0f));
            if (p.Time - lastAt >= 2f)
            {
                // Settled when the speed changes by less than 0.05 m/s over two seconds, four times in a row.
                settled = MathF.Abs(p.Speed - last) < 0.05f && MathF.Abs(p.Height - height) < 3f ? settled + 2f : 0f;
                last = p.Speed;
                lastAt = p.Time;
            }
        }
        Assert.False(p.Crashed, "crash at full throttle");
        float level = p.Knots;
        Log(p, "top", true);

        p.Throttle(0f);
        // The stall speed is the slowest at which the height was still held.
        var horn = p.Host.Find("WingRight")!.GetComponent<StallWarner>()!;
        float hornAt = float.NaN;
        float stall = float.NaN;
        until = p.Time + 180f;
        while (!p.Crashed && p.Time < until)
        {
            p.Step();
            Log(p, "slow");
            p.Attitude(p.PitchFor(p.HoldHeight(height), maxPitch: 25f, buildUp: 0.6f), p.TrackBank(0f, 0f));
            if (MathF.Abs(p.Height - height) < 3f && !(p.Knots >= stall)) stall = p.Knots;
            if (float.IsNaN(hornAt) && horn.StallWarnerSource is { IsPlaying: true }) hornAt = p.Knots;
            if (p.Height < height - 10f) break;
        }
        output.WriteLine($"stall horn from {hornAt:0} kt");
        Assert.True(hornAt >= stall, $"the stall horn sounds before the stall ({hornAt:0} kt, stall {stall:0} kt)");
        Log(p, "stall", true);
        Assert.False(float.IsNaN(stall), "the aircraft stalls at idle");
        return (level, stall);
    }

    private void Record(int index, AircraftDesign s, TakeOff takeOff, float level, float stall)
    {
        string row = $"{s.Name,-18} {takeOff.Distance,10:0} {takeOff.Knots,10:0} {level,10:0} {stall,10:0}";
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
