/*
 * Turns the throttle lever with the mission's slider. Start stores the rest rotation and the
 * mission script; Update then rotates from that rest pose by a fraction of the maximum angle, so
 * turns do not add up over frames.
 */
using System.Numerics;
using Quillby.Game.Flight;
using Quillby.Game.Missions;
using Quillby.Platform.Scene;

namespace Quillby.Game.Cockpit;

/// <summary>The throttle lever: turns with the mission's throttle slider, at rest while the slider is below 0.1.</summary>
public sealed class ThrottleStick : Component
{
    public float MaxDeflectionDegrees = 15f;
    public Vector3 ThrottleAxis = new(1f, 0f, 0f);
    public Quaternion InitialRotation = Quaternion.Identity;
    public CollisionScript? CollScr;

    protected override void Start()
    {
        ThrottleAxis = VectorMath.SafeNormalize(ThrottleAxis);
        InitialRotation = Transform.LocalRotation;
        CollScr = FlightInputs.Of(this).Mission;
    }

    protected override void Update()
    {
        var slider = CollScr?.ScrollValue;
        // Without a mission script there is no slider value, and the lever keeps its current
        // rotation.
        if (slider == null) return;
        float t = CockpitMath.ThrottleLeverFraction(slider.Value);
        Transform.LocalRotation = CockpitMath.RotateLocal(InitialRotation, ThrottleAxis, t * MaxDeflectionDegrees);
    }
}
