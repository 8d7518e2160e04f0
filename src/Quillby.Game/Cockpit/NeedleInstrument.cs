using System.Numerics;
using Quillby.Game.Flight;
using Quillby.Platform.Scene;

namespace Quillby.Game.Cockpit;

/// <summary>A gauge needle: turns about its axis to show one telemetry value of the aircraft.</summary>
public sealed class NeedleInstrument : Component
{
    public InstrumentSource Source = InstrumentSource.AirspeedKnots;
    public float MinValue = 0f;
    public float MaxValue = 1f;
    public float MinAngleDegrees = 0f;
    public float MaxAngleDegrees = 360f;
    public Vector3 RotationAxis = new(0f, 0f, 1f);
    public Quaternion InitialRotation = Quaternion.Identity;
    public Aircraft? Parent;

    protected override void Start()
    {
        RotationAxis = CockpitMath.SafeNormalize(RotationAxis);
        InitialRotation = Transform.LocalRotation;
        Parent = Transform.Root.GameObject.GetComponent<Aircraft>();
    }

    protected override void Update()
    {
        float v = CockpitMath.Fold(Source, Read());
        float angle = CockpitMath.NeedleAngle(v, MinValue, MaxValue, MinAngleDegrees, MaxAngleDegrees);
        Transform.LocalRotation = CockpitMath.RotateLocal(InitialRotation, RotationAxis, angle);
    }

    /// <summary>The raw reading of the chosen source; an unknown source reads 0.</summary>
    public float Read()
    {
        var p = Parent;
        if (p == null) return 0f;
        return Source switch
        {
            InstrumentSource.AirspeedKnots => p.GetAirspeedKnots(),
            InstrumentSource.AltitudeThousandsFeet => p.GetAltitudeThousandsFeet(),
            InstrumentSource.AltitudeHundredsFeet => p.GetAltitudeHundredsFeet(),
            InstrumentSource.RateOfClimbFPM => p.GetRateOfClimbFPM(),
            InstrumentSource.EngineRPM => p.GetEngineRPM(),
            InstrumentSource.Heading => p.GetHeadingDegrees(),
            InstrumentSource.Bank => p.GetBankDegrees(),
            _ => 0f,
        };
    }
}
