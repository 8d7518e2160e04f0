namespace Quillby.Game.Cockpit;

/// <summary>
/// How the cockpit camera frames the panel. The on-screen stick (bottom left), the buttons and the
/// throttle (bottom right) take the lower part of the screen, so the camera looks down a little and
/// the gauges fill a band across the upper middle: below a strip of the world ahead, above the
/// controls. The angles hold for any scale of cockpit, since the eye is the origin of the panel's frame.
/// </summary>
public static class CockpitView
{
    /// <summary>Vertical field of view of the cockpit camera, degrees.</summary>
    public const float FieldOfView = 60f;
    /// <summary>How far the camera looks down from the aircraft's forward axis, degrees.</summary>
    public const float PitchDownDegrees = 21f;
    /// <summary>The gauges start this far below the horizontal, leaving the approach visible over the glare shield.</summary>
    public const float GaugesTopDegrees = 8f;
    /// <summary>The gauges end at this part of the screen's height from the top: the top of the controls' band.</summary>
    public const float GaugesBottomFraction = 0.58f;
    /// <summary>Part of the width, each side of the centre, the gauges may use on the narrowest screen (16:10).</summary>
    public const float GaugesHalfWidthFraction = 0.32f;
    public const float NarrowestAspect = 1.6f;

    private const float Deg = MathF.PI / 180f;

    /// <summary>Angle below the horizontal of a point seen at a part of the screen's height from the top.</summary>
    public static float DegreesBelowAt(float fraction)
    {
        float t = MathF.Tan(FieldOfView * 0.5f * Deg);
        return PitchDownDegrees - MathF.Atan((0.5f - fraction) * 2f * t) / Deg;
    }

    /// <summary>Part of the screen's height, from the top, at which a direction this far below the horizontal shows.</summary>
    public static float FractionAt(float degreesBelow)
    {
        float t = MathF.Tan(FieldOfView * 0.5f * Deg);
        return 0.5f - MathF.Tan((PitchDownDegrees - degreesBelow) * Deg) / (2f * t);
    }

    /// <summary>Height (negative: below the eye) on a panel standing upright <paramref name="ahead"/> in front of the eye.</summary>
    public static float HeightOnPanel(float degreesBelow, float ahead) => -ahead * MathF.Tan(degreesBelow * Deg);

    /// <summary>Half the width the gauges may take on that panel, at a height on it.</summary>
    public static float HalfWidthOnPanel(float height, float ahead)
    {
        // Depth along the camera's axis of a point on the upright panel.
        float depth = ahead * MathF.Cos(PitchDownDegrees * Deg) - height * MathF.Sin(PitchDownDegrees * Deg);
        float t = MathF.Tan(FieldOfView * 0.5f * Deg);
        return 2f * GaugesHalfWidthFraction * NarrowestAspect * t * depth;
    }
}
