using System.Numerics;
using Quillby.Game.Content.Map;
using Quillby.Game.Weather;
using Quillby.Platform.Rendering;

namespace Quillby.Game.Tests.Weather;

/// <summary>The light of the briefing's hour: the sun's path, a readable night, dawn and dusk, and noon as the world always looked.</summary>
public sealed class SkyLookTests
{
    [Theory]
    // hour, darkness, lowest and highest sun elevation (degrees), bearing and how far from it (degrees)
    [InlineData(3.95f, 1f, -40f, -15f, 45f, 40f)]    // mission 1: deep night, the sun far below the north-east
    [InlineData(6.28f, 0.15f, 0.5f, 8f, 95f, 15f)]   // dawn: just up in the east
    [InlineData(12f, 0f, 47f, 49f, 138f, 1f)]        // the world's noon
    [InlineData(18.4f, 0f, 5f, 20f, 245f, 20f)]      // evening: low in the south-west
    [InlineData(19.5f, 0.33f, -0.5f, 0.5f, 270f, 1f)] // sunset in the west
    [InlineData(21f, 1f, -30f, -5f, 300f, 25f)]      // after dusk
    public void The_sun_follows_the_hour(float hour, float darkness, float lowest, float highest, float bearing, float spread)
    {
        var (az, el) = SkyLook.SunAt(hour);
        Assert.Equal(darkness, FlightWeather.DarknessAt(hour), 2);
        Assert.InRange(el, lowest, highest);
        float off = MathF.Abs(((az - bearing) % 360f + 540f) % 360f - 180f);
        Assert.True(off <= spread, $"sun at {az:0}° at {hour} h, expected {bearing}° ± {spread}°");
    }

    public static IEnumerable<object[]> NightHours => new[] { 0f, 1.58f, 3.95f, 4.9f, 21f, 23.5f }.Select(h => new object[] { h });

    [Theory]
    [MemberData(nameof(NightHours))]
    public void A_night_keeps_the_ground_at_a_quarter_to_a_third_of_its_noon_brightness_with_stars_and_lights(float hour)
    {
        var night = SkyLook.At(hour);
        var noon = WorldMap.Look();
        // Grass, a road, a sandy coast and the sea: each stays readable against the others.
        foreach (var ground in new[] { new Color(96, 140, 70), new Color(70, 70, 76), new Color(214, 200, 160), new Color(40, 90, 130) })
        {
            float ratio = SkyLook.GroundBrightness(night, ground) / SkyLook.GroundBrightness(noon, ground);
            Assert.InRange(ratio, 0.25f, 0.34f);
        }
        Assert.True(night.SunDirection.Y < -0.5f, "the moon lights the ground from high up");
        Assert.True(night.SkyTop.B > night.SkyTop.R && night.SkyTop.B < 80, "a dark blue sky");
        Assert.True(night.StarBrightness > 0.9f && night.MoonBrightness > 0.9f && night.NightLights);
        Assert.Equal(0f, night.SunGlow);
    }

    [Theory]
    [InlineData(6.28f)]  // mission 19's dawn
    [InlineData(19.6f)]  // dusk
    public void Dawn_and_dusk_have_a_warm_horizon(float hour)
    {
        var s = SkyLook.At(hour);
        Assert.True(s.SkyHorizon.R > s.SkyHorizon.B + 30, $"horizon {s.SkyHorizon} at {hour} h");
        Assert.Equal(s.SkyHorizon, s.FogColor);
    }

    [Theory]
    [InlineData(19.2f, false)]  // a low evening sun
    [InlineData(19.75f, true)]  // half dark
    [InlineData(5.8f, true)]    // before dawn
    [InlineData(6.3f, false)]   // the sun up
    public void The_lights_come_on_a_third_of_the_way_into_the_dark(float hour, bool on)
    {
        Assert.Equal(on, SkyLook.At(hour).NightLights);
    }

    [Theory]
    [InlineData(12f)]
    [InlineData(10f)]
    [InlineData(15f)]
    public void Day_keeps_the_worlds_own_look_and_no_night_lights(float hour)
    {
        var day = SkyLook.At(hour);
        var noon = WorldMap.Look();
        Assert.Equal((noon.SunColor, noon.AmbientColor, noon.SkyTop, noon.SkyHorizon, noon.FogColor, noon.FogStart, noon.FogEnd),
            (day.SunColor, day.AmbientColor, day.SkyTop, day.SkyHorizon, day.FogColor, day.FogStart, day.FogEnd));
        if (hour == 12f) Assert.True(Vector3.Distance(noon.SunDirection, day.SunDirection) < 1e-5f, $"{day.SunDirection} vs {noon.SunDirection}");
        Assert.False(day.NightLights);
        Assert.Equal((0f, 1f), (day.StarBrightness, day.SunGlow));
    }
}
