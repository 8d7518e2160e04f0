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

    // ---- the hour: sun disc, moon, stars and the night's lights ----
    /// <summary>0 hides the sun's disc and glow (below the horizon), 1 shows them fully.</summary>
    public float SunGlow { get; set; } = 1f;
    /// <summary>The way the moon's light travels, like <see cref="SunDirection"/>.</summary>
    public Vector3 MoonDirection { get; set; } = Vector3.Normalize(new Vector3(0.4f, -0.6f, -0.5f));
    /// <summary>0 no moon in the sky .. 1 a full bright disc.</summary>
    public float MoonBrightness { get; set; }
    /// <summary>0 no stars .. 1 a full starry sky.</summary>
    public float StarBrightness { get; set; }
    /// <summary>Whether light points that shine only in the dark (<see cref="LightPoints.DarkOnly"/>) are drawn.</summary>
    public bool NightLights { get; set; }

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
