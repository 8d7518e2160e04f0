using System.Numerics;
using Quillby.Game.Content.Map;

namespace Quillby.Game.Content.Missions;

/// <summary>One end of a runway as it is used: the threshold an aircraft rolls or lands from, and the way it goes.</summary>
public readonly record struct RunwayEnd(Airport Airport, bool Reverse)
{
    public Runway Runway => Airport.Runway;
    public Vector3 Threshold => Reverse ? Runway.ThresholdB : Runway.ThresholdA;
    public Vector3 Direction => Reverse ? -Runway.Direction : Runway.Direction;
    public float HeadingDegrees => Reverse ? Runway.ReverseHeadingDegrees : Runway.HeadingDegrees;
    /// <summary>A point on the centreline this far along from the threshold.</summary>
    public Vector3 Along(float metres) => Threshold + Direction * metres;
    public override string ToString() => $"{Airport.Name} {(Reverse ? Runway.NumberB : Runway.NumberA)}";
}

/// <summary>A ring placed by the scene: its centre and the heading its opening faces.</summary>
public readonly record struct RingPlace(Vector3 Position, float HeadingDegrees);

/// <summary>Where one flight starts and ends, and the rings a scene carries itself.</summary>
public sealed record MissionPlan(int Mission, RunwayEnd Start, RunwayEnd Landing, IReadOnlyList<RingPlace> SceneRings)
{
    /// <summary>The spot to stop on: this share of the runway past the landing threshold.</summary>
    public const float StopShare = 0.55f;
    public Vector3 StopSpot => Landing.Along(Landing.Runway.Length * StopShare);
    /// <summary>Where a landing aims to touch: this far past the landing threshold.</summary>
    public const float AimDistance = 300f;
    public Vector3 AimingPoint => Landing.Along(AimDistance);
}

/// <summary>
/// How each mission is laid out over the shared world. Missions 1 to 3 are short flights between two
/// airfields; 4 to 8 carry their rings on the leg between them; 9 to 25 start from the runway that
/// leads into their ring course and land on the one its last ring leads to.
/// </summary>
public static class MissionLayout
{
    public const string Southfield = "Southfield";
    public const string PortKestrel = "Port Kestrel";
    public const string Central = "Quillby Central";
    public const string Westhaven = "Westhaven";

    /// <summary>Rings of a scene course start this far past the lift-off end and stop this far short of the approach.</summary>
    public const float RingLead = 1800f;
    public const float ApproachLength = 3500f;

    private static readonly Dictionary<int, MissionPlan> Plans = new();

    public static RunwayEnd End(string airport, bool reverse) => new(WorldMap.Airport(airport) ?? throw new InvalidOperationException($"No airfield \"{airport}\"."), reverse);

    /// <summary>The tutorial: out east from Westhaven, a right turn back, and a landing on the same runway from its far end.</summary>
    public static MissionPlan Tutorial { get; } = new(0, End(Westhaven, false), End(Westhaven, true), Array.Empty<RingPlace>());

    public static MissionPlan For(int mission)
    {
        lock (Plans)
        {
            if (!Plans.TryGetValue(mission, out var plan)) Plans[mission] = plan = Make(mission);
            return plan;
        }
    }

    private static MissionPlan Make(int mission) => mission switch
    {
        1 => Pair(1, End(Southfield, false), End(PortKestrel, false), 0),
        2 => Pair(2, End(PortKestrel, true), End(Southfield, true), 0),
        3 => Pair(3, End(Southfield, true), End(Central, true), 0),
        4 => Pair(4, End(Southfield, false), End(PortKestrel, false), 5),
        5 => Pair(5, End(PortKestrel, true), End(Southfield, true), 7),
        6 => Pair(6, End(Southfield, true), End(Central, true), 7),
        7 => Pair(7, End(Central, true), End(Westhaven, true), 7),
        8 => Pair(8, End(Westhaven, false), End(Central, false), 8),
        _ => AroundCourse(Math.Clamp(mission, 9, 25)),
    };

    /// <summary>Where the climb-out leaves the start runway's far end.</summary>
    public static Vector3 ClimbOut(RunwayEnd start) => start.Along(start.Runway.Length);

    /// <summary>The start of the straight final approach to a landing.</summary>
    public static Vector3 ApproachGate(RunwayEnd landing) => landing.Along(-ApproachLength);

    private static MissionPlan Pair(int mission, RunwayEnd start, RunwayEnd landing, int rings)
    {
        // The placed rings' own layout, strung from the climb-out to the approach.
        var list = rings > 0 ? RingsCourse.PlaceAlong(mission, ClimbOut(start) + start.Direction * RingLead, ApproachGate(landing)) : new List<RingPlace>();
        return new MissionPlan(mission, start, landing, list);
    }

    /// <summary>The ring positions a course of the table gives with its random steps at their middle.</summary>
    public static List<Vector3> ExpectedCourse(int mission)
    {
        var c = WorldLayout.Courses[Math.Clamp(mission, 9, 25) - 9];
        var list = new List<Vector3>(c.Rings);
        float temp = c.StartX, x = c.StartX, z = c.StartZ;
        float step = (c.StepMin + c.StepMax) * 0.5f;
        for (int i = 0; i < c.Rings; i++)
        {
            list.Add(new Vector3(x, 0f, z));
            if (i % 2 == 1) { temp += c.XReturn; x = temp; }
            x += step;
            z += c.ZStep;
        }
        return list;
    }

    /// <summary>
    /// A course mission starts on the runway whose climb-out best leads into the first ring (ahead of
    /// it, not too close to turn in) and lands on the one whose approach best follows the last.
    /// </summary>
    private static MissionPlan AroundCourse(int mission)
    {
        var course = ExpectedCourse(mission);
        var first = course[0];
        var second = course.Count > 1 ? course[1] : first;
        var last = course[^1];
        var beforeLast = course.Count > 1 ? course[^2] : last;

        RunwayEnd best = default;
        float bestCost = float.MaxValue;
        foreach (var end in Ends())
        {
            var exit = ClimbOut(end);
            var toRing = Flat(first - exit);
            float d = toRing.Length();
            float ahead = Vector2.Dot(Vector2.Normalize(toRing), Flat(end.Direction));
            // Straight ahead counts most; a ring behind the climb-out costs a turn of some kilometres.
            float cost = d + (1f - ahead) * 2500f + (d < 1500f ? 3000f : 0f);
            if (cost < bestCost) { bestCost = cost; best = end; }
        }

        RunwayEnd land = default;
        float landCost = float.MaxValue;
        var outbound = Flat(last - beforeLast);
        if (outbound.LengthSquared() < 1f) outbound = Flat(last - first);
        foreach (var end in Ends())
        {
            // Landing where the flight began would have the take-off roll pass the destination.
            if (end.Airport == best.Airport) continue;
            var gate = ApproachGate(end);
            var toGate = Flat(gate - last);
            float d = toGate.Length();
            float along = Vector2.Dot(Vector2.Normalize(toGate), Vector2.Normalize(outbound));
            float cost = d + (1f - along) * 1500f;
            if (cost < landCost) { landCost = cost; land = end; }
        }
        return new MissionPlan(mission, best, land, Array.Empty<RingPlace>());
    }

    private static IEnumerable<RunwayEnd> Ends()
    {
        foreach (var a in WorldMap.Airports)
        {
            yield return new RunwayEnd(a, false);
            yield return new RunwayEnd(a, true);
        }
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
