/*
 * Gathers formatted snapshots of a Pilot in one buffer, paced by the pilot's own clock, until
 * ToString hands them to a failure message or Clear empties them.
 */
using System.Text;

namespace Quillby.Game.Tests.Flight;

/// <summary>A flight's running log, one line a second: written out when a flight goes wrong.</summary>
internal sealed class FlightTrace
{
    private readonly StringBuilder _text = new();
    /// <summary>
    /// Always one second past the last line written, so a pilot time more than a second below it (0
    /// s when 96 is due) means the clock has restarted.
    /// </summary>
    private float _next;

    public void Log(Pilot p, string phase, bool force = false)
    {
        // A new flight starts its clock again.
        if (p.Time < _next - 1f) _next = 0f;
        if (!force && p.Time < _next) return;
        // A forced line moves the due time too.
        _next = p.Time + 1f;
        // 1.94 converts the target from m/s to knots.
        _text.AppendLine($"{p.Time,6:0.0}s {phase,-8} z {p.Position.Z,7:0} x {p.Position.X,6:0} h {p.Height,6:0.0} kt {p.Knots,4:0} vs {p.ClimbRate,5:0.0} " +
            $"pitch {p.Pitch,5:0.0} bank {p.Bank,4:0} hdg {p.Heading,5:0} thr {p.ThrottleSetting:0.00}/{p.SpeedTarget * 1.94f:0} stick {(p.Novice ? p.KeyStick.X : p.StickRight),5:0.00} {(p.Novice ? p.KeyStick.Y : p.StickForward),5:0.00} wheels {(p.WheelLeft.IsGrounded ? "L" : "-")}{(p.SteerWheel.IsGrounded ? "S" : "-")}{(p.WheelRight.IsGrounded ? "R" : "-")}{(p.Novice ? $" sees {p.Late.Knots:0} kt {p.Late.Feet:0} ft {p.Late.Fpm:0} fpm {p.Late.ToGo:0} m arrow {p.Late.Arrow:0} turn {p.Late.Turn:0} rwy {p.Late.RunwayMetres:0} papi {p.Late.Whites:0}" : "")}");
    }

    public override string ToString() => _text.ToString();

    public void Clear() => _text.Clear();
}
