using Quillby.Platform.Physics;
using Quillby.Platform.Scene;
using Quillby.Platform.Touch;

namespace Quillby.Game.Flight;

/// <summary>Brakes the wheel on the same object while the brake button is held.</summary>
public class WheelBrake : Component
{
    public float BrakeTorque = 10000f;
    public InputController Controller = new();
    public WheelCollider? Wheel;
    public TouchControls? touchCtrl;

    protected override void Start()
    {
        Wheel = GetComponent<WheelCollider>();
        touchCtrl = FlightInputs.Of(this).Touch;
    }

    protected override void Update()
    {
        var wheel = Wheel;
        if (wheel == null) return;
        bool braking = Controller.GetButton() || FlightTouch.ZoneSingleHeld(touchCtrl, FlightTouch.BrakeZone);
        wheel.BrakeTorque = braking ? BrakeTorque : 0f;
    }
}
