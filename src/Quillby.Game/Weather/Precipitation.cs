using System.Numerics;
using Quillby.Game.Content.Map;
using Quillby.Platform.Rendering;

namespace Quillby.Game.Weather;

/// <summary>
/// Rain and snow round the eye: two meshes of thin streaks (or small flakes) standing round an axis
/// through the eye, in slabs that repeat along it, slid down the axis and wrapped by one slab so
/// the fall never ends. Each streak faces the axis, so no one needs turning to the eye; they cover
/// a few percent of the screen, which a software renderer carries where a full-screen sheet costs.
/// </summary>
public static class PrecipitationSheets
{
    /// <summary>One sheet: the ring it fills (m), how tall a slab is, how many streaks a slab holds, how many slabs.</summary>
    public readonly record struct Sheet(float InnerRadius, float OuterRadius, float Slab, int PerSlab, int Slabs)
    {
        public float Repeat => Slab;
    }

    public static readonly Sheet[] Sheets = { new(3f, 8f, 6f, 260, 8), new(8f, 24f, 14f, 650, 5) };

    private static readonly object Gate = new();
    private static readonly MeshData?[] RainMeshes = new MeshData?[2];
    private static readonly MeshData?[] SnowMeshes = new MeshData?[2];

    public static MeshData Mesh(int sheet, bool snow)
    {
        lock (Gate)
        {
            var cache = snow ? SnowMeshes : RainMeshes;
            return cache[sheet] ??= Build(Sheets[sheet], snow, 0x51A3 + sheet * 977 + (snow ? 31 : 0));
        }
    }

    private static MeshData Build(Sheet s, bool snow, int seed)
    {
        var m = new MeshData { Name = snow ? "snowfall" : "rainfall" };
        var rng = new Random(seed);
        // One slab's streaks, laid again in every slab: a slide of one slab leaves the picture as it was.
        Span<Vector4> slab = stackalloc Vector4[s.PerSlab];
        for (int k = 0; k < s.PerSlab; k++)
        {
            float r = MathF.Sqrt(Lerp(s.InnerRadius * s.InnerRadius, s.OuterRadius * s.OuterRadius, (float)rng.NextDouble()));
            slab[k] = new Vector4((float)rng.NextDouble() * MathF.Tau, r, (float)rng.NextDouble() * s.Slab, (float)rng.NextDouble());
        }
        float bottom = -s.Slab * s.Slabs * 0.5f;
        for (int n = 0; n < s.Slabs; n++)
            for (int k = 0; k < s.PerSlab; k++)
            {
                var d = slab[k];
                var radial = new Vector3(MathF.Cos(d.X), 0f, MathF.Sin(d.X));
                var tangent = new Vector3(-radial.Z, 0f, radial.X);
                var foot = radial * d.Y + new Vector3(0f, bottom + n * s.Slab + d.Z, 0f);
                // Far streaks are wider, so that none is thinner than a pixel.
                if (snow) Flake(m, foot, tangent, -radial, (0.012f + 0.0022f * d.Y) * (0.6f + 0.8f * d.W));
                else Streak(m, foot, tangent, -radial, 0.004f + 0.0012f * d.Y, 0.6f + 0.7f * d.W);
            }
        return m;
    }

    private static void Streak(MeshData m, Vector3 foot, Vector3 across, Vector3 facing, float width, float length)
    {
        var head = new Color(205, 214, 228, 210);
        var tail = new Color(205, 214, 228, 0);
        var w = across * (width * 0.5f);
        var up = new Vector3(0f, length, 0f);
        Add(m, foot - w, foot + w, foot + w + up, foot - w + up, head, head, tail, tail, facing);
    }

    private static void Flake(MeshData m, Vector3 centre, Vector3 across, Vector3 facing, float size)
    {
        var c = new Color(248, 250, 255, 215);
        var w = across * size;
        var up = new Vector3(0f, size, 0f);
        Add(m, centre - up, centre + w, centre + up, centre - w, c, c, c, c, facing);
    }

    /// <summary>A quad facing <paramref name="facing"/>, lit as if it faced up: every streak takes the same light.</summary>
    private static void Add(MeshData m, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color ca, Color cb, Color cc, Color cd, Vector3 facing)
    {
        int first = m.VertexCount;
        Geo.Quad(m, a, b, c, d, Color.White, facing);
        m.Colors[first] = ca; m.Colors[first + 1] = cb; m.Colors[first + 2] = cc; m.Colors[first + 3] = cd;
        for (int i = first; i < first + 4; i++) m.Normals[i] = Vector3.UnitY;
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
