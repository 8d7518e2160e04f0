/*
 * Builds the paving of each airport in the layout as a flat mesh, without a game host, and runs
 * the shared checks for coverage and T-junctions on it.
 */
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
        // Emitted at the origin along the plain x and z axes, not turned to the runway's heading:
        // the T-junction check compares coordinates exactly and skips slanted edges, so a turned
        // mesh would go nearly unchecked.
        Quillby.Game.Content.Map.Airfields.Paving(airport).Emit(mesh, Vector3.Zero, Vector3.UnitX, Vector3.UnitZ);
        return mesh;
    }

    [Theory]
    [MemberData(nameof(Airfields))]
    public void Every_triangle_faces_up_and_none_overlaps(string name)
    {
        FlatMeshChecks.AssertFacesUpAndCoversItsBoundsOnce(Paving(name), 1e-4);
    }

    [Theory]
    [MemberData(nameof(Airfields))]
    public void Pieces_meet_corner_to_corner_with_no_vertex_inside_another_edge(string name)
    {
        int edges = FlatMeshChecks.AssertNoTJunctions(Paving(name));
        Assert.True(edges > 1000, $"only {edges} edges checked");
    }
}
