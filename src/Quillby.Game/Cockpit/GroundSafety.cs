using System.Numerics;
using Quillby.Platform.Physics;
using Quillby.Platform.Scene;

namespace Quillby.Game.Cockpit;

/// <summary>Keeps a camera eye above the ground under it.</summary>
public static class GroundSafety
{
    private const float ProbeAbove = 300f;

    /// <summary>The eye's height, raised if needed to stay <paramref name="clearance"/> above the ground below it.</summary>
    public static float LiftAboveGround(World world, Vector3 eye, float clearance, int layers)
    {
        var physics = PhysicsWorld.Of(world);
        if (physics == null) return eye.Y;
        var origin = eye + new Vector3(0f, ProbeAbove, 0f);
        if (!physics.Raycast(origin, -Vector3.UnitY, ProbeAbove * 2f, layers, out var hit)) return eye.Y;
        return MathF.Max(eye.Y, hit.Point.Y + clearance);
    }
}
