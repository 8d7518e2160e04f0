using System.Numerics;
using Quillby.Platform.Rendering;

namespace Quillby.Game.Content.Map;

/// <summary>
/// Everything that stands on the ground, merged per square tile of the world into one mesh per
/// kind: buildings and lights (seen from afar), trees (seen nearer), paving and roads (drawn a
/// hair in front of the ground they lie on), and the small pieces drawn only near (runway lamps,
/// masts, trunks). Paving also has a far version, drawn once all of its tile is a few kilometres
/// away: without the runways' paint, its roads in longer pieces. Built once with the world.
/// </summary>
internal sealed class WorldScenery
{
    public const float TileSize = 3000f;
    public enum Kind { Solid, Trees, Paving, Detail }

    /// <summary>A building's box for the physics, placed by yaw on its ground.</summary>
    public readonly record struct Obstacle(Vector3 Centre, float Yaw, Vector3 Size);

    private readonly Dictionary<(int, int, Kind), MeshData> _tiles = new();
    private readonly Dictionary<(int, int, Kind), MeshData> _far = new();
    private readonly List<Obstacle> _obstacles = new();
    private readonly List<Vector3> _windows = new();
    private readonly Random _rng = new(90417);
    public readonly WorldTerrain Terrain;

    public WorldScenery(WorldTerrain terrain, IReadOnlyList<Airport> airports)
    {
        Terrain = terrain;
        foreach (var a in airports) Airfields.Build(a, this);
        foreach (var t in WorldLayout.Towns) Town(t);
        Roads(airports);
        foreach (var f in WorldLayout.Forests) Forest(f.X, f.Z, f.Radius, 54f);
        Copses();
        Countryside();
        Boats();
        foreach (var m in _tiles.Values.Concat(_far.Values))
        {
            // Nothing on the ground is textured: its texture coordinates would only take memory.
            m.Uvs.Clear();
            m.Positions.TrimExcess(); m.Normals.TrimExcess(); m.Colors.TrimExcess(); m.Uvs.TrimExcess(); m.Indices.TrimExcess();
        }
    }

    /// <summary>Every tile's mesh, near and far versions alike.</summary>
    public IEnumerable<(Kind Kind, MeshData Mesh)> Tiles()
    {
        foreach (var (kind, near, far) in Versions())
        {
            yield return (kind, near);
            if (far != null) yield return (kind, far);
        }
    }

    /// <summary>Each tile's mesh with its far version (null where it has none, or that would be no lighter).</summary>
    public IEnumerable<(Kind Kind, MeshData Near, MeshData? Far)> Versions()
    {
        foreach (var kv in _tiles)
        {
            if (kv.Value.DrawnTriangles == 0) continue;
            var far = _far.TryGetValue(kv.Key, out var f) && f.DrawnTriangles > 0 && f.DrawnTriangles < kv.Value.DrawnTriangles ? f : null;
            yield return (kv.Key.Item3, kv.Value, far);
        }
    }

    public IReadOnlyList<Obstacle> Obstacles => _obstacles;
    /// <summary>Where the towns' windows are lit at night: on the walls facing the streets.</summary>
    public IReadOnlyList<Vector3> Windows => _windows;

    public MeshData Solid(Vector3 at) => Tile(at, Kind.Solid);
    public MeshData Trees(Vector3 at) => Tile(at, Kind.Trees);
    public MeshData Paving(Vector3 at) => Tile(at, Kind.Paving);
    public MeshData FarPaving(Vector3 at) => Tile(at, Kind.Paving, far: true);
    public MeshData Detail(Vector3 at) => Tile(at, Kind.Detail);

    public void AddCollider(Vector3 footprintCentre, float yaw, Vector3 size, float groundY) =>
        _obstacles.Add(new Obstacle(new Vector3(footprintCentre.X, groundY + size.Y * 0.5f, footprintCentre.Z), yaw, size));

    private MeshData Tile(Vector3 at, Kind kind, bool far = false)
    {
        var key = ((int)MathF.Floor(at.X / TileSize), (int)MathF.Floor(at.Z / TileSize), kind);
        var tiles = far ? _far : _tiles;
        if (!tiles.TryGetValue(key, out var m))
        {
            m = new MeshData { Name = $"world {kind} {key.Item1},{key.Item2}{(far ? " far" : "")}" };
            tiles[key] = m;
        }
        return m;
    }

    private float Next(float min, float max) => min + (float)_rng.NextDouble() * (max - min);

    /// <summary>Lowest ground under a footprint, so nothing floats on a slope.</summary>
    private float Ground(float x, float z, float radius)
    {
        float h = Terrain.HeightAt(x, z);
        h = MathF.Min(h, Terrain.HeightAt(x + radius, z + radius));
        h = MathF.Min(h, Terrain.HeightAt(x - radius, z + radius));
        h = MathF.Min(h, Terrain.HeightAt(x + radius, z - radius));
        h = MathF.Min(h, Terrain.HeightAt(x - radius, z - radius));
        return h;
    }

    private bool Buildable(float x, float z, bool allowReserved = false)
    {
        if (Terrain.LandSample(x, z) < 0.04f || Terrain.HeightAt(x, z) < 0.6f) return false;
        if (!allowReserved && Terrain.ReservedSample(x, z) > 0.02f) return false;
        return !NearRunway(x, z);
    }

    private static bool NearRunway(float x, float z)
    {
        foreach (var a in WorldLayout.Airports)
        {
            var r = new Runway(new Vector3(a.X, 0f, a.Z), a.Heading, a.Length, 45f);
            WorldTerrain.Bounds(r, a.TaxiwaySide, out var min, out var max);
            // The pad, and the approach and climb-out beyond each end.
            var margin = new Vector2(60f);
            if (x > min.X - margin.X && x < max.X + margin.X && z > min.Y - margin.Y && z < max.Y + margin.Y) return true;
            var d = new Vector2(x - a.X, z - a.Z);
            var dir = new Vector2(r.Direction.X, r.Direction.Z);
            float along = MathF.Abs(Vector2.Dot(d, dir)), across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            if (along < a.Length * 0.5f + 1500f && across < 150f + (along - a.Length * 0.5f) * 0.1f) return true;
        }
        return false;
    }

    // ---- towns ----

    private static readonly Color[] WallColours =
    {
        new(232, 226, 210), new(222, 204, 170), new(240, 236, 228), new(206, 186, 160), new(236, 214, 190), new(200, 206, 210),
    };
    private static readonly Color[] RoofColours =
    {
        new(168, 72, 56), new(140, 62, 52), new(96, 92, 96), new(176, 96, 60), new(110, 70, 60),
    };

    private void Town(WorldLayout.TownSite t)
    {
        float yaw = t.Angle, r = yaw * MathF.PI / 180f;
        var along = new Vector2(MathF.Sin(r), MathF.Cos(r));
        var across = new Vector2(along.Y, -along.X);
        const float block = 90f, street = 10f;
        int n = (int)(t.Radius / block);
        var centre = new Vector2(t.X, t.Z);
        var paving = Paving(new Vector3(t.X, 0f, t.Z));
        var farPaving = FarPaving(new Vector3(t.X, 0f, t.Z));
        var solid = Solid(new Vector3(t.X, 0f, t.Z));
        // Streets: a grid inside the town's circle.
        for (int k = -n; k <= n; k++)
        {
            float off = k * block;
            float len = MathF.Sqrt(MathF.Max(0f, t.Radius * t.Radius - off * off));
            if (len < block) continue;
            Road(paving, centre + across * off - along * len, centre + across * off + along * len, street);
            Road(paving, centre + along * off - across * len, centre + along * off + across * len, street);
            Road(farPaving, centre + across * off - along * len, centre + across * off + along * len, street, piece: FarRoadPiece);
            Road(farPaving, centre + along * off - across * len, centre + along * off + across * len, street, piece: FarRoadPiece);
        }
        int houses = 0, towers = 0;
        for (int bi = -n; bi < n && houses < t.Houses * 2; bi++)
            for (int bj = -n; bj < n; bj++)
            {
                var bc = centre + across * ((bi + 0.5f) * block) + along * ((bj + 0.5f) * block);
                float dist = Vector2.Distance(bc, centre);
                if (dist > t.Radius - block * 0.4f) continue;
                if (!Buildable(bc.X, bc.Y, allowReserved: true)) continue;
                bool core = dist < t.Radius * 0.35f;
                if (core && towers < t.Towers && _rng.NextDouble() < 0.5)
                {
                    towers++;
                    float h = Next(18f, 34f), w = Next(26f, 40f), d = Next(22f, 34f);
                    float g = Ground(bc.X, bc.Y, 20f) - 0.5f;
                    var wall = Geo.Shade(WallColours[_rng.Next(WallColours.Length)], -0.1f);
                    Geo.Block(solid, bc.X, bc.Y, yaw, w, d, g, g + h, wall, new Color(120, 120, 124));
                    TowerWindows(bc, yaw, w, d, g, h);
                    AddCollider(new Vector3(bc.X, 0f, bc.Y), yaw, new Vector3(w, h + 0.5f, d), g);
                    continue;
                }
                // A block of houses along its four sides, a garden in the middle.
                for (int s = 0; s < 4; s++)
                    for (int q = -1; q <= 1; q++)
                    {
                        if (_rng.NextDouble() < (core ? 0.08 : 0.3)) continue;
                        var sideDir = s switch { 0 => along, 1 => -along, 2 => across, _ => -across };
                        var alongSide = new Vector2(sideDir.Y, -sideDir.X);
                        var p = bc + sideDir * (block * 0.5f - street * 0.5f - 9f) + alongSide * (q * 24f);
                        float w = Next(9f, core ? 16f : 13f), d = Next(8f, 11f), h = core ? Next(6f, 11f) : Next(3.5f, 6f);
                        float g = Ground(p.X, p.Y, 7f) - 0.3f;
                        float houseYaw = yaw + s switch { 0 or 1 => 90f, _ => 0f };
                        var wall = WallColours[_rng.Next(WallColours.Length)];
                        var roof = RoofColours[_rng.Next(RoofColours.Length)];
                        Geo.House(solid, p.X, p.Y, houseYaw, w, d, g, g + h, g + h + Next(2.5f, 4f), wall, roof);
                        if (houses % 3 != 1) FrontWindow(p, sideDir, houseYaw, w, d, g + h * 0.5f);
                        houses++;
                    }
                if (!core && _rng.NextDouble() < 0.7)
                {
                    var at = new Vector3(bc.X, 0f, bc.Y);
                    float g = Terrain.HeightAt(bc.X, bc.Y);
                    float tx = bc.X + Next(-8f, 8f), tz = bc.Y + Next(-8f, 8f), radius = Next(3f, 5f), height = Next(7f, 11f);
                    Geo.Broadleaf(Trees(at), tx, g - 0.3f, tz, radius, height, new Color(70, 128, 58), Next(0f, 6f), false);
                    Geo.Trunk(Detail(at), tx, g - 0.3f, tz, radius, height);
                }
            }
        // One collider per town for its houses, sized to its roofs: low fliers over a town crash.
        AddCollider(new Vector3(t.X, 0f, t.Z), yaw, new Vector3(t.Radius * 1.5f, 6f, t.Radius * 1.5f), Terrain.HeightAt(t.X, t.Z) - 0.5f);
    }

    /// <summary>A lit window in the middle of the house's wall that faces the street.</summary>
    private void FrontWindow(Vector2 p, Vector2 toStreet, float yaw, float width, float depth, float y)
    {
        float r = yaw * MathF.PI / 180f;
        var along = new Vector2(MathF.Sin(r), MathF.Cos(r)) * (width * 0.5f);
        var across = new Vector2(MathF.Cos(r), -MathF.Sin(r)) * (depth * 0.5f);
        var best = along;
        foreach (var c in new[] { -along, across, -across })
            if (Vector2.Dot(c, toStreet) > Vector2.Dot(best, toStreet)) best = c;
        var at = p + best + toStreet * 0.3f;
        _windows.Add(new Vector3(at.X, y, at.Y));
    }

    /// <summary>Rows of lit windows on a tower's four faces, some floors dark.</summary>
    private void TowerWindows(Vector2 c, float yaw, float width, float depth, float ground, float height)
    {
        float r = yaw * MathF.PI / 180f;
        var along = new Vector2(MathF.Sin(r), MathF.Cos(r));
        var across = new Vector2(MathF.Cos(r), -MathF.Sin(r));
        int k = 0;
        for (float y = ground + 4f; y < ground + height - 1.5f; y += 4f)
            for (int face = 0; face < 4; face++)
            {
                var normal = face switch { 0 => along, 1 => -along, 2 => across, _ => -across };
                var lateral = face < 2 ? across : along;
                float reach = face < 2 ? width * 0.5f : depth * 0.5f;
                float spread = face < 2 ? depth * 0.25f : width * 0.25f;
                for (int q = -1; q <= 1; q += 2, k++)
                {
                    if (k % 3 == 2) continue;
                    var at = c + normal * (reach + 0.3f) + lateral * (q * spread);
                    _windows.Add(new Vector3(at.X, y, at.Y));
                }
            }
    }

    // ---- roads ----

    private void Roads(IReadOnlyList<Airport> airports)
    {
        // Each town joins its nearest airfield and the next town along; roads end at the shore.
        var towns = WorldLayout.Towns;
        for (int i = 0; i < towns.Length; i++)
        {
            var a = new Vector2(towns[i].X, towns[i].Z);
            Airport? best = null;
            float bestD = float.MaxValue;
            foreach (var ap in airports)
            {
                float d = Vector2.Distance(a, new Vector2(ap.ApronCentre.X, ap.ApronCentre.Z));
                if (d < bestD) { bestD = d; best = ap; }
            }
            if (best != null && bestD < 9000f) CountryRoad(a, new Vector2(best.ApronCentre.X, best.ApronCentre.Z) + new Vector2(best.Runway.Right.X, best.Runway.Right.Z) * (best.TaxiwaySide * 160f));
            for (int j = i + 1; j < towns.Length; j++)
            {
                var b = new Vector2(towns[j].X, towns[j].Z);
                if (Vector2.Distance(a, b) < 7500f) CountryRoad(a, b);
            }
        }
    }

    private void CountryRoad(Vector2 from, Vector2 to)
    {
        // A gentle bend through a midpoint pushed aside, walked in steps that stop at water.
        var mid = (from + to) * 0.5f;
        var dir = Vector2.Normalize(to - from);
        mid += new Vector2(-dir.Y, dir.X) * (Vector2.Distance(from, to) * Next(-0.12f, 0.12f));
        const float step = 40f;
        var points = new List<Vector2>();
        int steps = (int)((Vector2.Distance(from, mid) + Vector2.Distance(mid, to)) / step) + 1;
        for (int k = 0; k <= steps; k++)
        {
            float t = k / (float)steps;
            var p = (1 - t) * (1 - t) * from + 2 * (1 - t) * t * mid + t * t * to;
            bool ok = Terrain.LandSample(p.X, p.Y) > 0.03f && Terrain.HeightAt(p.X, p.Y) > 0.5f && !OnAirfield(p);
            if (ok) points.Add(p);
            if (!ok || k == steps)
            {
                Strip(points, 7f);
                points.Clear();
            }
        }
    }

    private static bool SameTile(Vector2 p, Vector2 q) =>
        MathF.Floor(p.X / TileSize) == MathF.Floor(q.X / TileSize) && MathF.Floor(p.Y / TileSize) == MathF.Floor(q.Y / TileSize);

    private bool OnAirfield(Vector2 p) => Terrain.ReservedSample(p.X, p.Y) > 0.9f;

    private void Strip(List<Vector2> points, float width)
    {
        if (points.Count < 2) return;
        var color = new Color(92, 92, 96);
        for (int k = 0; k + 1 < points.Count; k++)
        {
            var a = points[k]; var b = points[k + 1];
            Road(Paving(new Vector3(a.X, 0f, a.Y)), a, b, width, color);
        }
        // Far away the same road in longer pieces, each over steps of one tile (the neighbour may
        // be drawn near, and two roads in one place would flicker).
        for (int k = 0; k + 1 < points.Count;)
        {
            var a = points[k];
            int end = k + 1;
            while (end - k < FarRoadSteps && end + 1 < points.Count && SameTile(points[end], a)) end++;
            Road(FarPaving(new Vector3(a.X, 0f, a.Y)), a, points[end], width, color, FarRoadPiece);
            k = end;
        }
    }

    /// <summary>A road piece lying on the ground, split so that it follows the terrain's facets closely.</summary>
    /// <summary>A far road's pieces: the length of a ground cell, and the country roads' points they join.</summary>
    private const float FarRoadPiece = 100f;
    private const int FarRoadSteps = 2;

    private void Road(MeshData m, Vector2 a, Vector2 b, float width, Color? color = null, float piece = 20f)
    {
        var c = color ?? new Color(98, 98, 102);
        float len = Vector2.Distance(a, b);
        if (len < 1f) return;
        var dir = (b - a) / len;
        var side = new Vector2(-dir.Y, dir.X) * (width * 0.5f);
        int pieces = Math.Max(1, (int)MathF.Ceiling(len / piece));
        for (int k = 0; k < pieces; k++)
        {
            var p0 = a + (b - a) * (k / (float)pieces);
            var p1 = a + (b - a) * ((k + 1) / (float)pieces);
            Geo.Level(m, OnGround(p0 - side), OnGround(p1 - side), OnGround(p1 + side), OnGround(p0 + side), c);
        }
    }

    private Vector3 OnGround(Vector2 p) => new(p.X, Terrain.HeightAt(p.X, p.Y) + 0.12f, p.Y);

    // ---- trees ----

    private static readonly Color[] Leaves = { new(52, 104, 52), new(44, 92, 48), new(64, 116, 56), new(58, 100, 44), new(38, 84, 46) };

    private void Forest(float cx, float cz, float radius, float spacing)
    {
        for (float x = cx - radius * 1.3f; x < cx + radius * 1.3f; x += spacing)
            for (float z = cz - radius * 1.3f; z < cz + radius * 1.3f; z += spacing)
            {
                float px = x + Next(-0.45f, 0.45f) * spacing, pz = z + Next(-0.45f, 0.45f) * spacing;
                float d = Vector2.Distance(new Vector2(px, pz), new Vector2(cx, cz));
                float edge = radius * (0.8f + 0.45f * Noise.Value(px / 300f, pz / 300f, 311));
                if (d > edge || !Buildable(px, pz)) continue;
                Tree(px, pz, conifer: Noise.Value(px / 500f, pz / 500f, 77) > -0.2f);
            }
    }

    private void Tree(float x, float z, bool conifer, bool trunk = false)
    {
        float g = Terrain.HeightAt(x, z) - 0.4f;
        var m = Trees(new Vector3(x, 0f, z));
        var col = Leaves[_rng.Next(Leaves.Length)];
        if (conifer) Geo.Conifer(m, x, g, z, Next(3.5f, 5.5f), Next(11f, 19f), col, Next(0f, 6.28f));
        else
        {
            float radius = Next(4f, 7f), height = Next(8f, 14f);
            Geo.Broadleaf(m, x, g, z, radius, height, Geo.Shade(col, 0.15f), Next(0f, 6.28f), false);
            if (trunk) Geo.Trunk(Detail(new Vector3(x, 0f, z)), x, g, z, radius, height);
        }
    }

    private void Copses()
    {
        for (int k = 0; k < 110; k++)
        {
            float x = Next(WorldLayout.MinX + 1000f, WorldLayout.MaxX - 1000f), z = Next(WorldLayout.MinZ + 1000f, WorldLayout.MaxZ - 1000f);
            if (!Buildable(x, z)) continue;
            Forest(x, z, Next(90f, 260f), 48f);
        }
    }

    /// <summary>Farms, lone trees and hedgerow trees across the open land, and woods on the hills.</summary>
    private void Countryside()
    {
        for (float x = WorldLayout.MinX + 200f; x < WorldLayout.MaxX - 200f; x += 170f)
            for (float z = WorldLayout.MinZ + 200f; z < WorldLayout.MaxZ - 200f; z += 170f)
            {
                float px = x + Next(-70f, 70f), pz = z + Next(-70f, 70f);
                if (!Buildable(px, pz)) continue;
                float h = Terrain.HeightAt(px, pz);
                float wild = Noise.Value(px / 1500f, pz / 1500f, 913);
                if (h > 45f && wild > -0.3f) { Tree(px, pz, conifer: true); continue; }
                if (_rng.NextDouble() < 0.2 + 0.25 * wild) Tree(px, pz, conifer: false, trunk: true);
            }
        for (float x = WorldLayout.MinX + 500f; x < WorldLayout.MaxX - 500f; x += 900f)
            for (float z = WorldLayout.MinZ + 500f; z < WorldLayout.MaxZ - 500f; z += 900f)
            {
                float px = x + Next(-300f, 300f), pz = z + Next(-300f, 300f);
                if (_rng.NextDouble() > 0.45 || !Buildable(px, pz) || Terrain.HeightAt(px, pz) > 35f) continue;
                Farm(px, pz, Next(0f, 90f));
            }
    }

    private void Farm(float x, float z, float yaw)
    {
        var m = Solid(new Vector3(x, 0f, z));
        float g = Ground(x, z, 20f) - 0.4f;
        var wall = WallColours[_rng.Next(WallColours.Length)];
        Geo.House(m, x, z, yaw, 12f, 9f, g, g + 5f, g + 8f, wall, RoofColours[_rng.Next(RoofColours.Length)]);
        Geo.Footprint(x, z, yaw, 40f, 1f, out _, out var p1, out _, out _);
        var barn = new Vector2(p1.X, p1.Z);
        Geo.House(m, barn.X, barn.Y, yaw + 90f, 22f, 14f, g, g + 6f, g + 11f, new Color(160, 58, 44), new Color(80, 76, 76));
        Geo.Column(m, barn.X + 14f, barn.Y + 6f, 3.2f, g, g + 14f, 6, new Color(200, 200, 196), new Color(150, 150, 150), 2f);
        AddCollider(new Vector3(barn.X, 0f, barn.Y), yaw + 90f, new Vector3(22f, 11f, 14f), g);
    }

    private void Boats()
    {
        int placed = 0;
        for (int k = 0; k < 600 && placed < 45; k++)
        {
            float x = Next(WorldLayout.MinX + 500f, WorldLayout.MaxX - 500f), z = Next(WorldLayout.MinZ + 500f, WorldLayout.MaxZ - 500f);
            float land = Terrain.LandSample(x, z);
            if (land > -0.03f || land < -0.2f || Terrain.HeightAt(x, z) > 0.01f) continue;
            placed++;
            var m = Solid(new Vector3(x, 0f, z));
            float yaw = Next(0f, 360f), len = Next(10f, 24f);
            Geo.Block(m, x, z, yaw, len, len * 0.32f, -0.5f, 1.2f, placed % 3 == 0 ? new Color(180, 40, 36) : new Color(236, 236, 232), new Color(170, 140, 100));
            Geo.Footprint(x, z, yaw, len * 0.3f, 1f, out var p0, out _, out _, out _);
            Geo.Block(m, p0.X, p0.Z, yaw, len * 0.3f, len * 0.22f, 1.2f, 3.4f, new Color(240, 240, 240), new Color(200, 200, 200));
        }
    }
}
