using System.Numerics;
using Quillby.Game.Content.Map;
using Quillby.Game.Missions;
using Quillby.Platform;
using Quillby.Platform.Scene;

namespace Quillby.Game.Content.Missions;

/// <summary>
/// The rings of a mission scene. Missions 9 to 25 carry a <see cref="CreateRing"/> that lays out the
/// course before the first frame; missions 4 to 8 come with their rings placed, strung along the way
/// from the start runway to the destination so the course fits wherever the mission flies.
/// </summary>
public static class RingsCourse
{
    public const string CourseObjectName = "RingCourse";
    /// <summary>Straight ahead of the runway before the first placed ring: the climb-out.</summary>
    public const float ClimbOut = 2200f;
    /// <summary>Kept clear before the destination: the approach.</summary>
    public const float Approach = 2500f;
    /// <summary>Clearance of a placed ring's lowest point over the ground under it.</summary>
    public const float GroundClearance = 25f;

    /// <summary>One placed ring: how far along the way (0 first ring, 1 last), metres to the right of it, height.</summary>
    public readonly record struct Placed(float Along, float Right, float Height);

    /// <summary>The placed rings of missions 4 to 8, gentle first, wider and higher as they go on.</summary>
    public static IReadOnlyList<Placed> SceneRings(int mission) => mission switch
    {
        4 => Mission4,
        5 => Mission5,
        6 => Mission6,
        7 => Mission7,
        8 => Mission8,
        _ => Array.Empty<Placed>(),
    };

    private static readonly Placed[] Mission4 =
    {
        new(0f, 0f, 80f), new(0.25f, 60f, 85f), new(0.5f, -60f, 90f), new(0.75f, 60f, 85f), new(1f, 0f, 80f),
    };

    private static readonly Placed[] Mission5 =
    {
        new(0f, 0f, 80f), new(1 / 6f, 120f, 90f), new(2 / 6f, -120f, 100f), new(0.5f, 120f, 110f),
        new(4 / 6f, -120f, 100f), new(5 / 6f, 120f, 90f), new(1f, 0f, 80f),
    };

    private static readonly Placed[] Mission6 =
    {
        new(0f, 0f, 70f), new(1 / 6f, 150f, 95f), new(2 / 6f, 0f, 125f), new(0.5f, -150f, 150f),
        new(4 / 6f, 0f, 125f), new(5 / 6f, 150f, 95f), new(1f, 0f, 70f),
    };

    private static readonly Placed[] Mission7 =
    {
        new(0f, 0f, 80f), new(1 / 6f, 250f, 100f), new(2 / 6f, -250f, 120f), new(0.5f, 250f, 140f),
        new(4 / 6f, -250f, 120f), new(5 / 6f, 250f, 100f), new(1f, 0f, 80f),
    };

    private static readonly Placed[] Mission8 =
    {
        new(0f, 0f, 70f), new(1 / 7f, 300f, 100f), new(2 / 7f, -300f, 130f), new(3 / 7f, 300f, 160f),
        new(4 / 7f, -300f, 160f), new(5 / 7f, 300f, 130f), new(6 / 7f, -300f, 100f), new(1f, 0f, 70f),
    };

    /// <summary>
    /// The rings of one mission scene: the template, the "Obstacles" parent when the scene has none,
    /// then either the generated course (9 to 25) or the placed rings (4 to 8). Missions 1 to 3 have none.
    /// </summary>
    public static void Add(World world, int mission, Vector3 start, float startHeading, Vector3 destination)
    {
        if (mission < 4 || mission > 25) return;
        RingsTemplate.Register(world);
        var obstacles = world.Scenes.Find(CreateRing.ParentName) ?? new GameObject(CreateRing.ParentName, world);
        if (mission >= 9)
        {
            new GameObject(CourseObjectName, world).AddComponent<CreateRing>();
            return;
        }
        Place(world, obstacles, SceneRings(mission), start, startHeading, destination);
    }

    /// <summary>Strings rings along the way from the climb-out to the approach, each turned along its leg.</summary>
    public static void Place(World world, GameObject obstacles, IReadOnlyList<Placed> rings, Vector3 start, float startHeading, Vector3 destination)
    {
        if (rings.Count == 0) return;
        float h = startHeading * (MathF.PI / 180f);
        var first = Flat(start) + new Vector2(MathF.Sin(h), MathF.Cos(h)) * ClimbOut;
        var end = Flat(destination);
        var way = end - first;
        float length = way.Length();
        if (length < 1f)
        {
            Log.Warning("The destination lies at the end of the climb-out: the rings follow the runway's heading.");
            way = new Vector2(MathF.Sin(h), MathF.Cos(h));
            length = 4000f + Approach;
        }
        var dir = Vector2.Normalize(way);
        float span = MathF.Max(500f, length - Approach);
        // To the right of the way: heading +90°, so with z forward and x right.
        var right = new Vector2(dir.Y, -dir.X);

        Span<Vector3> points = stackalloc Vector3[rings.Count];
        for (int i = 0; i < rings.Count; i++)
        {
            var p = first + dir * (rings[i].Along * span) + right * rings[i].Right;
            float ground = WorldMap.HeightAt(p.X, p.Y);
            float y = MathF.Max(rings[i].Height, ground + RingsTemplate.Radius + RingsTemplate.TubeRadius + GroundClearance);
            points[i] = new Vector3(p.X, y, p.Y);
        }
        for (int i = 0; i < rings.Count; i++)
        {
            // Along the leg through the ring: from the one before to the one after.
            var a = points[Math.Max(0, i - 1)];
            var b = points[Math.Min(rings.Count - 1, i + 1)];
            float heading = MathF.Atan2(b.X - a.X, b.Z - a.Z) * (180f / MathF.PI);
            var ring = RingsTemplate.Build(world);
            ring.Transform.SetParent(obstacles.Transform, false);
            ring.Transform.SetPositionAndRotation(points[i], Euler.FromEuler(new Vector3(0f, heading, 0f)));
        }
    }

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Z);
}
