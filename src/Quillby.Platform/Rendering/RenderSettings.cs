using System.Numerics;

namespace Quillby.Platform.Rendering;

/// <summary>The look of a scene's sky, sun and fog; each scene builder sets its own.</summary>
public sealed class RenderSettings
{
    public Vector3 SunDirection { get; set; } = Vector3.Normalize(new Vector3(-0.4f, -0.8f, 0.45f));
    public Color SunColor { get; set; } = new(255, 244, 222);
    public Color AmbientColor { get; set; } = new(120, 130, 150);
    public Color SkyTop { get; set; } = new(70, 130, 210);
    public Color SkyHorizon { get; set; } = new(190, 215, 235);
    public Color FogColor { get; set; } = new(190, 215, 235);
    public float FogStart { get; set; } = 800f;
    public float FogEnd { get; set; } = 9000f;

    // The weather's hold on the picture, set every frame by the scene's weather.
    /// <summary>The grey that the fog and the sky turn to inside a cloud, at the fog's own brightness.</summary>
    public Color VeilColor { get; set; } = new(170, 174, 180);
    /// <summary>0 none .. 1 the fog and the sky are all the veil's colour.</summary>
    public float Veil { get; set; }
    /// <summary>Scales the sun's light: 1 full sun, lower under cloud.</summary>
    public float SunScale { get; set; } = 1f;
    /// <summary>Scales every light and the sky: 1 as set, lower in a storm's gloom.</summary>
    public float LightScale { get; set; } = 1f;
    /// <summary>0 .. 1: a flash of light over the sky and everything it lights.</summary>
    public float Flash { get; set; }
    /// <summary>No camera sees farther than this: the fog has hidden everything beyond.</summary>
    public float FarClipLimit { get; set; } = float.PositiveInfinity;
}
