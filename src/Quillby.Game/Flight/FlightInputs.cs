using System.Numerics;
using Quillby.Game.Missions;
using Quillby.Game.Options;
using Quillby.Game.Progress;
using Quillby.Game.Weather;
using Quillby.Platform.Physics;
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

    /// <summary>Set by the builder. A helicopter's turn assist works only at speed; at the hover the stick tilts the rotor as it always has.</summary>
    public bool Helicopter;

    private bool _bound;
    private TouchControls? _touch;
    private CollisionScript? _mission;
    private Rigidbody? _body;
    private AirMass? _air;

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
        _body = GetComponent<Rigidbody>();
        _air = AirMass.Of(World);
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

    // ---- the turn assist ----

    /// <summary>Bank at full sideways stick, degrees.</summary>
    public const float AssistMaxBank = 45f;
    // Roll: bank error to aileron, and roll-rate damping (per degree, per degree a second).
    private const float RollGain = 1f / 8f, RollDamping = 1f / 30f;
    // Pitch: the load a banked wing needs, climb-rate and height feedback, pitch-rate damping.
    private const float LoadGain = 0.4f, ClimbGain = 0.15f, HeightGain = 0.03f, PitchDamping = 0.03f;
    // Rudder: side-slip and the yaw rate a balanced turn has.
    private const float SlipGain = 0.08f, YawGain = 0.05f;
    private const float Rad = Conversions.RadiansToDegrees;

    private long _assistFrame = -1;
    private bool _assisting;
    private float _assistRoll, _assistPitch, _assistYaw;
    private float _heldHeight;
    private bool _holdingHeight;

    /// <summary>
    /// The assist flies the stick in this frame: it is on, the aircraft is the player's fixed-wing
    /// aircraft, in the air, flying, and the stick is held. Let go, the surfaces read the stick as
    /// they always do (and the aircraft levels itself).
    /// </summary>
    public bool Assisting { get { UpdateAssist(); return _assisting; } }

    /// <summary>The sideways stick the assist gives the ailerons: toward a bank of <see cref="AssistMaxBank"/> times the deflection.</summary>
    public float AssistRoll { get { UpdateAssist(); return _assistRoll; } }

    /// <summary>The forward stick the assist gives the elevator: the player's, less the pull a level turn needs.</summary>
    public float AssistPitch { get { UpdateAssist(); return _assistPitch; } }

    /// <summary>The sideways stick the assist gives the rudder: what keeps the nose on the flight path.</summary>
    public float AssistYaw { get { UpdateAssist(); return _assistYaw; } }

    // Once a frame, for every surface alike.
    private void UpdateAssist()
    {
        long frame = World.Time.FrameCount;
        if (frame == _assistFrame) return;
        _assistFrame = frame;
        var stick = Stick;
        var body = _body;
        _assisting = PlayerControlled && body != null && stick != null && stick.Pressed
            && GameSettings.Store.Settings.TurnAssist && Handling == 1 && !OnBothMainWheels
            && !MainController.GameOverMission && !MainController.FinalGameCompleteMission;
        if (_assisting && Helicopter) _assisting = UpdateRotorAssist(body!, stick!);
        else if (_assisting) UpdateWingAssist(body!, stick!);
        if (!_assisting)
        {
            _assistRoll = _assistPitch = _assistYaw = 0f;
            _holdingHeight = false;
        }
    }

    // ---- a helicopter's turn assist ----

    /// <summary>A helicopter's bank at full sideways stick, degrees.</summary>
    public const float RotorAssistMaxBank = 30f;
    /// <summary>Forward speeds (m/s) over which the rotor's assist fades in: below, the stick tilts the rotor as at the hover.</summary>
    public const float RotorAssistFrom = 8f, RotorAssistFull = 15f;
    private const float RotorRollGain = 1f / 5f, RotorRollDamping = 1f / 12f, RotorSlipGain = 0.05f, RotorYawGain = 0.04f;

    /// <summary>
    /// At speed, the sideways stick asks for a bank (up to <see cref="RotorAssistMaxBank"/>) and the
    /// tail keeps the nose on the flight path, so the heading follows the bank; the fore-and-aft stick
    /// is the player's own. False, and the handling untouched, at the hover and at low speed.
    /// </summary>
    private bool UpdateRotorAssist(Rigidbody body, TouchStick stick)
    {
        var t = Transform;
        Vector3 forward = t.Forward, right = t.Right, up = t.Up;
        var v = body.Velocity;
        var flat = new Vector3(forward.X, 0f, forward.Z);
        float flatLength = flat.Length();
        float along = flatLength > 1e-3f ? Vector3.Dot(v, flat / flatLength) : 0f;
        float share = Math.Clamp((along - RotorAssistFrom) / (RotorAssistFull - RotorAssistFrom), 0f, 1f);
        if (share <= 0f) return false;
        var w = body.AngularVelocity;
        float sideways = Math.Clamp(FlightTouch.StickAxis(stick, FlightTouch.Horizontal), -1f, 1f);
        float bank = MathF.Atan2(-right.Y, up.Y) * Rad;
        float rollRate = -Vector3.Dot(w, forward) * Rad;
        float wanted = Math.Clamp((RotorAssistMaxBank * sideways - bank) * RotorRollGain - rollRate * RotorRollDamping, -1f, 1f);
        _assistRoll = sideways + (wanted - sideways) * share;
        _assistPitch = Math.Clamp(FlightTouch.StickAxis(stick, FlightTouch.Vertical), -1f, 1f);
        // Balanced: no side-slip, and the yaw rate a turn at this bank and speed has.
        float turnBank = Math.Clamp(bank, -60f, 60f) / Rad;
        float turnRate = along > 1f ? 9.81f * MathF.Tan(turnBank) / along * Rad : 0f;
        float slip = along > 1f ? MathF.Atan2(Vector3.Dot(v, right), along) * Rad : 0f;
        float yawRate = Vector3.Dot(w, up) * Rad;
        _assistYaw = share * Math.Clamp(slip * RotorSlipGain + (turnRate * MathF.Cos(turnBank) - yawRate) * RotorYawGain, -1f, 1f);
        return true;
    }

    // ---- an aeroplane's turn assist ----

    private void UpdateWingAssist(Rigidbody body, TouchStick stick)
    {

        var t = Transform;
        Vector3 forward = t.Forward, right = t.Right, up = t.Up;
        var w = body.AngularVelocity;
        var v = body.Velocity;
        // The turn and the slip are flown through the air; the height hold keeps to the ground's frame.
        var air = AirMass.Relative(_air, v, t.Position);
        float sideways = Math.Clamp(FlightTouch.StickAxis(stick, FlightTouch.Horizontal), -1f, 1f);
        float push = Math.Clamp(FlightTouch.StickAxis(stick, FlightTouch.Vertical), -1f, 1f);

        // Right wing down and rolling right are positive.
        float bank = MathF.Atan2(-right.Y, up.Y) * Rad;
        float rollRate = -Vector3.Dot(w, forward) * Rad;
        _assistRoll = Math.Clamp((AssistMaxBank * sideways - bank) * RollGain - rollRate * RollDamping, -1f, 1f);

        // Height is held while banked and the player neither pulls nor pushes; a pull or push sets a new height.
        float height = t.Position.Y;
        float banked = Math.Clamp(MathF.Abs(bank) / 15f, 0f, 1f);
        if (!_holdingHeight || MathF.Abs(push) > 0.05f || banked <= 0f)
        {
            _heldHeight = height;
            _holdingHeight = true;
        }
        float turnBank = Math.Clamp(bank, -60f, 60f) / Rad;
        float cos = MathF.Cos(turnBank);
        float along = Vector3.Dot(air, forward);
        // A level turn pitches the nose up through the wings' frame at the turn rate times the bank's sine.
        float turnRate = along > 1f ? 9.81f * MathF.Tan(turnBank) / along * Rad : 0f;
        float pitchRate = -Vector3.Dot(w, right) * Rad - turnRate * MathF.Sin(MathF.Abs(turnBank));
        // The player's own pull or push wins over the height hold.
        float hold = banked * (1f - Math.Clamp(MathF.Abs(push) * 4f, 0f, 1f));
        float pull = LoadGain * (1f / cos - 1f)
                     + hold * (ClimbGain * -v.Y + HeightGain * (_heldHeight - height) - PitchDamping * pitchRate);
        _assistPitch = Math.Clamp(push - pull, -1f, 1f);

        // Balanced: no side-slip, and the yaw rate of a level turn at this bank and speed.
        float slip = along > 1f ? MathF.Atan2(Vector3.Dot(air, right), along) * Rad : 0f;
        float yawRate = Vector3.Dot(w, up) * Rad;
        _assistYaw = Math.Clamp(slip * SlipGain + (turnRate * cos - yawRate) * YawGain, -1f, 1f);
    }
}
