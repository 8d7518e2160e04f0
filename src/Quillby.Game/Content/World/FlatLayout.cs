using System.Numerics;
using Quillby.Platform.Rendering;

namespace Quillby.Game.Content.Map;

/// <summary>
/// Paving and paint on one level: rectangles with a priority (grass under asphalt under paint),
/// cut into pieces that never overlap, so markings need no depth tricks against their runway.
/// Rectangles are given in a frame of two axes (along, across) placed in the world by an origin.
/// </summary>
internal sealed class FlatLayout
{
    private readonly struct Rect(float u0, float u1, float v0, float v1, Color color, int priority)
    {
        public readonly float U0 = MathF.Min(u0, u1), U1 = MathF.Max(u0, u1), V0 = MathF.Min(v0, v1), V1 = MathF.Max(v0, v1);
        public readonly Color Color = color;
        public readonly int Priority = priority;
    }

    private readonly List<Rect> _rects = new();

    public void Add(float u0, float u1, float v0, float v1, Color color, int priority) => _rects.Add(new Rect(u0, u1, v0, v1, color, priority));

    public int Count => _rects.Count;

    /// <summary>Emits the pieces at height y: world = origin + along·u + across·v.</summary>
    public void Emit(MeshData mesh, Vector3 origin, Vector3 along, Vector3 across)
    {
        var us = Breaks(r => r.U0, r => r.U1);
        var vs = Breaks(r => r.V0, r => r.V1);
        var row = new List<Rect>();
        for (int b = 0; b + 1 < vs.Count; b++)
        {
            float v0 = vs[b], v1 = vs[b + 1], vm = (v0 + v1) * 0.5f;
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
                    Piece(mesh, origin, along, across, us[start], us[a], v0, v1, current);
                    start = -1;
                }
                if (covered && start < 0) { start = a; current = c; }
            }
            if (start >= 0) Piece(mesh, origin, along, across, us[start], us[^1], v0, v1, current);
        }
    }

    private static bool Top(List<Rect> row, float u, out Color color)
    {
        int best = int.MinValue;
        color = default;
        foreach (var r in row)
            if (r.U0 <= u && r.U1 >= u && r.Priority > best) { best = r.Priority; color = r.Color; }
        return best != int.MinValue;
    }

    private static void Piece(MeshData m, Vector3 o, Vector3 along, Vector3 across, float u0, float u1, float v0, float v1, Color c) =>
        Geo.Level(m, o + along * u0 + across * v0, o + along * u1 + across * v0, o + along * u1 + across * v1, o + along * u0 + across * v1, c);

    private List<float> Breaks(Func<Rect, float> lo, Func<Rect, float> hi)
    {
        var all = new List<float>(_rects.Count * 2);
        foreach (var r in _rects) { all.Add(lo(r)); all.Add(hi(r)); }
        all.Sort();
        var unique = new List<float>(all.Count);
        foreach (var v in all)
            if (unique.Count == 0 || v - unique[^1] > 0.01f) unique.Add(v);
        return unique;
    }
}
