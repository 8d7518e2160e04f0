using System.Numerics;
using Quillby.Game.Flight;

namespace Quillby.Game.Tests.Flight;

public class ControlSurfaceGeometryTests
{
    // A 2 m chord section of a right wing: A inner leading, B outer leading, C outer trailing, D inner trailing.
    private static readonly Vector3 A = new(0f, 0f, 1f), B = new(1f, 0f, 1f), C = new(1f, 0f, -1f), D = new(0f, 0f, -1f);

    [Theory]
    [InlineData(false, 0.5f)]  // right wing: trailing edge goes up
    [InlineData(true, -0.5f)]  // mirrored wing: hinge axis points left, the same deflection lowers it
    public void Ninety_degrees_turns_the_trailing_edge_to_half_a_metre_from_a_quarter_chord_hinge(bool mirrored, float height)
    {
        var surface = new ControlSurface { AffectedSections = { true }, CurrentDeflection = 90f };
        Vector3 a = A, b = B, c = C, d = D;
        if (mirrored) { a = new(-A.X, A.Y, A.Z); b = new(-B.X, B.Y, B.Z); c = new(-C.X, C.Y, C.Z); d = new(-D.X, D.Y, D.Z); }

        surface.ModifyWingGeometry(0, ref a, ref b, ref c, ref d);

        Assert.Equal(new Vector3(0f, 0f, -0.5f), surface.WingRootAileronHingePos);
        Assert.Equal(0f, d.X, 1e-5f);
        Assert.Equal(height, d.Y, 1e-5f);
        Assert.Equal(-0.5f, d.Z, 1e-5f);
        Assert.Equal(height, c.Y, 1e-5f);
        Assert.Equal(mirrored ? new Vector3(-1f, 0f, 1f) : B, b); // leading edge untouched
    }

    [Theory]
    [InlineData(0f, true, 0)]
    [InlineData(20f, false, 0)]
    [InlineData(20f, true, 1)] // index beyond the list
    public void Zero_deflection_unaffected_or_unlisted_sections_stay_as_they_are(float deflection, bool affected, int index)
    {
        var surface = new ControlSurface { AffectedSections = { affected }, CurrentDeflection = deflection };
        Vector3 a = A, b = B, c = C, d = D;
        surface.ModifyWingGeometry(index, ref a, ref b, ref c, ref d);
        Assert.Equal(C.X, c.X, 1e-6f);
        Assert.Equal(C.Y, c.Y, 1e-6f);
        Assert.Equal(C.Z, c.Z, 1e-6f);
        Assert.Equal(D.Z, d.Z, 1e-6f);
        Assert.Equal(D.Y, d.Y, 1e-6f);
    }

    [Fact]
    public void A_deflected_elevator_raises_the_section_angle_of_attack()
    {
        // Trailing edge down (negative deflection on a right wing) meets the air more steeply.
        var surface = new ControlSurface { AffectedSections = { true }, CurrentDeflection = -20f };
        Vector3 a = A, b = B, c = C, d = D;
        surface.ModifyWingGeometry(0, ref a, ref b, ref c, ref d);
        Vector3 chord = (a + b) * 0.5f - (d + c) * 0.5f;
        float pitch = MathF.Atan2(chord.Y, chord.Z) * 180f / MathF.PI;
        Assert.True(pitch > 3f, $"chord leans nose-up by {pitch} degrees");
    }
}
