using System.Numerics;
using Quillby.Platform.Rendering;

namespace Quillby.Game.Content.Models;

/// <summary>
/// Low-poly, flat-shaded aircraft and cockpit parts built in code, each in its own frame
/// (x right, y up, z forward, metres). Painted parts (fuselage, wings, tailplanes, fin) carry
/// white vertex colours and livery texture coordinates (see <see cref="LiveryLayout"/>); the
/// rest carry their colours in the vertices (see <see cref="Palette"/>) and want a plain white
/// material, or the body paint with their UVs on a plain swatch (<see cref="OnSwatch"/>). Blades
/// and discs are two-sided; closed parts are one-sided, so a camera inside the fuselage sees out.
/// Mirror a solid part with <see cref="MirrorX"/>.
/// </summary>
public static partial class MeshKit
{
    private const float Deg = MathF.PI / 180f;

    /// <summary>The fuselage of <paramref name="shape"/>, painted from the body texture's side bands.</summary>
    public static MeshData Fuselage(FuselageShape shape)
    {
        var m = new MeshData { Name = "fuselage" };
        int n = shape.SideCount, half = n / 2;
        var st = shape.Stations;
        var prev = new Vector3[n + 1];
        var cur = new Vector3[n + 1];
        Ring(shape, st[0], prev, n);
        bool prevPoint = IsPoint(st[0]);
        var prevCentre = new Vector3(0f, st[0].CentreY * shape.MaxHeight, shape.ZAt(st[0].T));
        if (!prevPoint) FuselageCap(m, shape, st[0], prev, n, prevCentre, Vector3.UnitZ);
        for (int i = 1; i < st.Count; i++)
        {
            Ring(shape, st[i], cur, n);
            bool curPoint = IsPoint(st[i]);
            var curCentre = new Vector3(0f, st[i].CentreY * shape.MaxHeight, shape.ZAt(st[i].T));
            float t0 = st[i - 1].T, t1 = st[i].T;
            if (!(prevPoint && curPoint))
            {
                var inside = prevPoint ? curCentre : curPoint ? prevCentre : (prevCentre + curCentre) * 0.5f;
                for (int k = 0; k < n; k++)
                {
                    bool right = k < half;
                    float d0 = Down(k, half, right), d1 = Down(k + 1, half, right), dm = (d0 + d1) * 0.5f;
                    if (prevPoint)
                        MeshOps.Tri(m, prev[0], cur[k], cur[k + 1], Palette.Paint,
                            LiveryLayout.Fuselage(t0, dm, right), LiveryLayout.Fuselage(t1, d0, right), LiveryLayout.Fuselage(t1, d1, right), inside, false);
                    else if (curPoint)
                        MeshOps.Tri(m, prev[k], prev[k + 1], cur[0], Palette.Paint,
                            LiveryLayout.Fuselage(t0, d0, right), LiveryLayout.Fuselage(t0, d1, right), LiveryLayout.Fuselage(t1, dm, right), inside, false);
                    else
                    {
                        var ua = LiveryLayout.Fuselage(t0, d0, right);
                        var ub = LiveryLayout.Fuselage(t0, d1, right);
                        var uc = LiveryLayout.Fuselage(t1, d1, right);
                        var ud = LiveryLayout.Fuselage(t1, d0, right);
                        MeshOps.Tri(m, prev[k], prev[k + 1], cur[k + 1], Palette.Paint, ua, ub, uc, inside, false);
                        MeshOps.Tri(m, prev[k], cur[k + 1], cur[k], Palette.Paint, ua, uc, ud, inside, false);
                    }
                }
            }
            (prev, cur) = (cur, prev);
            prevPoint = curPoint;
            prevCentre = curCentre;
        }
        if (!prevPoint) FuselageCap(m, shape, st[^1], prev, n, prevCentre, -Vector3.UnitZ);
        return m;
    }

    private static bool IsPoint(FuselageStation s) => s.Width <= 1e-4f && s.Height <= 1e-4f;

    /// <summary>How far down its side (0 top, 1 bottom) point k of a section lies.</summary>
    private static float Down(int k, int half, bool right) => right ? k / (float)half : (2 * half - k) / (float)half;

    private static void Ring(FuselageShape shape, FuselageStation st, Vector3[] ring, int n)
    {
        for (int k = 0; k < n; k++) ring[k] = shape.StationPoint(st, 360f * k / n);
        ring[n] = ring[0];
    }

    private static void FuselageCap(MeshData m, FuselageShape shape, FuselageStation st, Vector3[] ring, int n, Vector3 centre, Vector3 outward)
    {
        // The centre sits on the section's middle height so the fan stays flat with a hump.
        var c = new Vector3(0f, (ring[0].Y + ring[n / 2].Y) * 0.5f, centre.Z);
        int half = n / 2;
        for (int k = 0; k < n; k++)
        {
            bool right = k < half;
            MeshOps.TriOut(m, c, ring[k], ring[k + 1], Palette.Paint,
                LiveryLayout.Fuselage(st.T, 0.5f, right), LiveryLayout.Fuselage(st.T, Down(k, half, right), right),
                LiveryLayout.Fuselage(st.T, Down(k + 1, half, right), right), outward, false);
        }
    }

    /// <summary>
    /// One panel of a lifting surface, given by its two end chords (leading and trailing edge of the
    /// whole chord) as the flight model lays them out: only the part of the chord from
    /// <paramref name="chordFrom"/> to <paramref name="chordTo"/> (0 the leading edge, 1 the
    /// trailing edge) is built, so a fixed part and its control surface meet on the hinge line.
    /// Thickness lies along <paramref name="up"/>; a <paramref name="cambered"/> section bulges more
    /// above than below. UVs map into the wing bands of the body texture, or into the fin texture
    /// when <paramref name="fin"/>, with <paramref name="spanFrom"/>..<paramref name="spanTo"/> the
    /// panel's place along the span. Closed and one-sided.
    /// </summary>
    public static void SurfacePanel(MeshData m, Vector3 rootLE, Vector3 rootTE, Vector3 tipLE, Vector3 tipTE, Vector3 up,
        float rootThickness, float tipThickness, float chordFrom, float chordTo, float spanFrom, float spanTo, bool fin, bool cambered)
    {
        up = Vector3.Normalize(up);
        Span<float> xs = stackalloc float[SectionX.Length + 2];
        int n = 0;
        xs[n++] = chordFrom;
        foreach (float x in SectionX)
            if (x > chordFrom + 1e-3f && x < chordTo - 1e-3f) xs[n++] = x;
        xs[n++] = chordTo;
        xs = xs[..n];
        // The section's outline: along the top from front to back, then along the bottom back to the front.
        int count = 2 * n;
        Span<Vector2> outline = stackalloc Vector2[count];
        for (int i = 0; i < n; i++)
        {
            outline[i] = new Vector2(xs[i], Profile(xs[i], true, cambered));
            outline[count - 1 - i] = new Vector2(xs[i], Profile(xs[i], false, cambered));
        }
        Span<Vector3> root = stackalloc Vector3[count];
        Span<Vector3> tip = stackalloc Vector3[count];
        for (int k = 0; k < count; k++)
        {
            root[k] = rootLE + (rootTE - rootLE) * outline[k].X + up * (outline[k].Y * rootThickness);
            tip[k] = tipLE + (tipTE - tipLE) * outline[k].X + up * (outline[k].Y * tipThickness);
        }
        var back = Vector3.Normalize(rootTE - rootLE);
        float chord = Vector3.Distance(rootLE, rootTE);
        for (int k = 0; k < count; k++)
        {
            int j = (k + 1) % count;
            var e = outline[j] - outline[k];
            // The outline runs clockwise seen from the root: its outward side is the edge turned a quarter.
            var outward = back * (-e.Y * rootThickness) + up * (e.X * chord);
            bool top = k < n;
            var ra = SurfaceUv(spanFrom, outline[k].X, top, fin); var rb = SurfaceUv(spanFrom, outline[j].X, top, fin);
            var ta = SurfaceUv(spanTo, outline[k].X, top, fin); var tb = SurfaceUv(spanTo, outline[j].X, top, fin);
            MeshOps.TriOut(m, root[k], root[j], tip[j], Palette.Paint, ra, rb, tb, outward, false);
            MeshOps.TriOut(m, root[k], tip[j], tip[k], Palette.Paint, ra, tb, ta, outward, false);
        }
        var spanDir = (tipLE + tipTE) * 0.5f - (rootLE + rootTE) * 0.5f;
        PanelCap(m, root, outline, n, spanFrom, -spanDir, fin);
        PanelCap(m, tip, outline, n, spanTo, spanDir, fin);
    }

    // Chord stations of the section and its thickness above and below the chord line, as fractions of the thickness.
    private static readonly float[] SectionX = [0f, 0.04f, 0.12f, 0.3f, 0.55f, 0.8f, 1f];
    private static readonly float[] UpperCambered = [0f, 0.3f, 0.46f, 0.56f, 0.48f, 0.26f, 0.02f];
    private static readonly float[] LowerCambered = [0f, -0.2f, -0.34f, -0.42f, -0.32f, -0.14f, -0.02f];
    private static readonly float[] Symmetric = [0f, 0.24f, 0.38f, 0.5f, 0.42f, 0.22f, 0.02f];

    private static float Profile(float x, bool top, bool cambered)
    {
        var table = cambered ? (top ? UpperCambered : LowerCambered) : Symmetric;
        float sign = !cambered && !top ? -1f : 1f;
        for (int i = 0; i + 1 < SectionX.Length; i++)
        {
            if (x > SectionX[i + 1]) continue;
            float f = (x - SectionX[i]) / (SectionX[i + 1] - SectionX[i]);
            return sign * (table[i] + (table[i + 1] - table[i]) * Math.Clamp(f, 0f, 1f));
        }
        return sign * table[^1];
    }

    private static Vector2 SurfaceUv(float span, float chord, bool top, bool fin) =>
        fin ? LiveryLayout.Fin(chord, span, !top) : LiveryLayout.Wing(span, chord, top);

    private static void PanelCap(MeshData m, ReadOnlySpan<Vector3> p, ReadOnlySpan<Vector2> outline, int n, float span, Vector3 outward, bool fin)
    {
        var c = Vector3.Zero;
        foreach (var v in p) c += v;
        c /= p.Length;
        var uc = SurfaceUv(span, 0.4f, true, fin);
        for (int k = 0; k < p.Length; k++)
        {
            int j = (k + 1) % p.Length;
            MeshOps.TriOut(m, c, p[k], p[j], Palette.Paint, uc, SurfaceUv(span, outline[k].X, k < n, fin), SurfaceUv(span, outline[j].X, j < n, fin), outward, false);
        }
    }

    /// <summary>
    /// A canopy bubble sitting on y = 0: <paramref name="length"/> along z centred on the origin,
    /// <paramref name="width"/> across and <paramref name="height"/> tall, dark glass with a frame
    /// bow a quarter of the way back when <paramref name="framed"/>. One-sided and open below, so a
    /// camera inside looks out through it.
    /// </summary>
    public static MeshData Canopy(float length, float width, float height, bool framed = true, Color? glass = null)
    {
        var m = new MeshData { Name = "canopy" };
        const int stations = 8, arc = 6;
        var g = glass ?? Palette.Glass;
        var prev = new Vector3[arc + 1];
        var cur = new Vector3[arc + 1];
        for (int i = 0; i <= stations; i++)
        {
            float f = i / (float)stations;
            // Fuller at the back than the front: the bubble's peak sits 40% along.
            float x = f < 0.4f ? (f - 0.4f) / 0.4f : (f - 0.4f) / 0.6f;
            float r = MathF.Sqrt(MathF.Max(0f, 1f - x * x));
            float z = length * (0.5f - f);
            for (int k = 0; k <= arc; k++)
            {
                float a = MathF.PI * (k / (float)arc - 0.5f);
                cur[k] = new Vector3(MathF.Sin(a) * width * 0.5f * r, MathF.Cos(a) * height * r, z);
                if (MathF.Abs(cur[k].Y) < 1e-6f) cur[k].Y = 0f;
            }
            if (i > 0)
            {
                var col = framed && i == 3 ? Palette.CanopyFrame : g;
                bool prevPoint = i == 1, curPoint = i == stations;
                var inside = new Vector3(0f, 0f, prevPoint ? z : curPoint ? prev[0].Z : (z + prev[0].Z) * 0.5f);
                for (int k = 0; k < arc; k++)
                {
                    if (prevPoint) MeshOps.Tri(m, prev[0], cur[k], cur[k + 1], col, inside);
                    else if (curPoint) MeshOps.Tri(m, prev[k], prev[k + 1], cur[0], col, inside);
                    else MeshOps.Quad(m, prev[k], prev[k + 1], cur[k + 1], cur[k], col, inside);
                }
            }
            (prev, cur) = (cur, prev);
        }
        return m;
    }

    /// <summary>
    /// Dark glass laid just outside a fuselage's skin (windscreens, side windows, a glazed nose):
    /// between <paramref name="fromT"/> and <paramref name="toT"/> along the length and between
    /// <paramref name="fromAngleDeg"/> and <paramref name="toAngleDeg"/> round the section from the
    /// top (0) to the bottom (180), on both sides. A start angle of 0 or less makes one panel
    /// across the top. Facing out only, in the fuselage's frame.
    /// </summary>
    public static MeshData FuselageGlass(FuselageShape shape, float fromT, float toT, float fromAngleDeg, float toAngleDeg, Color? glass = null, float lift = 0.02f)
    {
        var m = new MeshData { Name = "glass" };
        var g = glass ?? Palette.Glass;
        if (fromAngleDeg <= 0f) GlassPatch(m, shape, fromT, toT, -toAngleDeg, toAngleDeg, g, lift);
        else
        {
            GlassPatch(m, shape, fromT, toT, fromAngleDeg, toAngleDeg, g, lift);
            GlassPatch(m, shape, fromT, toT, -toAngleDeg, -fromAngleDeg, g, lift);
        }
        return m;
    }

    /// <summary>
    /// A row of <paramref name="count"/> square cabin windows of side <paramref name="size"/> metres on
    /// both sides of a fuselage, evenly spaced from <paramref name="fromT"/> to <paramref name="toT"/>,
    /// <paramref name="angleDeg"/> round from the top centre line (90 is the widest line). Facing out only.
    /// </summary>
    public static MeshData Windows(FuselageShape shape, float fromT, float toT, int count, float angleDeg = 72f, float size = 0.3f, Color? glass = null)
    {
        var m = new MeshData { Name = "windows" };
        var g = glass ?? Palette.Glass;
        count = Math.Max(1, count);
        float dt = size * 0.5f / MathF.Max(shape.Length, 1e-3f);
        for (int i = 0; i < count; i++)
        {
            float t = count == 1 ? (fromT + toT) * 0.5f : fromT + (toT - fromT) * i / (count - 1);
            var (hw, hh, _) = shape.SectionAt(t);
            float r = MathF.Max(0.05f, (hw + hh) * 0.5f);
            float da = size * 0.5f / r / Deg;
            GlassPatch(m, shape, t - dt, t + dt, angleDeg - da, angleDeg + da, g, 0.015f, 1, Arcs(da));
            GlassPatch(m, shape, t - dt, t + dt, -angleDeg - da, -angleDeg + da, g, 0.015f, 1, Arcs(da));
        }
        return m;
    }

    // Facets enough that a big window follows the skin's curve instead of sinking into it.
    private static int Arcs(float halfAngleDeg) => Math.Max(1, (int)MathF.Ceiling(halfAngleDeg * 2f / 10f));

    private static void GlassPatch(MeshData m, FuselageShape shape, float fromT, float toT, float a0, float a1, Color col, float lift, int nt = 0, int na = 0)
    {
        if (nt <= 0) nt = Math.Clamp((int)MathF.Ceiling((toT - fromT) * shape.Length / 0.6f), 1, 8);
        if (na <= 0) na = Math.Clamp((int)MathF.Ceiling((a1 - a0) / 15f), 1, 16);
        for (int i = 0; i < nt; i++)
        {
            float t0 = fromT + (toT - fromT) * i / nt, t1 = fromT + (toT - fromT) * (i + 1) / nt;
            for (int k = 0; k < na; k++)
            {
                float b0 = a0 + (a1 - a0) * k / na, b1 = a0 + (a1 - a0) * (k + 1) / na;
                var p00 = Lifted(shape, t0, b0, lift); var p01 = Lifted(shape, t0, b1, lift);
                var p11 = Lifted(shape, t1, b1, lift); var p10 = Lifted(shape, t1, b0, lift);
                var (_, _, cy) = shape.SectionAt((t0 + t1) * 0.5f);
                var centre = new Vector3(0f, cy, shape.ZAt((t0 + t1) * 0.5f));
                var outward = (p00 + p01 + p11 + p10) * 0.25f - centre;
                MeshOps.QuadOut(m, p00, p01, p11, p10, col, outward);
            }
        }
    }

    private static Vector3 Lifted(FuselageShape shape, float t, float angleDeg, float lift)
    {
        var p = shape.SurfacePoint(t, angleDeg);
        var (_, _, cy) = shape.SectionAt(t);
        var d = new Vector3(p.X, p.Y - cy, 0f);
        return d.LengthSquared() > 1e-10f ? p + Vector3.Normalize(d) * lift : p;
    }

    /// <summary>A copy mirrored in x with its triangles re-wound: the left-hand twin of a solid part.</summary>
    public static MeshData MirrorX(MeshData source)
    {
        var m = new MeshData { Name = source.Name + " (mirrored)" };
        var flip = new Vector3(-1f, 1f, 1f);
        for (int i = 0; i < source.VertexCount; i++)
            m.AddVertex(source.Positions[i] * flip, source.Normals[i] * flip,
                i < source.Colors.Count ? source.Colors[i] : Color.White, i < source.Uvs.Count ? source.Uvs[i] : default);
        var idx = source.Indices;
        for (int i = 0; i + 2 < idx.Count; i += 3)
        {
            m.Indices.Add(idx[i]);
            m.Indices.Add(idx[i + 2]);
            m.Indices.Add(idx[i + 1]);
        }
        return m;
    }

    /// <summary>A flat quad facing away from <paramref name="inside"/>, one colour and one UV (ground tiles, markings).</summary>
    public static void Quad(MeshData m, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color, Vector2 uv, Vector3 inside)
    {
        MeshOps.Tri(m, a, b, c, color, uv, uv, uv, inside, false);
        MeshOps.Tri(m, a, c, d, color, uv, uv, uv, inside, false);
    }

    /// <summary>
    /// Points the UVs of every vertex from <paramref name="fromVertex"/> on at a plain swatch of the
    /// body texture: white-coloured vertices at <paramref name="paint"/>, all others at pure white so
    /// their own colours show. For parts drawn with the body paint that have no livery layout of their own.
    /// </summary>
    public static void OnSwatch(MeshData m, int fromVertex, LiverySwatch paint)
    {
        var painted = LiveryLayout.Swatch(paint);
        var white = LiveryLayout.Swatch(LiverySwatch.White);
        for (int i = fromVertex; i < m.VertexCount; i++)
            m.Uvs[i] = m.Colors[i] == Palette.Paint ? painted : white;
    }

    /// <summary>Appends <paramref name="part"/> moved by <paramref name="pose"/>, its UVs on swatches as <see cref="OnSwatch"/> sets them.</summary>
    public static void AppendOnSwatch(MeshData m, MeshData part, Matrix4x4 pose, LiverySwatch paint)
    {
        int from = m.VertexCount;
        m.Append(part, pose);
        OnSwatch(m, from, paint);
    }

    /// <summary>A copy of a mesh with every vertex moved into another frame (a part placed on its own object).</summary>
    public static MeshData ToLocal(MeshData source, Vector3 origin, Quaternion rotation)
    {
        var inv = Quaternion.Inverse(rotation);
        var copy = new MeshData { Name = source.Name };
        for (int i = 0; i < source.VertexCount; i++)
            copy.AddVertex(Vector3.Transform(source.Positions[i] - origin, inv), Vector3.Transform(source.Normals[i], inv), source.Colors[i], source.Uvs[i]);
        copy.Indices.AddRange(source.Indices);
        return copy;
    }
}
