using System.Numerics;
using Quillby.Game.Progress;
using Quillby.Game.Weather;
using Quillby.Platform;
using Quillby.Platform.Physics;
using Quillby.Platform.Scene;
using Quillby.Platform.Touch;
using Quillby.Platform.Ui;

namespace Quillby.Game.Flight;

/// <summary>
/// The root of a flyable aircraft: gathers its parts, switches player control and the live camera,
/// keeps the flight telemetry and fills the HUD's flight-data labels.
/// </summary>
public class Aircraft : Component
{
    public bool AircraftEnabledAtStart = true;
    public bool OverrideInertiaTensor = false;
    public Vector3 InertiaTensor = Vector3.Zero;
    public float RollwiseDamping = 1.0f;
    public InputController ChangeCameraController = new();
    public bool AircraftEnabled = false;
    public int CurrentCameraIndex = 0;
    public List<AircraftAttachment> AircraftAttachments = new();
    public List<AircraftCamera> AircraftCameras = new();
    public List<Engine> AircraftEngines = new();
    public UiLabel? AirspeedText;
    public UiLabel? AltitudeText;
    public UiLabel? RateOfClimbText;
    public UiLabel? DistanceText;
    public TouchControls? touchCtrl;
    /// <summary>While a replay plays the body stands still: the readings are the recorded ones.</summary>
    public bool ShowingReplay;
    public float ReplayKnots, ReplayClimbFpm;

    private Rigidbody? _body;
    private GameObject? _destination;
    private bool _playerControlled;
    private AirMass? _air;

    protected override void Start()
    {
        _body = GetComponent<Rigidbody>();
        _air = AirMass.Of(World);
        var inputs = FlightInputs.Of(this);
        _playerControlled = inputs.PlayerControlled;
        touchCtrl = inputs.Touch;
        if (touchCtrl == null)
        {
            // An aircraft beside the player's stays disabled without a word.
            if (_playerControlled) Log.Warning($"Aircraft '{Name}': no touch controls in the scene; the aircraft stays disabled.");
            return;
        }

        AircraftAttachments.Clear();
        AircraftCameras.Clear();
        AircraftEngines.Clear();
        GameObject.GetComponentsInChildren(AircraftAttachments);
        GameObject.GetComponentsInChildren(AircraftCameras);
        GameObject.GetComponentsInChildren(AircraftEngines);

        if (AircraftEnabledAtStart)
        {
            AircraftEnabled = true;
            EnableControl(true);
        }
        if (OverrideInertiaTensor && _body != null) _body.InertiaTensor = InertiaTensor;
        RollwiseDamping = Math.Clamp(RollwiseDamping, 0f, 1f);

        AirspeedText = World.Scenes.Find("GUIAirspeed")?.GetComponent<UiLabel>();
        AltitudeText = World.Scenes.Find("GUIAltitude")?.GetComponent<UiLabel>();
        RateOfClimbText = World.Scenes.Find("GUIRateOfClimb")?.GetComponent<UiLabel>();
        DistanceText = World.Scenes.Find("GUIDistance")?.GetComponent<UiLabel>();
        _destination = World.Scenes.Find("FinalDestination");
    }

    /// <summary>
    /// Passes control to every attachment and puts the view back to slot 1. With false, all rigs go
    /// off.
    /// </summary>
    public void EnableControl(bool enable)
    {
        for (int i = 0; i < AircraftAttachments.Count; i++) AircraftAttachments[i].SetControllable(enable);
        CurrentCameraIndex = 1;
        for (int i = 0; i < AircraftCameras.Count; i++)
        {
            // Off before on, even for the chosen rig: SetCameraActive ignores an unchanged value,
            // so a rig that is already live gets its enable hook again only this way.
            AircraftCameras[i].SetCameraActive(false);
            if (i == CurrentCameraIndex && enable) AircraftCameras[i].SetCameraActive(true);
        }
    }

    protected override void Update()
    {
        // The end-of-mission view belongs to the player's aircraft.
        if (MainController.CameraSwitchAtTheEnd && _playerControlled)
        {
            // Every other rig goes off, not only 0 and 1: a live tower would win over the fly-by.
            for (int i = 0; i < AircraftCameras.Count; i++)
                if (i != 2) SetCamera(i, false);
            SetCamera(2, true);
            MainController.CameraSwitchAtTheEnd = false;
        }
        if (!AircraftEnabled && !ShowingReplay) return;

        if (!ShowingReplay && !MainController.GameOverMission && !MainController.FinalGameCompleteMission && !MainController.UserNotifyPrompt
            && (ChangeCameraController.GetButtonPressed() || FlightTouch.ZoneJustPressed(touchCtrl, FlightTouch.CameraZone)))
        {
            int old = CurrentCameraIndex;
            CurrentCameraIndex++;
            if (CurrentCameraIndex >= AircraftCameras.Count) CurrentCameraIndex = 0;
            SetCamera(old, false);
            SetCamera(CurrentCameraIndex, true);
        }

        if (!ShowingReplay) MainController.DistanceTravelled += GetDistanceTravelled();

        if (AirspeedText != null)
        {
            float knots = GetAirspeedKnots();
            HudText.SetTruncated(AirspeedText, knots, " Kts", ref _airspeedShown);
            if (!ShowingReplay)
            {
                MainController.AirspeedValue = knots;
                MainController.GroundSpeedValue = GetGroundSpeedKnots();
            }
        }
        if (AltitudeText != null) HudText.SetTruncated(AltitudeText, GetAltitude(), "", ref _altitudeShown);
        if (RateOfClimbText != null)
        {
            float fpm = GetRateOfClimbFPM();
            HudText.SetTruncated(RateOfClimbText, fpm, " Fpm", ref _climbShown);
            if (!ShowingReplay) MainController.RateOfClimb = fpm;
        }
        if (DistanceText != null)
        {
            if (_destination != null && _destination.ActiveInHierarchy)
            {
                var a = Transform.Position;
                var b = _destination.Transform.Position;
                float distance = Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
                HudText.SetGeneral(DistanceText, distance, " M", ref _distanceShown);
            }
        }
    }

    // The read-outs are formatted again only when what they show changes.
    private HudText.Shown _airspeedShown, _altitudeShown, _climbShown, _distanceShown;

    // Camera slots 0..2 have fixed roles; an aircraft with fewer rigs skips the missing ones.
    private void SetCamera(int index, bool active)
    {
        if (index >= 0 && index < AircraftCameras.Count) AircraftCameras[index].SetCameraActive(active);
    }

    /// <summary>The speed through the air, what the dial and the HUD show; over the ground where the air is still; in a replay, the recorded one.</summary>
    public float GetAirspeedKnots() => ShowingReplay ? ReplayKnots : GetAirVelocity().Length() * Conversions.MetersPerSecondToKnots;

    /// <summary>The velocity through the air at the aircraft's root.</summary>
    public Vector3 GetAirVelocity() => _body == null ? Vector3.Zero : AirMass.Relative(_air, _body.Velocity, Transform.Position, ref _airAtRoot);

    // The dials, the read-outs and the recorder all ask at the root between two steps.
    private AirMass.Reading _airAtRoot;

    /// <summary>The speed over the ground: what the wheels and the stop feel.</summary>
    public float GetGroundSpeedKnots() => (_body?.Velocity.Length() ?? 0f) * Conversions.MetersPerSecondToKnots;

    /// <summary>
    /// Measured from world height zero, not from the ground below: Y = 1000 gives 3280 feet.
    /// </summary>
    public float GetAltitude() => Transform.Position.Y * Conversions.MetersToFeet;

    public float GetAltitudeThousandsFeet() => Transform.Position.Y * Conversions.MetersToFeet / 1000f;

    public float GetAltitudeHundredsFeet() => Transform.Position.Y * Conversions.MetersToFeet / 100f;

    public float GetRateOfClimbFPM() => ShowingReplay ? ReplayClimbFpm : (_body?.Velocity.Y ?? 0f) * Conversions.MetersToFeet * Conversions.SecondsPerMinute;

    public float GetHeadingDegrees() => EulerOf(Transform.Rotation).Y;

    public float GetBankDegrees() => EulerOf(Transform.LocalRotation).Z;

    // The heading and bank dials read the same attitude between two steps: its angles are worked out once.
    private bool _eulerKnown;
    private Quaternion _eulerFor;
    private Vector3 _euler;

    private Vector3 EulerOf(Quaternion q)
    {
        // Compared bit for bit: a zero's sign can turn an arc tangent half round.
        if (!_eulerKnown || !SameBits(q, _eulerFor))
        {
            _euler = Euler.ToEuler(q);
            _eulerFor = q;
            _eulerKnown = true;
        }
        return _euler;
    }

    private static bool SameBits(Quaternion a, Quaternion b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z) && BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);

    /// <summary>
    /// An index out of range is pulled to the nearest engine: with two engines, 5 reads the second
    /// and -1 the first. Without engines the result is 0.
    /// </summary>
    public float GetEngineRPM(int engineIndex)
    {
        var engines = AircraftEngines;
        if (engines == null || engines.Count == 0) return 0f;
        int i = Math.Clamp(engineIndex, 0, engines.Count - 1);
        var engine = engines[i];
        return engine != null ? engine.CurrentRPM : 0f;
    }

    public float GetEngineRPM() => GetEngineRPM(0);

    /// <summary>
    /// The length of this frame's step, not a total; it keeps no state, and Update does the adding.
    /// </summary>
    public float GetDistanceTravelled() => (_body?.Velocity.Length() ?? 0f) * World.Time.DeltaTime;
}
