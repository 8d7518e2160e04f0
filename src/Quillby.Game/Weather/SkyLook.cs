using System.Numerics;
using Quillby.Game.Content.Map;
using Quillby.Platform.Rendering;
using Quillby.Platform.Scene;

namespace Quillby.Game.Weather;

/// <summary>
/// The light of an hour over the world: where the sun stands (+Z north, +X east), the sky's and the
/// fog's colours, the ambient light, and at night a bright moon, stars and the lights switched on.
/// Noon is the world's own look; a night keeps the ground at about a third of its day brightness so
/// the coast, roads and fields stay readable.
/// </summary>
public static class SkyLook
{
    public const float Sunrise = 6f, Sunset = 19.5f;
    /// <summary>Lights are switched on once it is this dark.</summary>
    public const float LightsOnDarkness = 0.3f;
    /// <summary>How high the moonlight comes from, degrees: high enough to light the ground well.</summary>
    public const float MoonElevation = 40f;
    /// <summary>How high the moon's disc is drawn, degrees: low enough to be seen from a level view.</summary>
    public const float MoonDiscElevation = 14f;
    /// <summary>How deep below the horizon the sun goes in the middle of the night, degrees.</summary>
    public const float NightDepth = 40f;

    /// <summary>Set by the frame bench and window checks: every flight over the world at this hour instead of its briefing's.</summary>
    public static float? HourOverride { get; set; }

    private static readonly RenderSettings Noon = WorldMap.Look();
    private static readonly Vector3 NoonToSun = -Vector3.Normalize(Noon.SunDirection);
    private static readonly float NoonAzimuth = MathF.Atan2(NoonToSun.X, NoonToSun.Z) * Rad;
    private static readonly float NoonElevation = MathF.Asin(NoonToSun.Y) * Rad;
    private const float Rad = 180f / MathF.PI;

    private static readonly Color MoonLight = new(72, 82, 106);

    // Keyed on the sun's elevation in degrees: sky top, horizon (and fog), ambient, sunlight.
    private static readonly float[] KeyElevation = { -12f, -5f, 0f, 5f, 12f, 25f };
    private static readonly Color[] KeyTop = { new(8, 12, 34), new(22, 34, 78), new(50, 80, 150), new(58, 104, 188), new(60, 112, 198), Noon.SkyTop };
    private static readonly Color[] KeyHorizon = { new(26, 34, 62), new(92, 78, 104), new(236, 150, 100), new(240, 190, 150), new(226, 208, 196), Noon.SkyHorizon };
    private static readonly Color[] KeyAmbient = { new(34, 41, 61), new(50, 54, 76), new(88, 84, 100), new(108, 110, 128), new(116, 122, 140), Noon.AmbientColor };
    private static readonly Color[] KeySun = { new(0, 0, 0), new(0, 0, 0), new(255, 140, 70), new(255, 190, 130), new(255, 212, 160), Noon.SunColor };

    /// <summary>The sun's compass bearing (degrees clockwise from north) and height above the horizon (degrees, negative below) at an hour.</summary>
    public static (float Azimuth, float Elevation) SunAt(float hour)
    {
        hour = ((hour % 24f) + 24f) % 24f;
        if (hour >= Sunrise && hour <= Sunset)
        {
            // Rising in the east, through the world's noon bearing, setting in the west.
            float az = hour <= 12f
                ? 90f + (NoonAzimuth - 90f) * (hour - Sunrise) / (12f - Sunrise)
                : NoonAzimuth + (270f - NoonAzimuth) * (hour - 12f) / (Sunset - 12f);
            float day = Sunset - Sunrise;
            float el = NoonElevation * MathF.Sin(MathF.PI * (hour - Sunrise) / day) / MathF.Sin(MathF.PI * (12f - Sunrise) / day);
            return (az, el);
        }
        float night = 24f - (Sunset - Sunrise);
        float t = ((hour - Sunset) % 24f + 24f) % 24f / night;
        return ((270f + 180f * t) % 360f, -NightDepth * MathF.Sin(MathF.PI * t));
    }

    /// <summary>The way light travels from a body at this bearing and height (the renderer's convention).</summary>
    public static Vector3 LightDirection(float azimuth, float elevation)
    {
        float a = azimuth / Rad, e = elevation / Rad;
        return -new Vector3(MathF.Sin(a) * MathF.Cos(e), MathF.Sin(e), MathF.Cos(a) * MathF.Cos(e));
    }

    /// <summary>The look of the world at an hour; its fog distances are the world's clear-day ones.</summary>
    public static RenderSettings At(float hour)
    {
        var s = WorldMap.Look();
        Apply(s, hour);
        return s;
    }

    /// <summary>Sets the sun, sky, fog colour, ambient, moon, stars and lights of <paramref name="s"/> for an hour; its fog distances stay.</summary>
    public static void Apply(RenderSettings s, float hour)
    {
        var (az, el) = SunAt(hour);
        float darkness = FlightWeather.DarknessAt(hour);
        int k = 0;
        while (k < KeyElevation.Length - 2 && el > KeyElevation[k + 1]) k++;
        float f = Math.Clamp((el - KeyElevation[k]) / (KeyElevation[k + 1] - KeyElevation[k]), 0f, 1f);
        s.SkyTop = Mix(KeyTop[k], KeyTop[k + 1], f);
        s.SkyHorizon = Mix(KeyHorizon[k], KeyHorizon[k + 1], f);
        s.FogColor = s.SkyHorizon;
        s.AmbientColor = Mix(KeyAmbient[k], KeyAmbient[k + 1], f);
        var sun = Mix(KeySun[k], KeySun[k + 1], f);

        var toSun = -LightDirection(az, el);
        var toMoon = -LightDirection((az + 180f) % 360f, MoonElevation);
        // One light on the ground: the sun's while it is up (its disc drawn where it lights from), the
        // moon's once it has set; both are weak near the horizon, so the hand-over shows no jump.
        if (el > 0f)
        {
            s.SunDirection = -toSun;
            s.SunColor = el >= KeyElevation[^1] ? Noon.SunColor : Scale(sun, Math.Clamp(el / 4f, 0f, 1f));
        }
        else
        {
            s.SunDirection = -toMoon;
            s.SunColor = Scale(MoonLight, darkness);
        }

        s.SunGlow = Math.Clamp(el / 2.5f, 0f, 1f);
        s.MoonDirection = LightDirection((az + 180f) % 360f, MoonDiscElevation);
        s.MoonBrightness = darkness;
        s.StarBrightness = Math.Clamp((darkness - 0.35f) / 0.65f, 0f, 1f);
        s.NightLights = darkness > LightsOnDarkness;
    }

    /// <summary>Gives the scene its flight's light (or the bench's hour); the hangar and scenes without a flight keep their own.</summary>
    public static void ApplyTo(World world, FlightWeather weather) => Apply(world.Render, HourOverride ?? weather.Hour);

    /// <summary>
    /// How bright a flat patch of ground of colour <paramref name="ground"/> looks (0..1 luminance), lit
    /// as the world's shader lights it; used to keep the night readable.
    /// </summary>
    public static float GroundBrightness(RenderSettings s, Color ground)
    {
        var n = Vector3.UnitY;
        float ndl = MathF.Max(Vector3.Dot(n, -Vector3.Normalize(s.SunDirection)), 0f);
        float r = ground.R / 255f * (s.AmbientColor.R / 255f + s.SunColor.R / 255f * ndl);
        float g = ground.G / 255f * (s.AmbientColor.G / 255f + s.SunColor.G / 255f * ndl);
        float b = ground.B / 255f * (s.AmbientColor.B / 255f + s.SunColor.B / 255f * ndl);
        return 0.2126f * MathF.Min(r, 1f) + 0.7152f * MathF.Min(g, 1f) + 0.0722f * MathF.Min(b, 1f);
    }

    private static Color Mix(Color a, Color b, float t) => new(
        (byte)MathF.Round(a.R + (b.R - a.R) * t), (byte)MathF.Round(a.G + (b.G - a.G) * t), (byte)MathF.Round(a.B + (b.B - a.B) * t));

    private static Color Scale(Color c, float t) => new((byte)MathF.Round(c.R * t), (byte)MathF.Round(c.G * t), (byte)MathF.Round(c.B * t));
}
