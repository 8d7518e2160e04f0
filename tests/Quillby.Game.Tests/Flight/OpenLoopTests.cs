using System.Numerics;
using Quillby.Game.Content;
using Quillby.Game.Flight;
using Quillby.Game.Progress;
using Quillby.Game.SceneFlow;
using Quillby.Game.Tests.Content;
using Quillby.Game.Tests.Missions;
using Quillby.Platform;
using Quillby.Platform.Hosting;
using Quillby.Platform.Input;
using Quillby.Platform.Physics;
using Quillby.Platform.Scene;
using Quillby.Platform.Touch;
using Quillby.Platform.Ui;
using Xunit.Abstractions;

namespace Quillby.Game.Tests.Flight;

/// <summary>
/// What a new keyboard player does without knowing how to fly: start the engine, open the throttle
/// and keep the stick still, pull once, or push once high up. None of it may end in a crash.
/// </summary>
[Collection("Runtime")]
public sealed class OpenLoopTests(ITestOutputHelper output)
{
    public enum Inputs
    {
        /// <summary>Engine started, throttle full, stick never touched.</summary>
        HandsOff,
        /// <summary>As hands off, with the stick pulled fully back for two seconds at rotation speed (helicopters: after lift-off).</summary>
        PullOnce,
        /// <summary>Climbed to 300 m, the stick pushed fully forward for two seconds, then let go.</summary>
        PushHigh,
    }

    public static TheoryData<string, int, Inputs> Flights()
    {
        var data = new TheoryData<string, int, Inputs>();
        foreach (var scene in new[] { TestFlightScene.Name, SceneNames.Tutorial })
            for (int i = 0; i < AircraftCatalogue.Count; i++)
                foreach (var inputs in Enum.GetValues<Inputs>())
                    data.Add(scene, i, inputs);
        return data;
    }

    [Theory]
    [MemberData(nameof(Flights))]
    public void A_new_players_open_loop_inputs_never_crash(string scene, int index, Inputs inputs)
    {
        var f = OpenLoopFlight.Boot(scene, index);
        try
        {
            f.StartEngine();
            f.OpenThrottle();
            switch (inputs)
            {
                case Inputs.HandsOff:
                    f.Run(60f);
                    break;
                case Inputs.PullOnce:
                    float until = f.Time + 60f;
                    if (f.Design.IsHelicopter)
                    {
                        f.RunUntil(() => !f.AnyWheelDown, 60f);
                        f.Run(2f);
                    }
                    else f.RunUntil(() => f.Knots >= 1.1f * f.Design.StallKnots, 60f);
                    f.Keys(new Vector2(0f, -1f), 2f);
                    f.Run(MathF.Max(0f, until - f.Time));
                    break;
                case Inputs.PushHigh:
                    f.ClimbTo(300f);
                    f.Run(3f);
                    f.Keys(new Vector2(0f, 1f), 2f);
                    f.Run(60f);
                    break;
            }
        }
        finally
        {
            output.WriteLine($"{scene} {f.Design.Name} {inputs}: crash {f.Crashed} ({f.CrashedInto}), scrapes {f.Scrapes}, max pitch {f.MaxPitch:0.0}°, " +
                $"min tail clearance {f.MinTailClearance:0.00} m, min height {f.MinHeight:0}, {f.Knots:0} kt at {f.Height:0} m, lift-off {f.LiftOffKnots:0} kt");
            output.WriteLine(f.Trace.ToString());
        }
        Assert.False(f.Crashed, $"{f.Design.Name} crashed into \"{f.CrashedInto}\"");
    }
}

/// <summary>
/// A keyboard player's hands on a flight scene: the stick keys through the keyboard's ramp onto the
/// on-screen stick, Page Up on the throttle slider, Space on the engine button. No pilot laws, except
/// the climb that sets a flight up high.
/// </summary>
internal sealed class OpenLoopFlight
{
    public const float Dt = GameTime.FixedStep;
    /// <summary>Slider travel per second while Page Up is held.</summary>
    private const float ThrottleRate = 0.5f;

    public required GameHost Host;
    public required AircraftDesign Design;
    public required GameObject Root;
    public required Rigidbody Body;
    public required TouchControls Touch;
    public required UiSlider Slider;
    public required WheelCollider[] Wheels;
    public required BoxCollider[] Hull;
    public readonly KeyStickRamp Ramp = new();
    public readonly System.Text.StringBuilder Trace = new();
    public float Time;
    /// <summary>Called after every frame: a test's checks of what the screen shows.</summary>
    public Action? EachStep;
    public float MaxPitch = float.NegativeInfinity;
    public float MinTailClearance = float.PositiveInfinity;
    public float MinHeight = float.PositiveInfinity;
    public float LiftOffKnots = float.NaN;
    public string? CrashedInto;

    private float _groundY;
    private Vector2 _keys;
    private bool _pageUp;
    private float _nextTrace;
    private bool _crashNoted;

    public static OpenLoopFlight Boot(string scene, int index)
    {
        GameHost host;
        if (scene == TestFlightScene.Name) host = TestFlightSceneTests.Boot(index);
        else
        {
            var m = MissionFixture.Boot(1, aircraft: index, tutorialValue: 0, scene: scene);
            m.WaitLoaded();
            host = m.Host;
        }
        var root = host.Find("Example")!;
        var model = host.Find("Example/Model")!;
        var hull = new List<BoxCollider>();
        model.GetComponents(hull);
        hull.RemoveAll(b => !b.IsTrigger);
        var f = new OpenLoopFlight
        {
            Host = host,
            Design = AircraftCatalogue.Get(index),
            Root = root,
            Body = root.GetComponent<Rigidbody>()!,
            Touch = host.World.Scenes.FindComponent<TouchControls>()!,
            Slider = Pilot.FindThrottle(host),
            Wheels = root.GetComponentsInChildren<WheelCollider>(true).ToArray(),
            Hull = hull.ToArray(),
        };
        model.AddComponent<OpenLoopCrashWatch>().Flight = f;
        f.Step();
        f._groundY = root.Transform.Position.Y - f.Design.RideHeight;
        return f;
    }

    public float Knots => Body.Velocity.Length() * 1.9438444f;
    /// <summary>The airspeed the HUD shows: the ground speed in still air.</summary>
    public float AirKnots => Root.GetComponent<Aircraft>()!.GetAirVelocity().Length() * 1.9438444f;
    public float Height => Root.Transform.Position.Y - _groundY;
    public float Pitch => MathF.Asin(Math.Clamp(Root.Transform.Forward.Y, -1f, 1f)) * 57.29578f;
    public bool AnyWheelDown => Array.Exists(Wheels, w => w.Enabled && w.IsGrounded);
    public bool Crashed => MainController.GameOverMission;
    public int Scrapes => Host.Find("Example/Model")!.GetComponent<Quillby.Game.Missions.CollisionScript>()!.Scrapes;

    /// <summary>The lowest point of the body's trigger volume above the runway.</summary>
    public float TailClearance
    {
        get
        {
            float lowest = float.PositiveInfinity;
            foreach (var box in Hull)
            {
                var c = box.Center;
                var s = box.Size * 0.5f;
                foreach (var z in new[] { c.Z - s.Z, c.Z + s.Z })
                    lowest = MathF.Min(lowest, box.Transform.TransformPoint(new Vector3(c.X, c.Y - s.Y, z)).Y);
            }
            return lowest - _groundY;
        }
    }

    public void Step()
    {
        var v = Ramp.Step(_keys, Dt);
        if (Ramp.Held) Touch.HoldVirtualStick(FlightTouch.StickIndex, v);
        else Touch.ReleaseVirtualStick(FlightTouch.StickIndex);
        if (_pageUp) Slider.Value = MathF.Min(1f, Slider.Value + ThrottleRate * Dt);
        Host.RunFrame(Dt);
        Time += Dt;
        if (!AnyWheelDown && float.IsNaN(LiftOffKnots)) LiftOffKnots = Knots;
        MaxPitch = MathF.Max(MaxPitch, Pitch);
        MinHeight = MathF.Min(MinHeight, Height);
        if (AnyWheelDown || Height < 30f) MinTailClearance = MathF.Min(MinTailClearance, TailClearance);
        EachStep?.Invoke();
        if (Time >= _nextTrace)
        {
            _nextTrace = Time + 1f;
            Trace.AppendLine($"{Time,5:0.0}s kt {Knots,4:0} h {Height,6:0.0} vs {Body.Velocity.Y,6:0.0} pitch {Pitch,5:0.0} tail {TailClearance,5:0.00} " +
                $"stick {v.Y,5:0.00}{(Ramp.Held ? "*" : " ")} thr {Slider.Value:0.00} wheels {(AnyWheelDown ? "down" : "up")}");
        }
    }

    public void Run(float seconds)
    {
        float until = Time + seconds;
        while (Time < until - 1e-4f && !Crashed) Step();
    }

    public void RunUntil(Func<bool> done, float maxSeconds)
    {
        float until = Time + maxSeconds;
        while (Time < until && !Crashed && !done()) Step();
    }

    /// <summary>Holds the stick keys for a time, then lets them go.</summary>
    public void Keys(Vector2 direction, float seconds)
    {
        HoldKeys(direction);
        Run(seconds);
        HoldKeys(Vector2.Zero);
    }

    /// <summary>Holds the stick keys (zero: none) until told otherwise.</summary>
    public void HoldKeys(Vector2 direction) => _keys = direction;

    /// <summary>Holds Space on the engine button until the engine runs.</summary>
    public void StartEngine()
    {
        var engine = Root.GetComponentInChildren<Engine>()!;
        Touch.SetVirtualZone(FlightTouch.EngineZone, true);
        RunUntil(() => engine.CurrentEngineState == EngineState.Running, 10f);
        Touch.SetVirtualZone(FlightTouch.EngineZone, false);
        Step();
        Xunit.Assert.Equal(EngineState.Running, engine.CurrentEngineState);
    }

    /// <summary>Holds Page Up until the throttle is full.</summary>
    public void OpenThrottle()
    {
        _pageUp = true;
        RunUntil(() => Slider.Value >= 1f, 5f);
    }

    /// <summary>
    /// Gets high the way a player with a mouse would: a pull through the take-off, then the stick held
    /// for a gentle climb, let go level at the height.
    /// </summary>
    public void ClimbTo(float height)
    {
        float until = Time + 240f;
        while (!Crashed && Time < until && Height < height)
        {
            float pitch = Design.IsHelicopter ? 0f : AnyWheelDown ? (Knots > 1.15f * Design.StallKnots ? 8f : 0f) : 10f;
            if (!AnyWheelDown || pitch > 0f)
            {
                var right = Root.Transform.Right;
                float bank = MathF.Asin(Math.Clamp(-right.Y, -1f, 1f)) * 57.29578f;
                var stick = new Vector2(Math.Clamp(-bank * 0.03f, -1f, 1f), Math.Clamp((Pitch - pitch) * 0.08f, -1f, 1f));
                Touch.HoldVirtualStick(FlightTouch.StickIndex, stick);
            }
            if (_pageUp) Slider.Value = MathF.Min(1f, Slider.Value + ThrottleRate * Dt);
            Host.RunFrame(Dt);
            Time += Dt;
            MinHeight = MathF.Min(MinHeight, Height);
        }
        Touch.ReleaseVirtualStick(FlightTouch.StickIndex);
        Xunit.Assert.True(Height >= height || Crashed, $"{Design.Name} climbed only to {Height:0} m");
    }

    /// <summary>The last thing the body touched up to the crash: the crash's cause.</summary>
    public void Contact(string name)
    {
        if (_crashNoted) return;
        CrashedInto = name;
        _crashNoted = Crashed;
    }
}

/// <summary>Hands what the body's trigger volume touches to the flight, after the mission controller has judged it.</summary>
internal sealed class OpenLoopCrashWatch : Component
{
    public OpenLoopFlight? Flight;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Transform.Root == Transform.Root || Flight == null) return;
        Flight.Contact(other.GameObject.Name);
    }
}
