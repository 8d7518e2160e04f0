using System.Numerics;
using Quillby.Desktop.Input;

namespace Quillby.Desktop.Tests;

public class InputMappingTests
{
    [Theory]
    [InlineData(0.1f, 0f)]
    [InlineData(-0.17f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(-1f, -1f)]
    public void Stick_deadzone_rests_small_deflections_and_keeps_full_ones(float raw, float expected)
    {
        Assert.Equal(expected, DesktopInput.Deadzone(raw), 3);
    }

    [Fact]
    public void Stick_deadzone_is_radial_and_continuous()
    {
        Assert.Equal(Vector2.Zero, DesktopInput.Deadzone(new Vector2(0.12f, 0.12f)));
        var just = DesktopInput.Deadzone(new Vector2(0.19f, 0f));
        Assert.InRange(just.X, 0f, 0.02f);
        var diag = DesktopInput.Deadzone(new Vector2(0.9f, 0.9f));
        Assert.InRange(diag.Length(), 0.99f, 1.001f);
    }
}

public class KeyboardStickTests
{
    [Theory]
    // Up pushes the stick (nose down), Down pulls it; keys win over the pad.
    [InlineData(0f, 1f, 0f, 0f, false, 1f, 0f, 1f)]
    [InlineData(0f, -1f, 0f, 0f, false, 1f, 0f, -1f)]
    [InlineData(0f, 0f, 0f, -0.5f, false, 1f, 0f, 0.5f)]
    [InlineData(1f, 0f, -1f, 1f, false, 1f, 1f, 0f)]
    // Inverted pitch and a gentle sensitivity.
    [InlineData(0f, 1f, 0f, 0f, true, 1f, 0f, -1f)]
    [InlineData(1f, 0f, 0f, 0f, false, 0.5f, 0.5f, 0f)]
    public void Keys_and_pad_give_the_stick_deflection(float kx, float ky, float px, float py, bool invert, float sensitivity, float ex, float ey)
    {
        var s = new Quillby.Platform.Storage.Settings { InvertPitch = invert, StickSensitivity = sensitivity };
        var v = DesktopInput.StickFromInputs(kx, ky, new Vector2(px, py), s);
        Assert.Equal(ex, v.X, 3);
        Assert.Equal(ey, v.Y, 3);
    }

    [Fact]
    public void Diagonal_keys_stay_inside_the_stick_circle()
    {
        var v = DesktopInput.StickFromInputs(1f, 1f, Vector2.Zero, new Quillby.Platform.Storage.Settings { StickSensitivity = 2f });
        Assert.InRange(v.Length(), 0.999f, 1.001f);
    }

    [Theory]
    [InlineData(1f, 0f, 0.5f, 0.25f)]
    [InlineData(-1f, 0f, 1f, -0.5f)]
    [InlineData(0f, 2f, 0.016f, 0.1f)]
    [InlineData(1f, 0f, -1f, 0f)]
    public void Throttle_keys_move_the_slider_at_a_steady_rate_and_the_wheel_by_notches(float throttle, float wheel, float dt, float expected)
    {
        Assert.Equal(expected, DesktopInput.ThrottleChange(throttle, wheel, dt), 4);
    }
}
