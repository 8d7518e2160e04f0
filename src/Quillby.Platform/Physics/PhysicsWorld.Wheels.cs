using System.Numerics;

namespace Quillby.Platform.Physics;

public sealed partial class PhysicsWorld
{
    private static BodyState? FindWheelBody(WheelCollider w) => FindBody(w);

    /// <summary>
    /// Suspension and tyre forces of every enabled wheel, added to their bodies' forces of this step.
    /// Friction never asks for more than stops the contact patch's slide in this step (shared among
    /// the body's grounded wheels), and never more than the slip curve allows for the tyre's load.
    /// </summary>
    private void UpdateWheels(float dt)
    {
        if (_wheels.Count == 0) return;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            b.GroundedWheels = 0;
            b.BrakedWheels = 0;
            b.ForceBeforeWheels = b.Rigidbody?.AccumulatedForce ?? Vector3.Zero;
        }

        for (int i = 0; i < _wheels.Count; i++)
        {
            var w = _wheels[i];
            w.Body ??= FindWheelBody(w);
            w._grounded = false;
            if (w.Body == null) continue;
            var t = w.Transform;
            var up = t.Up;
            var top = t.TransformPoint(w.Center);
            float radius = MathF.Max(1e-3f, w.Radius);
            float travel = MathF.Max(0f, w.SuspensionDistance);
            if (RaycastInternal(top, -up, travel + radius, w.GroundLayers, false, w.Body, out var hit))
            {
                w._grounded = true;
                w._compression = travel + radius - hit.Distance;
                w._hit = new WheelHit { Point = hit.Point, Normal = hit.Normal, Collider = hit.Collider };
                w.Body.GroundedWheels++;
                if (w.BrakeTorque > 0f) w.Body.BrakedWheels++;
            }
            else
            {
                w._compression = 0f;
                w._hit = default;
            }
        }

        for (int i = 0; i < _wheels.Count; i++)
        {
            var w = _wheels[i];
            var rb = w.Body?.Rigidbody;
            float radius = MathF.Max(1e-3f, w.Radius);
            float spinInertia = MathF.Max(1e-4f, 0.5f * w.Mass * radius * radius);
            if (!w._grounded || rb == null || rb.IsKinematic)
            {
                // Free spin: motor, brake and bearing act on the wheel alone.
                float omega = w.AngularSpeed;
                omega += (w.MotorTorque - w.WheelDampingRate * omega) / spinInertia * dt;
                float brake = MathF.Max(0f, w.BrakeTorque) / spinInertia * dt;
                omega = omega > 0f ? MathF.Max(0f, omega - brake) : MathF.Min(0f, omega + brake);
                w.AngularSpeed = omega;
                w._spinAngle = (w._spinAngle + omega * dt) % (2f * MathF.PI);
                continue;
            }

            var t = w.Transform;
            var up = t.Up;
            ref var hit = ref w._hit;
            var n = hit.Normal;
            var forward = t.Forward;
            if (w.SteerAngle != 0f)
                forward = Vector3.Transform(forward, Quaternion.CreateFromAxisAngle(up, w.SteerAngle * MathF.PI / 180f));
            var fwd = forward - n * Vector3.Dot(forward, n);
            fwd = fwd.LengthSquared() > 1e-10f ? Vector3.Normalize(fwd) : Vector3.Normalize(Vector3.Cross(t.Right, n));
            var side = Vector3.Cross(n, fwd);
            hit.ForwardDir = fwd;
            hit.SidewaysDir = side;

            var p = hit.Point;
            var v = rb.GetPointVelocity(p);
            float shares = MathF.Max(1, w.Body!.GroundedWheels);
            float travel = MathF.Max(0f, w.SuspensionDistance);

            // Suspension: spring about the target position plus damper, pushing only.
            float c = w._compression;
            float closing = -Vector3.Dot(v, up);
            // The damper never does more than stop the closing motion within the step: an explicit
            // damper would overshoot on light modes (roll, pitch) and shake the body.
            float upMass = EffectiveMass(rb, p, up) / (dt * shares);
            float damper = Math.Clamp(w.Damper * closing, -MathF.Abs(closing) * upMass, MathF.Abs(closing) * upMass);
            float load = w.Spring * (c - w.TargetPosition * travel) + damper;
            if (c > travel && closing > 0f) load += closing * upMass;
            load = MathF.Max(0f, load);

            // Across the wheel.
            float vSide = Vector3.Dot(v, side);
            float sideLimit = w.SidewaysFriction.Evaluate(vSide) * w.SidewaysFriction.Stiffness * load;
            float sideForce = Math.Clamp(-vSide * EffectiveMass(rb, p, side) / (dt * shares), -sideLimit, sideLimit);

            // Along the wheel: motor drives, brake and bearing resist rolling.
            float vRoll = Vector3.Dot(v, fwd);
            float rollLimit = w.ForwardFriction.ExtremumValue * w.ForwardFriction.Stiffness * load;
            float stop = -vRoll * EffectiveMass(rb, p, fwd) / (dt * shares);
            if (w.BrakeTorque > 0f)
            {
                // A held brake stops the whole body against what this step's other forces (thrust, gravity on
                // a slope) are about to add, shared among the braked wheels alone: else it creeps.
                float vPush = Vector3.Dot(w.Body.ForceBeforeWheels * (1f / rb.Mass) + (rb.UseGravity ? Gravity : Vector3.Zero), fwd) * dt;
                stop = -(vRoll + vPush) * rb.Mass / (dt * MathF.Max(1, w.Body.BrakedWheels));
            }
            float resist = MathF.Max(0f, w.BrakeTorque) / radius + w.WheelDampingRate * MathF.Abs(vRoll) / (radius * radius);
            float rollForce = Math.Clamp(w.MotorTorque / radius + Math.Clamp(stop, -resist, resist), -rollLimit, rollLimit);

            bool locked = w.BrakeTorque / radius > rollLimit && MathF.Abs(vRoll) > 0.05f;
            w.AngularSpeed = locked ? 0f : vRoll / radius;
            w._spinAngle = (w._spinAngle + w.AngularSpeed * dt) % (2f * MathF.PI);
            hit.Force = load;
            hit.ForwardSlip = w.AngularSpeed * radius - vRoll;
            hit.SidewaysSlip = vSide;

            rb.AddForceAtPosition(up * load + fwd * rollForce + side * sideForce, p);
        }
    }

    /// <summary>Mass the body shows to a push along a direction at a point: 1 / (1/m + (r × d)·I⁻¹(r × d)).</summary>
    private static float EffectiveMass(Rigidbody rb, Vector3 point, Vector3 direction)
    {
        var r = point - rb.WorldCenterOfMass;
        var rxd = Vector3.Cross(r, direction);
        float k = 1f / rb.Mass + Vector3.Dot(rxd, rb.MultiplyWorldInverseInertia(rxd));
        return 1f / k;
    }
}
