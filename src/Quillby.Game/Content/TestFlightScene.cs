using System.Numerics;
using Quillby.Game.Content.Models;
using Quillby.Game.Flight;
using Quillby.Game.Missions;
using Quillby.Game.Progress;
using Quillby.Platform.Hosting;
using Quillby.Platform.Physics;
using Quillby.Platform.Rendering;
using Quillby.Platform.Scene;
using Quillby.Platform.Touch;
using Quillby.Platform.Ui;
using static Quillby.Game.Content.UiKit;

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
    /// <summary>The object that draws the ground, the runway and its markings.</summary>
    public const string FieldName = "Field";
    /// <summary>The label that shows while the aircraft stalls.</summary>
    public const string StallLabelName = "StallWarning";
    /// <summary>The label that asks for the pull on the take-off roll.</summary>
    public const string PullHintName = "PullHint";

    public static float RunwayStartZ => -RunwayLength / 2f;
    public static float RunwayEndZ => RunwayLength / 2f;

    public static void Register(GameHost host) => host.RegisterScene(Name, scene => Build(host.World, MainController.SelectedModelNumber));

    /// <summary>True when a point on the ground lies on the runway's paved surface.</summary>
    public static bool OnRunway(Vector3 p) => MathF.Abs(p.X) <= RunwayWidth / 2f && p.Z >= RunwayStartZ && p.Z <= RunwayEndZ;

    public static GameObject Build(World world, int aircraftIndex)
    {
        var design = AircraftCatalogue.Get(aircraftIndex);
        world.Render = new RenderSettings { FogStart = 3000f, FogEnd = 16000f };
        // No loading page leads here: the scene counts as loaded from its first frame.
        MainController.LoadingTime = 1f;
        AircraftPaint.Register(world.Resources);
        AircraftPaint.Apply(world, design.ModelNumber);

        BuildGround(world);

        var camera = new GameObject("Main Camera", world) { Tag = "MainCamera" };
        var cam = camera.AddComponent<Camera>();
        cam.FarClip = 16000f;
        camera.Transform.Position = new Vector3(0f, 10f, RunwayStartZ);

        FlightTouch.Create(world);

        var ui = new GameObject("UI Root", world);
        var slider = Throttle(ui);
        Readings(ui);
        // The units under the readings, so a new player knows which number is which.
        Caption(ui, "GUIAirspeedUnit", new Vector2(-300f, 197f), "KTS");
        Caption(ui, "GUIAltitudeUnit", new Vector2(-160f, 197f), "FT");
        Caption(ui, "GUIRateOfClimbUnit", new Vector2(-20f, 197f), "FPM");
        Reading(ui, "INFOTEXT", new Vector2(0f, 120f));
        var stall = Widget<UiLabel>(ui, StallLabelName, new Vector2(0f, 165f), new Vector2(160f, 34f));
        stall.FontSize = 28f;
        stall.Text = "STALL";
        stall.Color = new Color(255, 84, 60);
        stall.Visible = false;
        var pull = Widget<UiLabel>(ui, PullHintName, new Vector2(0f, 80f), new Vector2(360f, 30f));
        pull.FontSize = 22f;
        pull.Text = FlightHud.PullHintText;
        pull.Color = new Color(255, 196, 64);
        pull.Visible = false;
        new GameObject("ArrowIndicator", world);

        float startZ = RunwayStartZ + StartInset + design.FuselageLength * 0.5f;
        var aircraft = AircraftBuilder.Build(world, design, new Vector3(0f, design.RideHeight, startZ), 0f);
        var controller = aircraft.Transform.Find(AircraftBuilder.ModelName)?.GameObject.GetComponent<CollisionScript>();
        if (controller != null)
        {
            controller.ScrollValue = slider;
            Missions.MissionEffects.Register(world.Resources);
            controller.SparksEffect = Missions.MissionScenes.SparksTemplate;
        }
        var hud = ui.AddComponent<FlightHud>();
        hud.Aircraft = aircraft;
        hud.StallLabel = stall;
        hud.PullHint = pull;
        hud.LiftOffKnots = design.LiftOffKnots;
        return aircraft;
    }

    /// <summary>The vertical throttle slider at the left of the flight screen.</summary>
    internal static UiSlider Throttle(GameObject ui)
    {
        var slider = Widget<UiSlider>(ui, "ScrollValue", new Vector2(-330f, 100f), new Vector2(40f, 180f));
        slider.Orientation = UiOrientation.Vertical;
        slider.BackgroundSprite = "SliderBack";
        slider.ForegroundSprite = "SliderFill";
        slider.ThumbSprite = "SliderThumb";
        return slider;
    }

    /// <summary>The airspeed, altitude and rate-of-climb readings along the top of the flight screen.</summary>
    internal static void Readings(GameObject ui)
    {
        Reading(ui, "GUIAirspeed", new Vector2(-300f, 215f));
        Reading(ui, "GUIAltitude", new Vector2(-160f, 215f));
        Reading(ui, "GUIRateOfClimb", new Vector2(-20f, 215f));
    }

    /// <summary>A flight-data label in the readings' size and font, its text written while flying.</summary>
    internal static void Reading(GameObject parent, string name, Vector2 at)
    {
        var label = Widget<UiLabel>(parent, name, at, new Vector2(130f, 28f));
        label.FontSize = 18f;
    }

    private static void Caption(GameObject parent, string name, Vector2 at, string text)
    {
        var label = Widget<UiLabel>(parent, name, at, new Vector2(60f, 16f));
        label.FontSize = 12f;
        label.Text = text;
        label.Color = new Color(228, 234, 242);
    }

    private static void BuildGround(World world)
    {
        var ground = new GameObject("Terrain", world);
        ground.Transform.Position = new Vector3(-GroundSize / 2f, 0f, -GroundSize / 2f);
        var terrain = ground.AddComponent<TerrainCollider>();
        terrain.SetHeights(new float[4], 2, 2, GroundSize);

        // Fields, runway and markings are one patchwork: each cuts its shape from what lies under
        // it, so no two surfaces share a depth and nothing flickers at any distance.
        var field = new FlatPatchwork();
        var green = new Color(96, 150, 72);
        var dark = new Color(82, 132, 64);
        // A chequer of fields so speed and height can be judged from the ground's texture.
        const int tiles = 20;
        float tile = GroundSize / tiles, origin = -GroundSize / 2f;
        for (int i = 0; i < tiles; i++)
            for (int j = 0; j < tiles; j++)
                field.Add(origin + i * tile, origin + j * tile, origin + (i + 1) * tile, origin + (j + 1) * tile, (i + j) % 2 == 0 ? green : dark);
        var asphalt = new Color(70, 72, 76);
        var paint = new Color(240, 240, 240);
        float hw = RunwayWidth / 2f;
        field.Add(-hw, RunwayStartZ, hw, RunwayEndZ, asphalt);
        for (float z = RunwayStartZ + 60f; z < RunwayEndZ - 60f; z += 50f)
            field.Add(-0.45f, z, 0.45f, z + 25f, paint);
        for (int k = 0; k < 8; k++)
        {
            float x = -hw + 3f + k * (RunwayWidth - 6f) / 7.5f;
            field.Add(x, RunwayStartZ + 6f, x + 1.8f, RunwayStartZ + 36f, paint);
            field.Add(x, RunwayEndZ - 36f, x + 1.8f, RunwayEndZ - 6f, paint);
        }
        var visual = new GameObject(FieldName, world);
        var r = visual.AddComponent<MeshRenderer>();
        r.Mesh = field.Build("field");
        r.Material = new Material("Ground");
        r.IsStatic = true;
    }
}
