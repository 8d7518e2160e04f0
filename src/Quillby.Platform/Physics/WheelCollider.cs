using System.Numerics;
using Quillby.Platform.Scene;

namespace Quillby.Platform.Physics;

/// <summary>
/// Tyre friction against slip. Slip is the speed (m/s) of the tyre's contact patch over the ground
/// in that direction; the curve rises from 0 to (ExtremumSlip, ExtremumValue) and then runs to
/// (AsymptoteSlip, AsymptoteValue), flat after that. The value times Stiffness times the wheel's
/// load is the largest friction force the tyre can give.
/// </summary>
public struct WheelFrictionCurve
{
    public float ExtremumSlip;
    public float ExtremumValue;
    public float AsymptoteSlip;
    public float AsymptoteValue;
    public float Stiffness;

    public static WheelFrictionCurve DefaultForward => new() { ExtremumSlip = 0.4f, ExtremumValue = 1f, AsymptoteSlip = 0.8f, AsymptoteValue = 0.5f, Stiffness = 1f };
    public static WheelFrictionCurve DefaultSideways => new() { ExtremumSlip = 0.2f, ExtremumValue = 1f, AsymptoteSlip = 0.5f, AsymptoteValue = 0.75f, Stiffness = 1f };

    /// <summary>Friction coefficient at a slip (sign ignored), before stiffness.</summary>
    public readonly float Evaluate(float slip)
    {
        slip = MathF.Abs(slip);
        if (slip <= ExtremumSlip)
        {
            if (ExtremumSlip <= 0f) return ExtremumValue;
            float s = slip / ExtremumSlip;
            // Smooth rise with zero slope at the peak.
            return ExtremumValue * s * (2f - s);
        }
        if (slip >= AsymptoteSlip || AsymptoteSlip <= ExtremumSlip) return AsymptoteValue;
        float u = (slip - ExtremumSlip) / (AsymptoteSlip - ExtremumSlip);
        u = u * u * (3f - 2f * u);
        return ExtremumValue + (AsymptoteValue - ExtremumValue) * u;
    }
}

/// <summary>The ground contact of a wheel in the latest fixed step.</summary>
public struct WheelHit
{
    public Vector3 Point;
    public Vector3 Normal;
    /// <summary>Rolling direction in the ground plane.</summary>
    public Vector3 ForwardDir;
    public Vector3 SidewaysDir;
    /// <summary>Suspension force along the suspension, newtons (the tyre's load).</summary>
    public float Force;
    /// <summary>Contact-patch slip along the rolling direction, m/s (positive when the wheel spins faster than it rolls).</summary>
    public float ForwardSlip;
    /// <summary>Contact-patch slip across the wheel, m/s.</summary>
    public float SidewaysSlip;
    public Collider? Collider;
}

/// <summary>
/// A wheel under the rigid body of its hierarchy: a ray-cast suspension along the object's down axis
/// from <see cref="Center"/>, tyre friction along and across the rolling direction (the object's
/// forward axis turned by <see cref="SteerAngle"/>), motor and brake torque. A disabled wheel takes
/// no contact at once.
/// </summary>
public sealed class WheelCollider : Component
{
    public float Radius { get; set; } = 0.5f;
    /// <summary>Suspension travel in metres.</summary>
    public float SuspensionDistance { get; set; } = 0.3f;
    /// <summary>Spring rate, N/m.</summary>
    public float Spring { get; set; } = 35000f;
    /// <summary>Damper rate, N·s/m.</summary>
    public float Damper { get; set; } = 4500f;
    /// <summary>Where along the travel the spring is relaxed: 0 fully extended, 1 fully compressed.</summary>
    public float TargetPosition { get; set; } = 0.5f;
    /// <summary>Mass of the wheel, kg (its spin inertia is ½ · mass · radius²).</summary>
    public float Mass { get; set; } = 20f;
    /// <summary>Rolling resistance of the wheel's bearing, N·m per rad/s.</summary>
    public float WheelDampingRate { get; set; } = 0.25f;
    public WheelFrictionCurve ForwardFriction { get; set; } = WheelFrictionCurve.DefaultForward;
    public WheelFrictionCurve SidewaysFriction { get; set; } = WheelFrictionCurve.DefaultSideways;
    /// <summary>Drive torque, N·m; positive drives forward.</summary>
    public float MotorTorque { get; set; }
    /// <summary>Brake torque, N·m (never negative).</summary>
    public float BrakeTorque { get; set; }
    /// <summary>Degrees about the object's up axis; positive turns the rolling direction toward +x.</summary>
    public float SteerAngle { get; set; }
    /// <summary>Wheel centre at full extension, in the object's frame.</summary>
    public Vector3 Center { get; set; }
    /// <summary>Layers the suspension ray can touch.</summary>
    public int GroundLayers { get; set; } = LayerMask.Everything;

    /// <summary>Rotation speed in revolutions per minute; positive rolling forward.</summary>
    public float Rpm => AngularSpeed * 60f / (2f * MathF.PI);
    public bool IsGrounded => Enabled && _grounded;
    /// <summary>Suspension compression in metres (0 fully extended).</summary>
    public float Compression => _grounded ? _compression : 0f;
    public Rigidbody? AttachedRigidbody => Body?.Rigidbody;

    public bool GetGroundHit(out WheelHit hit)
    {
        hit = _hit;
        return IsGrounded;
    }

    /// <summary>World position of the wheel's centre where the suspension holds it now.</summary>
    public Vector3 GetWorldPose(out Quaternion rotation)
    {
        rotation = Transform.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, SteerAngle * MathF.PI / 180f) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, _spinAngle);
        var top = Transform.TransformPoint(Center);
        float extension = SuspensionDistance - (_grounded ? MathF.Min(_compression, SuspensionDistance) : 0f);
        return top - Transform.Up * extension;
    }

    // Spin in rad/s, and simulation state of the latest step.
    internal float AngularSpeed;
    internal bool _grounded;
    internal float _compression;
    internal WheelHit _hit;
    internal float _spinAngle;
    internal BodyState? Body;
    internal PhysicsWorld? Owner;

    protected internal override void OnEnable() => PhysicsWorld.Of(World)?.Register(this);

    protected internal override void OnDisable()
    {
        _grounded = false;
        Owner?.Unregister(this);
    }
}
