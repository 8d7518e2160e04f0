using System.Numerics;
using Quillby.Platform.Rendering;

namespace Quillby.Platform.Tests.Rendering;

/// <summary>A mesh that is only drawn lets go of its vertices once the window has them on the GPU.</summary>
public sealed class MeshReleaseTests
{
    private static MeshData Box(bool drawOnly, bool keepsColors = false)
    {
        var m = MeshShapes.Box(new MeshData { Name = "box", DrawOnly = drawOnly, KeepsColors = keepsColors }, Vector3.Zero, Vector3.One, Color.White);
        m.MarkChanged();
        return m;
    }

    [Theory]
    [InlineData(true, false, true)]
    [InlineData(true, true, true)]
    [InlineData(false, false, false)]
    [InlineData(false, true, false)]
    public void Only_a_draw_only_mesh_lets_go_and_keeps_its_version_and_triangle_count(bool drawOnly, bool keepsColors, bool released)
    {
        var m = Box(drawOnly, keepsColors);
        int triangles = m.TriangleCount, version = m.Version, vertices = m.VertexCount;
        m.ReleaseGeometry();
        // Colours asked to stay do (snow re-colours them later); everything else goes.
        Assert.Equal(released && !keepsColors ? 0 : vertices, m.Colors.Count);
        Assert.Equal(released ? 0 : vertices, m.Normals.Count);
        Assert.Equal(released, m.Released);
        // Kept: the renderer must not take a released mesh for a changed one, and a later scene
        // built from the same shared mesh must still count its triangles.
        Assert.Equal(version, m.Version);
        Assert.Equal(triangles, m.DrawnTriangles);
        Assert.Equal(released ? 0 : triangles, m.TriangleCount);
        Assert.Equal(released, m.Positions.Capacity == 0 && m.Indices.Capacity == 0);
    }
}
