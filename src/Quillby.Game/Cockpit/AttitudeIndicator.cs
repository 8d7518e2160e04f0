using System.Numerics;
using Quillby.Platform.Scene;

namespace Quillby.Game.Cockpit;

/// <summary>The artificial-horizon ball: kept level with the horizon along the aircraft's heading.</summary>
public sealed class AttitudeIndicator : Component
{
    protected override void Update()
    {
        var t = Transform;
        var dir = CockpitMath.HorizontalDirection(t.Root.Forward);
        if (dir == Vector3.Zero) return;
        // Look along the heading, then mirror the pitch, in one pose write instead of two.
        var local = t.LocalRotation;
        var pos = t.Position;
        var forward = pos + dir - pos;
        if (forward.LengthSquared() >= 1e-10f)
        {
            var look = Euler.LookRotation(forward, Vector3.UnitY);
            var parent = t.Parent;
            local = Quaternion.Normalize(parent == null ? look : Quaternion.Inverse(parent.Rotation) * look);
        }
        var e = Euler.ToEuler(local);
        t.LocalEulerAngles = new Vector3(-e.X, e.Y, e.Z);
    }
}
