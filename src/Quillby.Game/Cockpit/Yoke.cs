/*
 * Moves a control column or wheel from touch stick 0. Start records the rest pose and unit axes;
 * Update reads one stick direction into input, then rebuilds position and rotation from the rest
 * pose. Both movements share that one input, so a part that should only slide or only turn needs
 * the other limit set to zero.
 */
using System.Numerics;
using Quillby.Game.Flight;
using Quillby.Platform.Scene;
using Quillby.Platform.Touch;

namespace Quillby.Game.Cockpit;

/// <summary>The control column or wheel: travels along one axis and turns about another with stick 0.</summary>
public sealed class Yoke : AircraftAttachment
{
    public float MaxPitchTranslationMeters = 0.3f;
    public float MaxRollDeflectionDegrees = 30f;
    public Vector3 PitchAxis = new(0f, 0f, 1f);
    public Vector3 RollAxis = new(0f, 0f, 1f);
    public InputController PitchController = new();
    public InputController RollController = new();
    public Vector3 InitialPosition = Vector3.Zero;
    public Quaternion InitialRotation = Quaternion.Identity;
    public TouchControls? touchCtrl;
    public GameObject? Steering;
    public float input;

    protected override void Start()
    {
        touchCtrl = FlightInputs.Of(this).Touch;
        PitchAxis = VectorMath.SafeNormalize(PitchAxis);
        RollAxis = VectorMath.SafeNormalize(RollAxis);
        InitialPosition = Transform.LocalPosition;
        InitialRotation = Transform.LocalRotation;
        Steering = World.Scenes.Find("Steering");
        Steering?.SetActive(false);
    }

    protected override void Update()
    {
        var stick = FlightTouch.Stick(touchCtrl, 0);
        if (stick != null)
        {
            // The axis names here only choose the stick direction, and Pitch wins when both match.
            // With neither match, or no stick, input keeps its last value.
            if (PitchController.AxisName == "Pitch") input = FlightTouch.StickAxis(stick, FlightTouch.Vertical);
            else if (RollController.AxisName == "Roll") input = FlightTouch.StickAxis(stick, FlightTouch.Horizontal);
        }
        // While not controllable the part holds its last pose, though input has already been
        // updated.
        if (!Controllable) return;
        Transform.LocalPosition = InitialPosition + input * MaxPitchTranslationMeters * PitchAxis;
        Transform.LocalRotation = CockpitMath.RotateLocal(InitialRotation, RollAxis, input * MaxRollDeflectionDegrees);
    }
}
