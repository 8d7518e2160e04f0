/*
 * Checks the cockpit's instruments at two levels: the pure arithmetic that folds a reading onto a
 * dial, and the parts themselves mounted on a booted aircraft. The needle tests put the aircraft
 * into a known state, run a frame and read the needle's local rotation. The attitude tests share
 * AttitudeOn, which turns the aircraft before the first frame and hands back the ball for its
 * world rotation to be examined.
 */
using System.Numerics;
using Quillby.Game.Cockpit;
using Quillby.Game.Flight;
using Quillby.Game.Tests.Flight;
using Quillby.Platform.Scene;
using static Quillby.Game.Tests.Cockpit.CockpitAsserts;

namespace Quillby.Game.Tests.Cockpit;

[Collection("Runtime")]
public class InstrumentTests
{
    /// <summary>
    /// Altitude sources keep the remainder in 0 to 10, so -2.5 wraps to 7.5 and 12.34 to 2.34. Bank
    /// folds into the range above -180 up to and including 180, so 350 becomes -10 and 180.5
    /// becomes -179.5. The other sources listed pass through unchanged.
    /// </summary>
    [Theory]
    [InlineData(InstrumentSource.AltitudeHundredsFeet, -2.5f, 7.5f)]
    [InlineData(InstrumentSource.AltitudeThousandsFeet, 12.34f, 2.34f)]
    [InlineData(InstrumentSource.AltitudeThousandsFeet, 10f, 0f)]
    [InlineData(InstrumentSource.AltitudeHundredsFeet, -10f, 0f)]
    // A tiny negative would round up to exactly 10; the dial digit stays below 10.
    [InlineData(InstrumentSource.AltitudeHundredsFeet, -1e-7f, 0f)]
    [InlineData(InstrumentSource.Bank, 350f, -10f)]
    [InlineData(InstrumentSource.Bank, 180f, 180f)]
    [InlineData(InstrumentSource.Bank, 180.5f, -179.5f)]
    [InlineData(InstrumentSource.Bank, 45f, 45f)]
    [InlineData(InstrumentSource.AirspeedKnots, 350f, 350f)]
    [InlineData(InstrumentSource.Heading, 350f, 350f)]
    [InlineData(InstrumentSource.RateOfClimbFPM, -900f, -900f)]
    [InlineData(InstrumentSource.EngineRPM, 2400f, 2400f)]
    public void Readings_fold_onto_their_dials(InstrumentSource source, float reading, float shown)
    {
        float folded = CockpitMath.Fold(source, reading);
        Assert.Equal(shown, folded, 4);
        if (source is InstrumentSource.AltitudeHundredsFeet or InstrumentSource.AltitudeThousandsFeet)
            Assert.InRange(folded, 0f, 9.99999f);
    }

    /// <summary>
    /// Below a tenth the fraction is 0, and from there it is the slider itself without rescaling,
    /// so it jumps from 0 to 0.1 at the threshold. The magnitude is what counts, as -0.2 gives 0.2,
    /// and the result stops at 1.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 0f)]
    [InlineData(0.0999f, 0f)]
    [InlineData(0.1f, 0.1f)]
    [InlineData(0.6f, 0.6f)]
    [InlineData(1f, 1f)]
    [InlineData(1.3f, 1f)]
    [InlineData(-0.2f, 0.2f)]
    public void The_throttle_lever_rests_until_the_slider_reaches_a_tenth(float slider, float fraction) =>
        Assert.Equal(fraction, CockpitMath.ThrottleLeverFraction(slider), 5);

    /// <summary>
    /// Names the state the aircraft is put into, apart from the source being read, so one altitude
    /// can be checked on both the hundreds and the thousands needle. At -250 ft they fold to 7.5
    /// and 9.75, which is 270 and 351 degrees at 36 degrees a unit.
    /// </summary>
    public enum Reading { Airspeed, Altitude, Climb, Rpm, Heading, Bank, Nothing }

    /// <summary>A needle on the aircraft, the aircraft put into the state that gives the reading.</summary>
    [Theory]
    [InlineData(InstrumentSource.AirspeedKnots, Reading.Airspeed, 90f, 0f, 180f, 0f, 320f, 160f)]
    [InlineData(InstrumentSource.AirspeedKnots, Reading.Airspeed, 250f, 0f, 180f, 0f, 320f, 320f)]
    [InlineData(InstrumentSource.AltitudeHundredsFeet, Reading.Altitude, -250f, 0f, 10f, 0f, 360f, 270f)]
    [InlineData(InstrumentSource.AltitudeThousandsFeet, Reading.Altitude, -250f, 0f, 10f, 0f, 360f, 351f)]
    [InlineData(InstrumentSource.AltitudeHundredsFeet, Reading.Altitude, 1234f, 0f, 10f, 0f, 360f, 84.24f)]
    [InlineData(InstrumentSource.AltitudeThousandsFeet, Reading.Altitude, 12340f, 0f, 10f, 0f, 360f, 84.24f)]
    [InlineData(InstrumentSource.RateOfClimbFPM, Reading.Climb, -500f, -2000f, 2000f, -170f, 170f, -42.5f)]
    [InlineData(InstrumentSource.RateOfClimbFPM, Reading.Climb, 3000f, -2000f, 2000f, -170f, 170f, 170f)]
    [InlineData(InstrumentSource.EngineRPM, Reading.Rpm, 2400f, 0f, 2640f, -135f, 135f, 110.4545f)]
    [InlineData(InstrumentSource.Heading, Reading.Heading, 270f, 0f, 360f, 0f, 360f, 270f)]
    [InlineData(InstrumentSource.Bank, Reading.Bank, 350f, -90f, 90f, -90f, 90f, -10f)]
    [InlineData(InstrumentSource.Bank, Reading.Bank, 40f, -90f, 90f, -90f, 90f, 40f)]
    [InlineData(InstrumentSource.Bank, Reading.Bank, 200f, -90f, 90f, -90f, 90f, -90f)]
    // An unknown source reads 0: shown as 0, or at the nearer end when 0 is off the scale.
    [InlineData((InstrumentSource)42, Reading.Airspeed, 90f, -1f, 1f, -100f, 100f, 0f)]
    [InlineData((InstrumentSource)42, Reading.Airspeed, 90f, 5f, 10f, 20f, 200f, 20f)]
    public void Each_needle_shows_its_source_on_its_scale(InstrumentSource source, Reading kind, float value,
        float min, float max, float minAngle, float maxAngle, float expectedAngle)
    {
        // The expected angle is the reading's place between min and max, held to the ends and
        // carried over to the angle range. A climb of -500 lies 1500/4000 = 0.375 along the scale,
        // and 0.375 of 340 degrees above -170 is -42.5. A bank of 200 folds to -160 first and then
        // stops at -90.
        NeedleInstrument needle = null!;
        Engine engine = null!;
        var f = FlightFixture.Boot(fx =>
        {
            engine = fx.AddChild("Engine", Vector3.Zero).AddComponent<Engine>();
            var dial = fx.AddChild("Dial", new Vector3(0.1f, 0.5f, 2f));
            needle = fx.AddChild("Needle", Vector3.Zero, dial).AddComponent<NeedleInstrument>();
            needle.Source = source;
            needle.MinValue = min;
            needle.MaxValue = max;
            needle.MinAngleDegrees = minAngle;
            needle.MaxAngleDegrees = maxAngle;
            // Values are given in the dial's units and divided back into metres and metres per
            // second, so the instrument has to make the conversion itself. Rpm has no case here
            // because it is set on the engine after the first frame.
            switch (kind)
            {
                case Reading.Airspeed: fx.Body.Velocity = new Vector3(0f, 0f, value / Conversions.MetersPerSecondToKnots); break;
                case Reading.Altitude: fx.Example.Transform.Position = new Vector3(0f, value / Conversions.MetersToFeet, 0f); break;
                case Reading.Climb: fx.Body.Velocity = new Vector3(0f, value / (Conversions.MetersToFeet * 60f), 0f); break;
                case Reading.Heading: fx.Example.Transform.Rotation = Euler.FromEuler(0f, value, 0f); break;
                case Reading.Bank: fx.Example.Transform.Rotation = Euler.FromEuler(0f, 0f, value); break;
            }
        });
        f.FrameOnly();
        if (kind == Reading.Rpm)
        {
            // Held still so the engine's own spooling cannot move the reading.
            engine.Enabled = false;
            engine.CurrentRPM = value;
            f.FrameOnly();
        }
        SameAngle(expectedAngle, AngleAboutZ(needle.Transform.LocalRotation));
    }

    [Fact]
    public void A_needle_turns_about_its_own_axis_after_its_starting_pose()
    {
        NeedleInstrument needle = null!;
        // The starting pose is tilted about two axes, so a turn applied before it, or about the
        // parent's axis, would give a different rotation from one applied after it.
        var start = About(Vector3.UnitY, 90f) * About(Vector3.UnitX, 20f);
        var f = FlightFixture.Boot(fx =>
        {
            fx.Example.Transform.Rotation = Euler.FromEuler(0f, 90f, 0f);
            var go = fx.AddChild("Needle", Vector3.Zero);
            go.Transform.LocalRotation = start;
            needle = go.AddComponent<NeedleInstrument>();
            needle.Source = InstrumentSource.Heading;
            needle.MaxValue = 360f;
            // The axis is given with length 3, and after a frame the component must hold it at
            // unit length, still pointing along Z.
            needle.RotationAxis = new Vector3(0f, 0f, 3f);
        });
        f.FrameOnly();
        SameRotation(start * About(Vector3.UnitZ, 90f), needle.Transform.LocalRotation);
        Assert.Equal(1f, needle.RotationAxis.Length(), 5);

        // Rebuilt from the starting pose every frame, not added up.
        f.FrameOnly();
        f.FrameOnly();
        SameRotation(start * About(Vector3.UnitZ, 90f), needle.Transform.LocalRotation);

        // A reading that holds still still puts the needle back when something else turned it.
        needle.Transform.LocalRotation = Quaternion.Identity;
        f.FrameOnly();
        SameRotation(start * About(Vector3.UnitZ, 90f), needle.Transform.LocalRotation);
    }

    /// <summary>The indicator sits in the cockpit; returns the latitude on the ball of the point facing the pilot.</summary>
    private static (AttitudeIndicator Ball, FlightFixture F) AttitudeOn(Quaternion aircraft)
    {
        AttitudeIndicator ball = null!;
        var f = FlightFixture.Boot(fx =>
        {
            // The aircraft's attitude is set before the ball is hung under a scaled cockpit and an
            // offset dial, so the ball's world rotation has to come out right through nested
            // parents. One frame then runs before the ball is returned; working out a latitude is
            // left to the caller.
            fx.Example.Transform.Rotation = aircraft;
            var cockpit = fx.AddChild("Cockpit", new Vector3(0f, 0.8f, 2f));
            cockpit.Transform.LocalScale = new Vector3(0.8f);
            var dial = fx.AddChild("AttitudeDial", new Vector3(-0.1f, -0.14f, 0.7f), cockpit);
            ball = fx.AddChild("AttitudeBall", new Vector3(0f, 0f, 0.02f), dial).AddComponent<AttitudeIndicator>();
        });
        f.FrameOnly();
        return (ball, f);
    }

    /// <summary>
    /// The ball's world rotation must equal the heading alone. It therefore undoes the aircraft's
    /// bank, and the horizon drawn on it stays level while the cockpit rolls around it.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(30f, 40f)]
    [InlineData(200f, -70f)]
    public void In_level_flight_the_ball_stays_level_along_the_heading_whatever_the_bank(float heading, float bank)
    {
        var (ball, _) = AttitudeOn(Euler.FromEuler(0f, heading, bank));
        SameRotation(About(Vector3.UnitY, heading), ball.Transform.Rotation);
    }

    [Theory]
    [InlineData(0f, -10f)]
    [InlineData(0f, 15f)]
    [InlineData(120f, -25f)]
    public void Nose_up_shows_sky_and_nose_down_shows_ground_by_the_pitch(float heading, float pitch)
    {
        // A negative pitch raises the nose.
        var (ball, f) = AttitudeOn(Euler.FromEuler(pitch, heading, 0f));
        // The direction back to the pilot is brought into the ball's own frame, where the Y of a
        // unit vector is the sine of its latitude. With the nose up 10 degrees the result must be
        // +10. A ball merely held level in the world would give -10, because the pilot then looks
        // from below its equator, so the ball has to turn in pitch as well.
        var towardPilot = -f.Example.Transform.Forward;
        var onBall = Vector3.Transform(towardPilot, Quaternion.Inverse(ball.Transform.Rotation));
        float latitude = MathF.Asin(onBall.Y) * 180f / MathF.PI;
        Assert.Equal(-pitch, latitude, 2);
    }
}
