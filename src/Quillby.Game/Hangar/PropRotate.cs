using System.Numerics;
using Quillby.Platform.Scene;

namespace Quillby.Game.Hangar;

/// <summary>Spins a propeller one turn a second about its own forward axis.</summary>
public sealed class PropRotate : Component
{
    public Transform? prop;

    protected override void Update()
    {
        if (prop == null) return;
        prop.Rotate(Vector3.UnitZ, 360f * World.Time.DeltaTime, Space.Self);
    }
}

/// <summary>Turns its object about the vertical axis at 100 degrees a second.</summary>
public sealed class Rotate : Component
{
    public Vector3 angle;

    protected override void Start() => angle = Transform.EulerAngles;

    protected override void Update()
    {
        angle.Y += 100f * World.Time.DeltaTime;
        Transform.Rotation = Euler.FromEuler(angle);
    }
}

/// <summary>Keeps a cloud layer at its own height under or over a moving aircraft.</summary>
public sealed class CloudsMovement : Component
{
    public GameObject? AiroplaneObject;

    protected override void Update()
    {
        if (AiroplaneObject == null) return;
        var a = AiroplaneObject.Transform.Position;
        Transform.Position = new Vector3(a.X, Transform.Position.Y, a.Z);
    }
}
