using System.Diagnostics;
using System.Numerics;
using Quillby.Game.Content.Map;
using Quillby.Platform.Hosting;
using Quillby.Platform.Physics;
using Xunit.Abstractions;

namespace Quillby.Game.Tests.Content.World;

/// <summary>The shared world: where the courses fly, the airfields, and that it is made once.</summary>
[Collection("Runtime")]
public sealed class WorldMapTests(ITestOutputHelper output)
{
    /// <summary>The ring-course table: rings, start x and z, x return, signed x step range, z step (missions 9 to 25).</summary>
    public static readonly TheoryData<int, int, float, float, float, float, float, float> Courses = new()
    {
        { 9, 10, 726.5496f, 1887.671f, -238f, -500f, -200f, -600f },
        { 10, 7, 1806.439f, -2622.38f, -238f, -500f, -200f, 600f },
        { 11, 10, 7503f, 1000f, -1538f, -2500f, -1500f, 200f },
        { 12, 7, 10503f, 2000f, -2538f, -2500f, -1500f, -400f },
        { 13, 7, 0f, 1400f, 2538f, 1500f, 2500f, -1400f },
        { 14, 7, 4520f, 1900f, -1038f, -1000f, -800f, -100f },
        { 15, 7, -2345f, -2000f, -1538f, -1500f, -1200f, 300f },
        { 16, 15, -650f, 4747f, 338f, 200f, 500f, -500f },
        { 17, 10, 0f, -700f, 738f, 700f, 740f, 300f },
        { 18, 10, -5380f, -4166f, 1938f, 1900f, 1940f, 400f },
        { 19, 10, -4500f, 90f, 1938f, 1900f, 1940f, -380f },
        { 20, 7, 4900f, -1170f, -1938f, -1940f, -1900f, -380f },
        { 21, 7, -1000f, -420f, 838f, 800f, 840f, -380f },
        { 22, 6, -1150f, 1600f, 838f, 800f, 840f, -880f },
        { 23, 9, -4000f, 705f, 1938f, 1900f, 1940f, -480f },
        { 24, 11, -6418f, -2061f, 2938f, 2900f, 2940f, -80f },
        { 25, 12, 0f, 900f, 2138f, 1900f, 2440f, 1080f },
    };

    /// <summary>Lays a course out as the mission will, with the random steps drawn from a seed.</summary>
    private static List<Vector2> Layout(int rings, float x, float z, float xReturn, float stepMin, float stepMax, float zStep, Random rng)
    {
        var list = new List<Vector2>();
        float gx = x, temp = x, gz = z;
        for (int i = 0; i < rings; i++)
        {
            list.Add(new Vector2(gx, gz));
            if (i % 2 == 1) { temp += xReturn; gx = temp; }
            gx += stepMin + (float)rng.NextDouble() * (stepMax - stepMin);
            gz += zStep;
        }
        return list;
    }

    [Theory]
    [MemberData(nameof(Courses))]
    public void Every_ring_of_a_course_stands_over_low_ground_well_inside_the_map(int mission, int rings, float x, float z, float xReturn, float stepMin, float stepMax, float zStep)
    {
        var rng = new Random(mission);
        float highest = float.MinValue;
        for (int layout = 0; layout < 200; layout++)
            foreach (var ring in Layout(rings, x, z, xReturn, stepMin, stepMax, zStep, rng))
            {
                // Room to turn: at least 3 km of map beyond every ring.
                Assert.InRange(ring.X, WorldMap.MinX + 3000f, WorldMap.MaxX - 3000f);
                Assert.InRange(ring.Y, WorldMap.MinZ + 3000f, WorldMap.MaxZ - 3000f);
                // The lowest ring hangs at 50 m: the ground within a ring's width stays far below it.
                for (float dx = -60f; dx <= 60f; dx += 30f)
                    for (float dz = -60f; dz <= 60f; dz += 30f)
                        highest = MathF.Max(highest, WorldMap.HeightAt(ring.X + dx, ring.Y + dz));
            }
        output.WriteLine($"mission {mission}: highest ground under a ring {highest:0.0} m");
        Assert.True(highest < 25f, $"ground rises to {highest:0.0} m under a ring of mission {mission}");
    }

    [Fact]
    public void The_course_area_is_low_everywhere_a_course_flies_between_its_rings()
    {
        float highest = float.MinValue;
        var at = Vector2.Zero;
        foreach (var row in Courses)
        {
            var ring = Layout((int)row[1], (float)row[2], (float)row[3], (float)row[4], (float)row[5], (float)row[6], (float)row[7], new Random(1));
            for (int i = 0; i + 1 < ring.Count; i++)
                for (float t = 0f; t <= 1f; t += 0.05f)
                {
                    var p = Vector2.Lerp(ring[i], ring[i + 1], t);
                    float h = WorldMap.HeightAt(p.X, p.Y);
                    if (h > highest) { highest = h; at = p; }
                }
        }
        output.WriteLine($"highest ground under a leg: {highest:0.0} m at {at}");
        // A table with no legs would leave nothing sampled and pass on nothing.
        Assert.True(highest > float.MinValue, "no leg between rings was sampled");
        Assert.True(highest < 30f, $"ground rises to {highest:0.0} m under a leg at {at}");
    }

    [Fact]
    public void There_are_at_least_four_airfields_with_long_flat_runways_on_land()
    {
        Assert.True(WorldMap.Airports.Count >= 4);
        var names = new HashSet<string>();
        foreach (var a in WorldMap.Airports)
        {
            Assert.True(names.Add(a.Name));
            var r = a.Runway;
            Assert.True(r.Length >= 2500f, $"{a.Name} runway is {r.Length} m");
            Assert.True(r.Width >= 30f);
            // The runway surface is level (to a centimetre) from end to end and edge to edge, and
            // the ground is level for a while beyond its ends, where an aircraft overruns.
            for (float s = -150f; s <= r.Length + 150f; s += 25f)
                for (float lateral = -r.Width; lateral <= r.Width; lateral += r.Width / 4f)
                {
                    var p = r.PointFromA(s, lateral);
                    Assert.InRange(WorldMap.HeightAt(p.X, p.Z), r.Elevation - 0.01f, r.Elevation + 0.01f);
                }
            Assert.False(WorldMap.IsSea(r.Centre.X, r.Centre.Z));
            Assert.Equal(r.Length, Vector3.Distance(r.ThresholdA, r.ThresholdB), 2);
            Assert.True(r.Contains(r.PointFromA(10f)) && r.Contains(r.PointFromB(10f)));
            Assert.False(r.Contains(r.PointFromA(-10f)));
        }
        // Spread over the map, not crowded together.
        foreach (var a in WorldMap.Airports)
            foreach (var b in WorldMap.Airports)
                if (!ReferenceEquals(a, b)) Assert.True(Vector3.Distance(a.Runway.Centre, b.Runway.Centre) > 5000f);
    }

    [Fact]
    public void A_straight_in_final_to_either_end_of_every_runway_meets_no_hill()
    {
        foreach (var a in WorldMap.Airports)
        {
            var r = a.Runway;
            float ceiling = MathF.Max(WorldLayout.CorridorCeiling, r.Elevation) + 1f;
            // Out to 6 km, where a three-degree final is still only some 300 m up.
            for (float out_ = 200f; out_ <= 6000f; out_ += 50f)
                foreach (var p in new[] { r.PointFromA(-out_), r.PointFromB(-out_) })
                    Assert.True(WorldMap.HeightAt(p.X, p.Z) <= ceiling,
                        $"{a.Name}: ground {WorldMap.HeightAt(p.X, p.Z):0} m high {out_:0} m out on the final at {p}");
        }
    }

    /// <summary>
    /// Missions 1 to 8 fly between two airfields: from the start runway's far end to the start of the
    /// landing's final, the ground stays as low as a ring corridor's, so a climb to a few hundred feet
    /// and a cruise there meets no hill (a 220 m hill once stood beside Port Kestrel on the way to Southfield).
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(7)]
    [InlineData(8)]
    public void The_way_between_the_first_missions_airfields_meets_no_hill(int mission)
    {
        var plan = Quillby.Game.Content.Missions.MissionLayout.For(mission);
        Assert.Contains(WorldLayout.Routes, r => (r.From == plan.Start.Airport.Name && r.To == plan.Landing.Airport.Name)
            || (r.To == plan.Start.Airport.Name && r.From == plan.Landing.Airport.Name));
        var from = Quillby.Game.Content.Missions.MissionLayout.ClimbOut(plan.Start);
        var to = Quillby.Game.Content.Missions.MissionLayout.ApproachGate(plan.Landing);
        float ceiling = MathF.Max(WorldLayout.CorridorCeiling, MathF.Max(plan.Start.Threshold.Y, plan.Landing.Threshold.Y)) + 1f;
        var side = Vector3.Normalize(Vector3.Cross(to - from, Vector3.UnitY));
        float highest = float.MinValue;
        for (float t = 0f; t <= 1f; t += 0.005f)
            for (float off = -300f; off <= 300f; off += 100f)
            {
                var p = Vector3.Lerp(from, to, t) + side * off;
                highest = MathF.Max(highest, WorldMap.HeightAt(p.X, p.Z));
            }
        output.WriteLine($"mission {mission}: {plan.Start} to {plan.Landing}, highest ground {highest:0} m");
        Assert.InRange(highest, -100f, ceiling);
    }

    [Theory]
    [InlineData(90f, "09", "27")]
    [InlineData(0f, "36", "18")]
    [InlineData(45f, "05", "23")]
    public void Runway_numbers_are_the_headings_flown_from_each_end(float heading, string a, string b)
    {
        var r = new Runway(Vector3.Zero, heading, 3000f, 45f);
        Assert.Equal(a, r.NumberA);
        Assert.Equal(b, r.NumberB);
        // Heading 90 runs along +x; the first threshold is where the take-off roll starts.
        if (heading == 90f) Assert.True(r.ThresholdB.X > r.ThresholdA.X);
    }

    [Fact]
    public void Ground_or_sea_lies_under_every_point_and_the_map_edge_is_open_sea()
    {
        for (float x = WorldMap.MinX; x <= WorldMap.MaxX; x += 500f)
        {
            Assert.True(WorldMap.IsSea(x, WorldMap.MinZ + 10f), $"land at the southern edge, x {x}: {WorldMap.HeightAt(x, WorldMap.MinZ + 10f)}");
            Assert.True(WorldMap.IsSea(x, WorldMap.MaxZ - 10f), $"land at the northern edge, x {x}: {WorldMap.HeightAt(x, WorldMap.MaxZ - 10f)}");
        }
        for (float z = WorldMap.MinZ; z <= WorldMap.MaxZ; z += 500f)
        {
            Assert.True(WorldMap.IsSea(WorldMap.MinX + 10f, z), $"land at the western edge, z {z}");
            Assert.True(WorldMap.IsSea(WorldMap.MaxX - 10f, z), $"land at the eastern edge, z {z}");
        }
        int land = 0, hills = 0, samples = 0;
        for (float x = WorldMap.MinX; x <= WorldMap.MaxX; x += 250f)
            for (float z = WorldMap.MinZ; z <= WorldMap.MaxZ; z += 250f)
            {
                float h = WorldMap.HeightAt(x, z);
                Assert.True(h >= WorldMap.SeaLevel && float.IsFinite(h));
                samples++;
                if (h > 0.01f) land++;
                if (h > 60f) hills++;
            }
        output.WriteLine($"land {100f * land / samples:0}%, hills over 60 m {100f * hills / samples:0.0}%");
        Assert.True(land > samples / 3, "the map is mostly islands, not open sea");
        Assert.True(hills > 0, "there are hills");
    }

    [Fact]
    public void The_world_is_made_once_and_a_second_scene_load_only_places_it()
    {
        var host = new GameHost(new GameHostOptions { ResetStatics = GameStatics.ResetAll });
        WorldPreviewScene.Register(host);
        var first = Stopwatch.StartNew();
        host.Boot(WorldPreviewScene.Name);
        first.Stop();
        int generations = WorldMap.Generations;
        var terrain = host.Find(WorldMap.RootName + "/" + WorldMap.TerrainName)!.GetComponent<TerrainCollider>()!;
        Assert.Equal(WorldMap.MaxX - WorldMap.MinX, terrain.Size.X, 1);
        Assert.Equal(WorldMap.MaxZ - WorldMap.MinZ, terrain.Size.Y, 1);

        var second = Stopwatch.StartNew();
        host.World.Scenes.LoadScene(WorldPreviewScene.AirborneName);
        host.RunFrame();
        second.Stop();
        output.WriteLine($"first load {first.ElapsedMilliseconds} ms, second {second.ElapsedMilliseconds} ms");
        Assert.Equal(1, WorldMap.Generations);
        Assert.Equal(WorldPreviewScene.AirborneName, host.World.Scenes.Active.Name);
        // The new scene's terrain is a new collider on the same surface.
        var again = host.Find(WorldMap.RootName + "/" + WorldMap.TerrainName)!.GetComponent<TerrainCollider>()!;
        Assert.NotSame(terrain, again);
        var r = WorldMap.Airports[0].Runway;
        Assert.Equal(r.Elevation, again.SampleHeight(r.Centre.X, r.Centre.Z), 2);
    }

    [Fact]
    public void An_aircraft_rests_on_the_preview_runway_and_the_airborne_preview_flies()
    {
        var host = new GameHost(new GameHostOptions { ResetStatics = GameStatics.ResetAll });
        WorldPreviewScene.Register(host);
        host.Boot(WorldPreviewScene.Name);
        host.RunSeconds(5f);
        var example = host.Find("Example")!;
        var r = WorldMap.Airport(WorldPreviewScene.AirportName)!.Runway;
        Assert.True(r.Contains(example.Transform.Position));
        Assert.False(Quillby.Game.Progress.MainController.GameOverMission);
        Assert.True(example.GetComponent<Rigidbody>()!.Velocity.Length() < 0.2f);

        host.World.Scenes.LoadScene(WorldPreviewScene.AirborneName);
        host.RunSeconds(10f);
        var flying = host.Find("Example")!;
        float height = flying.Transform.Position.Y - WorldMap.HeightAt(flying.Transform.Position.X, flying.Transform.Position.Z);
        output.WriteLine($"after 10 s the airborne preview is {height:0} m up at {flying.Transform.Position}");
        Assert.False(Quillby.Game.Progress.MainController.GameOverMission);
        Assert.InRange(height, 60f, 600f);
    }

    [Fact]
    public void Snow_lies_on_roofs_not_walls_and_comes_off_again_once_the_window_holds_the_shapes_alone()
    {
        var host = new GameHost(new GameHostOptions { ResetStatics = GameStatics.ResetAll });
        WorldPreviewScene.Register(host);
        host.Boot(WorldPreviewScene.Name);
        Assert.False(WorldMap.Snowy);
        var scenery = host.Find(WorldMap.RootName + "/Scenery")!.Transform;
        Quillby.Platform.Rendering.MeshData? tile = null;
        int roof = -1, wall = -1;
        for (int i = 0; i < scenery.ChildCount && tile == null; i++)
        {
            var m = scenery.GetChild(i).GameObject.GetComponent<Quillby.Platform.Rendering.MeshRenderer>()!.Mesh!;
            if (!m.Name.Contains("Solid") || m.Released) continue;
            int r = -1, w = -1;
            for (int v = 0; v < m.Normals.Count && (r < 0 || w < 0); v++)
            {
                var c = m.Colors[v];
                if (r < 0 && m.Normals[v].Y > 0.95f && c.R + c.G + c.B < 500) r = v;
                if (w < 0 && MathF.Abs(m.Normals[v].Y) < 0.05f) w = v;
            }
            if (r >= 0 && w >= 0) (tile, roof, wall) = (m, r, w);
        }
        Assert.NotNull(tile);
        // Only drawn, and its colours wanted again for the snow: the window keeps the shapes alone.
        Assert.True(tile.DrawOnly && tile.KeepsColors);
        var bare = tile.Colors.ToArray();
        int version = tile.Version, colours = tile.ColorVersion;
        tile.ReleaseGeometry();
        Assert.Equal(0, tile.Normals.Count);
        Assert.Equal(bare, tile.Colors.ToArray());

        WorldMap.SetSnow(true);
        try
        {
            // The colours alone went again; the shape the window holds is still the one it has.
            Assert.Equal(version, tile.Version);
            Assert.True(tile.ColorVersion > colours);
            static int Light(Quillby.Platform.Rendering.Color c) => c.R + c.G + c.B;
            Assert.True(Light(tile.Colors[roof]) > Light(bare[roof]) + 60, $"roof {bare[roof]} -> {tile.Colors[roof]}");
            Assert.Equal(bare[wall], tile.Colors[wall]);
        }
        finally
        {
            WorldMap.SetSnow(false);
        }
        Assert.Equal(bare, tile.Colors.ToArray());
    }
}
