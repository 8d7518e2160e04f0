using System.Numerics;
using Quillby.Platform.Rendering;

namespace Quillby.Game.Content;

/// <summary>
/// Flat ground painted with rectangles (fields, a runway, its markings), built as one mesh in
/// which nothing overlaps: a later rectangle cuts its shape out of what lies under it instead of
/// being laid on top, so no two surfaces share a depth and nothing flickers at any distance. Every
/// vertex on a piece's edge is a vertex of both pieces that meet there (no T-junctions), so no
/// pixel of the sky shows through a seam either.
/// </summary>
public sealed class FlatPatchwork
{
    private readonly List<(float X0, float Z0, float X1, float Z1, Color Color)> _patches = new();

    public int Count => _patches.Count;

    /// <summary>Paints a rectangle over everything added before it; an empty one is ignored.</summary>
    public FlatPatchwork Add(float x0, float z0, float x1, float z1, Color color)
    {
        if (x1 < x0) (x0, x1) = (x1, x0);
        if (z1 < z0) (z0, z1) = (z1, z0);
        if (!(x1 > x0) || !(z1 > z0)) return this;
        _patches.Add((x0, z0, x1, z1, color));
        return this;
    }

    /// <summary>The visible pieces as one upward-facing mesh at height <paramref name="y"/>.</summary>
    public MeshData Build(string name, float y = 0f)
    {
        var mesh = new MeshData { Name = name };
        if (_patches.Count == 0) return mesh;
        var xs = Breaks(p => p.X0, p => p.X1);
        var zs = Breaks(p => p.Z0, p => p.Z1);
        int nx = xs.Length - 1, nz = zs.Length - 1;

        // Each cell of the grid of all edges takes the colour of the last rectangle over it.
        var cell = new int[nx, nz];
        for (int i = 0; i < nx; i++) for (int j = 0; j < nz; j++) cell[i, j] = -1;
        for (int p = 0; p < _patches.Count; p++)
        {
            var r = _patches[p];
            int i0 = Array.BinarySearch(xs, r.X0), i1 = Array.BinarySearch(xs, r.X1);
            int j0 = Array.BinarySearch(zs, r.Z0), j1 = Array.BinarySearch(zs, r.Z1);
            for (int i = i0; i < i1; i++) for (int j = j0; j < j1; j++) cell[i, j] = p;
        }

        // Cells of one colour merge into as few rectangles as a greedy sweep finds.
        var pieces = new List<(int I0, int J0, int I1, int J1, Color Color)>();
        var used = new bool[nx, nz];
        for (int j = 0; j < nz; j++)
            for (int i = 0; i < nx; i++)
            {
                if (used[i, j] || cell[i, j] < 0) continue;
                var color = _patches[cell[i, j]].Color;
                int i1 = i + 1;
                while (i1 < nx && !used[i1, j] && Same(cell[i1, j], color)) i1++;
                int j1 = j + 1;
                while (j1 < nz && RowMatches(i, i1, j1, color)) j1++;
                for (int a = i; a < i1; a++) for (int b = j; b < j1; b++) used[a, b] = true;
                pieces.Add((i, j, i1, j1, color));
            }

        bool Same(int patch, Color color) => patch >= 0 && _patches[patch].Color == color;
        bool RowMatches(int i0, int i1, int row, Color color)
        {
            for (int a = i0; a < i1; a++)
                if (used[a, row] || !Same(cell[a, row], color)) return false;
            return true;
        }

        var corners = new HashSet<(int, int)>();
        foreach (var p in pieces)
        {
            corners.Add((p.I0, p.J0)); corners.Add((p.I1, p.J0));
            corners.Add((p.I1, p.J1)); corners.Add((p.I0, p.J1));
        }

        var ring = new List<(int I, int J)>();
        foreach (var p in pieces)
        {
            // The piece's outline with every corner of a neighbour that lies on it, anticlockwise from above.
            ring.Clear();
            for (int i = p.I0; i < p.I1; i++) if (corners.Contains((i, p.J0))) ring.Add((i, p.J0));
            for (int j = p.J0; j < p.J1; j++) if (corners.Contains((p.I1, j))) ring.Add((p.I1, j));
            for (int i = p.I1; i > p.I0; i--) if (corners.Contains((i, p.J1))) ring.Add((i, p.J1));
            for (int j = p.J1; j > p.J0; j--) if (corners.Contains((p.I0, j))) ring.Add((p.I0, j));
            int first = mesh.VertexCount;
            foreach (var (i, j) in ring) mesh.AddVertex(new Vector3(xs[i], y, zs[j]), Vector3.UnitY, p.Color);
            if (ring.Count == 4)
            {
                Up(mesh, first, first + 1, first + 2);
                Up(mesh, first, first + 2, first + 3);
                continue;
            }
            // More than four points: a fan from the middle keeps every edge point a real vertex.
            int centre = mesh.AddVertex(new Vector3((xs[p.I0] + xs[p.I1]) * 0.5f, y, (zs[p.J0] + zs[p.J1]) * 0.5f), Vector3.UnitY, p.Color);
            for (int k = 0; k < ring.Count; k++) Up(mesh, centre, first + k, first + (k + 1) % ring.Count);
        }
        mesh.MarkChanged();
        return mesh;
    }

    /// <summary>Adds the triangle wound so that its front faces up.</summary>
    private static void Up(MeshData m, int a, int b, int c)
    {
        var n = Vector3.Cross(m.Positions[b] - m.Positions[a], m.Positions[c] - m.Positions[a]);
        if (n.Y < 0f) (b, c) = (c, b);
        m.Indices.Add(a); m.Indices.Add(b); m.Indices.Add(c);
    }

    private float[] Breaks(Func<(float X0, float Z0, float X1, float Z1, Color Color), float> lo, Func<(float X0, float Z0, float X1, float Z1, Color Color), float> hi)
    {
        var set = new SortedSet<float>();
        foreach (var p in _patches) { set.Add(lo(p)); set.Add(hi(p)); }
        var a = new float[set.Count];
        set.CopyTo(a);
        return a;
    }
}
