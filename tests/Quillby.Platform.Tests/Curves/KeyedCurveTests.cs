/*
 * Checks KeyedCurve, which interpolates between keys with cubic Hermite spans and holds the end
 * values outside them. The first tests compare readings with values worked out by hand. The later
 * ones guard the evaluation itself: it must not allocate, and a span remembered from an earlier
 * reading must never change a later result.
 */
using Quillby.Platform.Curves;

namespace Quillby.Platform.Tests.Curves;

public class KeyedCurveTests
{
    [Theory]
    // Between (0, 0, out 1) and (2, 4, in 0): s = 0.5, span 2 -> 0.125*2*1 + 0.5*4 + (-0.125)*2*0 = 2.25
    [InlineData(1f, 2.25f)]
    // s = 0.25: h01 = 0.15625, h10 = 0.140625 -> 0.140625*2 + 0.15625*4 = 0.90625
    [InlineData(0.5f, 0.90625f)]
    [InlineData(0f, 0f)]
    [InlineData(2f, 4f)]
    [InlineData(-5f, 0f)]
    [InlineData(9f, 4f)]
    public void Hermite_between_keys_and_held_outside(float x, float expected)
    {
        // The later key is passed first on purpose: the curve has to put its keys in order before
        // it can evaluate.
        var curve = new KeyedCurve(new Keyframe(2f, 4f, 0f, 0f), new Keyframe(0f, 0f, 1f, 1f));
        Assert.Equal(expected, curve.Evaluate(x), 5);
    }

    [Fact]
    public void An_infinite_tangent_makes_a_step()
    {
        // The infinite outgoing tangent of the first key holds its value 1 over the whole span,
        // and the curve jumps to 3 exactly at the second key.
        var curve = new KeyedCurve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(1f, 3f));
        Assert.Equal(1f, curve.Evaluate(0.99f));
        Assert.Equal(3f, curve.Evaluate(1f));
    }

    [Fact]
    public void Linear_helper_passes_through_points_on_straight_spans()
    {
        var curve = KeyedCurve.Linear((0f, 0f), (10f, 5f), (20f, 5f));
        Assert.Equal(2.5f, curve.Evaluate(5f), 4);
        Assert.Equal(5f, curve.Evaluate(15f), 4);
        // A curve without keys reads 0 everywhere instead of throwing.
        Assert.Equal(0f, new KeyedCurve().Evaluate(3f));
    }

    [Fact]
    public void Evaluation_does_not_allocate()
    {
        var curve = KeyedCurve.Smooth((0f, 0f), (5f, 1f), (10f, 0.5f), (20f, 0f));
        // One call before the count starts keeps any first-call cost out of the measurement.
        curve.Evaluate(1f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        float sum = 0;
        for (int i = 0; i < 1000; i++) sum += curve.Evaluate(i * 0.03f);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        Assert.True(sum > 0);
    }
    [Fact]
    public void Readings_do_not_depend_on_the_readings_before_them()
    {
        (float, float)[] points = { (-180f, 0f), (-90f, 1f), (-10f, -0.5f), (0f, 0.2f), (0f, 0.3f), (12f, 1.4f), (16f, 1.1f), (90f, 0f), (180f, 0f) };
        // This curve lives through all the readings, while each expected value comes from a new
        // curve with no history. The points include two keys at 0, so a span of zero width is
        // covered as well.
        var used = KeyedCurve.Smooth(points);
        var random = new Random(3);
        for (int i = 0; i < 2000; i++)
        {
            // Small steps, big jumps, the keys themselves, outside the range and NaN.
            float x = (i % 7) switch
            {
                0 => (float)(random.NextDouble() * 400.0 - 200.0),
                1 => points[random.Next(points.Length)].Item1,
                2 => float.NaN,
                _ => (float)(random.NextDouble() * 30.0 - 15.0),
            };
            float expected = KeyedCurve.Smooth(points).Evaluate(x);
            // NaN inputs can be compared here because Assert.Equal treats two NaN values as equal.
            Assert.Equal(expected, used.Evaluate(x));
            // A caller's own remembered span, however stale or out of range, gives the same reading.
            int span = random.Next(-3, points.Length + 3);
            Assert.Equal(expected, used.Evaluate(x, ref span));
        }
        // Going from nine keys to two leaves any span remembered from the old set possibly out of
        // range, so replacing keys must not break the next reading.
        used.SetKeys(new Keyframe(0f, 1f), new Keyframe(1f, 2f));
        Assert.Equal(new KeyedCurve(new Keyframe(0f, 1f), new Keyframe(1f, 2f)).Evaluate(0.5f), used.Evaluate(0.5f));
    }
}
