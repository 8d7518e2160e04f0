using System.Globalization;
using System.Numerics;
using Quillby.Game.Weather;
using Quillby.Platform.Scene;
using Quillby.Platform.Ui;

namespace Quillby.Game.Content.Missions;

/// <summary>
/// The HUD's wind under the heading: where it blows from and how strong ("WIND 240° 12 kt"), and an
/// arrow that shows which way it blows past the nose (up: from behind, down: on the nose). Written
/// into the labels' own buffers, and only when a figure changes.
/// </summary>
public sealed class WindReadout : Component
{
    public Transform? Aircraft;
    public UiLabel? WindLabel;
    public UiLabel? ArrowLabel;

    private FlightWeather _weather = FlightWeather.ClearNoon;
    private int _shownFrom = -1, _shownKnots = -1, _shownArrow = -1;
    private bool _over;

    /// <summary>Up, right, down, left: where the air goes on the screen when the nose points up.</summary>
    public static readonly string[] Arrows = { "↑", "→", "↓", "←" };

    protected override void Start() => _weather = MissionWeather.Of(World);

    /// <summary>"WIND 240° 12 kt", or "WIND calm" under a knot; the direction to the nearest 10°.</summary>
    public static int Format(Span<char> into, float fromDegrees, float knots)
    {
        var inv = CultureInfo.InvariantCulture;
        "WIND ".AsSpan().CopyTo(into);
        int n = 5;
        int whole = (int)MathF.Round(knots, MidpointRounding.AwayFromZero);
        if (whole < 1)
        {
            "calm".AsSpan().CopyTo(into[n..]);
            return n + 4;
        }
        int from = RoundedFrom(fromDegrees);
        if (from.TryFormat(into[n..], out int w, "000", inv)) n += w;
        "° ".AsSpan().CopyTo(into[n..]);
        n += 2;
        if (whole.TryFormat(into[n..], out w, default, inv)) n += w;
        " kt".AsSpan().CopyTo(into[n..]);
        return n + 3;
    }

    /// <summary>To the nearest ten degrees, 010 to 360 as a runway's wind is given.</summary>
    public static int RoundedFrom(float fromDegrees)
    {
        int tens = (int)MathF.Round((((fromDegrees % 360f) + 360f) % 360f) / 10f, MidpointRounding.AwayFromZero) * 10;
        return tens == 0 ? 360 : tens;
    }

    /// <summary>Which of the four arrows shows a wind from <paramref name="fromDegrees"/> to a nose on <paramref name="headingDegrees"/>.</summary>
    public static int ArrowIndex(float fromDegrees, float headingDegrees)
    {
        // Where the air goes, relative to the nose: 0 straight ahead (a tailwind), 180 at the pilot.
        float to = ApproachReadout.Wrap(fromDegrees + 180f - headingDegrees);
        int quarter = (int)MathF.Round(to / 90f, MidpointRounding.AwayFromZero);
        return ((quarter % 4) + 4) % 4;
    }

    protected override void LateUpdate()
    {
        bool over = Progress.MainController.GameOverMission || Progress.MainController.FinalGameCompleteMission;
        if (over != _over)
        {
            _over = over;
            if (WindLabel != null) WindLabel.Visible = !over;
            if (ArrowLabel != null) ArrowLabel.Visible = !over;
        }
        if (!over) Refresh();
    }

    public void Refresh()
    {
        var w = _weather;
        float knots = w.WindSpeed / FlightWeather.Knot;
        int from = RoundedFrom(w.WindFromDegrees), whole = (int)MathF.Round(knots, MidpointRounding.AwayFromZero);
        if (WindLabel != null && (from != _shownFrom || whole != _shownKnots))
        {
            _shownFrom = from;
            _shownKnots = whole;
            Span<char> text = stackalloc char[32];
            WindLabel.SetText(text[..Format(text, w.WindFromDegrees, knots)]);
        }
        if (ArrowLabel == null || Aircraft == null) return;
        int arrow = whole < 1 ? -1 : ArrowIndex(w.WindFromDegrees, ApproachReadout.HeadingOf(Aircraft.Forward));
        if (arrow == _shownArrow) return;
        _shownArrow = arrow;
        ArrowLabel.SetText(arrow < 0 ? ReadOnlySpan<char>.Empty : Arrows[arrow].AsSpan());
    }
}
