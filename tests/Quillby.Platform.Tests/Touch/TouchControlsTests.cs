using System.Numerics;
using Quillby.Platform.Hosting;
using Quillby.Platform.Scene;
using Quillby.Platform.Touch;
using Quillby.Platform.Ui;

namespace Quillby.Platform.Tests.Touch;

[Collection("Runtime")]
public class TouchControlsTests
{
    private static GameHost Boot(out TouchControls touch, Action<GameObject>? more = null)
    {
        TouchControls t = null!;
        var host = new GameHost();
        host.Input.ScreenWidth = 1280;
        host.Input.ScreenHeight = 720;
        host.RegisterScene("Flight", _ =>
        {
            var go = new GameObject("TouchControls");
            t = Layout(go.AddComponent<TouchControls>());
            more?.Invoke(new GameObject("UI Root"));
        });
        host.Boot("Flight");
        host.RunFrame();
        touch = t;
        return host;
    }

    /// <summary>A layout like a flight's: one stick, nine zones of which 1 to 4 hidden and without a size.</summary>
    internal static TouchControls Layout(TouchControls kit)
    {
        kit.AddStick(new Vector2(-290f, -130f), 70f, "Stick");
        for (int i = 0; i < 9; i++)
        {
            var zone = i switch
            {
                0 => kit.AddZone("Engine", new Vector2(300f, -185f), new Vector2(90f, 70f), action: "Engine"),
                5 => kit.AddZone("Pause", new Vector2(360f, 205f), new Vector2(60f, 50f), action: "Pause"),
                6 => kit.AddZone("Camera", new Vector2(285f, 205f), new Vector2(60f, 50f), action: "Camera"),
                7 => kit.AddZone("Gear", new Vector2(300f, -105f), new Vector2(90f, 60f), action: "Gear"),
                8 => kit.AddZone("Brake", new Vector2(190f, -185f), new Vector2(90f, 70f), action: "Brake"),
                _ => kit.AddZone("Zone" + i, Vector2.Zero, Vector2.Zero),
            };
            Assert.Equal(i, zone.Index);
            zone.HideAndDisable = i is >= 1 and <= 4;
        }
        return kit;
    }

    [Fact]
    public void An_empty_kit_has_no_controls_and_ignores_fingers()
    {
        TouchControls t = null!;
        var host = new GameHost();
        host.RegisterScene("Menu", _ => t = new GameObject("TouchControls").AddComponent<TouchControls>());
        host.Boot("Menu");
        host.PointerDown(new Vector2(300f, -185f), 0);
        host.RunFrame();
        Assert.Empty(t.Sticks);
        Assert.Empty(t.Zones);
    }

    [Theory]
    [InlineData(35f, 0f, 0.5f, 0f)]
    [InlineData(0f, 70f, 0f, 1f)]
    [InlineData(-200f, 0f, -1f, 0f)]
    [InlineData(30f, -40f, 30f / 70f, -40f / 70f)]
    [InlineData(100f, 100f, 0.70710677f, 0.70710677f)]
    public void The_stick_reports_the_deflection_of_a_dragged_finger(float dx, float dy, float h, float v)
    {
        var host = Boot(out var touch);
        var stick = touch.Stick(0);
        host.Drag(stick.Center, stick.Center + new Vector2(dx, dy), frames: 3, release: false, pointerId: 1);
        Assert.True(stick.Pressed);
        Assert.Equal(h, stick.GetAxis("Horizontal"), 3);
        Assert.Equal(v, stick.GetAxis("Vertical"), 3);
        Assert.Equal(0f, stick.GetAxis("Throttle"));
    }

    [Fact]
    public void A_released_stick_rests_at_zero_with_one_just_released_frame()
    {
        var host = Boot(out var touch);
        var stick = touch.Stick(0);
        host.PointerDown(stick.Center + new Vector2(0, 20), 3);
        host.RunFrame();
        Assert.True(stick.JustPressed);
        host.PointerDown(stick.Center + new Vector2(0, -50), 3);
        host.RunFrame();
        Assert.False(stick.JustPressed);
        Assert.Equal(-50f / 70f, stick.GetAxis("Vertical"), 3);

        host.PointerUp(3);
        host.RunFrame();
        Assert.False(stick.Pressed);
        Assert.True(stick.JustReleased);
        Assert.Equal(Vector2.Zero, stick.Deflection);
        host.RunFrame();
        Assert.False(stick.JustReleased);
    }

    [Fact]
    public void A_second_finger_on_a_zone_ends_its_single_finger_press()
    {
        var host = Boot(out var touch);
        var brake = touch.Zone(8);
        host.PointerDown(brake.Center, 0);
        host.RunFrame();
        Assert.True(brake.Pressed(0));
        Assert.True(brake.JustPressed(0, false, false));
        Assert.True(brake.SingleFingerPressed(true, false));

        host.PointerDown(brake.Center + new Vector2(10, 5), 1);
        host.RunFrame();
        Assert.True(brake.Pressed(1));
        Assert.True(brake.JustPressed(1));
        Assert.False(brake.JustPressed(0));
        Assert.False(brake.SingleFingerPressed(true, false));

        host.PointerUp(1);
        host.RunFrame();
        Assert.True(brake.SingleFingerPressed(true, false));
        Assert.False(brake.SingleFingerJustReleased());

        host.PointerUp(0);
        host.RunFrame();
        Assert.False(brake.Pressed(0));
        Assert.True(brake.SingleFingerJustReleased());
        host.RunFrame();
        Assert.False(brake.SingleFingerJustReleased());
    }

    [Fact]
    public void A_tap_shorter_than_a_frame_counts_only_where_mid_frame_presses_are_counted()
    {
        var host = Boot(out var touch);
        var camera = touch.Zone(6);
        host.PointerDown(camera.Center, 0);
        host.PointerUp(0);
        host.RunFrame();
        Assert.True(camera.Pressed(0));
        Assert.True(camera.JustPressed(0));
        Assert.False(camera.JustPressed(0, false, false));
        Assert.True(camera.SingleFingerPressed(true, false));
        Assert.False(camera.SingleFingerPressed(false, false));
        host.RunFrame();
        Assert.False(camera.Pressed(0));
        Assert.True(camera.SingleFingerJustReleased());
    }

    [Fact]
    public void Keys_drive_the_same_stick_and_zones_and_a_quick_key_tap_is_not_lost()
    {
        var host = Boot(out var touch);
        var stick = touch.Stick(0);
        touch.SetVirtualStick(0, new Vector2(0f, 1f));
        host.RunFrame();
        Assert.True(stick.Pressed && stick.JustPressed);
        Assert.Equal(1f, stick.GetAxis("Vertical"));
        host.RunFrames(3);
        Assert.True(stick.Pressed);
        touch.SetVirtualStick(0, Vector2.Zero);
        host.RunFrame();
        Assert.True(stick.JustReleased);
        Assert.Equal(0f, stick.GetAxis("Vertical"));

        var gear = touch.Zone(7);
        touch.SetVirtualZone(7, true);
        touch.SetVirtualZone(7, false);
        host.RunFrame();
        Assert.True(gear.JustPressed(0, false, false));
        host.RunFrame();
        Assert.False(gear.Pressed(0));
        Assert.True(gear.JustReleased());

        touch.SetVirtualZone(8, true);
        host.RunFrames(3);
        Assert.True(touch.Zone(8).SingleFingerPressed(true, false));
        touch.SetVirtualZone(8, false);
        host.RunFrame();
        Assert.True(touch.Zone(8).SingleFingerJustReleased());
    }

    [Fact]
    public void A_hidden_control_takes_no_fingers_or_keys_and_lets_go_of_its_finger()
    {
        var host = Boot(out var touch);
        var pause = touch.Zone(5);
        var stick = touch.Stick(0);
        host.PointerDown(stick.Center + new Vector2(20, 0), 2);
        host.RunFrame();
        stick.HideAndDisable = true;
        pause.HideAndDisable = true;
        host.RunFrame();
        Assert.True(stick.JustReleased);
        Assert.False(stick.Pressed);
        Assert.Equal(0f, stick.GetAxis("Horizontal"));

        host.PressAt(pause.Center);
        touch.SetVirtualZone(5, true);
        host.RunFrame();
        Assert.False(pause.Pressed(0));
        Assert.False(touch.Zone(1).Visible);

        touch.SetVirtualZone(5, false);
        stick.HideAndDisable = false;
        pause.HideAndDisable = false;
        host.PointerDown(pause.Center, 0);
        host.RunFrame();
        Assert.True(pause.Pressed(0));
    }

    [Fact]
    public void A_finger_that_lands_on_a_widget_drives_no_control_beneath_it()
    {
        UiSlider throttle = null!;
        var host = Boot(out var touch, root =>
        {
            var go = new GameObject("scroll");
            go.Transform.SetParent(root.Transform, false);
            go.Transform.LocalPosition = new Vector3(300f, -185f, 0f); // over the engine zone
            throttle = go.AddComponent(new UiSlider { Size = new Vector2(20, 200), Orientation = UiOrientation.Vertical });
        });
        host.PointerDown(touch.Zone(0).Center, 0);
        host.RunFrame();
        Assert.False(touch.Zone(0).Pressed(0));
        Assert.True(throttle.IsDragging);
    }
}
