using System.Numerics;
using Quillby.Game.Cockpit;
using Quillby.Game.Content;
using Quillby.Game.Content.Map;
using Quillby.Game.Tests.Content;
using Quillby.Platform.Hosting;
using Quillby.Platform.Rendering;
using Quillby.Platform.Scene;

namespace Quillby.Game.Tests.Content.World;

/// <summary>The lights after dark: where the airfields', towns' and aircraft's lights stand, and what switches them on.</summary>
[Collection("Runtime")]
public sealed class NightLightsTests
{
    private static Dictionary<string, LightPoints> WorldLights()
    {
        var host = new GameHost(new GameHostOptions { ResetStatics = GameStatics.ResetAll });
        host.RegisterScene("World", w => WorldMap.Build(host.World));
        host.Boot("World");
        var root = host.Find(NightLights.ObjectName)!;
        var batches = new Dictionary<string, LightPoints>();
        for (int i = 0; i < root.Transform.ChildCount; i++)
        {
            var child = root.Transform.GetChild(i).GameObject;
            batches[child.Name] = child.GetComponent<LightPoints>()!;
        }
        return batches;
    }

    /// <summary>A batch's lights in a runway's frame: along it from its centre, to its right, above its surface.</summary>
    private static List<(float U, float V, float H, Color C)> InFrame(LightPoints l, Runway r)
    {
        var list = new List<(float, float, float, Color)>();
        for (int k = 0; k < l.Count; k++)
        {
            var d = l.PositionOf(k) - r.Centre;
            list.Add((Vector3.Dot(d, r.Direction), Vector3.Dot(d, r.Right), d.Y, l.ColorOf(k)));
        }
        return list;
    }

    public static IEnumerable<object[]> Airfields => WorldLayout.Airports.Select(a => new object[] { a.Name });

    [Theory]
    [MemberData(nameof(Airfields))]
    public void Every_runway_is_edged_white_with_green_thresholds_red_ends_approach_lights_and_blue_taxiways(string name)
    {
        var lights = WorldLights();
        var a = WorldMap.Airport(name)!;
        var r = a.Runway;
        float half = r.Length * 0.5f, hw = r.Width * 0.5f;

        var edge = InFrame(lights["RunwayEdge"], r).Where(p => MathF.Abs(p.U) <= half + 0.5f && MathF.Abs(MathF.Abs(p.V) - hw - 1.5f) < 1f).ToList();
        Assert.All(new[] { -1f, 1f }, side => Assert.True(edge.Count(p => MathF.Sign(p.V) == side) >= r.Length / NightLights.EdgeSpacing,
            $"{name}: too few edge lights on one side"));
        Assert.DoesNotContain(edge, p => MathF.Abs(p.V) < hw);

        foreach (float end in new[] { -1f, 1f })
        {
            // Across the whole width at each end: green just outside, red just inside.
            var green = InFrame(lights["Threshold"], r).Where(p => MathF.Abs(p.U - end * (half + 2f)) < 1f).ToList();
            var red = InFrame(lights["RunwayEnd"], r).Where(p => MathF.Abs(p.U - end * (half - 4f)) < 1f).ToList();
            foreach (var row in new[] { green, red })
            {
                Assert.True(row.Count >= r.Width / NightLights.ThresholdSpacing, $"{name}: a short row at one end");
                Assert.True(row.Min(p => p.V) <= -hw && row.Max(p => p.V) >= hw, $"{name}: a row does not span the runway");
            }
            // The approach lights lead in along the centreline, standing on or over the ground.
            var approach = InFrame(lights["Approach"], r).Where(p => end * p.U > half && MathF.Abs(p.V) < 3f).ToList();
            Assert.True(approach.Max(p => end * p.U) - half >= NightLights.ApproachLength - 1f, $"{name}: the approach lights stop short");
            foreach (var p in approach)
            {
                var at = r.Centre + r.Direction * p.U + r.Right * p.V;
                Assert.True(r.Centre.Y + p.H >= WorldMap.HeightAt(at.X, at.Z) + 0.5f, $"{name}: an approach light is buried");
            }
        }

        var taxi = InFrame(lights["Taxiway"], r);
        float taxiV = WorldLayout.TaxiwayOffset * a.TaxiwaySide;
        Assert.True(taxi.Count(p => MathF.Abs(MathF.Abs(p.V - taxiV) - NightLights.TaxiwayHalfWidth) < 0.5f && MathF.Abs(p.U) <= half) >= r.Length / NightLights.TaxiwaySpacing * 2f,
            $"{name}: the taxiway is not edged in blue");
        Assert.All(taxi, p => Assert.Equal(NightLights.Taxiway, p.C));
    }

    [Fact]
    public void Towns_have_street_lamps_and_lit_windows_above_their_ground_and_every_light_keeps_two_pixels()
    {
        var lights = WorldLights();
        foreach (var t in WorldLayout.Towns)
            foreach (var kind in new[] { "StreetLamps", "Windows" })
            {
                var l = lights[kind];
                int inside = 0;
                for (int k = 0; k < l.Count; k++)
                {
                    var p = l.PositionOf(k);
                    if (Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(t.X, t.Z)) > t.Radius + 20f) continue;
                    inside++;
                    Assert.True(p.Y > WorldMap.HeightAt(p.X, p.Z) + 1f, $"{t.Name}: a {kind} light at {p} is in the ground");
                }
                Assert.True(inside >= 10, $"{t.Name} has {inside} {kind} lights");
            }
        // Far away a light shrinks to no less than two pixels (half sizes kept in the normals), and only shows in the dark.
        foreach (var (kind, l) in lights)
        {
            Assert.True(l.DarkOnly, kind);
            Assert.All(l.Mesh.Normals, n => Assert.True(n.Y >= 0.75f, $"{kind}: a light smaller than 1.5 pixels"));
        }
    }

    public static IEnumerable<object[]> Aircraft => Enumerable.Range(0, AircraftCatalogue.Count).Select(i => new object[] { i });

    [Theory]
    [MemberData(nameof(Aircraft))]
    public void Aircraft_show_red_left_green_right_white_tail_a_landing_light_ahead_and_a_flashing_beacon_and_their_dials_glow_at_night(int index)
    {
        var host = TestFlightSceneTests.Boot(index);
        var example = host.Find("Example")!;
        var lights = example.Transform.Find("Model/" + AircraftLights.ObjectName)!.GameObject.GetComponent<AircraftLights>()!;
        var steady = lights.Steady;
        var all = Enumerable.Range(0, steady.Count).Select(k => (P: steady.PositionOf(k), C: steady.ColorOf(k))).ToList();
        var left = all.Single(l => l.C == AircraftLights.Left).P;
        var right = all.Single(l => l.C == AircraftLights.Right).P;
        var tail = all.Single(l => l.C == AircraftLights.Tail).P;
        var landing = all.Single(l => l.C == AircraftLights.Landing).P;
        Assert.True(left.X < 0f && right.X > 0f, $"tips {left} {right}: red must be on the left (−x)");
        Assert.True(tail.Z < all.Min(l => l.P.Z) + 0.01f && landing.Z > all.Max(l => l.P.Z) - 0.01f, "the tail light last, the landing light first");

        // The beacon flashes: on for a short part of each period.
        int on = 0, frames = (int)(2f * AircraftLights.FlashPeriod * 60f);
        for (int i = 0; i < frames; i++) { host.RunFrames(1); if (lights.Flashing.Visible) on++; }
        Assert.InRange(on / (float)frames, AircraftLights.FlashOn / AircraftLights.FlashPeriod * 0.5f, AircraftLights.FlashOn / AircraftLights.FlashPeriod * 1.5f);

        var lamp = example.Transform.Find("Cockpit")!.GameObject.GetComponent<PanelLamp>()!;
        Assert.False(lamp.Dials.Unlit);
        host.World.Render.NightLights = true;
        host.RunFrames(1);
        Assert.True(lamp.Dials.Unlit, "the dials are not lit after dark");
        var airspeed = example.Transform.Find("Cockpit/Airspeed")!;
        Assert.Same(lamp.Dials, airspeed.GameObject.GetComponent<MeshRenderer>()!.Material);
    }

    [Fact]
    public void The_landing_light_lights_the_runway_ahead_after_dark_and_not_from_high_up()
    {
        var host = new GameHost(new GameHostOptions { ResetStatics = GameStatics.ResetAll });
        GameObject aircraft = null!;
        var runway = WorldMap.Airport(WorldPreviewScene.AirportName)!.Runway;
        var design = AircraftCatalogue.Get(4);
        host.RegisterScene("Night", w =>
        {
            WorldMap.Build(host.World);
            aircraft = AircraftBuilder.Build(host.World, design, runway.PointFromA(200f) + new Vector3(0f, design.RideHeight, 0f), runway.HeadingDegrees);
        });
        host.Boot("Night");
        var lights = aircraft.GetComponentInChildren<AircraftLights>()!;
        host.RunFrames(2);
        Assert.True(lights.Patch == null || !lights.Patch.Visible, "a landing-light patch by day");

        host.World.Render.NightLights = true;
        host.RunFrames(1);
        var patch = lights.Patch!;
        Assert.True(patch.Visible);
        var ahead = patch.Transform.Position - aircraft.Transform.Position;
        float along = Vector3.Dot(ahead, runway.Direction), off = Vector3.Dot(ahead, runway.Right);
        Assert.InRange(along, 30f, 120f);
        Assert.InRange(MathF.Abs(off), 0f, 2f);
        Assert.InRange(patch.Transform.Position.Y - runway.Elevation, 0f, 0.2f);

        aircraft.Transform.Position += new Vector3(0f, AircraftLights.PatchHeight + 50f, 0f);
        host.RunFrames(1);
        Assert.False(patch.Visible, "the landing light reaches the ground from high up");
    }
}
