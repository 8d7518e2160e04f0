using Quillby.Game.Weather;
using Quillby.Platform.Physics;
using Quillby.Platform.Scene;
using Quillby.Platform.Touch;

namespace Quillby.Game.Flight;

/// <summary>Brakes the wheel on the same object while the brake button is held; a wet runway grips less.</summary>
public class WheelBrake : Component
{
    /// <summary>What a wet runway leaves of the dry brake and tyre grip: about 1.4 times the dry stopping distance.</summary>
    public const float WetGrip = 0.68f;

    public float BrakeTorque = 10000f;
    public InputController Controller = new();
    public WheelCollider? Wheel;
    public TouchControls? touchCtrl;
    /// <summary>The share of the brake the ground allows: 1 dry, <see cref="WetGrip"/> wet.</summary>
    public float Grip { get; private set; } = 1f;

    protected override void Start()
    {
        Wheel = GetComponent<WheelCollider>();
        touchCtrl = FlightInputs.Of(this).Touch;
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
        wheel.BrakeTorque = braking ? BrakeTorque * Grip : 0f;
    }
}
