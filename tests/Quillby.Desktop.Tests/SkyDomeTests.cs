using System.Numerics;
using Quillby.Desktop.Rendering;

namespace Quillby.Desktop.Tests;

/// <summary>
/// The sky dome keeps only the rings that can show: every direction from a little under the
/// horizon to the zenith still falls on one of its triangles, and its colours follow the
/// direction as the sky has them (zenith, horizon, the fog below, a glow round the sun).
/// </summary>
public class SkyDomeTests
{
    private static readonly WeatherPass.Light Light = new()
    {
        Sun = new Vector3(1f, 0.9f, 0.8f),
        Ambient = new Vector3(0.3f),
        Fog = new Vector3(0.7f, 0.75f, 0.8f),
        SkyTop = new Vector3(0.2f, 0.4f, 0.9f),
        SkyHorizon = new Vector3(0.6f, 0.7f, 0.9f),
    };

    [Fact]
    public void Every_direction_from_under_the_horizon_to_the_zenith_falls_on_the_dome()
    {
        var dirs = SceneRenderer.SkyDirections();
        var idx = SceneRenderer.SkyTriangles();
        Assert.All(idx, i => Assert.InRange(i, 0, dirs.Length - 1));
        Assert.Equal(0, idx.Length % 3);
        var missed = new List<string>();
        for (int elevation = -25; elevation <= 90; elevation += 5)
            for (int azimuth = 0; azimuth < 360; azimuth += 7)
            {
                float e = elevation * MathF.PI / 180f, a = azimuth * MathF.PI / 180f;
                var d = new Vector3(MathF.Cos(e) * MathF.Cos(a), MathF.Sin(e), MathF.Cos(e) * MathF.Sin(a));
                if (!Hits(d, dirs, idx)) missed.Add($"{elevation}° {azimuth}°");
            }
        Assert.Empty(missed);
        // And none of it far under the horizon, where the ground always covers the sky.
        Assert.All(dirs, d => Assert.True(d.Y > -0.51f, $"a vertex at {d}"));
    }

    [Theory]
    [InlineData(0f, 1f, 0f, "top")]
    [InlineData(1f, 0f, 0f, "horizon")]
    [InlineData(0f, -0.3f, 1f, "fog")]
    public void The_colour_follows_the_direction(float x, float y, float z, string expected)
    {
        // The sun straight under the far side, so its glow adds nothing here.
        var sunDirection = Vector3.Normalize(new Vector3(1f, 1f, 1f));
        var c = SceneRenderer.SkyColor(Vector3.Normalize(new Vector3(x, y, z)), Light, sunDirection);
        var want = expected switch { "top" => Light.SkyTop, "horizon" => Light.SkyHorizon, _ => Light.Fog };
        Assert.True(Vector3.Distance(want, c) < 1e-4f, $"{c} for {expected}");
    }

    [Fact]
    public void Toward_the_sun_the_sky_is_brighter_by_its_glow()
    {
        var toSun = Vector3.Normalize(new Vector3(0.3f, 0.4f, 0.8f));
        var at = SceneRenderer.SkyColor(toSun, Light, -toSun);
        var without = SceneRenderer.SkyColor(toSun, Light with { Sun = Vector3.Zero }, -toSun);
        Assert.True(Vector3.Distance(without + Light.Sun * 0.16f, at) < 1e-4f, $"{at}");
    }

    /// <summary>Whether the ray from the dome's centre along <paramref name="d"/> meets one of its triangles.</summary>
    private static bool Hits(Vector3 d, Vector3[] v, ushort[] idx)
    {
        for (int t = 0; t < idx.Length; t += 3)
        {
            Vector3 a = v[idx[t]], b = v[idx[t + 1]], c = v[idx[t + 2]];
            // Inside the cone of the three corners: on the same side of each of its faces.
            float s1 = Vector3.Dot(Vector3.Cross(a, b), d), s2 = Vector3.Dot(Vector3.Cross(b, c), d), s3 = Vector3.Dot(Vector3.Cross(c, a), d);
            const float eps = 1e-6f;
            if ((s1 >= -eps && s2 >= -eps && s3 >= -eps) || (s1 <= eps && s2 <= eps && s3 <= eps))
                if (Vector3.Dot(a + b + c, d) > 0f) return true;
        }
        return false;
    }
}
