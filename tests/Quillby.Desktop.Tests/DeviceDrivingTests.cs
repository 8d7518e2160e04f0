using System.Numerics;
using Quillby.Desktop.Input;
using Quillby.Game.Flight;
using Quillby.Platform.Input;
using Quillby.Platform.Hosting;
using Quillby.Platform.Scene;
using Quillby.Platform.Touch;
using Quillby.Platform.Ui;

namespace Quillby.Desktop.Tests;

/// <summary>Keys and pad reach the game through the same touch controls and slider the mouse uses.</summary>
[Collection("Runtime")]
public class DeviceDrivingTests
{
    private static (GameHost host, TouchControls kit, UiSlider throttle) Boot()
    {
        var host = new GameHost();
        host.RegisterScene("Pad", _ =>
        {
            FlightTouch.AddFlightLayout(new GameObject("TouchControls").AddComponent<TouchControls>());
            var ui = new GameObject("UI Root");
            var volume = new GameObject("Volume");
            volume.Transform.SetParent(ui.Transform, false);
            volume.AddComponent<UiSlider>().Size = new Vector2(100f, 10f);
            var s = new GameObject("ScrollValue");
            s.Transform.SetParent(ui.Transform, false);
            var slider = s.AddComponent<UiSlider>();
            slider.Orientation = UiOrientation.Vertical;
            slider.Size = new Vector2(30f, 200f);
        });
        host.Boot("Pad");
        var kit = host.World.Scenes.FindComponent<TouchControls>()!;
        var list = new List<UiSlider>();
        host.World.Scenes.FindComponents(list);
        return (host, kit, list.Single(x => x.Orientation == UiOrientation.Vertical));
    }

    [Fact]
    public void Held_keys_hold_the_stick_and_the_zones_and_letting_go_releases_them()
    {
        var (host, kit, _) = Boot();
        var input = new DesktopInput();
        input.SetHeld(new Vector2(0f, 1f), engine: true, brake: true);
        input.Drive(host.World, 1f / 60f);
        host.RunFrame();
        Assert.True(kit.Stick(0).Pressed);
        Assert.Equal(1f, kit.Stick(0).GetAxis("Vertical"), 3);
        Assert.True(kit.Zone(0).Pressed(0));
        Assert.True(kit.Zone(8).SingleFingerPressed(true, false));
        Assert.False(kit.Zone(7).Pressed(0));

        input.SetHeld(Vector2.Zero);
        input.Drive(host.World, 1f / 60f);
        host.RunFrame();
        Assert.False(kit.Stick(0).Pressed);
        Assert.True(kit.Stick(0).JustReleased);
        Assert.False(kit.Zone(0).Pressed(0));
    }

    [Fact]
    public void A_held_pull_key_moves_the_knob_over_the_ramp_and_a_let_go_centres_it_before_the_stick_is_released()
    {
        var (host, kit, _) = Boot();
        var input = new DesktopInput();
        const float frame = 1f / 60f;
        var stick = kit.Stick(0);
        float last = 0f;
        int frames = 0;
        // Down/S pulls: the knob travels down a step a frame, never jumping to the end.
        do
        {
            input.StepStick(new Vector2(0f, -1f), Vector2.Zero, frame);
            input.Drive(host.World, frame);
            host.RunFrame(frame);
            frames++;
            Assert.True(stick.Pressed);
            float y = stick.GetAxis("Vertical");
            Assert.InRange(last - y, 0.001f, frame / KeyStickRamp.DefaultSecondsToFull + 1e-4f);
            last = y;
        } while (last > -1f && frames < 120);
        Assert.InRange(frames * frame, 0.3f, 0.5f);

        // Let go: the knob comes back at the same rate, is read at centre while still held, then released.
        var seen = new List<(bool Pressed, float Y)>();
        for (int i = 0; i < frames + 3; i++)
        {
            input.StepStick(Vector2.Zero, Vector2.Zero, frame);
            input.Drive(host.World, frame);
            host.RunFrame(frame);
            seen.Add((stick.Pressed, stick.GetAxis("Vertical")));
        }
        int released = seen.FindIndex(s => !s.Pressed);
        Assert.True(released > 0, "the stick is released once centred");
        Assert.Equal((true, 0f), seen[released - 1]);
        Assert.All(seen.GetRange(0, released - 1), s => Assert.True(s.Y < 0f));
        Assert.InRange(released, frames, frames + 1);
        Assert.True(seen.GetRange(released, seen.Count - released).TrueForAll(s => !s.Pressed && s.Y == 0f));
    }

    [Fact]
    public void A_key_tap_between_frames_still_presses_its_zone_once()
    {
        var (host, kit, _) = Boot();
        var input = new DesktopInput();
        input.SetHeld(Vector2.Zero, gear: true);
        input.Drive(host.World, 1f / 60f);
        input.SetHeld(Vector2.Zero);
        input.Drive(host.World, 1f / 60f);
        host.RunFrame();
        Assert.True(kit.Zone(7).JustPressed(0, false, false));
        host.RunFrame();
        Assert.False(kit.Zone(7).Pressed(0));
    }

    [Fact]
    public void Throttle_keys_and_the_wheel_move_the_vertical_slider_only()
    {
        var (host, _, throttle) = Boot();
        var input = new DesktopInput();
        input.SetHeld(Vector2.Zero, throttle: 1f);
        for (int i = 0; i < 30; i++) { input.Drive(host.World, 1f / 60f); host.RunFrame(); }
        Assert.Equal(0.25f, throttle.Value, 2);
        input.SetHeld(Vector2.Zero, wheel: -2f);
        input.Drive(host.World, 1f / 60f);
        Assert.Equal(0.15f, throttle.Value, 2);
        var list = new List<UiSlider>();
        host.World.Scenes.FindComponents(list);
        Assert.Equal(0f, list.Single(x => x.Orientation == UiOrientation.Horizontal).Value);
    }

    [Fact]
    public void Keys_follow_the_action_a_zone_is_bound_to_whatever_its_index()
    {
        var host = new GameHost();
        TouchControls kit = null!;
        host.RegisterScene("Other", _ =>
        {
            kit = new GameObject("TouchControls").AddComponent<TouchControls>();
            kit.AddZone("Gear", new Vector2(0f, 0f), new Vector2(50f, 50f), action: DesktopBindings.Gear);
            kit.AddZone("Engine", new Vector2(100f, 0f), new Vector2(50f, 50f), action: DesktopBindings.Engine);
            kit.AddZone("Plain", new Vector2(-100f, 0f), new Vector2(50f, 50f));
        });
        host.Boot("Other");
        var input = new DesktopInput();
        input.SetHeld(Vector2.Zero, engine: true, brake: true);
        input.Drive(host.World, 1f / 60f);
        host.RunFrame();
        Assert.False(kit.Zone(0).Pressed(0));
        Assert.True(kit.Zone(1).Pressed(0));
        Assert.False(kit.Zone(2).Pressed(0));
        Assert.True(input.Bound(DesktopBindings.Engine));
        Assert.False(input.Bound(DesktopBindings.Brake));
        Assert.False(input.StickBound);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void P_on_a_paused_flight_goes_back_and_while_its_button_shows_leaves_it_to_the_button(bool pauseBound, bool back)
    {
        var menu = new GameHost();
        menu.RegisterScene("Menu", _ => new GameObject("Title"));
        menu.Boot("Menu");
        DesktopInput.Navigate(menu.Input, false, false, false, pauseBound, new MenuPresses(PauseKey: true));
        menu.RunFrame();
        Assert.Equal(back, menu.Input.Navigation.Back);
    }

    [Fact]
    public void In_a_flight_the_stick_and_engine_keys_are_the_layouts_and_in_a_menu_they_navigate()
    {
        var (host, _, _) = Boot();
        var input = new DesktopInput();
        input.Drive(host.World, 1f / 60f);
        Assert.True(input.StickBound);
        Assert.True(input.Bound(DesktopBindings.Engine));
        DesktopInput.Navigate(host.Input, input.StickBound, input.Bound(DesktopBindings.Engine), input.Bound(DesktopBindings.Brake), input.Bound(DesktopBindings.Pause), new MenuPresses(Up: true, Space: true, PadB: true, PadStart: true));
        host.RunFrame();
        Assert.False(host.Input.Navigation.Any);

        var menu = new GameHost();
        menu.RegisterScene("Menu", _ => new GameObject("Title"));
        menu.Boot("Menu");
        var keys = new DesktopInput();
        keys.Drive(menu.World, 1f / 60f);
        Assert.False(keys.StickBound);
        DesktopInput.Navigate(menu.Input, keys.StickBound, keys.Bound(DesktopBindings.Engine), keys.Bound(DesktopBindings.Brake), keys.Bound(DesktopBindings.Pause), new MenuPresses(Down: true, Space: true, PadB: true));
        menu.RunFrame();
        Assert.Equal(new NavigationState(Up: false, Down: true, Left: false, Right: false, Activate: true, Back: true), menu.Input.Navigation);
        menu.RunFrame();
        Assert.False(menu.Input.Navigation.Any);
    }

    [Theory]
    // Tab steps on, Shift+Tab back, as the pad's shoulders do.
    [InlineData(false, true, false, false, false, false, false, false, false, true)]
    [InlineData(true, true, false, false, false, false, false, false, true, false)]
    [InlineData(false, false, true, false, false, false, false, false, false, true)]
    [InlineData(false, false, false, true, false, false, false, false, true, false)]
    // Shift turns the arrows into the camera's orbit: they no longer move the selection.
    [InlineData(true, false, false, false, true, true, false, false, false, false)]
    [InlineData(false, false, false, false, true, true, true, true, false, false)]
    public void Menu_keys_map_to_navigation(bool shift, bool tab, bool padNext, bool padPrevious, bool left, bool up,
        bool wantLeft, bool wantUp, bool wantPrevious, bool wantNext)
    {
        var menu = new GameHost();
        menu.RegisterScene("Menu", _ => new GameObject("Title"));
        menu.Boot("Menu");
        DesktopInput.Navigate(menu.Input, false, false, false, false, new MenuPresses(Left: left, Up: up, Tab: tab, Shift: shift, PadNext: padNext, PadPrevious: padPrevious));
        menu.RunFrame();
        var nav = menu.Input.Navigation;
        Assert.Equal((wantLeft, wantUp, wantPrevious, wantNext), (nav.Left, nav.Up, nav.Previous, nav.Next));
        Assert.False(nav.Back || nav.Activate);
    }

    [Fact]
    public void The_orbit_holds_until_set_again_and_letting_the_window_go_drops_it()
    {
        var menu = new GameHost();
        menu.RegisterScene("Menu", _ => new GameObject("Title"));
        menu.Boot("Menu");
        menu.Input.SetNavigationOrbit(new Vector2(3f, float.NaN));
        menu.RunFrame();
        Assert.Equal(new Vector2(1f, 0f), menu.Input.Navigation.Orbit);
        Assert.False(menu.Input.Navigation.Any);
        menu.RunFrame();
        Assert.Equal(new Vector2(1f, 0f), menu.Input.Navigation.Orbit);
        menu.Input.ReleaseAll();
        menu.RunFrame();
        Assert.Equal(Vector2.Zero, menu.Input.Navigation.Orbit);
    }
}
