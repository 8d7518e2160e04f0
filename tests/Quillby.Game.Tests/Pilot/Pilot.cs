using System.Numerics;
using Quillby.Game.Content;
using Quillby.Game.Content.Map;
using Quillby.Game.Flight;
using Quillby.Game.Missions;
using Quillby.Game.Progress;
using Quillby.Game.Tests.Content;
using Quillby.Game.Tests.Missions;
using Quillby.Platform;
using Quillby.Platform.Hosting;
using Quillby.Platform.Physics;
using Quillby.Platform.Scene;
using Quillby.Platform.Touch;
using Quillby.Platform.Ui;

namespace Quillby.Game.Tests.Flight;

/// <summary>
/// The tests' pilot. It flies an aircraft the way a player does: fingers on the on-screen stick,
/// the engine, gear and brake buttons and the throttle slider, fed through the host's pointer input
/// (or, as a novice, the keys). It reads position, velocity and attitude as a pilot reads the
/// instruments. One pilot for the practice field and the mission scenes; its laws live by concern
/// in the other Pilot.*.cs files.
/// </summary>
internal sealed partial class Pilot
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
    /// <summary>The game mode: in 1 the stick steers on the ground, in 2 and 3 the device's tilt does.</summary>
    public readonly int Mode;
    /// <summary>In a mission scene a crash is the mission's failure; on the practice field it is the crash watch's contact.</summary>
    public readonly bool InMission;
    private readonly MissionFixture? _fixture;
    private readonly Aircraft _craft;

    public float Time;
    public FlightTrace Trace = new();

    private float _throttleTarget;
    private int _dragFrame = -1;
    private bool _stickDown;
    private Vector2 _stick;

    // Pitch loop state.
    private float _pitchTrim;
    private float _fpaTrim;

    public Pilot(GameHost host, int index, int mode = 1, MissionFixture? mission = null)
    {
        Host = host;
        Design = AircraftCatalogue.Get(index);
        Mode = mode;
        _fixture = mission;
        InMission = mission != null;
        Root = host.Find("Example")!;
        Body = Root.GetComponent<Rigidbody>()!;
        _craft = Root.GetComponent<Aircraft>()!;
        Touch = host.World.Scenes.FindComponent<TouchControls>()!;
        Slider = FindThrottle(host);
        WheelLeft = host.Find("WheelLeft")!.GetComponent<WheelCollider>()!;
        WheelRight = host.Find("WheelRight")!.GetComponent<WheelCollider>()!;
        SteerWheel = (host.Find("NoseWheel") ?? host.Find("TailWheel"))!.GetComponent<WheelCollider>()!;
        Engine = Root.GetComponentInChildren<Engine>()!;
        Crash = host.Find("Example/Model")!.AddComponent<CrashWatch>();
    }

    /// <summary>The mission flight's fixture (its store and controller).</summary>
    public MissionFixture F => _fixture ?? throw new InvalidOperationException("not a mission flight");

    /// <summary>Boots the practice field, grabs the stick and starts the engine.</summary>
    public static Pilot OnPracticeField(int index, FlightTrace? trace = null, bool novice = false, Game.Weather.FlightWeather? weather = null)
    {
        var p = new Pilot(TestFlightSceneTests.Boot(index, weather), index) { Novice = novice };
        if (trace != null) p.Trace = trace;
        p.TakeSeat();
        return p;
    }

    /// <summary>Boots a mission scene, closes the user guide a player would read and starts the engine.</summary>
    public static Pilot Boot(int mission, int mode, int aircraft = 0, int tutorialValue = 1, string? scene = null)
    {
        var f = MissionFixture.Boot(mission, mode, aircraft, tutorialValue: tutorialValue, scene: scene);
        f.WaitLoaded();
        return InScene(f, aircraft, mode);
    }

    /// <summary>The pilot's hands on a loaded mission scene: the user guide closed, the stick held and the engine started.</summary>
    public static Pilot InScene(MissionFixture f, int aircraft, int mode = 1, bool novice = false, bool aided = false)
    {
        // The user guide of mission 5 waits on screen: the player reads it and presses its close button.
        if (f.Host.Find("UserGuideToInform") is { ActiveSelf: true })
        {
            Xunit.Assert.True(f.Host.Tap("UserGuideToInform/Close"), "the user guide's close button takes the tap");
            Xunit.Assert.False(MainController.UserNotifyPrompt);
        }
        var p = new Pilot(f.Host, aircraft, mode, f) { Novice = novice, Aided = aided };
        p.TakeSeat();
        return p;
    }

    private void TakeSeat()
    {
        if (!Novice) GrabStick();
        for (int i = 0; i < 10; i++) Step("start");
        Xunit.Assert.True(StartEngine(), "the engine starts while the button is held");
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
    /// <summary>The airspeed indicator, knots: ground speed in still air.</summary>
    public float AirKnots => _craft.GetAirspeedKnots();
    /// <summary>The velocity through the air.</summary>
    public Vector3 AirVelocity => _craft.GetAirVelocity();
    /// <summary>The speed through the air, m/s: what the speed laws hold.</summary>
    public float AirSpeed => AirVelocity.Length();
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

    /// <summary>Right yaw rate, degrees per second.</summary>
    public float YawRate => Body.AngularVelocity.Y * 57.29578f;

    /// <summary>Direction of travel over the ground, degrees like the heading.</summary>
    public float Track => MathF.Atan2(Velocity.X, Velocity.Z) * 57.29578f;

    public float ThrottleSetting => Slider.Value;

    /// <summary>A crash: the mission failed in a mission scene, the body touched something on the practice field.</summary>
    public bool Crashed => InMission ? MainController.GameOverMission : Crash.Contacts > 0;

    /// <summary>The ground under the aircraft: the world's terrain in a mission scene, the flat field otherwise.</summary>
    public float GroundUnder => InMission ? WorldMap.HeightAt(Position.X, Position.Z) : 0f;

    // ---- hands ----

    /// <summary>Holds the stick at a deflection (right and forward positive); the finger stays on it.</summary>
    public void Stick(float right, float forward) => _stick = new Vector2(Math.Clamp(right, -1f, 1f), Math.Clamp(forward, -1f, 1f));

    public void GrabStick() { _stickDown = true; _stick = Vector2.Zero; }

    /// <summary>Takes the finger off the stick: hands off.</summary>
    public void ReleaseStick() { _stickDown = false; _stick = Vector2.Zero; }

    /// <summary>Moves the throttle slider to a value: the finger grabs the thumb, drags it and lets go.</summary>
    public void Throttle(float value) => _throttleTarget = Math.Clamp(value, 0f, 1f);

    public void PressButton(int zone)
    {
        if (Novice) Touch.SetVirtualZone(zone, true);
        else Host.PointerDown(Touch.Zone(zone).Center, ButtonFinger);
        _pressed = zone;
    }

    public void ReleaseButton()
    {
        if (Novice) { if (_pressed >= 0) Touch.SetVirtualZone(_pressed, false); }
        else Host.PointerUp(ButtonFinger);
        _pressed = -1;
    }

    private int _pressed = -1;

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

    // ---- the guide's requests, for the tutorial ----

    /// <summary>Runs before each step of a phase: a test's look at the scene, which may set the requests below.</summary>
    public Action? EachStep;
    /// <summary>The guide asked for a pull, a push or the throttle closed; the pilot does it at the next step.</summary>
    public bool PullNow, PushNow, IdleNow;
    private float _idleUntil = -1f;

    /// <summary>Set to let the flight end in a crash without failing the step check.</summary>
    public bool CrashAllowed;

    /// <summary>One step of a phase of the flight: the requests answered, the step logged, and in a mission no crash.</summary>
    public void Step(string phase)
    {
        EachStep?.Invoke();
        if (PullNow) { Stick(StickRight, -1f); PullNow = false; }
        if (PushNow) { Stick(StickRight, 1f); PushNow = false; }
        if (IdleNow) { _idleUntil = Time + 1.5f; IdleNow = false; }
        Step();
        Trace.Log(this, phase);
        if (InMission && !CrashAllowed) Xunit.Assert.False(Crashed, $"crash while {phase} at {Position}: {Crash.First}\n{Trace}");
    }

    /// <summary>One frame of one physics step, with the fingers (or keys) where the pilot holds them.</summary>
    public void Step()
    {
        if (Novice) DriveKeys();
        else
        {
            if (_stickDown)
                Host.PointerDown(Touch.Stick(0).Center + _stick * Touch.Stick(0).Radius, StickFinger);
            else
                Host.PointerUp(StickFinger);
            DriveSlider();
        }
        Host.RunFrame(Dt);
        Time += Dt;
        if (Novice) See();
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

    /// <summary>Holds or lets go of the brake button; it is pressed only while it is on screen.</summary>
    public void Brake(bool on)
    {
        var zone = Touch.Zone(FlightTouch.BrakeZone);
        if (on && !zone.Visible) return;
        // A finger that landed while the button was hidden is not on it: lift it and press again.
        if (on && Braking && !Novice && !zone.Pressed(0)) { ReleaseButton(); Braking = false; return; }
        if (on == Braking) return;
        Braking = on;
        if (on) PressButton(FlightTouch.BrakeZone);
        else ReleaseButton();
    }

    // ---- the inner loops ----

    private float _throttleTrim = 0.6f;
    private float _climbCommand;
    /// <summary>The airspeed the throttle last worked toward, m/s; for the trace.</summary>
    public float SpeedTarget;

    /// <summary>Throttle for an airspeed, m/s: a trim that builds up plus a quick correction; shut while the guide asked for idle.</summary>
    public void HoldSpeed(float speed)
    {
        if (Time < _idleUntil) { Throttle(0f); return; }
        float err = speed - AirSpeed;
        SpeedTarget = speed;
        _throttleTrim = Math.Clamp(_throttleTrim + err * 0.02f * Dt, 0.1f, 1f);
        float t = _throttleTrim + err * 0.04f;
        // Small corrections are not worth a drag of the slider.
        if (MathF.Abs(t - ThrottleSetting) > 0.04f || t <= 0.1f || t >= 1f) Throttle(t);
    }

    /// <summary>Climb rate for holding an airspeed in a full-throttle climb (pitch for speed).</summary>
    public float ClimbRateFor(float speed)
    {
        float air = AirSpeed;
        _climbCommand = Math.Clamp(_climbCommand + (air - speed) * 0.4f * Dt, 0f, 20f);
        return Math.Clamp(_climbCommand + (air - speed) * 0.3f, 0f, 20f);
    }

    /// <summary>Climb rate toward a height.</summary>
    public float HoldHeight(float height) => Math.Clamp((height - Height) * 0.25f, -4f, 4f);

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
