namespace Quillby.Game.Cockpit;

/// <summary>Which telemetry value a needle shows.</summary>
public enum InstrumentSource
{
    AirspeedKnots = 0,
    AltitudeThousandsFeet = 1,
    AltitudeHundredsFeet = 2,
    RateOfClimbFPM = 3,
    EngineRPM = 4,
    Heading = 5,
    Bank = 6,
}
