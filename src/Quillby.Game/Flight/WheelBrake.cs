using Quillby.Game.Weather;
using Quillby.Platform.Physics;
using Quillby.Platform.Scene;
using Quillby.Platform.Touch;

namespace Quillby.Game.Flight;

/// <summary>
/// Brakes the wheel on the same object while the brake button is held, and holds it as a parking
/// brake while every engine is off and the aircraft stands, so a wind does not roll it away; a wet
/// runway grips less.
/// </summary>
public class WheelBrake : Component
{
    /// <summary>What a wet runway leaves of the dry brake and tyre grip: about 1.4 times the dry stopping distance.</summary>
    public const float WetGrip = 0.68f;
    /// <summary>Slower than this over the ground (m/s) with every engine off, the aircraft is parked.</summary>
    public const float ParkedSpeed = 0.5f;

    public float BrakeTorque = 10000f;
    public InputController Controller = new();
    public WheelCollider? Wheel;
    public TouchControls? touchCtrl;
    /// <summary>The share of the brake the ground allows: 1 dry, <see cref="WetGrip"/> wet.</summary>
    public float Grip { get; private set; } = 1f;
    /// <summary>Held by the parking brake in this frame.</summary>
    public bool Parked { get; private set; }

    private readonly List<Engine> _engines = new();
    private Rigidbody? _body;
    // In still air nothing pushes a standing aircraft: the parking brake is for a wind.
    private bool _windy;

    protected override void Start()
    {
        Wheel = GetComponent<WheelCollider>();
        touchCtrl = FlightInputs.Of(this).Touch;
        var root = Transform.Root.GameObject;
        _body = root.GetComponent<Rigidbody>();
        root.GetComponentsInChildren(_engines);
        _windy = AirMass.Of(World) != null;
        if (MissionWeather.Of(World).WetRunways && Wheel != null)
        {
            Grip = WetGrip;
            var forward = Wheel.ForwardFriction;
            forward.Stiffness *= WetGrip;
            Wheel.ForwardFriction = forward;
        }
    }

    protected override void Update()
    {
        var wheel = Wheel;
        if (wheel == null) return;
        bool braking = Controller.GetButton() || FlightTouch.ZoneSingleHeld(touchCtrl, FlightTouch.BrakeZone);
        Parked = _windy && !braking && EnginesOff() && _body != null && _body.Velocity.LengthSquared() < ParkedSpeed * ParkedSpeed;
        wheel.BrakeTorque = braking || Parked ? BrakeTorque * Grip : 0f;
    }

    private bool EnginesOff()
    {
        if (_engines.Count == 0) return false;
        for (int i = 0; i < _engines.Count; i++)
            if (_engines[i].CurrentEngineState != EngineState.Off) return false;
        return true;
    }
}
