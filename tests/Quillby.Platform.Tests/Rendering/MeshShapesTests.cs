using System.Numerics;
using Quillby.Platform.Rendering;

namespace Quillby.Platform.Tests.Rendering;

public class MeshShapesTests
{
    /// <summary>Every triangle's front (cross(b − a, c − a)) faces away from a point inside the shape.</summary>
    private static void AssertFacesOutward(MeshData m, Func<Vector3, Vector3> inside)
    {
        Assert.True(m.TriangleCount > 0);
        for (int t = 0; t < m.Indices.Count; t += 3)
        {
            var a = m.Positions[m.Indices[t]]; var b = m.Positions[m.Indices[t + 1]]; var c = m.Positions[m.Indices[t + 2]];
            var n = Vector3.Cross(b - a, c - a);
            if (n.LengthSquared() < 1e-10f) continue;
            var centre = (a + b + c) / 3f;
            Assert.True(Vector3.Dot(n, centre - inside(centre)) > 0, $"triangle {t / 3} faces inward");
            Assert.True(Vector3.Dot(Vector3.Normalize(n), m.Normals[m.Indices[t]]) > 0.99f, "stored normal matches the winding");
        }
    }

    [Fact]
    public void Box_faces_point_out() =>
        AssertFacesOutward(MeshShapes.Box(new MeshData(), new Vector3(1, 2, 3), new Vector3(2, 4, 6), Color.White), _ => new Vector3(1, 2, 3));

    [Fact]
    public void Sphere_faces_point_out_and_inward_spheres_face_their_centre()
    {
        AssertFacesOutward(MeshShapes.Sphere(new MeshData(), Vector3.Zero, 3f, 12, 8, Color.White), _ => Vector3.Zero);
        var dome = MeshShapes.Sphere(new MeshData(), Vector3.Zero, 3f, 12, 8, Color.White, inward: true);
        AssertFacesOutward(dome, p => p * 2f); // "inside" of an inward sphere is beyond its surface
    }

    [Fact]
    public void Tube_and_cone_faces_point_out() =>
        AssertFacesOutward(MeshShapes.Tube(new MeshData(), -2f, 1f, 3f, 0.4f, 9, Color.White), p => new Vector3(0, 0, Math.Clamp(p.Z, -1.9f, 2.9f)));

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void Wing_panels_face_out_on_either_side(float side)
    {
        var root = new Vector3(0.5f * side, 0, 0);
        var tip = new Vector3(5f * side, 0.3f, -0.2f);
        var m = MeshShapes.Panel(new MeshData(), root, 2f, tip, 1f, 0.2f, Color.White);
        AssertFacesOutward(m, p =>
        {
            float t = Math.Clamp((p.X - root.X) / (tip.X - root.X), 0.02f, 0.98f);
            return Vector3.Lerp(root, tip, t);
        });
    }

    [Fact]
    public void Shapes_append_into_one_mesh_with_their_transform()
    {
        var m = MeshShapes.Box(new MeshData(), Vector3.Zero, Vector3.One, Color.White);
        MeshShapes.Box(m, Matrix4x4.CreateTranslation(10, 0, 0), Vector3.One, new Color(1, 2, 3));
        Assert.Equal(24, m.TriangleCount);
        Assert.Equal(10.5f, m.Positions.Max(p => p.X), 4);
        Assert.Equal(new Color(1, 2, 3), m.Colors[^1]);
    }
}
