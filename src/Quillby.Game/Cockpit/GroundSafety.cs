using System.Numerics;
using Quillby.Platform.Physics;
using Quillby.Platform.Scene;

namespace Quillby.Game.Cockpit;

/// <summary>Keeps a camera eye above the ground under it.</summary>
public static class GroundSafety
{
    private const float ProbeAbove = 300f;
    // The probe passes through at most this many of the aircraft's own colliders.
    private const int MaxSkips = 8;

    /// <summary>
    /// The eye's height, raised if needed to stay <paramref name="clearance"/> above the ground below it.
    /// Colliders on <paramref name="ignore"/> (the aircraft itself) are not ground.
    /// </summary>
    public static float LiftAboveGround(World world, Vector3 eye, float clearance, int layers, Rigidbody? ignore = null)
    {
        var physics = PhysicsWorld.Of(world);
        if (physics == null) return eye.Y;
        var origin = eye + new Vector3(0f, ProbeAbove, 0f);
        // Ground lower than the clearance under the eye leaves the eye where it is: the probe need not
        // reach it (high above the ground it then walks a short stretch of the world, not hundreds of metres).
        float left = clearance >= 0f ? MathF.Min(ProbeAbove * 2f, ProbeAbove + clearance) : ProbeAbove * 2f;
        // High above everything one test of the probe's box stands in for the walk along it.
        float scale = MathF.Max(MathF.Max(MathF.Abs(origin.X), MathF.Abs(origin.Z)), MathF.Abs(origin.Y) + left);
        var pad = new Vector3(0.01f + 1e-5f * (scale + left));
        if (!physics.CouldHit(new Vector3(origin.X, origin.Y - left, origin.Z) - pad, origin + pad, layers)) return eye.Y;
        for (int i = 0; i <= MaxSkips; i++)
        {
            if (!physics.Raycast(origin, -Vector3.UnitY, left, layers, out var hit)) return eye.Y;
            if (ignore == null || !ReferenceEquals(hit.Rigidbody, ignore))
                return MathF.Max(eye.Y, hit.Point.Y + clearance);
            // Through the aircraft and on down.
            float step = hit.Distance + 0.01f;
            origin.Y -= step;
            left -= step;
            if (left <= 0f) return eye.Y;
        }
        return eye.Y;
    }
}
