namespace Quillby.Game.Flight;

/// <summary>
/// The game's units and physical constants in one place. Two knots factors live side by side on
/// purpose: the telemetry (HUD, instruments, the state record) uses the rounded one, the engine's
/// thrust curve and the aircraft designs the exact one.
/// </summary>
public static class Conversions
{
    /// <summary>Telemetry: metres per second to knots, rounded.</summary>
    public const float MetersPerSecondToKnots = 1.94f;
    /// <summary>Telemetry: metres to feet, rounded.</summary>
    public const float MetersToFeet = 3.28f;
    public const float SecondsPerMinute = 60f;
    public const float RadiansToDegrees = 57.29578f;

    /// <summary>The engine's thrust-over-airspeed curve: metres per second to knots, exact.</summary>
    public const float EngineMetersPerSecondToKnots = 1.9438444f;
    /// <summary>The design speeds of the catalogue: knots to metres per second, the exact factor's inverse.</summary>
    public const float DesignKnotsToMetersPerSecond = 1f / EngineMetersPerSecondToKnots;

    /// <summary>Air density at sea level, kg/m³; the wings and the sizing of the designs use it.</summary>
    public const float AirDensity = 1.29f;
    public const float HalfAirDensity = 0.5f * AirDensity;
    /// <summary>Gravity, m/s², as the physics applies it.</summary>
    public const float Gravity = 9.81f;
}
