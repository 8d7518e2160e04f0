using System.Numerics;
using Quillby.Game.Content.Map;
using Quillby.Platform.Hosting;
using Quillby.Platform.Rendering;
using Quillby.Platform.Scene;

namespace Quillby.Game.Tests.Content.World;

/// <summary>The glide-path lights of every runway end, seen from points on and off the approach.</summary>
[Collection("Runtime")]
public sealed class PapiLightsTests
{
    private static PapiLights Boot()
    {
        var host = new GameHost(new GameHostOptions { ResetStatics = GameStatics.ResetAll });
        PapiLights? papi = null;
        host.RegisterScene("Papi", _ => papi = PapiLights.Add(new GameObject("World"), WorldMap.Airports));
        host.Boot("Papi");
        return papi!;
    }

    /// <summary>Each end of each runway: its first light's index, the landing direction and the row's place.</summary>
    private static IEnumerable<(string End, int First, Vector3 Along, Vector3 Row)> Ends(PapiLights papi)
    {
        int k = 0;
        foreach (var a in WorldMap.Airports)
            for (int end = 0; end < 2; end++, k += PapiLights.LightsPerEnd)
            {
                var r = a.Runway;
                var along = end == 0 ? r.Direction : -r.Direction;
                yield return ($"{a.Name} {(end == 0 ? r.NumberA : r.NumberB)}", k, along, papi.SourceOf(k));
            }
    }

    private static Vector3 Eye(Vector3 row, Vector3 along, float distance, float degrees) =>
        row - along * distance + new Vector3(0f, distance * MathF.Tan(degrees * MathF.PI / 180f), 0f);

    [Theory]
    [InlineData(1000f, 2.0f, "RRRR")]
    [InlineData(8000f, 2.0f, "RRRR")]
    [InlineData(1000f, 2.67f, "RRRW")]
    [InlineData(2000f, 3.0f, "RRWW")]
    [InlineData(8000f, 3.0f, "RRWW")]
    [InlineData(3000f, 3.33f, "RWWW")]
    [InlineData(1000f, 4.0f, "WWWW")]
    public void Every_runway_end_shows_its_lights_white_above_and_red_below_each_ones_angle(float distance, float degrees, string fromRunwayOut)
    {
        var papi = Boot();
        foreach (var (end, first, along, row) in Ends(papi))
        {
            papi.Show(Eye(row, along, distance, degrees));
            var seen = new char[PapiLights.LightsPerEnd];
            for (int i = 0; i < seen.Length; i++)
            {
                seen[i] = papi.IsWhite(first + i) ? 'W' : 'R';
                Assert.True(papi.IsShown(first + i), $"{end}: a light is dark on its approach");
            }
            Assert.True(fromRunwayOut == new string(seen), $"{end} from {distance} m at {degrees}°: {new string(seen)}, expected {fromRunwayOut}");
        }
    }

    [Fact]
    public void The_lights_stand_left_of_the_touchdown_zone_and_stay_a_few_pixels_unfogged_from_8_km()
    {
        var papi = Boot();
        foreach (var (end, first, along, row) in Ends(papi))
        {
            var a = WorldMap.Airports[first / (2 * PapiLights.LightsPerEnd)];
            var threshold = Vector3.Dot(along, a.Runway.Direction) > 0f ? a.Runway.ThresholdA : a.Runway.ThresholdB;
            var left = Vector3.Cross(along, Vector3.UnitY);
            var offset = row - threshold;
            Assert.InRange(Vector3.Dot(offset, along), 250f, 500f);
            // Left of a pilot landing: along × up points left, headings turning from +z toward +x.
            Assert.True(Vector3.Dot(offset, left) > a.Runway.Width * 0.5f, $"{end}: the row is not beside the runway on the left");

            var eye = Eye(row, along, 8000f, 3f);
            papi.Show(eye);
            for (int i = 0; i < PapiLights.LightsPerEnd; i++)
            {
                var light = papi.LightOf(first + i);
                var renderer = light.GameObject.GetComponent<MeshRenderer>()!;
                Assert.True(renderer.Material!.NoFog && renderer.Material.Unlit, $"{end}: a light is fogged or shaded");
                Assert.Equal(0f, renderer.DrawDistance);
                float distance = Vector3.Distance(eye, light.Position);
                // A 60° view 720 pixels tall: 623 pixels per unit of size over distance.
                float pixels = light.LocalScale.Y / distance * 360f / MathF.Tan(30f * MathF.PI / 180f);
                Assert.True(pixels >= 2.5f, $"{end}: a light is {pixels:0.0} px tall from 8 km");
            }
        }
    }

    [Fact]
    public void From_beyond_the_row_the_lights_are_not_seen()
    {
        var papi = Boot();
        foreach (var (end, first, along, row) in Ends(papi))
        {
            papi.Show(row + along * 1500f + new Vector3(0f, 100f, 0f));
            for (int i = 0; i < PapiLights.LightsPerEnd; i++) Assert.False(papi.IsShown(first + i), $"{end}: a light shines forward along the runway");
        }
    }

    [Fact]
    public void A_row_coming_into_view_is_coloured_sized_and_placed_for_the_new_eye()
    {
        var papi = Boot();
        foreach (var (end, first, along, row) in Ends(papi))
        {
            // Seen first from high above the far side (not shown, all white from there), then low on the approach.
            papi.Show(row + along * 1500f + new Vector3(0f, 900f, 0f));
            var eye = Eye(row, along, 4000f, 2f);
            papi.Show(eye);
            float size = MathF.Max(PapiLights.LightSize, Vector3.Distance(eye, row) * PapiLights.SizePerMetre);
            for (int i = 0; i < PapiLights.LightsPerEnd; i++)
            {
                var light = papi.LightOf(first + i);
                Assert.True(papi.IsShown(first + i) && !papi.IsWhite(first + i), $"{end}: light {i + 1} is not red on a low approach");
                Assert.Equal(size, light.LocalScale.Y, 3);
                // The row widens outward from the inner light, which stands on its source.
                var source = papi.SourceOf(first + i);
                Assert.True(Vector3.Distance(light.Position, papi.SourceOf(first)) >= Vector3.Distance(source, papi.SourceOf(first)) - 0.01f,
                    $"{end}: light {i + 1} was left where it stood");
                Assert.True(light.Position.Y >= source.Y - 0.01f, $"{end}: light {i + 1} is below its source");
            }
        }
    }

    [Fact]
    public void On_a_long_approach_each_row_keeps_its_size_for_the_distance_and_its_lights_in_line()
    {
        var papi = Boot();
        foreach (var (end, first, along, row) in Ends(papi))
        {
            // From 8 km in to the threshold, a frame's flight at a time, on the path: the size never lags
            // the distance by more than the slack, and every light stands where that size puts it.
            for (float distance = 8000f; distance > 200f; distance -= 1.3f)
            {
                var eye = Eye(row, along, distance, 3f);
                papi.Show(eye);
                float size = MathF.Max(PapiLights.LightSize, Vector3.Distance(eye, row) * PapiLights.SizePerMetre);
                float shown = papi.LightOf(first).LocalScale.Y;
                Assert.True(MathF.Abs(shown - size) <= size * PapiLights.SizeSlack * 1.01f, $"{end} from {distance:0} m: size {shown}, expected {size}");
                float gap = MathF.Max(PapiLights.Spacing, shown * 1.6f);
                var outer = papi.LightOf(first + PapiLights.LightsPerEnd - 1);
                Assert.Equal(shown, outer.LocalScale.Y);
                Assert.InRange(Vector3.Distance(outer.Position, papi.LightOf(first).Position), gap * 3f - 0.01f, gap * 3f + 0.01f);
            }
        }
    }

    [Fact]
    public void Following_the_camera_allocates_nothing()
    {
        var papi = Boot();
        papi.Show(new Vector3(0f, 500f, 0f));
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) papi.Show(new Vector3(i * 50f, 300f + i, -i * 40f));
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
