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
        RotationAxis = VectorMath.SafeNormalize(RotationAxis);
        InitialRotation = Transform.LocalRotation;
        Parent = Transform.Root.GameObject.GetComponent<Aircraft>();
    }

    // The unit axis is kept for as long as the axis stays, and the last pose written for as long as
    // the needle's angle stays (a needle pinned at an end of its sweep reads the same for long spells).
    private bool _axisKnown;
    private Vector3 _axisFor;
    private Vector3 _unitAxis;
    private bool _written;
    private int _angleBits;
    private Quaternion _initialFor;
    private Quaternion _pose;

    protected override void Update()
    {
        float v = CockpitMath.Fold(Source, Read());
        float angle = CockpitMath.NeedleAngle(v, MinValue, MaxValue, MinAngleDegrees, MaxAngleDegrees);
        var axis = RotationAxis;
        if (!_axisKnown || !axis.Equals(_axisFor))
        {
            _axisKnown = true;
            _axisFor = axis;
            _unitAxis = axis.LengthSquared() < 1e-10f ? Vector3.Zero : Vector3.Normalize(axis);
            _written = false;
        }
        var t = Transform;
        int bits = BitConverter.SingleToInt32Bits(angle);
        if (_written && bits == _angleBits && InitialRotation.Equals(_initialFor) && t.LocalRotation.Equals(_pose)) return;
        var q = _unitAxis == Vector3.Zero
            ? InitialRotation
            : Quaternion.Normalize(InitialRotation * Quaternion.CreateFromAxisAngle(_unitAxis, angle * (MathF.PI / 180f)));
        t.LocalRotation = q;
        _written = true;
        _angleBits = bits;
        _initialFor = InitialRotation;
        _pose = t.LocalRotation;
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
