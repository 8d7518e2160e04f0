namespace Quillby.Game.Flight;

/// <summary>The telemetry's unit factors (the engine keeps its own, more exact knots factor).</summary>
public static class Conversions
{
    public const float MetersPerSecondToKnots = 1.94f;
    public const float MetersToFeet = 3.28f;
}
