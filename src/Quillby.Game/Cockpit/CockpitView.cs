using System.Numerics;
using Quillby.Platform.Touch;
using Quillby.Platform.Ui;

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
    /// <summary>The gauges end above this line: the yoke and the pedals show below them.</summary>
    public const float ClearBottom = 0.9f;
    /// <summary>The narrowest screen the gauges are fitted to (16:10); wider ones only add view at the sides.</summary>
    public const float NarrowestAspect = 1.6f;
    /// <summary>Room kept between a gauge and an on-screen control, reference units.</summary>
    private const float ControlMargin = 6f;
    /// <summary>How far the stick's drawn base reaches past its travel, reference units.</summary>
    private const float StickBaseRim = 18f;

    /// <summary>The windscreen's header, degrees above the horizontal at its lower edge.</summary>
    public const float HeaderDegrees = 17f;

    private const float Deg = MathF.PI / 180f;
    private static readonly float HalfTan = MathF.Tan(FieldOfView * 0.5f * Deg);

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

    /// <summary>
    /// Whether a screen position is clear of the on-screen controls and inside the screen, on the
    /// narrowest screen and on any wider one: the controls keep their places on the 800 × 480
    /// reference, which fills the height of a wide screen and the width of a narrow one.
    /// </summary>
    public static bool ClearOfControls(Vector2 screen, TouchControls controls)
    {
        if (!(screen.Y <= ClearBottom && MathF.Abs(screen.X) <= NarrowestAspect)) return false;
        float wide = 2f / UiScreen.ReferenceHeight, narrow = 2f * NarrowestAspect / UiScreen.ReferenceWidth;
        return Clear(screen, wide, controls) && Clear(screen, narrow, controls);
    }

    // Against the controls laid out at this many half heights per reference unit.
    private static bool Clear(Vector2 screen, float perUnit, TouchControls controls)
    {
        var at = new Vector2(screen.X / perUnit, -screen.Y / perUnit);
        // Indexed, not foreach: the lists come as interfaces, whose enumerators are boxed.
        var sticks = controls.Sticks;
        for (int i = 0; i < sticks.Count; i++)
            if (Vector2.Distance(at, sticks[i].Center) < sticks[i].Radius + StickBaseRim + ControlMargin) return false;
        var zones = controls.Zones;
        for (int i = 0; i < zones.Count; i++)
        {
            var zone = zones[i];
            var r = zone.Rect;
            if (zone.Size.X <= 0f || zone.Size.Y <= 0f) continue;
            if (at.X > r.X - ControlMargin && at.X < r.XMax + ControlMargin && at.Y > r.Y - ControlMargin && at.Y < r.YMax + ControlMargin) return false;
        }
        return true;
    }
}
