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
}
