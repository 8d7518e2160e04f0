using System.Numerics;
using Quillby.Platform.Rendering;

namespace Quillby.Game.Content.Models;

/// <summary>
/// Low-poly, flat-shaded aircraft and cockpit parts built in code, each in its own frame
/// (x right, y up, z forward, metres). Painted parts (fuselage, wings, tailplanes, fin) carry
/// white vertex colours and livery texture coordinates (see <see cref="LiveryLayout"/>); the
/// rest carry their colours in the vertices (see <see cref="Palette"/>) and want a plain white
/// material. Thin parts (wings, tailplanes, fins, blades, discs, glass) are two-sided with
/// outward normals, so they look right when an object mirrors them with a negative x scale;
/// solid parts are one-sided: mirror those with <see cref="MirrorX"/> instead.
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
    /// A wing: root at the origin, tip at x = <paramref name="span"/> (raised by the dihedral), painted
    /// from the body texture's wing bands. The quarter-chord point of the root lies at the origin, so
    /// the root's leading edge is at z = +rootChord/4 and its trailing edge at −3·rootChord/4; the
    /// quarter-chord line sweeps back by <paramref name="sweepDeg"/>. <paramref name="thickness"/> is the
    /// root's depth in metres; the tip's scales with its chord. Two-sided.
    /// </summary>
    public static MeshData Wing(float span, float rootChord, float tipChord, float sweepDeg = 0f, float dihedralDeg = 0f, float thickness = 0.15f) =>
        Surface("wing", span, rootChord, tipChord, sweepDeg, dihedralDeg, thickness, vertical: false);

    /// <summary>A tailplane half: the same construction and frame as <see cref="Wing"/>.</summary>
    public static MeshData Tailplane(float span, float rootChord, float tipChord, float sweepDeg = 0f, float dihedralDeg = 0f, float thickness = 0.08f) =>
        Surface("tailplane", span, rootChord, tipChord, sweepDeg, dihedralDeg, thickness, vertical: false);

    /// <summary>
    /// A fin: root at the origin, tip at y = <paramref name="height"/>, quarter-chord reference as in
    /// <see cref="Wing"/> (sweeping back with height), thickness along x, painted from the tail texture.
    /// </summary>
    public static MeshData Fin(float height, float rootChord, float tipChord, float sweepDeg = 30f, float thickness = 0.12f) =>
        Surface("fin", height, rootChord, tipChord, sweepDeg, 0f, thickness, vertical: true);

    /// <summary>
    /// The quarter-chord sweep in degrees of a planform given by the forward offset of its tip chord's
    /// centre from its root chord's centre (negative sweeps back).
    /// </summary>
    public static float SweepFromCentreOffset(float span, float rootChord, float tipChord, float tipCentreOffsetZ)
    {
        // Centre of a chord lies c/4 behind its quarter-chord point.
        float quarterOffset = tipCentreOffsetZ + (tipChord - rootChord) / 4f;
        return MathF.Atan2(-quarterOffset, MathF.Max(span, 1e-4f)) / Deg;
    }

    // Section round the chord: (fraction of chord from the leading edge, fraction of thickness).
    private static readonly Vector2[] WingSection = [new(0f, 0f), new(0.1f, 0.42f), new(0.38f, 0.56f), new(1f, 0f), new(0.42f, -0.44f), new(0.1f, -0.3f)];
    private static readonly Vector2[] FinSection = [new(0f, 0f), new(0.1f, 0.4f), new(0.38f, 0.5f), new(1f, 0f), new(0.42f, -0.5f), new(0.1f, -0.4f)];

    private static MeshData Surface(string name, float span, float rootChord, float tipChord, float sweepDeg, float dihedralDeg, float thickness, bool vertical)
    {
        var m = new MeshData { Name = name };
        var sec = vertical ? FinSection : WingSection;
        int n = sec.Length;
        Span<Vector3> root = stackalloc Vector3[n];
        Span<Vector3> tip = stackalloc Vector3[n];
        float tanSweep = MathF.Tan(sweepDeg * Deg), tanDihedral = MathF.Tan(dihedralDeg * Deg);
        for (int j = 0; j < n; j++)
        {
            root[j] = SurfacePoint(0f, rootChord, 0f, 0f, thickness, sec[j], vertical);
            tip[j] = SurfacePoint(span, tipChord, -span * tanSweep, vertical ? 0f : span * tanDihedral, thickness * tipChord / MathF.Max(rootChord, 1e-4f), sec[j], vertical);
        }
        var up = vertical ? Vector3.UnitX : Vector3.UnitY;
        var spanAxis = vertical ? Vector3.UnitY : Vector3.UnitX;
        for (int j = 0; j < n; j++)
        {
            int k = (j + 1) % n;
            var e = sec[k] - sec[j];
            // The section runs LE, upper, TE, lower: its outward normal is the edge turned a quarter.
            var outward = Vector3.UnitZ * (e.Y * thickness) + up * (e.X * rootChord);
            bool top = sec[j].Y + sec[k].Y > 0f;
            var ra = Uv(0f, sec[j].X, top, vertical); var rb = Uv(0f, sec[k].X, top, vertical);
            var ta = Uv(1f, sec[j].X, top, vertical); var tb = Uv(1f, sec[k].X, top, vertical);
            MeshOps.TriOut(m, root[j], root[k], tip[k], Palette.Paint, ra, rb, tb, outward, true);
            MeshOps.TriOut(m, root[j], tip[k], tip[j], Palette.Paint, ra, tb, ta, outward, true);
        }
        SurfaceCap(m, root, sec, 0f, -spanAxis, vertical);
        SurfaceCap(m, tip, sec, 1f, spanAxis, vertical);
        return m;
    }

    private static Vector3 SurfacePoint(float s, float chord, float quarterZ, float lift, float thick, Vector2 sec, bool vertical)
    {
        float z = quarterZ + chord * 0.25f - sec.X * chord;
        float o = sec.Y * thick;
        return vertical ? new Vector3(o, s, z) : new Vector3(s, lift + o, z);
    }

    private static Vector2 Uv(float span, float chord, bool top, bool vertical) =>
        vertical ? LiveryLayout.Fin(chord, span, top) : LiveryLayout.Wing(span, chord, top);

    private static void SurfaceCap(MeshData m, ReadOnlySpan<Vector3> p, Vector2[] sec, float span, Vector3 outward, bool vertical)
    {
        for (int j = 1; j + 1 < p.Length; j++)
            MeshOps.TriOut(m, p[0], p[j], p[j + 1], Palette.Paint,
                Uv(span, sec[0].X, true, vertical), Uv(span, sec[j].X, sec[j].Y >= 0f, vertical), Uv(span, sec[j + 1].X, sec[j + 1].Y >= 0f, vertical), outward, true);
    }

    /// <summary>
    /// A canopy bubble sitting on y = 0: <paramref name="length"/> along z centred on the origin,
    /// <paramref name="width"/> across and <paramref name="height"/> tall, dark glass with a frame
    /// bow a quarter of the way back when <paramref name="framed"/>. Two-sided.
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
                    if (prevPoint) MeshOps.Tri(m, prev[0], cur[k], cur[k + 1], col, inside, true);
                    else if (curPoint) MeshOps.Tri(m, prev[k], prev[k + 1], cur[0], col, inside, true);
                    else MeshOps.Quad(m, prev[k], prev[k + 1], cur[k + 1], cur[k], col, inside, true);
                }
                var down = -Vector3.UnitY;
                if (prevPoint) MeshOps.TriOut(m, prev[0], cur[0], cur[arc], Palette.CanopyFrame, default, default, default, down, true);
                else if (curPoint) MeshOps.TriOut(m, prev[0], prev[arc], cur[0], Palette.CanopyFrame, default, default, default, down, true);
                else MeshOps.QuadOut(m, prev[0], prev[arc], cur[arc], cur[0], Palette.CanopyFrame, down, true);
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
    /// across the top. Two-sided, in the fuselage's frame.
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
    /// <paramref name="angleDeg"/> round from the top centre line (90 is the widest line). Two-sided.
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
            GlassPatch(m, shape, t - dt, t + dt, angleDeg - da, angleDeg + da, g, 0.015f, 1, 1);
            GlassPatch(m, shape, t - dt, t + dt, -angleDeg - da, -angleDeg + da, g, 0.015f, 1, 1);
        }
        return m;
    }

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
                MeshOps.QuadOut(m, p00, p01, p11, p10, col, outward, true);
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

    /// <summary>Several parts merged into one mesh, each moved by its matrix.</summary>
    public static MeshData Merge(string name, params (MeshData Mesh, Matrix4x4 Pose)[] parts)
    {
        var m = new MeshData { Name = name };
        foreach (var (mesh, pose) in parts) m.Append(mesh, pose);
        return m;
    }
}
