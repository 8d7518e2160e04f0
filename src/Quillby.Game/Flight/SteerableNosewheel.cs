using System.Numerics;
using Quillby.Platform.Scene;
using Quillby.Platform.Touch;

namespace Quillby.Game.Flight;

/// <summary>Turns the nose (or tail) wheel and its model from the stick on the ground, or from the device's tilt.</summary>
public class SteerableNosewheel : Component
{
    public float MaxDeflectionDegrees = 30f;
    public Vector3 SteerAxis = new(0f, 1f, 0f);
    public GameObject? Model;
    public Vector3 ModelRotationAxis = new(0f, 1f, 0f);
    public InputController Controller = new();
    public Quaternion InitialRotation = Quaternion.Identity;
    public Quaternion InitialModelRotation = Quaternion.Identity;
    public TouchControls? touchCtrl;
    public float input;
    public float steer;

    private FlightInputs _inputs = null!;

    protected override void Start()
    {
        _inputs = FlightInputs.Of(this);
        touchCtrl = _inputs.Touch;
        SteerAxis = VectorMath.SafeNormalize(SteerAxis);
        ModelRotationAxis = VectorMath.SafeNormalize(ModelRotationAxis);
        InitialRotation = Transform.LocalRotation;
        if (Model != null) InitialModelRotation = Model.Transform.LocalRotation;
    }

    protected override void Update()
    {
        var inputs = _inputs;
        int mode = inputs.Mode;
        int handling = inputs.Handling;
        if (mode == 1 && handling == 0)
        {
            var stick = inputs.Stick;
            if (stick != null)
            {
                input = FlightTouch.StickAxis(stick, FlightTouch.Horizontal) * (Controller.Invert ? -1f : 1f);
                steer = input * MaxDeflectionDegrees;
            }
        }
        else if (mode == 1 && handling == 1)
        {
            return;
        }
        else if (mode >= 2)
        {
            steer = -inputs.Tilt * MaxDeflectionDegrees;
        }

        Transform.LocalRotation = InitialRotation;
        Transform.Rotate(SteerAxis, steer, Space.Self);
        if (Model != null)
        {
            var t = Model.Transform;
            t.LocalRotation = InitialModelRotation;
            t.Rotate(ModelRotationAxis, steer, Space.Self);
        }
    }
}
