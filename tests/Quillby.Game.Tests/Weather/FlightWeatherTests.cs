using Quillby.Game.Hangar;
using Quillby.Game.Weather;
using Quillby.Platform;

namespace Quillby.Game.Tests.Weather;

public sealed class FlightWeatherTests
{
    [Theory]
    [InlineData("3:57 AM", 3.95f)]
    [InlineData("12:10 PM", 12.1667f)]
    [InlineData("12:17 AM", 0.2833f)]
    [InlineData("10:12 PM", 22.2f)]
    [InlineData(" 6:24 PM ", 18.4f)]
    [InlineData("25:00 PM", 12f)]
    [InlineData("", 12f)]
    [InlineData(null, 12f)]
    public void The_departure_time_reads_as_an_hour_of_the_day(string? text, float hour) =>
        Assert.Equal(hour, FlightWeather.ParseHour(text), 3);

    [Theory]
    [InlineData(3.95f, 1f)]
    [InlineData(5.75f, 0.5f)]
    [InlineData(12f, 0f)]
    [InlineData(19.75f, 0.5f)]
    [InlineData(22.2f, 1f)]
    public void Night_dawn_day_and_dusk_follow_the_hour(float hour, float darkness) =>
        Assert.Equal(darkness, FlightWeather.DarknessAt(hour), 2);

    [Fact]
    public void Every_briefing_reads_as_a_known_weather()
    {
        for (int m = 1; m <= MissionBriefings.Count; m++)
        {
            var b = MissionBriefings.For(m);
            Assert.Equal(b.ExpectedWeather, FlightWeather.ParseKind(b.ExpectedWeather).ToString());
        }
        Assert.Equal(WeatherKind.Clear, FlightWeather.ParseKind("Hail"));
    }

    [Theory]
    [InlineData("Storm", 20f, 30f)]
    [InlineData("Clear", 0f, 6f)]
    [InlineData("Fog", 0f, 3f)]
    public void The_wind_blows_within_sixty_degrees_of_the_landing_heading(string kind, float minKnots, float maxKnots)
    {
        for (int seed = 1; seed <= 40; seed++)
        {
            var w = FlightWeather.For(kind, "1:35 AM", 350f, asBriefed: true, new RandomSource(seed));
            float off = MathF.Abs(((w.WindFromDegrees - 350f + 540f) % 360f) - 180f);
            Assert.InRange(off, 0f, 60.01f);
            Assert.InRange(w.WindSpeed / FlightWeather.Knot, minKnots - 0.01f, maxKnots + 0.01f);
        }
    }

    [Fact]
    public void Always_clear_keeps_the_hour_and_calms_the_air_without_moving_the_other_random_numbers()
    {
        var briefed = new RandomSource(7);
        var clear = new RandomSource(7);
        var storm = FlightWeather.For("Storm", "1:35 AM", 90f, asBriefed: true, briefed);
        var calm = FlightWeather.For("Storm", "1:35 AM", 90f, asBriefed: false, clear);
        Assert.Equal(WeatherKind.Clear, calm.Kind);
        Assert.Equal(storm.Hour, calm.Hour);
        Assert.Equal(0f, calm.WindSpeed);
        Assert.Equal(0f, calm.TurbulenceIntensity);
        Assert.False(calm.HasCloudLayer);
        Assert.Equal(storm.Seed, calm.Seed);
        Assert.Equal(briefed.Range(0, 1_000_000), clear.Range(0, 1_000_000));
    }

    [Fact]
    public void The_same_seed_gives_the_same_weather()
    {
        var a = FlightWeather.For("Cloudy", "1:51 AM", 270f, true, new RandomSource(3));
        var b = FlightWeather.For("Cloudy", "1:51 AM", 270f, true, new RandomSource(3));
        Assert.Equal((a.WindFromDegrees, a.WindSpeed, a.CloudBaseMeters, a.Seed), (b.WindFromDegrees, b.WindSpeed, b.CloudBaseMeters, b.Seed));
        Assert.InRange(a.CloudBaseMeters / FlightWeather.Foot, 1500f, 3000f);
    }

    [Theory]
    [InlineData(90f, 270f)]
    [InlineData(90f, 200f)]
    [InlineData(0f, 0f)]
    [InlineData(350f, 170f)]
    public void A_take_off_never_gets_more_than_ten_knots_behind_it_and_the_landing_keeps_its_wind_within_sixty_degrees(float takeOff, float landing)
    {
        for (int seed = 1; seed <= 60; seed++)
        {
            var w = FlightWeather.For("Storm", "1:35 AM", landing, asBriefed: true, new RandomSource(seed), takeOff);
            Assert.True(FlightWeather.Tailwind(w.WindFromDegrees, w.WindSpeed, takeOff) <= FlightWeather.MaxTakeOffTailwind + 0.01f, $"seed {seed}");
            float off = MathF.Abs(((w.WindFromDegrees - landing + 540f) % 360f) - 180f);
            Assert.InRange(off, 0f, 60.01f);
            // Turned rather than weakened wherever turning is enough.
            if (MathF.Abs(((takeOff - landing + 540f) % 360f) - 180f) <= 90f) Assert.InRange(w.WindSpeed / FlightWeather.Knot, 19.99f, 30.01f);
        }
    }
}
