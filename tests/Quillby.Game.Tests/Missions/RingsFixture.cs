using System.Numerics;
using Quillby.Game.Content;
using Quillby.Game.Content.Missions;
using Quillby.Game.Missions;
using Quillby.Game.Progress;
using Quillby.Platform.Hosting;
using Quillby.Platform.Physics;
using Quillby.Platform.Scene;

namespace Quillby.Game.Tests.Missions;

/// <summary>
/// Small scenes for the rings: the practice field (flat ground, the aircraft chosen to fly, the
/// touch controls and the throttle slider) with an "Obstacles" parent and the ring template.
/// </summary>
internal static class RingsFixture
{
    public const string SceneName = "RingsFixture";

    /// <summary>A field with the ring template; <paramref name="extra"/> adds what a test needs.</summary>
    public static GameHost Boot(Action<World>? extra = null, int aircraft = 0, int seed = 12345, bool withAircraft = true,
        Action? statics = null)
    {
        var host = new GameHost(new GameHostOptions
        {
            Seed = seed,
            ResetStatics = () =>
            {
                GameStatics.ResetAll();
                MainController.SelectedModelNumber = aircraft;
                statics?.Invoke();
            },
        });
        host.RegisterScene(SceneName, _ =>
        {
            var world = host.World;
            if (withAircraft) TestFlightScene.Build(world, aircraft);
            new GameObject(CreateRing.ParentName, world);
            RingsTemplate.Register(world);
            extra?.Invoke(world);
        });
        host.Boot(SceneName);
        return host;
    }

    /// <summary>A generated course for a mission of mode 1, built before the first frame.</summary>
    public static GameHost Course(int mission, int mode = 1, int seed = 12345)
    {
        var host = Boot(world => new GameObject(RingsCourse.CourseObjectName, world).AddComponent<CreateRing>(), seed: seed,
            withAircraft: false, statics: () =>
            {
                MainController.SelectMode = mode;
                MainController.Level = mode == 1 ? mission : 1;
                MainController.Level_2 = mode == 2 ? mission : 1;
                MainController.Level_3 = mode == 3 ? mission : 1;
            });
        host.RunFrame();
        return host;
    }

    /// <summary>The rings under "Obstacles", in the order they were made.</summary>
    public static List<GameObject> Rings(GameHost host)
    {
        var parent = host.Find(CreateRing.ParentName)!.Transform;
        var list = new List<GameObject>();
        for (int i = 0; i < parent.ChildCount; i++) list.Add(parent.GetChild(i).GameObject);
        return list;
    }

    /// <summary>A ring standing at a point, its opening along a heading.</summary>
    public static GameObject Ring(World world, Vector3 at, float heading = 0f)
    {
        var ring = RingsTemplate.Build(world);
        ring.Transform.SetParent(world.Scenes.Find(CreateRing.ParentName)!.Transform, false);
        ring.Transform.SetPositionAndRotation(at, Euler.FromEuler(new Vector3(0f, heading, 0f)));
        return ring;
    }

    /// <summary>A small body with one box collider on a layer, sailing along +z at a speed.</summary>
    public static GameObject Probe(World world, Vector3 at, int layer, float speed = 40f, bool trigger = false, float size = 1f)
    {
        var go = new GameObject("Probe", world);
        go.Transform.Position = at;
        var rb = go.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.Velocity = new Vector3(0f, 0f, speed);
        var part = new GameObject("ProbePart", world) { Layer = layer };
        part.Transform.SetParent(go.Transform, false);
        var box = part.AddComponent<BoxCollider>();
        box.Size = new Vector3(size, size, size);
        box.IsTrigger = trigger;
        return go;
    }

    /// <summary>The heading a transform's forward axis points along: 0 along +z, 90 along +x.</summary>
    public static float Heading(Transform t)
    {
        var f = t.Forward;
        float h = MathF.Atan2(f.X, f.Z) * (180f / MathF.PI);
        return h < -0.001f ? h + 360f : h;
    }
}
