using System.Numerics;
using Quillby.Game.Content;
using Quillby.Game.Content.Map;
using Quillby.Platform.Hosting;
using Quillby.Platform.Rendering;

namespace Quillby.Game.Tests.Content.World;

/// <summary>The scenery's far versions: lighter, the same things in the same places, in the same season.</summary>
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

    [Fact]
    public void The_far_versions_are_lighter_and_hold_the_same_things_in_the_same_places()
    {
        var tiles = SceneryTiles();
        int near = 0, far = 0;
        foreach (var r in tiles)
        {
            if (r.FarMesh == null)
            {
                // A tile of only boats has nothing to leave out: it is its own far version.
                near += r.Mesh!.DrawnTriangles; far += r.Mesh!.DrawnTriangles;
                continue;
            }
            Assert.Equal(WorldMap.FarSceneryDistance, r.FarDistance);
            // Closer than that the tile's own small pieces (runway lights, paint) still hold a pixel.
            Assert.True(r.FarDistance < r.DrawDistance);
            var m = r.Mesh!; var f = r.FarMesh!;
            Assert.True(f.DrawnTriangles < m.DrawnTriangles, $"{m.Name}: far {f.DrawnTriangles} triangles, near {m.DrawnTriangles}");
            near += m.DrawnTriangles; far += f.DrawnTriangles;
            // Nothing appears that the near tile does not hold (a crown of fewer facets may reach
            // a little farther out), and its tallest things stay as tall.
            var (a0, a1) = Bounds(m);
            var (b0, b1) = Bounds(f);
            Assert.True(Vector3.Max(Vector3.Max(b1 - a1, a0 - b0), Vector3.Zero).Length() < 8f, $"{m.Name}: near {a0}–{a1}, far {b0}–{b1}");
            Assert.True(a1.Y - b1.Y < 1f, $"{m.Name}: tallest near {a1.Y:0.0} m, far {b1.Y:0.0} m");
        }
        Assert.True(far < near * 0.75f, $"far versions hold {far} triangles against {near}");
    }

    [Fact]
    public void Snow_lies_on_the_far_versions_as_on_the_near_ones_and_goes_from_both()
    {
        WorldMap.SetSnow(false);
        var tiles = SceneryTiles();
        // The blue of what faces the sky: a snowy top is white, a bare one a roof's or a leaf's colour.
        static float Whiteness(MeshData m)
        {
            float sum = 0f; int n = 0;
            for (int v = 0; v < m.Colors.Count; v++)
                if (m.Normals[v].Y > 0.75f) { sum += m.Colors[v].B; n++; }
            return n == 0 ? 255f : sum / n;
        }
        tiles.RemoveAll(r => r.FarMesh == null);
        var bare = tiles.Select(r => r.FarMesh!.Colors.ToArray()).ToList();
        try
        {
            WorldMap.SetSnow(true);
            foreach (var r in tiles)
            {
                if (r.Material!.OnGround) continue; // the paving's runways and roads stay clear
                    float near = Whiteness(r.Mesh!), far = Whiteness(r.FarMesh!);
                Assert.True(near > 215f && far > 215f, $"{r.Mesh!.Name}: tops near {near:0}, far {far:0} (blue of 255)");
            }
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
