using System.Numerics;
using Quillby.Platform.Rendering;

namespace Quillby.Game.Content.Map;

/// <summary>
/// Paving and paint on one level: rectangles with a priority (grass under asphalt under paint),
/// cut into pieces that never overlap, so markings need no depth tricks against their runway, and
/// that meet only corner to corner, so no seam opens between them. Rectangles are given in a frame
/// of two axes (along, across) placed in the world by an origin.
/// </summary>
/// <remarks>
/// The pieces are runs of one colour in bands across the frame, and each piece's long edges carry
/// the corners of the bands beside it (the practice field's patchwork follows the same rule). They
/// stay band by band rather than merging across bands, and every <see cref="GridStep"/> metres
/// along the frame all edges are cut alike: triangles a kilometre long, reaching behind the
/// camera, are clipped and rasterised loosely enough to open pinholes at their corners too.
/// </remarks>
internal sealed class FlatLayout
{
    private readonly struct Rect(float u0, float u1, float v0, float v1, Color color, int priority)
    {
        public readonly float U0 = MathF.Min(u0, u1), U1 = MathF.Max(u0, u1), V0 = MathF.Min(v0, v1), V1 = MathF.Max(v0, v1);
        public readonly Color Color = color;
        public readonly int Priority = priority;
    }

    private readonly record struct Piece(int A0, int A1, Color Color);

    private readonly List<Rect> _rects = new();
    /// <summary>Spacing of the cuts made across every band, in metres.</summary>
    private const float GridStep = 100f;

    public void Add(float u0, float u1, float v0, float v1, Color color, int priority) => _rects.Add(new Rect(u0, u1, v0, v1, color, priority));

    public int Count => _rects.Count;

    /// <summary>A copy holding only the rectangles under <paramref name="priority"/> (the paving without its paint).</summary>
    public FlatLayout Below(int priority)
    {
        var l = new FlatLayout();
        foreach (var r in _rects) if (r.Priority < priority) l._rects.Add(r);
        return l;
    }

    /// <summary>Emits the pieces: world = origin + along·u + across·v.</summary>
    public void Emit(MeshData mesh, Vector3 origin, Vector3 along, Vector3 across)
    {
        var us = Breaks(r => r.U0, r => r.U1, GridStep);
        var vs = Breaks(r => r.V0, r => r.V1, 0f);
        int bandCount = Math.Max(0, vs.Count - 1);
        var grid = new bool[us.Count];
        for (int a = 0; a < us.Count; a++) grid[a] = MathF.Abs(us[a] / GridStep - MathF.Round(us[a] / GridStep)) < 1e-4f;
        var bands = new List<Piece>[bandCount];
        // Where each band's pieces start and end, as indices into the breaks along u.
        var ends = new HashSet<int>[bandCount];
        var row = new List<Rect>();
        for (int b = 0; b < bandCount; b++)
        {
            bands[b] = new List<Piece>();
            ends[b] = new HashSet<int>();
            float vm = (vs[b] + vs[b + 1]) * 0.5f;
            row.Clear();
            foreach (var r in _rects) if (r.V0 <= vm && r.V1 >= vm) row.Add(r);
            if (row.Count == 0) continue;
            int start = -1;
            Color current = default;
            for (int a = 0; a + 1 < us.Count; a++)
            {
                float um = (us[a] + us[a + 1]) * 0.5f;
                bool covered = Top(row, um, out var c);
                if (start >= 0 && (!covered || c != current))
                {
                    bands[b].Add(new Piece(start, a, current));
                    start = -1;
                }
                if (covered && start < 0) { start = a; current = c; }
            }
            if (start >= 0) bands[b].Add(new Piece(start, us.Count - 1, current));
            foreach (var p in bands[b]) { ends[b].Add(p.A0); ends[b].Add(p.A1); }
            for (int a = 0; a < us.Count; a++) if (grid[a]) ends[b].Add(a);
        }

        var bottom = new List<int>();
        var top = new List<int>();
        // Pieces of one colour meeting at a corner share its vertex.
        var shared = new Dictionary<(int A, int B, Color C), int>();
        for (int b = 0; b < bandCount; b++)
            foreach (var p in bands[b])
            {
                // Each long edge carries every corner of the band beside it that lies on it: the
                // neighbour's edge carries this band's corners in turn, so both edges are cut alike.
                Chain(bottom, p, b > 0 ? ends[b - 1] : null);
                Chain(top, p, b + 1 < bandCount ? ends[b + 1] : null);
                Strip(mesh, origin, along, across, us, vs, b, bottom, top, p.Color, shared);
            }
        mesh.MarkChanged();
    }

    private static void Chain(List<int> into, Piece p, HashSet<int>? neighbour)
    {
        into.Clear();
        for (int a = p.A0; a <= p.A1; a++)
            if (a == p.A0 || a == p.A1 || (neighbour != null && neighbour.Contains(a))) into.Add(a);
    }

    /// <summary>
    /// A band's piece between its two cut edges, zipped from one end to the other: every triangle
    /// has two points on one edge and one on the other, so none is degenerate and every edge point
    /// is a vertex.
    /// </summary>
    private static void Strip(MeshData m, Vector3 o, Vector3 along, Vector3 across, List<float> us, List<float> vs, int band,
        List<int> bottom, List<int> top, Color c, Dictionary<(int, int, Color), int> shared)
    {
        int i = 0, j = 0, nb = bottom.Count - 1, nt = top.Count - 1;
        while (i < nb || j < nt)
        {
            if (j == nt || (i < nb && bottom[i + 1] <= top[j + 1]))
            {
                Up(m, Vertex(bottom[i], band), Vertex(bottom[i + 1], band), Vertex(top[j], band + 1));
                i++;
            }
            else
            {
                Up(m, Vertex(top[j], band + 1), Vertex(top[j + 1], band + 1), Vertex(bottom[i], band));
                j++;
            }
        }

        int Vertex(int a, int b)
        {
            if (!shared.TryGetValue((a, b, c), out int index))
            {
                index = m.AddVertex(o + along * us[a] + across * vs[b], Vector3.UnitY, c);
                shared[(a, b, c)] = index;
            }
            return index;
        }
    }

    /// <summary>Adds the triangle wound so that its front faces up (the frame may be mirrored).</summary>
    private static void Up(MeshData m, int a, int b, int c)
    {
        var n = Vector3.Cross(m.Positions[b] - m.Positions[a], m.Positions[c] - m.Positions[a]);
        if (n.Y < 0f) (b, c) = (c, b);
        m.Indices.Add(a); m.Indices.Add(b); m.Indices.Add(c);
    }

    private static bool Top(List<Rect> row, float u, out Color color)
    {
        int best = int.MinValue;
        color = default;
        foreach (var r in row)
            if (r.U0 <= u && r.U1 >= u && r.Priority > best) { best = r.Priority; color = r.Color; }
        return best != int.MinValue;
    }

    private List<float> Breaks(Func<Rect, float> lo, Func<Rect, float> hi, float grid)
    {
        var all = new List<float>(_rects.Count * 2);
        float min = float.MaxValue, max = float.MinValue;
        foreach (var r in _rects) { all.Add(lo(r)); all.Add(hi(r)); min = MathF.Min(min, lo(r)); max = MathF.Max(max, hi(r)); }
        if (grid > 0f)
            for (float g = MathF.Ceiling(min / grid) * grid; g < max; g += grid) all.Add(g);
        all.Sort();
        var unique = new List<float>(all.Count);
        foreach (var v in all)
            if (unique.Count == 0 || v - unique[^1] > 0.01f) unique.Add(v);
        return unique;
    }
}
