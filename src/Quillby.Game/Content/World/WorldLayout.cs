using System.Numerics;

namespace Quillby.Game.Content.Map;

/// <summary>
/// Where things are in the one world every mission shares: its extent, the islands, the airfields,
/// towns and forests, and the corridors the ring courses fly through (kept low and open).
/// </summary>
internal static class WorldLayout
{
    public const float MinX = -14000f, MaxX = 21000f, MinZ = -12000f, MaxZ = 18000f;
    public const float CellSize = 100f;
    public const float AirfieldElevation = 4f;
    /// <summary>Taxiway centreline from the runway centreline.</summary>
    public const float TaxiwayOffset = 180f;
    public const float ApronOffset = 330f;
    /// <summary>Highest ground allowed in a ring course's corridor (rings hang at 50 m and up).</summary>
    public const float CorridorCeiling = 18f;

    public static int SamplesX => (int)((MaxX - MinX) / CellSize) + 1;
    public static int SamplesZ => (int)((MaxZ - MinZ) / CellSize) + 1;

    public readonly record struct Island(float X, float Z, float RadiusX, float RadiusZ, float Angle = 0f);

    /// <summary>Ellipses whose union, frayed by noise, makes the land.</summary>
    public static readonly Island[] Islands =
    {
        new(1000f, -500f, 11500f, 6800f, 8f),    // the main island under most courses
        new(-10200f, -1800f, 3800f, 4600f),       // the west
        new(-2500f, 5200f, 5200f, 3200f, -10f),   // the north shore
        new(-1500f, 9500f, 2600f, 1600f),         // a northern islet
        new(7600f, -8600f, 5200f, 2600f, 12f),    // the south
        new(13600f, -900f, 3600f, 4200f),         // the east
        new(8200f, 6800f, 3000f, 2200f, 30f),     // stepping stones toward the far north-east
        new(11500f, 10200f, 2400f, 1800f, -20f),
        new(15600f, 14500f, 4200f, 2800f, 10f),   // the far north-east
        new(-7800f, -8200f, 2200f, 1500f),
        new(18500f, 4500f, 1500f, 1200f),
        new(-12000f, 8000f, 1800f, 1400f),
        new(3500f, 14000f, 1700f, 1100f),
    };

    public readonly record struct AirportSite(string Name, float X, float Z, float Heading, float Length, float TaxiwaySide);

    public static readonly AirportSite[] Airports =
    {
        new("Quillby Central", -3000f, 3600f, 90f, 3200f, 1f),
        new("Westhaven", -10800f, -1800f, 90f, 3000f, -1f),
        new("Southfield", 1800f, -5600f, 90f, 2800f, -1f),
        new("Eastmere", 13600f, -900f, 0f, 3000f, 1f),
        new("Port Kestrel", 7600f, -9200f, 90f, 2600f, 1f),
        new("Northcape", 15600f, 14700f, 90f, 2600f, -1f),
    };

    /// <summary>
    /// The pairs of airfields the first missions fly between, either way: the ground between them is
    /// kept as low as a ring corridor, so a new player's climb-out and cruise meet no hill.
    /// </summary>
    public static readonly (string From, string To)[] Routes =
    {
        ("Southfield", "Port Kestrel"),
        ("Southfield", "Quillby Central"),
        ("Quillby Central", "Westhaven"),
    };

    public readonly record struct TownSite(string Name, float X, float Z, float Radius, float Angle, int Houses, int Towers);

    public static readonly TownSite[] Towns =
    {
        new("Quillby", 300f, 4700f, 700f, 0f, 260, 8),
        new("Westhaven", -10600f, -400f, 450f, 12f, 120, 2),
        new("Southfield", 2600f, -4300f, 450f, -8f, 110, 2),
        new("Eastmere", 12500f, 1200f, 450f, 20f, 110, 3),
        new("Harbour End", 5200f, 3400f, 380f, 35f, 80, 0),
        new("Millbrook", -6500f, 1200f, 350f, -15f, 70, 0),
        new("Kestrel", 8400f, -8200f, 380f, 5f, 90, 1),
        new("Northcape", 16200f, 13400f, 380f, 0f, 80, 1),
        new("Saltmarsh", 9000f, 300f, 300f, 60f, 55, 0),
        new("Greyhill", -1500f, -2800f, 320f, 25f, 60, 0),
    };

    public readonly record struct ForestSite(float X, float Z, float Radius);

    /// <summary>The big woods; smaller copses are scattered by the scenery builder.</summary>
    public static readonly ForestSite[] Forests =
    {
        new(2100f, 2700f, 650f), new(-3600f, 5200f, 600f), new(-4900f, 4300f, 500f), new(-2000f, 6400f, 700f),
        new(-8800f, -3800f, 800f), new(-11800f, 700f, 600f), new(500f, -3600f, 550f),
        new(4000f, -6500f, 700f), new(10800f, -2900f, 650f), new(14900f, 2000f, 700f),
        new(6500f, -10000f, 600f), new(9800f, 6300f, 500f), new(16800f, 16000f, 600f),
        new(-5800f, -5200f, 600f), new(3200f, 5200f, 500f), new(-6600f, 5800f, 700f),
        new(12200f, 9800f, 450f), new(7200f, 1600f, 400f), new(-3900f, -700f, 450f),
    };

    /// <summary>One row of the ring-course table: where a mission's rings stand.</summary>
    public readonly record struct Course(int Rings, float StartX, float StartZ, float XReturn, float StepMin, float StepMax, float ZStep);

    /// <summary>Missions 9 to 25: the x step's sign is folded into StepMin/StepMax (negative for "minus").</summary>
    public static readonly Course[] Courses =
    {
        new(10, 726.5496f, 1887.671f, -238f, -500f, -200f, -600f),
        new(7, 1806.439f, -2622.38f, -238f, -500f, -200f, 600f),
        new(10, 7503f, 1000f, -1538f, -2500f, -1500f, 200f),
        new(7, 10503f, 2000f, -2538f, -2500f, -1500f, -400f),
        new(7, 0f, 1400f, 2538f, 1500f, 2500f, -1400f),
        new(7, 4520f, 1900f, -1038f, -1000f, -800f, -100f),
        new(7, -2345f, -2000f, -1538f, -1500f, -1200f, 300f),
        new(15, -650f, 4747f, 338f, 200f, 500f, -500f),
        new(10, 0f, -700f, 738f, 700f, 740f, 300f),
        new(10, -5380f, -4166f, 1938f, 1900f, 1940f, 400f),
        new(10, -4500f, 90f, 1938f, 1900f, 1940f, -380f),
        new(7, 4900f, -1170f, -1938f, -1940f, -1900f, -380f),
        new(7, -1000f, -420f, 838f, 800f, 840f, -380f),
        new(6, -1150f, 1600f, 838f, 800f, 840f, -880f),
        new(9, -4000f, 705f, 1938f, 1900f, 1940f, -480f),
        new(11, -6418f, -2061f, 2938f, 2900f, 2940f, -80f),
        new(12, 0f, 900f, 2138f, 1900f, 2440f, 1080f),
    };

    /// <summary>
    /// Every place a ring can stand: a segment along x at each ring's z, from the least to the most
    /// the random steps can carry it.
    /// </summary>
    public static List<(Vector2 From, Vector2 To)> RingSpans()
    {
        var spans = new List<(Vector2, Vector2)>();
        foreach (var c in Courses)
        {
            float temp = c.StartX, lo = c.StartX, hi = c.StartX, z = c.StartZ;
            for (int i = 0; i < c.Rings; i++)
            {
                spans.Add((new Vector2(lo, z), new Vector2(hi, z)));
                if (i % 2 == 1) { temp += c.XReturn; lo = hi = temp; }
                lo += c.StepMin; hi += c.StepMax;
                z += c.ZStep;
            }
        }
        return spans;
    }
}
