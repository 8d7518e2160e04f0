using Quillby.Game.Flight;

namespace Quillby.Game.Content;

/// <summary>
/// Derives mass and thrust from the design speeds of an entry: the mass the wing lifts at its largest
/// lift coefficient at the stall speed, the thrust that balances drag at the top speed, and the brakes
/// from the weight.
/// </summary>
public static class AircraftSizing
{
    public const float Gravity = Conversions.Gravity;
    public const float HalfRho = Conversions.HalfAirDensity;
    public const float KnotsToMetersPerSecond = Conversions.DesignKnotsToMetersPerSecond;
    /// <summary>Lift coefficient used for the mass: the wing's largest less a margin for the tail's trim load.</summary>
    public const float DesignLiftMargin = 0.15f;

    public static AircraftDesign Size(AircraftDesign s)
    {
        float wingArea = AircraftLayout.WingArea(s);
        float vs = s.StallKnots * KnotsToMetersPerSecond;
        // A rotor's stand-in wing lifts nothing: a helicopter's entry gives its mass.
        float mass = s.IsHelicopter ? s.Mass : HalfRho * (s.CLMax - DesignLiftMargin) * wingArea * vs * vs / Gravity;

        float weight = mass * Gravity;
        float brake = s.BrakeGrip * weight * s.WheelRadius;
        // A rotor is sized to hold the weight at the hover throttle; its top speed comes from how far it tilts.
        if (s.IsHelicopter)
            return s with { Mass = mass, ThrustPerEngine = weight / Math.Clamp(s.HoverThrottle, 0.2f, 1f), BrakeTorque = brake };

        float v = s.TopKnots * KnotsToMetersPerSecond;
        float cl = weight / (HalfRho * v * v * wingArea);
        float alpha = (cl - AircraftAerofoils.CamberLift) / AircraftAerofoils.LiftSlope;
        float cdWing = AircraftAerofoils.WingDrag(s.CLMax, s.ProfileDrag).Evaluate(alpha);
        float tailArea = AircraftLayout.TailplaneArea(s) + AircraftLayout.FinArea(s);
        float aeroDrag = HalfRho * v * v * (cdWing * wingArea + 0.014f * tailArea);
        float bodyDrag = mass * s.GearUpDrag * v;
        float needed = 1.08f * (aeroDrag + bodyDrag) / s.ThrustAtCruise;
        return s with { Mass = mass, ThrustPerEngine = needed / ThrustingEngines(s), BrakeTorque = brake };
    }

    /// <summary>A helicopter's second engine only turns its tail rotor.</summary>
    public static int ThrustingEngines(AircraftDesign s) => s.IsHelicopter ? 1 : s.Engines.Length;

    public static bool EngineThrusts(AircraftDesign s, int engine) => !s.IsHelicopter || engine == 0;
}
