using System.Numerics;
using Quillby.Platform.Scene;

namespace Quillby.Platform.Physics;

/// <summary>How an added force is read: as a force over the step, an impulse, or a change of velocity.</summary>
public enum ForceMode
{
    /// <summary>Newtons (or newton-metres), integrated over the fixed step it was added in.</summary>
    Force,
    /// <summary>m/s² (or rad/s²) whatever the mass, integrated over the fixed step.</summary>
    Acceleration,
    /// <summary>N·s (or N·m·s), applied at once.</summary>
    Impulse,
    /// <summary>m/s (or rad/s), applied at once whatever the mass.</summary>
    VelocityChange,
}

/// <summary>
/// A rigid body on the object it sits on. Colliders on the object and its descendants (down to the
/// next rigid body) form its shape. Forces added between two fixed steps act in the next step.
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private Vector3 _centerOfMass;
    private bool _centerOfMassSet;
    private Vector3 _inertiaTensor = Vector3.One;
    private bool _inertiaSet;
    private bool _freezeRotation;
    private bool _isKinematic;
    private float _drag;
    private float _angularDrag = 0.05f;

    // Continuous forces and torques of the coming step (world frame), and instant velocity changes.
    internal Vector3 AccumulatedForce;
    internal Vector3 AccumulatedTorque;
    internal Vector3 PendingVelocityChange;
    internal Vector3 PendingAngularVelocityChange;

    internal BodyState? State;
    internal PhysicsWorld? Owner;

    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f)) throw new ArgumentOutOfRangeException(nameof(value), "Mass must be positive.");
            if (_mass == value) return;
            _mass = value;
            State?.MarkMassDirty();
        }
    }

    /// <summary>Velocity of the centre of mass, world frame, m/s.</summary>
    public Vector3 Velocity
    {
        get => State != null ? State.Velocity : _velocity;
        set { if (State != null) State.Velocity = value; else _velocity = value; }
    }

    /// <summary>World frame, radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => State != null ? State.AngularVelocity : _angularVelocity;
        set { if (State != null) State.AngularVelocity = _freezeRotation ? Vector3.Zero : value; else _angularVelocity = value; }
    }

    /// <summary>Centre of mass in the object's local frame. Until set, it follows the colliders.</summary>
    public Vector3 CenterOfMass
    {
        get => _centerOfMassSet || State == null ? _centerOfMass : State.AutoCenterOfMass;
        set
        {
            if (_centerOfMassSet && _centerOfMass == value) return;
            _centerOfMass = value;
            _centerOfMassSet = true;
            State?.MarkShapesDirty();
        }
    }

    /// <summary>Goes back to the centre of mass the colliders give.</summary>
    public void ResetCenterOfMass()
    {
        if (!_centerOfMassSet) return;
        _centerOfMassSet = false;
        State?.MarkShapesDirty();
    }

    public Vector3 WorldCenterOfMass
    {
        get
        {
            // Jitter2's body sits at the centre of mass; while it and the transform agree, read it there.
            var s = State;
            if (s != null && !s.ShapesDirty && s.WrittenPoseVersion == Transform.PoseVersion
                && (!_centerOfMassSet || _centerOfMass == s.AppliedCenterOfMass))
                return s.Body.Position.ToV();
            return Transform.Position + Vector3.Transform(CenterOfMass, Transform.Rotation);
        }
    }

    /// <summary>Diagonal of the inertia tensor in the object's local frame, kg·m². Until set, it follows the colliders and the mass.</summary>
    public Vector3 InertiaTensor
    {
        get => _inertiaSet || State == null ? _inertiaTensor : State.AutoInertia;
        set
        {
            if (value.X <= 0f || value.Y <= 0f || value.Z <= 0f) throw new ArgumentOutOfRangeException(nameof(value), "Inertia must be positive on every axis.");
            _inertiaTensor = value;
            _inertiaSet = true;
            State?.MarkMassDirty();
        }
    }

    public void ResetInertiaTensor()
    {
        _inertiaSet = false;
        State?.MarkMassDirty();
    }

    /// <summary>Linear drag: each fixed step the velocity is divided by (1 + drag · step).</summary>
    public float Drag { get => _drag; set => _drag = MathF.Max(0f, value); }

    /// <summary>Angular drag: each fixed step the angular velocity is divided by (1 + drag · step).</summary>
    public float AngularDrag { get => _angularDrag; set => _angularDrag = MathF.Max(0f, value); }

    public bool UseGravity { get; set; } = true;

    /// <summary>A kinematic body is moved only by its transform (or its velocity) and pushes dynamic bodies.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            State?.ApplyMotionType();
        }
    }

    /// <summary>While set, physics does not rotate the body (its angular velocity is held at zero).</summary>
    public bool FreezeRotation
    {
        get => _freezeRotation;
        set
        {
            if (_freezeRotation == value) return;
            _freezeRotation = value;
            if (value) AngularVelocity = Vector3.Zero;
            State?.ApplyAllowedMotion();
        }
    }

    internal bool CenterOfMassSet => _centerOfMassSet;
    internal Vector3 CenterOfMassField => _centerOfMass;
    internal bool InertiaSet => _inertiaSet;
    internal Vector3 InertiaField => _inertiaTensor;
    internal Vector3 InitialVelocity => _velocity;
    internal Vector3 InitialAngularVelocity => _angularVelocity;

    /// <summary>A force through the centre of mass, world frame.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (mode == ForceMode.Force) { AccumulatedForce += force; return; }
        switch (mode)
        {
            case ForceMode.Force: AccumulatedForce += force; break;
            case ForceMode.Acceleration: AccumulatedForce += force * _mass; break;
            case ForceMode.Impulse: PendingVelocityChange += force / _mass; break;
            case ForceMode.VelocityChange: PendingVelocityChange += force; break;
        }
    }

    /// <summary>A force in the object's local frame, through the centre of mass.</summary>
    public void AddRelativeForce(Vector3 localForce, ForceMode mode = ForceMode.Force) =>
        AddForce(Vector3.Transform(localForce, Transform.Rotation), mode);

    /// <summary>A force at a world position: pushes the centre of mass and turns the body about it.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        var torque = Vector3.Cross(worldPoint - WorldCenterOfMass, force);
        if (mode == ForceMode.Force)
        {
            AccumulatedForce += force;
            AccumulatedTorque += torque;
            return;
        }
        AddForce(force, mode);
        AddTorque(torque, mode);
    }

    /// <summary>A torque about the centre of mass, world frame.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (mode == ForceMode.Force) { AccumulatedTorque += torque; return; }
        switch (mode)
        {
            case ForceMode.Force: AccumulatedTorque += torque; break;
            case ForceMode.Acceleration: AccumulatedTorque += MultiplyWorldInertia(torque); break;
            case ForceMode.Impulse: PendingAngularVelocityChange += MultiplyWorldInverseInertia(torque); break;
            case ForceMode.VelocityChange: PendingAngularVelocityChange += torque; break;
        }
    }

    public void AddRelativeTorque(Vector3 localTorque, ForceMode mode = ForceMode.Force) =>
        AddTorque(Vector3.Transform(localTorque, Transform.Rotation), mode);

    /// <summary>Velocity of the body's material at a world point: v + ω × (p − centre of mass).</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    /// <summary>Moves the body (and its transform) at once, keeping its velocity.</summary>
    public void MovePosition(Vector3 position) => Transform.Position = position;

    public void MoveRotation(Quaternion rotation) => Transform.Rotation = rotation;

    /// <summary>World-frame inverse inertia applied to a vector: R · I⁻¹ · Rᵀ · v.</summary>
    internal Vector3 MultiplyWorldInverseInertia(Vector3 v)
    {
        if (_freezeRotation || _isKinematic) return Vector3.Zero;
        var q = Transform.Rotation;
        var local = Vector3.Transform(v, Quaternion.Conjugate(q));
        var i = InertiaTensor;
        local = new Vector3(local.X / i.X, local.Y / i.Y, local.Z / i.Z);
        return Vector3.Transform(local, q);
    }

    internal Vector3 MultiplyWorldInertia(Vector3 v)
    {
        var q = Transform.Rotation;
        var local = Vector3.Transform(v, Quaternion.Conjugate(q));
        local *= InertiaTensor;
        return Vector3.Transform(local, q);
    }

    internal void ClearAccumulators()
    {
        AccumulatedForce = Vector3.Zero;
        AccumulatedTorque = Vector3.Zero;
        PendingVelocityChange = Vector3.Zero;
        PendingAngularVelocityChange = Vector3.Zero;
    }

    protected internal override void OnEnable() => PhysicsWorld.Of(World)?.Register(this);
    protected internal override void OnDisable() => PhysicsWorld.Of(World)?.Unregister(this);
}
