using System.Numerics;
using Quillby.Game.Content.Models;
using Quillby.Game.Hangar;
using Quillby.Platform.Hosting;
using Quillby.Platform.Rendering;
using Quillby.Platform.Scene;

namespace Quillby.Game.Content;

/// <summary>
/// The hangar scene "MainMenu": a sunny apron in front of a hangar, the ten display aircraft on
/// the carousel at the origin, the orbiting menu camera, drifting clouds and a demonstration
/// aircraft looping in the distance, and the menu's pages and prompts.
/// </summary>
public static partial class MainMenuScene
{
    public const string Name = "MainMenu";
    /// <summary>How far the menu camera stands from the origin: the largest aircraft fits the view.</summary>
    public const float OrbitDistance = 62f;
    /// <summary>
    /// Height of the apron above the origin's plane. The orbit aims 30 m above the origin, so the
    /// field is raised towards that line and the aircraft stands in the middle of the view.
    /// </summary>
    public const float GroundY = 22f;

    public static void Register(GameHost host) => host.RegisterScene(Name, _ => Build(host.World));

    public static MainMenuScript Build(World world)
    {
        world.Render = new RenderSettings
        {
            FogStart = 900f,
            FogEnd = 5000f,
            SunDirection = Vector3.Normalize(new Vector3(-0.35f, -0.75f, -0.55f)),
        };
        AircraftPaint.Register(world.Resources);

        var camera = new GameObject("Main Camera", world) { Tag = "MainCamera" };
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 50f;
        cam.NearClip = 0.5f;
        cam.FarClip = 6000f;
        // Opens looking a little down onto the aircraft, from its front left quarter.
        camera.Transform.Rotation = Euler.FromEuler(10f, 200f, 0f);
        var orbit = camera.AddComponent<Controller_TouchOrbit>();
        orbit.distance = OrbitDistance;
        orbit.canRotate = true;
        // Never below the apron, never straight down on the aircraft.
        orbit.yMinLimit = 3f;
        orbit.yMaxLimit = 55f;

        BuildApron(world);
        var carousel = new GameObject("Models", world);
        carousel.Transform.Position = new Vector3(0f, GroundY, 0f);
        // Only the aircraft the hangar opens on is built now; the others one a frame once the hangar
        // is up, or when the carousel brings them on first (MainMenuScript), so a launch builds one.
        int opening = Math.Clamp(Progress.MainController.SelectedModelNumber, 0, Progress.MainController.AircraftCount - 1);
        for (int k = 0; k < Progress.MainController.AircraftCount; k++)
        {
            // The carousel moves the stand; the aircraft stands on its wheels on it.
            var stand = new GameObject("Model_" + (k + 1), world);
            stand.Transform.SetParent(carousel.Transform, false);
            if (k == opening) PlaceModel(world, stand, k);
        }
        var demo = BuildDemoFlight(world);
        BuildClouds(world, demo);

        var menu = new GameObject("MainMenu", world).AddComponent<MainMenuScript>();
        menu.PlaneCamera = camera;
        BuildUi(world, menu);
        var sign = menu.LockedPlane!.AddComponent<LockOverAircraft>();
        sign.View = cam;
        for (int k = 0; k < sign.Stands.Length && k < carousel.Transform.ChildCount; k++)
        {
            sign.Stands[k] = carousel.Transform.GetChild(k);
            sign.Tops[k] = ParkedTop(AircraftCatalogue.Get(k));
        }
        return menu;
    }

    /// <summary>Puts display aircraft <paramref name="index"/> on its stand unless it stands there already.</summary>
    internal static void PlaceModel(World world, GameObject stand, int index)
    {
        if (stand.Transform.ChildCount > 0) return;
        DisplayModel(world, index).Transform.SetParent(stand.Transform, false);
    }

    /// <summary>Height of a parked aircraft's highest point above its stand: the fin's tip, or a rotor's hub.</summary>
    internal static float ParkedTop(AircraftDesign s) =>
        s.RideHeight + MathF.Max(s.FuselageHeight / 2f + s.FinHeight, s.WingY + 0.6f);

    /// <summary>
    /// The display aircraft at that index: the flight model's shape in its livery with turning
    /// propellers, and nothing that flies. The one place that makes a display model.
    /// </summary>
    private static GameObject DisplayModel(World world, int index, bool gearDown = true)
    {
        var design = AircraftCatalogue.Get(index);
        return AircraftBuilder.BuildDisplay(world, design, "Aircraft", new Vector3(0f, design.RideHeight, 0f), 0f, gearDown);
    }

    private static void BuildApron(World world)
    {
        var ground = new GameObject("Apron", world);
        ground.Transform.Position = new Vector3(0f, GroundY, 0f);
        var mesh = new MeshData { Name = "apron" };
        var grass = new Color(104, 156, 80);
        var concrete = new Color(172, 172, 166);
        var seam = new Color(150, 150, 146);
        var paint = new Color(236, 196, 60);
        MeshShapes.Box(mesh, new Vector3(0f, -0.6f, 0f), new Vector3(6000f, 1f, 6000f), grass);
        MeshShapes.Box(mesh, new Vector3(0f, -0.05f, 10f), new Vector3(170f, 0.1f, 150f), concrete);
        for (int i = -4; i <= 4; i++)
            MeshShapes.Box(mesh, new Vector3(i * 20f, 0.01f, 10f), new Vector3(0.3f, 0.02f, 150f), seam);
        // The stand's marking: a yellow circle of dashes round the carousel.
        for (int i = 0; i < 36; i++)
        {
            float a = i * MathF.Tau / 36f;
            var p = new Vector3(MathF.Cos(a) * 24f, 0.02f, MathF.Sin(a) * 24f);
            MeshShapes.Box(mesh, Matrix4x4.CreateRotationY(-a) * Matrix4x4.CreateTranslation(p), new Vector3(0.5f, 0.02f, 2.4f), paint);
        }
        // A runway beyond the apron.
        MeshShapes.Box(mesh, new Vector3(0f, -0.04f, 260f), new Vector3(2400f, 0.1f, 45f), new Color(78, 80, 84));
        for (float x = -1100f; x < 1100f; x += 60f)
            MeshShapes.Box(mesh, new Vector3(x, 0.02f, 260f), new Vector3(28f, 0.02f, 0.9f), new Color(240, 240, 240));
        var r = ground.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = new Material("Apron");
        r.IsStatic = true;

        var hangar = new GameObject("Hangar", world);
        hangar.Transform.Position = new Vector3(0f, GroundY, 0f);
        var hm = new MeshData { Name = "hangar" };
        var wall = new Color(198, 204, 212);
        var roof = new Color(120, 128, 140);
        var door = new Color(84, 92, 104);
        MeshShapes.Box(hm, new Vector3(0f, 14f, -95f), new Vector3(150f, 28f, 40f), wall);
        MeshShapes.Box(hm, new Vector3(0f, 29f, -95f), new Vector3(154f, 3f, 44f), roof);
        MeshShapes.Box(hm, new Vector3(0f, 11f, -74.8f), new Vector3(110f, 22f, 0.6f), door);
        for (int i = -2; i <= 2; i++)
            MeshShapes.Box(hm, new Vector3(i * 22f, 11f, -74.4f), new Vector3(0.6f, 22f, 0.4f), wall);
        // A control tower to one side.
        MeshShapes.Box(hm, new Vector3(120f, 18f, -60f), new Vector3(10f, 36f, 10f), wall);
        MeshShapes.Box(hm, new Vector3(120f, 39f, -60f), new Vector3(16f, 6f, 16f), new Color(70, 110, 140));
        MeshShapes.Box(hm, new Vector3(120f, 42.5f, -60f), new Vector3(18f, 1f, 18f), roof);
        var radar = new GameObject("Radar", world);
        radar.Transform.Position = new Vector3(120f, GroundY + 44f, -60f);
        var rm = MeshShapes.Box(new MeshData { Name = "radar" }, new Vector3(0f, 0.8f, 0f), new Vector3(7f, 1.6f, 0.5f), new Color(236, 238, 242));
        MeshShapes.Box(rm, new Vector3(0f, 0f, 0f), new Vector3(0.6f, 0.6f, 0.6f), roof);
        var rr = radar.AddComponent<MeshRenderer>();
        rr.Mesh = rm;
        rr.Material = new Material("Radar");
        radar.AddComponent<Rotate>();
        var hr = hangar.AddComponent<MeshRenderer>();
        hr.Mesh = hm;
        hr.Material = new Material("Hangar");
        hr.IsStatic = true;
    }

    /// <summary>A small aircraft looping over the far side of the field, trailing puffs along its route.</summary>
    private static GameObject BuildDemoFlight(World world)
    {
        // The route's plane: x along the field, y up, seen side-on from the apron.
        var route = new GameObject("DemoRoute", world);
        // One route unit is 40 m, so the route's 1.5 units a second are a brisk 60 m/s.
        const float unit = 40f;
        route.Transform.Position = new Vector3(0f, GroundY, 800f);
        route.Transform.LocalScale = new Vector3(unit, unit, unit);
        var plane = new GameObject("DemoPlane", world);
        plane.Transform.SetParent(route.Transform, false);
        var model = DisplayModel(world, 7, gearDown: false);
        model.Name = "DemoModel";
        model.Transform.SetParent(plane.Transform, false);
        // The route heads along +x; the model's nose is +z: a quarter turn about y lays it on the route.
        model.Transform.LocalRotation = Euler.FromEuler(0f, 90f, 0f);
        model.Transform.LocalScale = new Vector3(1f / unit, 1f / unit, 1f / unit);
        var fly = plane.AddComponent<FlyPlane>();
        var puffMesh = MeshShapes.Sphere(new MeshData { Name = "puff" }, Vector3.Zero, 1.5f / unit, 8, 5, new Color(250, 250, 250));
        var puffMat = new Material("Puff") { Unlit = true };
        for (int i = 0; i <= 24; i++)
        {
            float s = i / 24f;
            var marker = new GameObject("Marker_" + (i + 1), world);
            marker.Transform.SetParent(route.Transform, false);
            // In low from the right, a loop over the field, then away to the left into the haze.
            float a = Math.Clamp((s - 0.3f) / 0.4f, 0f, 1f) * MathF.Tau;
            marker.Transform.LocalPosition = new Vector3(30f - s * 80f + MathF.Sin(a) * 14f, 2.5f + (1f - MathF.Cos(a)) * 5f + s * 6f, 0f);
            var mr = marker.AddComponent<MeshRenderer>();
            mr.Mesh = puffMesh;
            mr.Material = puffMat;
            fly.path.Add(marker.Transform);
        }
        plane.Transform.LocalPosition = fly.path[0].LocalPosition;
        return plane;
    }

    private static void BuildClouds(World world, GameObject demo)
    {
        var clouds = new GameObject("Clouds", world);
        clouds.Transform.Position = new Vector3(0f, GroundY + 320f, 700f);
        var mesh = new MeshData { Name = "clouds" };
        var white = new Color(252, 252, 255);
        var shade = new Color(226, 232, 242);
        var random = new Random(7);
        for (int c = 0; c < 14; c++)
        {
            var centre = new Vector3(random.NextSingle() * 2400f - 1200f, random.NextSingle() * 60f, random.NextSingle() * 900f - 300f);
            for (int b = 0; b < 4; b++)
            {
                var at = centre + new Vector3(b * 26f - 40f, random.NextSingle() * 10f, random.NextSingle() * 20f);
                MeshShapes.Sphere(mesh, at, 22f + random.NextSingle() * 14f, 10, 6, b % 2 == 0 ? white : shade);
            }
        }
        var r = clouds.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = new Material("Clouds") { Unlit = true };
        clouds.AddComponent<CloudsMovement>().AiroplaneObject = demo;
    }
}
