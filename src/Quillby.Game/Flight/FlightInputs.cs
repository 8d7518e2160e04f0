using Quillby.Game.Missions;
using Quillby.Game.Progress;
using Quillby.Platform.Scene;
using Quillby.Platform.Touch;
using Quillby.Platform.Ui;

namespace Quillby.Game.Flight;

/// <summary>
/// What one aircraft's parts read to choose their handling, in one place on the aircraft root: the
/// game mode, ground or air handling, the flight stick, the device's tilt, the touch zones and the
/// throttle slider of the aircraft's own mission controller. An aircraft that is not the player's
/// reads every control at rest, so a second aircraft in a scene never answers the player's hands.
/// </summary>
public sealed class FlightInputs : Component
{
    /// <summary>The object under the aircraft root that carries its mission controller.</summary>
    public const string MissionObjectName = "Model";

    /// <summary>Set by the builder; false for an aircraft beside the player's.</summary>
    public bool PlayerControlled = true;

    private bool _bound;
    private TouchControls? _touch;
    private CollisionScript? _mission;

    /// <summary>The source of the aircraft a part belongs to (created on its root if the root has none), bound on first use.</summary>
    public static FlightInputs Of(Component part)
    {
        var root = part.Transform.Root.GameObject;
        var inputs = root.GetComponent<FlightInputs>() ?? root.AddComponent<FlightInputs>();
        inputs.Bind();
        return inputs;
    }

    // Once per scene load, before the parts' first frame: the scene's touch controls (for the
    // player's aircraft only) and the mission controller under this aircraft's own root.
    private void Bind()
    {
        if (_bound) return;
        _bound = true;
        if (PlayerControlled) _touch = FlightTouch.Find(World);
        _mission = Transform.Find(MissionObjectName)?.GameObject.GetComponent<CollisionScript>();
    }

    /// <summary>The touch controls the aircraft answers to; none for an aircraft that is not the player's.</summary>
    public TouchControls? Touch => _touch;

    /// <summary>The aircraft's own mission controller, if it flies a mission.</summary>
    public CollisionScript? Mission => _mission;

    /// <summary>The game mode, 1 to 3: mode 1 steers with the stick, modes 2 and 3 with the tilt.</summary>
    public int Mode => MainController.SelectMode;

    /// <summary>0 in ground handling, 1 in air handling, as the mission controller switches it.</summary>
    public int Handling => CollisionScript.controlChangeInOneVerticalPosition;

    /// <summary>Both main wheels on the ground.</summary>
    public bool OnBothMainWheels => MainController.LandingBreak;

    /// <summary>Stick 0 of the touch controls, or none.</summary>
    public TouchStick? Stick => FlightTouch.Stick(_touch, 0);

    /// <summary>The device accelerometer's x; 0 for an aircraft that is not the player's.</summary>
    public float Tilt => PlayerControlled ? World.Input.AccelerationX : 0f;

    /// <summary>The primary pointer went down in this frame (a new touch).</summary>
    public bool PointerWentDown => PlayerControlled && World.Input.PrimaryPointer is { WentDown: true };

    /// <summary>The HUD's throttle slider, held by the aircraft's mission controller.</summary>
    public UiSlider? ThrottleSlider => _mission?.ScrollValue;

    /// <summary>
    /// The engine button was pressed in this frame, a press and release within the frame counted: a
    /// quick tap stops a running engine (only the camera and gear buttons ignore such taps).
    /// </summary>
    public bool EngineButtonJustPressed => FlightTouch.Zone(_touch, FlightTouch.EngineZone) is { } z && z.JustPressed(0);

    /// <summary>The engine button is held by exactly one finger.</summary>
    public bool EngineButtonHeld => FlightTouch.ZoneSingleHeld(_touch, FlightTouch.EngineZone);
}
