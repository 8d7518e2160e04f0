/*
 * Checks how height above the ground changes a wing's lift and drag multipliers. Build puts one
 * wing with a ground effect over a flat box, and Probe asks it for the multipliers of one
 * hand-made section at a chosen height. Most curves here are simple lines, so the value the curve
 * was read at can be worked back from the result. The last test goes through a real physics step
 * and compares two wings on the same body.
 */
using System.Numerics;
using Quillby.Game.Flight;
using Quillby.Platform.Curves;
using Quillby.Platform.Physics;
using Quillby.Platform.Scene;

namespace Quillby.Game.Tests.Flight;

[Collection("Runtime")]
public class GroundEffectTests
{
    // Curves that return their input, so the multipliers show where the curves are read.
    private static KeyedCurve Identity() => KeyedCurve.Linear((0f, 0f), (1f, 1f));

    /// <summary>
    /// The roll tilts the wing, and its downward probe with it. The returned effect has been
    /// through one short frame and is ready to be probed.
    /// </summary>
    private static (FlightFixture Fixture, GroundEffect Effect) Build(float rollDegrees, float groundTop = 0f)
    {
        GroundEffect effect = null!;
        var f = FlightFixture.Boot(fx =>
        {
            var ground = new GameObject("Ground");
            // The box is 10 m high and placed by its centre, so 5 m lower puts its upper face at
            // groundTop.
            ground.Transform.Position = new Vector3(0f, groundTop - 5f, 0f);
            ground.AddComponent<BoxCollider>().Size = new Vector3(200f, 10f, 200f);
            fx.Example.Layer = 8; // the aircraft is not ground for its own probe
            var wing = fx.AddWing("Wing", Vector3.Zero, 4f, 2f);
            wing.GameObject.Layer = 8;
            effect = wing.GameObject.AddComponent<GroundEffect>();
            effect.CLHeightVsChord = Identity();
            effect.CDHeightVsSpan = Identity();
            // A span of 10 m makes the drag reading a tenth of the probe distance.
            effect.Wingspan = 10f;
            wing.Transform.LocalRotation = Euler.FromEuler(0f, 0f, rollDegrees);
        });
        f.FrameOnly();
        return (f, effect);
    }

    // A 2 m chord section whose probe origin sits at the given height above the origin.
    private static void Probe(GroundEffect effect, float height, out float cl, out float cd)
    {
        // The four corners go round a section 1 m wide, with z from 1 to -1 as its chord, and are
        // all lifted by the same height.
        var y = new Vector3(0f, height, 0f);
        effect.GetGroundEffectCoefficients(new Vector3(0f, 0f, 1f) + y, new Vector3(1f, 0f, 1f) + y,
            new Vector3(1f, 0f, -1f) + y, new Vector3(0f, 0f, -1f) + y, out cl, out cd);
    }

    /// <summary>
    /// Level at 0.5 m the readings are 0.5 / 2 = 0.25 and 0.5 / 10 = 0.05. Banked by 60 degrees the
    /// probe travels 0.5 / cos 60 = 1 m, giving 0.5 and 0.1; as it faces the ground only by half,
    /// each goes half way back to 1, to 0.75 and 0.55.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f, 0.25f, 0.05f)]  // straight down: height over chord and over wingspan
    [InlineData(60f, 0.5f, 0.75f, 0.55f)] // banked: half facing, 1 m along the tilted probe
    [InlineData(0f, 1.5f, 0.75f, 0.15f)]
    [InlineData(0f, 3f, 1f, 0.3f)]        // above one chord the lift reading holds at 1
    public void Readings_follow_height_over_chord_and_span_and_the_probes_facing(float roll, float height, float xc, float xs)
    {
        var (_, effect) = Build(roll);
        Probe(effect, height, out float cl, out float cd);
        Assert.Equal(xc, cl, 1e-3f);
        Assert.Equal(xs, cd, 1e-3f);
    }

    [Fact]
    public void Beyond_the_wingspan_there_is_no_ground_effect()
    {
        var (_, effect) = Build(0f);
        // These curves run between 3 and 2, so a multiplier of exactly 1 shows that they were not
        // applied. The probe height of 10.5 m is just over the 10 m span.
        effect.CLHeightVsChord = KeyedCurve.Linear((0f, 3f), (1f, 2f));
        effect.CDHeightVsSpan = KeyedCurve.Linear((0f, 3f), (1f, 2f));
        Probe(effect, 10.5f, out float cl, out float cd);
        Assert.Equal(1f, cl);
        Assert.Equal(1f, cd);
    }

    [Fact]
    public void A_wing_near_the_ground_gains_lift_by_its_curve()
    {
        Wing high = null!, low = null!;
        var f = FlightFixture.Boot(fx =>
        {
            var ground = new GameObject("Ground");
            ground.Transform.Position = new Vector3(0f, -5f, 0f);
            ground.AddComponent<BoxCollider>().Size = new Vector3(400f, 10f, 400f);
            fx.Example.Layer = 8;
            fx.Example.Transform.Position = new Vector3(0f, 0.6f, 0f);
            low = fx.AddWing("Low", Vector3.Zero, 4f, 2f);
            high = fx.AddWing("High", new Vector3(0f, 30f, 0f), 4f, 2f);
            // Both wings get the same curves and the same airflow, so the height is the only
            // difference between them.
            foreach (var w in new[] { low, high })
            {
                w.GameObject.Layer = 8;
                var ge = w.GameObject.AddComponent<GroundEffect>();
                ge.CLHeightVsChord = KeyedCurve.Linear((0f, 1.5f), (1f, 1f));
                ge.CDHeightVsSpan = KeyedCurve.Linear((0f, 0.5f), (1f, 1f));
            }
            fx.Body.Velocity = new Vector3(0f, -2f, 30f);
        });
        f.Step();
        // The low wing is 0.6 m up with a 2 m chord, so its curve is read at 0.3 and gives 1.5 -
        // 0.5 × 0.3 = 1.35. The high wing reads the end of the curve, where the multiplier is 1,
        // so the ratio is the low wing's gain.
        Assert.Equal(1.35f, low.LastLiftForce.Length() / high.LastLiftForce.Length(), 0.01f);
        Assert.True(low.LastDragForce.Length() < high.LastDragForce.Length());
    }
}
