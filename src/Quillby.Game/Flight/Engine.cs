using Quillby.Game.Missions;
using Quillby.Game.Weather;
using Quillby.Platform.Audio;
using Quillby.Platform.Curves;
using Quillby.Platform.Physics;
using Quillby.Platform.Scene;
using Quillby.Platform.Touch;

namespace Quillby.Game.Flight;

/// <summary>
/// Off goes to Starting on a button press. Starting goes to Running once the start clip is over
/// with the button still held, or back to Off on release. Running goes to Off on the next press.
/// </summary>
public enum EngineState
{
    Off = 0,
    Starting = 1,
    Running = 2,
}

/// <summary>
/// One propeller engine whose forward axis is the thrust line: a start-up state machine on the
/// engine button, RPM that follows the throttle slider, thrust that depends on RPM and airspeed,
/// the propeller models and the engine sounds.
/// </summary>
public class Engine : AircraftAttachment
{
    private const float KnotsPerMeterPerSecond = Conversions.EngineMetersPerSecondToKnots;
    /// <summary>
    /// Slider values under this count as 0. The rest is not rescaled, so throttle steps straight
    /// from 0 to 0.1 at the edge.
    /// </summary>
    private const float ThrottleDeadZone = 0.1f;

    public Transform? AnimatedPropellerPivot;
    public System.Numerics.Vector3 AnimatedPropellerPivotRotateAxis = new(0f, 0f, 1f);
    public GameObject? SlowPropeller;
    public GameObject? FastPropeller;
    public float RPMToUseFastProp = 300f;
    public float IdleRPM = -400f;
    public float MaxRPM = 2800f;
    public float ForceAtMaxRPM = 4000f;
    public KeyedCurve PercentageForceAppliedVSAirspeedKTS = new(new Keyframe(0f, 100f));
    public float RPMToAddPerKTOfSpeed = 10f;
    public float RPMLerpSpeed = 1.5f;
    public AudioClip? EngineStartClip;
    public AudioClip? EngineRunClip;
    public float PitchAtIdleRPM = 0.5f;
    public float PitchAtMaxRPM = 1.0f;
    /// <summary>
    /// Share of the thrust a rotor loses per m/s of climb (and gains per m/s of sink): the air it
    /// draws through its disc. Zero for a propeller, whose thrust does not feel the climb.
    /// </summary>
    public float ThrustLossPerClimbSpeed;
    /// <summary>
    /// How far a rotor's lift leans back from the air crossing its disc, degrees per m/s (up to
    /// <see cref="MaxFlapbackDegrees"/>): it slows a drift and turns the body away from it. Zero for a propeller.
    /// </summary>
    public float FlapbackDegreesPerSpeed;
    public float MaxFlapbackDegrees = 30f;
    /// <summary>
    /// A rotor's ground cushion: the probe's lift factor over a square of twice this radius under the
    /// engine, so the rotor lifts a little more within about its width of the ground. None for a propeller.
    /// </summary>
    public GroundEffect? GroundCushion;
    public float GroundCushionRadius;
    public EngineState CurrentEngineState = EngineState.Off;
    public System.Numerics.Vector3 Thrust;
    public InputController ThrottleController = new();
    public InputController EngineStartController = new();
    public float CurrentRPM;
    public Rigidbody? Parent;
    public float DesiredRPM;
    public AudioSource? EngineStart;
    public AudioSource? EngineRun;
    public float EngineRunVolume;
    public TouchControls? touchCtrl;
    public CollisionScript? CollScr;

    private FlightInputs _inputs = null!;
    private AirMass? _air;

    public float GetRPM() => CurrentRPM;

    protected override void Start()
    {
        _inputs = FlightInputs.Of(this);
        CollScr = _inputs.Mission;
        touchCtrl = _inputs.Touch;
        Parent = Transform.Root.GameObject.GetComponent<Rigidbody>();
        _air = AirMass.Of(World);

        if (EngineStartClip != null)
        {
            EngineStart = GameObject.AddComponent<AudioSource>();
            EngineStart.PlayOnAwake = false;
            EngineStart.Clip = EngineStartClip;
            EngineStart.Loop = false;
            EngineStart.DopplerLevel = 0f;
        }
        if (EngineRunClip != null)
        {
            EngineRun = GameObject.AddComponent<AudioSource>();
            EngineRun.PlayOnAwake = false;
            EngineRun.Clip = EngineRunClip;
            EngineRun.Loop = true;
            EngineRun.Play();
            EngineRunVolume = EngineRun.Volume;
            EngineRun.DopplerLevel = 0f;
        }
    }

    protected override void Update()
    {
        var body = Parent;
        if (body == null) return;

        switch (CurrentEngineState)
        {
            case EngineState.Off: StepOff(); break;
            case EngineState.Starting: StepStarting(); break;
            case EngineState.Running: StepRunning(); break;
        }

        float dt = World.Time.DeltaTime;
        CurrentRPM += (DesiredRPM - CurrentRPM) * MathF.Min(1f, RPMLerpSpeed * dt);

        var run = EngineRun;
        if (run != null)
        {
            float knots = Airflow(body).Length() * KnotsPerMeterPerSecond;
            run.Pitch = PitchAtIdleRPM + (PitchAtMaxRPM - PitchAtIdleRPM)
                * RpmFraction(CurrentRPM + knots * RPMToAddPerKTOfSpeed);
            if (CurrentRPM < IdleRPM)
            {
                float volume = CurrentRPM / IdleRPM * EngineRunVolume;
                if (CurrentRPM < IdleRPM * 0.1f) volume = 0f;
                run.Volume = volume;
            }
            else
            {
                run.Volume = EngineRunVolume;
            }
        }

        if (SlowPropeller != null && FastPropeller != null)
        {
            bool fast = CurrentRPM > RPMToUseFastProp;
            if (SlowPropeller.ActiveSelf == fast) SlowPropeller.SetActive(!fast);
            if (FastPropeller.ActiveSelf != fast) FastPropeller.SetActive(fast);
        }

        AnimatedPropellerPivot?.Rotate(AnimatedPropellerPivotRotateAxis, CurrentRPM * 360f / 60f * dt, Space.Self);
    }

    private void StepOff()
    {
        // Must come before the Play below, or it would cut off the clip just started.
        StopStartSound();
        if (Controllable && _inputs.EngineButtonJustPressed)
        {
            EngineStart?.Play();
            CurrentEngineState = EngineState.Starting;
        }
        DesiredRPM = 0f;
    }

    private void StepStarting()
    {
        if (!_inputs.EngineButtonHeld)
        {
            StopStartSound();
            CurrentEngineState = EngineState.Off;
        }
        else if (EngineStart == null || !EngineStart.IsPlaying)
        {
            CurrentEngineState = EngineState.Running;
        }
        DesiredRPM = IdleRPM;
    }

    private void StepRunning()
    {
        StopStartSound();
        // Without control the engine runs on at its last DesiredRPM and ignores the button. A
        // missing slider likewise leaves DesiredRPM as it was.
        if (!Controllable) return;
        var slider = _inputs.ThrottleSlider;
        if (slider != null)
        {
            float v = slider.Value;
            float throttle = v < ThrottleDeadZone ? 0f : Math.Clamp(v, 0f, 1f);
            // With the default idle of -400 and maximum of 2800, a slider at 0.5 asks for -400 +
            // 0.5 × 3200 = 1200 RPM.
            DesiredRPM = IdleRPM + throttle * (MaxRPM - IdleRPM);
        }
        if (_inputs.EngineButtonJustPressed)
            CurrentEngineState = EngineState.Off;
    }

    /// <summary>
    /// Where an RPM lies between idle (0) and full (1), not clamped. An engine tuned with its idle
    /// at its maximum has no range: it is full above that RPM and idle at or below it, rather than
    /// pushing the aircraft with a force that is not a number.
    /// </summary>
    private float RpmFraction(float rpm)
    {
        // With idle 400 and maximum 2400, 1400 RPM gives 0.5 and 2900 gives 1.25. The sound uses
        // such values above 1 to go past PitchAtMaxRPM; FixedUpdate clamps them.
        float range = MaxRPM - IdleRPM;
        if (range != 0f) return (rpm - IdleRPM) / range;
        return rpm > IdleRPM ? 1f : 0f;
    }

    private System.Numerics.Vector3 LeanBack(System.Numerics.Vector3 thrust, System.Numerics.Vector3 velocity)
    {
        var axis = Transform.Forward;
        var across = velocity - axis * System.Numerics.Vector3.Dot(velocity, axis);
        float speed = across.Length();
        if (speed < 0.0001f) return thrust;
        float lean = MathF.Min(FlapbackDegreesPerSpeed * speed, MaxFlapbackDegrees) * (MathF.PI / 180f);
        var direction = axis * MathF.Cos(lean) - across / speed * MathF.Sin(lean);
        return direction * System.Numerics.Vector3.Dot(thrust, axis);
    }

    private float Cushion(GroundEffect probe)
    {
        var p = Transform.Position;
        var root = Transform.Root;
        var right = root.Right * GroundCushionRadius;
        var ahead = root.Forward * GroundCushionRadius;
        probe.GetGroundEffectCoefficients(p - right + ahead, p + right + ahead, p + right - ahead, p - right - ahead, out float lift, out _);
        return lift;
    }

    /// <summary>The body's velocity through the air at the engine.</summary>
    private System.Numerics.Vector3 Airflow(Rigidbody body) => AirMass.Relative(_air, body.Velocity, Transform.Position, ref _airAtEngine);

    // The air the engine last met: asked again in a frame between two steps, it is the same.
    private AirMass.Reading _airAtEngine;

    private void StopStartSound()
    {
        var start = EngineStart;
        if (start != null && start.IsPlaying) start.Stop();
    }

    protected override void FixedUpdate()
    {
        var body = Parent;
        if (body == null) return;
        float f = Math.Clamp(RpmFraction(CurrentRPM), 0f, 1f);
        // The propeller and the rotor work in the air, not over the ground.
        var air = Airflow(body);
        float knots = air.Length() * KnotsPerMeterPerSecond;
        float percent = PercentageForceAppliedVSAirspeedKTS.Evaluate(knots);
        Thrust = Transform.Forward * (f * ForceAtMaxRPM) * (percent * 0.01f);
        if (ThrustLossPerClimbSpeed != 0f)
            Thrust *= Math.Clamp(1f - ThrustLossPerClimbSpeed * air.Y, 0f, 2f);
        if (FlapbackDegreesPerSpeed != 0f) Thrust = LeanBack(Thrust, air);
        if (GroundCushion != null) Thrust *= Cushion(GroundCushion);
        body.AddForceAtPosition(Thrust, Transform.Position);
    }
}
