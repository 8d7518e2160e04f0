/*
 * Checks that flat rectangles laid over one another become one mesh that covers the field once,
 * meets corner to corner and shows the last rectangle's colour at each point. The geometry tests
 * take their mesh from Build, either a small hand-made patchwork or the practice field's own, and
 * pass it to FlatMeshChecks. The colour test uses the small one only, because its expected colours
 * follow from the order of the rectangles in Small.
 */
using System.Numerics;
using Quillby.Game.Content;
using Quillby.Platform.Rendering;
using Quillby.Platform.Scene;
using Xunit.Abstractions;

namespace Quillby.Game.Tests.Content;

[Collection("Runtime")]
public sealed class FlatPatchworkTests(ITestOutputHelper output)
{
    private static readonly Color Grass = new(96, 150, 72), Asphalt = new(70, 72, 76), Paint = new(240, 240, 240);

    /// <summary>A field with a runway across two fields and a dash and a bar on the runway, one touching its edge.</summary>
    private static FlatPatchwork Small() => new FlatPatchwork()
        .Add(-100, -100, 0, 100, Grass).Add(0, -100, 100, 100, new Color(82, 132, 64))
        .Add(-10, -60, 10, 60, Asphalt)
        .Add(-1, -20, 1, 0, Paint)
        .Add(4, -60, 8, -50, Paint);

    public static IEnumerable<object[]> Fields => new[] { new object[] { "small" }, new object[] { "test field" } };

    private static MeshData Build(string which)
    {
        if (which == "small") return Small().Build("small");
        var host = TestFlightSceneTests.Boot(0);
        return host.Find(TestFlightScene.FieldName)!.GetComponent<MeshRenderer>()!.Mesh!;
    }

    [Theory]
    [MemberData(nameof(Fields))]
    public void Nothing_overlaps_every_triangle_faces_up_and_the_pieces_cover_the_field_once(string which)
    {
        var mesh = Build(which);
        output.WriteLine($"{which}: {mesh.VertexCount} vertices, {mesh.TriangleCount} triangles");
        // The area check measures the mesh as seen from above, so a vertex off the plane would
        // slip through it; the heights are compared exactly here first.
        foreach (var p in mesh.Positions) Assert.Equal(mesh.Positions[0].Y, p.Y);
        FlatMeshChecks.AssertFacesUpAndCoversItsBoundsOnce(mesh, 1e-5);
    }

    [Theory]
    [MemberData(nameof(Fields))]
    public void No_vertex_lies_inside_another_triangles_edge(string which)
    {
        // A count of zero would mean that no axis-aligned edge was examined and the check had
        // passed on nothing.
        Assert.True(FlatMeshChecks.AssertNoTJunctions(Build(which)) > 0);
    }

    [Theory]
    [InlineData(-50f, 0f, 96, 150, 72)]
    [InlineData(50f, 80f, 82, 132, 64)]
    [InlineData(-5f, 30f, 70, 72, 76)]
    [InlineData(0.5f, -10f, 240, 240, 240)]
    [InlineData(5f, -57f, 240, 240, 240)]
    [InlineData(6f, -45f, 70, 72, 76)]
    public void The_last_rectangle_over_a_point_gives_its_colour(float x, float z, byte r, byte g, byte b)
    {
        var mesh = Small().Build("small");
        var p = new Vector3(x, 0f, z);
        var found = new List<Color>();
        // Collecting a colour from each triangle over the point catches both a gap (none) and an
        // overlap (two). At (0.5, -10) field, asphalt and paint are stacked, and only the paint's
        // 240, 240, 240 may come out.
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            var (a, bb, c) = FlatMeshChecks.Tri(mesh, t);
            if (Inside(p, a, bb, c)) found.Add(mesh.Colors[mesh.Indices[t * 3]]);
        }
        Assert.Equal(new[] { new Color(r, g, b) }, found);
    }

    private static bool Inside(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        static float Side(Vector3 p, Vector3 a, Vector3 b) => (b.X - a.X) * (p.Z - a.Z) - (b.Z - a.Z) * (p.X - a.X);
        float d1 = Side(p, a, b), d2 = Side(p, b, c), d3 = Side(p, c, a);
        // Either winding counts, but a point on an edge gives a zero and is outside, so test
        // points must stay off the cut lines.
        return (d1 > 0 && d2 > 0 && d3 > 0) || (d1 < 0 && d2 < 0 && d3 < 0);
    }
}
