using Quillby.Game.Weather;
using Quillby.Platform;

namespace Quillby.Game.Tests.Weather;

public class WeatherLookTests
{
    private static FlightWeather Briefed(string kind, int seed = 7) => FlightWeather.For(kind, "1:00 PM", 90f, asBriefed: true, new RandomSource(seed));

    /// <summary>At ground level: where the fog is complete, and how early it begins, per briefed weather.</summary>
    [Theory]
    [InlineData("Clear", 10000f, 10500f, 2000f)]
    [InlineData("Cold", 10000f, 10500f, 2200f)]
    [InlineData("Warm", 10000f, 10500f, 800f)]
    [InlineData("Rainy", 5000f, 7000f, 400f)]
    [InlineData("Storm", 3500f, 5000f, 300f)]
    [InlineData("Fog", 1000f, 1900f, 100f)]
    public void Fog_at_the_ground_follows_the_visibility(string kind, float minEnd, float maxEnd, float maxStartOrClearStart)
    {
        for (int seed = 1; seed <= 20; seed++)
        {
            var w = Briefed(kind, seed);
            var look = WeatherLook.At(w, 20f);
            Assert.InRange(look.FogEnd, minEnd, maxEnd);
            if (kind == "Clear") Assert.Equal(WeatherLook.ClearFogStart, look.FogStart, 1f);
            else Assert.InRange(look.FogStart, 0f, maxStartOrClearStart);
            // Nothing the fog has hidden is drawn, and nothing it still shows is clipped.
            Assert.InRange(look.FarClip, look.FogEnd, look.FogEnd * 1.5f + 100f);
            // A fog hides the blue sky; clear, warm and cold air show it.
            if (kind == "Fog") Assert.True(look.Veil > 0.5f);
            else if (!w.HasCloudLayer) Assert.Equal(0f, look.Veil);
        }
    }

    [Fact]
    public void Haze_fogs_the_middle_distance_more_than_a_clear_day()
    {
        static float FogAt(WeatherLook.Look l, float d)
        {
            float t = Math.Clamp((d - l.FogStart) / (l.FogEnd - l.FogStart), 0f, 1f);
            return t * t * (3f - 2f * t);
        }
        var clear = WeatherLook.At(Briefed("Clear"), 20f);
        var warm = WeatherLook.At(Briefed("Warm"), 20f);
        Assert.True(FogAt(warm, 3000f) > FogAt(clear, 3000f) + 0.1f);
    }

    /// <summary>Under, in and over the overcast layer: under 100 m of sight and grey inside, clear and sunny above.</summary>
    [Theory]
    [InlineData("Cloudy")]
    [InlineData("Rainy")]
    [InlineData("Storm")]
    public void Inside_the_layer_the_world_is_a_grey_few_metres_and_over_it_the_air_is_clear(string kind)
    {
        var w = Briefed(kind);
        Assert.True(w.HasCloudLayer);
        float middle = (w.CloudBaseMeters + w.CloudTopMeters) * 0.5f;
        var under = WeatherLook.At(w, w.CloudBaseMeters - 100f);
        var inside = WeatherLook.At(w, middle);
        var over = WeatherLook.At(w, w.CloudTopMeters + 100f);

        Assert.True(inside.FogEnd <= 100.01f, $"in cloud the fog ends at {inside.FogEnd} m");
        Assert.Equal(1f, inside.Veil);
        Assert.True(inside.FarClip < 200f);

        Assert.True(under.FogEnd > 1000f);
        Assert.InRange(under.Veil, 0.01f, 0.99f);
        Assert.True(under.SunScale < 0.5f, "the overcast takes most of the sun");

        Assert.Equal(WeatherLook.ClearFogEnd, over.FogEnd, 1f);
        Assert.Equal(0f, over.Veil);
        Assert.Equal(1f, over.SunScale);
        Assert.Equal(1f, over.LightScale);
    }

    [Fact]
    public void Passing_through_the_cloud_base_thins_the_sight_steadily_without_a_jump()
    {
        var w = Briefed("Cloudy");
        float last = WeatherLook.At(w, w.CloudBaseMeters - 40f).FogEnd;
        for (float h = w.CloudBaseMeters - 40f; h <= w.CloudBaseMeters + 40f; h += 1f)
        {
            float end = WeatherLook.At(w, h).FogEnd;
            Assert.True(end <= last + 1e-3f, $"at {h} m the fog opens up again");
            Assert.True(end >= last * 0.7f, $"at {h} m the fog closes in with a jump from {last} to {end}");
            last = end;
        }
    }

    [Fact]
    public void A_storm_is_darker_than_the_rain_and_the_rain_than_a_cloudy_day()
    {
        var storm = WeatherLook.At(Briefed("Storm"), 20f);
        var rain = WeatherLook.At(Briefed("Rainy"), 20f);
        var cloudy = WeatherLook.At(Briefed("Cloudy"), 20f);
        Assert.True(storm.SunScale * storm.LightScale < rain.SunScale * rain.LightScale);
        Assert.True(rain.SunScale * rain.LightScale < cloudy.SunScale * cloudy.LightScale);
        Assert.True(WeatherLook.CloudGrey(WeatherKind.Storm).G < WeatherLook.CloudGrey(WeatherKind.Cloudy).G);
    }
}
