/*
 * Appends simple solids to a mesh that the caller owns, so several shapes can be gathered in one
 * mesh. The shape methods work out corner points and pass them to Quad, which splits them into
 * triangles, or straight to Tri. Tri alone writes vertices and indices, and it decides there which
 * way a face looks, so callers needn't care about winding. ToLocal stands apart: it re-expresses a
 * finished mesh in another frame and leaves the source as it was.
 */
using System.Numerics;
using Quillby.Platform.Rendering;

namespace Quillby.Game.Content;

/// <summary>
/// Low-poly, flat-shaded building blocks for meshes made in code. Every face is turned so that its
/// normal points away from a given inside point, so shapes come out closed and facing outward.
/// </summary>
public static class MeshKit
{
    /// <summary>
    /// Each triangle gets three vertices of its own with one shared normal, which is what gives the
    /// flat shading. The inside point must lie off the triangle's plane, or it can't tell the two
    /// sides apart.
    /// </summary>
    public static void Tri(MeshData m, Vector3 a, Vector3 b, Vector3 c, Color color, Vector2 ua, Vector2 ub, Vector2 uc, Vector3 inside)
    {
        var n = Vector3.Cross(b - a, c - a);
        // The cross product's length is twice the area, so this drops slivers that have no usable
        // normal. Cones and zero-thickness edges depend on it, as their collapsed triangles vanish
        // here.
        if (n.LengthSquared() < 1e-14f) return;
        // Compares the normal with the direction from the inside point to the triangle's middle.
        // With the inside at the origin and corners (0,1,0), (1,1,0), (0,1,1), the normal is
        // (0,-1,0) and the dot product -1, so two corners swap, along with their texture
        // coordinates, and the normal becomes (0,1,0).
        if (Vector3.Dot(n, (a + b + c) / 3f - inside) < 0f)
        {
            (b, c) = (c, b);
            (ub, uc) = (uc, ub);
            n = -n;
        }
        n = Vector3.Normalize(n);
        int i = m.AddVertex(a, n, color, ua);
        m.AddVertex(b, n, color, ub);
        m.AddVertex(c, n, color, uc);
        // Counts on the three vertices having been appended one after another, starting at i.
        m.Indices.Add(i); m.Indices.Add(i + 1); m.Indices.Add(i + 2);
    }

    /// <summary>
    /// The corners must follow the outline in order, because the cut runs from a to c. Each half is
    /// turned and shaded on its own, so a bent quad shows a crease there.
    /// </summary>
    public static void Quad(MeshData m, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color, Vector2 ua, Vector2 ub, Vector2 uc, Vector2 ud, Vector3 inside)
    {
        Tri(m, a, b, c, color, ua, ub, uc, inside);
        Tri(m, a, c, d, color, ua, uc, ud, inside);
    }

    public static void Quad(MeshData m, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color, Vector2 uv, Vector3 inside) =>
        Quad(m, a, b, c, d, color, uv, uv, uv, uv, inside);

    /// <summary>A closed, convex 8-corner box around a centre (any orientation through the corners given).</summary>
    public static void Box(MeshData m, Vector3 centre, Vector3 half, Color color, Vector2 uv = default) =>
        OrientedBox(m, centre, Vector3.UnitX * half.X, Vector3.UnitY * half.Y, Vector3.UnitZ * half.Z, color, uv);

    /// <summary>
    /// The three axes are half extents: they run from the centre to the middle of a face, and their
    /// lengths set the size.
    /// </summary>
    public static void OrientedBox(MeshData m, Vector3 c, Vector3 ax, Vector3 ay, Vector3 az, Color color, Vector2 uv = default)
    {
        // Picks a corner by signs: P(1, -1, 1) is c + ax - ay + az.
        Vector3 P(int i, int j, int k) => c + ax * i + ay * j + az * k;
        Quad(m, P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1), color, uv, c);
        Quad(m, P(-1, -1, -1), P(-1, 1, -1), P(-1, 1, 1), P(-1, -1, 1), color, uv, c);
        Quad(m, P(-1, 1, -1), P(1, 1, -1), P(1, 1, 1), P(-1, 1, 1), color, uv, c);
        Quad(m, P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), color, uv, c);
        Quad(m, P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), color, uv, c);
        Quad(m, P(-1, -1, -1), P(1, -1, -1), P(1, 1, -1), P(-1, 1, -1), color, uv, c);
    }

    /// <summary>A closed cylinder (a prism of <paramref name="sides"/> faces) from one centre to another.</summary>
    public static void Cylinder(MeshData m, Vector3 from, Vector3 to, float radiusFrom, float radiusTo, int sides, Color color, Vector2 uv = default, bool capFrom = true, bool capTo = true)
    {
        var axis = to - from;
        // Ends closer than 0.00001 give no direction to build on, so nothing is added.
        if (axis.LengthSquared() < 1e-10f) return;
        var dir = Vector3.Normalize(axis);
        // The cross product with the y axis shrinks to nothing as the cylinder nears vertical, so
        // from 0.9 upwards the x axis is taken instead.
        var side = MathF.Abs(dir.Y) < 0.9f ? Vector3.Normalize(Vector3.Cross(Vector3.UnitY, dir)) : Vector3.UnitX;
        var up = Vector3.Cross(dir, side);
        var inside = (from + to) / 2f;
        for (int i = 0; i < sides; i++)
        {
            float a0 = i * MathF.Tau / sides, a1 = (i + 1) * MathF.Tau / sides;
            var r0 = side * MathF.Cos(a0) + up * MathF.Sin(a0);
            var r1 = side * MathF.Cos(a1) + up * MathF.Sin(a1);
            var p0 = from + r0 * radiusFrom; var p1 = from + r1 * radiusFrom;
            var q0 = to + r0 * radiusTo; var q1 = to + r1 * radiusTo;
            // A radius of 0 at one end makes a cone: two corners coincide, and Tri drops the empty
            // half.
            Quad(m, p0, p1, q1, q0, color, uv, inside);
            // The inside point is nudged away from the cap, so even a very short cylinder keeps
            // some distance for the facing test.
            if (capFrom && radiusFrom > 0f) Tri(m, from, p0, p1, color, uv, uv, uv, inside + dir * 1e-3f);
            if (capTo && radiusTo > 0f) Tri(m, to, q0, q1, color, uv, uv, uv, inside - dir * 1e-3f);
        }
    }

    /// <summary>A thin slab over a four-cornered planform (wing, tailplane, fin, control surface), thickness along <paramref name="normal"/>.</summary>
    public static void Slab(MeshData m, Vector3 rootLE, Vector3 rootTE, Vector3 tipLE, Vector3 tipTE, Vector3 normal, float rootThickness, float tipThickness,
        Color color, Vector2 uvRootLE, Vector2 uvRootTE, Vector2 uvTipLE, Vector2 uvTipTE)
    {
        var n = Vector3.Normalize(normal);
        var hr = n * (rootThickness / 2f);
        var ht = n * (tipThickness / 2f);
        var inside = (rootLE + rootTE + tipLE + tipTE) / 4f;
        // Leading edges keep full thickness, trailing edges thin out to a third.
        var aT = rootLE + hr; var aB = rootLE - hr;
        // The factor is 0.3: a root 0.2 thick is 0.2 at the leading edge and 0.06 at the trailing
        // edge.
        var dT = rootTE + hr * 0.3f; var dB = rootTE - hr * 0.3f;
        var bT = tipLE + ht; var bB = tipLE - ht;
        var cT = tipTE + ht * 0.3f; var cB = tipTE - ht * 0.3f;
        Quad(m, aT, bT, cT, dT, color, uvRootLE, uvTipLE, uvTipTE, uvRootTE, inside);
        Quad(m, aB, bB, cB, dB, color, uvRootLE, uvTipLE, uvTipTE, uvRootTE, inside);
        // The four rim faces reuse the coordinates of the edge they border, so the texture doesn't
        // change across the thickness.
        Quad(m, aT, bT, bB, aB, color, uvRootLE, uvTipLE, uvTipLE, uvRootLE, inside);
        Quad(m, dT, cT, cB, dB, color, uvRootTE, uvTipTE, uvTipTE, uvRootTE, inside);
        Quad(m, aT, dT, dB, aB, color, uvRootLE, uvRootTE, uvRootTE, uvRootLE, inside);
        Quad(m, bT, cT, cB, bB, color, uvTipLE, uvTipTE, uvTipTE, uvTipLE, inside);
    }

    /// <summary>A low-poly ball (two stacked rings) in two colours: upper and lower half.</summary>
    public static void Ball(MeshData m, Vector3 c, float r, Color upper, Color lower, int sides = 8)
    {
        var top = c + Vector3.UnitY * r;
        var bottom = c - Vector3.UnitY * r;
        // This is r times the cosine of 45 degrees, used as both height and radius of the upper
        // and lower rings, which puts their corners on the sphere.
        float e = r * 0.7071f;
        for (int i = 0; i < sides; i++)
        {
            float a0 = i * MathF.Tau / sides, a1 = (i + 1) * MathF.Tau / sides;
            var mid0 = c + new Vector3(MathF.Cos(a0), 0f, MathF.Sin(a0)) * r;
            var mid1 = c + new Vector3(MathF.Cos(a1), 0f, MathF.Sin(a1)) * r;
            var up0 = c + new Vector3(MathF.Cos(a0) * e, e, MathF.Sin(a0) * e);
            var up1 = c + new Vector3(MathF.Cos(a1) * e, e, MathF.Sin(a1) * e);
            var dn0 = c + new Vector3(MathF.Cos(a0) * e, -e, MathF.Sin(a0) * e);
            var dn1 = c + new Vector3(MathF.Cos(a1) * e, -e, MathF.Sin(a1) * e);
            // Both halves start from the same equator points, so the two colours meet there
            // without a gap.
            Quad(m, mid0, mid1, up1, up0, upper, default, c);
            Tri(m, up0, up1, top, upper, default, default, default, c);
            Quad(m, mid0, mid1, dn1, dn0, lower, default, c);
            Tri(m, dn0, dn1, bottom, lower, default, default, default, c);
        }
    }

    /// <summary>A copy of a mesh with every vertex moved into another frame (for parts placed on their own objects).</summary>
    public static MeshData ToLocal(MeshData source, Vector3 origin, Quaternion rotation)
    {
        // Undoing the frame means subtracting its origin first and then turning back. Normals are
        // only turned, since a direction has no position.
        var inv = Quaternion.Inverse(rotation);
        var copy = new MeshData { Name = source.Name };
        for (int i = 0; i < source.Positions.Count; i++)
            copy.AddVertex(Vector3.Transform(source.Positions[i] - origin, inv), Vector3.Transform(source.Normals[i], inv), source.Colors[i], source.Uvs[i]);
        // The indices stay valid because the vertices were added to an empty mesh in their source
        // order.
        copy.Indices.AddRange(source.Indices);
        return copy;
    }
}
