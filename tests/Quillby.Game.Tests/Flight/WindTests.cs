using System.Numerics;
using Quillby.Game.Progress;
using Quillby.Game.Weather;
using Xunit.Abstractions;

namespace Quillby.Game.Tests.Flight;

/// <summary>
/// The aircraft in moving air on the practice field (runway heading 000, +Z): a headwind shortens the
/// take-off run and shows on the airspeed, a crosswind makes a wings-level aeroplane crab, a wet
/// runway stops it in a longer distance.
/// </summary>
[Collection("Runtime")]
public sealed class WindTests(ITestOutputHelper output)
{
    private const int Cessna = 8;

    /// <summary>A steady wind with no gusts or turbulence, so one flight shows its effect alone.</summary>
    private static FlightWeather Steady(float fromDegrees, float knots, bool wet = false) => new()
    {
        Kind = WeatherKind.Clear, Seed = 1, WindFromDegrees = fromDegrees, WindSpeed = knots * FlightWeather.Knot, WetRunways = wet,
    };

    [Fact]
    public void A_headwind_shows_on_the_airspeed_standing_and_shortens_the_take_off_run()
    {
        var calm = Pilot.OnPracticeField(Cessna);
        var calmRun = calm.TakeOff(Vector3.Zero, 0f);

        var windy = Pilot.OnPracticeField(Cessna, weather: Steady(0f, 20f));
        // Standing on the brake, the dial and the HUD read the wind, not the ground's zero.
        Assert.True(windy.Knots < 0.5f, $"stands still: {windy.Knots:0.0} kt over the ground");
        Assert.InRange(windy.AirKnots, 14f, 19f);
        windy.Step("read");
        Assert.Equal(windy.AirKnots, MainController.AirspeedValue, 0.5f);
        Assert.True(MainController.GroundSpeedValue < 0.5f);
        var windyRun = windy.TakeOff(Vector3.Zero, 0f);

        output.WriteLine($"{calm.Design.Name}: calm run {calmRun.Distance:0} m in {calmRun.Seconds:0.0} s at {calmRun.Knots:0} kt; " +
                         $"20 kt headwind {windyRun.Distance:0} m in {windyRun.Seconds:0.0} s at {windyRun.Knots:0} kt over the ground, {windy.AirKnots:0} kt airspeed");
        Assert.False(calm.Crashed || windy.Crashed);
        Assert.InRange(windyRun.Distance / calmRun.Distance, 0.3f, 0.75f);
        // Lifted off at about the same airspeed, so slower over the ground by about the wind.
        Assert.InRange(calmRun.Knots - windyRun.Knots, 12f, 24f);
    }

    /// <summary>
    /// Climbed out along the runway's line (crabbing to hold it), then wings level and hands off the
    /// rudder for 20 s: the aeroplane flies the air, nose into the relative wind, its track off its heading by the wind triangle.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(90f, 15f)]
    [InlineData(270f, 15f)]
    public void A_crosswind_makes_a_wings_level_aeroplane_crab_into_it(float fromDegrees, float knots)
    {
        var p = Pilot.OnPracticeField(Cessna, weather: Steady(fromDegrees, knots));
        p.TakeOff(Vector3.Zero, 0f);
        p.Climb(200f, Vector3.Zero, 0f);
        Assert.False(p.Crashed, "crash in the climb");
        // Holding the line against the wind, the nose points into it.
        float crabOnLine = Pilot.Wrap(p.Heading - p.Track);
        float x0 = p.Position.X;
        float cruise = p.BookStall * 1.5f;
        for (float t = 0f; t < 20f && !p.Crashed; t += Pilot.Dt)
        {
            p.Step("level");
            p.HoldSpeed(cruise);
            p.Attitude(p.PitchFor(p.HoldHeight(200f)), 0f);
        }
        float crab = Pilot.Wrap(p.Heading - p.Track);
        float drift = p.Position.X - x0;
        var air = p.AirVelocity;
        float slip = Pilot.Wrap(p.Heading - MathF.Atan2(air.X, air.Z) * 57.29578f);
        float expected = MathF.Atan2(knots * FlightWeather.Knot * AirMass.ProfileFactor(200f), new Vector2(air.X, air.Z).Length()) * 57.29578f;
        output.WriteLine($"wind {fromDegrees:000}° {knots} kt: crab on the line {crabOnLine:0.0}°, wings level {crab:0.0}° (wind triangle {expected:0.0}°), slip through the air {slip:0.0}°, drift {drift:0} m in 20 s");
        Assert.False(p.Crashed);
        if (knots == 0f)
        {
            Assert.InRange(crab, -1f, 1f);
            return;
        }
        // From the east (090) the nose points right of the track, into the wind.
        float side = fromDegrees == 90f ? 1f : -1f;
        Assert.InRange(crab * side, 0.6f * expected, 1.4f * expected);
        Assert.InRange(crabOnLine * side, 0.5f * expected, 1.5f * expected);
        Assert.InRange(slip, -2f, 2f);
    }

    [Fact]
    public void A_wet_runway_stops_the_aircraft_in_about_one_and_a_half_times_the_dry_distance()
    {
        float Stop(bool wet)
        {
            var p = Pilot.OnPracticeField(Cessna, weather: Steady(0f, 0f, wet));
            p.Throttle(1f);
            while (p.AirSpeed < 20f && p.Time < 60f)
            {
                p.Step("roll");
                p.Attitude(0f, 0f);
                p.GroundSteer(p.SteerInput(Vector3.Zero, 0f));
            }
            p.Throttle(0f);
            p.Brake(true);
            var from = p.Position;
            float stopped = 0f;
            while (stopped < 0.5f && p.Time < 120f)
            {
                p.Step("brake");
                p.Brake(true);
                p.GroundSteer(p.SteerInput(Vector3.Zero, 0f));
                stopped = p.Speed < 0.2f ? stopped + Pilot.Dt : 0f;
            }
            Assert.False(p.Crashed);
            Assert.True(stopped >= 0.5f, "comes to a stop");
            return Vector3.Distance(from, p.Position);
        }
        float dry = Stop(false), wet = Stop(true);
        output.WriteLine($"from 20 m/s on the brake: dry {dry:0} m, wet {wet:0} m ({wet / dry:0.00}x)");
        Assert.InRange(wet / dry, 1.3f, 1.6f);
    }
}
