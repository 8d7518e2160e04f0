using System.Numerics;
using Quillby.Platform.Rendering;

namespace Quillby.Game.Weather;

/// <summary>
/// Rain and snow as a few large sheets round the eye: open cylinders painted with streaks or flakes
/// that slide along their axis, tilted into the air the eye flies through. Two sheets, a near one of
/// big streaks and a far one of fine, cost two layers of see-through pixels and nothing per drop.
/// </summary>
public static class PrecipitationSheets
{
    public const int Sides = 12;

    /// <summary>One sheet's shape: radius and half height (m), how tall one repeat of its texture is, how many round it.</summary>
    public readonly record struct Sheet(float Radius, float HalfHeight, float Repeat, int RepeatsRound);

    public static readonly Sheet[] Sheets = { new(4.5f, 30f, 6f, 5), new(16f, 40f, 14f, 12) };

    private static readonly object Gate = new();
    private static Texture? _rain, _snow;
    private static readonly MeshData?[] Meshes = new MeshData?[2];

    public static Texture RainTexture() { lock (Gate) return _rain ??= Streaks(); }
    public static Texture SnowTexture() { lock (Gate) return _snow ??= Flakes(); }

    /// <summary>The open cylinder of a sheet, its inside facing the eye on its axis.</summary>
    public static MeshData Mesh(int sheet)
    {
        lock (Gate) return Meshes[sheet] ??= Cylinder(Sheets[sheet]);
    }

    private static MeshData Cylinder(Sheet s)
    {
        var m = new MeshData { Name = "precipitation sheet" };
        float v = 2f * s.HalfHeight / s.Repeat;
        for (int k = 0; k <= Sides; k++)
        {
            float a = MathF.Tau * k / Sides;
            var p = new Vector3(MathF.Cos(a) * s.Radius, 0f, MathF.Sin(a) * s.Radius);
            float u = (float)k / Sides * s.RepeatsRound;
            // Lit as a surface facing up: the streaks take the hour's and the storm's light.
            m.AddVertex(p + new Vector3(0f, -s.HalfHeight, 0f), Vector3.UnitY, Color.White, new Vector2(u, v));
            m.AddVertex(p + new Vector3(0f, s.HalfHeight, 0f), Vector3.UnitY, Color.White, new Vector2(u, 0f));
        }
        for (int k = 0; k < Sides; k++)
        {
            int a = 2 * k, b = a + 1, c = a + 3, d = a + 2;
            // Facing in: the eye stays on the axis however the sheet is tilted, so one side is enough.
            m.Indices.Add(a); m.Indices.Add(c); m.Indices.Add(b); m.Indices.Add(a); m.Indices.Add(d); m.Indices.Add(c);
        }
        return m;
    }

    private static Texture Streaks()
    {
        const int w = 64, h = 256;
        var t = new Texture("rain streaks", w, h);
        t.Fill(new Color(200, 210, 225, 0));
        var rng = new Random(7103);
        for (int n = 0; n < 70; n++)
        {
            int x = rng.Next(w), y0 = rng.Next(h), len = 18 + rng.Next(46);
            int alpha = 70 + rng.Next(110);
            for (int k = 0; k < len; k++)
            {
                // Brightest at the streak's head (its lower end), fading up its tail.
                float f = (float)k / len;
                int y = (y0 + k) % h;
                t.Pixels[y * w + x] = new Color(205, 215, 230, (byte)(alpha * f));
            }
        }
        t.MarkChanged();
        return t;
    }

    private static Texture Flakes()
    {
        const int w = 128, h = 128;
        var t = new Texture("snow flakes", w, h);
        t.Fill(new Color(250, 252, 255, 0));
        var rng = new Random(7211);
        for (int n = 0; n < 110; n++)
        {
            int cx = rng.Next(w), cy = rng.Next(h);
            float r = 0.7f + (float)rng.NextDouble() * 1.1f;
            for (int dy = -3; dy <= 3; dy++)
                for (int dx = -3; dx <= 3; dx++)
                {
                    float d = MathF.Sqrt(dx * dx + dy * dy);
                    if (d > r) continue;
                    int x = (cx + dx + w) % w, y = (cy + dy + h) % h;
                    byte a = (byte)(235 * (1f - d / (r + 0.5f)));
                    if (a > t.Pixels[y * w + x].A) t.Pixels[y * w + x] = new Color(250, 252, 255, a);
                }
        }
        t.MarkChanged();
        return t;
    }
}
