using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quillby.Game;
using Quillby.Game.Content;
using Quillby.Game.Flight;
using Quillby.Game.Progress;
using Quillby.Game.SceneFlow;
using Quillby.Game.Tests.Journey;
using Quillby.Platform;
using Quillby.Platform.Hosting;
using Quillby.Platform.Physics;
using Quillby.Platform.Scene;
using Quillby.Platform.Storage;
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
        /// <summary>Where the cruise starts: the practice field's runway start, or a point over a mission's world.</summary>
        public Vector3 CruiseStart = new(0f, CruiseAltitude, TestFlightScene.RunwayStartZ);
        public float CruiseAltitudeAt = CruiseAltitude;
        /// <summary>The scene flown: the practice field or a mission scene.</summary>
        public string SceneName = TestFlightScene.Name;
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

        /// <summary>
        /// A mission scene as the hangar starts it (mode 1, that mission, a store in memory), its loading
        /// page run to the end; the cruise circles over the middle of the shared world.
        /// </summary>
        public static FlightScene BootMission(int index, string scene, int framesPerSecond = 60)
        {
            int mission = int.TryParse(scene.AsSpan(SceneNames.MissionPrefix.Length), out int m) ? m : 1;
            var s = new FlightScene { FrameTime = 1f / framesPerSecond, SceneName = scene };
            s.Host = new GameHost(new GameHostOptions
            {
                Store = new MemoryKeyValueStore(),
                ResetStatics = () =>
                {
                    GameStatics.ResetAll();
                    MainController.SelectMode = 1;
                    MainController.Level = mission;
                    MainController.SelectedModelNumber = index;
                    MainController.TutorialValue = 1;
                },
            });
            QuillbyGame.Register(s.Host);
            s.Host.Boot(scene);
            if (!s.Host.RunUntil(() => MainController.LoadScene, 15f, s.FrameTime))
                throw new InvalidOperationException($"{scene}: the loading page did not finish.");
            s.Design = AircraftCatalogue.Get(index);
            s.Example = s.Host.Find(AircraftBuilder.RootName)!;
            s.Body = s.Example.GetComponent<Rigidbody>()!;
            s.Aircraft = s.Example.GetComponent<Aircraft>()!;
            s.Touch = s.Host.World.Scenes.FindComponent<TouchControls>()!;
            s.Throttle = s.Host.Find(Game.Content.Missions.MissionHud.ThrottleName)!.GetComponent<UiSlider>()!;
            s.Physics = PhysicsWorld.Of(s.Host.World)!;
            // Over the town and the central airfield, well above every hill.
            s.CruiseAltitudeAt = 600f;
            s.CruiseStart = new Vector3(300f, s.CruiseAltitudeAt, 2000f);
            return s;
        }

        /// <summary>
        /// Every sound loaded once through the scene's resources, as a long flight would in time: a piece
        /// first played mid-run would otherwise count its one-off cache entry as flight allocation.
        /// </summary>
        public void LoadEverySound()
        {
            foreach (var name in Platform.Audio.ClipLibrary.Names) Host.World.Resources.Load<Platform.Audio.AudioClip>(name);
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
            Example.Transform.SetPositionAndRotation(CruiseStart, heading);
            Body.Velocity = Vector3.Transform(Vector3.UnitZ, heading) * Design.CruiseKnots * AircraftSizing.KnotsToMetersPerSecond;
            Body.AngularVelocity = Vector3.Zero;
            Touch.SetVirtualZone(FlightTouch.GearZone, true);
            Host.RunFrame(FrameTime);
            Touch.SetVirtualZone(FlightTouch.GearZone, false);
        }

        /// <summary>
        /// A wind carries the circle downwind: between timed runs the aircraft is moved back over the start,
        /// as it was, so that a long bench never reaches the world's edge. Still air leaves it where it is.
        /// </summary>
        public void BackOverTheStart()
        {
            var p = Example.Transform.Position;
            var off = new Vector3(p.X - CruiseStart.X, 0f, p.Z - CruiseStart.Z);
            if (off.Length() < 1500f) return;
            Example.Transform.Position = p - off;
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
        // it lasts: the soak's turn law, at this scene's bank and frame time.
        private void Autopilot() =>
            Touch.SetVirtualStick(0, Quillby.Game.Tests.Flight.BankedTurn.Stick(Example.Transform, Body, CruiseAltitudeAt, TurnBank, FrameTime, ref _trim));
    }
}
