using System.Numerics;
using Quillby.Game.Content;
using Quillby.Game.Flight;
using Quillby.Game.Progress;
using Quillby.Platform;
using Quillby.Platform.Hosting;
using Quillby.Platform.Physics;
using Quillby.Platform.Scene;
using Quillby.Platform.Touch;
using Quillby.Platform.Ui;

namespace Quillby.Game.Tests.Flight;

/// <summary>
/// Flies an aircraft of the practice field the way a player does: fingers on the on-screen stick,
/// the engine, gear and brake buttons and the throttle slider, fed through the host's pointer input.
/// It reads position, velocity and attitude as a pilot reads the instruments, and nothing else.
/// </summary>
internal sealed class Autopilot
{
    private const int SliderFinger = 0;
    private const int StickFinger = 1;
    private const int ButtonFinger = 2;
    public const float Dt = GameTime.FixedStep;

    public readonly GameHost Host;
    public readonly AircraftDesign Design;
    public readonly GameObject Root;
    public readonly Rigidbody Body;
    public readonly TouchControls Touch;
    public readonly UiSlider Slider;
    public readonly WheelCollider WheelLeft, WheelRight, SteerWheel;
    public readonly Engine Engine;
    public readonly CrashWatch Crash;

    public float Time;

    private float _throttleTarget;
    private int _dragFrame = -1;
    private bool _stickDown;
    private Vector2 _stick;

    // Pitch loop state.
    private float _pitchTrim;
    private float _fpaTrim;

    public Autopilot(GameHost host, int index)
    {
        Host = host;
        Design = AircraftCatalogue.Get(index);
        Root = host.Find("Example")!;
        Body = Root.GetComponent<Rigidbody>()!;
        Touch = host.World.Scenes.FindComponent<TouchControls>()!;
        Slider = FindThrottle(host);
        WheelLeft = host.Find("WheelLeft")!.GetComponent<WheelCollider>()!;
        WheelRight = host.Find("WheelRight")!.GetComponent<WheelCollider>()!;
        SteerWheel = (host.Find("NoseWheel") ?? host.Find("TailWheel"))!.GetComponent<WheelCollider>()!;
        Engine = Root.GetComponentInChildren<Engine>()!;
        Crash = host.Find("Example/Model")!.AddComponent<CrashWatch>();
    }

    /// <summary>The throttle slider: "ScrollValue" on the practice field, "scroll" in a mission scene.</summary>
    public static UiSlider FindThrottle(GameHost host) =>
        (host.Find("ScrollValue") ?? host.Find("scroll"))?.GetComponent<UiSlider>()
        ?? throw new InvalidOperationException("No throttle slider in the scene.");

    // ---- instruments ----

    public Vector3 Position => Root.Transform.Position;
    public Vector3 Velocity => Body.Velocity;
    public float Speed => Body.Velocity.Length();
    public float Knots => Speed * 1.9438444f;
    public float Height => Position.Y;
    public float ClimbRate => Body.Velocity.Y;
    public bool MainsDown => WheelLeft.Enabled && WheelLeft.IsGrounded && WheelRight.Enabled && WheelRight.IsGrounded;
    public bool AnyWheelDown => (WheelLeft.Enabled && WheelLeft.IsGrounded) || (WheelRight.Enabled && WheelRight.IsGrounded)
        || (SteerWheel.Enabled && SteerWheel.IsGrounded);
    public bool AllWheelsDown => MainsDown && SteerWheel.IsGrounded;

    /// <summary>Nose-up pitch attitude, degrees.</summary>
    public float Pitch => MathF.Asin(Math.Clamp(Root.Transform.Forward.Y, -1f, 1f)) * 57.29578f;

    /// <summary>Right-wing-down bank, degrees.</summary>
    public float Bank
    {
        get
        {
            var t = Root.Transform;
            return MathF.Atan2(-t.Right.Y, t.Up.Y) * 57.29578f;
        }
    }

    /// <summary>Heading of the nose, degrees from north (+z) toward east (+x).</summary>
    public float Heading
    {
        get
        {
            var f = Root.Transform.Forward;
            return MathF.Atan2(f.X, f.Z) * 57.29578f;
        }
    }

    /// <summary>Flight-path angle, degrees.</summary>
    public float PathAngle => Speed < 1f ? 0f : MathF.Asin(Math.Clamp(Velocity.Y / Speed, -1f, 1f)) * 57.29578f;

    /// <summary>Nose-up pitch rate, degrees per second.</summary>
    public float PitchRate => -Vector3.Dot(Body.AngularVelocity, Root.Transform.Right) * 57.29578f;

    /// <summary>Right roll rate, degrees per second.</summary>
    public float RollRate => -Vector3.Dot(Body.AngularVelocity, Root.Transform.Forward) * 57.29578f;

    public float ThrottleSetting => Slider.Value;
    public bool Crashed => Crash.Contacts > 0;

    // ---- hands ----

    /// <summary>Holds the stick at a deflection (right and forward positive); the finger stays on it.</summary>
    public void Stick(float right, float forward) => _stick = new Vector2(Math.Clamp(right, -1f, 1f), Math.Clamp(forward, -1f, 1f));

    public void GrabStick() { _stickDown = true; _stick = Vector2.Zero; }

    /// <summary>Takes the finger off the stick: hands off.</summary>
    public void ReleaseStick() { _stickDown = false; _stick = Vector2.Zero; }

    /// <summary>Moves the throttle slider to a value: the finger grabs the thumb, drags it and lets go.</summary>
    public void Throttle(float value) => _throttleTarget = Math.Clamp(value, 0f, 1f);

    public void PressButton(int zone) => Host.PointerDown(Touch.Zone(zone).Center, ButtonFinger);

    public void ReleaseButton() => Host.PointerUp(ButtonFinger);

    /// <summary>Taps a touch zone: down for one frame, up the next.</summary>
    public void TapButton(int zone)
    {
        PressButton(zone);
        Step();
        ReleaseButton();
        Step();
    }

    /// <summary>Holds the engine button until the engine runs (the start-up sound has played).</summary>
    public bool StartEngine(float maxSeconds = 10f)
    {
        PressButton(FlightTouch.EngineZone);
        float until = Time + maxSeconds;
        while (Time < until && Engine.CurrentEngineState != EngineState.Running) Step();
        ReleaseButton();
        Step();
        return Engine.CurrentEngineState == EngineState.Running;
    }

    /// <summary>One frame of one physics step, with the fingers where the pilot holds them.</summary>
    public void Step()
    {
        if (_stickDown)
            Host.PointerDown(Touch.Stick(0).Center + _stick * Touch.Stick(0).Radius, StickFinger);
        else
            Host.PointerUp(StickFinger);
        DriveSlider();
        Host.RunFrame(Dt);
        Time += Dt;
    }

    private void DriveSlider()
    {
        if (_dragFrame < 0)
        {
            if (MathF.Abs(Slider.Value - _throttleTarget) <= 0.015f) return;
            Host.PointerDown(Slider.ThumbPosition, SliderFinger);
            _dragFrame = 0;
            return;
        }
        _dragFrame++;
        if (_dragFrame == 1) Host.PointerDown(Slider.PointAt(_throttleTarget), SliderFinger);
        else { Host.PointerUp(SliderFinger); _dragFrame = -1; }
    }

    // ---- the pilot's handbook ----

    /// <summary>The stall speed the handbook gives, m/s: the pilot's reference for rotation and approach speeds.</summary>
    public float BookStall => Design.StallKnots / 1.9438444f;

    /// <summary>Attitude for the rotation: well short of where the tail would touch the runway.</summary>
    public float RotatePitch => MathF.Min(9f, TailStrikeDegrees * 0.7f);

    public float TailStrikeDegrees
    {
        get
        {
            float back = AircraftLayout.TailEndZ(Design) + 0.12f * Design.FuselageLength;
            float clearance = Design.RideHeight - 0.45f * Design.FuselageHeight;
            return MathF.Atan2(clearance, Design.MainZ - back) * 57.29578f;
        }
    }

    /// <summary>Height of the wheels above the runway, roughly.</summary>
    public float WheelHeight => Height - Design.RideHeight;

    /// <summary>Begin the flare this high: about two seconds of the sink rate.</summary>
    public float FlareHeight => MathF.Max(2f, 2f * MathF.Max(0f, -ClimbRate));

    public float StickRight => _stick.X;
    public float StickForward => _stick.Y;
    public bool Braking { get; private set; }

    // ---- flying ----

    private float _throttleTrim = 0.6f;
    private float _climbCommand;
    /// <summary>The airspeed the throttle last worked toward, m/s; for the trace.</summary>
    public float SpeedTarget;

    /// <summary>Throttle for an airspeed, m/s: a trim that builds up plus a quick correction.</summary>
    public void HoldSpeed(float speed)
    {
        float err = speed - Speed;
        SpeedTarget = speed;
        _throttleTrim = Math.Clamp(_throttleTrim + err * 0.02f * Dt, 0.1f, 1f);
        float t = _throttleTrim + err * 0.04f;
        // Small corrections are not worth a drag of the slider.
        if (MathF.Abs(t - ThrottleSetting) > 0.04f || t <= 0.1f || t >= 1f) Throttle(t);
    }

    /// <summary>Climb rate for holding an airspeed in a full-throttle climb (pitch for speed).</summary>
    public float ClimbRateFor(float speed)
    {
        _climbCommand = Math.Clamp(_climbCommand + (Speed - speed) * 0.4f * Dt, 0f, 20f);
        return Math.Clamp(_climbCommand + (Speed - speed) * 0.3f, 0f, 20f);
    }

    /// <summary>Climb rate toward a height.</summary>
    public float HoldHeight(float height) => Math.Clamp((height - Height) * 0.25f, -4f, 4f);

    /// <summary>Bank for flying along a north-south line at x, heading 0 or 180: aim at a point some seconds ahead on it.</summary>
    public float TrackBank(float x, float heading, float maxBank = 25f)
    {
        float rad = heading * MathF.PI / 180f;
        float offRight = (Position.X - x) * MathF.Cos(rad);
        float radius = Speed * Speed / (9.81f * MathF.Tan(maxBank * MathF.PI / 180f));
        float ahead = MathF.Max(150f, MathF.Max(Speed * 10f, 2f * radius));
        float intercept = Math.Clamp(MathF.Atan2(offRight, ahead) * 57.29578f, -30f, 30f);
        float err = Wrap(heading - intercept - Track);
        return Math.Clamp(err * 1.0f, -maxBank, maxBank);
    }

    /// <summary>Direction of travel over the ground, degrees like the heading.</summary>
    public float Track => MathF.Atan2(Velocity.X, Velocity.Z) * 57.29578f;

    /// <summary>Sideways stick for rolling along a line on the ground: the nose wheel and rudder follow it.</summary>
    public float SteerInput(float x, float heading)
    {
        float rad = heading * MathF.PI / 180f;
        float offRight = (Position.X - x) * MathF.Cos(rad);
        float err = Wrap(heading - Heading) - Math.Clamp(offRight * 1.5f, -10f, 10f);
        return Math.Clamp(err * 0.1f - YawRate * 0.05f, -1f, 1f);
    }

    /// <summary>Right yaw rate, degrees per second.</summary>
    public float YawRate => Body.AngularVelocity.Y * 57.29578f;

    /// <summary>Holds or lets go of the brake button; it is pressed only while it is on screen.</summary>
    public void Brake(bool on)
    {
        var zone = Touch.Zone(FlightTouch.BrakeZone);
        if (on && !zone.Visible) return;
        // A finger that landed while the button was hidden is not on it: lift it and press again.
        if (on && Braking && !zone.Pressed(0)) { ReleaseButton(); Braking = false; return; }
        if (on == Braking) return;
        Braking = on;
        if (on) PressButton(FlightTouch.BrakeZone);
        else ReleaseButton();
    }

    /// <summary>Stick for a pitch attitude and a bank angle, with rate damping and a trim that builds up.</summary>
    public void Attitude(float pitch, float bank, float pitchGain = 1f)
    {
        float err = pitch - Pitch;
        float scale = MathF.Max(0.35f, 40f / MathF.Max(20f, Speed));
        _pitchTrim = Math.Clamp(_pitchTrim + err * 0.02f * scale * Dt * 4f, -0.8f, 0.8f);
        float nose = (0.09f * err - 0.08f * PitchRate) * scale * pitchGain + _pitchTrim;

        float berr = Math.Clamp(bank - Bank, -30f, 30f);
        float roll = (0.06f * berr - 0.04f * RollRate) * scale;
        // The stick's forward is nose down.
        Stick(roll, -nose);
    }

    /// <summary>Pitch attitude for a climb rate (m/s): the flight-path error builds the attitude up.</summary>
    /// <remarks>A slow build-up keeps the heavy aircraft from porpoising; a quick one follows a fast slow-down.</remarks>
    public float PitchFor(float climbRate, float maxPitch = 18f, float minPitch = -10f, float buildUp = 0.15f)
    {
        float want = MathF.Asin(Math.Clamp(climbRate / MathF.Max(Speed, 5f), -0.5f, 0.5f)) * 57.29578f;
        float err = want - PathAngle;
        _fpaTrim = Math.Clamp(_fpaTrim + err * buildUp * Dt, minPitch, maxPitch);
        return Math.Clamp(_fpaTrim + 0.8f * err, minPitch, maxPitch);
    }

    public void ResetPitchLoops(float attitude)
    {
        _fpaTrim = attitude;
    }

    public static float Wrap(float degrees)
    {
        degrees %= 360f;
        if (degrees > 180f) degrees -= 360f;
        if (degrees < -180f) degrees += 360f;
        return degrees;
    }
}

/// <summary>Counts what enters the body's trigger volume from outside the aircraft: a crash.</summary>
internal sealed class CrashWatch : Component
{
    public int Contacts;
    public string? First;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Transform.Root == Transform.Root) return;
        Contacts++;
        First ??= other.GameObject.Name;
    }
}
