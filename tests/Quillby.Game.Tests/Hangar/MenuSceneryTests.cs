using System.Numerics;
using Quillby.Game.Hangar;
using Quillby.Game.Progress;
using Quillby.Platform.Hosting;
using Quillby.Platform.Scene;
using Quillby.Platform.Ui;

namespace Quillby.Game.Tests.Hangar;

[Collection("Runtime")]
public class MenuSceneryTests
{
    private static GameHost Empty(Action<World> build)
    {
        var host = new GameHost(new GameHostOptions { ResetStatics = GameStatics.ResetAll });
        host.RegisterScene("S", _ => build(host.World));
        host.Boot("S");
        host.RunFrame();
        return host;
    }

    [Theory]
    [InlineData(100f, -20f, 80f, 80f)]
    [InlineData(-30f, -20f, 80f, 340f)]
    [InlineData(350f, -20f, 80f, 350f)]
    [InlineData(300f, -20f, 80f, 340f)]
    [InlineData(40f, -20f, 80f, 40f)]
    public void Pitch_is_kept_between_its_limits_in_stored_form(float a, float min, float max, float expected) =>
        Assert.Equal(expected, Controller_TouchOrbit.ClampAngle(a, min, max), 3);

    private static (GameHost Host, Controller_TouchOrbit Orbit) Orbit()
    {
        Controller_TouchOrbit orbit = null!;
        var host = Empty(w =>
        {
            var cam = new GameObject("Cam", w);
            orbit = cam.AddComponent<Controller_TouchOrbit>();
            orbit.distance = 60f;
            orbit.canRotate = true;
        });
        return (host, orbit);
    }

    [Fact]
    public void A_drag_in_the_band_turns_the_camera_and_one_below_it_does_not()
    {
        var (host, orbit) = Orbit();
        float x0 = orbit.x;
        // The band runs from 0.39 to 0.81 of the screen's height, counted down from the top: drags
        // near the top or the bottom edge (above and below it) turn nothing.
        host.Drag(new Vector2(-200f, 100f), new Vector2(100f, 100f), 6);
        Assert.Equal(x0, orbit.x);
        host.Drag(new Vector2(-200f, -200f), new Vector2(100f, -200f), 6);
        Assert.Equal(x0, orbit.x);
        host.Drag(new Vector2(-200f, -100f), new Vector2(100f, -100f), 6);
        Assert.NotEqual(x0, orbit.x);
        Assert.Equal(60f, Vector3.Distance(orbit.Transform.Position, Vector3.Zero), 0.5f + 30f);
    }

    [Fact]
    public void A_vertical_drag_changes_nothing_and_a_prompt_freezes_the_orbit()
    {
        var (host, orbit) = Orbit();
        float y0 = orbit.y, x0 = orbit.x;
        host.Drag(new Vector2(0f, 20f), new Vector2(0f, 120f), 6);
        Assert.Equal(y0, orbit.y);
        MainController.isAllActionClose = 1;
        host.Drag(new Vector2(-200f, -100f), new Vector2(100f, -100f), 6);
        Assert.Equal(x0, orbit.x);
    }

    [Fact]
    public void Keys_turn_the_orbit_too()
    {
        var (host, orbit) = Orbit();
        float x0 = orbit.x;
        float y0 = orbit.y;
        host.Input.SetNavigationOrbit(new Vector2(1f, 0f));
        host.RunSeconds(0.5f);
        Assert.InRange(orbit.x - x0, 40f, 50f);
        Assert.Equal(y0, orbit.y);
        // Let go, and the camera stays where it turned to.
        host.Input.SetNavigationOrbit(Vector2.Zero);
        host.RunFrame();
        float x1 = orbit.x;
        host.RunSeconds(0.3f);
        Assert.Equal(x1, orbit.x);
    }

    private static FlyPlane Route(params Vector3[] points)
    {
        FlyPlane fly = null!;
        Empty(w =>
        {
            var route = new GameObject("Route", w);
            var plane = new GameObject("Plane", w);
            plane.Transform.SetParent(route.Transform, false);
            fly = plane.AddComponent<FlyPlane>();
            foreach (var p in points)
            {
                var m = new GameObject("Marker", w);
                m.Transform.SetParent(route.Transform, false);
                m.Transform.LocalPosition = p;
                fly.path.Add(m.Transform);
            }
        });
        return fly;
    }

    [Fact]
    public void One_marker_holds_the_aircraft_there_and_two_fly_a_straight_line_nose_first()
    {
        var one = Route(new Vector3(5f, 2f, 0f));
        one.World.Input.ScreenWidth = 800;
        new GameHostRunner(one.World).Run(300);
        Assert.Equal(new Vector3(5f, 2f, 0f), one.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, one.q);

        var two = Route(Vector3.Zero, new Vector3(0f, 10f, 0f));
        new GameHostRunner(two.World).Run(60);
        var p = two.Transform.LocalPosition;
        Assert.Equal(0f, p.X, 3);
        Assert.InRange(p.Y, 1.4f, 1.6f);
        // Heading up the y axis: a quarter turn about z.
        var nose = Vector3.Transform(Vector3.UnitX, two.q);
        Assert.Equal(1f, nose.Y, 3);
    }

    [Fact]
    public void Markers_appear_one_by_one_and_the_last_is_there_from_the_start()
    {
        var fly = Route(Vector3.Zero, new Vector3(1f, 0f, 0f), new Vector3(2f, 0f, 0f), new Vector3(3f, 0f, 0f), new Vector3(4f, 0f, 0f));
        Assert.False(fly.path[1].GameObject.ActiveSelf);
        Assert.True(fly.path[4].GameObject.ActiveSelf);
        new GameHostRunner(fly.World).Run(30);
        Assert.True(fly.path[3].GameObject.ActiveSelf);
    }

    [Fact]
    public void The_servicing_label_cycles_and_the_propeller_turns_once_a_second()
    {
        UiLabel label = null!;
        PropRotate prop = null!, empty = null!;
        var host = Empty(w =>
        {
            label = new GameObject("L", w).AddComponent<UiLabel>();
            label.GameObject.AddComponent<ServiceScript>();
            var p = new GameObject("P", w);
            prop = p.AddComponent<PropRotate>();
            prop.prop = new GameObject("Blades", w).Transform;
            empty = new GameObject("E", w).AddComponent<PropRotate>();
        });
        var seen = new List<string>();
        for (int i = 0; i < 30; i++) { host.RunFrame(); if (seen.Count == 0 || seen[^1] != label.Text) seen.Add(label.Text); }
        Assert.Equal(new[] { "Servicing.", "Servicing..", "Servicing...", "Servicing..", "Servicing." }, seen.Take(5));
        host.RunSeconds(0.25f);
        var fwd = prop.prop!.Up;
        Assert.True(MathF.Abs(fwd.X) > 0.5f || MathF.Abs(fwd.Y) < 0.5f);
        Assert.Null(empty.prop);
    }

    private sealed class GameHostRunner(World world)
    {
        public void Run(int frames) { for (int i = 0; i < frames; i++) world.RunFrame(1f / 60f); }
    }
}
