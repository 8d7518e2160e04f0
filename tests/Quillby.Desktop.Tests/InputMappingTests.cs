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
