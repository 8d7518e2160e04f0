using System.Numerics;
using Quillby.Platform.Rendering;

namespace Quillby.Game.Tests.Content;

/// <summary>Checks for ground meshes laid flat from axis-aligned rectangles: they must tile their bounds once and meet corner to corner.</summary>
internal static class FlatMeshChecks
{
    /// <summary>Every triangle faces up and together they add up to the bounding rectangle's area: with both, none overlaps and no hole is left.</summary>
    public static void AssertFacesUpAndCoversItsBoundsOnce(MeshData mesh, double tolerance)
    {
        float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue;
        foreach (var p in mesh.Positions)
        {
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X); minZ = MathF.Min(minZ, p.Z); maxZ = MathF.Max(maxZ, p.Z);
        }
        double area = 0;
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            var (a, b, c) = Tri(mesh, t);
            var n = Vector3.Cross(b - a, c - a);
            Assert.True(n.Y > 0f, $"triangle {t} faces down or is degenerate");
            area += n.Y * 0.5;
        }
        double expected = (double)(maxX - minX) * (maxZ - minZ);
        Assert.InRange(area, expected * (1 - tolerance), expected * (1 + tolerance));
    }

    /// <summary>No vertex lies strictly inside an axis-aligned edge of another triangle (a T-junction); returns how many edges were checked.</summary>
    public static int AssertNoTJunctions(MeshData mesh)
    {
        // Vertices by the line they lie on; a T-junction is a vertex strictly inside an edge on its line.
        var onX = new Dictionary<float, List<float>>();
        var onZ = new Dictionary<float, List<float>>();
        foreach (var p in mesh.Positions)
        {
            Add(onX, p.X, p.Z);
            Add(onZ, p.Z, p.X);
        }
        foreach (var l in onX.Values) l.Sort();
        foreach (var l in onZ.Values) l.Sort();
        int edges = 0;
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            var (a, b, c) = Tri(mesh, t);
            foreach (var (p, q) in new[] { (a, b), (b, c), (c, a) })
            {
                if (p.X == q.X) { NoneBetween(onX[p.X], p.Z, q.Z, t); edges++; }
                else if (p.Z == q.Z) { NoneBetween(onZ[p.Z], p.X, q.X, t); edges++; }
            }
        }
        return edges;

        static void Add(Dictionary<float, List<float>> d, float key, float v)
        {
            if (!d.TryGetValue(key, out var l)) d[key] = l = new List<float>();
            l.Add(v);
        }
    }

    private static void NoneBetween(List<float> sorted, float a, float b, int t)
    {
        float lo = MathF.Min(a, b), hi = MathF.Max(a, b);
        int i = sorted.BinarySearch(lo);
        if (i < 0) i = ~i;
        while (i < sorted.Count && sorted[i] <= lo) i++;
        Assert.False(i < sorted.Count && sorted[i] < hi, $"triangle {t}: a vertex at {(i < sorted.Count ? sorted[i] : 0)} lies inside its edge {lo}..{hi}");
    }

    public static (Vector3, Vector3, Vector3) Tri(MeshData m, int t) =>
        (m.Positions[m.Indices[t * 3]], m.Positions[m.Indices[t * 3 + 1]], m.Positions[m.Indices[t * 3 + 2]]);
}
