using System.Numerics;
using Quillby.Game.Content.Models;
using Quillby.Game.Missions;
using Quillby.Game.Progress;
using Quillby.Platform.Hosting;
using Quillby.Platform.Physics;
using Quillby.Platform.Rendering;
using Quillby.Platform.Scene;
using Quillby.Platform.Touch;
using Quillby.Platform.Ui;

namespace Quillby.Game.Content;

/// <summary>
/// A practice field: one long runway on flat ground, the aircraft chosen to fly at its southern end
/// facing north, the touch controls, the throttle slider and the flight-data labels.
/// </summary>
public static class TestFlightScene
{
    public const string Name = "TestFlight";
    public const float RunwayLength = 3000f;
    public const float RunwayWidth = 45f;
    public const float GroundSize = 40000f;
    /// <summary>Where the aircraft starts, this far in from the runway's southern end.</summary>
    public const float StartInset = 80f;

    public static float RunwayStartZ => -RunwayLength / 2f;
    public static float RunwayEndZ => RunwayLength / 2f;

    public static void Register(GameHost host) => host.RegisterScene(Name, scene => Build(host.World, MainController.SelectedModelNumber));

    /// <summary>True when a point on the ground lies on the runway's paved surface.</summary>
    public static bool OnRunway(Vector3 p) => MathF.Abs(p.X) <= RunwayWidth / 2f && p.Z >= RunwayStartZ && p.Z <= RunwayEndZ;

    public static GameObject Build(World world, int aircraftIndex)
    {
        var design = AircraftCatalogue.Get(aircraftIndex);
        world.Render = new RenderSettings { FogStart = 3000f, FogEnd = 16000f };
        AircraftPaint.Register(world.Resources);
        AircraftPaint.Apply(world, design.ModelNumber);

        BuildGround(world);

        var camera = new GameObject("Main Camera", world) { Tag = "MainCamera" };
        var cam = camera.AddComponent<Camera>();
        cam.FarClip = 16000f;
        camera.Transform.Position = new Vector3(0f, 10f, RunwayStartZ);

        new GameObject("TouchControls", world).AddComponent<TouchControls>();
        // The loading bar fills the shared loading progress; the controls appear once it is full.
        FlightLoadingPage.Add(world);

        var ui = new GameObject("UI Root", world);
        var slider = Widget<UiSlider>(ui, "ScrollValue", new Vector2(-330f, 100f), new Vector2(40f, 180f));
        slider.Orientation = UiOrientation.Vertical;
        slider.BackgroundSprite = "SliderBack";
        slider.ForegroundSprite = "SliderFill";
        slider.ThumbSprite = "SliderThumb";
        Label(ui, "GUIAirspeed", new Vector2(-300f, 215f));
        Label(ui, "GUIAltitude", new Vector2(-160f, 215f));
        Label(ui, "GUIRateOfClimb", new Vector2(-20f, 215f));
        Label(ui, "INFOTEXT", new Vector2(0f, 120f));
        new GameObject("ArrowIndicator", world);

        float startZ = RunwayStartZ + StartInset + design.FuselageLength * 0.5f;
        var aircraft = AircraftBuilder.Build(world, design, new Vector3(0f, design.RideHeight, startZ), 0f);
        var controller = aircraft.Transform.Find(AircraftBuilder.ModelName)?.GameObject.GetComponent<CollisionScript>();
        if (controller != null) controller.ScrollValue = slider;
        return aircraft;
    }

    private static T Widget<T>(GameObject parent, string name, Vector2 at, Vector2 size) where T : UiWidget, new()
    {
        var go = new GameObject(name, parent.World);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = new Vector3(at, 0f);
        var w = go.AddComponent<T>();
        w.Size = size;
        return w;
    }

    private static void Label(GameObject parent, string name, Vector2 at)
    {
        var label = Widget<UiLabel>(parent, name, at, new Vector2(130f, 28f));
        label.FontSize = 18f;
    }

    private static void BuildGround(World world)
    {
        var ground = new GameObject("Terrain", world);
        ground.Transform.Position = new Vector3(-GroundSize / 2f, 0f, -GroundSize / 2f);
        var terrain = ground.AddComponent<TerrainCollider>();
        terrain.SetHeights(new float[4], 2, 2, GroundSize);

        var grass = new MeshData { Name = "field" };
        var green = new Color(96, 150, 72);
        var dark = new Color(82, 132, 64);
        // A chequer of fields so speed and height can be judged from the ground's texture.
        const int tiles = 20;
        float tile = GroundSize / tiles;
        for (int i = 0; i < tiles; i++)
            for (int j = 0; j < tiles; j++)
            {
                float x0 = i * tile, z0 = j * tile;
                MeshKit.Quad(grass, new Vector3(x0, 0f, z0), new Vector3(x0 + tile, 0f, z0), new Vector3(x0 + tile, 0f, z0 + tile), new Vector3(x0, 0f, z0 + tile),
                    (i + j) % 2 == 0 ? green : dark, default, new Vector3(x0 + tile / 2f, -1f, z0 + tile / 2f));
            }
        var plain = new Material("Ground");
        var r = ground.AddComponent<MeshRenderer>();
        r.Mesh = grass;
        r.Material = plain;
        r.IsStatic = true;

        var runway = new GameObject("Runway", world);
        var mesh = new MeshData { Name = "runway" };
        var asphalt = new Color(70, 72, 76);
        var paint = new Color(240, 240, 240);
        float hw = RunwayWidth / 2f, y = 0.03f;
        Flat(mesh, -hw, RunwayStartZ, hw, RunwayEndZ, y, asphalt);
        for (float z = RunwayStartZ + 60f; z < RunwayEndZ - 60f; z += 50f)
            Flat(mesh, -0.45f, z, 0.45f, z + 25f, y + 0.01f, paint);
        for (int k = 0; k < 8; k++)
        {
            float x = -hw + 3f + k * (RunwayWidth - 6f) / 7.5f;
            Flat(mesh, x, RunwayStartZ + 6f, x + 1.8f, RunwayStartZ + 36f, y + 0.01f, paint);
            Flat(mesh, x, RunwayEndZ - 36f, x + 1.8f, RunwayEndZ - 6f, y + 0.01f, paint);
        }
        var rr = runway.AddComponent<MeshRenderer>();
        rr.Mesh = mesh;
        rr.Material = plain;
        rr.IsStatic = true;
    }

    private static void Flat(MeshData m, float x0, float z0, float x1, float z1, float y, Color c) =>
        MeshKit.Quad(m, new Vector3(x0, y, z0), new Vector3(x1, y, z0), new Vector3(x1, y, z1), new Vector3(x0, y, z1), c, default, new Vector3((x0 + x1) / 2f, y - 1f, (z0 + z1) / 2f));
}
