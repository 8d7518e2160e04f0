using System.Numerics;
using Quillby.Platform.Scene;

namespace Quillby.Game.Cockpit;

/// <summary>The artificial-horizon ball: kept level with the horizon along the aircraft's heading.</summary>
public sealed class AttitudeIndicator : Component
{
    protected override void Update()
    {
        var dir = CockpitMath.HorizontalDirection(Transform.Root.Forward);
        if (dir == Vector3.Zero) return;
        Transform.LookAt(Transform.Position + dir, Vector3.UnitY);
        var e = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = new Vector3(-e.X, e.Y, e.Z);
    }
}
