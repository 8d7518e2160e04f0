using Quillby.Game.Progress;
using Quillby.Game.Weather;
using Quillby.Platform.Animation;
using Quillby.Platform.Physics;
using Quillby.Platform.Scene;
using Quillby.Platform.Touch;
using Quillby.Platform.Ui;

namespace Quillby.Game.Flight;

/// <summary>
/// What the flight's buttons and warnings show: the engine button shows the engine's state (off,
/// starting, running) and, while the start is held, how far it has come; the gear button shows
/// whether the gear is down, up or moving (its travel round the ring) and flashes "On ground" when a
/// retraction is refused under a standing aircraft; a stall shows on screen while the
/// stall horn's condition holds (not on a wreck or a finished flight); on the take-off roll, once past
/// the lift-off speed, a hint asks for the pull. Reads the aircraft it is handed; writes only the controls' looks.
/// </summary>
public class FlightHud : Component
{
    public const string EngineOff = "Off";
    public const string EngineStarting = "Starting";
    public const string EngineRunning = "Running";
    public const string GearDownText = "Down";
    public const string GearUpText = "Up";
    public const string GearMovingText = "Moving";
    public const string GearRefusedText = "On ground";
    /// <summary>Half a period of the refusal's flash, in seconds.</summary>
    public const float RefusalFlashSeconds = 0.1f;
    public const string PullHintText = "Pull back now: S or Down";
    /// <summary>A stick pulled back this far counts as the pull the hint asks for.</summary>
    public const float PulledStick = -0.3f;
    /// <summary>Slower than this share of the lift-off speed on the ground, a new take-off roll can begin.</summary>
    public const float RollRestartShare = 0.5f;

    /// <summary>The aircraft's root ("Example"), handed over by the scene's builder.</summary>
    public GameObject? Aircraft;
    /// <summary>The label shown while the aircraft stalls.</summary>
    public UiLabel? StallLabel;
    /// <summary>The label that asks for the pull on the take-off roll.</summary>
    public UiLabel? PullHint;
    /// <summary>The type's lift-off speed; zero for a type that lifts off without a roll (no hint).</summary>
    public float LiftOffKnots;
    public TouchControls? touchCtrl;

    private readonly List<Engine> _engines = new();
    private readonly List<StallWarner> _warners = new();
    private readonly List<WheelCollider> _wheels = new();
    private Rigidbody? _body;
    private Aircraft? _craft;
    private AirMass? _air;
    private bool _rolling = true;
    private LandingGear? _gear;
    private AnimationState? _gearAnimation;
    private float _refusedFor;

    protected override void Start()
    {
        touchCtrl ??= FlightTouch.Find(World);
        _air = AirMass.Of(World);
        var root = Aircraft;
        if (root == null) return;
        root.GetComponentsInChildren(_engines);
        root.GetComponentsInChildren(_warners);
        root.GetComponentsInChildren(_wheels);
        _body = root.GetComponent<Rigidbody>();
        _craft = root.GetComponent<Aircraft>();
        _gear = root.GetComponent<LandingGear>();
        var animated = _gear?.ToggleLandingGearAnimationGameObject;
        if (animated != null && _gear!.ToggleLandingGearAnimationName.Length > 0)
            _gearAnimation = animated.GetComponent<Animation>()?[_gear.ToggleLandingGearAnimationName];
    }

    protected override void Update()
    {
        ShowEngine(FlightTouch.Zone(touchCtrl, FlightTouch.EngineZone));
        ShowGear(FlightTouch.Zone(touchCtrl, FlightTouch.GearZone));
        // A replay shows what was flown, not warnings about the still body standing in for it.
        bool over = MainController.GameOverMission || MainController.FinalGameCompleteMission || _craft is { ShowingReplay: true };
        if (StallLabel != null)
        {
            // A wreck or a finished flight warns of nothing.
            bool stall = !over && Stalling();
            if (StallLabel.Visible != stall) StallLabel.Visible = stall;
        }
        if (PullHint != null)
        {
            bool hint = !over && PullHintDue();
            if (PullHint.Visible != hint) PullHint.Visible = hint;
        }
    }

    /// <summary>
    /// On the ground of a take-off roll, at or past the lift-off speed, with the stick not pulled. The
    /// roll ends at lift-off and starts again once the aircraft has slowed down on the ground, so a
    /// landing's roll-out never asks for a pull.
    /// </summary>
    private bool PullHintDue()
    {
        if (LiftOffKnots <= 0f || _body == null) return false;
        bool onGround = false;
        for (int i = 0; i < _wheels.Count; i++)
            if (_wheels[i].Enabled && _wheels[i].IsGrounded) { onGround = true; break; }
        if (!onGround)
        {
            _rolling = false;
            return false;
        }
        float knots = AirMass.Relative(_air, _body.Velocity, _body.Transform.Position).Length() * Conversions.EngineMetersPerSecondToKnots;
        if (knots < RollRestartShare * LiftOffKnots) _rolling = true;
        if (!_rolling || knots < LiftOffKnots) return false;
        var stick = FlightTouch.Stick(touchCtrl, FlightTouch.StickIndex);
        return stick == null || !FlightTouch.StickPressed(stick) || FlightTouch.StickAxis(stick, FlightTouch.Vertical) > PulledStick;
    }

    /// <summary>Running when every engine runs, starting while any starts (progress of the slowest), else off.</summary>
    private void ShowEngine(TouchZone? zone)
    {
        if (zone == null || _engines.Count == 0) return;
        bool allRunning = true, starting = false;
        float progress = 1f;
        for (int i = 0; i < _engines.Count; i++)
        {
            var e = _engines[i];
            if (e.CurrentEngineState != EngineState.Running) allRunning = false;
            if (e.CurrentEngineState != EngineState.Starting) continue;
            starting = true;
            progress = MathF.Min(progress, StartProgress(e));
        }
        zone.Status = allRunning ? EngineRunning : starting ? EngineStarting : EngineOff;
        zone.StatusLit = allRunning;
        zone.Progress = starting ? progress : -1f;
    }

    /// <summary>How much of the starter's run has played (the engine runs when it ends).</summary>
    public static float StartProgress(Engine engine)
    {
        var start = engine.EngineStart;
        if (start == null || start.ClipLength <= 0f) return 1f;
        return Math.Clamp(start.Time / start.ClipLength, 0f, 1f);
    }

    private void ShowGear(TouchZone? zone)
    {
        var gear = _gear;
        if (zone == null || gear == null) return;
        if (gear.RecentlyRefused)
        {
            // The gear stays down: the pill says why, blinking so that a glance catches it.
            zone.Status = GearRefusedText;
            zone.StatusLit = (int)(_refusedFor / RefusalFlashSeconds) % 2 == 0;
            zone.Progress = -1f;
            _refusedFor += World.Time.UnscaledDeltaTime;
            return;
        }
        _refusedFor = 0f;
        var state = gear.State;
        zone.Status = gear.IsMoving ? GearMovingText : state == GearState.Down ? GearDownText : GearUpText;
        zone.StatusLit = state == GearState.Down;
        zone.Progress = gear.IsMoving ? Travel(state, _gearAnimation) : -1f;
    }

    /// <summary>How much of its way the moving gear has come, 0..1 (the animation runs from down at 0 to up at 1).</summary>
    private static float Travel(GearState state, AnimationState? clip)
    {
        if (clip == null) return 0f;
        float t = Math.Clamp(clip.NormalizedTime, 0f, 1f);
        return state == GearState.GoingUp ? t : 1f - t;
    }

    /// <summary>The stall horn's own condition: a wing at or above its trigger angle while the aircraft moves.</summary>
    private bool Stalling()
    {
        for (int i = 0; i < _warners.Count; i++)
        {
            var w = _warners[i];
            if (w.StallWarnerSource is { IsPlaying: true }) return true;
            if (w.AttachedWing == null || w.AttachedWing.AngleOfAttack < w.AngleOfAttackToTrigger) continue;
            if (w.Airspeed() > 0.1f) return true;
        }
        return false;
    }
}
