using Quillby.Game.Options;
using Quillby.Platform.Scene;

namespace Quillby.Game.Weather;

/// <summary>
/// The flight's hour and weather, on the scene's "Weather" object: everything that draws, sounds or
/// flies the weather reads it from here.
/// </summary>
public sealed class MissionWeather : Component
{
    public const string ObjectName = "Weather";

    public FlightWeather Conditions { get; set; } = FlightWeather.ClearNoon;

    /// <summary>The scene's weather, or a clear noon in a scene without one (the practice field, tests).</summary>
    public static FlightWeather Of(World world) =>
        world.Scenes.FindComponent<MissionWeather>()?.Conditions ?? FlightWeather.ClearNoon;

    /// <summary>Adds the weather of a briefing to the scene being built.</summary>
    public static MissionWeather Add(World world, Hangar.MissionBriefing briefing, float landingHeadingDegrees, float? takeOffHeadingDegrees = null)
    {
        bool asBriefed = GameSettings.Store.Settings.WeatherAsBriefed;
        var c = FlightWeather.For(briefing.ExpectedWeather, briefing.DepartureTime, landingHeadingDegrees, asBriefed, world.Random.Fork(), takeOffHeadingDegrees);
        var weather = Add(world, c, Content.Map.WorldMap.HeightAt);
        Platform.Log.Info($"Weather: {c.Kind} at {c.Hour:0.00} h, wind {c.WindFromDegrees:000}° {c.WindSpeed / FlightWeather.Knot:0} kt, visibility {c.VisibilityMeters:0} m{(asBriefed ? "" : " (always clear)")}.");
        return weather;
    }

    /// <summary>Adds a flight's weather and its moving air to the scene being built, before the aircraft.</summary>
    public static MissionWeather Add(World world, FlightWeather conditions, Func<float, float, float>? groundHeight = null)
    {
        var go = new GameObject(ObjectName, world);
        var weather = go.AddComponent<MissionWeather>();
        weather.Conditions = conditions;
        var air = go.AddComponent<AirMass>();
        air.GroundHeight = groundHeight;
        air.Set(conditions);
        return weather;
    }
}
