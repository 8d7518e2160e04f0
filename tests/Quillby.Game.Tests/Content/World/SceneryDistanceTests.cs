using System.Numerics;
using Quillby.Game.Content;
using Quillby.Game.Content.Map;
using Quillby.Platform.Hosting;
using Quillby.Platform.Rendering;

namespace Quillby.Game.Tests.Content.World;

/// <summary>What the scenery leaves out far away: the paving's far version, and the small pieces drawn only near.</summary>
[Collection("Runtime")]
public sealed class SceneryDistanceTests
{
    private static List<MeshRenderer> SceneryTiles()
    {
        var host = new GameHost(new GameHostOptions { ResetStatics = GameStatics.ResetAll });
        host.RegisterScene("World", w => WorldMap.Build(host.World));
        host.Boot("World");
        var root = host.Find(WorldMap.RootName + "/Scenery")!.Transform;
        var tiles = new List<MeshRenderer>();
        for (int i = 0; i < root.ChildCount; i++) tiles.Add(root.GetChild(i).GameObject.GetComponent<MeshRenderer>()!);
        return tiles;
    }

    private static (Vector3 Min, Vector3 Max) Bounds(MeshData m)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in m.Positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        return (min, max);
    }

    private static bool IsPaving(MeshRenderer r) => r.Material!.OnGround;

    [Fact]
    public void The_far_paving_is_lighter_and_lies_where_the_near_paving_lies()
    {
        int near = 0, far = 0, withFar = 0;
        foreach (var r in SceneryTiles())
        {
            if (r.FarMesh == null) continue;
            withFar++;
            Assert.True(IsPaving(r), $"{r.Mesh!.Name} has a far version");
            Assert.Equal(WorldMap.FarSceneryDistance, r.FarDistance);
            Assert.True(r.FarDistance < r.DrawDistance);
            var m = r.Mesh!; var f = r.FarMesh;
            Assert.True(f.DrawnTriangles < m.DrawnTriangles, $"{m.Name}: far {f.DrawnTriangles} triangles, near {m.DrawnTriangles}");
            near += m.DrawnTriangles; far += f.DrawnTriangles;
            // Nothing appears that the near tile does not hold, and it follows the same hills.
            var (a0, a1) = Bounds(m);
            var (b0, b1) = Bounds(f);
            Assert.True(Vector3.Max(Vector3.Max(b1 - a1, a0 - b0), Vector3.Zero).Length() < 2f, $"{m.Name}: near {a0}–{a1}, far {b0}–{b1}");
            Assert.True(a1.Y - b1.Y < 1f, $"{m.Name}: highest near {a1.Y:0.0} m, far {b1.Y:0.0} m");
        }
        Assert.True(withFar > 0);
        Assert.True(far < near * 0.5f, $"the far paving holds {far} triangles against {near}");
    }

    [Fact]
    public void Only_small_pieces_are_left_out_beyond_the_far_distance()
    {
        int details = 0;
        foreach (var r in SceneryTiles())
        {
            var m = r.Mesh!;
            if (r.DrawDistance > WorldMap.FarSceneryDistance) continue;
            details++;
            // Lamps, masts and trunks: a building or a crown among them would vanish in plain sight.
            for (int t = 0; t < m.Indices.Count; t += 3)
            {
                var a = m.Positions[m.Indices[t]]; var b = m.Positions[m.Indices[t + 1]]; var c = m.Positions[m.Indices[t + 2]];
                float area = Vector3.Cross(b - a, c - a).Length() * 0.5f;
                Assert.True(area < 10f, $"{m.Name}: a face of {area:0.0} m² is drawn only near");
            }
        }
        Assert.True(details > 0);
    }

    [Fact]
    public void Snow_lies_on_the_far_paving_as_on_the_near_and_goes_from_both()
    {
        WorldMap.SetSnow(false);
        var tiles = SceneryTiles().Where(r => r.FarMesh != null).ToList();
        // How many faces of grass (green over red and blue) the airfields' paving shows.
        static int Grass(MeshData m) => m.Colors.Count(c => c.G > c.R + 12 && c.G > c.B + 12);
        var bare = tiles.Select(r => r.FarMesh!.Colors.ToArray()).ToList();
        try
        {
            int grassNear = tiles.Sum(r => Grass(r.Mesh!)), grassFar = tiles.Sum(r => Grass(r.FarMesh!));
            Assert.True(grassNear > 0 && grassFar > 0);
            WorldMap.SetSnow(true);
            foreach (var r in tiles)
                Assert.True(Grass(r.FarMesh!) == 0 || Grass(r.Mesh!) > 0, $"{r.FarMesh!.Name} stays green under snow");
            Assert.Equal(0, tiles.Sum(r => Grass(r.FarMesh!)));
            WorldMap.SetSnow(false);
            for (int i = 0; i < tiles.Count; i++) Assert.Equal(bare[i], tiles[i].FarMesh!.Colors);
        }
        finally { WorldMap.SetSnow(false); }
    }

    [Fact]
    public void Each_building_stands_in_the_physics_once()
    {
        var host = new GameHost(new GameHostOptions { ResetStatics = GameStatics.ResetAll });
        host.RegisterScene("World", w => WorldMap.Build(host.World));
        host.Boot("World");
        var buildings = host.Find(WorldMap.RootName + "/Buildings")!.Transform;
        var seen = new HashSet<(int, int, int)>();
        for (int i = 0; i < buildings.ChildCount; i++)
        {
            var p = buildings.GetChild(i).Position;
            Assert.True(seen.Add(((int)MathF.Round(p.X * 10f), (int)MathF.Round(p.Y * 10f), (int)MathF.Round(p.Z * 10f))), $"two colliders at {p}");
        }
    }
}
