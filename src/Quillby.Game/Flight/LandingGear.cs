using System.Numerics;
using Quillby.Platform.Animation;
using Quillby.Platform.Audio;
using Quillby.Platform.Physics;
using Quillby.Platform.Scene;
using Quillby.Platform.Touch;

namespace Quillby.Game.Flight;

/// <summary>Where the undercarriage is, as the gear button shows it.</summary>
public enum GearState
{
    Down,
    GoingUp,
    Up,
    GoingDown,
}

/// <summary>
/// Raises and lowers the undercarriage: gear animation and motor sound, wheel colliders off and on,
/// and the rigid body's drag for gear up or down. The gear will not fold while a wheel carries the
/// aircraft's weight (the request is refused with a click), and legs coming down onto the ground
/// reach it only as far as they have swung out, so they lift the aircraft instead of throwing it.
/// </summary>
public class LandingGear : Component
{
    public AudioClip? ToggleLandingGearClip;
    public GameObject? ToggleLandingGearAnimationGameObject;
    public string ToggleLandingGearAnimationName = "";
    public float GearDownDrag = 0.05f;
    public float GearUpDrag = 0.04f;
    public InputController LandingGearController = new();
    public List<WheelCollider> AircraftWheels = new();
    public AudioSource? ToggleLandingGear;
    public bool GearDown = true;
    public bool CycleFinished = false;
    public TouchControls? touchCtrl;
    /// <summary>Heard when a request to raise the gear is refused because the aircraft stands on it.</summary>
    public AudioClip? RefusedClip = ClipLibrary.Get(ClipLibrary.GearRefused);
    public AudioSource? RefusedSound;

    /// <summary>How long <see cref="RecentlyRefused"/> stays true after a refusal, in seconds.</summary>
    public const float RefusalShowSeconds = 0.6f;

    /// <summary>Down and locked, going up, up, or coming down.</summary>
    public GearState State => _state;
    /// <summary>Down and at rest: the wheels are out and take the ground.</summary>
    public bool IsDown => _state == GearState.Down;
    /// <summary>The legs are travelling (either way).</summary>
    public bool IsMoving => _state == GearState.GoingUp || _state == GearState.GoingDown;
    /// <summary>A wheel touches the ground, so the gear cannot be raised.</summary>
    public bool WeightOnWheels => _weightOnWheels;
    /// <summary>A request to raise the gear was refused a moment ago.</summary>
    public bool RecentlyRefused => _sinceRefusal < RefusalShowSeconds;

    private Rigidbody? _body;
    private GearState _state = GearState.Down;
    private bool _weightOnWheels;
    private float _sinceRefusal = float.PositiveInfinity;
    // Each wheel's own ray origin, and how far it sits out of reach with the legs folded.
    private Vector3[] _centres = Array.Empty<Vector3>();
    private float[] _foldedLift = Array.Empty<float>();
    private float _reachFolded;

    protected override void Start()
    {
        touchCtrl = FlightInputs.Of(this).Touch;
        AircraftWheels.Clear();
        GameObject.GetComponentsInChildren(AircraftWheels);
        GameObject.GetComponentsInChildren(_brakes);
        _body = GetComponent<Rigidbody>();
        if (ToggleLandingGearClip != null) ToggleLandingGear = Source(ToggleLandingGearClip, 1f);
        if (RefusedClip != null) RefusedSound = Source(RefusedClip, 0.8f);

        _centres = new Vector3[AircraftWheels.Count];
        _foldedLift = new float[AircraftWheels.Count];
        for (int i = 0; i < AircraftWheels.Count; i++)
        {
            var w = AircraftWheels[i];
            _centres[i] = w.Center;
            // Folded, the ray starts above the root and ends no lower than it: nothing under the body reaches it.
            float rootAbove = w.Transform.InverseTransformPoint(Transform.Position).Y - w.Center.Y;
            _foldedLift[i] = MathF.Max(0f, rootAbove) + w.SuspensionDistance + w.Radius;
        }
    }

    private AudioSource Source(AudioClip clip, float volume)
    {
        var source = GameObject.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Volume = volume;
        source.PlayOnAwake = false;
        source.Loop = false;
        source.DopplerLevel = 0f;
        return source;
    }

    protected override void Update()
    {
        _sinceRefusal += World.Time.DeltaTime;
        _weightOnWheels = false;
        for (int i = 0; i < AircraftWheels.Count; i++)
            if (Touching(AircraftWheels[i])) _weightOnWheels = true;

        bool request = LandingGearController.GetButtonPressed()
            || FlightTouch.ZoneJustPressed(touchCtrl, FlightTouch.GearZone);
        var clip = GearAnimation(out var animation);
        if (request && GearDown && _weightOnWheels)
        {
            // Folding the legs under a standing aircraft would drop it on its belly.
            request = false;
            _sinceRefusal = 0f;
            RefusedSound?.Play();
        }
        if (request)
        {
            ToggleLandingGear?.Play();
            if (clip != null)
            {
                clip.WrapMode = WrapMode.ClampForever;
                clip.Speed = GearDown ? 1f : -1f;
                if (CycleFinished) clip.NormalizedTime = GearDown ? 0f : 1f;
                animation!.Play(ToggleLandingGearAnimationName);
            }
            GearDown = !GearDown;
            if (_body != null) _body.Drag = GearDown ? GearDownDrag : GearUpDrag;
            for (int i = 0; i < AircraftWheels.Count; i++) AircraftWheels[i].Enabled = GearDown;
            CycleFinished = false;
        }

        if (clip != null && (clip.NormalizedTime < 0f || clip.NormalizedTime > 1f))
        {
            animation!.Stop(ToggleLandingGearAnimationName);
            if (ToggleLandingGear != null)
            {
                ToggleLandingGear.Stop();
                ToggleLandingGear.Time = 0f;
            }
            CycleFinished = true;
        }

        bool moving = clip != null && clip.Enabled;
        _state = GearDown ? (moving ? GearState.GoingDown : GearState.Down) : (moving ? GearState.GoingUp : GearState.Up);
        Reach(_state == GearState.GoingDown ? Math.Clamp(clip!.NormalizedTime, 0f, 1f) : 0f);
    }

    // The wheel's contact of the last physics step, if it is still under the wheel: an aircraft moved
    // since (put aloft by a script) has left that contact behind.
    private static bool Touching(WheelCollider wheel)
    {
        if (!wheel.GetGroundHit(out var hit)) return false;
        var t = wheel.Transform;
        float below = Vector3.Dot(t.TransformPoint(wheel.Center) - hit.Point, t.Up);
        return below >= -0.05f && below <= wheel.SuspensionDistance + wheel.Radius + 0.05f;
    }

    // The wheels' rays start as far up as the legs are still folded (0 out, 1 folded).
    /// <summary>
    /// Parked (every engine off, standing, the parking brake on in a wind), a tyre holds its place
    /// instead of creeping sideways as a rolling one slips: each grounded wheel is held to where it
    /// stood when parked by a stiff spring and damper across it, up to its grip.
    /// </summary>
    protected override void FixedUpdate()
    {
        var body = _body;
        var wheels = AircraftWheels;
        if (body == null || !IsParked())
        {
            _anchored = false;
            return;
        }
        if (_anchors.Length != wheels.Count) _anchors = new Vector3[wheels.Count];
        // Per wheel, a share of the body's mass held at about two swings a second.
        float mass = body.Mass / MathF.Max(1, wheels.Count);
        const float Omega = 2f * MathF.PI * 2f;
        float stiffness = mass * Omega * Omega, damping = 2f * 0.8f * mass * Omega;
        for (int i = 0; i < wheels.Count; i++)
        {
            var wheel = wheels[i];
            if (!wheel.Enabled || !wheel.GetGroundHit(out var hit)) continue;
            if (!_anchored) _anchors[i] = hit.Point;
            var across = hit.SidewaysDir;
            float off = Vector3.Dot(hit.Point - _anchors[i], across);
            float slide = Vector3.Dot(body.GetPointVelocity(hit.Point), across);
            float grip = wheel.SidewaysFriction.ExtremumValue * wheel.SidewaysFriction.Stiffness * hit.Force;
            body.AddForceAtPosition(across * Math.Clamp(-stiffness * off - damping * slide, -grip, grip), hit.Point);
        }
        _anchored = true;
    }

    private Vector3[] _anchors = Array.Empty<Vector3>();
    private bool _anchored;

    private bool IsParked()
    {
        var brakes = _brakes;
        if (brakes.Count == 0) return false;
        for (int i = 0; i < brakes.Count; i++)
            if (!brakes[i].Parked) return false;
        return true;
    }

    private readonly List<WheelBrake> _brakes = new();

    private void Reach(float folded)
    {
        if (folded == 0f && _reachFolded == 0f) return;
        _reachFolded = folded;
        for (int i = 0; i < AircraftWheels.Count && i < _centres.Length; i++)
            AircraftWheels[i].Center = _centres[i] + new Vector3(0f, folded * _foldedLift[i], 0f);
    }

    private AnimationState? GearAnimation(out Animation? animation)
    {
        animation = null;
        if (ToggleLandingGearAnimationName.Length == 0 || ToggleLandingGearAnimationGameObject == null) return null;
        animation = ToggleLandingGearAnimationGameObject.GetComponent<Animation>();
        return animation?[ToggleLandingGearAnimationName];
    }
}
