using System.Numerics;
using Quillby.Platform.Rendering;

namespace Quillby.Game.Content.Models;

/// <summary>
/// Low-level builders shared by the mesh kit. Every triangle is oriented from a known outward
/// direction rather than from careful index order, so the parts stay correctly wound however
/// their profiles are shaped. Two-sided triangles add a reversed copy that keeps the outward
/// normal: a part drawn with a negative scale (a mirrored wing) then shows the copy, still lit
/// from outside.
/// </summary>
internal static class MeshOps
{
    private const float MinArea2 = 1e-12f;

    /// <summary>A triangle facing away from <paramref name="inside"/>.</summary>
    public static void Tri(MeshData m, Vector3 a, Vector3 b, Vector3 c, Color col, Vector3 inside, bool twoSided = false) =>
        TriOut(m, a, b, c, col, default, default, default, (a + b + c) / 3f - inside, twoSided);

    public static void Tri(MeshData m, Vector3 a, Vector3 b, Vector3 c, Color col, Vector2 ua, Vector2 ub, Vector2 uc, Vector3 inside, bool twoSided) =>
        TriOut(m, a, b, c, col, ua, ub, uc, (a + b + c) / 3f - inside, twoSided);

    /// <summary>A triangle whose normal agrees with <paramref name="outward"/>.</summary>
    public static void TriOut(MeshData m, Vector3 a, Vector3 b, Vector3 c, Color col, Vector2 ua, Vector2 ub, Vector2 uc, Vector3 outward, bool twoSided)
    {
        var n = Vector3.Cross(b - a, c - a);
        float len2 = n.LengthSquared();
        if (len2 < MinArea2) return;
        n /= MathF.Sqrt(len2);
        if (Vector3.Dot(n, outward) < 0f)
        {
            (b, c) = (c, b);
            (ub, uc) = (uc, ub);
            n = -n;
        }
        Emit(m, a, b, c, n, col, ua, ub, uc);
        if (twoSided) Emit(m, a, c, b, n, col, ua, uc, ub);
    }

    public static void Quad(MeshData m, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color col, Vector3 inside, bool twoSided = false)
    {
        Tri(m, a, b, c, col, inside, twoSided);
        Tri(m, a, c, d, col, inside, twoSided);
    }

    public static void QuadOut(MeshData m, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color col, Vector3 outward, bool twoSided = false)
    {
        TriOut(m, a, b, c, col, default, default, default, outward, twoSided);
        TriOut(m, a, c, d, col, default, default, default, outward, twoSided);
    }

    private static void Emit(MeshData m, Vector3 a, Vector3 b, Vector3 c, Vector3 n, Color col, Vector2 ua, Vector2 ub, Vector2 uc)
    {
        int i = m.AddVertex(a, n, col, ua);
        m.AddVertex(b, n, col, ub);
        m.AddVertex(c, n, col, uc);
        m.Indices.Add(i);
        m.Indices.Add(i + 1);
        m.Indices.Add(i + 2);
    }

    /// <summary>
    /// A six-faced solid from eight corners: 0..3 one end and 4..7 the other, in the same turning
    /// order. Works for any convex shape (boxes, tapered blades, struts).
    /// </summary>
    public static void Hexa(MeshData m, ReadOnlySpan<Vector3> c, Color col, bool twoSided = false)
    {
        var centre = Vector3.Zero;
        for (int i = 0; i < 8; i++) centre += c[i];
        centre /= 8f;
        // Each face faces away along centre-to-face-centre, which holds for thin twisted slabs too.
        HexaFace(m, c[0], c[1], c[2], c[3], col, centre, twoSided);
        HexaFace(m, c[4], c[5], c[6], c[7], col, centre, twoSided);
        for (int i = 0; i < 4; i++)
        {
            int j = (i + 1) & 3;
            HexaFace(m, c[i], c[j], c[j + 4], c[i + 4], col, centre, twoSided);
        }
    }

    private static void HexaFace(MeshData m, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color col, Vector3 centre, bool twoSided)
    {
        var outward = (a + b + c + d) * 0.25f - centre;
        QuadOut(m, a, b, c, d, col, outward, twoSided);
    }

    /// <summary>An axis-aligned box.</summary>
    public static void Box(MeshData m, Vector3 min, Vector3 max, Color col, bool twoSided = false)
    {
        Span<Vector3> c = stackalloc Vector3[8];
        c[0] = new(min.X, min.Y, min.Z); c[1] = new(max.X, min.Y, min.Z); c[2] = new(max.X, max.Y, min.Z); c[3] = new(min.X, max.Y, min.Z);
        c[4] = new(min.X, min.Y, max.Z); c[5] = new(max.X, min.Y, max.Z); c[6] = new(max.X, max.Y, max.Z); c[7] = new(min.X, max.Y, max.Z);
        Hexa(m, c, col, twoSided);
    }

    /// <summary>Two unit vectors square to <paramref name="axis"/> and to each other.</summary>
    public static void Basis(Vector3 axis, out Vector3 u, out Vector3 v)
    {
        var helper = MathF.Abs(axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        u = Vector3.Normalize(Vector3.Cross(helper, axis));
        v = Vector3.Cross(axis, u);
    }

    /// <summary>
    /// A surface of revolution about <paramref name="axis"/> through <paramref name="origin"/>.
    /// The profile is (distance along the axis, radius), listed from the far +axis end to the
    /// −axis end; the solid lies inside the profile, so a profile that turns back (an intake, a
    /// nozzle) faces the axis where it runs forward. A radius of 0 closes the end in a point; a
    /// first or last point with a radius above 0 gets a flat cap when <paramref name="cap"/> is set.
    /// <paramref name="colors"/> holds one colour per band between profile points; <paramref name="alternates"/>,
    /// when given, colours every other facet of each band (a hub whose turning shows).
    /// </summary>
    public static void Lathe(MeshData m, ReadOnlySpan<Vector2> profile, ReadOnlySpan<Color> colors, int sides,
        Vector3 origin, Vector3 axis, float phase = 0f, bool cap = true, bool twoSided = false, ReadOnlySpan<Color> alternates = default)
    {
        axis = Vector3.Normalize(axis);
        Basis(axis, out var bu, out var bv);
        Span<Vector3> ring0 = stackalloc Vector3[sides];
        Span<Vector3> ring1 = stackalloc Vector3[sides];
        Span<Vector3> dirs = stackalloc Vector3[sides];
        Span<Vector3> midDirs = stackalloc Vector3[sides];
        for (int k = 0; k < sides; k++)
        {
            float a = phase + MathF.Tau * k / sides;
            dirs[k] = bu * MathF.Cos(a) + bv * MathF.Sin(a);
            float am = phase + MathF.Tau * (k + 0.5f) / sides;
            midDirs[k] = bu * MathF.Cos(am) + bv * MathF.Sin(am);
        }
        Ring(ring0, dirs, origin + axis * profile[0].X, profile[0].Y);
        if (cap && profile[0].Y > 1e-6f)
            Cap(m, ring0, origin + axis * profile[0].X, axis, colors[0], twoSided);
        for (int i = 0; i + 1 < profile.Length; i++)
        {
            var p0 = profile[i];
            var p1 = profile[i + 1];
            Ring(ring1, dirs, origin + axis * p1.X, p1.Y);
            float da = p1.X - p0.X, dr = p1.Y - p0.Y;
            var col = colors[Math.Min(i, colors.Length - 1)];
            for (int k = 0; k < sides; k++)
            {
                int j = (k + 1) % sides;
                var outward = axis * dr + midDirs[k] * -da;
                var c = (k & 1) == 1 && alternates.Length > 0 ? alternates[Math.Min(i, alternates.Length - 1)] : col;
                bool point0 = p0.Y <= 1e-6f, point1 = p1.Y <= 1e-6f;
                if (point0 && point1) continue;
                if (point0) TriOut(m, ring0[0], ring1[k], ring1[j], c, default, default, default, outward, twoSided);
                else if (point1) TriOut(m, ring0[k], ring0[j], ring1[0], c, default, default, default, outward, twoSided);
                else
                {
                    TriOut(m, ring0[k], ring0[j], ring1[j], c, default, default, default, outward, twoSided);
                    TriOut(m, ring0[k], ring1[j], ring1[k], c, default, default, default, outward, twoSided);
                }
            }
            ring1.CopyTo(ring0);
        }
        var last = profile[^1];
        if (cap && last.Y > 1e-6f)
            Cap(m, ring0, origin + axis * last.X, -axis, colors[^1], twoSided);
    }

    private static void Ring(Span<Vector3> ring, ReadOnlySpan<Vector3> dirs, Vector3 centre, float radius)
    {
        for (int k = 0; k < ring.Length; k++) ring[k] = centre + dirs[k] * radius;
    }

    /// <summary>A flat fan closing a ring, facing <paramref name="outward"/>.</summary>
    public static void Cap(MeshData m, ReadOnlySpan<Vector3> ring, Vector3 centre, Vector3 outward, Color col, bool twoSided = false)
    {
        for (int k = 0; k < ring.Length; k++)
            TriOut(m, centre, ring[k], ring[(k + 1) % ring.Length], col, default, default, default, outward, twoSided);
    }

    /// <summary>A round rod between two points.</summary>
    public static void Rod(MeshData m, Vector3 from, Vector3 to, float radiusFrom, float radiusTo, int sides, Color col, bool twoSided = false)
    {
        var d = to - from;
        float len = d.Length();
        if (len < 1e-5f) return;
        Span<Vector2> profile = stackalloc Vector2[] { new(len, radiusTo), new(0f, radiusFrom) };
        Span<Color> colors = stackalloc Color[] { col };
        Lathe(m, profile, colors, sides, from, d / len, MathF.PI / sides, true, twoSided);
    }

    /// <summary>A low-poly sphere whose bands take the colour <paramref name="band"/> gives their middle latitude (−90..90 degrees).</summary>
    public static void Sphere(MeshData m, Vector3 centre, float radius, int sides, int rings, Func<float, Color> band)
    {
        Span<Vector2> profile = stackalloc Vector2[rings + 1];
        Span<Color> colors = stackalloc Color[rings];
        for (int i = 0; i <= rings; i++)
        {
            float lat = MathF.PI / 2f - MathF.PI * i / rings;
            profile[i] = new Vector2(MathF.Sin(lat) * radius, i == 0 || i == rings ? 0f : MathF.Cos(lat) * radius);
        }
        for (int i = 0; i < rings; i++)
            colors[i] = band(90f - 180f * (i + 0.5f) / rings);
        Lathe(m, profile, colors, sides, centre, Vector3.UnitY);
    }
}
