using Quillby.Platform.Rendering;

namespace Quillby.Game.Weather;

/// <summary>
/// How a flight's weather looks from one height: how far the fog lets the eye see, how much of the
/// sun comes through the cloud, how grey the sky turns. Pure arithmetic, the same every frame.
/// </summary>
public static class WeatherLook
{
    /// <summary>The clear day's fog, as every flight had it before weather: far enough to hide the world's edge.</summary>
    public const float ClearFogStart = Content.Map.WorldMap.FogStart;
    public const float ClearFogEnd = Content.Map.WorldMap.FogEnd;
    /// <summary>The fog is complete a quarter beyond the visibility, so a runway at the visibility still shows faintly.</summary>
    public const float FogEndPerVisibility = 1.25f;
    /// <summary>Over this height (m) above a cloud face, the eye passes from clear air to the cloud's grey.</summary>
    public const float CloudEdge = 15f;
    /// <summary>How much of the sky a fog hides.</summary>
    public const float FogVeil = 0.9f;

    public readonly record struct Look(float FogStart, float FogEnd, float Veil, float SunScale, float LightScale)
    {
        /// <summary>Past this the fog has hidden everything: nothing beyond needs drawing.</summary>
        public float FarClip => FogEnd * 1.3f + 50f;
    }

    /// <summary>The fog of the air outside any cloud.</summary>
    public static (float Start, float End) OpenAirFog(FlightWeather w)
    {
        float end = MathF.Min(w.VisibilityMeters * FogEndPerVisibility, ClearFogEnd);
        // Clear air begins its fog far off; haze, rain and fog begin almost at the eye.
        float clearness = Math.Clamp((w.VisibilityMeters - 15000f) / 15000f, 0f, 1f);
        float start = Lerp(0.05f * end, ClearFogStart, clearness);
        return (start, end);
    }

    /// <summary>0 in clear air .. 1 well inside the overcast layer, passing through its faces over <see cref="CloudEdge"/>.</summary>
    public static float InCloud(FlightWeather w, float height)
    {
        if (!w.HasCloudLayer) return 0f;
        float depth = MathF.Min(height - w.CloudBaseMeters, w.CloudTopMeters - height);
        return Math.Clamp((depth + CloudEdge) / (2f * CloudEdge), 0f, 1f);
    }

    /// <summary>0 under the layer's base .. 1 over its top (the cloud sea in sunlight); 0 without a layer.</summary>
    public static float AboveCloud(FlightWeather w, float height)
    {
        if (!w.HasCloudLayer) return 0f;
        return Math.Clamp((height - w.CloudBaseMeters) / MathF.Max(1f, w.CloudTopMeters - w.CloudBaseMeters), 0f, 1f);
    }

    /// <summary>The picture at an eye at <paramref name="height"/> metres above sea level.</summary>
    public static Look At(FlightWeather w, float height)
    {
        var (start, end) = OpenAirFog(w);
        float above = AboveCloud(w, height);
        float under = w.HasCloudLayer ? 1f - above : 0f;
        // Over the layer the air is clear, whatever it is under it.
        if (above > 0f)
        {
            var clear = OpenAirFog(FlightWeather.ClearNoon);
            start = Lerp(start, clear.Start, above);
            end = Lerp(end, clear.End, above);
        }
        float inside = InCloud(w, height);
        if (inside > 0f)
        {
            float cloudEnd = w.InCloudVisibilityMeters * FogEndPerVisibility;
            // Through the cloud's face the distance shrinks by ratio, not by metres: no long plateau of half fog.
            end = MathF.Exp(Lerp(MathF.Log(end), MathF.Log(cloudEnd), inside));
            start = MathF.Min(Lerp(start, 0f, inside), end * 0.5f);
        }
        float veilUnder = w.Kind switch { WeatherKind.Storm => 0.85f, WeatherKind.Rainy => 0.7f, WeatherKind.Cloudy => 0.5f, _ => 0f };
        float veil = MathF.Max(inside, veilUnder * under);
        // Fog hides the sky as it hides the ground: overhead too it is all the fog's grey.
        if (w.Kind == WeatherKind.Fog) veil = MathF.Max(veil, FogVeil);
        float sunUnder = w.Kind switch { WeatherKind.Storm => 0.2f, WeatherKind.Rainy => 0.35f, WeatherKind.Cloudy => 0.45f, WeatherKind.Fog => 0.6f, _ => 1f };
        float sun = Lerp(Lerp(sunUnder, 1f, above), 0.5f, inside);
        float light = w.Kind == WeatherKind.Storm ? Lerp(0.7f, 1f, above) : w.Kind == WeatherKind.Rainy ? Lerp(0.88f, 1f, above) : 1f;
        return new Look(start, end, veil, sun, light);
    }

    /// <summary>The grey of the cloud seen from under it (and of the world inside it, and of a fog), darker for rain and storm.</summary>
    public static Color CloudGrey(WeatherKind kind) => kind switch
    {
        WeatherKind.Storm => new Color(92, 96, 106),
        WeatherKind.Rainy => new Color(142, 146, 154),
        WeatherKind.Fog => new Color(204, 208, 213),
        _ => new Color(176, 180, 188),
    };

    /// <summary>How many of the scattered clouds' groups (of <paramref name="groups"/>) a sky with this cover shows.</summary>
    public static int ScatteredGroups(FlightWeather w, int groups)
    {
        // An overcast layer stands in for the scattered clouds; fog hides the sky altogether.
        if (w.HasCloudLayer || w.Kind == WeatherKind.Fog) return 0;
        return Math.Clamp((int)MathF.Round(w.CloudCover / 0.4f * groups), 0, groups);
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
