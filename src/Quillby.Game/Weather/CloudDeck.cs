using System.Numerics;
using Quillby.Platform.Rendering;

namespace Quillby.Game.Weather;

/// <summary>
/// The overcast layer: a lumpy grey underside at the cloud base, seen from below, and a white
/// sunlit top, the cloud sea seen from above. Each is one mesh of a few thousand large triangles,
/// made once per program, that follows the camera in steps of its own pattern so it seems endless.
/// </summary>
public static class CloudDeck
{
    public const int Cells = 40;
    public const float Cell = 750f;
    /// <summary>The lumps repeat every this many cells: the deck jumps by that much, unseen.</summary>
    public const int Period = 8;
    public const float Step = Cell * Period;
    public const float UnderBulge = 30f, TopBulge = 60f;

    private static readonly Color TopWhite = new(206, 210, 220);
    private static readonly object Gate = new();
    private static readonly Dictionary<WeatherKind, MeshData> Undersides = new();
    private static MeshData? _top;

    /// <summary>The underside in the weather's grey (darker for rain, darkest for a storm).</summary>
    public static MeshData Underside(WeatherKind kind)
    {
        lock (Gate)
        {
            if (!Undersides.TryGetValue(kind, out var m)) Undersides[kind] = m = Build("cloud base", WeatherLook.CloudGrey(kind), top: false);
            return m;
        }
    }

    public static MeshData Top()
    {
        lock (Gate) return _top ??= Build("cloud top", TopWhite, top: true);
    }

    /// <summary>Where the deck stands for an eye at (x, z): on its own step, so its lumps stay put on the sky.</summary>
    public static Vector2 Snap(float x, float z) => new(MathF.Round(x / Step) * Step, MathF.Round(z / Step) * Step);

    /// <summary>0..1 lumps, repeating every <see cref="Period"/> cells.</summary>
    public static float Lump(int i, int j)
    {
        float a = MathF.Tau / Period;
        int pi = ((i % Period) + Period) % Period, pj = ((j % Period) + Period) % Period;
        uint h = (uint)(pi * 73856093) ^ (uint)(pj * 19349663);
        h ^= h >> 13; h *= 0x5BD1E995u; h ^= h >> 15;
        float noise = (h & 0xFFFF) / 65535f;
        float v = 0.5f + 0.22f * MathF.Sin(a * i) * MathF.Cos(a * j + 1f) + 0.14f * MathF.Sin(2f * a * (i + j)) + 0.28f * (noise - 0.5f);
        return Math.Clamp(v, 0f, 1f);
    }

    private static MeshData Build(string name, Color colour, bool top)
    {
        var m = new MeshData { Name = name };
        int n = Cells + 1;
        float half = Cells * Cell * 0.5f;
        float bulge = top ? TopBulge : -UnderBulge;
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++)
            {
                float lump = Lump(i, j);
                var p = new Vector3(i * Cell - half, bulge * lump, j * Cell - half);
                // The top's lumps catch the sun; the underside is lit as the grey it is, from above.
                var normal = Vector3.UnitY;
                if (top)
                {
                    float dx = (Lump(i + 1, j) - Lump(i - 1, j)) * bulge, dz = (Lump(i, j + 1) - Lump(i, j - 1)) * bulge;
                    normal = Vector3.Normalize(new Vector3(-dx, 2f * Cell * 0.035f, -dz));
                }
                // Sunlit, the top would be all one white: its hollows are shaded greyer than its crowns.
                float shade = top ? 0.74f + 0.28f * lump : 1.08f - 0.22f * lump;
                m.AddVertex(p, normal, new Color(Scale(colour.R, shade), Scale(colour.G, shade), Scale(colour.B, shade)));
            }
        for (int j = 0; j < Cells; j++)
            for (int i = 0; i < Cells; i++)
            {
                int a = j * n + i, b = a + 1, c = a + n + 1, d = a + n;
                // Seen from below the underside faces down, seen from above the top faces up.
                if (top) { m.Indices.Add(a); m.Indices.Add(c); m.Indices.Add(b); m.Indices.Add(a); m.Indices.Add(d); m.Indices.Add(c); }
                else { m.Indices.Add(a); m.Indices.Add(b); m.Indices.Add(c); m.Indices.Add(a); m.Indices.Add(c); m.Indices.Add(d); }
            }
        return m;
    }

    private static byte Scale(byte v, float s) => (byte)Math.Clamp((int)(v * s), 0, 255);
}
