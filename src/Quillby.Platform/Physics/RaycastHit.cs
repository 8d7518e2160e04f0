using System.Numerics;
using Quillby.Platform.Scene;

namespace Quillby.Platform.Physics;

/// <summary>The nearest hit of a ray cast.</summary>
public struct RaycastHit
{
    /// <summary>Metres from the ray's origin along its (normalised) direction.</summary>
    public float Distance;
    public Vector3 Point;
    /// <summary>Unit surface normal at the hit, facing the ray's side.</summary>
    public Vector3 Normal;
    public Collider Collider;

    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;
    public readonly Transform? Transform => Collider?.Transform;
}

/// <summary>Layer masks: bit n set means layer n is included.</summary>
public static class LayerMask
{
    public const int Everything = ~0;
    public const int Default = 1;

    public static int Of(int layer) => 1 << layer;
}

/// <summary>Getting the physics of the world a component lives in.</summary>
public static class PhysicsExtensions
{
    public static PhysicsWorld Physics(this Component component) =>
        PhysicsWorld.Of(component.World) ?? throw new InvalidOperationException("This world runs no physics (boot a GameHost).");

    public static PhysicsWorld Physics(this World world) =>
        PhysicsWorld.Of(world) ?? throw new InvalidOperationException("This world runs no physics (boot a GameHost).");
}
