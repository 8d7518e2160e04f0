using System.Numerics;
using Quillby.Platform.Scene;
using Quillby.Platform.Ui;

namespace Quillby.Platform.Tests.Ui;

[Collection("Runtime")]
public class MinimapTests
{
    [Fact]
    public void The_map_places_markers_around_the_tracked_aircraft_and_drops_disabled_ones()
    {
        Minimap map = null!;
        GameObject plane = null!;
        MinimapMarker ring = null!, far = null!, destination = null!;
        var host = UiScenes.Boot(root =>
        {
            plane = new GameObject("Example");
            plane.Transform.Position = new Vector3(1000, 50, 2000);
            map = UiScenes.Child(root, "Minimap", new Vector2(-320, 160)).AddComponent(new Minimap { Size = new Vector2(140, 140), WorldRadius = 1000, Target = plane.Transform });
            ring = Marker("RingRed", new Vector3(1500, 80, 2000), clamp: false);
            far = Marker("RingRed", new Vector3(9000, 80, 2000), clamp: false);
            destination = Marker("FinalDestination", new Vector3(1000, 0, 9000), clamp: true);
        });

        Assert.True(map.MapPoint(ring.Transform.Position, out var p));
        Assert.Equal(new Vector2(-320 + 35, 160), p);
        Assert.False(map.MapPoint(destination.Transform.Position, out var edge));
        Assert.Equal(new Vector2(-320, 160 + 70), edge);

        var shown = new List<MinimapMarker>();
        map.GetVisibleMarkers(shown);
        Assert.Equal(new[] { ring, destination }, shown);

        ring.Enabled = false;
        shown.Clear();
        map.GetVisibleMarkers(shown);
        Assert.Equal(new[] { destination }, shown);

        var items = UiSystem.Of(host.World)!.GetDrawItems().ToArray();
        Assert.Equal(UiDrawKind.MinimapView, items[0].Kind);
        Assert.Equal(new Vector2(1000, 2000), items[0].WorldCenter);
        Assert.Contains(items, i => i.Sprite == "MinimapPlayer");
        Assert.Single(items, i => i.Sprite == "MinimapRing");

        map.GameObject.SetActive(false);
        Assert.Empty(UiSystem.Of(host.World)!.GetDrawItems().ToArray());
        _ = far;
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(90f, 90f)]
    [InlineData(270f, 270f)]
    public void The_aircraft_icon_turns_with_the_heading(float yaw, float heading)
    {
        Minimap map = null!;
        GameObject plane = null!;
        var host = UiScenes.Boot(root =>
        {
            plane = new GameObject("Example");
            map = UiScenes.Child(root, "Minimap", Vector2.Zero).AddComponent(new Minimap { Target = plane.Transform });
        });
        plane.Transform.EulerAngles = new Vector3(0, yaw, 0);
        Assert.Equal(heading, map.TargetHeading, 2);
        var icon = UiSystem.Of(host.World)!.GetDrawItems().ToArray().Single(i => i.Sprite == "MinimapPlayer");
        Assert.Equal(-heading, icon.Rotation, 2);
    }

    [Theory]
    [InlineData(90f, false, -90f)]
    [InlineData(90f, true, 0f)]
    [InlineData(30f, false, -30f)]
    public void A_runway_is_a_strip_of_its_length_turned_with_it_under_the_aircraft(float runwayHeading, bool headingUp, float rotation)
    {
        Minimap map = null!;
        GameObject plane = null!, runway = null!, farRunway = null!;
        var host = UiScenes.Boot(root =>
        {
            plane = new GameObject("Example");
            plane.Transform.EulerAngles = new Vector3(0, 90f, 0);
            map = UiScenes.Child(root, "Minimap", Vector2.Zero).AddComponent(new Minimap { Size = new Vector2(140, 140), WorldRadius = 1000, Target = plane.Transform, RotateWithHeading = headingUp });
            runway = new GameObject("Runway");
            runway.Transform.Position = new Vector3(1200f, 0f, 0f);
            runway.Transform.EulerAngles = new Vector3(0, runwayHeading, 0);
            runway.AddComponent(new MinimapMarker { Sprite = "MapSolid", Length = 1000f, Size = 3f, Ground = true });
            farRunway = new GameObject("Far");
            farRunway.Transform.Position = new Vector3(9000f, 0f, 0f);
            farRunway.AddComponent(new MinimapMarker { Sprite = "MapSolid", Length = 1000f, Ground = true });
        });
        var items = UiSystem.Of(host.World)!.GetDrawItems().ToArray();
        // Its middle lies off the map but the strip reaches in: drawn, 1000 m long at 70 units per 1000 m.
        var strip = Assert.Single(items, i => i.Sprite == "MapSolid");
        Assert.Equal(new Vector2(3f, 70f), strip.Size);
        Assert.Equal(rotation, strip.Rotation, 2);
        // Ground marks come before the aircraft's icon, so the icon draws over them.
        Assert.True(Array.FindIndex(items, i => i.Sprite == "MapSolid") < Array.FindIndex(items, i => i.Sprite == "MinimapPlayer"));
    }

    private static MinimapMarker Marker(string name, Vector3 at, bool clamp)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        return go.AddComponent(new MinimapMarker { ClampToEdge = clamp });
    }
}
