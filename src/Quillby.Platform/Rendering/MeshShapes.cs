using System.Numerics;

namespace Quillby.Platform.Rendering;

/// <summary>
/// Low-poly shapes built in code, flat-shaded (each face has its own vertices). Every shape is
/// appended to a mesh so a model can be assembled from several shapes into one mesh.
/// </summary>
public static class MeshShapes
{
    /// <summary>An axis-aligned box of the given size centred on a point.</summary>
    public static MeshData Box(MeshData mesh, Vector3 centre, Vector3 size, Color color)
    {
        var h = size * 0.5f;
        Span<Vector3> c = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
            c[i] = centre + new Vector3((i & 1) != 0 ? h.X : -h.X, (i & 2) != 0 ? h.Y : -h.Y, (i & 4) != 0 ? h.Z : -h.Z);
        // Each quad's corners run so that cross(b - a, c - a) points out of the box.
        mesh.AddQuad(c[0], c[2], c[3], c[1], color); // -z
        mesh.AddQuad(c[4], c[5], c[7], c[6], color); // +z
        mesh.AddQuad(c[0], c[4], c[6], c[2], color); // -x
        mesh.AddQuad(c[1], c[3], c[7], c[5], color); // +x
        mesh.AddQuad(c[2], c[6], c[7], c[3], color); // +y
        mesh.AddQuad(c[0], c[1], c[5], c[4], color); // -y
        return mesh;
    }

    /// <summary>A box turned and placed by a matrix (its corners are transformed).</summary>
    public static MeshData Box(MeshData mesh, Matrix4x4 transform, Vector3 size, Color color)
    {
        var part = Box(new MeshData(), Vector3.Zero, size, color);
        mesh.Append(part, transform);
        return mesh;
    }

    /// <summary>A UV sphere; inward spheres face their centre (sky domes).</summary>
    public static MeshData Sphere(MeshData mesh, Vector3 centre, float radius, int segments, int rings, Color color, bool inward = false)
    {
        segments = Math.Max(3, segments); rings = Math.Max(2, rings);
        for (int r = 0; r < rings; r++)
        {
            float t0 = MathF.PI * r / rings, t1 = MathF.PI * (r + 1) / rings;
            for (int s = 0; s < segments; s++)
            {
                float p0 = MathF.Tau * s / segments, p1 = MathF.Tau * (s + 1) / segments;
                var a = centre + radius * Dir(t0, p0);
                var b = centre + radius * Dir(t0, p1);
                var c = centre + radius * Dir(t1, p1);
                var d = centre + radius * Dir(t1, p0);
                if (inward) { if (r > 0) mesh.AddTriangle(a, c, b, color); if (r < rings - 1) mesh.AddTriangle(a, d, c, color); }
                else { if (r > 0) mesh.AddTriangle(a, b, c, color); if (r < rings - 1) mesh.AddTriangle(a, c, d, color); }
            }
        }
        return mesh;
    }

    /// <summary>A cylinder or cone along +z from z0 to z1 (radii r0, r1), with optional end caps.</summary>
    public static MeshData Tube(MeshData mesh, float z0, float r0, float z1, float r1, int segments, Color color, bool caps = true, float squashY = 1f)
    {
        segments = Math.Max(3, segments);
        for (int s = 0; s < segments; s++)
        {
            float a0 = MathF.Tau * s / segments, a1 = MathF.Tau * (s + 1) / segments;
            var d0 = new Vector3(MathF.Cos(a0), MathF.Sin(a0) * squashY, 0f);
            var d1 = new Vector3(MathF.Cos(a1), MathF.Sin(a1) * squashY, 0f);
            var p00 = d0 * r0 + new Vector3(0, 0, z0);
            var p01 = d1 * r0 + new Vector3(0, 0, z0);
            var p10 = d0 * r1 + new Vector3(0, 0, z1);
            var p11 = d1 * r1 + new Vector3(0, 0, z1);
            if (r0 > 0f || r1 > 0f)
            {
                if (r0 > 0f) mesh.AddTriangle(p00, p01, p10, color);
                if (r1 > 0f) mesh.AddTriangle(p01, p11, p10, color);
            }
            if (caps && r0 > 0f) mesh.AddTriangle(new Vector3(0, 0, z0), p01, p00, color);
            if (caps && r1 > 0f) mesh.AddTriangle(new Vector3(0, 0, z1), p10, p11, color);
        }
        return mesh;
    }

    /// <summary>A flat slab with a tapered planform (wings, tails): root chord at x0, tip chord at x1, along x.</summary>
    public static MeshData Panel(MeshData mesh, Vector3 root, float rootChord, Vector3 tip, float tipChord, float thickness, Color color)
    {
        float h = thickness * 0.5f;
        var up = new Vector3(0, h, 0);
        var rl = root + new Vector3(0, 0, rootChord * 0.5f); var rt = root - new Vector3(0, 0, rootChord * 0.5f);
        var tl = tip + new Vector3(0, 0, tipChord * 0.5f); var tt = tip - new Vector3(0, 0, tipChord * 0.5f);
        // Top and bottom faces, oriented whichever side the tip lies on.
        bool right = tip.X >= root.X;
        if (right) { mesh.AddQuad(rl + up, tl + up, tt + up, rt + up, color); mesh.AddQuad(rl - up, rt - up, tt - up, tl - up, color); }
        else { mesh.AddQuad(rl + up, rt + up, tt + up, tl + up, color); mesh.AddQuad(rl - up, tl - up, tt - up, rt - up, color); }
        // Leading edge, trailing edge and tip.
        if (right)
        {
            mesh.AddQuad(rl - up, tl - up, tl + up, rl + up, color);
            mesh.AddQuad(rt - up, rt + up, tt + up, tt - up, color);
            mesh.AddQuad(tl - up, tt - up, tt + up, tl + up, color);
        }
        else
        {
            mesh.AddQuad(rl - up, rl + up, tl + up, tl - up, color);
            mesh.AddQuad(rt - up, tt - up, tt + up, rt + up, color);
            mesh.AddQuad(tl - up, tl + up, tt + up, tt - up, color);
        }
        return mesh;
    }

    private static Vector3 Dir(float theta, float phi) =>
        new(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
}
