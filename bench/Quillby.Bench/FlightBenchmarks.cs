using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quillby.Game;
using Quillby.Game.Content;
using Quillby.Game.Flight;
using Quillby.Game.Progress;
using Quillby.Platform;
using Quillby.Platform.Hosting;
using Quillby.Platform.Physics;
using Quillby.Platform.Scene;
using Quillby.Platform.Touch;
using Quillby.Platform.Ui;

namespace Quillby.Bench;

/// <summary>
/// One aircraft of the catalogue in the practice field with all its parts (wings, control surfaces,
/// engines, prop wash, gear, sounds, cockpit, cameras, HUD, mission controller), headless. One
/// operation is one simulated second of level flight at 60 frames a second.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 15)]
public class FlightBenchmarks
{
    private FlightScene _scene = null!;

    [Params(4)]
    public int Aircraft { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _scene = FlightScene.Boot(Aircraft);
        _scene.Cruise();
        _scene.Fly(10f);
    }

    [Benchmark(Description = "One simulated second of flight")]
    public void FlySecond() => _scene.Fly(1f);

    /// <summary>
    /// The practice field with one aircraft, brought into steady flight through the player's own inputs
    /// (engine button held through the starter, throttle slider set) and then placed aloft at cruise.
    /// An autopilot on the stick keeps the wings level and the climb near zero.
    /// </summary>
    internal sealed class FlightScene
    {
        /// <summary>Frame time: 1/60 s as the desktop draws; 0.02 s gives one frame per physics step, as the tests drive.</summary>
        public float FrameTime = 1f / 60f;
        public const float CruiseAltitude = 600f;
        /// <summary>Bank of the autopilot's turn, radians (10°: a circle of a few kilometres at cruise).</summary>
        public const float TurnBank = 10f * MathF.PI / 180f;

        public GameHost Host = null!;
        public AircraftDesign Design = null!;
        public GameObject Example = null!;
        public Rigidbody Body = null!;
        public Aircraft Aircraft = null!;
        public TouchControls Touch = null!;
        public UiSlider Throttle = null!;
        public PhysicsWorld Physics = null!;
        private float _trim;

        public static FlightScene Boot(int index, int framesPerSecond = 60)
        {
            var s = new FlightScene { FrameTime = 1f / framesPerSecond };
            s.Host = new GameHost(new GameHostOptions
            {
                ResetStatics = () =>
                {
                    GameStatics.ResetAll();
                    MainController.SelectedModelNumber = index;
                },
            });
            TestFlightScene.Register(s.Host);
            s.Host.Boot(TestFlightScene.Name);
            s.Design = AircraftCatalogue.Get(index);
            s.Example = s.Host.Find(AircraftBuilder.RootName)!;
            s.Body = s.Example.GetComponent<Rigidbody>()!;
            s.Aircraft = s.Example.GetComponent<Aircraft>()!;
            s.Touch = s.Host.World.Scenes.FindComponent<TouchControls>()!;
            s.Throttle = s.Host.Find("ScrollValue")!.GetComponent<UiSlider>()!;
            s.Physics = PhysicsWorld.Of(s.Host.World)!;
            return s;
        }

        public float AirspeedKnots => Aircraft.GetAirspeedKnots();
        public float Altitude => Example.Transform.Position.Y;

        /// <summary>Starts the engines with the engine button, sets the throttle, then puts the aircraft aloft at cruise speed.</summary>
        public void Cruise()
        {
            Host.RunSeconds(1f, FrameTime);
            Touch.SetVirtualZone(FlightTouch.EngineZone, true);
            bool running = Host.RunUntil(EnginesRunning, 15f, FrameTime);
            Touch.SetVirtualZone(FlightTouch.EngineZone, false);
            if (!running) throw new InvalidOperationException($"{Design.Name}: the engines did not start.");
            Throttle.Value = Math.Clamp(Design.ThrustAtCruise, 0.3f, 1f);
            Host.RunSeconds(1f, FrameTime);

            var heading = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0f);
            Example.Transform.SetPositionAndRotation(new Vector3(0f, CruiseAltitude, TestFlightScene.RunwayStartZ), heading);
            Body.Velocity = Vector3.Transform(Vector3.UnitZ, heading) * Design.CruiseKnots * AircraftSizing.KnotsToMetersPerSecond;
            Body.AngularVelocity = Vector3.Zero;
            Touch.SetVirtualZone(FlightTouch.GearZone, true);
            Host.RunFrame(FrameTime);
            Touch.SetVirtualZone(FlightTouch.GearZone, false);
        }

        private bool EnginesRunning()
        {
            var engines = Aircraft.AircraftEngines;
            if (engines.Count == 0) return false;
            for (int i = 0; i < engines.Count; i++)
                if (engines[i].CurrentEngineState != EngineState.Running) return false;
            return true;
        }

        /// <summary>Flies for a number of simulated seconds, the autopilot moving the stick every frame.</summary>
        public void Fly(float seconds)
        {
            int frames = (int)MathF.Round(seconds / FrameTime);
            for (int i = 0; i < frames; i++)
            {
                Autopilot();
                Host.RunFrame(FrameTime);
            }
        }

        // A gentle banked turn at constant height, so the flight circles over the field however long
        // it lasts. Stick x rolls right; stick y pushes the nose down; the integral term finds the trim.
        private void Autopilot()
        {
            var t = Example.Transform;
            var w = Body.AngularVelocity;
            float bank = MathF.Asin(Math.Clamp(-t.Right.Y, -1f, 1f));
            float bankRate = -Vector3.Dot(w, t.Forward);
            float pitch = MathF.Asin(Math.Clamp(t.Forward.Y, -1f, 1f));
            float noseUpRate = -Vector3.Dot(w, t.Right);
            float error = pitch + 0.02f * (Body.Velocity.Y + 0.05f * (t.Position.Y - CruiseAltitude));
            _trim = Math.Clamp(_trim + 2f * error * FrameTime, -1f, 1f);
            float roll = Math.Clamp(-1.5f * (bank - TurnBank) - 0.6f * bankRate, -1f, 1f);
            float push = Math.Clamp(_trim + 3f * error + 1.2f * noseUpRate, -1f, 1f);
            Touch.SetVirtualStick(0, new Vector2(roll, push));
        }
    }
}
