using Quillby.Platform.Scene;
using System.Numerics;

namespace Quillby.Game.Cockpit;

/// <summary>The small pure formulas behind the cockpit parts, kept apart so they can be checked alone.</summary>
public static class CockpitMath
{
    /// <summary>v − floor(v / 10) × 10: a dial digit that is always in [0, 10).</summary>
    public static float Modulo10(float v)
    {
        float r = v - MathF.Floor(v / 10f) * 10f;
        // Float rounding of tiny negatives can land exactly on 10.
        return r >= 10f ? 0f : r;
    }

    /// <summary>The fold a needle applies to its reading before mapping it onto its sweep.</summary>
    public static float Fold(InstrumentSource source, float v) => source switch
    {
        InstrumentSource.AltitudeThousandsFeet or InstrumentSource.AltitudeHundredsFeet => Modulo10(v),
        InstrumentSource.Bank => v > 180f ? v - 360f : v,
        _ => v,
    };

    /// <summary>Needle angle for a folded value: clamped to the range, then mapped linearly onto the sweep.</summary>
    public static float NeedleAngle(float value, float minValue, float maxValue, float minAngle, float maxAngle)
    {
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        float c = Math.Clamp(value, lo, hi);
        float range = maxValue - minValue;
        float t = range == 0f ? 0f : Math.Clamp((c - minValue) / range, 0f, 1f);
        return minAngle + t * (maxAngle - minAngle);
    }

    /// <summary>Lever fraction for a throttle slider value: at rest below 0.1, else the value clamped to [0, 1].</summary>
    public static float ThrottleLeverFraction(float slider)
    {
        float v = slider < 0.1f ? -slider : slider;
        return Math.Clamp(v, 0f, 1f);
    }

    /// <summary>The initial rotation followed by a turn of <paramref name="degrees"/> about a local axis.</summary>
    public static Quaternion RotateLocal(Quaternion initial, Vector3 axis, float degrees)
    {
        if (axis.LengthSquared() < 1e-10f) return initial;
        return Quaternion.Normalize(initial * Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * (MathF.PI / 180f)));
    }

    /// <summary>The aircraft's forward direction flattened onto the ground and normalised.</summary>
    public static Vector3 HorizontalDirection(Vector3 forward) => VectorMath.SafeNormalize(new Vector3(forward.X, 0f, forward.Z));

    /// <summary>Turns a direction about world up by degrees (+ turns +z toward +x).</summary>
    public static Vector3 TurnAboutUp(Vector3 d, float degrees)
    {
        float r = degrees * (MathF.PI / 180f);
        float c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector3(d.X * c + d.Z * s, d.Y, -d.X * s + d.Z * c);
    }

    /// <summary>Where the chase rig sits for an aircraft at a position facing forward.</summary>
    public static Vector3 ChasePosition(Vector3 aircraftPosition, Vector3 aircraftForward, float angle, float distance, float height)
    {
        var d = TurnAboutUp(HorizontalDirection(aircraftForward), angle);
        return aircraftPosition + d * distance + new Vector3(0f, height, 0f);
    }

    /// <summary>Orthographic size and the visible width and height of a view fitted to a span.</summary>
    public static (float OrthoSize, float Width, float Height) FitOrthographic(float unitsSize, bool landscape, float aspect)
    {
        float size = landscape ? unitsSize / aspect / 2f : unitsSize / 2f;
        float height = 2f * size;
        return (size, height * aspect, height);
    }

    /// <summary>Viewport (x, y, width, height, fractions of the screen) that keeps a target aspect with bars.</summary>
    public static Vector4 Letterbox(float screenWidth, float screenHeight, float targetAspect)
    {
        float r = screenWidth / screenHeight / targetAspect;
        if (r < 1f) return new Vector4(0f, (1f - r) / 2f, 1f, r);
        float s = 1f / r;
        return new Vector4((1f - s) / 2f, 0f, s, 1f);
    }
}
