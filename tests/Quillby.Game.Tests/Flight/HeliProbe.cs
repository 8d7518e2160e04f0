/*
 * Replays a script of timed control settings on an aircraft and records its motion as a table, for
 * reading rather than for a verdict: it asserts nothing. The script must exist at the path read
 * below. Each of its lines sets the controls once, then the inner loop steps the flight and
 * samples it; the table goes to a file per index and to the test output.
 */
using System.Globalization;
using System.Text;
using Quillby.Game.Flight;
using Xunit.Abstractions;

namespace Quillby.Game.Tests.Flight;

[Collection("Runtime")]
public sealed class HeliProbe(ITestOutputHelper output)
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Probe(int index)
    {
        var script = File.ReadAllLines("/tmp/heli/probe.txt");
        var p = TestFlights.Prepare(index);
        var sb = new StringBuilder();
        sb.AppendLine($"{p.Design.Name} mass {p.Design.Mass:0} thrust {p.Design.ThrustPerEngine:0}");
        foreach (var line in script)
        {
            if (line.Trim().Length == 0 || line.StartsWith('#')) continue;
            // Fields are seconds, throttle, stick X, stick Y, stick held (above 0) and an optional
            // row interval, 1 s by default. "5 0.6 0 0.2 1 0.5" holds throttle 0.6 and stick (0,
            // 0.2) for 5 s, with a row about every 0.5 s. Fewer than five fields throw.
            var f = line.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(x => float.Parse(x, CultureInfo.InvariantCulture)).ToArray();
            float secs = f[0]; p.Throttle(f[1]);
            if (f[4] > 0) { p.GrabStick(); p.Stick(f[2], f[3]); } else p.ReleaseStick();
            float until = p.Time + secs; float next = p.Time;
            while (p.Time < until && !p.Crashed)
            {
                p.Step();
                if (p.Time >= next) { next += f.Length > 5 ? f[5] : 1f;
                    // The fwd column projects the velocity on the heading: at 90° the cosine is 0
                    // and the sine 1, so just X counts.
                    sb.AppendLine($"{p.Time,6:0.0} thr {p.ThrottleSetting:0.00} h {p.Height,7:0.0} vs {p.ClimbRate * 196.85f,6:0} kt {p.Knots,5:0.0} fwd {(p.Velocity.Z * MathF.Cos(p.Heading * MathF.PI / 180f) + p.Velocity.X * MathF.Sin(p.Heading * MathF.PI / 180f)) * 1.944f,6:0.0} pitch {p.Pitch,6:0.0} bank {p.Bank,6:0.0} hdg {p.Heading,6:0.0} yawr {p.YawRate,6:0.0} rollr {p.RollRate,6:0.0} x {p.Position.X,6:0.0} z {p.Position.Z,7:0.0} wh {(p.WheelLeft.IsGrounded ? "L" : "-")}{(p.SteerWheel.IsGrounded ? "S" : "-")}{(p.WheelRight.IsGrounded ? "R" : "-")} hd {CollisionScriptHandling()}"); }
            }
            // A crash ends the whole script, but the rows so far are still written.
            if (p.Crashed) { sb.AppendLine($"CRASH {p.Crash.First}"); break; }
        }
        File.WriteAllText($"/tmp/heli/out{index}.txt", sb.ToString());
        output.WriteLine(sb.ToString());
    }

    private static int CollisionScriptHandling() => Quillby.Game.Missions.CollisionScript.controlChangeInOneVerticalPosition;
}
