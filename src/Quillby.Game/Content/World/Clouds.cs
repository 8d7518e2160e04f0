using System.Numerics;
using Quillby.Platform.Rendering;
using Quillby.Platform.Scene;

namespace Quillby.Game.Content.Map;

/// <summary>Soft low-poly cumulus in a few bands that drift with the wind across the map.</summary>
internal static class Clouds
{
    public const int Bands = 5;
    /// <summary>Each band's clouds in groups, so a sky shows more or fewer of them as its cover asks.</summary>
    public const int Groups = 4;
    public const int PerGroup = 4;
    public const float Span = 48000f;
    public static readonly float West = WorldLayout.MinX - 6000f;

    /// <summary>
    /// Each band and group's clouds (index band · Groups + group), one mesh each: a band is a strip
    /// across the map, spread along the wind (+x), its groups mixed through it, and a cloud of its
    /// own is left out where the view does not reach it.
    /// </summary>
    public static MeshData[][] Build()
    {
        var rng = new Random(5501);
        var meshes = new MeshData[Bands * Groups][];
        for (int i = 0; i < meshes.Length; i++) meshes[i] = new MeshData[PerGroup];
        float bandWidth = Span / Bands;
        for (int b = 0; b < Bands; b++)
        {
            for (int k = 0; k < Groups * PerGroup; k++)
            {
                var m = meshes[b * Groups + k / PerGroup][k % PerGroup] = new MeshData { Name = $"clouds {b}.{k / PerGroup}.{k % PerGroup}" };
                float x = (float)rng.NextDouble() * bandWidth;
                float z = WorldLayout.MinZ - 4000f + (float)rng.NextDouble() * (WorldLayout.MaxZ - WorldLayout.MinZ + 8000f);
                float y = 700f + (float)rng.NextDouble() * 500f;
                float size = 120f + (float)rng.NextDouble() * 220f;
                Cloud(m, rng, new Vector3(x, y, z), size);
            }
        }
        return meshes;
    }

    private static void Cloud(MeshData m, Random rng, Vector3 centre, float size)
    {
        int puffs = 3 + rng.Next(4);
        for (int p = 0; p < puffs; p++)
        {
            var offset = new Vector3(((float)rng.NextDouble() - 0.5f) * size * 2.2f, (float)rng.NextDouble() * size * 0.25f, ((float)rng.NextDouble() - 0.5f) * size * 1.2f);
            float r = size * (0.45f + (float)rng.NextDouble() * 0.4f);
            Puff(m, centre + offset, new Vector3(r, r * 0.55f, r * 0.8f));
        }
    }

    private static void Puff(MeshData m, Vector3 c, Vector3 radii)
    {
        const int seg = 7, rings = 4;
        var top = new Color(252, 252, 255);
        var belly = new Color(214, 222, 234);
        for (int r = 0; r < rings; r++)
        {
            float t0 = MathF.PI * r / rings, t1 = MathF.PI * (r + 1) / rings;
            var col = Color.Lerp(top, belly, (r + 0.5f) / rings);
            for (int s = 0; s < seg; s++)
            {
                float p0 = MathF.Tau * s / seg, p1 = MathF.Tau * (s + 1) / seg;
                var a = c + Dir(t0, p0) * radii; var b = c + Dir(t0, p1) * radii;
                var d = c + Dir(t1, p0) * radii; var e = c + Dir(t1, p1) * radii;
                var outward = (a + b + d + e) * 0.25f - c;
                if (r == 0) Geo.Tri(m, a, d, e, col, outward);
                else if (r == rings - 1) Geo.Tri(m, a, b, d, col, outward);
                else Geo.Quad(m, a, b, e, d, col, outward);
            }
        }
    }

    private static Vector3 Dir(float theta, float phi) => new(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
}

/// <summary>Moves a band of clouds with the wind; past the map's eastern edge it comes round again in the west.</summary>
public sealed class CloudDrift : Component
{
    public float Wind { get; set; } = 7f;
    /// <summary>How far east of the map's western cloud line the band's western edge has drifted.</summary>
    public float Offset { get; set; }

    protected override void Update()
    {
        Offset += Wind * World.Time.DeltaTime;
        if (Offset >= Clouds.Span) Offset -= Clouds.Span;
        // Along the map's own axes: the world pose would cost a matrix inverse every frame.
        var p = Transform.LocalPosition;
        p.X = Clouds.West + Offset;
        Transform.LocalPosition = p;
    }
}
