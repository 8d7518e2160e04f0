using System.Numerics;
using Quillby.Platform.Physics;
using Quillby.Platform.Scene;

namespace Quillby.Platform.Tests.Physics;

public class WheelTests
{
    private sealed class Cart
    {
        public required GameObject Root;
        public required Rigidbody Body;
        public required WheelCollider[] Wheels; // front left, front right, rear left, rear right

        public float Speed => Body.Velocity.Length();
        public void ForEach(Action<WheelCollider> action) { foreach (var w in Wheels) action(w); }
    }

    private static Cart BuildCart(PhysicsScene s)
    {
        var root = s.Object("Cart", new Vector3(0f, 1.2f, 0f));
        root.AddComponent<BoxCollider>().Size = new Vector3(1.6f, 0.4f, 3f);
        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = 200f;
        var wheels = new WheelCollider[4];
        int i = 0;
        foreach (var z in new[] { 1.2f, -1.2f })
        foreach (var x in new[] { -0.9f, 0.9f })
        {
            var go = s.Object(z > 0 ? (x < 0 ? "FrontLeft" : "FrontRight") : (x < 0 ? "RearLeft" : "RearRight"), Vector3.Zero, root);
            go.Transform.LocalPosition = new Vector3(x, 0f, z);
            var w = go.AddComponent<WheelCollider>();
            w.Radius = 0.3f;
            w.SuspensionDistance = 0.3f;
            w.Spring = 20000f;
            w.Damper = 2000f;
            wheels[i++] = w;
        }
        return new Cart { Root = root, Body = rb, Wheels = wheels };
    }

    [Fact]
    public void A_four_wheeled_cart_rolls_steers_brakes_to_a_stop_and_drops_onto_its_body_without_wheels()
    {
        var s = new PhysicsScene();
        var terrain = s.Terrain(amplitude: 0f);
        var cart = BuildCart(s);

        s.Step(100);
        Assert.All(cart.Wheels, w => Assert.True(w.IsGrounded));
        Assert.True(cart.Speed < 0.05f, $"settling cart moves at {cart.Speed}");
        float rideHeight = cart.Root.Transform.Position.Y;
        Assert.InRange(rideHeight, 0.35f, 0.65f);
        Assert.True(cart.Wheels[0].GetGroundHit(out var hit));
        Assert.Same(terrain, hit.Collider);
        // Each wheel carries about a quarter of the weight.
        Assert.InRange(hit.Force, 200f * 9.81f / 4f - 2f, 200f * 9.81f / 4f + 2f);

        // Rolls forward under motor torque; the wheels spin at speed / radius.
        cart.ForEach(w => w.MotorTorque = 60f);
        s.Step(100);
        var v = cart.Body.Velocity;
        Assert.True(v.Z > 3f, $"cart speed {v}");
        Assert.True(MathF.Abs(v.X) < 0.05f);
        float expectedRpm = v.Z / 0.3f * 60f / (2f * MathF.PI);
        Assert.All(cart.Wheels, w => Assert.Equal(expectedRpm, w.Rpm, expectedRpm * 0.03f));

        // Steers by turning the front wheels' objects: the cart turns toward +x.
        foreach (var w in cart.Wheels[..2]) w.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.35f);
        s.Step(100);
        Assert.True(cart.Root.Transform.Forward.X > 0.3f, $"heading {cart.Root.Transform.Forward}");
        Assert.True(cart.Body.Velocity.X > 1f);

        // Brakes to a stop and stays stopped.
        cart.ForEach(w => { w.MotorTorque = 0f; w.BrakeTorque = 400f; });
        s.Step(250);
        Assert.True(cart.Speed < 0.02f, $"braked cart moves at {cart.Body.Velocity}, turning at {cart.Body.AngularVelocity}");
        Assert.All(cart.Wheels, w => Assert.True(MathF.Abs(w.Rpm) < 1f));

        // Disabled wheels take no contact at once: the cart drops onto its body.
        cart.ForEach(w => w.Enabled = false);
        Assert.All(cart.Wheels, w => Assert.False(w.IsGrounded));
        s.Step(100);
        Assert.Equal(0.2f, cart.Root.Transform.Position.Y, 1);
        Assert.True(cart.Speed < 0.05f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.3f)]
    public void A_cart_braked_on_two_wheels_stands_still_under_a_push_the_brakes_can_take(float pushShareOfWeight)
    {
        var s = new PhysicsScene();
        s.Terrain(amplitude: 0f);
        var cart = BuildCart(s);
        s.Step(300);
        // The rear brakes each take up to 0.25 of the weight; the front wheels roll free.
        float weight = 200f * 9.81f;
        foreach (var w in cart.Wheels[2..]) w.BrakeTorque = 0.25f * weight * w.Radius;
        var from = cart.Root.Transform.Position;
        float fastest = 0f;
        for (int i = 0; i < 500; i++)
        {
            cart.Body.AddForce(new Vector3(0f, 0f, pushShareOfWeight * weight));
            s.Step();
            var v = cart.Body.Velocity;
            fastest = MathF.Max(fastest, MathF.Sqrt(v.X * v.X + v.Z * v.Z));
        }
        var d = cart.Root.Transform.Position - from;
        float moved = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
        Assert.True(moved < 0.02f, $"creeps {moved:0.000} m in 10 s");
        Assert.True(fastest < 0.03f, $"creeps at {fastest:0.000} m/s");
    }

    [Fact]
    public void A_wheel_off_the_ground_is_not_grounded_and_spins_down_under_brake()
    {
        var s = new PhysicsScene();
        s.Terrain(amplitude: 0f);
        var cart = BuildCart(s);
        cart.Root.Transform.Position = new Vector3(0f, 30f, 0f);
        cart.Body.UseGravity = false;
        cart.Body.Velocity = Vector3.Zero;
        var w = cart.Wheels[0];
        w.MotorTorque = 20f;
        s.Step(50);
        Assert.False(w.IsGrounded);
        Assert.False(w.GetGroundHit(out _));
        Assert.True(w.Rpm > 100f);

        w.MotorTorque = 0f;
        w.BrakeTorque = 50f;
        s.Step(50);
        Assert.Equal(0f, w.Rpm);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.1f, 0.75f)]
    [InlineData(0.2f, 1f)]
    [InlineData(0.35f, 0.875f)]
    [InlineData(0.5f, 0.75f)]
    [InlineData(3f, 0.75f)]
    public void The_default_sideways_slip_curve_rises_to_its_peak_and_settles_on_its_asymptote(float slip, float expected)
    {
        Assert.Equal(expected, WheelFrictionCurve.DefaultSideways.Evaluate(slip), 3);
        Assert.Equal(expected, WheelFrictionCurve.DefaultSideways.Evaluate(-slip), 3);
    }
}
