using System.Numerics;
using Quillby.Platform.Rendering;

namespace Quillby.Game.Content.Map;

/// <summary>
/// Flat-shaded pieces for the scenery, sharing vertices within a face (a quad costs four), each
/// face oriented by a direction it must face rather than by careful corner order.
/// </summary>
internal static class Geo
{
    public static void Tri(MeshData m, Vector3 a, Vector3 b, Vector3 c, Color col, Vector3 outward)
    {
        var n = Vector3.Cross(b - a, c - a);
        float len2 = n.LengthSquared();
        if (len2 < 1e-10f) return;
        n /= MathF.Sqrt(len2);
        if (Vector3.Dot(n, outward) < 0f) { (b, c) = (c, b); n = -n; }
        int i = m.AddVertex(a, n, col);
        m.AddVertex(b, n, col);
        m.AddVertex(c, n, col);
        m.Indices.Add(i); m.Indices.Add(i + 1); m.Indices.Add(i + 2);
    }

    /// <summary>A planar quad a-b-c-d (in turning order) facing <paramref name="outward"/>.</summary>
    public static void Quad(MeshData m, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color col, Vector3 outward)
    {
        var n = Vector3.Cross(b - a, c - a);
        float len2 = n.LengthSquared();
        if (len2 < 1e-10f) return;
        n /= MathF.Sqrt(len2);
        bool flip = Vector3.Dot(n, outward) < 0f;
        if (flip) n = -n;
        int i = m.AddVertex(a, n, col);
        m.AddVertex(b, n, col);
        m.AddVertex(c, n, col);
        m.AddVertex(d, n, col);
        if (flip) { m.Indices.Add(i); m.Indices.Add(i + 2); m.Indices.Add(i + 1); m.Indices.Add(i); m.Indices.Add(i + 3); m.Indices.Add(i + 2); }
        else { m.Indices.Add(i); m.Indices.Add(i + 1); m.Indices.Add(i + 2); m.Indices.Add(i); m.Indices.Add(i + 2); m.Indices.Add(i + 3); }
    }

    /// <summary>A level rectangle at height y facing up.</summary>
    public static void Level(MeshData m, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color col) => Quad(m, a, b, c, d, col, Vector3.UnitY);

    /// <summary>
    /// A box on the ground: footprint centred on (x, z), turned by yaw degrees, from <paramref name="y0"/>
    /// to <paramref name="y1"/>. The bottom is left open (never seen).
    /// </summary>
    public static void Block(MeshData m, float x, float z, float yaw, float width, float depth, float y0, float y1, Color wall, Color top)
    {
        Footprint(x, z, yaw, width, depth, out var p0, out var p1, out var p2, out var p3);
        Walls(m, p0, p1, p2, p3, y0, y1, wall);
        Level(m, At(p0, y1), At(p1, y1), At(p2, y1), At(p3, y1), top);
    }

    /// <summary>A house: walls, then a gabled roof whose ridge runs along the longer side.</summary>
    public static void House(MeshData m, float x, float z, float yaw, float width, float depth, float y0, float eaves, float ridge, Color wall, Color roof)
    {
        if (depth > width) { (width, depth) = (depth, width); yaw += 90f; }
        Footprint(x, z, yaw, width, depth, out var p0, out var p1, out var p2, out var p3);
        Walls(m, p0, p1, p2, p3, y0, eaves, wall);
        // p0-p1 and p3-p2 are the long sides; the ridge runs between the middles of the short ones.
        var r0 = At((p0 + p3) * 0.5f, ridge);
        var r1 = At((p1 + p2) * 0.5f, ridge);
        var centre = At((p0 + p2) * 0.5f, eaves);
        Quad(m, At(p0, eaves), At(p1, eaves), r1, r0, roof, Mid(At(p0, eaves), At(p1, eaves)) - centre + Vector3.UnitY);
        Quad(m, At(p3, eaves), At(p2, eaves), r1, r0, roof, Mid(At(p3, eaves), At(p2, eaves)) - centre + Vector3.UnitY);
        Tri(m, At(p0, eaves), At(p3, eaves), r0, wall, r0 - centre with { Y = 0f });
        Tri(m, At(p1, eaves), At(p2, eaves), r1, wall, r1 - centre with { Y = 0f });
    }

    /// <summary>A hangar: walls, a barrel roof of a few facets, the door side darker.</summary>
    public static void Hangar(MeshData m, float x, float z, float yaw, float width, float depth, float y0, float walls, float crown, Color wall, Color roof, Color door, Vector3 doorFacing)
    {
        Footprint(x, z, yaw, width, depth, out var p0, out var p1, out var p2, out var p3);
        var centre = new Vector3(x, walls, z);
        Span<Vector3> c = stackalloc Vector3[] { p0, p1, p2, p3 };
        for (int i = 0; i < 4; i++)
        {
            var a = c[i]; var b = c[(i + 1) & 3];
            var outward = Mid(a, b) - new Vector3(x, 0f, z);
            var col = Vector3.Dot(Vector3.Normalize(outward), doorFacing) > 0.7f ? door : wall;
            Quad(m, At(a, y0), At(b, y0), At(b, walls), At(a, walls), col, outward);
        }
        // The arch spans p0→p3 (across) and runs along p0→p1.
        const int facets = 4;
        Span<Vector3> arcA = stackalloc Vector3[facets + 1];
        Span<Vector3> arcB = stackalloc Vector3[facets + 1];
        for (int k = 0; k <= facets; k++)
        {
            float t = k / (float)facets, lift = MathF.Sin(t * MathF.PI) * (crown - walls);
            arcA[k] = At(Vector3.Lerp(p0, p3, t), walls + lift);
            arcB[k] = At(Vector3.Lerp(p1, p2, t), walls + lift);
        }
        var axisMid = new Vector3(x, walls, z);
        for (int k = 0; k < facets; k++)
        {
            var outward = Mid(arcA[k], arcA[k + 1]) - At((p0 + p1 + p2 + p3) * 0.25f, walls - (crown - walls));
            Quad(m, arcA[k], arcA[k + 1], arcB[k + 1], arcB[k], roof, outward);
            var end0 = At((p0 + p3) * 0.5f, walls);
            var end1 = At((p1 + p2) * 0.5f, walls);
            Tri(m, end0, arcA[k], arcA[k + 1], wall, end0 - axisMid);
            Tri(m, end1, arcB[k], arcB[k + 1], wall, end1 - axisMid);
        }
        _ = centre;
    }

    /// <summary>An upright prism of a few sides (tanks, silos, masts) with a flat or pointed top.</summary>
    public static void Column(MeshData m, float x, float z, float radius, float y0, float y1, int sides, Color side, Color top, float point = 0f)
    {
        var axis = new Vector3(x, 0f, z);
        var apex = new Vector3(x, y1 + point, z);
        for (int s = 0; s < sides; s++)
        {
            float a0 = MathF.Tau * s / sides, a1 = MathF.Tau * (s + 1) / sides;
            var d0 = new Vector3(MathF.Cos(a0), 0f, MathF.Sin(a0)) * radius;
            var d1 = new Vector3(MathF.Cos(a1), 0f, MathF.Sin(a1)) * radius;
            var outward = (d0 + d1) * 0.5f;
            Quad(m, axis + d0 + Vector3.UnitY * y0, axis + d1 + Vector3.UnitY * y0, axis + d1 + Vector3.UnitY * y1, axis + d0 + Vector3.UnitY * y1, side, outward);
            if (point > 0f) Tri(m, axis + d0 + Vector3.UnitY * y1, axis + d1 + Vector3.UnitY * y1, apex, top, outward + Vector3.UnitY * radius);
            else Tri(m, axis + d0 + Vector3.UnitY * y1, axis + d1 + Vector3.UnitY * y1, apex, top, Vector3.UnitY);
        }
    }

    /// <summary>A conifer: a cone of five facets, no trunk or underside (forests are seen from above).</summary>
    public static void Conifer(MeshData m, float x, float y, float z, float radius, float height, Color col, float turn)
    {
        var apex = new Vector3(x, y + height, z);
        float baseY = y + height * 0.15f;
        for (int s = 0; s < 5; s++)
        {
            float a0 = turn + MathF.Tau * s / 5f, a1 = turn + MathF.Tau * (s + 1) / 5f;
            var p0 = new Vector3(x + MathF.Cos(a0) * radius, baseY, z + MathF.Sin(a0) * radius);
            var p1 = new Vector3(x + MathF.Cos(a1) * radius, baseY, z + MathF.Sin(a1) * radius);
            var outward = new Vector3(MathF.Cos((a0 + a1) * 0.5f), radius / height, MathF.Sin((a0 + a1) * 0.5f));
            Tri(m, p0, p1, apex, Shade(col, s == 0 ? 0.06f : s == 3 ? -0.06f : 0f), outward);
        }
    }

    /// <summary>A broadleaf tree: a crown of two four-sided pyramids, on a trunk when it stands alone.</summary>
    public static void Broadleaf(MeshData m, float x, float y, float z, float radius, float height, Color col, float turn, bool trunk)
    {
        float mid = y + height * 0.6f;
        var top = new Vector3(x, y + height, z);
        var low = new Vector3(x, y + height * 0.25f, z);
        for (int s = 0; s < 4; s++)
        {
            float a0 = turn + MathF.Tau * s / 4f, a1 = turn + MathF.Tau * (s + 1) / 4f;
            var p0 = new Vector3(x + MathF.Cos(a0) * radius, mid, z + MathF.Sin(a0) * radius);
            var p1 = new Vector3(x + MathF.Cos(a1) * radius, mid, z + MathF.Sin(a1) * radius);
            var side = new Vector3(MathF.Cos((a0 + a1) * 0.5f), 0f, MathF.Sin((a0 + a1) * 0.5f));
            Tri(m, p0, p1, top, Shade(col, 0.05f), side + Vector3.UnitY);
            Tri(m, p0, p1, low, Shade(col, -0.18f), side - Vector3.UnitY * 0.6f);
        }
        if (trunk) Trunk(m, x, y, z, radius, height);
    }

    /// <summary>A broadleaf's trunk: a three-sided post up to its crown.</summary>
    public static void Trunk(MeshData m, float x, float y, float z, float radius, float height)
    {
        float r = MathF.Max(0.25f, radius * 0.12f);
        var bark = new Color(96, 72, 52);
        for (int s = 0; s < 3; s++)
        {
            float a0 = MathF.Tau * s / 3f, a1 = MathF.Tau * (s + 1) / 3f;
            var d0 = new Vector3(MathF.Cos(a0) * r, 0f, MathF.Sin(a0) * r);
            var d1 = new Vector3(MathF.Cos(a1) * r, 0f, MathF.Sin(a1) * r);
            var b = new Vector3(x, y, z);
            var t = new Vector3(x, y + height * 0.3f, z);
            Quad(m, b + d0, b + d1, t + d1, t + d0, bark, d0 + d1);
        }
    }

    public static Color Shade(Color c, float amount)
    {
        float f = 1f + amount;
        return new Color((byte)Math.Clamp(c.R * f, 0f, 255f), (byte)Math.Clamp(c.G * f, 0f, 255f), (byte)Math.Clamp(c.B * f, 0f, 255f), c.A);
    }

    public static void Footprint(float x, float z, float yaw, float width, float depth, out Vector3 p0, out Vector3 p1, out Vector3 p2, out Vector3 p3)
    {
        float r = yaw * MathF.PI / 180f;
        var along = new Vector3(MathF.Sin(r), 0f, MathF.Cos(r)) * (width * 0.5f);
        var across = new Vector3(MathF.Cos(r), 0f, -MathF.Sin(r)) * (depth * 0.5f);
        var c = new Vector3(x, 0f, z);
        p0 = c - along - across; p1 = c + along - across; p2 = c + along + across; p3 = c - along + across;
    }

    private static void Walls(MeshData m, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float y0, float y1, Color wall)
    {
        var centre = (p0 + p1 + p2 + p3) * 0.25f;
        Side(m, p0, p1, y0, y1, wall, centre, 0f);
        Side(m, p1, p2, y0, y1, wall, centre, -0.08f);
        Side(m, p2, p3, y0, y1, wall, centre, 0f);
        Side(m, p3, p0, y0, y1, wall, centre, -0.08f);
    }

    private static void Side(MeshData m, Vector3 a, Vector3 b, float y0, float y1, Color wall, Vector3 centre, float shade) =>
        Quad(m, At(a, y0), At(b, y0), At(b, y1), At(a, y1), Shade(wall, shade), Mid(a, b) - centre);

    private static Vector3 At(Vector3 p, float y) => new(p.X, y, p.Z);
    private static Vector3 Mid(Vector3 a, Vector3 b) => (a + b) * 0.5f;
}
