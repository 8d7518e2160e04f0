using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Quillby.Platform.Physics;

/// <summary>
/// One Jitter2 body and the colliders that make its shape: a platform rigid body with its compound
/// colliders, or a single static collider. The Jitter2 body sits at the centre of mass.
/// </summary>
internal sealed class BodyState : Scene.IPoseListener
{
    public readonly Rigidbody? Rigidbody;
    public readonly Collider? StaticCollider;
    public readonly JBody Body;
    public readonly List<Collider> Colliders = new();
    public bool ShapesDirty = true;
    public bool MassDirty = true;
    public int WrittenPoseVersion = int.MinValue;
    public Vector3 AppliedCenterOfMass;
    public Vector3 AutoCenterOfMass;
    public Vector3 AutoInertia = Vector3.One;
    public Vector3 StaticScale;
    public int GroundedWheels;
    /// <summary>Grounded wheels with their brake on: they alone hold the body against rolling.</summary>
    public int BrakedWheels;
    /// <summary>Force on the body from the step's callbacks, before the wheels add theirs.</summary>
    public Vector3 ForceBeforeWheels;
    /// <summary>Turned outside Jitter2's step since its world inertia was last computed.</summary>
    public bool InertiaStale;

    public BodyState(JBody body, Rigidbody rigidbody)
    {
        Body = body;
        Rigidbody = rigidbody;
    }

    public BodyState(JBody body, Collider staticCollider, PhysicsWorld world)
    {
        Body = body;
        StaticCollider = staticCollider;
        _world = world;
    }

    private readonly PhysicsWorld? _world;
    /// <summary>A static collider's: waiting in the world's list of statics to bring up to date.</summary>
    public bool Queued;
    /// <summary>The next static collider on the same part, all told in turn when its pose goes stale.</summary>
    public BodyState? NextOnTransform;

    public void PoseStale()
    {
        _world?.QueueStatic(this);
        NextOnTransform?.PoseStale();
    }

    public Scene.Transform Root => Rigidbody != null ? Rigidbody.Transform : StaticCollider!.Transform;

    public Vector3 Velocity
    {
        get => Body.Velocity.ToV();
        set => Body.Velocity = value.ToJ();
    }

    public Vector3 AngularVelocity
    {
        get => Body.AngularVelocity.ToV();
        set => Body.AngularVelocity = value.ToJ();
    }

    public void MarkShapesDirty() => ShapesDirty = true;
    public void MarkMassDirty() => MassDirty = true;

    public void ApplyMotionType()
    {
        if (Rigidbody == null) return;
        Body.MotionType = Rigidbody.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (Rigidbody.IsKinematic)
        {
            Body.Velocity = JVector.Zero;
            Body.AngularVelocity = JVector.Zero;
        }
    }

    public void ApplyAllowedMotion()
    {
        if (Rigidbody == null) return;
        Body.AllowedMotion = Rigidbody.FreezeRotation ? MotionAxes.Linear : MotionAxes.All;
        if (Rigidbody.FreezeRotation) Body.AngularVelocity = JVector.Zero;
    }

    /// <summary>Jitter2 position (centre of mass) and orientation from the root transform.</summary>
    public void TeleportToTransform()
    {
        var t = Root;
        var rot = t.Rotation;
        var com = Rigidbody != null ? AppliedCenterOfMass : Vector3.Zero;
        Body.Orientation = rot.ToJ();
        Body.Position = (t.Position + Vector3.Transform(com, rot)).ToJ();
        WrittenPoseVersion = t.PoseVersion;
    }

    /// <summary>Moves the root transform to where Jitter2 put the body.</summary>
    public void WriteBack()
    {
        var t = Root;
        var rot = Body.Orientation.ToQ();
        var pos = Body.Position.ToV() - Vector3.Transform(AppliedCenterOfMass, rot);
        t.SetPositionAndRotation(pos, rot);
        WrittenPoseVersion = t.PoseVersion;
    }
}
