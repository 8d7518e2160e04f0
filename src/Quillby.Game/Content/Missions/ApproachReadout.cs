using System.Globalization;
using System.Numerics;
using Quillby.Game.Flight;
using Quillby.Platform.Scene;
using Quillby.Platform.Ui;

namespace Quillby.Game.Content.Missions;

/// <summary>
/// The approach line of the HUD: the aircraft's heading in three digits, and the destination runway
/// with the distance to its threshold and the turn that lines the aircraft up with it
/// ("Runway 27 · 4.1 km · turn left 35°"). Written into the labels' own buffers: no string a frame.
/// </summary>
public sealed class ApproachReadout : Component
{
    /// <summary>A turn this small reads as lined up.</summary>
    public const float LinedUpDegrees = 2.5f;
    /// <summary>The aim point on the extended centreline lies this share of the distance out, at most <see cref="MaxAimOut"/> metres.</summary>
    public const float AimShare = 0.5f, MaxAimOut = 3000f;
    /// <summary>Past the threshold, the line aims this far ahead on the centreline.</summary>
    public const float PastLead = 400f;

    public Transform? Aircraft;
    public UiLabel? HeadingLabel;
    public UiLabel? RunwayLabel;
    /// <summary>The runway line's panel, put away with the heading when the flight ends.</summary>
    public GameObject? Panel;
    public Vector3 Threshold;
    /// <summary>Unit vector of the landing direction.</summary>
    public Vector3 Direction = Vector3.UnitZ;
    public string RunwayNumber = "";
    /// <summary>The runway's length, metres: over it the line reads along the centreline.</summary>
    public float RunwayLength;

    /// <summary>Heading of the nose, 0 to 359, degrees from +z toward +x.</summary>
    public static int HeadingOf(Vector3 forward) => HeadingOf(MathF.Atan2(forward.X, forward.Z) * Conversions.RadiansToDegrees);

    private static int HeadingOf(float h)
    {
        int whole = (int)MathF.Round(h, MidpointRounding.AwayFromZero);
        return ((whole % 360) + 360) % 360;
    }

    /// <summary>
    /// The turn (degrees, right positive) that lines an aircraft at <paramref name="position"/> flying
    /// <paramref name="headingDegrees"/> up with the runway: toward a point on the extended centreline
    /// half its distance out, which becomes the runway's own heading once on the line.
    /// </summary>
    public static float TurnToLineUp(Vector3 position, float headingDegrees, Vector3 threshold, Vector3 direction, float length = 0f)
    {
        var flat = new Vector3(position.X - threshold.X, 0f, position.Z - threshold.Z);
        float distance = flat.Length();
        var aim = threshold - direction * MathF.Min(distance * AimShare, MaxAimOut);
        // Over the runway, past its threshold, the line leads on down the centreline, not back to the
        // threshold; beyond its far end the runway is behind.
        float past = Vector3.Dot(flat, direction);
        if (past > 0f && past < length) aim = threshold + direction * (past + PastLead);
        // Close in on the approach the aim keeps that lead ahead too: an aim point half the distance out
        // would pass under the aircraft and swing the line about over the last hundred metres.
        else if (past <= 0f && distance < 2f * PastLead && length > 0f)
            aim = threshold + direction * MathF.Max(-MathF.Min(distance * AimShare, MaxAimOut), past + PastLead);
        float dx = aim.X - position.X, dz = aim.Z - position.Z;
        // Almost over the aim point, the runway's heading is the way to go.
        float bearing = dx * dx + dz * dz < 1f ? MathF.Atan2(direction.X, direction.Z) * Conversions.RadiansToDegrees : MathF.Atan2(dx, dz) * Conversions.RadiansToDegrees;
        return Wrap(bearing - headingDegrees);
    }

    public static float Wrap(float degrees)
    {
        degrees %= 360f;
        if (degrees > 180f) degrees -= 360f;
        if (degrees <= -180f) degrees += 360f;
        return degrees;
    }

    /// <summary>Writes the runway line into <paramref name="into"/>; returns its length.</summary>
    public static int Format(Span<char> into, string number, float metres, float turn)
    {
        var inv = CultureInfo.InvariantCulture;
        int n = 0;
        n += Copy(into[n..], "Runway ");
        n += Copy(into[n..], number);
        n += Copy(into[n..], " · ");
        float km = MathF.Max(0f, metres) / 1000f;
        if (km.TryFormat(into[n..], out int w, km < 99.95f ? "0.0" : "0", inv)) n += w;
        n += Copy(into[n..], " km · ");
        if (MathF.Abs(turn) < LinedUpDegrees) return n + Copy(into[n..], "lined up");
        n += Copy(into[n..], turn < 0f ? "turn left " : "turn right ");
        int degrees = (int)MathF.Round(MathF.Abs(turn), MidpointRounding.AwayFromZero);
        if (degrees.TryFormat(into[n..], out w, default, inv)) n += w;
        return n + Copy(into[n..], "°");
    }

    protected override void LateUpdate()
    {
        // A flight that has ended has nothing left to steer for: the aids go with the other controls.
        bool over = Progress.MainController.GameOverMission || Progress.MainController.FinalGameCompleteMission;
        if (over != _over)
        {
            _over = over;
            if (HeadingLabel != null) HeadingLabel.Visible = !over;
            Panel?.SetActive(!over);
        }
        if (!over) Refresh();
    }

    private bool _over;
    private int _heading = -1;
    private UiLabel? _headingLabel;

    /// <summary>Writes both lines for where the aircraft is now.</summary>
    public void Refresh()
    {
        var aircraft = Aircraft;
        if (aircraft == null) return;
        var forward = aircraft.Forward;
        // The nose's bearing, worked out once for the heading and the turn.
        float nose = MathF.Atan2(forward.X, forward.Z) * Conversions.RadiansToDegrees;
        int heading = HeadingOf(nose);
        Span<char> text = stackalloc char[64];
        // The heading's three digits are written again only when they change.
        if (HeadingLabel != null && (heading != _heading || !ReferenceEquals(HeadingLabel, _headingLabel)))
        {
            _heading = heading;
            _headingLabel = HeadingLabel;
            int n = Copy(text, "HDG ");
            if (heading.TryFormat(text[n..], out int w, "000", CultureInfo.InvariantCulture)) n += w;
            HeadingLabel.SetText(text[..n]);
        }
        if (RunwayLabel != null)
        {
            var p = aircraft.Position;
            float metres = new Vector2(p.X - Threshold.X, p.Z - Threshold.Z).Length();
            float turn = TurnToLineUp(p, nose, Threshold, Direction, RunwayLength);
            // The distance's digits change a few times a second at most: while it stays inside the span
            // that reads the same and the turn reads the same, the line is not written again.
            float km = MathF.Max(0f, metres) / 1000f;
            int turnKey = TurnKey(turn);
            if (km > _kmLow && km < _kmHigh && turnKey == _turnKey && ReferenceEquals(RunwayNumber, _number)) return;
            int n = Format(text, RunwayNumber, metres, turn);
            RunwayLabel.SetText(text[..n]);
            Remember(km, turnKey);
        }
    }

    private float _kmLow = float.PositiveInfinity, _kmHigh = float.NegativeInfinity;
    private int _turnKey;
    private string? _number;

    // What the turn's half of the line shows: lined up, or a side and whole degrees.
    private static int TurnKey(float turn)
    {
        if (MathF.Abs(turn) < LinedUpDegrees) return 0;
        int degrees = (int)MathF.Round(MathF.Abs(turn), MidpointRounding.AwayFromZero);
        return turn < 0f ? -1 - degrees : 1 + degrees;
    }

    // The span of distances round the one just written that certainly read the same: a tenth of a
    // kilometre (a whole one from 99.95 km), kept clear of the rounding edges by a margin.
    private void Remember(float km, int turnKey)
    {
        const float Margin = 1e-3f;
        bool tenths = km < 99.95f;
        float step = tenths ? 0.1f : 1f;
        float shown = tenths ? MathF.Round(km * 10f, MidpointRounding.AwayFromZero) / 10f : MathF.Round(km, MidpointRounding.AwayFromZero);
        float low = shown - step * 0.5f + Margin, high = shown + step * 0.5f - Margin;
        if (tenths) high = MathF.Min(high, 99.95f - Margin);
        else low = MathF.Max(low, 99.95f + Margin);
        // Should the rounding here ever disagree with the written digits, nothing is kept.
        if (km <= low || km >= high) { low = float.PositiveInfinity; high = float.NegativeInfinity; }
        _kmLow = low;
        _kmHigh = high;
        _turnKey = turnKey;
        _number = RunwayNumber;
    }

    private static int Copy(Span<char> into, string s)
    {
        if (s.Length > into.Length) return 0;
        s.AsSpan().CopyTo(into);
        return s.Length;
    }
}
