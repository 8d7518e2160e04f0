using System.Numerics;
using Quillby.Game.Content.Map;
using Quillby.Game.Content.Missions;
using Quillby.Game.Tests.Missions;
using Quillby.Game.Weather;
using Quillby.Platform.Storage;
using Quillby.Platform.Ui;

namespace Quillby.Game.Tests.Weather;

/// <summary>Where the player sees the wind: the HUD's line and arrow, and the airfields' windsocks.</summary>
[Collection("Runtime")]
public sealed class WindShownTests
{
    [Theory]
    [InlineData(240f, 12f, "WIND 240° 12 kt")]
    [InlineData(243.9f, 11.6f, "WIND 240° 12 kt")]
    [InlineData(3f, 25f, "WIND 360° 25 kt")]   // north is 360, as a runway's wind is given
    [InlineData(357f, 9f, "WIND 360° 9 kt")]
    [InlineData(85f, 0.4f, "WIND calm")]
    public void The_HUD_line_gives_the_direction_to_ten_degrees_and_the_speed_in_knots(float from, float knots, string expected)
    {
        Span<char> text = stackalloc char[32];
        Assert.Equal(expected, new string(text[..WindReadout.Format(text, from, knots)]));
    }

    [Theory]
    [InlineData(0f, 0f, "↓")]     // on the nose
    [InlineData(180f, 0f, "↑")]   // from behind
    [InlineData(90f, 0f, "←")]    // from the right, blowing across to the left
    [InlineData(90f, 90f, "↓")]
    [InlineData(120f, 90f, "↓")]
    [InlineData(270f, 90f, "↑")]
    [InlineData(0f, 90f, "→")]
    public void The_arrow_shows_which_way_the_air_goes_past_the_nose(float from, float heading, string arrow)
    {
        Assert.Equal(arrow, WindReadout.Arrows[WindReadout.ArrowIndex(from, heading)]);
    }

    /// <summary>Mission 5's storm, as briefed and always clear: the socks and the HUD agree with the flight's wind.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_windsocks_point_downwind_standing_out_in_a_storm_and_hanging_in_calm(bool asBriefed)
    {
        using var settings = new SettingsScope(new Settings { TurnAssist = false, WeatherAsBriefed = asBriefed });
        var f = MissionFixture.Boot(5);
        f.WaitLoaded();
        var weather = MissionWeather.Of(f.World);
        var socks = f.World.Scenes.FindComponent<Windsocks>()!;
        Assert.True(socks.Count >= 2, "a sock on every airfield");
        var downwind = AirMass.DirectionTo(weather.WindFromDegrees);
        for (int k = 0; k < socks.Count; k++)
        {
            var d = socks.DirectionOf(k);
            float droop = -MathF.Asin(d.Y) * 57.29578f;
            if (asBriefed)
            {
                Assert.True(Vector3.Dot(Vector3.Normalize(new Vector3(d.X, 0f, d.Z)), downwind) > 0.99f, "points downwind");
                Assert.InRange(droop, -0.5f, 2f);
            }
            else Assert.Equal(Windsocks.CalmDroopDegrees, droop, 1);
        }
        Span<char> text = stackalloc char[32];
        string line = new(text[..WindReadout.Format(text, weather.WindFromDegrees, weather.WindSpeed / FlightWeather.Knot)]);
        Assert.Equal(line, f.Host.Find("Wind")!.GetComponent<UiLabel>()!.Text);
        Assert.Equal(asBriefed, line != "WIND calm");
    }
}
