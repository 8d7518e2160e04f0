using System.Numerics;

namespace Quillby.Game.Cockpit;

/// <summary>
/// How the cockpit camera frames the way ahead and the panel. The camera looks a little below the
/// nose, so in level flight the horizon sits in the upper part of the screen, the glare shield
/// below it, and the gauges fill the lower middle between the on-screen stick (bottom left) and the
/// brake button (bottom right). Everything here is an angle or a screen position, so it holds for
/// any scale of cockpit: the eye is the origin of the cockpit's frame (x right, y up, z forward).
/// Screen positions are in half screen heights from the centre: x right, y down.
/// </summary>
public static class CockpitView
{
    /// <summary>Vertical field of view of the cockpit camera, degrees.</summary>
    public const float FieldOfView = 60f;
    /// <summary>How far the camera looks down from the aircraft's forward axis, degrees.</summary>
    public const float PitchDownDegrees = 10f;
    /// <summary>The top of the glare shield, degrees below the horizontal: an approach sees its runway over it.</summary>
    public const float ShieldDegrees = 8f;
    /// <summary>The gauges' bezels start this far below the horizontal.</summary>
    public const float GaugesTopDegrees = 9.5f;
    /// <summary>
    /// The span across the screen the gauges may use: right of the stick's base and left of the brake
    /// button, on screens from 16:10 to wide (the controls keep their place on the 800 × 480 reference).
    /// </summary>
    public const float ClearLeft = -0.77f;
    public const float ClearRight = 0.54f;
    /// <summary>The gauges end above this line: the yoke and the pedals show below them.</summary>
    public const float ClearBottom = 0.9f;
    /// <summary>The windscreen's header, degrees above the horizontal at its lower edge.</summary>
    public const float HeaderDegrees = 17f;

    private const float Deg = MathF.PI / 180f;
    private static readonly float HalfTan = MathF.Tan(FieldOfView * 0.5f * Deg);

    /// <summary>Angle below the horizontal of a point seen at a part of the screen's height from the top.</summary>
    public static float DegreesBelowAt(float fraction) =>
        PitchDownDegrees - MathF.Atan((0.5f - fraction) * 2f * HalfTan) / Deg;

    /// <summary>Part of the screen's height, from the top, at which a direction this far below the horizontal shows.</summary>
    public static float FractionAt(float degreesBelow) =>
        0.5f - MathF.Tan((PitchDownDegrees - degreesBelow) * Deg) / (2f * HalfTan);

    /// <summary>Height (negative: below the eye) on an upright plane <paramref name="ahead"/> in front of the eye.</summary>
    public static float HeightOnPanel(float degreesBelow, float ahead) => -ahead * MathF.Tan(degreesBelow * Deg);

    /// <summary>Where a point of the cockpit's frame shows on the screen (half heights from the centre, y down).</summary>
    public static Vector2 OnScreen(Vector3 p)
    {
        float s = MathF.Sin(PitchDownDegrees * Deg), c = MathF.Cos(PitchDownDegrees * Deg);
        float depth = p.Z * c - p.Y * s;
        float up = p.Y * c + p.Z * s;
        if (depth <= 1e-6f) return new Vector2(float.NaN);
        return new Vector2(p.X / (depth * HalfTan), -up / (depth * HalfTan));
    }

    /// <summary>The point on an upright plane <paramref name="ahead"/> of the eye that shows at a screen position.</summary>
    public static Vector3 OnPanel(Vector2 screen, float ahead)
    {
        float degreesBelow = PitchDownDegrees + MathF.Atan(screen.Y * HalfTan) / Deg;
        float y = HeightOnPanel(degreesBelow, ahead);
        float s = MathF.Sin(PitchDownDegrees * Deg), c = MathF.Cos(PitchDownDegrees * Deg);
        float depth = ahead * c - y * s;
        return new Vector3(screen.X * depth * HalfTan, y, ahead);
    }
}
