/*
 * Checks the angle of attack, forces and planform geometry that Wing computes. A test places its
 * wings in the fixture's setup callback, along with the body's motion where it needs any, runs a
 * single physics step and reads the results back from the wing; the area formula alone is called
 * directly. In these scenes z points forward, y up and x along the span. The expected forces are
 * 0.645 times speed squared times area times a coefficient, so changing that factor in Wing moves
 * the expected numbers here as well.
 */
using System.Numerics;
using Quillby.Game.Flight;
using Quillby.Platform.Curves;

namespace Quillby.Game.Tests.Flight;

[Collection("Runtime")]
public class WingTests
{
    private const float Deg = MathF.PI / 180f;

    /// <summary>Velocity of forward flight at a flight-path angle below the chord (positive: air from below).</summary>
    private static Vector3 FlightVelocity(float speed, float angleOfAttackDegrees) =>
        speed * new Vector3(0f, -MathF.Sin(angleOfAttackDegrees * Deg), MathF.Cos(angleOfAttackDegrees * Deg));

    /// <summary>
    /// At 30 m/s over 2 m² the common factor is 0.645 * 900 * 2 = 1161. Five degrees is 0.0873 rad,
    /// and 2π times that gives a lift coefficient of 0.548, hence 636.6. The drag stays the same at
    /// all three angles: 52.2 / 1161 is a coefficient of about 0.045.
    /// </summary>
    [Theory]
    [InlineData(5f, 636.6f, 52.2f)]
    [InlineData(-5f, -636.6f, 52.2f)]
    [InlineData(0f, 0f, 52.2f)]
    public void Thin_aerofoil_section_of_two_square_metres_at_thirty_metres_per_second(float angle, float lift, float drag)
    {
        Wing wing = null!;
        var f = FlightFixture.Boot(fx =>
        {
            wing = fx.AddWing("Wing", Vector3.Zero, span: 1f, chord: 2f);
            fx.Body.Velocity = FlightVelocity(30f, angle);
        });
        f.Step();

        Assert.Equal(angle, wing.AngleOfAttack, 0.01f);
        Assert.Equal(2f, wing.WingArea, 1e-4f);
        // Lift is perpendicular to the flow and upward for air from below.
        var flow = -FlightVelocity(30f, angle);
        // Works out to (0, cos, sin) of the angle, about (0, 0.996, 0.087) at five degrees. It
        // keeps pointing up for negative angles too, so downward lift shows as a negative number.
        var up = Vector3.Normalize(Vector3.Cross(Vector3.UnitX, flow));
        Assert.Equal(lift, Vector3.Dot(wing.LastLiftForce, up), 0.2f);
        // Lift must have no part along the flow, otherwise it would count as extra drag or thrust.
        Assert.Equal(0f, Vector3.Dot(wing.LastLiftForce, Vector3.Normalize(flow)), 1e-3f);
        Assert.Equal(drag, wing.LastDragForce.Length(), 0.1f);
        Assert.True(Vector3.Dot(wing.LastDragForce, flow) > 0f, "drag acts along the oncoming air");
    }

    [Fact]
    public void Aerofoil_curves_replace_the_thin_aerofoil_formula()
    {
        Wing wing = null!;
        var f = FlightFixture.Boot(fx =>
        {
            wing = fx.AddWing("Wing", Vector3.Zero, span: 1f, chord: 2f);
            var foil = wing.GameObject.AddComponent<Aerofoil>();
            // Flight at zero angle lands exactly on the middle keys, 0.3 and 0.02, so the expected
            // forces are 348.3 and 23.2. The thin aerofoil formula would give no lift there, which
            // tells the two apart.
            foil.CL = KeyedCurve.Linear((-90f, -1f), (0f, 0.3f), (90f, 1f));
            foil.CD = KeyedCurve.Linear((-90f, 1f), (0f, 0.02f), (90f, 1f));
            wing.Aerofoil = foil;
            wing.CDOverride = 5f; // plays no part with an aerofoil
            fx.Body.Velocity = FlightVelocity(30f, 0f);
        });
        f.Step();
        Assert.Equal(0.3f * 2f * 0.645f * 900f, wing.LastLiftForce.Y, 0.5f);
        Assert.Equal(0.02f * 2f * 0.645f * 900f, wing.LastDragForce.Length(), 0.1f);
    }

    [Fact]
    public void A_wing_at_rest_reads_ninety_degrees_and_makes_no_force()
    {
        Wing wing = null!;
        var f = FlightFixture.Boot(fx => wing = fx.AddWing("Wing", Vector3.Zero, 10f, 2f, sections: 4));
        f.Step();
        // With no air there is no direction to measure, and 90 is the reading the wing gives then.
        // The zero forces also rule out NaN from normalizing a zero velocity.
        Assert.Equal(90f, wing.AngleOfAttack, 1e-3f);
        Assert.Equal(Vector3.Zero, wing.LastLiftForce);
        Assert.Equal(Vector3.Zero, wing.LastDragForce);
    }

    [Theory]
    [InlineData(4f)]
    [InlineData(-7f)]
    public void Mirrored_wings_report_the_same_angle_and_mirrored_forces(float angle)
    {
        Wing right = null!, left = null!;
        var f = FlightFixture.Boot(fx =>
        {
            right = fx.AddWing("RightWing", new Vector3(3f, 0f, 0f), 5f, 2f, sections: 3);
            // A left wing is built with a negative span and a MirrorWing component, so its tip
            // lies toward -x.
            left = fx.AddWing("LeftWing", new Vector3(-3f, 0f, 0f), -5f, 2f, sections: 3);
            left.GameObject.AddComponent<MirrorWing>();
            fx.Body.Velocity = FlightVelocity(40f, angle);
        });
        f.Step();
        Assert.Equal(angle, right.AngleOfAttack, 0.01f);
        Assert.Equal(right.AngleOfAttack, left.AngleOfAttack, 1e-3f);
        Assert.Equal(right.LastLiftForce.Y, left.LastLiftForce.Y, 0.01f);
        // Sideways force changes sign between the two sides while the vertical force does not.
        Assert.Equal(right.LastLiftForce.X, -left.LastLiftForce.X, 0.01f);
        Assert.Equal(right.WingArea, left.WingArea, 1e-4f);
    }

    [Fact]
    public void Air_from_straight_behind_reads_one_hundred_and_eighty_and_spanwise_air_is_removed()
    {
        Wing back = null!, side = null!;
        var f = FlightFixture.Boot(fx =>
        {
            back = fx.AddWing("Back", Vector3.Zero, 4f, 1f);
            fx.Body.Velocity = new Vector3(0f, 0f, -20f);
        });
        f.Step();
        // Air from dead astern sits where the angle wraps, so +180 and -180 are equally right and
        // the sign is dropped.
        Assert.Equal(180f, MathF.Abs(back.AngleOfAttack), 0.01f);

        f = FlightFixture.Boot(fx =>
        {
            side = fx.AddWing("Side", Vector3.Zero, 4f, 1f);
            fx.Body.Velocity = new Vector3(25f, 0f, 0f);
        });
        f.Step();
        // The motion is purely along the span. Once that part is removed no air is left, and the
        // wing reads 90 with no lift, just as it does at rest.
        Assert.Equal(90f, side.AngleOfAttack, 1e-3f);
        Assert.Equal(Vector3.Zero, side.LastLiftForce);
    }

    [Fact]
    public void Taper_and_lift_line_place_the_planform_corners()
    {
        Wing wing = null!;
        var f = FlightFixture.Boot(fx =>
        {
            wing = fx.AddWing("Wing", Vector3.Zero, 10f, 2f, sections: 2);
            wing.WingTipWidthZeroToOne = 0.5f;
        });
        f.Step();
        // The wing is centred on its object: a span of 10 reaches from x = -5 to 5 and the 2 m
        // root chord from z = -1 to 1. The 0.5 taper makes the tip chord 1 m, so its edges lie at
        // ±0.5.
        Assert.Equal(new Vector3(-5f, 0f, 1f), wing.WingRootLeadingEdge);
        Assert.Equal(new Vector3(5f, 0f, 0.5f), wing.WingTipLeadingEdge);
        Assert.Equal(new Vector3(5f, 0f, -0.5f), wing.WingTipTrailingEdge);
        // 0.75 of the chord from the trailing edge: half a metre behind the 2 m root's leading edge.
        Assert.Equal(new Vector3(-5f, 0f, 0.5f), wing.RootLiftPosition);
        // Mean chord times span: (2 + 1) / 2 * 10.
        Assert.Equal(15f, wing.WingArea, 1e-3f);
    }

    [Fact]
    public void Positive_tip_twist_lowers_the_tip_sections_angle()
    {
        Wing plain = null!, twisted = null!;
        var f = FlightFixture.Boot(fx =>
        {
            plain = fx.AddWing("Plain", new Vector3(0f, 0f, 0f), 10f, 2f, sections: 5);
            twisted = fx.AddWing("Twisted", new Vector3(0f, 0f, 0f), 10f, 2f, sections: 5);
            twisted.WingTipAngle = 4f;
            fx.Body.Velocity = FlightVelocity(30f, 3f);
        });
        f.Step();
        Assert.Equal(3f, plain.AngleOfAttack, 0.01f);
        // The reported angle has to come from the outer part of the wing. If the four degrees
        // build up evenly along the span, the middle loses only 2, so a drop of more than 2 can't
        // be a root or mid-span reading.
        Assert.True(twisted.AngleOfAttack < plain.AngleOfAttack - 2f, $"tip angle {twisted.AngleOfAttack}");
    }

    [Fact]
    public void A_rolling_aircraft_meets_air_from_below_on_the_down_going_wing_unless_damping_is_zero()
    {
        Wing right = null!, left = null!;
        // Positive rotation about forward turns up toward -x: the right wing goes up.
        var f = FlightFixture.Boot(fx =>
        {
            right = fx.AddWing("Right", new Vector3(4f, 0f, 0f), 6f, 1.5f);
            left = fx.AddWing("Left", new Vector3(-4f, 0f, 0f), -6f, 1.5f);
            fx.Body.Velocity = new Vector3(0f, 0f, 40f);
            // At 1 rad/s a point 4 m out moves vertically at 4 m/s against 40 m/s forward, which
            // shifts the angle there by about 5.7 degrees, up on the left and down on the right.
            fx.Body.AngularVelocity = new Vector3(0f, 0f, 1f);
        });
        f.Step();
        Assert.True(left.AngleOfAttack > 1f, $"down-going left wing {left.AngleOfAttack}");
        Assert.True(right.AngleOfAttack < -1f, $"up-going right wing {right.AngleOfAttack}");

        f = FlightFixture.Boot(fx =>
        {
            // The roll is the same as before, but its vertical speed no longer reaches the wing,
            // which leaves the pure forward flow and an angle of zero.
            fx.Aircraft.RollwiseDamping = 0f;
            right = fx.AddWing("Right", new Vector3(4f, 0f, 0f), 6f, 1.5f);
            fx.Body.Velocity = new Vector3(0f, 0f, 40f);
            fx.Body.AngularVelocity = new Vector3(0f, 0f, 1f);
        });
        f.Step();
        Assert.Equal(0f, right.AngleOfAttack, 1e-3f);
    }

    [Fact]
    public void Section_count_below_one_applies_nothing_and_keeps_the_angle()
    {
        Wing wing = null!;
        var f = FlightFixture.Boot(fx =>
        {
            wing = fx.AddWing("Wing", Vector3.Zero, 4f, 1f, sections: 0);
            // A marker value that the flight at five degrees would overwrite if any section were
            // worked out.
            wing.AngleOfAttack = 33f;
            fx.Body.Velocity = FlightVelocity(30f, 5f);
        });
        f.Step();
        Assert.Equal(33f, wing.AngleOfAttack);
        Assert.Equal(Vector3.Zero, wing.LastLiftForce);
    }

    [Fact]
    public void Quadrilateral_area_is_exact_for_rectangles_and_trapezoids_of_a_symmetric_wing()
    {
        Assert.Equal(6f, Wing.CalculateArea(new(0, 0, 2), new(3, 0, 2), new(3, 0, 0), new(0, 0, 0)), 1e-4f);
        // Isosceles trapezoid (cyclic): chords 2 and 1 over 5 m.
        Assert.Equal(7.5f, Wing.CalculateArea(new(0, 0, 1), new(5, 0, 0.5f), new(5, 0, -0.5f), new(0, 0, -1)), 1e-3f);
        // Four coinciding corners must give a plain zero; NaN would fail the comparison.
        Assert.Equal(0f, Wing.CalculateArea(Vector3.Zero, Vector3.Zero, Vector3.Zero, Vector3.Zero));
    }
}
