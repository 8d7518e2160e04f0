using System.Numerics;
using Quillby.Game.Content.Models;
using Quillby.Game.Missions;
using Quillby.Game.Progress;
using Quillby.Game.Flight;
using Quillby.Platform.Hosting;
using Quillby.Platform.Physics;
using Quillby.Platform.Rendering;
using Quillby.Platform.Scene;
using Quillby.Platform.Touch;
using Quillby.Platform.Ui;

namespace Quillby.Game.Content.Map;

/// <summary>
/// A free flight over the shared world: the chosen aircraft at the western end of the main
/// airfield's runway, facing along it, with the touch controls, throttle and flight-data labels.
/// </summary>
public static class WorldPreviewScene
{
    public const string Name = "WorldPreview";
    public const string AirportName = "Quillby Central";
    public const float StartInset = 80f;

    /// <summary>The same flight begun in the air: 150 m over the main airfield, heading for the town, engines at cruise power.</summary>
    public const string AirborneName = "WorldPreviewAir";
    public const float AirborneHeight = 150f;

    public static void Register(GameHost host)
    {
        host.RegisterScene(Name, _ => Build(host.World, MainController.SelectedModelNumber));
        host.RegisterScene(AirborneName, _ => Build(host.World, MainController.SelectedModelNumber, airborne: true));
    }

    public static GameObject Build(World world, int aircraftIndex, bool airborne = false)
    {
        var design = AircraftCatalogue.Get(aircraftIndex);
        WorldMap.Build(world);
        WorldMap.SetSnow(false);
        // No loading page leads here: the scene counts as loaded from its first frame.
        MainController.LoadingTime = 1f;
        AircraftPaint.Register(world.Resources);
        AircraftPaint.Apply(world, design.ModelNumber);

        var runway = WorldMap.Airport(AirportName)!.Runway;
        var camera = new GameObject("Main Camera", world) { Tag = "MainCamera" };
        var cam = camera.AddComponent<Camera>();
        cam.FarClip = 12000f;
        camera.Transform.Position = runway.ThresholdA + new Vector3(0f, 10f, 0f);

        FlightTouch.Create(world);
        var ui = new GameObject("UI Root", world);
        var slider = TestFlightScene.Throttle(ui);
        TestFlightScene.Readings(ui);
        TestFlightScene.Reading(ui, "INFOTEXT", new Vector2(0f, 120f));
        new GameObject("ArrowIndicator", world);

        var start = runway.PointFromA(StartInset + design.FuselageLength * 0.5f);
        var aircraft = airborne
            ? AircraftBuilder.Build(world, design, runway.PointFromA(-600f) + new Vector3(0f, AirborneHeight, 0f), runway.HeadingDegrees)
            : AircraftBuilder.Build(world, design, start + new Vector3(0f, design.RideHeight, 0f), runway.HeadingDegrees);
        var controller = aircraft.Transform.Find(AircraftBuilder.ModelName)?.GameObject.GetComponent<CollisionScript>();
        if (controller != null) controller.ScrollValue = slider;
        if (airborne)
        {
            var air = aircraft.AddComponent<AirStart>();
            air.Slider = slider;
            // Trimmed cruise: the speed and throttle at which the aircraft holds its height hands off.
            air.Speed = design.CruiseKnots * AircraftSizing.KnotsToMetersPerSecond;
            air.Throttle = design.CruiseThrottle;
        }
        return aircraft;
    }

    /// <summary>Puts a freshly built aircraft in level flight on its first frame: engines running at cruise throttle, moving along its nose.</summary>
    private sealed class AirStart : Component
    {
        public UiSlider? Slider;
        public float Speed = 50f;
        public float Throttle = 0.7f;

        protected override void Start()
        {
            if (Slider != null) Slider.Value = Throttle;
            var body = GameObject.GetComponent<Rigidbody>();
            if (body != null) body.Velocity = Transform.Forward * Speed;
            foreach (var engine in GameObject.GetComponentsInChildren<Engine>())
            {
                engine.CurrentEngineState = EngineState.Running;
                engine.CurrentRPM = engine.DesiredRPM = engine.MaxRPM;
            }
            Enabled = false;
        }
    }
}
