using System.Numerics;
using Quillby.Game.Content.Map;
using Quillby.Platform;

namespace Quillby.Game.Content.Missions;

/// <summary>
/// The rings of a mission scene. Missions 9 to 25 carry a <see cref="CreateRing"/> that lays out the
/// course before the first frame; missions 4 to 8 come with their rings placed, strung along the way
/// from the start runway to the destination so the course fits wherever the mission flies. Placed rings
/// weave further from the line and climb higher as the missions go on.
/// </summary>
public static class RingsCourse
{
    public const string CourseObjectName = "RingCourse";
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
    /// Where the placed rings of a mission stand on the way from one point to another (the end of the
    /// climb-out to the start of the approach): each clear of the ground under it and turned along
    /// its leg, from the ring before to the ring after.
    /// </summary>
    public static List<RingPlace> PlaceAlong(int mission, Vector3 from, Vector3 to)
    {
        var rings = SceneRings(mission);
        var list = new List<RingPlace>(rings.Count);
        if (rings.Count == 0) return list;
        var way = Flat(to) - Flat(from);
        if (way.LengthSquared() < 1f)
        {
            Log.Warning($"Mission {mission}: the rings' way has no length; they stand along +z.");
            way = new Vector2(0f, 1f);
        }
        var dir = Vector2.Normalize(way);
        float span = MathF.Max(500f, way.Length());
        // To the right of the way (heading +90°: x right, z forward).
        var right = new Vector2(dir.Y, -dir.X);

        var points = new Vector3[rings.Count];
        for (int i = 0; i < rings.Count; i++)
        {
            var p = Flat(from) + dir * (rings[i].Along * span) + right * rings[i].Right;
            float ground = MathF.Max(0f, WorldMap.HeightAt(p.X, p.Y));
            float y = MathF.Max(rings[i].Height, ground + RingsTemplate.Radius + RingsTemplate.TubeRadius + GroundClearance);
            points[i] = new Vector3(p.X, y, p.Y);
        }
        for (int i = 0; i < rings.Count; i++)
        {
            var a = points[Math.Max(0, i - 1)];
            var b = points[Math.Min(rings.Count - 1, i + 1)];
            float heading = MathF.Atan2(b.X - a.X, b.Z - a.Z) * (180f / MathF.PI);
            list.Add(new RingPlace(points[i], (heading + 360f) % 360f));
        }
        return list;
    }

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Z);
}
