using System.Numerics;
using Quillby.Platform.Rendering;
using PColor = Quillby.Platform.Rendering.Color;

namespace Quillby.Desktop.Rendering;

/// <summary>
/// The weather's part of the scene's light: the scene's own sun, sky and fog colours scaled under
/// cloud, turned grey inside it and brightened by a flash. Worked out once per frame, no allocation.
/// </summary>
internal static class WeatherPass
{
    /// <summary>The fog's brightness at which the veil shows its own colour (a daylight fog).</summary>
    private const float DayFogLuminance = 0.8f;
    private static readonly Vector3 FlashLight = new(0.86f, 0.9f, 1f);

    public struct Light
    {
        public Vector3 Sun, Ambient, Fog, SkyTop, SkyHorizon;
    }

    public static Light Environment(RenderSettings s)
    {
        float scale = s.LightScale;
        var fog = ToVec3(s.FogColor);
        var light = new Light
        {
            Sun = ToVec3(s.SunColor) * (scale * s.SunScale),
            Ambient = ToVec3(s.AmbientColor) * scale,
            Fog = fog,
            SkyTop = ToVec3(s.SkyTop) * scale,
            SkyHorizon = ToVec3(s.SkyHorizon) * scale,
        };
        float veil = Math.Clamp(s.Veil, 0f, 1f);
        if (veil > 0f)
        {
            // The veil follows the fog's brightness: a grey cloud by day, a dark one at night.
            float lum = Vector3.Dot(fog, new Vector3(0.3f, 0.59f, 0.11f));
            var grey = ToVec3(s.VeilColor) * (scale * MathF.Min(1.25f, lum / DayFogLuminance));
            light.Fog = Vector3.Lerp(light.Fog, grey, veil);
            light.SkyTop = Vector3.Lerp(light.SkyTop, grey, veil);
            light.SkyHorizon = Vector3.Lerp(light.SkyHorizon, grey, veil);
        }
        float flash = Math.Clamp(s.Flash, 0f, 1f);
        if (flash > 0f)
        {
            light.Ambient += FlashLight * (1.8f * flash);
            light.Fog = Vector3.Lerp(light.Fog, FlashLight * 0.85f, 0.75f * flash);
            light.SkyTop = Vector3.Lerp(light.SkyTop, FlashLight * 0.85f, 0.9f * flash);
            light.SkyHorizon = Vector3.Lerp(light.SkyHorizon, FlashLight * 0.95f, 0.9f * flash);
        }
        return light;
    }

    /// <summary>A camera's far clip, no farther than the weather lets anything be seen.</summary>
    public static float FarClip(RenderSettings s, float far) => s.FarClipLimit > 0f ? MathF.Min(far, s.FarClipLimit) : far;

    public static PColor ToColor(Vector3 c) => PColor.FromFloats(c.X, c.Y, c.Z);

    private static Vector3 ToVec3(PColor c) => new(c.R / 255f, c.G / 255f, c.B / 255f);
}
