using Quillby.Platform.Curves;

namespace Quillby.Game.Content;

/// <summary>
/// Coefficient curves over the signed angle of attack (degrees, −180..180): a cambered wing section
/// with a gentle stall, and a symmetric section for tails and fins. Past the stall both turn into a flat plate.
/// </summary>
public static class AircraftAerofoils
{
    /// <summary>Lift slope per degree before the stall.</summary>
    public const float LiftSlope = 0.095f;
    public const float CamberLift = 0.25f;

    public static KeyedCurve WingLift(float clMax)
    {
        float stall = (clMax - CamberLift) / LiftSlope;
        return KeyedCurve.Smooth(
            (-180f, 0f), (-150f, 0.6f), (-90f, 0f), (-45f, -1.0f), (-25f, -0.75f), (-16f, -1.0f),
            (-10f, CamberLift - 10f * LiftSlope), (0f, CamberLift), (stall * 0.75f, CamberLift + stall * 0.75f * LiftSlope),
            (stall, clMax), (stall + 4f, clMax - 0.35f), (stall + 10f, clMax - 0.5f), (45f, 1.0f), (90f, 0f), (150f, -0.6f), (180f, 0f));
    }

    /// <summary>Drag of the wing section; <paramref name="profile"/> is its coefficient at zero angle.</summary>
    public static KeyedCurve WingDrag(float clMax, float profile = 0.022f)
    {
        float stall = (clMax - CamberLift) / LiftSlope;
        return KeyedCurve.Smooth(
            (-180f, 0.06f), (-90f, 1.6f), (-30f, 0.7f), (-16f, 0.16f), (-8f, profile + 0.013f), (0f, profile),
            (stall * 0.6f, profile + 0.013f), (stall, 0.09f), (stall + 4f, 0.22f), (30f, 0.7f), (90f, 1.6f), (180f, 0.06f));
    }

    public static KeyedCurve WingMoment() => KeyedCurve.Smooth(
        (-180f, 0f), (-90f, 0.4f), (-20f, 0f), (-10f, -0.03f), (0f, -0.04f), (14f, -0.05f), (25f, -0.1f), (90f, -0.4f), (180f, 0f));

    public static KeyedCurve TailLift() => KeyedCurve.Smooth(
        (-180f, 0f), (-150f, 0.6f), (-90f, 0f), (-45f, -1.0f), (-20f, -0.8f), (-14f, -1.1f), (-10f, -0.88f),
        (0f, 0f), (10f, 0.88f), (14f, 1.1f), (20f, 0.8f), (45f, 1.0f), (90f, 0f), (150f, -0.6f), (180f, 0f));

    public static KeyedCurve TailDrag() => KeyedCurve.Smooth(
        (-180f, 0.05f), (-90f, 1.5f), (-30f, 0.6f), (-14f, 0.08f), (0f, 0.012f), (14f, 0.08f), (30f, 0.6f), (90f, 1.5f), (180f, 0.05f));

    public static KeyedCurve TailMoment() => KeyedCurve.Linear((0f, 0f));

    /// <summary>Ground effect: more lift within a chord of the ground, less drag within a span.</summary>
    public static KeyedCurve GroundEffectLift() => KeyedCurve.Smooth((0f, 1.25f), (0.5f, 1.08f), (1f, 1f));

    public static KeyedCurve GroundEffectDrag() => KeyedCurve.Smooth((0f, 0.6f), (0.5f, 0.85f), (1f, 1f));

    /// <summary>Control response: gentle around the centre, full at the end of the travel.</summary>
    public static KeyedCurve ControlResponse() => new(
        new Keyframe(0f, 0f, 0.5f, 0.5f), new Keyframe(1f, 1f, 1.5f, 1.5f));
}
