/*
 * Tests how a Rigidbody moves under forces, torque, drag, contact and changes made to its
 * transform from outside. Most scenes switch gravity off, so the expected velocity or position
 * follows from a short formula and the step length. Properties and forces are set first, Step then
 * advances the world, and the result is read from the body or its transform. Several tests also
 * cast a ray afterwards, to check that the collider has moved along with the body.
 */
using System.Numerics;
using Quillby.Platform.Physics;

namespace Quillby.Platform.Tests.Physics;

public class RigidbodyTests
{
    private const float Dt = PhysicsScene.Dt;

    [Fact]
    public void A_box_dropped_on_the_terrain_comes_to_rest_on_its_surface()
    {
        var s = new PhysicsScene();
        var terrain = s.Terrain();
        var box = s.Object("Crate", new Vector3(3f, 5f, 7f));
        box.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 1f);
        var rb = box.AddComponent<Rigidbody>();
        rb.Mass = 10f;

        // Six simulated seconds, enough for the fall from 5 m and for the crate to settle.
        s.Step(300);

        Assert.True(rb.Velocity.Length() < 0.05f, $"still moving at {rb.Velocity}");
        Assert.True(rb.AngularVelocity.Length() < 0.1f, $"still turning at {rb.AngularVelocity}");
        var p = box.Transform.Position;
        float ground = terrain.SampleHeight(p.X, p.Z);
        // Resting on a face or an edge: the centre sits between half the side and half the diagonal above the ground.
        Assert.InRange(p.Y - ground, 0.3f, 0.9f);
    }

    [Fact]
    public void A_force_off_the_centre_of_mass_moves_and_turns_the_body_as_Newton_says()
    {
        var s = new PhysicsScene();
        var go = s.Object("Body", new Vector3(0f, 10f, 0f));
        var rb = go.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.AngularDrag = 0f;
        rb.Mass = 4f;
        rb.CenterOfMass = new Vector3(0f, 0f, 0.5f);
        rb.InertiaTensor = new Vector3(2f, 3f, 5f);
        var force = new Vector3(0f, 20f, 0f);
        // One metre along x from the centre of mass, so the lever arm is (1, 0, 0) and the
        // centre's own offset must not enter the torque.
        var point = rb.WorldCenterOfMass + new Vector3(1f, 0f, 0f);

        rb.AddForceAtPosition(force, point);
        s.Step();

        // Δv = F·Δt/m; Δω = I⁻¹ ((p − com) × F) Δt with the body unrotated.
        AssertClose(new Vector3(0f, 20f * Dt / 4f, 0f), rb.Velocity, 1e-5f);
        // The cross product is (0, 0, 20), so the body should gain 20 / 5 * 0.02 = 0.08 rad/s
        // about z. The speed gained is 20 * 0.02 / 4 = 0.1 m/s.
        var torque = Vector3.Cross(new Vector3(1f, 0f, 0f), force);
        AssertClose(new Vector3(torque.X / 2f, torque.Y / 3f, torque.Z / 5f) * Dt, rb.AngularVelocity, 1e-5f);

        // Without further force the body keeps both motions.
        s.Step(9);
        // An unchanged velocity shows that the force acted for one step and was then cleared.
        AssertClose(new Vector3(0f, 20f * Dt / 4f, 0f), rb.Velocity, 1e-4f);
        // 0.1 m/s over ten steps of 0.02 s is 0.02 m. The first step counts in full, so the
        // velocity has to be updated before the position.
        Assert.Equal(10f + 20f * Dt / 4f * Dt * 10, rb.WorldCenterOfMass.Y, 3);
    }

    [Fact]
    public void The_world_centre_of_mass_follows_a_moved_transform_and_a_new_centre_before_the_next_step()
    {
        var s = new PhysicsScene();
        var go = s.Object("Body", new Vector3(0f, 10f, 0f));
        go.AddComponent<BoxCollider>();
        var rb = go.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.CenterOfMass = new Vector3(0f, 0f, 1f);
        s.Step();
        AssertClose(new Vector3(0f, 10f, 1f), rb.WorldCenterOfMass, 1e-4f);

        // A tween turns and moves the aircraft between steps: forces added now must use the new pose.
        go.Transform.SetPositionAndRotation(new Vector3(5f, 20f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f));
        // A quarter turn about y takes the offset (0, 0, 1) to (1, 0, 0), and 5 + 1 gives x = 6.
        // No step has run since the move.
        AssertClose(new Vector3(6f, 20f, 0f), rb.WorldCenterOfMass, 1e-4f);

        // An offset along y is unaffected by the turn about y, so the centre is simply 2 m above
        // the object.
        rb.CenterOfMass = new Vector3(0f, 2f, 0f);
        AssertClose(new Vector3(5f, 22f, 0f), rb.WorldCenterOfMass, 1e-4f);
        // The step must take over the pose and centre just set, not put back its own older ones.
        s.Step();
        AssertClose(new Vector3(5f, 22f, 0f), rb.WorldCenterOfMass, 1e-4f);
    }

    // Fast and slow: a slow body stays inside its enlarged box in the broad phase for many steps.
    [Theory]
    [InlineData(10f)]
    [InlineData(0.5f)]
    public void A_spinning_body_coasting_through_empty_air_turns_at_its_rate_and_still_hits_what_it_meets(float speed)
    {
        var s = new PhysicsScene();
        var wall = s.Object("Wall", new Vector3(0f, 10f, 20f));
        wall.AddComponent<BoxCollider>().Size = new Vector3(10f, 10f, 1f);
        var go = s.Object("Ball", new Vector3(0f, 10f, 0f));
        go.AddComponent<SphereCollider>().Radius = 0.5f;
        var rb = go.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.AngularDrag = 0f;
        // Equal inertia about all axes keeps the spin steady, so the angle is simply rate times
        // time.
        rb.InertiaTensor = new Vector3(1f, 1f, 1f);
        rb.Velocity = new Vector3(0f, 0f, speed);
        rb.AngularVelocity = new Vector3(0f, 0f, 1f);
        var log = go.AddComponent<ContactLog>();

        // Halfway to the wall.
        int half = (int)MathF.Round(10f / speed / Dt);
        s.Step(half);
        // The tolerance grows with the steps, as rounding adds up: 0.05 m for the fast ball, 1 m
        // for the slow one.
        AssertClose(new Vector3(0f, 10f, 10f), go.Transform.Position, 1e-3f * half);
        float turned = half * Dt;
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, turned);
        // Abs is needed because a quaternion and its negative are the same rotation, and the slow
        // ball turns through 20 radians.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, go.Transform.Rotation)) > 0.9999f, $"rotation {go.Transform.Rotation}, expected {expected}");
        Assert.Empty(log.Collisions);
        // Ray casts find the body where it has got to.
        Assert.True(s.Physics.Raycast(go.Transform.Position + new Vector3(0f, 5f, 0f), -Vector3.UnitY, 10f, out var hit));
        Assert.Equal("Ball", hit.Collider.Name);

        // Unhindered, the ball would reach z = 30. The wall's near face is at 19.5, so it is met
        // about nine tenths of the way to z = 20.
        s.Step(2 * half);
        Assert.Equal(new[] { ("Wall", "Untagged") }, log.Collisions);
        Assert.True(go.Transform.Position.Z < 20f, $"passed through the wall to {go.Transform.Position}");
    }

    [Fact]
    public void Freeze_rotation_holds_under_torque_and_off_centre_force()
    {
        var s = new PhysicsScene();
        var go = s.Object("Body", Vector3.Zero);
        go.AddComponent<BoxCollider>();
        var rb = go.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        var start = Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f);
        // The pose is set before the freeze, so the loop must preserve this tilt and not merely an
        // identity rotation.
        go.Transform.Rotation = start;
        rb.FreezeRotation = true;

        for (int i = 0; i < 50; i++)
        {
            rb.AddTorque(new Vector3(100f, 50f, -30f));
            // Two metres off the object's origin: the force would turn the body as well as lift
            // it. The push must stay and the turn must not.
            rb.AddForceAtPosition(new Vector3(0f, 10f, 0f), go.Transform.Position + new Vector3(2f, 0f, 0f));
            s.Step();
        }

        Assert.Equal(Vector3.Zero, rb.AngularVelocity);
        Assert.True(Quaternion.Dot(start, go.Transform.Rotation) > 0.99999f);
        Assert.True(rb.Velocity.Y > 0f);

        rb.FreezeRotation = false;
        // The same kind of torque now turns the body, so the zero above came from the freeze and
        // not from torque that does nothing.
        rb.AddTorque(new Vector3(100f, 0f, 0f));
        s.Step();
        Assert.True(rb.AngularVelocity.Length() > 0f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.05f)]
    [InlineData(1f)]
    [InlineData(10f)]
    public void Linear_drag_divides_the_velocity_by_one_plus_drag_times_step_each_step(float drag)
    {
        var s = new PhysicsScene();
        var rb = s.Object("Body", Vector3.Zero).AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.Drag = drag;
        rb.Velocity = new Vector3(30f, 0f, -10f);

        s.Step(25);

        // Drag 10 divides by 1.2 in each step, and 1.2 to the power 25 is about 95, so 30 m/s
        // falls to about 0.31. Drag 0 divides by 1 and leaves the velocity alone.
        var expected = new Vector3(30f, 0f, -10f) / MathF.Pow(1f + drag * Dt, 25);
        AssertClose(expected, rb.Velocity, 1e-3f);
    }

    [Fact]
    public void Setting_the_transform_moves_the_body_and_physics_carries_on_from_there()
    {
        var s = new PhysicsScene();
        var go = s.Object("Body", Vector3.Zero);
        go.AddComponent<BoxCollider>();
        var rb = go.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.Velocity = new Vector3(1f, 0f, 0f);
        s.Step(5);

        // Five steps have moved the body to x = 0.1 by now; the new position has to replace that,
        // not add to it.
        go.Transform.Position = new Vector3(0f, 50f, 0f);
        go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        s.Step();

        Assert.Equal(50f, go.Transform.Position.Y, 4);
        // One step at 1 m/s from x = 0 gives 0.02. The velocity survives the move and stays along
        // world x, although the body has been turned.
        Assert.Equal(Dt, go.Transform.Position.X, 4);
        Assert.True(s.Physics.Raycast(new Vector3(0f, 60f, 0f), -Vector3.UnitY, 20f, out var hit));
        Assert.Same(go, hit.Collider.GameObject);
        // The box's top is at 50.5 and the ray starts at 60, which leaves 9.5.
        Assert.Equal(9.5f, hit.Distance, 3);
    }

    [Fact]
    public void Colliders_on_child_objects_belong_to_the_body_and_set_its_centre_of_mass()
    {
        var s = new PhysicsScene();
        var root = s.Object("Root", new Vector3(0f, 20f, 0f));
        var rb = root.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        // The body exists before its child colliders, so they have to be joined to it afterwards.
        // The positions are in world space.
        var left = s.Object("Left", new Vector3(-2f, 20f, 0f), root);
        left.AddComponent<BoxCollider>();
        var right = s.Object("Right", new Vector3(4f, 20f, 0f), root);
        right.AddComponent<BoxCollider>().Size = new Vector3(2f, 1f, 1f);
        s.Step();

        Assert.Same(rb, left.GetComponent<BoxCollider>()!.AttachedRigidbody);
        // Volumes 1 and 2 at x = −2 and x = 4.
        Assert.Equal(2f, rb.CenterOfMass.X, 4);
        // (1 * -2 + 2 * 4) / 3 = 2: the centre is weighted by volume. The ray below must name the
        // child's collider but return the root's body.
        Assert.True(s.Physics.Raycast(new Vector3(4f, 30f, 0f), -Vector3.UnitY, 20f, out var hit));
        Assert.Equal("Right", hit.Collider.Name);
        Assert.Same(rb, hit.Rigidbody);
    }

    /// <summary>
    /// Compares by distance between the points, not axis by axis, and a distance equal to the
    /// tolerance passes. RaycastTests uses it too.
    /// </summary>
    internal static void AssertClose(Vector3 expected, Vector3 actual, float tolerance)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }
}
