using System.Numerics;
using Quillby.Desktop.Rendering;
using Quillby.Platform.Physics;
using Quillby.Platform.Rendering;
using Quillby.Platform.Scene;

namespace Quillby.Desktop.Tests;

public class TerrainSurfaceTests
{
    [Fact]
    public void Drawn_terrain_lies_on_the_physics_heightfield_inside_every_cell()
    {
        const int n = 41;
        var field = new HeightField(n, n, 25f, Vector3.Zero);
        var heights = new float[n * n];
        var rng = new Random(3);
        for (int k = 0; k < heights.Length; k++) field.Heights[k] = heights[k] = (float)rng.NextDouble() * 30f;
        var world = new World();
        var go = new GameObject("ground", world);
        var collider = go.AddComponent<TerrainCollider>();
        collider.SetHeights(heights, n, n, 25f);
        var chunks = new TerrainChunks();
        chunks.Bind(field, 16);
        var m = chunks.Mesh(0, 0, 0);
        int checkedTriangles = 0;
        for (int t = 0; t < m.Indices.Count; t += 3)
        {
            var a = m.Positions[m.Indices[t]]; var b = m.Positions[m.Indices[t + 1]]; var c = m.Positions[m.Indices[t + 2]];
            var normal = Vector3.Cross(b - a, c - a);
            if (MathF.Abs(normal.Y) < 1e-3f * normal.Length()) continue; // skirts
            var centroid = (a + b + c) / 3f;
            Assert.True(MathF.Abs(collider.SampleHeight(centroid.X, centroid.Z) - centroid.Y) < 1e-3f, $"triangle at {centroid} is off the physics surface");
            checkedTriangles++;
        }
        Assert.True(checkedTriangles >= 2 * 16 * 16);
    }
}
