using System.Numerics;
using Quillby.Platform.Hosting;
using Quillby.Platform.Physics;
using Quillby.Platform.Scene;

namespace Quillby.Platform.Tests.Physics;

[Collection("Runtime")]
public class TriggerTests
{
    [Fact]
    public void Static_colliders_leave_the_moving_set_at_once_and_a_coasting_body_still_meets_them_where_they_are()
    {
        var s = new PhysicsScene();
        var gates = new List<ContactLog>();
        for (int i = 0; i < 50; i++)
        {
            var gate = s.Object($"Gate_{i}", new Vector3(i % 2 == 0 ? 0f : 500f, 10f, 20f + i * 10f));
            var box = gate.AddComponent<BoxCollider>();
            box.Size = new Vector3(6f, 6f, 1f);
            box.IsTrigger = true;
            gates.Add(gate.AddComponent<ContactLog>());
        }
        var plane = s.Object("Example", new Vector3(0f, 10f, 0f));
        var rb = plane.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.Velocity = new Vector3(0f, 0f, 50f);
        plane.AddComponent<BoxCollider>().Size = new Vector3(4f, 0.3f, 1.5f);
        s.World.RunFrame(0f);
        s.Step(2);
        // Nothing touches, so no full solver step ever runs in which the statics would fall asleep.
        Assert.Equal(0, s.Physics.SolverSteps);
        Assert.Equal(1, s.Physics.MovingProxyCount);

        // A gate moved across to the flight line is met there; the ones off the line are not.
        gates[1].Transform.Position = new Vector3(0f, 10f, 30f);
        s.Step(600);
        Assert.Equal(1, s.Physics.MovingProxyCount);
        for (int i = 0; i < gates.Count; i++)
            Assert.Equal(i % 2 == 0 || i == 1 ? 1 : 0, gates[i].Triggers.Count);
    }

    [Fact]
    public void Statics_are_looked_at_only_when_they_or_a_parent_move_and_two_on_one_object_both_follow()
    {
        var s = new PhysicsScene();
        var stand = s.Object("Stand", new Vector3(0f, 0f, 50f));
        var sign = s.Object("Sign", new Vector3(0f, 10f, 50f), stand);
        var front = sign.AddComponent<BoxCollider>();
        front.Size = new Vector3(6f, 6f, 1f);
        var back = sign.AddComponent<SphereCollider>();
        back.Radius = 2f;
        for (int i = 0; i < 20; i++) s.Object($"Post_{i}", new Vector3(100f + i * 10f, 0f, 0f)).AddComponent<BoxCollider>();
        s.World.RunFrame(0f);
        s.Step();
        Assert.Equal(22, s.Physics.StaticsSynced);
        s.Step(3);
        Assert.Equal(0, s.Physics.StaticsSynced);

        // The parent moves: both of the sign's colliders come along, nothing else is looked at.
        stand.Transform.Position = new Vector3(40f, 0f, 50f);
        s.Step();
        Assert.Equal(2, s.Physics.StaticsSynced);
        Assert.True(s.Physics.Raycast(new Vector3(40f, 10f, 0f), Vector3.UnitZ, 100f, out var hit));
        Assert.Same(back, hit.Collider);
        Assert.Equal(48f, hit.Distance, 3);
        Assert.False(s.Physics.Raycast(new Vector3(0f, 10f, 0f), Vector3.UnitZ, 100f, out _));

        // One of the two goes; the other still follows the next move.
        back.Enabled = false;
        s.Step();
        stand.Transform.Position = new Vector3(-40f, 0f, 50f);
        s.Step();
        Assert.Equal(1, s.Physics.StaticsSynced);
        Assert.True(s.Physics.Raycast(new Vector3(-40f, 10f, 0f), Vector3.UnitZ, 100f, out hit));
        Assert.Same(front, hit.Collider);
        Assert.Equal(49.5f, hit.Distance, 3);

        // A changed size is a change too.
        front.Size = new Vector3(6f, 6f, 5f);
        s.Step();
        Assert.Equal(1, s.Physics.StaticsSynced);
        Assert.True(s.Physics.Raycast(new Vector3(-40f, 10f, 0f), Vector3.UnitZ, 100f, out hit));
        Assert.Equal(47.5f, hit.Distance, 3);
    }

    [Fact]
    public void A_body_flying_through_a_trigger_gets_exactly_one_enter_on_both_sides_and_on_its_root()
    {
        ContactLog? ring = null, rootLog = null, wingLog = null;
        var host = new GameHost();
        host.RegisterScene("Course", _ =>
        {
            var ringGo = new GameObject("Ring_1");
            ringGo.Tag = "Ring";
            ringGo.Transform.Position = new Vector3(0f, 10f, 20f);
            ringGo.AddComponent<BoxCollider>().Size = new Vector3(6f, 6f, 1f);
            ringGo.GetComponent<BoxCollider>()!.IsTrigger = true;
            ring = ringGo.AddComponent<ContactLog>();

            var plane = new GameObject("Example");
            plane.Tag = "Player";
            plane.Transform.Position = new Vector3(0f, 10f, 0f);
            var rb = plane.AddComponent<Rigidbody>();
            rb.UseGravity = false;
            rb.Velocity = new Vector3(0f, 0f, 15f);
            rootLog = plane.AddComponent<ContactLog>();
            var wing = new GameObject("Wing");
            wing.Transform.SetParent(plane.Transform, false);
            wing.AddComponent<BoxCollider>().Size = new Vector3(4f, 0.3f, 1.5f);
            wingLog = wing.AddComponent<ContactLog>();
        });
        host.Boot("Course");

        host.RunSeconds(3f);

        Assert.Equal(new[] { ("Wing", "Untagged") }, ring!.Triggers);
        Assert.Equal(new[] { ("Ring_1", "Ring") }, wingLog!.Triggers);
        Assert.Equal(new[] { ("Ring_1", "Ring") }, rootLog!.Triggers);
        Assert.Empty(ring.Collisions);
        // A trigger pushes nothing.
        Assert.Equal(15f, host.Find("Example")!.GetComponent<Rigidbody>()!.Velocity.Z, 3);
    }

    [Fact]
    public void A_trigger_on_a_body_touching_the_terrain_enters_once_until_it_leaves_and_comes_back()
    {
        var s = new PhysicsScene();
        s.Terrain(amplitude: 0f);
        var go = s.Object("Example", new Vector3(0f, 3f, 0f));
        var rb = go.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.Velocity = new Vector3(0f, -5f, 0f);
        go.AddComponent<BoxCollider>().IsTrigger = true;
        var log = go.AddComponent<ContactLog>();

        s.Step(60);
        Assert.Equal(new[] { ("Terrain", "Ground") }, log.Triggers);
        Assert.True(go.Transform.Position.Y < -1f, "a trigger must not rest on the ground");

        rb.Velocity = new Vector3(0f, 5f, 0f);
        s.Step(100);
        rb.Velocity = new Vector3(0f, -5f, 0f);
        s.Step(100);
        Assert.Equal(2, log.Triggers.Count);
    }

    /// <summary>A solid floor box at x = 20 and a crate with a contact log 3 m above it.</summary>
    private static (GameObject Crate, ContactLog Log) CrateAboveFloor(PhysicsScene s)
    {
        var floor = s.Object("Floor", new Vector3(20f, 0f, 0f));
        floor.AddComponent<BoxCollider>().Size = new Vector3(10f, 1f, 10f);
        var go = s.Object("Crate", new Vector3(20f, 3f, 0f));
        go.AddComponent<BoxCollider>();
        go.AddComponent<Rigidbody>();
        return (go, go.AddComponent<ContactLog>());
    }

    [Fact]
    public void Solid_bodies_report_one_collision_enter_per_landing()
    {
        var s = new PhysicsScene();
        s.Terrain(amplitude: 0f);
        var (go, log) = CrateAboveFloor(s);

        s.Step(150);

        Assert.Equal(new[] { ("Floor", "Untagged") }, log.Collisions);
        Assert.Equal(1f, go.Transform.Position.Y, 1);
    }

    [Fact]
    public void A_body_inside_a_large_trigger_volume_enters_it_once_still_lands_on_solids_and_enters_again_after_leaving()
    {
        var s = new PhysicsScene();
        var zone = s.Object("Boundary", new Vector3(0f, 0f, 0f));
        zone.Tag = "Boundary";
        var volume = zone.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Size = new Vector3(400f, 100f, 400f);
        var (go, log) = CrateAboveFloor(s);

        s.Step(150);
        Assert.Equal(new[] { ("Boundary", "Boundary") }, log.Triggers);
        Assert.Equal(new[] { ("Floor", "Untagged") }, log.Collisions);
        Assert.Equal(1f, go.Transform.Position.Y, 1);

        go.Transform.Position = new Vector3(500f, 3f, 0f);
        s.Step(2);
        go.Transform.Position = new Vector3(20f, 3f, 0f);
        s.Step(2);
        Assert.Equal(new[] { ("Boundary", "Boundary"), ("Boundary", "Boundary") }, log.Triggers);
    }
}
