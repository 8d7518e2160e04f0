using Quillby.Platform.Scene;

namespace Quillby.Game.Weather;

/// <summary>What a flight's weather adds to its scene: the view of it, and what it draws and sounds.</summary>
public static class WeatherScenery
{
    public static WeatherView Add(World world, MissionWeather weather)
    {
        var view = weather.GameObject.AddComponent<WeatherView>();
        view.Conditions = weather.Conditions;
        return view;
    }
}
