using System.Numerics;

namespace Quillby.Game.Tests.Cockpit;

internal static class CockpitAsserts
{
    public static Quaternion About(Vector3 axis, float degrees) =>
        Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathF.PI / 180f);

    /// <summary>Two rotations turn the three axes alike (q and −q are the same turn).</summary>
    public static void SameRotation(Quaternion expected, Quaternion actual, float tolerance = 1e-4f)
    {
        foreach (var v in new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ })
        {
            var d = Vector3.Transform(v, expected) - Vector3.Transform(v, actual);
            Assert.True(d.Length() < tolerance, $"{v} turns to {Vector3.Transform(v, actual)}, expected {Vector3.Transform(v, expected)}");
        }
    }

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>Angle of a turn about +z read from where it sends +y (a positive turn carries +y toward −x).</summary>
    public static float AngleAboutZ(Quaternion q)
    {
        var v = Vector3.Transform(Vector3.UnitY, q);
        return MathF.Atan2(-v.X, v.Y) * 180f / MathF.PI;
    }

    public static void SameAngle(float expected, float actual, float tolerance = 0.05f)
    {
        float diff = ((actual - expected) % 360f + 540f) % 360f - 180f;
        Assert.True(MathF.Abs(diff) < tolerance, $"expected {expected}°, got {actual}°");
    }
}
