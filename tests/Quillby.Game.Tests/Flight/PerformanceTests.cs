using System.Numerics;
using System.Text;
using Quillby.Game.Content;
using Quillby.Game.Flight;
using Xunit.Abstractions;

namespace Quillby.Game.Tests.Flight;

/// <summary>What one aircraft does on the practice field, flown by hand with the real flight model.</summary>
internal sealed record Performance(
    string Name,
    // Take-off run at full throttle, metres, and the speed the wheels leave at, knots.
    float TakeOffRun, float LiftOffKnots,
    // Mean acceleration of the take-off run, m/s².
    float TakeOffAcceleration,
    // Best level speed at full throttle, knots.
    float LevelKnots,
    // Level speed at the cruise throttle, knots.
    float CruiseKnots,
    // Largest climb or sink over a minute hands off at the cruise throttle, feet per minute.
    float HandsOffFpm,
    // Largest roll and pitch rates under full stick at twice the book's stall speed, degrees per second.
    float RollRate, float PitchRate,
    // Slowest speed holding height, knots.
    float StallKnots,
    // Braking distance at idle from just below the rotation speed, metres.
    float StopDistance,
    // A helicopter's hover throttle and its largest drift over half a minute hands off there, knots.
    float HoverThrottle = float.NaN, float HoverDriftKnots = float.NaN)
{
    public const string Header = "Aircraft            Run m  Lift-off  Accel  Level kt  Cruise kt  Hands-off fpm  Roll °/s  Pitch °/s  Stall kt  Stop m  Hover thr  Drift kt";

    public string Row =>
        $"{Name,-18} {TakeOffRun,6:0} {LiftOffKnots,9:0} {F(TakeOffAcceleration, "0.00"),6} {LevelKnots,9:0} {F(CruiseKnots),10} {HandsOffFpm,14:0} {RollRate,9:0} {PitchRate,10:0} {F(StallKnots),9} {F(StopDistance),7} {F(HoverThrottle, "0.00"),10} {F(HoverDriftKnots, "0.0"),9}";

    // What a type does not have (a helicopter's stall, an aeroplane's hover) shows as a dash.
    private static string F(float v, string format = "0") => float.IsNaN(v) ? "-" : v.ToString(format, System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>
/// Measures each aircraft of the hangar as a test pilot would (take-off run, best level speed,
/// hands-off trim, roll and pitch rates, stall, braking) and checks it against its class. The table
/// goes to the output and to performance-table.txt beside the test assembly.
/// </summary>
[Collection("Runtime")]
public sealed class PerformanceTests(ITestOutputHelper output)
{
    private const float TestHeight = 300f;
    private const float FeetPerMinute = 196.85039f;

    public static TheoryData<int> Indices() => CircuitTests.Indices();

    // The class ranges: best level speed, stall speed (knots) and take-off run (metres).
    private sealed record ClassRange(string Class, float LevelMin, float LevelMax, float StallMin, float StallMax, float RunMin, float RunMax);

    private static readonly ClassRange LightSingle = new("light single", 100f, 140f, 38f, 50f, 150f, 350f);
    private static readonly ClassRange Helicopter = new("helicopter", 120f, 160f, float.NaN, float.NaN, 0f, 1f);
    private static readonly ClassRange LightTwin = new("light twin", 180f, 210f, 60f, 75f, 350f, 600f);
    private static readonly ClassRange Jet = new("jet", 250f, 330f, 85f, 110f, 800f, 1800f);
    private static readonly ClassRange StrikeJet = new("strike jet", 320f, 380f, 95f, 120f, 900f, 1800f);

    private static readonly string[] Airliners = ["BAC 111", "Fokker 100", "Boeing 737NG"];
    private static readonly string[] LightSingles = ["Cessna A150", "Katana DA20"];

    private static ClassRange ClassOf(AircraftDesign s) => s.Name switch
    {
        "Cessna A150" or "Katana DA20" => LightSingle,
        "Sikorsky S61N" or "UH-60 Black Hawk" => Helicopter,
        "Beech Baron" => LightTwin,
        "Buccaneer" => StrikeJet,
        _ => Jet,
    };

    private static readonly Dictionary<int, Performance> Measured = new();

    /// <summary>Set to see every measuring flight in the test output.</summary>
    private static readonly bool TraceEveryFlight = false;

    // One aircraft's figures, measured once per test run.
    internal static Performance Get(int index, ITestOutputHelper? output = null)
    {
        lock (Measured)
        {
            if (Measured.TryGetValue(index, out var known)) return known;
            var trace = new FlightTrace();
            try
            {
                var perf = Measure(index, trace);
                Measured[index] = perf;
                WriteTable();
                if (TraceEveryFlight) output?.WriteLine(trace.ToString());
                return perf;
            }
            catch
            {
                output?.WriteLine(trace.ToString());
                throw;
            }
        }
    }

    private static void WriteTable()
    {
        var text = new StringBuilder();
        text.AppendLine(Performance.Header);
        for (int i = 0; i < AircraftCatalogue.Count; i++)
            if (Measured.TryGetValue(i, out var m)) text.AppendLine(m.Row);
        File.WriteAllText(Path.Combine(AppContext.BaseDirectory, "performance-table.txt"), text.ToString());
    }

    private static Performance Measure(int index, FlightTrace trace)
    {
        if (AircraftCatalogue.Get(index).IsHelicopter) return MeasureHelicopter(index);
        var p = Pilot.OnPracticeField(index, trace);
        var takeOff = p.TakeOff(Vector3.Zero, 0f);
        float accel = p.Speed * p.Speed / (2f * MathF.Max(1f, takeOff.Distance));
        p.Climb(TestHeight, Vector3.Zero, 0f);
        Assert.False(p.Crashed, "crash in the climb");

        float level = p.SettleLevel(TestHeight, 1f, "level");
        Assert.False(p.Crashed, "crash at full throttle");
        float cruise = p.SettleLevel(TestHeight, p.Design.CruiseThrottle, "cruise");
        Assert.False(p.Crashed, "crash at cruise");

        // Hands off: the stick's release levels the aircraft and holds it there.
        p.ReleaseStick();
        float handsOff = 0f;
        float released = p.Time;
        while (!p.Crashed && p.Time < released + 60f)
        {
            p.Step("hands off");
            if (p.Time > released + 5f) handsOff = MathF.Max(handsOff, MathF.Abs(p.ClimbRate) * FeetPerMinute);
        }
        p.GrabStick();
        Assert.False(p.Crashed, "crash hands off");

        // The handling is measured at twice the book's stall speed, where every type has room to manoeuvre.
        float height = Math.Clamp(p.Height, 200f, 1500f);
        float handling = 2f * p.BookStall;
        p.Cruise(height, handling, 60f, "steady");

        // Full stick right until the bank passes 60 degrees.
        float roll = 0f;
        float pitchStick = p.StickForward;
        float start = p.Time;
        while (!p.Crashed && p.Time < start + 6f && p.Bank < 60f)
        {
            p.Stick(1f, pitchStick);
            p.Step("roll");
            roll = MathF.Max(roll, p.RollRate);
        }
        p.Cruise(height, handling, 40f, "steady");

        // Full stick back for a second, or until the nose has come up ten degrees.
        float pitch = 0f;
        start = p.Time;
        float startPitch = p.Pitch;
        while (!p.Crashed && p.Time < start + 1f && p.Pitch < startPitch + 10f)
        {
            p.Stick(0f, -1f);
            p.Step("pull");
            pitch = MathF.Max(pitch, p.PitchRate);
        }
        p.ResetPitchLoops(p.Pitch);
        p.Cruise(height, handling, 40f, "steady");
        Assert.False(p.Crashed, "crash after the roll and the pull");

        var (stall, _) = p.SlowToStall();
        Assert.False(float.IsNaN(stall), $"the aircraft stalls at idle\n{trace}");

        float stop = MeasureStop(index, trace);
        return new Performance(p.Design.Name, takeOff.Distance, takeOff.Knots, accel, level, cruise, handsOff, roll, pitch, stall, stop);
    }

    /// <summary>
    /// A helicopter lifts straight up (no run), hovers hands off at its hover throttle, answers the
    /// stick at the hover, and flies as fast as full throttle and the stick held forward take it.
    /// It has no stall and stands still on its brake (see the helicopter tests).
    /// </summary>
    private static Performance MeasureHelicopter(int index)
    {
        var f = HelicopterFlight.OnThePracticeField(index);
        var p = f.P;
        var start = p.Position;
        p.ReleaseStick();
        p.Throttle(1f);
        while (p.AnyWheelDown && p.Time < 30f) f.Step("lift");
        float run = Vector2.Distance(new Vector2(start.X, start.Z), new Vector2(p.Position.X, p.Position.Z));
        float liftOffKnots = p.Knots;
        p.GrabStick();
        f.ClimbToHover(TestHeight);

        p.Throttle(f.Hover);
        p.ReleaseStick();
        float released = p.Time, fpm = 0f, drift = 0f;
        while (!p.Crashed && p.Time < released + 30f)
        {
            f.Step("hover");
            if (p.Time > released + 3f) { fpm = MathF.Max(fpm, MathF.Abs(f.Fpm)); drift = MathF.Max(drift, f.GroundKnots); }
        }

        // Full stick right, then full stick back, for a second each at the hover.
        p.GrabStick();
        float roll = Rate(f, 1f, 0f, () => p.RollRate);
        f.Fly(s => HelicopterLaws.TakeOff(s, TestHeight, f.Hover), 20f, "settle");
        float pitch = Rate(f, 0f, -1f, () => p.PitchRate);
        f.Fly(s => HelicopterLaws.TakeOff(s, TestHeight, f.Hover), 20f, "settle");

        p.Throttle(1f);
        p.Stick(0f, 1f);
        for (float t = 0f; t < 90f && !p.Crashed; t += Pilot.Dt) f.Step("fast");
        Assert.False(p.Crashed, $"crash at full speed\n{f.Tail}");
        return new Performance(p.Design.Name, run, liftOffKnots, float.NaN, p.Knots, float.NaN, fpm, roll, pitch, float.NaN, float.NaN, f.Hover, drift);
    }

    private static float Rate(HelicopterFlight f, float right, float forward, Func<float> rate)
    {
        float best = 0f;
        for (float t = 0f; t < 1f; t += Pilot.Dt)
        {
            f.P.Stick(right, forward);
            f.Step("rate");
            best = MathF.Max(best, rate());
        }
        return best;
    }

    // A rejected take-off: full throttle to just below the rotation speed, then idle and the brake.
    private static float MeasureStop(int index, FlightTrace trace)
    {
        var p = Pilot.OnPracticeField(index, trace);
        p.Throttle(1f);
        float until = p.Time + 120f;
        while (!p.Crashed && p.Time < until && p.Speed < p.BookStall * 0.95f)
        {
            p.Step("roll");
            p.Attitude(0f, 0f);
            p.Stick(p.SteerInput(0f, 0f), p.StickForward);
        }
        p.Throttle(0f);
        var from = p.Position;
        float stopped = 0f;
        until = p.Time + 120f;
        while (!p.Crashed && p.Time < until && stopped < 1f)
        {
            p.Step("stop");
            p.Attitude(0f, 0f);
            p.Stick(p.SteerInput(0f, 0f), p.StickForward);
            p.Brake(true);
            stopped = p.Speed < 0.3f ? stopped + Pilot.Dt : 0f;
        }
        Assert.False(p.Crashed, "crash while braking");
        Assert.True(stopped >= 1f, "stops on the brake");
        return Vector3.Distance(from, p.Position);
    }

    [Theory]
    [MemberData(nameof(Indices))]
    public void Each_aircraft_performs_like_its_class(int index)
    {
        var s = AircraftCatalogue.Get(index);
        var m = Get(index, output);
        var c = ClassOf(s);
        output.WriteLine(Performance.Header);
        output.WriteLine(m.Row);
        Assert.InRange(m.LevelKnots, c.LevelMin, c.LevelMax);
        if (s.IsHelicopter)
        {
            // Straight up from the runway, and hands off at the hover throttle it holds height and spot.
            Assert.InRange(m.TakeOffRun, c.RunMin, c.RunMax);
            Assert.True(m.HandsOffFpm <= 200f, $"hands off at the hover throttle it holds height within 200 ft/min ({m.HandsOffFpm:0})");
            Assert.True(m.HoverDriftKnots < 5f, $"hands off at the hover throttle it drifts under 5 kt ({m.HoverDriftKnots:0.0})");
            return;
        }
        Assert.InRange(m.StallKnots, c.StallMin, c.StallMax);
        Assert.InRange(m.TakeOffRun, c.RunMin, c.RunMax);
        Assert.True(m.LiftOffKnots > m.StallKnots, "lifts off above the stall");
        Assert.InRange(m.CruiseKnots, s.CruiseKnots * 0.9f, s.CruiseKnots * 1.1f);
        Assert.True(m.HandsOffFpm <= 300f, $"hands off at the cruise throttle it holds height within 300 ft/min ({m.HandsOffFpm:0})");
    }

    [Fact]
    public void Faster_types_are_faster_and_heavier_ones_feel_heavier()
    {
        var all = new Performance[AircraftCatalogue.Count];
        for (int i = 0; i < all.Length; i++) all[i] = Get(i, output);
        output.WriteLine(Performance.Header);
        foreach (var m in all) output.WriteLine(m.Row);
        Performance By(string name) => all.Single(m => m.Name == name);

        Assert.True(By("Katana DA20").LevelKnots > By("Cessna A150").LevelKnots, "the Katana outruns the Cessna");
        Assert.True(By("UH-60 Black Hawk").LevelKnots > By("Sikorsky S61N").LevelKnots, "the Black Hawk outruns the S61N");
        var buccaneer = By("Buccaneer");
        foreach (var m in all)
            if (m != buccaneer) Assert.True(buccaneer.LevelKnots > m.LevelKnots, $"the Buccaneer outruns the {m.Name}");

        var nimble = LightSingles.Select(By).Append(buccaneer).ToArray();
        foreach (var airliner in Airliners.Select(By))
        {
            foreach (var light in nimble)
            {
                Assert.True(airliner.RollRate < 0.75f * light.RollRate, $"the {airliner.Name} rolls slower than the {light.Name}");
                Assert.True(airliner.PitchRate < 0.75f * light.PitchRate, $"the {airliner.Name} pitches slower than the {light.Name}");
            }
            foreach (var light in LightSingles.Select(By))
            {
                Assert.True(airliner.TakeOffAcceleration < light.TakeOffAcceleration, $"the {airliner.Name} accelerates slower than the {light.Name}");
                Assert.True(airliner.StopDistance > 2f * light.StopDistance, $"the {airliner.Name} needs more runway to stop than the {light.Name}");
            }
        }
    }
}
