using Quillby.Platform.Rendering;
using Quillby.Platform.Scene;

namespace Quillby.Game.Cockpit;

/// <summary>
/// The instrument lighting: once the night's lights are on, the dials, needles and attitude ball
/// glow at their own colours (a warm white), whatever the moonlight; by day they are lit like the rest.
/// </summary>
public sealed class PanelLamp : Component
{
    public static readonly Color NightTint = new(255, 238, 210);

    /// <summary>The material every dial of this cockpit is drawn with.</summary>
    public Material Dials { get; } = new("cockpit dials");

    protected override void Start() => Follow();

    protected override void Update() => Follow();

    private void Follow()
    {
        bool night = World.Render.NightLights;
        if (Dials.Unlit == night) return;
        Dials.Unlit = night;
        Dials.Color = night ? NightTint : Color.White;
    }
}
