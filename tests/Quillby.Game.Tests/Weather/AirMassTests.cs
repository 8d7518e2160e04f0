using System.Numerics;
using Quillby.Game.Weather;
using Xunit.Abstractions;

namespace Quillby.Game.Tests.Weather;

/// <summary>The moving air on its own: the wind's direction and profile, the turbulence's statistics, the seed.</summary>
public sealed class AirMassTests(ITestOutputHelper output)
{
    private const float Dt = 0.02f;

    private static FlightWeather Storm(int seed = 7, float windKnots = 25f, float gustKnots = 10f, float turbulence = 2.2f, float from = 270f) => new()
    {
        Kind = WeatherKind.Storm, Seed = seed, WindFromDegrees = from, WindSpeed = windKnots * FlightWeather.Knot,
        GustSpeed = gustKnots * FlightWeather.Knot, TurbulenceIntensity = turbulence,
    };

    private static AirMass Air(FlightWeather weather, float ground = 0f)
    {
        var air = new AirMass { GroundHeight = (_, _) => ground };
        air.Set(weather);
        return air;
    }

    [Fact]
    public void A_reader_asking_again_gets_the_air_as_it_is_now_after_every_step_weather_and_ground()
    {
        // Two twin air masses: one asked through a reader's kept answer, the other afresh each time.
        var kept = Air(Storm());
        var fresh = Air(Storm());
        var reading = new AirMass.Reading();
        var p = new Vector3(40f, 35f, -20f);
        void Same(string when)
        {
            Assert.True(fresh.VelocityAt(p) == kept.VelocityAt(p, ref reading), $"{when}: a stale answer");
            Assert.True(fresh.VelocityAt(p) == kept.VelocityAt(p, ref reading), $"{when}, asked again: a different answer");
        }
        Same("at first");
        for (int i = 0; i < 5; i++)
        {
            kept.Step(Dt, p, new Vector3(50f, 0f, 0f));
            fresh.Step(Dt, p, new Vector3(50f, 0f, 0f));
            Same($"after step {i + 1}");
        }
        p += new Vector3(1f, 0f, 0f);
        Same("at another point");
        kept.GroundHeight = fresh.GroundHeight = (_, _) => 30f;
        Same("over raised ground");
        kept.Set(Storm(seed: 8, windKnots: 5f));
        fresh.Set(Storm(seed: 8, windKnots: 5f));
        Same("in new weather");
        // Another air mass never answers from this one's reading.
        var other = Air(Storm(windKnots: 40f));
        Assert.True(other.VelocityAt(p) == other.VelocityAt(p, ref reading));
    }

    [Theory]
    [InlineData(270f, 1f, 0f)]   // from the west: toward the east, +X
    [InlineData(90f, -1f, 0f)]
    [InlineData(0f, 0f, -1f)]    // from the north: toward the south
    [InlineData(180f, 0f, 1f)]
    public void The_wind_blows_away_from_where_it_is_said_to_come_from(float from, float x, float z)
    {
        var d = AirMass.DirectionTo(from);
        Assert.Equal(x, d.X, 4);
        Assert.Equal(0f, d.Y);
        Assert.Equal(z, d.Z, 4);

        var air = Air(Storm(gustKnots: 0f, turbulence: 0f, from: from));
        var v = air.VelocityAt(new Vector3(0f, AirMass.ReferenceHeight, 0f));
        Assert.Equal(25f * FlightWeather.Knot, Vector3.Dot(v, d), 3);
    }

    [Fact]
    public void The_wind_is_the_briefed_one_at_the_mast_weaker_near_the_ground_and_no_stronger_than_a_quarter_more_aloft()
    {
        Assert.Equal(1f, AirMass.ProfileFactor(AirMass.ReferenceHeight), 5);
        float wheels = AirMass.ProfileFactor(1.5f), wing = AirMass.ProfileFactor(3f), aloft = AirMass.ProfileFactor(2000f);
        Assert.InRange(wheels, 0.7f, 0.8f);
        Assert.True(wheels < wing && wing < 1f);
        Assert.Equal(AirMass.ProfileFactor(AirMass.BoundaryLayerTop), aloft);
        Assert.InRange(aloft, 1.2f, 1.3f);
        // Over high ground the profile starts from the ground, not from the sea.
        var air = Air(Storm(gustKnots: 0f, turbulence: 0f), ground: 400f);
        Assert.Equal(25f * FlightWeather.Knot, air.VelocityAt(new Vector3(0f, 400f + AirMass.ReferenceHeight, 0f)).X, 3);
    }

    [Fact]
    public void Still_air_moves_nowhere()
    {
        var air = Air(FlightWeather.ClearNoon);
        Assert.False(air.Moving);
        air.Step(Dt, new Vector3(0f, 300f, 0f), new Vector3(50f, 0f, 0f));
        Assert.Equal(Vector3.Zero, air.VelocityAt(new Vector3(10f, 300f, 20f)));
        Assert.Equal(new Vector3(3f, 4f, 5f), AirMass.Relative(null, new Vector3(3f, 4f, 5f), Vector3.Zero));
    }

    [Theory]
    [InlineData(2.2f)]
    [InlineData(0.5f)]
    public void The_set_intensity_is_the_whole_turbulent_spread_at_20_ft_with_the_horizontal_gusts_the_stronger(float intensity)
    {
        AirMass.Dryden(20f * 0.3048f, intensity, out float sh, out float sv, out _, out float lv);
        Assert.Equal(intensity, MathF.Sqrt(2f * sh * sh + sv * sv), 4);
        Assert.InRange(sh / sv, 1.9f, 1.95f);
        Assert.Equal(20f * 0.3048f, lv, 3);
        // Aloft the three are equal, the vertical spread unchanged with height.
        AirMass.Dryden(1000f, intensity, out float high, out float highV, out _, out _);
        Assert.Equal(sv, high, 4);
        Assert.Equal(sv, highV, 4);
    }

    /// <summary>
    /// Flown through for over an hour at 60 m/s: the spread of each component is the Dryden intensity
    /// at that height, and the correlation one scale length later is about 1/e.
    /// </summary>
    [Theory]
    [InlineData(30f)]
    [InlineData(300f)]
    [InlineData(900f)]
    public void Turbulence_has_the_set_intensity_and_the_scale_length_of_its_height(float height)
    {
        const float speed = 60f;
        const int steps = 250_000;
        var air = Air(Storm(seed: 11, windKnots: 0f, gustKnots: 0f));
        AirMass.Dryden(height, 2.2f, out float sh, out float sv, out float lh, out float lv);
        Assert.True(sv > 0.5f);
        int lag = (int)MathF.Round(lv / speed / Dt);
        var at = new Vector3(0f, height, 0f);
        var velocity = new Vector3(0f, 0f, speed);
        double su = 0, sv2 = 0, sw = 0, lagged = 0;
        var w = new float[steps];
        for (int i = 0; i < steps; i++)
        {
            air.Step(Dt, at, velocity);
            var t = air.Turbulence;
            su += t.Z * t.Z;
            sv2 += t.X * t.X;
            sw += t.Y * t.Y;
            w[i] = t.Y;
            if (i >= lag) lagged += w[i] * w[i - lag];
        }
        float rmsU = (float)Math.Sqrt(su / steps), rmsV = (float)Math.Sqrt(sv2 / steps), rmsW = (float)Math.Sqrt(sw / steps);
        float correlation = (float)(lagged / (steps - lag) / (sw / steps));
        output.WriteLine($"{height} m: along {rmsU:0.00} across {rmsV:0.00} (Dryden {sh:0.00}), vertical {rmsW:0.00} (Dryden {sv:0.00}); scales {lh:0} / {lv:0} m, correlation one vertical scale on {correlation:0.00}");
        Assert.InRange(rmsW, sv * 0.9f, sv * 1.1f);
        Assert.InRange(rmsU, sh * 0.9f, sh * 1.1f);
        Assert.InRange(rmsV, sh * 0.9f, sh * 1.1f);
        Assert.InRange(correlation, 0.3f, 0.44f);
        if (height < 100f) Assert.True(sh > 1.5f * sv, "near the ground the horizontal gusts are the stronger");
    }

    [Fact]
    public void Gusts_add_to_the_wind_up_to_the_gust_speed_and_some_of_the_time()
    {
        var air = Air(Storm(turbulence: 0f));
        float most = 0f;
        int gusting = 0;
        const int steps = 50_000;
        for (int i = 0; i < steps; i++)
        {
            air.Step(Dt, new Vector3(0f, 100f, 0f), new Vector3(60f, 0f, 0f));
            most = MathF.Max(most, air.Gust);
            if (air.Gust > 0f) gusting++;
        }
        Assert.InRange(most, 0.9f * 10f * FlightWeather.Knot, 10f * FlightWeather.Knot);
        Assert.InRange(gusting / (float)steps, 0.3f, 0.7f);
    }

    [Fact]
    public void The_same_seed_and_steps_give_the_same_air_and_another_seed_other_air()
    {
        string Run(int seed)
        {
            var air = Air(Storm(seed));
            var s = new System.Text.StringBuilder();
            for (int i = 0; i < 500; i++)
            {
                air.Step(Dt, new Vector3(0f, 150f + i, i * 50f), new Vector3(0f, 1f, 50f));
                if (i % 50 == 0) s.Append(air.VelocityAt(new Vector3(3f, 150f + i, i * 50f))).Append(';');
            }
            return s.ToString();
        }
        Assert.Equal(Run(3), Run(3));
        Assert.NotEqual(Run(3), Run(4));
    }

    [Fact]
    public void Thermals_rise_over_sunny_land_only_and_fade_toward_the_ground()
    {
        var warm = new FlightWeather { Kind = WeatherKind.Warm, Seed = 5, Thermals = true };
        var noThermals = new FlightWeather { Kind = WeatherKind.Warm, Seed = 5 };
        float Strongest(AirMass air, float height)
        {
            float best = 0f;
            for (float x = 0f; x < 8000f; x += 50f)
                for (float z = 0f; z < 8000f; z += 50f)
                    best = MathF.Max(best, air.VelocityAt(new Vector3(x, 20f + height, z)).Y);
            return best;
        }
        var land = Air(warm, ground: 20f);
        float high = Strongest(land, 600f), low = Strongest(land, 30f);
        output.WriteLine($"strongest lift at 600 m {high:0.00} m/s, at 30 m {low:0.00} m/s");
        Assert.InRange(high, 0.7f, AirMass.ThermalLift);
        Assert.True(low < 0.4f * high, "weak near the ground");
        Assert.Equal(0f, Strongest(Air(warm, ground: 0f), 600f));
        Assert.Equal(0f, Strongest(Air(noThermals, ground: 20f), 600f));
    }
}
