using System.Numerics;
using Quillby.Platform.Rendering;

namespace Quillby.Game.Content.Map;

/// <summary>
/// The ground of the world as one height grid: sea at level 0, low islands with beaches and a
/// patchwork of fields, hills away from the ring corridors, flat plateaus under the airfields.
/// Heights and colours are shared by the physics heightfield and the drawn terrain.
/// </summary>
internal sealed class WorldTerrain
{
    private const int Seed = 7141;
    public readonly int SamplesX = WorldLayout.SamplesX, SamplesZ = WorldLayout.SamplesZ;
    public readonly float[] Heights;
    public readonly Color[] Colors;
    /// <summary>How far inland each sample lies: below 0 is sea.</summary>
    public float[] Land { get; private set; }
    /// <summary>0 under open country, 1 where a ring course flies (kept low).</summary>
    public float[] Corridor { get; private set; }
    /// <summary>1 on an airfield or town plateau (nothing else may stand there).</summary>
    public float[] Reserved { get; private set; }

    public WorldTerrain()
    {
        int n = SamplesX * SamplesZ;
        Heights = new float[n];
        Colors = new Color[n];
        Land = new float[n];
        Corridor = new float[n];
        Reserved = new float[n];
        var spans = WorldLayout.RingSpans();
        var legs = Legs(spans);
        for (int j = 0; j < SamplesZ; j++)
            for (int i = 0; i < SamplesX; i++)
            {
                float x = WorldLayout.MinX + i * WorldLayout.CellSize, z = WorldLayout.MinZ + j * WorldLayout.CellSize;
                int k = j * SamplesX + i;
                Land[k] = LandAt(x, z);
                Corridor[k] = 1f - Noise.SmoothStep(600f, 1500f, DistanceTo(spans, legs, x, z));
            }
        for (int k = 0; k < n; k++) Heights[k] = NaturalHeight(k);
        // Airfields last: a town's blend never tilts a runway.
        foreach (var t in WorldLayout.Towns) FlattenTown(t);
        foreach (var a in WorldLayout.Airports) FlattenAirfield(a);
        for (int k = 0; k < n; k++) Colors[k] = ColourOf(k);
    }

    /// <summary>
    /// Lets go of the maps only the scenery's placing reads, once the scenery stands: they would
    /// otherwise stay for the program's life beside the heights and colours.
    /// </summary>
    public void ForgetPlacingMaps()
    {
        Land = Corridor = Reserved = Array.Empty<float>();
    }

    public float X(int i) => WorldLayout.MinX + i * WorldLayout.CellSize;
    public float Z(int j) => WorldLayout.MinZ + j * WorldLayout.CellSize;

    /// <summary>The surface height at (x, z), on the same two triangles per cell the physics uses.</summary>
    public float HeightAt(float x, float z) => Surface(Heights, x, z);

    public float LandAt(float x, float z)
    {
        float best = -10f;
        foreach (var s in WorldLayout.Islands)
        {
            float r = s.Angle * MathF.PI / 180f, c = MathF.Cos(r), sn = MathF.Sin(r);
            float dx = x - s.X, dz = z - s.Z;
            float u = (dx * c - dz * sn) / s.RadiusX, v = (dx * sn + dz * c) / s.RadiusZ;
            best = MathF.Max(best, 1f - MathF.Sqrt(u * u + v * v));
        }
        // Coasts frayed into bays and headlands; the airfields always stand on land.
        float fray = Noise.Fbm(x / 2600f, z / 2600f, Seed, 4) * 0.32f + Noise.Value(x / 700f, z / 700f, Seed + 9) * 0.05f;
        float land = best + fray;
        foreach (var a in WorldLayout.Airports)
        {
            float d = Vector2.Distance(new Vector2(x, z), new Vector2(a.X, a.Z));
            land = MathF.Max(land, 0.35f * (1f - d / (a.Length * 0.5f + 1600f)));
        }
        foreach (var t in WorldLayout.Towns)
        {
            float d = Vector2.Distance(new Vector2(x, z), new Vector2(t.X, t.Z));
            land = MathF.Max(land, 0.3f * (1f - d / (t.Radius + 900f)));
        }
        // Open sea all round the edge of the map.
        float edge = MathF.Min(MathF.Min(x - WorldLayout.MinX, WorldLayout.MaxX - x), MathF.Min(z - WorldLayout.MinZ, WorldLayout.MaxZ - z));
        land = MathF.Min(land, (edge - 1800f) / 3000f);
        return land;
    }

    /// <summary>Sampled inland value at a world point (bilinear).</summary>
    public float LandSample(float x, float z) => Bilinear(Land, x, z);
    public float CorridorSample(float x, float z) => Bilinear(Corridor, x, z);
    public float ReservedSample(float x, float z) => Bilinear(Reserved, x, z);

    private float NaturalHeight(int k)
    {
        float land = Land[k];
        if (land <= 0f) return 0f;
        int i = k % SamplesX, j = k / SamplesX;
        float x = X(i), z = Z(j);
        float coast = Noise.SmoothStep(0f, 0.08f, land);
        float plain = 0.8f + 5f * Noise.SmoothStep(0f, 0.35f, land);
        float roll = (Noise.Fbm(x / 900f, z / 900f, Seed + 1, 3) * 0.5f + 0.5f) * 6f;
        float ridge = MathF.Max(0f, Noise.Fbm(x / 3200f, z / 3200f, Seed + 2, 5) + 0.05f);
        float hillFree = 1f - Corridor[k];
        float hills = ridge * ridge * 900f * hillFree * Noise.SmoothStep(0.02f, 0.3f, land);
        float knolls = MathF.Max(0f, Noise.Fbm(x / 1100f, z / 1100f, Seed + 3, 3)) * 30f;
        float h = plain + (roll + knolls) * coast + hills;
        // Inside a corridor the ground never rises to the rings.
        float cap = WorldLayout.CorridorCeiling;
        if (h > cap) h = h + (cap - h) * Noise.SmoothStep(0f, 0.35f, Corridor[k]);
        return h;
    }

    private void FlattenAirfield(WorldLayout.AirportSite a)
    {
        var runway = new Runway(new Vector3(a.X, WorldLayout.AirfieldElevation, a.Z), a.Heading, a.Length, 45f);
        Bounds(runway, a.TaxiwaySide, out var min, out var max);
        float e = WorldLayout.AirfieldElevation;
        // One cell beyond the pad keeps every triangle under the paving flat; then a gentle blend.
        const float blend = 500f;
        Flatten(min - new Vector2(WorldLayout.CellSize), max + new Vector2(WorldLayout.CellSize), e, blend, 1f);
    }

    /// <summary>The airfield's flat pad, in world x/z, for axis-aligned runways.</summary>
    public static void Bounds(Runway r, float side, out Vector2 min, out Vector2 max)
    {
        float along = r.Length * 0.5f + 260f, near = -170f, far = WorldLayout.ApronOffset + 260f;
        Span<Vector3> corners = stackalloc Vector3[4];
        var lat0 = r.Right * side * near;
        var lat1 = r.Right * side * far;
        corners[0] = r.Centre - r.Direction * along + lat0;
        corners[1] = r.Centre + r.Direction * along + lat0;
        corners[2] = r.Centre - r.Direction * along + lat1;
        corners[3] = r.Centre + r.Direction * along + lat1;
        min = new Vector2(float.MaxValue); max = new Vector2(float.MinValue);
        foreach (var c in corners)
        {
            min = Vector2.Min(min, new Vector2(c.X, c.Z));
            max = Vector2.Max(max, new Vector2(c.X, c.Z));
        }
    }

    private void FlattenTown(WorldLayout.TownSite t)
    {
        int ci = (int)MathF.Round((t.X - WorldLayout.MinX) / WorldLayout.CellSize), cj = (int)MathF.Round((t.Z - WorldLayout.MinZ) / WorldLayout.CellSize);
        float level = MathF.Max(2f, Heights[cj * SamplesX + ci]);
        level = MathF.Min(level, 10f);
        float outer = t.Radius + 500f;
        ForCells(new Vector2(t.X - outer, t.Z - outer), new Vector2(t.X + outer, t.Z + outer), (k, x, z) =>
        {
            float d = Vector2.Distance(new Vector2(x, z), new Vector2(t.X, t.Z));
            float w = 1f - Noise.SmoothStep(t.Radius + 100f, outer, d);
            if (w <= 0f) return;
            Heights[k] += (level - Heights[k]) * w;
            if (d < t.Radius + 100f) Reserved[k] = MathF.Max(Reserved[k], 0.5f);
        });
    }

    private void Flatten(Vector2 min, Vector2 max, float level, float blend, float reserve)
    {
        var lo = min - new Vector2(blend);
        var hi = max + new Vector2(blend);
        ForCells(lo, hi, (k, x, z) =>
        {
            float dx = MathF.Max(0f, MathF.Max(min.X - x, x - max.X));
            float dz = MathF.Max(0f, MathF.Max(min.Y - z, z - max.Y));
            float d = MathF.Sqrt(dx * dx + dz * dz);
            float w = 1f - Noise.SmoothStep(0f, blend, d);
            Heights[k] += (level - Heights[k]) * w;
            if (d <= 0f) { Heights[k] = level; Reserved[k] = reserve; Land[k] = MathF.Max(Land[k], 0.2f); }
        });
    }

    private void ForCells(Vector2 min, Vector2 max, Action<int, float, float> visit)
    {
        int i0 = Math.Max(0, (int)MathF.Floor((min.X - WorldLayout.MinX) / WorldLayout.CellSize));
        int i1 = Math.Min(SamplesX - 1, (int)MathF.Ceiling((max.X - WorldLayout.MinX) / WorldLayout.CellSize));
        int j0 = Math.Max(0, (int)MathF.Floor((min.Y - WorldLayout.MinZ) / WorldLayout.CellSize));
        int j1 = Math.Min(SamplesZ - 1, (int)MathF.Ceiling((max.Y - WorldLayout.MinZ) / WorldLayout.CellSize));
        for (int j = j0; j <= j1; j++)
            for (int i = i0; i <= i1; i++)
                visit(j * SamplesX + i, X(i), Z(j));
    }

    private Color ColourOf(int k)
    {
        int i = k % SamplesX, j = k / SamplesX;
        float x = X(i), z = Z(j), h = Heights[k], land = Land[k];
        float jitter = Noise.Hash(i, j, Seed + 5) - 0.5f;
        if (h <= 0.01f && land <= 0.02f)
        {
            // Deep blue offshore, lighter over the shallows; a little ripple from sample to sample.
            float shallow = Noise.SmoothStep(-0.12f, 0f, land);
            var deep = new Color(24, 66, 124);
            var shoal = new Color(58, 132, 162);
            return Shade(Color.Lerp(deep, shoal, shallow), jitter * 0.08f);
        }
        float slope = Slope(i, j);
        if (land < 0.05f && h < 3.5f && Reserved[k] < 0.5f) return Shade(new Color(216, 200, 148), jitter * 0.06f);
        Color c;
        if (Reserved[k] >= 1f) c = new Color(104, 150, 76);
        else if (h > 70f || slope > 0.35f) c = Color.Lerp(new Color(112, 126, 82), new Color(136, 124, 106), Noise.SmoothStep(70f, 200f, h) + slope);
        else
        {
            // Fields: rectangles of crops and meadow in a few greens and golds.
            int fx = (int)MathF.Floor((x + 37f * MathF.Sin(z / 900f)) / 420f), fz = (int)MathF.Floor(z / 310f);
            float pick = Noise.Hash(fx, fz, Seed + 6);
            c = pick switch
            {
                < 0.30f => new Color(96, 152, 70),
                < 0.50f => new Color(118, 166, 78),
                < 0.64f => new Color(84, 136, 62),
                < 0.76f => new Color(158, 168, 84),
                < 0.86f => new Color(188, 176, 98),
                < 0.93f => new Color(134, 118, 80),
                _ => new Color(104, 144, 66),
            };
            c = Color.Lerp(c, new Color(100, 132, 70), Noise.SmoothStep(25f, 70f, h));
        }
        return Shade(c, jitter * 0.1f);
    }

    private float Slope(int i, int j)
    {
        float dx = Heights[j * SamplesX + Math.Min(i + 1, SamplesX - 1)] - Heights[j * SamplesX + Math.Max(i - 1, 0)];
        float dz = Heights[Math.Min(j + 1, SamplesZ - 1) * SamplesX + i] - Heights[Math.Max(j - 1, 0) * SamplesX + i];
        return MathF.Sqrt(dx * dx + dz * dz) / (2f * WorldLayout.CellSize);
    }

    private static Color Shade(Color c, float amount)
    {
        float f = 1f + amount;
        return new Color((byte)Math.Clamp(c.R * f, 0f, 255f), (byte)Math.Clamp(c.G * f, 0f, 255f), (byte)Math.Clamp(c.B * f, 0f, 255f));
    }

    private static List<(Vector2, Vector2)> Legs(List<(Vector2 From, Vector2 To)> spans)
    {
        // The stretches flown between rings, from the middle of one ring's span to the next.
        var legs = new List<(Vector2, Vector2)>();
        int at = 0;
        foreach (var c in WorldLayout.Courses)
        {
            for (int i = 0; i + 1 < c.Rings; i++)
            {
                var a = spans[at + i]; var b = spans[at + i + 1];
                legs.Add(((a.From + a.To) * 0.5f, (b.From + b.To) * 0.5f));
            }
            at += c.Rings;
        }
        // Every runway's approach from either end: a straight-in final must never meet a hill.
        foreach (var a in WorldLayout.Airports)
        {
            float r = a.Heading * MathF.PI / 180f;
            var dir = new Vector2(MathF.Sin(r), MathF.Cos(r));
            var centre = new Vector2(a.X, a.Z);
            var endA = centre - dir * (a.Length * 0.5f);
            var endB = centre + dir * (a.Length * 0.5f);
            legs.Add((endA, endA - dir * ApproachLength));
            legs.Add((endB, endB + dir * ApproachLength));
        }
        // The first missions' flights between two airfields: from either end of one runway to the
        // start of either final of the other, the way the runway line steers a new player, kept low too.
        foreach (var (from, to) in WorldLayout.Routes)
        {
            var a = Site(from);
            var b = Site(to);
            foreach (var (x, y) in new[] { (a, b), (b, a) })
                foreach (var end in Ends(x, 0f))
                    foreach (var gate in Ends(y, RouteGateOut))
                        legs.Add((end, gate));
        }
        return legs;
    }

    /// <summary>Where a route between airfields joins a final: this far out from the runway's end.</summary>
    private const float RouteGateOut = 3500f;

    private static WorldLayout.AirportSite Site(string name) =>
        Array.Find(WorldLayout.Airports, s => s.Name == name) is { Name: not null } site ? site : throw new InvalidOperationException($"No airfield \"{name}\".");

    /// <summary>A runway's two ends, each moved this far out along its extended centreline.</summary>
    private static Vector2[] Ends(WorldLayout.AirportSite a, float outward)
    {
        float r = a.Heading * MathF.PI / 180f;
        var dir = new Vector2(MathF.Sin(r), MathF.Cos(r));
        var centre = new Vector2(a.X, a.Z);
        float half = a.Length * 0.5f + outward;
        return [centre - dir * half, centre + dir * half];
    }

    /// <summary>How far out along the extended centreline the ground is kept low for an approach.</summary>
    private const float ApproachLength = 7000f;

    private static float DistanceTo(List<(Vector2 From, Vector2 To)> spans, List<(Vector2, Vector2)> legs, float x, float z)
    {
        var p = new Vector2(x, z);
        float best = float.MaxValue;
        foreach (var (a, b) in spans) best = MathF.Min(best, SegmentDistance(p, a, b));
        foreach (var (a, b) in legs) best = MathF.Min(best, SegmentDistance(p, a, b) + 250f);
        return best;
    }

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 <= 1e-6f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    private float Bilinear(float[] grid, float x, float z)
    {
        float fx = Math.Clamp((x - WorldLayout.MinX) / WorldLayout.CellSize, 0f, SamplesX - 1.001f);
        float fz = Math.Clamp((z - WorldLayout.MinZ) / WorldLayout.CellSize, 0f, SamplesZ - 1.001f);
        int i = (int)fx, j = (int)fz;
        float tx = fx - i, tz = fz - j;
        float a = grid[j * SamplesX + i], b = grid[j * SamplesX + i + 1], c = grid[(j + 1) * SamplesX + i], d = grid[(j + 1) * SamplesX + i + 1];
        return (a + (b - a) * tx) * (1f - tz) + (c + (d - c) * tx) * tz;
    }

    /// <summary>Height on the cell's two triangles, split along its (0,0)–(1,1) diagonal like the physics heightfield.</summary>
    private float Surface(float[] grid, float x, float z)
    {
        float gx = Math.Clamp((x - WorldLayout.MinX) / WorldLayout.CellSize, 0f, SamplesX - 1);
        float gz = Math.Clamp((z - WorldLayout.MinZ) / WorldLayout.CellSize, 0f, SamplesZ - 1);
        int ix = Math.Min((int)gx, SamplesX - 2), iz = Math.Min((int)gz, SamplesZ - 2);
        float fx = gx - ix, fz = gz - iz;
        float h00 = grid[iz * SamplesX + ix], h10 = grid[iz * SamplesX + ix + 1], h01 = grid[(iz + 1) * SamplesX + ix], h11 = grid[(iz + 1) * SamplesX + ix + 1];
        return fx >= fz ? h00 + fx * (h10 - h00) + fz * (h11 - h10) : h00 + fx * (h11 - h01) + fz * (h01 - h00);
    }
}
