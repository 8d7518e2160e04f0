/*
 * Checks the three sources an input controller can read: a value set by hand, a field of a
 * component found by name, and the platform's named axes and buttons. The manual tests need no
 * host; the others boot a tiny scene, which also supplies the component whose fields are read.
 * Axis results stay between -1 and 1, and inputs that cannot be resolved read as 0 or not pressed.
 * The controller remembers the last button state and the warnings it has given, so a test that
 * needs a clean start makes a new one.
 */
using System.Numerics;
using Quillby.Game.Flight;
using Quillby.Platform;
using Quillby.Platform.Hosting;
using Quillby.Platform.Scene;

namespace Quillby.Game.Tests.Flight;

[Collection("Runtime")]
public class InputControllerTests
{
    /// <summary>
    /// The tests look these fields up by name as strings, so renaming one here makes the lookup
    /// miss without a compile error. Count is there as a type that an axis does not accept.
    /// </summary>
    private sealed class Readable : Component
    {
        public float Throttle = 0.3f;
        public Vector2 Stick = new(0.1f, -0.6f);
        public Vector3 Tilt = new(0.2f, 5.0f, -0.3f);
        public bool Fire;
        public int Count = 4;
    }

    private static (GameHost Host, Readable R) Boot()
    {
        Readable? r = null;
        var host = new GameHost();
        // The component is created inside the scene callback, so it is only there once Boot has
        // run.
        host.RegisterScene("S", _ => r = new GameObject("r").AddComponent<Readable>()).Boot("S");
        return (host, r!);
    }

    [Fact]
    public void Manual_values_are_clamped_inverted_and_warn_outside_manual_mode()
    {
        var c = new InputController { Source = InputSource.Manual };
        c.SetManualInputMinusOneToOne(3f);
        Assert.Equal(1f, c.ManualInput);
        c.SetManualInputMinusOneToOne(-7f);
        Assert.Equal(-1f, c.ManualInput);
        c.SetManualInputMinusOneToOne(0.4f);
        // Invert is switched on after the value was stored, and the next read still comes out
        // flipped.
        c.Invert = true;
        Assert.Equal(-0.4f, c.GetAxisInput(), 5);

        // A new controller does not start in manual mode, so setting a value warns. The value is
        // kept all the same and counts once the source is switched to manual.
        var other = new InputController();
        using (Log.Capture(out var lines))
        {
            other.SetManualInputMinusOneToOne(0.5f);
            Assert.Contains("InputController - Setting manual input when not in manual input mode.", lines);
        }
        Assert.Equal(0.5f, other.ManualInput);
        other.SetInputSource(InputSource.Manual);
        Assert.Equal(0.5f, other.GetAxisInput());
    }

    /// <summary>
    /// The second number picks the component of a Vector2 field and the third that of a Vector3
    /// field; the other one has no effect. An unknown or empty name gives 0 and no exception.
    /// </summary>
    [Theory]
    [InlineData("Throttle", 0, 0, 0.3f)]
    [InlineData("Stick", 1, 0, -0.6f)]
    [InlineData("Stick", 0, 0, 0.1f)]
    [InlineData("Tilt", 0, 1, 1f)]      // 5.0 clamped
    [InlineData("Tilt", 0, 2, -0.3f)]
    [InlineData("Count", 0, 0, 0f)]     // an int is not an axis
    [InlineData("Missing", 0, 0, 0f)]
    [InlineData("", 0, 0, 0f)]
    public void Reflected_axes_read_the_named_field(string field, int v2, int v3, float expected)
    {
        var (_, r) = Boot();
        var c = new InputController
        {
            Source = InputSource.Reflected, ReflectedComponent = r, ReflectedFieldName = field,
            ReflectedFieldVector2Axis = v2, ReflectedFieldVector3Axis = v3,
        };
        Assert.Equal(expected, c.GetAxisInput(), 5);
    }

    [Fact]
    public void Reflected_fields_are_read_fresh_on_every_call()
    {
        var (_, r) = Boot();
        var axis = new InputController { Source = InputSource.Reflected, ReflectedComponent = r, ReflectedFieldName = "Throttle" };
        var button = new InputController { Source = InputSource.Reflected, ReflectedComponent = r, ReflectedFieldName = "Fire" };
        Assert.False(button.GetButton());
        // The fields change after the controllers were made and, for the button, after a first
        // read, so a cached value would fail here.
        r.Throttle = -0.8f;
        r.Fire = true;
        Assert.Equal(-0.8f, axis.GetAxisInput());
        Assert.True(button.GetButtonPressed());
        // A float field asked for as a button reads as not pressed, even though its value is not
        // zero.
        var wrongType = new InputController { Source = InputSource.Reflected, ReflectedComponent = r, ReflectedFieldName = "Throttle" };
        Assert.False(wrongType.GetButton());
    }

    [Fact]
    public void Press_edge_is_per_call_and_inverted_buttons_start_pressed()
    {
        var c = new InputController { Source = InputSource.Manual, ManualButtonPressed = true };
        // The edge is measured against the previous call and not the previous frame, so only the
        // first of three calls in a row sees the press. Two callers sharing one controller would
        // take presses from each other.
        Assert.Equal(new[] { true, false, false }, new[] { c.GetButtonPressed(), c.GetButtonPressed(), c.GetButtonPressed() });
        c.ManualButtonPressed = false;
        // This call also records the release; without it the next press would look like the old
        // one still held.
        Assert.False(c.GetButtonPressed());
        c.ManualButtonPressed = true;
        Assert.True(c.GetButtonPressed());

        // An inverted button that nobody touches counts as held, and as the remembered state
        // starts as not pressed, the first call reports an edge.
        var inverted = new InputController { Source = InputSource.Manual, Invert = true };
        Assert.True(inverted.GetButtonPressed());
        Assert.True(inverted.GetButton());
    }

    [Fact]
    public void Platform_named_inputs_and_one_warning_per_controller_without_names()
    {
        var (host, _) = Boot();
        host.Input.SetAxis("Pitch", -0.25f);
        host.Input.SetButton("Gear", true);
        host.RunFrame();
        // No source is set on these controllers, so they read the platform's named inputs by
        // default.
        Assert.Equal(-0.25f, new InputController { AxisName = "Pitch" }.GetAxisInput());
        Assert.True(new InputController { ButtonName = "Gear" }.GetButtonPressed());

        using var _ = Log.Capture(out var lines);
        // One controller is polled five times for both kinds of input, and the missing axis and
        // the missing button each get a warning of their own.
        var unnamed = new InputController();
        for (int i = 0; i < 5; i++)
        {
            Assert.Equal(0f, unnamed.GetAxisInput());
            Assert.False(unnamed.GetButton());
        }
        // Once per controller, not on every poll: these are asked every frame.
        Assert.Single(lines, l => l == "InputController - Trying to get input from InputManager with no axis defined.");
        Assert.Single(lines, l => l == "InputController - Trying to get input from InputManager with no button defined.");
    }
}
