using System.Numerics;
using Quillby.Game.Content.Map;
using Quillby.Platform.Rendering;

namespace Quillby.Game.Tests.Content.World;

/// <summary>The airfields' paving and paint, cut in the runway's own frame so that its edges run along the axes.</summary>
public sealed class AirfieldPavingTests
{
    public static IEnumerable<object[]> Airfields =>
        WorldLayout.Airports.Select(s => new object[] { s.Name });

    private static MeshData Paving(string name)
    {
        var s = WorldLayout.Airports.First(a => a.Name == name);
        var airport = new Airport(s.Name, new Runway(new Vector3(s.X, WorldLayout.AirfieldElevation, s.Z), s.Heading, s.Length, 45f), s.TaxiwaySide);
        var mesh = new MeshData();
        Quillby.Game.Content.Map.Airfields.Paving(airport).Emit(mesh, Vector3.Zero, Vector3.UnitX, Vector3.UnitZ);
        return mesh;
    }

    [Theory]
    [MemberData(nameof(Airfields))]
    public void Every_triangle_faces_up_and_none_overlaps(string name)
    {
        var mesh = Paving(name);
        double area = 0;
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            var (a, b, c) = Tri(mesh, t);
            var n = Vector3.Cross(b - a, c - a);
            Assert.True(n.Y > 0f, $"triangle {t} faces down or is degenerate");
            area += n.Y * 0.5;
        }
        // The grass pad holds everything else: facing up and adding up to its area, nothing overlaps.
        float minX = mesh.Positions.Min(p => p.X), maxX = mesh.Positions.Max(p => p.X);
        float minZ = mesh.Positions.Min(p => p.Z), maxZ = mesh.Positions.Max(p => p.Z);
        double pad = (double)(maxX - minX) * (maxZ - minZ);
        Assert.InRange(area, pad * (1 - 1e-4), pad * (1 + 1e-4));
    }

    [Theory]
    [MemberData(nameof(Airfields))]
    public void Pieces_meet_corner_to_corner_with_no_vertex_inside_another_edge(string name)
    {
        var mesh = Paving(name);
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
        Assert.True(edges > 1000, $"only {edges} edges checked");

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

    private static (Vector3, Vector3, Vector3) Tri(MeshData m, int t) =>
        (m.Positions[m.Indices[t * 3]], m.Positions[m.Indices[t * 3 + 1]], m.Positions[m.Indices[t * 3 + 2]]);
}
