using Quillby.Game.Flight;
using System.Numerics;
using Quillby.Game.Content.Map;
using Quillby.Game.Content.Models;
using Quillby.Game.Missions;
using Quillby.Game.Progress;
using Quillby.Game.SceneFlow;
using Quillby.Platform.Hosting;
using Quillby.Platform.Rendering;
using Quillby.Platform.Scene;
using Quillby.Platform.Ui;

namespace Quillby.Game.Content.Missions;

/// <summary>
/// The flight scenes "Scene_1" to "Scene_25" and "tutorial": the shared world, the chosen aircraft on
/// its start runway with the engine off, the HUD and pages, the loading page, the destination, the
/// boundary and the mission's rings.
/// </summary>
public static class MissionScenes
{
    public const string FireTemplate = "Effects/Fire";
    public const string ExplosionTemplate = "Effects/Explosion";
    public const string SparksTemplate = "Effects/Sparks";
    public const string ObstaclesName = "Obstacles";
    public const float StartInset = 60f;

    public static void Register(GameHost host)
    {
        for (int m = 1; m <= MissionTables.MissionCount; m++)
        {
            int mission = m;
            host.RegisterScene(SceneNames.Mission(mission), _ => Build(host.World, MissionLayout.For(mission), tutorial: false));
        }
        host.RegisterScene(SceneNames.Tutorial, _ => Build(host.World, MissionLayout.Tutorial, tutorial: true));
    }

    public static GameObject Build(World world, MissionPlan plan, bool tutorial)
    {
        int index = MainController.SelectedModelNumber is >= 0 and < MainController.AircraftCount ? MainController.SelectedModelNumber : 0;
        var design = AircraftCatalogue.Get(index);
        WorldMap.Build(world);
        // The tutorial keeps a clear noon: the first flight teaches flying, not weather.
        if (!tutorial)
        {
            var weather = Weather.MissionWeather.Add(world, Hangar.MissionBriefings.For(plan.Mission), plan.Landing.HeadingDegrees, plan.Start.HeadingDegrees);
            Weather.SkyLook.ApplyTo(world, weather.Conditions);
            Weather.WeatherScenery.Add(world, weather);
        }
        else WorldMap.SetSnow(false);
        // The livery the hangar painted on the shared materials; a flight started directly paints its own.
        AircraftPaint.Register(world.Resources);
        AircraftPaint.Apply(world, design.ModelNumber);
        MissionEffects.Register(world.Resources);

        var camera = new GameObject("Main Camera", world) { Tag = "MainCamera" };
        var cam = camera.AddComponent<Camera>();
        cam.FarClip = 12000f;
        camera.Transform.Position = plan.Start.Threshold + new Vector3(0f, 10f, 0f);

        var hud = MissionHud.Build(world, Objective(plan, tutorial));
        if (tutorial || plan.Mission < 4) hud.Root.Transform.Find("Points")?.GameObject.SetActive(false);

        var obstacles = new GameObject(ObstaclesName, world);
        var destination = MissionDestination.Build(world, plan);
        MissionBoundary.Build(world);

        var start = plan.Start.Along(StartInset + design.FuselageLength * 0.5f);
        var aircraft = AircraftBuilder.Build(world, design, start + new Vector3(0f, design.RideHeight, 0f), plan.Start.HeadingDegrees);
        var model = aircraft.Transform.Find(AircraftBuilder.ModelName)!.GameObject;
        var controller = model.GetComponent<CollisionScript>()!;
        controller.ScrollValue = hud.Throttle;
        controller.AeroPlaneObject = aircraft;
        controller.FireEffect = FireTemplate;
        controller.ExplosionEffect = ExplosionTemplate;
        controller.SparksEffect = SparksTemplate;
        hud.Map.Target = aircraft.Transform;
        var readouts = hud.Root.AddComponent<FlightHud>();
        readouts.Aircraft = aircraft;
        readouts.StallLabel = hud.Stall;
        readouts.PullHint = hud.PullHint;
        readouts.LiftOffKnots = design.LiftOffKnots;
        GuideArrow.Add(world, aircraft, design);
        MissionHud.AddApproachAids(world, hud, aircraft, plan.Landing);
        if (!tutorial) ApproachGuide.AddIfWanted(world, aircraft, plan);
        if (!tutorial) MissionHud.AddWindReadout(world, hud, aircraft);
        aircraft.AddComponent<Replay.FlightRecorder>();
        if (MissionLaunch.OnFinal && !tutorial)
        {
            var final = aircraft.AddComponent<FinalApproachStart>();
            final.Design = design;
            final.Plan = plan;
            final.Throttle = hud.Throttle;
        }
        if (aircraft.GetComponentInChildren<LandingScore>() is { } score)
        {
            // A helicopter sets down on the destination itself; an aeroplane aims at the runway's markings.
            score.AimPoint = design.IsHelicopter ? plan.StopSpot : plan.AimingPoint;
            score.RunwayDirection = plan.Landing.Direction;
        }

        bool userGuide = !tutorial && plan.Mission == 5;
        MissionHud.AddPages(world, hud.Root, controller, userGuide, tutorial);
        FlightLoadingPage.Add(world);

        if (tutorial) TutorialCourse.Build(world, plan, aircraft, design.IsHelicopter);
        else if (plan.Mission >= 9) MissionCourse.AddCourse(world, obstacles, plan.Mission);
        else
            foreach (var ring in plan.SceneRings) MissionCourse.AddSceneRing(world, obstacles, ring);
        _ = destination;
        return aircraft;
    }

    /// <summary>The line under the HUD that says where to go.</summary>
    public static string Objective(MissionPlan plan, bool tutorial)
    {
        if (tutorial) return TutorialWords.Banner(1, false);
        // The briefing's destination: the place the player was told of, flown to on this world's runway.
        string land = $"Land at {Hangar.MissionBriefings.For(plan.Mission).DestinationAirport}, runway {RunwayNumber(plan.Landing)}";
        if (plan.Mission >= 5) return land + ", stop on the box";
        return plan.SceneRings.Count > 0 || plan.Mission >= 9 ? "Fly the rings, then " + char.ToLowerInvariant(land[0]) + land[1..] : land;
    }

    private static string RunwayNumber(RunwayEnd end) => end.Reverse ? end.Runway.NumberB : end.Runway.NumberA;
}
