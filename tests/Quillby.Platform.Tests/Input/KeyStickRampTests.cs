using System.Numerics;
using Quillby.Platform.Input;

namespace Quillby.Platform.Tests.Input;

public class KeyStickRampTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void A_held_key_reaches_full_deflection_over_the_ramp_and_a_release_returns_at_the_same_rate()
    {
        var ramp = new KeyStickRamp();
        int framesToFull = 0;
        while (ramp.Step(new Vector2(0f, -1f), Frame).Y > -1f) framesToFull++;
        float seconds = (framesToFull + 1) * Frame;
        Assert.InRange(seconds, 0.3f, 0.5f);

        int framesBack = 0;
        while (ramp.Step(Vector2.Zero, Frame).Y < 0f)
        {
            framesBack++;
            Assert.True(ramp.Held, "the stick counts as held until it is back at centre");
        }
        Assert.Equal(framesToFull, framesBack);
        Assert.False(ramp.Held);
    }

    [Fact]
    public void Reversing_through_centre_never_lets_go_and_axes_ramp_on_their_own()
    {
        var ramp = new KeyStickRamp();
        for (int i = 0; i < 60; i++) ramp.Step(new Vector2(1f, 0f), Frame);
        for (int i = 0; i < 60; i++)
        {
            var v = ramp.Step(new Vector2(-1f, 1f), Frame);
            Assert.True(ramp.Held);
            Assert.InRange(v.Y, 0f, 1f);
        }
        Assert.Equal(new Vector2(-1f, 1f), ramp.Value);
    }

    [Theory]
    [InlineData(float.NaN, KeyStickRamp.DefaultSecondsToFull)]
    [InlineData(0f, 0.01f)]
    [InlineData(100f, 5f)]
    public void The_ramp_time_is_kept_in_range(float set, float expected)
    {
        var ramp = new KeyStickRamp { SecondsToFull = set };
        Assert.Equal(expected, ramp.SecondsToFull);
    }
}
